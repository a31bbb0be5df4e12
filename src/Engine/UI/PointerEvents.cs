using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// One pointer event on a UI element. Positions are screen pixels, origin bottom left, y up.
/// <see cref="Element"/> is the element the event is about (for an up, the one that got the down);
/// <see cref="ElementUnderPointer"/> is the topmost element under the pointer now.
/// </summary>
public readonly struct PointerEvent
{
    public Vector2 Position { get; init; }
    /// <summary>Movement since the previous event of this press (or the previous frame), in pixels.</summary>
    public Vector2 Delta { get; init; }
    public Vector2 PressPosition { get; init; }
    public UiElement? Element { get; init; }
    public UiElement? ElementUnderPointer { get; init; }
}

// Pointer handlers: a component on the element's object, or on the nearest parent that has one, receives the event.
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
/// <summary>Sent to the element that got the down, wherever the pointer is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>Down and up on the same element (and no drag in between).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
/// <summary>The pointer left an element it was over (held or not).</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
/// <summary>The pointer moved past the drag threshold while pressed; a drag cancels the click.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>Something the UI draws for an element (an image, a text label); only these catch the pointer.</summary>
internal interface IUiGraphic
{
    UiElement? Element { get; }
}

/// <summary>A component that sets its children's layout fields before they are laid out (sliders, layout groups, scroll lists).</summary>
internal interface IUiLayoutDriver
{
    void DriveLayout();
}
