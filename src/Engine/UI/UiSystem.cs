using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>One thing to draw, in drawing order: an image or label, its clip and a pressed button's drawing scale.</summary>
internal struct UiDrawItem
{
    public Component Graphic;
    public UiElement Element;
    /// <summary>Index into the clip rectangles, or -1.</summary>
    public int Clip;
    public Vector2 ScaleCentre;
    public float Scale;
}

/// <summary>
/// The UI of a world (reach it as <c>world.Ui</c>): lays out every active canvas, keeps the drawing order, and
/// turns the pointer into events on the topmost element under it. Each frame, right after input is read
/// (before any update): layout, then Esc raises <see cref="BackRequested"/>, then pointer events in the order
/// down → enter/exit and drag → up → click, so a press and release given before one frame arrive in that frame
/// as down, up, click. Layout runs after the late updates, before drawing; the layout after input runs only
/// when the pointer has something to hit-test (it went down or up, or it moved), so a frame with a still
/// pointer lays out once and hit-tests nothing, and not for a held pointer that only moved when nothing came,
/// went, showed or hid since the last frame's drawing layout (see <see cref="DrawnLayoutHolds"/>).
/// </summary>
public sealed class UiSystem : WorldModule
{
    readonly List<Canvas> _canvases = new();
    bool _canvasOrderDirty;
    internal readonly List<UiDrawItem> _items = new();
    internal readonly List<Rect> _clips = new();

    UiElement? _hovered;
    UiElement? _pressed;
    SceneObject? _pressClickTarget, _dragTarget;
    Vector2 _pressPosition, _lastPosition;
    bool _dragging, _clickEligible;
    bool _layingOut;
    Vector2 _dispatchedPosition;
    bool _dispatchedOnce;

    /// <summary>Full layouts run so far (for tests of the frame's cost).</summary>
    internal long LayoutCount { get; private set; }

    /// <summary>Raised when the player presses Esc: the game closes its open panel or leaves the level through it.</summary>
    public ClassEvent BackRequested { get; } = new();
    /// <summary>Pixels the pointer must move while pressed before a drag starts (and the click is off).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The element the keyboard or a gamepad points at.</summary>
    public UiFocus Focus { get; }

    public UiSystem() => Focus = new UiFocus(this);

    public UiElement? HoveredElement => _hovered.IsAlive() ? _hovered : null;
    public UiElement? PressedElement => _pressed.IsAlive() ? _pressed : null;

    /// <summary>Whether the pointer is over an element that catches it.</summary>
    public bool IsPointerOverUi => Raycast(World.Input.PointerPosition) != null;

