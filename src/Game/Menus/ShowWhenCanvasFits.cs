using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// On a canvas: shows <see cref="targets"/> only while the canvas is at least <see cref="minWidth"/> by
/// <see cref="minHeight"/> reference pixels, so a large interface size in a small window drops the extras (the
/// menu's fruit strip, some ornaments) instead of piling them onto the controls. It sits on the canvas because a
/// hidden object's own components do not run; a layout around a target closes the gap it leaves.
/// </summary>
public class ShowWhenCanvasFits : Component
{
    public SceneObject[] targets = Array.Empty<SceneObject>();
    [AtLeast(0)] public float minWidth;
    [AtLeast(0)] public float minHeight;

    protected override void OnStarted() => Apply();

    // Before the frame's layout, so the first frame at a new size is already laid out without them.
    protected override void OnLateFrame() => Apply();

    void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        var screen = World.ScreenSize;
        // From the window and the interface size as they are now, not as of the last layout.
        var size = screen / canvas.ScaleFor(screen);
        bool show = size.X >= minWidth && size.Y >= minHeight;
        foreach (var target in targets)
            if (target.IsAlive() && target.ActiveSelf != show) target.SetActive(show);
    }
}
