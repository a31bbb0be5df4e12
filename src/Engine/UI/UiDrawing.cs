using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace FruitVolley.Engine;

/// <summary>
/// Draws every canvas of a world with raylib, in the UI's drawing order (canvases by sort order, then each
/// hierarchy parent before children): images as textured quads (nine-sliced, filled, tinted, rotated and scaled
/// with their Transforms); labels in the face <see cref="UiFont"/> gives them, shrunk to fit where asked, with an
/// optional outline, Chinese ones letter by letter with the Latin face for what the Chinese face lacks; then the
/// keyboard focus ring on top. Called by the window runner after the 3D pass, inside BeginDrawing/EndDrawing.
/// Consecutive pieces with the same texture go out as one batch. Allocates nothing per frame; sprite textures
/// are made on first use.
/// </summary>
public static unsafe class UiDrawing
{
    /// <summary>
    /// Sprites that own a texture now. TextureOf adds a sprite when its id is 0, so uploading a
    /// changed sprite again does not list it twice.
    /// </summary>
    static readonly List<Sprite> Uploaded = new();

    // Maps screen pixels (y up, world screen size) to raylib's drawing coordinates (y down, window size).
    static float _kx, _ky, _height;
    static TextTable? _text;

    /// <summary>
    /// Asks for no layout itself: the item list, Transforms and clip rectangles must be current
    /// before the call. With an empty list the focus ring is skipped too.
    /// </summary>
    public static void Draw(World world)
    {
        if (!Raylib.IsWindowReady()) return;
        var ui = world.FindModule<UiSystem>();
        if (ui == null || ui._items.Count == 0) return;

        var screen = world.ScreenSize;
        _text = world.Text;
        _height = screen.Y;
        // A 1280 x 720 screen in a 1920 x 1080 window gives 1.5 on both axes; a zero size gives 1
        // instead of a division by zero.
        _kx = screen.X > 0 ? Raylib.GetScreenWidth() / screen.X : 1f;
        _ky = screen.Y > 0 ? Raylib.GetScreenHeight() / screen.Y : 1f;

        // Send what was queued earlier first, or it would be drawn with the states set below.
        // Culling must be off because Quad winds anticlockwise and Radial clockwise, and a
        // mirrored element reverses either.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        int clip = -1;
        var items = ui._items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Element.IsDestroyed || !item.Graphic.IsActiveAndEnabled) continue;
            // Clip is an index into _clips, negative for none. Switching on a change alone matters
            // because each scissor call flushes the batch.
            if (item.Clip != clip)
            {
                if (clip >= 0) Raylib.EndScissorMode();
                clip = item.Clip;
                if (clip >= 0) BeginClip(ui._clips[clip]);
            }
            switch (item.Graphic)
            {
                case UiImage image: DrawImage(image, item); break;
                case TextLabel label: DrawLabel(label, item); break;
            }
        }
        if (clip >= 0) Raylib.EndScissorMode();
        // Drawn after the scissor has ended, so no clip cuts the ring and it lies over every item.
        DrawFocus(ui.Focus, Raylib.GetTime());
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling(); // raylib's default; depth testing stays off, as raylib has it for 2D
    }

    /// <summary>The keyboard and pad focus: a softly pulsing ring just outside the focused element.</summary>
    static void DrawFocus(UiFocus focus, double time)
    {
        if (!focus.Visible || focus.Focused is not UiElement e) return;
        var r = e.ScreenRectNoLayout();
        const float margin = 6f;
        // Window y runs down, so the rectangle starts at its top edge: height 720, yMax 700 and
        // margin 6 give y = 14 before scaling.
        var rect = new Rectangle((r.xMin - margin) * _kx, (_height - r.yMax - margin) * _ky,
            (r.width + 2 * margin) * _kx, (r.height + 2 * margin) * _ky);
        // Swings between 0.7 and 1 about once a second, so the alpha below stays within 255.
        float pulse = 0.85f + 0.15f * MathF.Sin((float)time * 6f);
        float thick = 6f * MathF.Min(_kx, _ky);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 8, thick + 2f, new RColor(60, 40, 10, (int)(160 * pulse)));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 8, thick, new RColor(255, 214, 64, (int)(255 * pulse)));
    }

    /// <summary>Frees the sprite textures (before the window closes); they are made again if drawn later.</summary>
    public static void ReleaseTextures()
    {
        foreach (var s in Uploaded)
        {
            if (s._textureId != 0) Rlgl.UnloadTexture(s._textureId);
            // Id 0 makes TextureOf upload the sprite again and put it back in Uploaded.
            s._textureId = 0;
            s._textureVersion = -1;
        }
        Uploaded.Clear();
        UiFont.Release();
    }

    /// <summary>
    /// Takes world screen pixels and gives raylib whole window pixels from the top left. A negative
    /// size becomes 0, which hides everything in the clip.
    /// </summary>
    static void BeginClip(Rect r)
    {
        int x = (int)MathF.Floor(r.x * _kx), y = (int)MathF.Floor((_height - r.yMax) * _ky);
        int w = (int)MathF.Ceiling(r.width * _kx), h = (int)MathF.Ceiling(r.height * _ky);
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>
    /// Adding 0.5 rounds instead of cutting off: 0.5 becomes 128. The clamp stops values above 1
    /// from overflowing the byte.
    /// </summary>
    static RColor ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    static void Axes(in UiDrawItem item, out Vector2 o, out Vector2 ax, out Vector2 ay)
    {
        item.Element.GetScreenAxes(out o, out ax, out ay);
        if (item.Scale != 1f)
        {
            // The item's extra scale works about ScaleCentre and leaves the Transform alone:
            // centre 100, origin 80 and scale 1.1 give 78.
            o = item.ScaleCentre + (o - item.ScaleCentre) * item.Scale;
            ax *= item.Scale;
            ay *= item.Scale;
        }
    }

    // ---------------------------------------------------------------- images

    static uint TextureOf(Sprite? sprite)
    {
        if (sprite == null) return Rlgl.GetTextureIdDefault();
        if (sprite._textureVersion == sprite.Version && sprite._textureId != 0) return sprite._textureId;
        if (sprite._textureId != 0) Rlgl.UnloadTexture(sprite._textureId);
        else Uploaded.Add(sprite);
        fixed (byte* p = sprite.Pixels)
        {
            var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            // A nine-sliced picture's pieces are stretched by different amounts, so with mipmaps each piece would
            // read its own level and the joins would show as lines; one level keeps every join the same texel.
            if (sprite.HasBorder) Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            else
            {
                Raylib.GenTextureMipmaps(&texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            sprite._textureId = texture.Id;
        }
        sprite._textureVersion = sprite.Version;
        return sprite._textureId;
    }

    static void DrawImage(UiImage image, in UiDrawItem item)
    {
        var color = image.DrawnColor;
        if (color.a <= 0.001f) return;
        float fill = float.IsNaN(image.fillAmount) ? 0f : Math.Clamp(image.fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        Axes(item, out var o, out var ax, out var ay);
        var r = item.Element.LocalRect;
        if (r.width <= 0 || r.height <= 0) return;
        var sprite = image.sprite;
        if (image.preserveAspect && sprite != null)
        {
            float aspect = sprite.Aspect;
            if (r.width / r.height > aspect) { float w = r.height * aspect; r = new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height); }
            else { float h = r.width / aspect; r = new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h); }
        }

        Rlgl.CheckRenderBatchLimit(40);
        Rlgl.SetTexture(TextureOf(sprite));
        Rlgl.Begin((int)DrawMode.Quads);
        var c = ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        if (fill < 1f)
        {
            switch (image.fillMethod)
            {
                case FillMethod.Horizontal:
                    Quad(o, ax, ay, r.xMin, r.yMin, r.xMin + r.width * fill, r.yMax, 0, 0, fill, 1);
                    break;
                case FillMethod.Vertical:
                    Quad(o, ax, ay, r.xMin, r.yMin, r.xMax, r.yMin + r.height * fill, 0, 0, 1, fill);
                    break;
                default:
                    Radial(o, ax, ay, r, fill);
                    break;
            }
        }
        else if (sprite != null && sprite.HasBorder) Sliced(o, ax, ay, r, sprite);
        else Plain(o, ax, ay, r);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A whole picture (nine-sliced when its sprite has a border) over a local rectangle: a label's backing card.</summary>
    static void DrawPicture(Sprite? sprite, Color color, Vector2 o, Vector2 ax, Vector2 ay, Rect r)
    {
        if (color.a <= 0.001f || r.width <= 0 || r.height <= 0) return;
        Rlgl.CheckRenderBatchLimit(40);
        Rlgl.SetTexture(TextureOf(sprite));
        Rlgl.Begin((int)DrawMode.Quads);
        var c = ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        if (sprite != null && sprite.HasBorder) Sliced(o, ax, ay, r, sprite);
        else Plain(o, ax, ay, r);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The label's card, if it has one, behind the text as it will be drawn (fitted width, aligned left edge).
    static void DrawBacking(TextLabel label, Vector2 o, Vector2 ax, Vector2 ay, Rect r, float textLeft, float textWidth)
    {
        if (label.backingColor.a <= 0.001f) return;
        var color = label.backingColor with { a = label.backingColor.a * label.color.a };
        DrawPicture(label.backingSprite, color, o, ax, ay, TextLabel.BackingRect(r, textLeft, textWidth, label.backingPadding));
    }

    /// <summary>One quad over a local rectangle; u, v run 0..1 from the bottom left of the sprite.</summary>
    static void Quad(Vector2 o, Vector2 ax, Vector2 ay, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Vertex(o, ax, ay, x0, y1, u0, v1);
        Vertex(o, ax, ay, x0, y0, u0, v0);
        Vertex(o, ax, ay, x1, y0, u1, v0);
        Vertex(o, ax, ay, x1, y1, u1, v1);
    }

    static void Vertex(Vector2 o, Vector2 ax, Vector2 ay, float lx, float ly, float u, float v)
    {
        var p = o + ax * lx + ay * ly;
        Rlgl.TexCoord2f(u, 1f - v); // texture rows run top down
        Rlgl.Vertex2f(p.X * _kx, (_height - p.Y) * _ky);
    }

    // Unrotated pictures are placed on whole device pixels: an edge left at a pixel centre with a tiny float
    // tilt would flip a row of pixels partway along it and show as a step.
    static bool AxisAligned(Vector2 ax, Vector2 ay) =>
        MathF.Abs(ax.Y) <= 1e-4f * MathF.Abs(ax.X) && MathF.Abs(ay.X) <= 1e-4f * MathF.Abs(ay.Y);

    static void Plain(Vector2 o, Vector2 ax, Vector2 ay, Rect r)
    {
        if (!AxisAligned(ax, ay)) { Quad(o, ax, ay, r.xMin, r.yMin, r.xMax, r.yMax, 0, 0, 1, 1); return; }
        float x0 = MathF.Round((o.X + ax.X * r.xMin) * _kx), x1 = MathF.Round((o.X + ax.X * r.xMax) * _kx);
        float y0 = MathF.Round((_height - o.Y - ay.Y * r.yMin) * _ky), y1 = MathF.Round((_height - o.Y - ay.Y * r.yMax) * _ky);
        DeviceQuad(x0, y0, x1, y1, 0, 0, 1, 1);
    }

    static void Sliced(Vector2 o, Vector2 ax, Vector2 ay, Rect r, Sprite s)
    {
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float ppu = s.PixelsPerUnit;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[6];
        Span<float> vs = stackalloc float[6];
        NineSlice.Source(b.X, b.Z, s.Width, us);
        NineSlice.Source(b.Y, b.W, s.Height, vs);
        bool device = AxisAligned(ax, ay);
        if (device)
        {
            float sx = MathF.Abs(ax.X) * _kx / ppu, sy = MathF.Abs(ay.Y) * _ky / ppu;
            NineSlice.Edges((o.X + ax.X * r.xMin) * _kx, (o.X + ax.X * r.xMax) * _kx, b.X * sx, b.Z * sx, true, xs);
            NineSlice.Edges((_height - o.Y - ay.Y * r.yMin) * _ky, (_height - o.Y - ay.Y * r.yMax) * _ky, b.Y * sy, b.W * sy, true, ys);
        }
        else
        {
            NineSlice.Edges(r.xMin, r.xMax, b.X / ppu, b.Z / ppu, false, xs);
            NineSlice.Edges(r.yMin, r.yMax, b.Y / ppu, b.W / ppu, false, ys);
        }
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] == xs[i] || ys[j + 1] == ys[j]) continue;
                if (device) DeviceQuad(xs[i], ys[j], xs[i + 1], ys[j + 1], us[2 * i], vs[2 * j], us[2 * i + 1], vs[2 * j + 1]);
                else Quad(o, ax, ay, xs[i], ys[j], xs[i + 1], ys[j + 1], us[2 * i], vs[2 * j], us[2 * i + 1], vs[2 * j + 1]);
            }
    }

    /// <summary>A quad already in device pixels: x0, y0 the picture's left and bottom edges, v up from the bottom.</summary>
    static void DeviceQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        DeviceVertex(x0, y1, u0, v1);
        DeviceVertex(x0, y0, u0, v0);
        DeviceVertex(x1, y0, u1, v0);
        DeviceVertex(x1, y1, u1, v1);
    }

    static void DeviceVertex(float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>Clockwise from the top: triangles from the centre to the rectangle's edge, each sent as a quad with a repeated corner.</summary>
    static void Radial(Vector2 o, Vector2 ax, Vector2 ay, Rect r, float fill)
    {
        var centre = r.Center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        float corner = MathF.Atan2(hw, hh);
        float end = fill * MathF.Tau;
        // The corners must be stops, or a triangle would cut straight across them. In a square
        // they lie at 45, 135, 225 and 315 degrees; fill 0.5 ends at 180 and takes three
        // triangles.
        Span<float> stops = stackalloc float[] { 0, corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner, MathF.Tau };
        float prev = 0;
        for (int i = 1; i < stops.Length && prev < end; i++)
        {
            float next = MathF.Min(stops[i], end);
            if (next <= prev) continue;
            var a = EdgePoint(centre, hw, hh, prev);
            var b = EdgePoint(centre, hw, hh, next);
            RadialVertex(o, ax, ay, r, centre);
            RadialVertex(o, ax, ay, r, a);
            RadialVertex(o, ax, ay, r, b);
            RadialVertex(o, ax, ay, r, b);
            prev = next;
        }
    }

    /// <summary>
    /// Follows a ray from the centre, clockwise from the top, to the side it meets first. With half
    /// sizes 100 and 50, 90 degrees gives (100, 0); the 1e-6 tests avoid dividing by almost zero.
    /// </summary>
    static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        float sx = MathF.Sin(angle), cy = MathF.Cos(angle);
        float tx = MathF.Abs(sx) > 1e-6f ? hw / MathF.Abs(sx) : float.MaxValue;
        float ty = MathF.Abs(cy) > 1e-6f ? hh / MathF.Abs(cy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return c + new Vector2(sx, cy) * t;
    }

    static void RadialVertex(Vector2 o, Vector2 ax, Vector2 ay, Rect r, Vector2 p) =>
        Vertex(o, ax, ay, p.X, p.Y, (p.X - r.xMin) / r.width, (p.Y - r.yMin) / r.height);

    // ---------------------------------------------------------------- labels

    static void DrawLabel(TextLabel label, in UiDrawItem item)
    {
        var color = label.color;
        if (color.a <= 0.001f || string.IsNullOrEmpty(label.text) || label.fontSize <= 0) return;
        Axes(item, out var o, out var ax, out var ay);
        float unit = ay.Length();
        if (unit < 1e-4f) return;
        var bytes = label.TextBytes();
        float size = label.fontSize * unit * _ky;
        var font = label.NonAscii ? UiFont.Get(_text!, size) : UiFont.Get(size);
        float spacing = UiFont.Spacing(size, label.letterSpacing);
        if (UiFont.IsCjk(font))
        {
            DrawMixedLabel(label, item, font, size, spacing);
            return;
        }
        fixed (byte* b = bytes)
        {
            var text = (sbyte*)b;
            var measured = Raylib.MeasureTextEx(font, text, size, spacing) / (unit * _ky); // in reference pixels
            var r = item.Element.LocalRect;
            float fit = label.shrinkToFit ? TextLabel.FitScale(measured.X, r.width) : 1f;
            if (fit < 1f)
            {
                size *= fit;
                spacing = UiFont.Spacing(size, label.letterSpacing);
                measured = Raylib.MeasureTextEx(font, text, size, spacing) / (unit * _ky);
            }
            int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
            float lx = r.xMin + (r.width - measured.X) * col * 0.5f;
            float ly = r.yMax - (r.height - measured.Y) * row * 0.5f; // top of the text block
            DrawBacking(label, o, ax, ay, r, lx, measured.X);
            var p = o + ax * lx + ay * ly;
            var at = new Vector2(p.X * _kx, (_height - p.Y) * _ky);
            float rotation = -MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
            if (label.outline && label.outlineColor.a > 0)
            {
                var oc = ToRaylib(label.outlineColor with { a = label.outlineColor.a * color.a });
                float w = MathF.Max(1f, label.outlineWidth * unit * _ky);
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4;
                    var off = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * w;
                    DrawLatin(font, bytes, size, spacing, col, at + off, rotation, oc);
                }
            }
            DrawLatin(font, bytes, size, spacing, col, at, rotation, ToRaylib(color));
        }
    }

    /// <summary>
    /// The whole text in one call, or, when it has several lines and is not left-aligned, line by line so each
    /// line sits centred (or right) under the widest rather than the block's left edge.
    /// </summary>
    static void DrawLatin(Font font, byte[] bytes, float size, float spacing, int col, Vector2 at, float rotation, RColor color)
    {
        int end = Array.IndexOf(bytes, (byte)0);
        if (end < 0) end = bytes.Length;
        int newline = Array.IndexOf(bytes, (byte)'\n', 0, end);
        fixed (byte* b = bytes)
        {
            if (col == 0 || newline < 0)
            {
                Raylib.DrawTextPro(font, (sbyte*)b, at, Vector2.Zero, rotation, size, spacing, color);
                return;
            }
            var whole = Raylib.MeasureTextEx(font, (sbyte*)b, size, spacing);
            int lines = 1;
            for (int i = newline; i < end; i++) if (bytes[i] == (byte)'\n') lines++;
            // The step the library itself takes at a line break, read back from its measure.
            float step = (whole.Y - size) / (lines - 1);
            float rad = rotation * (MathF.PI / 180f);
            var right = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            var down = new Vector2(-right.Y, right.X);
            byte* line = stackalloc byte[end + 1];
            int start = 0, n = 0;
            while (start <= end)
            {
                int stop = start;
                while (stop < end && bytes[stop] != (byte)'\n') stop++;
                int len = stop - start;
                Buffer.MemoryCopy(b + start, line, end + 1, len);
                line[len] = 0;
                float width = len > 0 ? Raylib.MeasureTextEx(font, (sbyte*)line, size, spacing).X : 0f;
                var p = at + right * ((whole.X - width) * col * 0.5f) + down * (step * n);
                if (len > 0) Raylib.DrawTextPro(font, (sbyte*)line, p, Vector2.Zero, rotation, size, spacing, color);
                start = stop + 1;
                n++;
            }
        }
    }

    /// <summary>
    /// A label in the Chinese face, letter by letter: what that face lacks (digits, Latin letters on some systems)
    /// comes from the Latin face at the same size, measured the same way for alignment and shrink-to-fit.
    /// </summary>
    static void DrawMixedLabel(TextLabel label, in UiDrawItem item, Font font, float size, float spacing)
    {
        Axes(item, out var o, out var ax, out var ay);
        float unit = ay.Length();
        var main = UiFont.FaceOf(font);
        var latin = UiFont.FaceOf(UiFont.Get(size));
        var text = label.text.AsSpan();
        var measured = MixedFaceText.Measure(text, main, latin, size, spacing) / (unit * _ky);
        var r = item.Element.LocalRect;
        float fit = label.shrinkToFit ? TextLabel.FitScale(measured.X, r.width) : 1f;
        if (fit < 1f)
        {
            size *= fit;
            spacing = UiFont.Spacing(size, label.letterSpacing);
            main = UiFont.FaceOf(UiFont.Get(_text!, size));
            latin = UiFont.FaceOf(UiFont.Get(size));
            measured = MixedFaceText.Measure(text, main, latin, size, spacing) / (unit * _ky);
        }
        int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float lx = r.xMin + (r.width - measured.X) * col * 0.5f;
        float ly = r.yMax - (r.height - measured.Y) * row * 0.5f;
        DrawBacking(label, o, ax, ay, r, lx, measured.X);
        var p = o + ax * lx + ay * ly;
        var at = new Vector2(p.X * _kx, (_height - p.Y) * _ky);
        float rotation = -MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        if (label.outline && label.outlineColor.a > 0)
        {
            var oc = ToRaylib(label.outlineColor with { a = label.outlineColor.a * label.color.a });
            float w = MathF.Max(1f, label.outlineWidth * unit * _ky);
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4;
                DrawLetters(text, main, latin, size, spacing, col * 0.5f, at + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * w, rotation, oc);
            }
        }
        var fill = ToRaylib(label.color);
        DrawLetters(text, main, latin, size, spacing, col * 0.5f, at, rotation, fill);
        if (UiFont.CjkIsThin)
        {
            // A regular-weight face struck again a hair to the side and below reads as bold, and the outline no
            // longer swallows its thin strokes.
            float d = MathF.Max(0.6f, size * 0.035f);
            DrawLetters(text, main, latin, size, spacing, col * 0.5f, at + new Vector2(d, 0f), rotation, fill);
            DrawLetters(text, main, latin, size, spacing, col * 0.5f, at + new Vector2(d * 0.5f, d * 0.5f), rotation, fill);
        }
    }

    static void DrawLetters(ReadOnlySpan<char> text, UiFont.Face main, UiFont.Face latin, float size, float spacing, float align, Vector2 at, float rotation, RColor color)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, 0f);
        Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        var walk = new MixedFaceText(text, main, latin, size, spacing, align);
        while (walk.Next())
        {
            if (walk.Codepoint == ' ' || walk.Codepoint == '\t') continue;
            Raylib.DrawTextCodepoint(walk.Face == 0 ? main.Font : latin.Font, walk.Codepoint, new Vector2(walk.X, walk.Y), size, color);
        }
        Rlgl.PopMatrix();
    }
}