    /// <summary>Canvases being drawn, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { SortCanvases(); return _canvases; }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) { _canvases.Add(canvas); _canvasOrderDirty = true; }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    void SortCanvases()
    {
        if (!_canvasOrderDirty) return;
        _canvasOrderDirty = false;
        _canvases.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.Object._order.CompareTo(b.Object._order));
    }

    /// <summary>Asks for a resort after a canvas's <see cref="Canvas.sortOrder"/> changed.</summary>
    public void CanvasOrderChanged() => _canvasOrderDirty = true;

    protected internal override void AfterInput()
    {
        var was = World.Phases.Switch(FramePhase.Ui);
        try { PointerAfterInput(); }
        finally { World.Phases.Switch(was); }
    }

    void PointerAfterInput()
    {
        var input = World.Input;
        // A still pointer finds what it found last frame: what is under it shows when it next moves.
        bool pointerNews = input.PointerWentDown || input.PointerWentUp || !_dispatchedOnce || input.PointerPosition != _dispatchedPosition;
        if (pointerNews && !DrawnLayoutHolds(input)) Layout();
        if (input.KeyPressed(Key.Escape))
        {
            try { BackRequested.Raise(); }
            catch (Exception e) { World.Log.Error($"back request failed: {e}"); }
        }
        if (!pointerNews) return;
        _dispatchedOnce = true;
        _dispatchedPosition = input.PointerPosition;
        DispatchPointer();
    }

    protected internal override void LateFrame()
    {
        var was = World.Phases.Switch(FramePhase.Ui);
        try
        {
            Layout();
            _drawnFrame = World.Time.FrameCount;
            _drawnMark = DrawnMark();
            _drawnScreen = World.ScreenSize;
        }
        finally { World.Phases.Switch(was); }
    }

    // What the last frame's drawing layout was made from.
    long _drawnFrame = -1;
    (long Made, int Objects, long Shown, long Components, int Scene) _drawnMark;
    Vector2 _drawnScreen;

    (long, int, long, long, int) DrawnMark() =>
        (World.ObjectsMade, World.Objects.Count, World.ObjectsShownOrHidden, World.ComponentsMadeOrGone, World.ActiveSceneIndex);

    /// <summary>
    /// Whether a pointer held and moving since the last frame can be hit-tested against that frame's drawing
    /// layout: it is what the player sees and points at, and after it only the end of the frame ran (nothing made,
    /// shown, hidden or destroyed there, no scene change), no command, and the window kept its size. A drag (the
    /// aim pad, a slider, a list) so lays out once a frame instead of twice. A press or a release always lays out
    /// first. Code run between frames that moves or resizes an element without showing, hiding or making anything
    /// is seen by a held pointer at the next frame's drawing layout.
    /// </summary>
    bool DrawnLayoutHolds(InputState input) =>
        input.PointerHeld && !input.PointerWentDown && !input.PointerWentUp && _dispatchedOnce
        && _drawnFrame == World.Time.FrameCount - 1 && World.Commands.RanThisFrame.Count == 0
        && World.ScreenSize == _drawnScreen && DrawnMark() == _drawnMark;

    // A new scene is laid out as it comes in, so whoever reads the layout before its first frame (a player of
    // code polling input) finds it where that frame will show it.
    protected internal override void AfterSceneLoad()
    {
        var was = World.Phases.Switch(FramePhase.Ui);
        try { Layout(); }
        finally { World.Phases.Switch(was); }
    }

    protected internal override void ComponentDestroyed(Component component)
    {
        if (component is Canvas c) _canvases.Remove(c);
        if (ReferenceEquals(component, _hovered)) _hovered = null;
        if (ReferenceEquals(component, _pressed)) _pressed = null;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Lays out every active canvas now and rebuilds the drawing order. Allocates nothing in steady state.</summary>
    public void Layout()
    {
        // A list's cell filler may ask for positions while the layout runs: it gets the layout as it stands.
        if (_layingOut) return;
        _layingOut = true;
        LayoutCount++;
        try { LayoutAll(); }
        finally { _layingOut = false; }
    }

    void LayoutAll()
    {
        _items.Clear();
        _clips.Clear();
        SortCanvases();
        var screen = World.ScreenSize;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !IsRootCanvas(canvas.Transform)) continue;
            canvas.ApplyScreen(screen);
            LayoutObject(canvas.Transform, canvas.Size, new Vector2(0.5f, 0.5f), true, -1, default, 1f);
        }
    }

    static bool IsRootCanvas(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.Object.GetComponent<Canvas>() != null) return false;
        return true;
    }

    void LayoutObject(Transform t, Vector2 parentSize, Vector2 parentPivot, bool canvasRoot, int clip, Vector2 scaleCentre, float scale)
    {
        var obj = t.Object;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;

        UiElement? element = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && !e.IsDestroyed) { element = e; break; }

        Vector2 size, pivot;
        if (canvasRoot) { size = parentSize; pivot = parentPivot; }
        else if (element != null)
        {
            element.Layout(parentSize, parentPivot);
            size = element.Size;
            pivot = element.pivot;
        }
        else { size = Vector2.Zero; pivot = Vector2.Zero; }

        bool clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is IUiLayoutDriver driver)
            {
                try { driver.DriveLayout(); }
                catch (Exception e) { World.Log.Error($"{c}: layout failed: {e}"); }
                if (c is ScrollList) clips = true;
            }
            else if (c is Button b && scale == 1f && b.VisualScale != 1f)
            {
                var p = b.Transform.Position;
                scaleCentre = new Vector2(p.X, p.Y);
                scale = b.VisualScale;
            }
        }

        if (element != null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is IUiGraphic && c.Enabled && !c.IsDestroyed)
                    _items.Add(new UiDrawItem { Graphic = c, Element = element, Clip = clip, ScaleCentre = scaleCentre, Scale = scale });
            }
            if (clips)
            {
                var r = element.ScreenRectNoLayout();
                if (clip >= 0) r = Rect.Intersect(r, _clips[clip]);
                _clips.Add(r);
                clip = _clips.Count - 1;
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
            LayoutObject(t.GetChild(i), size, pivot, false, clip, scaleCentre, scale);
    }

    /// <summary>Lays out one element and the elements above it, so reading it gives current values.</summary>
    internal void LayoutChain(UiElement element)
    {
        Transform? top = null;
        for (var t = element.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() != null) top = t;
        LayoutChainOf(element.Transform, top, out _, out _);
    }

    void LayoutChainOf(Transform t, Transform? canvasTop, out Vector2 size, out Vector2 pivot)
    {
        if (t == canvasTop)
        {
            var canvas = t.Object.GetComponent<Canvas>()!;
            canvas.ApplyScreen(World.ScreenSize);
            size = canvas.Size;
            pivot = new Vector2(0.5f, 0.5f);
            return;
        }
        Vector2 ps = Vector2.Zero, pp = Vector2.Zero;
        if (t.Parent != null) LayoutChainOf(t.Parent, canvasTop, out ps, out pp);
        var element = t.Object.GetComponent<UiElement>();
        if (element == null) { size = Vector2.Zero; pivot = Vector2.Zero; return; }
        element.Layout(ps, pp);
        size = element.Size;
        pivot = element.pivot;
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The topmost element under a screen point that catches the pointer (drawn last wins), or null.</summary>
    public UiElement? Raycast(Vector2 screenPoint)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            if (Hits(_items[i], screenPoint)) return _items[i].Element;
        return null;
    }

    /// <summary>Every element under a screen point that catches the pointer, topmost first.</summary>
    public List<UiElement> RaycastAll(Vector2 screenPoint)
    {
        Layout();
        var list = new List<UiElement>();
        for (int i = _items.Count - 1; i >= 0; i--)
            if (Hits(_items[i], screenPoint) && !list.Contains(_items[i].Element)) list.Add(_items[i].Element);
        return list;
    }

    bool Hits(in UiDrawItem item, Vector2 p)
    {
        var e = item.Element;
        if (!e.raycastTarget || e.IsDestroyed || !item.Graphic.IsActiveAndEnabled) return false;
        if (item.Clip >= 0 && !_clips[item.Clip].Contains(p)) return false;
        return e.ContainsNoLayout(p);
    }

    /// <summary>The shown element whose object has that name (topmost first), or null.</summary>
    public UiElement? FindElement(string name)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var e = _items[i].Element;
            if (!e.IsDestroyed && e.Object.Name == name && e.Object.ActiveInHierarchy) return e;
        }
        return null;
    }

    /// <summary>
    /// Screen position (pixels, y up) of the centre of the shown element with that object name, or null: where to
    /// tap it. Like <see cref="FindLiveControls"/> it reads the layout as last made, so it answers what the player
    /// saw; call <see cref="Layout"/> first to ask about changes made since.
    /// </summary>
    public Vector2? FindElementOnScreen(string name)
    {
        var e = FindElement(name);
        return e == null ? null : e.ScreenRectNoLayout().Center;
    }

    /// <summary>
    /// Adds the screen centre of every live control to <paramref name="into"/>: a shown element that takes
    /// clicks or presses (an interactable button, a pad) and is not covered by another element at its centre,
    /// so a tap there reaches it. In drawing order. It reads the layout as last made and makes none: a player of code
    /// that asks must not change what the frame does, or a recording of its session would not play back alike.
    /// </summary>
    public void FindLiveControls(List<Vector2> into)
    {
        _liveSeen.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            var e = _items[i].Element;
            if (e.IsDestroyed || !e.Object.ActiveInHierarchy) continue;
            var target = ControlObject(e);
            if (target == null || _liveSeen.Contains(target)) continue;
            _liveSeen.Add(target);
            if (!Interactable(target)) continue;
            // A control whose own object has no element is tapped on its drawn child.
            var rectOf = target.GetComponent<UiElement>() ?? e;
            var centre = rectOf.ScreenRectNoLayout().Center;
            var hit = Raycast(centre);
            if (hit != null && ControlObject(hit, centre) == target) into.Add(centre);
        }
    }

    /// <summary>The object that takes a tap on the element: its clicks first, else its presses.</summary>
    static SceneObject? ControlObject(UiElement e, Vector2? at = null) => HandlerObject<IPointerClickHandler>(e, at) ?? HandlerObject<IPointerDownHandler>(e, at);

    readonly List<SceneObject> _liveSeen = new();

    // ---------------------------------------------------------------- pointer events

    /// <summary>Clicks delivered so far: a button pressed opens, closes or starts something.</summary>
    public long Clicks { get; private set; }

    void DispatchPointer()
    {
        var input = World.Input;
        var pos = input.PointerPosition;

        if (input.PointerWentDown)
        {
            var downPos = input.PointerDownPosition;
            var hit = Raycast(downPos);
            UpdateHover(hit, downPos);
            _pressed = hit;
            _pressPosition = _lastPosition = downPos;
            _dragging = false;
            _clickEligible = hit != null;
            _pressClickTarget = HandlerObject<IPointerClickHandler>(hit, downPos);
            _dragTarget = HandlerObject<IDragHandler>(hit, downPos) ?? HandlerObject<IBeginDragHandler>(hit, downPos);
            var target = HandlerObject<IPointerDownHandler>(hit, downPos);
            if (target != null)
                Send<IPointerDownHandler>(target, Event(hit, downPos, Vector2.Zero, hit), static (h, e) => h.OnPointerDown(e));
        }

        bool pressing = input.PointerHeld || input.PointerWentUp;
        if (pressing && _pressed != null && _dragTarget != null)
        {
            if (!_dragging && Vector2.Distance(pos, _pressPosition) >= DragThreshold)
            {
                _dragging = true;
                _clickEligible = false;
                if (_dragTarget.IsAlive())
                    Send<IBeginDragHandler>(_dragTarget, Event(_pressed, pos, Vector2.Zero, Raycast(pos)), static (h, e) => h.OnBeginDrag(e));
            }
            if (_dragging && pos != _lastPosition && _dragTarget.IsAlive())
                Send<IDragHandler>(_dragTarget, Event(_pressed, pos, pos - _lastPosition, Raycast(pos)), static (h, e) => h.OnDrag(e));
        }
        var delta = pos - _lastPosition;
        _lastPosition = pos;

        var under = Raycast(pos);
        UpdateHover(under, pos);

        if (input.PointerWentUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed.IsAlive())
            {
                var upTarget = HandlerObject<IPointerUpHandler>(pressed, _pressPosition);
                if (upTarget != null)
                    Send<IPointerUpHandler>(upTarget, Event(pressed, pos, delta, under), static (h, e) => h.OnPointerUp(e));
            }
            if (_dragging && _dragTarget.IsAlive())
                Send<IEndDragHandler>(_dragTarget, Event(pressed, pos, delta, under), static (h, e) => h.OnEndDrag(e));
            if (_clickEligible && pressed.IsAlive() && _pressClickTarget.IsAlive() && _pressClickTarget.ActiveInHierarchy
                && HandlerObject<IPointerClickHandler>(under, pos) == _pressClickTarget)
            {
                Clicks++;
                Send<IPointerClickHandler>(_pressClickTarget, Event(pressed, pos, delta, under), static (h, e) => h.OnPointerClick(e));
            }
            _dragging = false;
            _clickEligible = false;
            _pressClickTarget = _dragTarget = null;
        }
    }

    PointerEvent Event(UiElement? element, Vector2 pos, Vector2 delta, UiElement? under) => new()
    {
        Position = pos,
        Delta = delta,
        PressPosition = _pressPosition,
        Element = element,
        ElementUnderPointer = under,
    };

    /// <summary>Exit from the objects the pointer left, enter into those it came over (up to their common parent).</summary>
    void UpdateHover(UiElement? now, Vector2 pos)
    {
        var old = _hovered.IsAlive() ? _hovered : null;
        if (ReferenceEquals(old, now)) return;
        _hovered = now;
        var e = new PointerEvent { Position = pos, PressPosition = _pressPosition, Element = old, ElementUnderPointer = now };
        if (old != null)
            for (var t = old.Transform; t != null; t = t.Parent)
            {
                if (now != null && now.Transform.IsChildOf(t)) break;
                Send<IPointerExitHandler>(t.Object, e, static (h, ev) => h.OnPointerExit(ev));
            }
        if (now != null)
        {
            e = e with { Element = now };
            for (var t = now.Transform; t != null; t = t.Parent)
            {
                if (old != null && old.Transform.IsChildOf(t)) break;
                Send<IPointerEnterHandler>(t.Object, e, static (h, ev) => h.OnPointerEnter(ev));
            }
        }
    }

    /// <summary>False for an object whose button is switched off.</summary>
    internal static bool Interactable(SceneObject target) => target.GetComponent<Button>() is not { interactable: false };

    /// <summary>
    /// The element's object or the nearest parent with an active handler of that kind. Given the press point, a
    /// parent element hears it only if the point is inside the parent too: a panel hanging from its opener
    /// button keeps presses on its background to itself.
    /// </summary>
    internal static SceneObject? HandlerObject<T>(UiElement? from, Vector2? at = null) where T : class
    {
        if (from == null) return null;
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            if (at is { } p && t != from.Transform && t.Object.GetComponent<UiElement>() is { } e && !e.ContainsNoLayout(p)) continue;
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.Object;
        }
        return null;
    }

    void Send<T>(SceneObject obj, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, e); }
            catch (Exception ex) { World.Log.Error($"{c}: pointer handler failed: {ex}"); }
        }
    }
}
