using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// On a canvas: shows <see cref="targets"/> only while the canvas is at least <see cref="minHeight"/> reference
/// pixels tall, so a large interface size in a short window drops the extras (the menu's fruit strip, some
/// ornaments) instead of piling them onto the controls. It sits on the canvas because a hidden object's own
/// components do not run; a layout around a target closes the gap it leaves.
/// </summary>
public class ShowWhenTallEnough : Component
{
    public SceneObject[] targets = Array.Empty<SceneObject>();
    [AtLeast(0)] public float minHeight = 540;

    protected override void OnStarted() => Apply();

    // Before the frame's layout, so the first frame at a new size is already laid out without them.
    protected override void OnLateFrame() => Apply();

    void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        var screen = World.ScreenSize;
        // From the window and the interface size as they are now, not as of the last layout.
        bool show = screen.Y / canvas.ScaleFor(screen) >= minHeight;
        foreach (var target in targets)
            if (target.IsAlive() && target.ActiveSelf != show) target.SetActive(show);
    }
}
