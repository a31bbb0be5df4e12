using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// A picture for UI images, made by code (see <see cref="SpriteCanvas"/>): straight-alpha RGBA pixels, row 0 at the top.
/// <see cref="Border"/> (left, bottom, right, top, in sprite pixels) marks the corners kept unstretched when drawn
/// nine-sliced. <see cref="PixelsPerUnit"/> sprite pixels make one reference pixel, so a sprite painted at twice
/// the size draws as sharp corners of the same size. The GPU texture is made on first drawing, only in a window.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Bumped by <see cref="MarkChanged"/> after code edits <see cref="Pixels"/>: the texture is remade.</summary>
    public int Version { get; private set; }

    // The window side's texture, made lazily.
    internal uint _textureId;
    internal int _textureVersion = -1;

    public Sprite(string name, int width, int height, byte[] pixels, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a size");
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixels must be width x height RGBA bytes", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
    }

    /// <summary>Whether the sprite is drawn nine-sliced.</summary>
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Width / height.</summary>
    public float Aspect => (float)Width / Height;

    public void MarkChanged() => Version++;

    /// <summary>The pixel at x, y (y up from the bottom row).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = ((Height - 1 - y) * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public override string ToString() => $"Sprite {Name} ({Width}x{Height})";
}
