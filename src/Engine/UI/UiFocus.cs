using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Which clickable element the keyboard or a gamepad points at (reach it as <c>world.Ui.Focus</c>). Moving the
/// focus picks the nearest clickable element in a direction; the desktop controls then tap it through the
/// pointer, as a click would. Only elements that a tap at their centre would reach can take the focus, so a
/// button hidden behind an open panel is passed over. The focus ring is drawn only while <see cref="Visible"/>.
/// </summary>
public sealed class UiFocus
{
    readonly UiSystem _ui;
    readonly List<UiElement> _candidates = new();
    UiElement? _focused;

    internal UiFocus(UiSystem ui) => _ui = ui;

    /// <summary>The focused element while it is still shown and reachable, else null.</summary>
    public UiElement? Focused => _focused != null && IsReachable(_focused) ? _focused : null;

    /// <summary>Whether the ring is drawn: on after keyboard or pad navigation, off once the mouse is used.</summary>
    public bool Visible { get; set; }

    public void Clear() { _focused = null; Visible = false; }

    /// <summary>Focuses an element (null clears); true when it can take the focus.</summary>
    public bool Set(UiElement? element)
    {
        if (element == null) { _focused = null; return true; }
        if (!IsReachable(element)) return false;
        _focused = element;
        return true;
    }

    /// <summary>
    /// Moves the focus to the nearest clickable element in the direction (screen pixels, y up); with nothing focused,
    /// to the one nearest the middle of the screen. Returns the focused element, which stays as it was when nothing
    /// lies that way.
    /// </summary>
    public UiElement? Move(Vector2 direction)
    {
        Collect();
        var current = Focused;
        if (current == null || direction == Vector2.Zero)
        {
            _focused = Nearest(_ui.World.ScreenSize * 0.5f);
            return _focused;
        }
        var from = current.ScreenRectNoLayout().Center;
        var dir = Vector2.Normalize(direction);
        UiElement? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in _candidates)
        {
            if (e == current) continue;
            var d = e.ScreenRectNoLayout().Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead wins over nearer but far off to the side.
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = e; }
        }
        if (best != null) _focused = best;
        return Focused;
    }

    /// <summary>Every clickable element that a tap at its centre reaches now, in drawing order.</summary>
    public IReadOnlyList<UiElement> Candidates()
    {
        Collect();
        return _candidates;
    }

    UiElement? Nearest(Vector2 point)
    {
        UiElement? best = null;
        float bestDistance = float.MaxValue;
        foreach (var e in _candidates)
        {
            float d = Vector2.DistanceSquared(e.ScreenRectNoLayout().Center, point);
            if (d < bestDistance) { bestDistance = d; best = e; }
        }
        return best;
    }

    void Collect()
    {
        _ui.Layout();
        _candidates.Clear();
        var items = _ui._items;
        for (int i = 0; i < items.Count; i++)
        {
            var target = ClickTarget(items[i].Element);
            if (target != null && !_candidates.Contains(target) && IsReachable(target)) _candidates.Add(target);
        }
    }

    /// <summary>The element whose object takes clicks for this one (itself or its nearest clickable parent).</summary>
    static UiElement? ClickTarget(UiElement element, Vector2? at = null)
    {
        var target = UiSystem.HandlerObject<IPointerClickHandler>(element, at);
        return target != null && UiSystem.Interactable(target) ? target.GetComponent<UiElement>() : null;
    }

    bool IsReachable(UiElement element)
    {
        if (element.IsDestroyed || !element.Object.ActiveInHierarchy) return false;
        var centre = element.ScreenRectNoLayout().Center;
        var hit = _ui.Raycast(centre);
        return hit != null && ClickTarget(hit, centre) == element;
    }
}
