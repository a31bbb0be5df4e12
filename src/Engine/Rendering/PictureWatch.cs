using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Tells whether the picture a world would draw now may differ from the one drawn last, so a window can leave
/// an unchanged picture on the screen instead of drawing it again. Anything moved (any transform, the camera),
/// a changed look (meshes, materials, overrides, lights, sky, the UI's colours, pictures, text and places) or a
/// new screen size counts; so does whatever changes by itself from frame to frame (live particles, lines,
/// swaying meshes, water with waves, the pulsing focus ring), which keeps the picture drawn every frame while it shows.
/// </summary>
public sealed class PictureWatch
{
    long _stamp = -1;
    float _turn;
    int _look;
    Vector2 _screen;
    bool _known;

    /// <summary>
    /// Whether the sky turned since the last call while nothing else changed: a slow drift of the clouds, which
    /// a window may draw at a lower rate.
    /// </summary>
    public bool Drifting { get; private set; }

    /// <summary>Whether the picture may have changed since the last call (true on the first), the sky's turning aside (see <see cref="Drifting"/>).</summary>
    public bool Changed(World world)
    {
        int look = Look(world, out bool moving, out float turn);
        Drifting = turn != _turn;
        _turn = turn;
        bool changed = moving || !_known || look != _look || world._transformStamp != _stamp || world.ScreenSize != _screen;
        _look = look;
        _stamp = world._transformStamp;
        _screen = world.ScreenSize;
        _known = true;
        return changed;
    }

    static int Look(World world, out bool moving, out float turn)
    {
        moving = false;
        turn = 0;
        var h = new HashCode();
        if (world.FindModule<RenderWorld>() is { } rendering)
        {
            var camera = rendering.ActiveCamera;
            h.Add(camera);
            if (camera != null) { h.Add(camera.fieldOfView); h.Add(camera.clearColor); h.Add(camera.nearClip); h.Add(camera.farClip); }
            h.Add(rendering.Renderers.Count);
            foreach (var r in rendering.Renderers)
            {
                h.Add(r.mesh); h.Add(r.mesh?.Version ?? 0);
                Add(ref h, r.material);
                r.Overrides.AddTo(ref h);
                if ((r.Overrides.TryGetFloat(ShaderProperty.PlaySpeed, out var sway) ? sway : r.material?.GetFloat(ShaderProperty.PlaySpeed) ?? 0) > 0) moving = true;
                if (WaterWaves.Moves(r.material)) moving = true;
            }
            foreach (var line in rendering.Lines) if (line.IsVisible) moving = true;
            foreach (var fx in rendering.Effects) if (fx.ParticleCount > 0) moving = true;
            foreach (var light in rendering.Lights) { h.Add(light.color); h.Add(light.intensity); h.Add(light.range); }
            Add(ref h, rendering.SkyMaterial);
            // Turning the sky shows only on a sky with a picture: its colours change with height alone.
            if (rendering.SkyMaterial is { mainTexture: not null } sky) turn = sky.GetFloat(ShaderProperty.Rotation);
            if (rendering.Lighting is { } l) { h.Add(l.sunDirection); h.Add(l.sunColor); h.Add(l.sunIntensity); h.Add(l.skyAmbient); h.Add(l.groundAmbient); }
        }
        if (world.FindModule<UiSystem>() is { } ui)
        {
            if (ui.Focus.Visible) moving = true;
            foreach (var item in ui._items)
            {
                if (item.Element.IsDestroyed || !item.Graphic.IsActiveAndEnabled) continue;
                h.Add(item.Graphic);
                item.Element.GetScreenAxes(out var o, out var ax, out var ay);
                h.Add(o); h.Add(ax); h.Add(ay); h.Add(item.Scale); h.Add(item.Clip);
                switch (item.Graphic)
                {
                    case UiImage image: h.Add(image.DrawnColor); h.Add(image.sprite); h.Add(image.sprite?.Version ?? 0); h.Add(image.fillAmount); break;
                    case TextLabel label: h.Add(label.text); h.Add(label.color); h.Add(label.fontSize); h.Add(world.Text.Language); break;
                }
            }
        }
        return h.ToHashCode();
    }

    static void Add(ref HashCode h, Material? m)
    {
        h.Add(m);
        if (m == null) return;
        h.Add(m.color); h.Add(m.emissionColor); h.Add(m.mainTexture); h.Add(m.mainTexture?.Version ?? 0);
        h.Add(m.mainTextureOffset); h.Add(m.mainTextureScale);
        if (m.GetFloat(ShaderProperty.PlaySpeed) > 0) h.Add(1);
    }
}
