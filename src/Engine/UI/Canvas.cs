using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaling
{
    /// <summary>The smaller of width / reference width and height / reference height: the whole reference area always shows.</summary>
    Fit,
    /// <summary>Window width / reference width.</summary>
    MatchWidth,
    /// <summary>Window height / reference height.</summary>
    MatchHeight,
}

/// <summary>
/// The root of a screen-space UI. Its children are laid out in reference pixels (1280 x 720 by default) and
/// scaled to the window by one factor; they are drawn in hierarchy order, later children on top. Canvases are
/// drawn by ascending <see cref="sortOrder"/>, then in creation order. A canvas belongs on a root object
/// (its Transform is set to the window's centre and scaled by the factor); a canvas below another canvas is
/// drawn as part of that one.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    public CanvasScaling scaling = CanvasScaling.Fit;
    public int sortOrder;
    /// <summary>Scaled by the player's interface size; off for what is not the game's own interface (an ad's video).</summary>
    public bool followsInterfaceSize = true;

    /// <summary>Window pixels per reference pixel, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>The canvas's area in reference pixels (the window divided by the scale factor).</summary>
    public Vector2 Size { get; private set; } = new(1280, 720);

    protected internal override void OnEnabled() => World.Ui.AddCanvas(this);
    protected internal override void OnDisabled() => World.Ui.RemoveCanvas(this);

    /// <summary>The scale factor for a window of that size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1280f;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 720f;
        float sw = screen.X / rw, sh = screen.Y / rh;
        float s = scaling switch
        {
            CanvasScaling.MatchWidth => sw,
            CanvasScaling.MatchHeight => sh,
            _ => MathF.Min(sw, sh),
        };
        s *= InterfaceScale();
        return s > 1e-6f ? s : 1e-6f;
    }

    /// <summary>The player's interface size (1 when this canvas is in no world yet).</summary>
    float InterfaceScale() => followsInterfaceSize ? Object?.World?.Settings.InterfaceScale ?? 1f : 1f;

    /// <summary>Centres the canvas in the window and scales it.</summary>
    internal void ApplyScreen(Vector2 screen)
    {
        float s = ScaleFor(screen);
        ScaleFactor = s;
        Size = screen / s;
        var tf = Transform;
        var pos = tf.Position;
        var centre = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, pos.Z);
        if (pos != centre) tf.Position = centre;
        var scale = new Vector3(s, s, 1f);
        if (tf.LocalScale != scale) tf.LocalScale = scale;
        GetComponent<UiElement>()?.LayoutAsCanvas(Size);
    }
}
