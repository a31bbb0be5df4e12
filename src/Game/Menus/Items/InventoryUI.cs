using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The toggle of the level's collapsible item bar. A tap opens or closes the bar's panel, slides the toggle
/// between its two markers and plays the bar's effects. The panel goes off only a moment after a close, so a
/// quick reopen never makes it flicker.
/// </summary>
public class InventoryUI : Component, IPointerUpHandler
{
    // 目标移动
    public WiredEvent UIExpand = new();
    public WiredEvent UICollapse = new();
    bool active = false;
    [AtLeast(0)] public float ClickedDuration = 0.2f;
    public SceneObject? InventoryBottom;
    public FeedbackPlayer? FeedExpand;
    public FeedbackPlayer? FeedCollapse;
    // 按钮移动
    public UiElement? RTUP;
    public UiElement? RTDN;
    [AtLeast(0)] public float ClickedDurationA = 0.2f;
    Vector3 POXUP = Vector3.Zero;
    Vector3 POXDN = Vector3.Zero;
    public FeedbackPlayer? FeedMove;

    /// <summary>The bar is open.</summary>
    public bool IsOpen => active;

    protected override void OnStarted()
    {
        // Without the move effect the toggle stays put, so its markers are never needed.
        if (FeedMove.IsAlive()) ReadMarkers();
    }

    // Read again at every move as well: the window may have been resized (F11) since the start, which moves
    // the markers in screen pixels. Laid out first: a level's first frame starts its components before layout.
    void ReadMarkers()
    {
        if (RTUP.IsAlive()) { RTUP!.Refresh(); POXUP = RTUP.Transform.Position; }
        if (RTDN.IsAlive()) { RTDN!.Refresh(); POXDN = RTDN.Transform.Position; }
    }

    public void OnPointerUp(PointerEvent e)
    {
        // A press that slid off the toggle is not a tap on it.
        var own = GetComponent<UiElement>();
        if (own != null && !own.ContainsScreenPoint(e.Position)) return;
        SoundManager.Instance?.PlayButtonSound(0);
        PointerUpED();
    }

    /// <summary>Opens the bar when it is closed, closes it when it is open.</summary>
    public void PointerUpED()
    {
        bool moves = FeedMove.IsAlive();
        if (moves)
        {
            FeedMove!.Play();
            ReadMarkers();
        }
        active = !active;
        if (!active)
        {
            UICollapse.Invoke();
            if (FeedCollapse.IsAlive()) FeedCollapse!.Play();
            CancelCall("HideInventory");
            CallLater("HideInventory", ClickedDuration);
            if (moves) StartRoutine(MoveTo(ClickedDurationA, POXDN));
        }
        else
        {
            UIExpand.Invoke();
            if (FeedExpand.IsAlive()) FeedExpand!.Play();
            if (InventoryBottom.IsAlive()) InventoryBottom!.SetActive(true);
            if (moves) StartRoutine(MoveTo(ClickedDurationA, POXUP));
        }
    }

    /// <summary>The delayed end of a close: the panel goes off unless the bar was opened again meanwhile.</summary>
    [CalledLater]
    public void HideInventory()
    {
        if (!active && InventoryBottom.IsAlive()) InventoryBottom!.SetActive(false);
    }

    // Each step covers the share of the remaining way that the elapsed time is of the duration, so the
    // toggle eases out and lands on the target at the last step. A newer move runs beside this one.
    IEnumerator MoveTo(float duration, Vector3 target)
    {
        float t = 0;
        var toggle = Transform;
        while (t < duration)
        {
            t += Time.DeltaTime;
            var current = toggle.Position;
            toggle.Position = current + (target - current) * Math.Clamp(t / duration, 0f, 1f);
            yield return null;
        }
    }
}
