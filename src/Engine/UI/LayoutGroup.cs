using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>
/// Lines up the active child elements of its object in a row (<see cref="HorizontalLayout"/>) or a column
/// (<see cref="VerticalLayout"/>, first child on top), inside the padding, <see cref="spacing"/> apart, the group as a
/// whole placed by <see cref="childAlignment"/>. Children keep their own size unless a <see cref="LayoutElement"/>
/// gives a preferred one. It sets the children's anchors, size and position on every layout.
/// </summary>
public abstract class LayoutGroup : Component, IUiLayoutDriver
{
    public float spacing;
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public TextAlign childAlignment = TextAlign.TopLeft;

    protected abstract bool Horizontal { get; }

    public void DriveLayout()
    {
        var own = GetComponent<UiElement>();
        if (own == null) return;
        var size = own.Size;
        var children = Transform.Children;

        // Total length along the main axis and the largest cross size.
        float total = 0, cross = 0;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!TryChild(children[i], out _, out var s)) continue;
            total += Horizontal ? s.X : s.Y;
            cross = MathF.Max(cross, Horizontal ? s.Y : s.X);
            count++;
        }
        if (count == 0) return;
        total += spacing * (count - 1);

        float areaW = size.X - paddingLeft - paddingRight, areaH = size.Y - paddingTop - paddingBottom;
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3; // col: 0 left, 1 centre, 2 right; row: 0 top, 1 middle, 2 bottom
        float along = Horizontal
            ? paddingLeft + (areaW - total) * col * 0.5f               // from the left edge
            : paddingTop + (areaH - total) * row * 0.5f;               // from the top edge

        for (int i = 0; i < children.Count; i++)
        {
            if (!TryChild(children[i], out var e, out var s)) continue;
            Vector2 min;
            if (Horizontal)
            {
                float y = paddingBottom + (areaH - s.Y) * (2 - row) * 0.5f;
                min = new Vector2(along, y);
                along += s.X + spacing;
            }
            else
            {
                float x = paddingLeft + (areaW - s.X) * col * 0.5f;
                min = new Vector2(x, size.Y - along - s.Y);
                along += s.Y + spacing;
            }
            // Anchor to the parent's lower-left corner so the position is independent of the parent's pivot.
            e.Drive(Vector2.Zero, s, min + e.pivot * s);
        }
    }

    static bool TryChild(Transform t, out UiElement element, out Vector2 size)
    {
        element = null!;
        size = default;
        var obj = t.Object;
        if (!obj.ActiveSelf || obj.IsDestroyRequested) return false;
        var e = obj.GetComponent<UiElement>();
        if (e == null) return false;
        var le = obj.GetComponent<LayoutElement>();
        if (le != null && le.IsActiveAndEnabled && le.ignoreLayout) return false;
        var s = e.Size;
        if (le != null && le.IsActiveAndEnabled)
        {
            if (le.preferredWidth >= 0) s.X = le.preferredWidth;
            if (le.preferredHeight >= 0) s.Y = le.preferredHeight;
        }
        element = e;
        size = s;
        return true;
    }
}

public sealed class HorizontalLayout : LayoutGroup
{
    protected override bool Horizontal => true;
}

public sealed class VerticalLayout : LayoutGroup
{
    protected override bool Horizontal => false;
}
