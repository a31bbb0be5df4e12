/*
 * Checks where UI elements land on the screen, in pixels with the origin at the bottom left and y
 * upwards. The canvas has a reference size of 1280 x 720 and derives a scale factor from the
 * window; anchors, offsets and sizes are given in canvas units and multiplied by it. A UiFixture
 * supplies the world and canvas, and its Frame runs a layout. Tests set up elements, run a frame
 * and compare ScreenRect or the transform's position, which is the pivot and not a corner.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.UI;

public class LayoutTests
{
    public static TheoryData<string, float, float, Rect> Rects => new()
    {
        // A centred 100 x 50 element.
        { "centre", 1280, 720, new Rect(590, 335, 100, 50) },
        { "centre", 1920, 1080, new Rect(885, 502.5f, 150, 75) },
        // Top-left corner, pivot at its own top-left, 20 px in.
        { "topLeft", 1280, 720, new Rect(20, 660, 200, 40) },
        { "topLeft", 1920, 1080, new Rect(30, 990, 300, 60) },
        // Stretched along the bottom edge, 20 px margins, 10 px up.
        { "bottomBar", 1280, 720, new Rect(20, 10, 1240, 60) },
        // A tall window: the whole 1280-wide reference area must fit, so the scale is 0.5 and the canvas is 1440 high.
        { "bottomBar", 640, 720, new Rect(10, 5, 620, 30) },
        { "topLeft", 640, 720, new Rect(10, 690, 100, 20) },
        // Local scale 2 about a bottom-left pivot.
        { "scaled", 1280, 720, new Rect(640, 360, 200, 100) },
    };

    /// <summary>
    /// "centre" has no case of its own: it keeps the fixture's defaults, which put the element's
    /// middle on the middle of the canvas.
    /// </summary>
    static UiElement Make(UiFixture f, string kind)
    {
        var e = f.Element(kind, Vector2.Zero, new Vector2(100, 50));
        switch (kind)
        {
            case "topLeft":
                e.anchorMin = e.anchorMax = new Vector2(0, 1);
                e.pivot = new Vector2(0, 1);
                // Negative y goes down from the top edge. At 1920 x 1080 the scale is 1.5, so the
                // top lies at 1080 - 30 = 1050 and the bottom, 60 lower, at 990.
                e.anchoredPosition = new Vector2(20, -20);
                e.sizeDelta = new Vector2(200, 40);
                break;
            case "bottomBar":
                e.anchorMin = new Vector2(0, 0);
                e.anchorMax = new Vector2(1, 0);
                e.pivot = new Vector2(0.5f, 0);
                e.anchoredPosition = new Vector2(0, 10);
                // With the anchors apart, sizeDelta is added to the distance between them: 1280 -
                // 40 = 1240 wide. The centred pivot splits the missing 40 into 20 on each side.
                // The height has no such span, so 60 is the height itself.
                e.sizeDelta = new Vector2(-40, 60);
                break;
            case "scaled":
                // The pivot stays at the screen centre (640, 360) while the element doubles, so it
                // grows only right and up.
                e.pivot = Vector2.Zero;
                e.Transform.LocalScale = new Vector3(2, 2, 1);
                break;
        }
        return e;
    }

    [Theory, MemberData(nameof(Rects))]
    public void AnchorsPivotAndScaleGiveTheScreenRectangle(string kind, float width, float height, Rect expected)
    {
        using var f = new UiFixture(width, height);
        var e = Make(f, kind);
        f.Frame();
        AssertRect(expected, e.ScreenRect);
    }

    [Fact]
    public void ResizingTheWindowMovesElementsAtTheNextLayout()
    {
        using var f = new UiFixture();
        var e = Make(f, "topLeft");
        f.Frame();
        f.World.ScreenSize = new Vector2(1920, 1080);
        f.Frame();
        AssertRect(new Rect(30, 990, 300, 60), e.ScreenRect);
        // The position is the top-left pivot, at 1080 - 30, while the rectangle's y of 990 is its
        // bottom edge.
        Assert.Equal(new Vector3(30, 1050, 0), e.Transform.Position);
    }

    /// <summary>
    /// Fit takes the smaller of width / 1280 and height / 720: at 1280 x 1440 that is the smaller
    /// of 1 and 2. The match modes look at one side only, so 640 x 720 gives 0.5 by width and 1 by
    /// height. The canvas size is the window divided by the factor, so it can exceed the reference
    /// size in one direction.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaling.Fit, 1920, 1080, 1.5f)]
    [InlineData(CanvasScaling.Fit, 1280, 1440, 1f)]
    [InlineData(CanvasScaling.Fit, 2560, 720, 1f)]
    [InlineData(CanvasScaling.MatchWidth, 640, 720, 0.5f)]
    [InlineData(CanvasScaling.MatchHeight, 640, 720, 1f)]
    public void CanvasScaleFactor(CanvasScaling scaling, float w, float h, float expected)
    {
        using var f = new UiFixture(w, h);
        f.Canvas.scaling = scaling;
        f.Frame();
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(w, h) / expected, f.Canvas.Size);
    }

    [Fact]
    public void TransformPositionIsThePivotInScreenPixels()
    {
        using var f = new UiFixture(1920, 1080);
        var e = f.Element("E", new Vector2(100, -40), new Vector2(50, 50));
        e.pivot = new Vector2(0, 0);
        f.Frame();
        // The offset (100, -40) is scaled by 1.5 and added to the screen centre (960, 540).
        Assert.Equal(new Vector3(960 + 150, 540 - 60, 0), e.Transform.Position);
    }

    [Fact]
    public void ChildrenAreLaidOutInTheirParentsRectangle()
    {
        using var f = new UiFixture();
        var panel = f.Element("Panel", new Vector2(100, 0), new Vector2(400, 200));
        var child = f.Element("Corner", Vector2.Zero, new Vector2(20, 20), panel.Transform);
        child.anchorMin = child.anchorMax = new Vector2(1, 1);
        // Anchor and pivot are both the top-right corner, so the two corners coincide: 940 - 20 =
        // 920 and 460 - 20 = 440.
        child.pivot = new Vector2(1, 1);
        f.Frame();
        // Panel spans x 540..940, y 260..460: the child sits in its top-right corner.
        AssertRect(new Rect(920, 440, 20, 20), child.ScreenRect);
    }

    [Fact]
    public void MovingTheTransformByCodeMovesTheElementForGood()
    {
        using var f = new UiFixture();
        var e = f.Element("E", Vector2.Zero, new Vector2(100, 100));
        f.Frame();
        e.Transform.Position = new Vector3(100, 200, 0);
        // Two frames, because a layout that still held the old offset could put the element back
        // in either of them.
        f.Frame();
        f.Frame();
        Assert.Equal(new Vector3(100, 200, 0), e.Transform.Position);
        // The move is carried back into the offset from the centre anchor (640, 360), which is
        // what later layouts start from.
        Assert.Equal(new Vector2(100 - 640, 200 - 360), e.anchoredPosition);
        Assert.True(e.ContainsScreenPoint(new Vector2(140, 240)));
    }

    [Fact]
    public void ReadingTheRectangleLaysOutAnElementMadeThisFrame()
    {
        using var f = new UiFixture();
        // Lays out the canvas before the element exists, so the element has had no layout of its
        // own when it is read.
        f.Frame();
        var e = f.Element("Late", new Vector2(-100, 0), new Vector2(40, 40));
        // No frame has run since: reading still gives the laid-out place.
        Assert.True(e.ContainsScreenPoint(new Vector2(540, 360)));
        Assert.Equal(new Vector3(540, 360, 0), e.Transform.Position);
    }

    sealed class ReadsPositionAtStart : Component
    {
        public UiElement? marker;
        [RuntimeOnly] public Vector3 seen;
        protected internal override void OnStarted() => seen = marker!.Transform.Position;
    }

    [Fact]
    public void ComponentsStartingWithTheirSceneSeeLaidOutPositions()
    {
        using var f = new UiFixture();
        var marker = f.Element("RTUP", new Vector2(0, 200), new Vector2(10, 10));
        var reader = f.World.CreateObject("Toggle").AddComponent<ReadsPositionAtStart>();
        // Set after AddComponent but before the first frame, when OnStarted reads it. Layout must
        // come before the starts in that frame for the reader to see 360 + 200 = 560.
        reader.marker = marker;
        f.Frame();
        Assert.Equal(new Vector3(640, 560, 0), reader.seen);
    }

    [Fact]
    public void AClonePlacedAtAPositionStaysThere()
    {
        using var f = new UiFixture();
        var original = f.Element("Particle", new Vector2(-200, 0), new Vector2(10, 10));
        f.Frame();
        // The clone's source sits 200 left of the centre, at (440, 360). The position given here
        // must win over that offset and survive the next layout, without moving the source.
        var copy = f.World.Clone(original.Object, new Vector3(900, 100, 0), System.Numerics.Quaternion.Identity, f.Canvas.Transform);
        f.Frame();
        Assert.Equal(new Vector3(900, 100, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(440, 360, 0), original.Transform.Position);
    }

    [Fact]
    public void RotationAndScaleApplyToHitTests()
    {
        using var f = new UiFixture();
        var bar = f.Element("Bar", Vector2.Zero, new Vector2(200, 20));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        f.Frame();
        // Turned upright, the bar covers x 630..650 and y 260..460. The first point is inside only
        // because of the turn; the second would be inside only without it.
        Assert.True(bar.ContainsScreenPoint(new Vector2(640, 450)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(730, 360)));
        AssertRect(new Rect(630, 260, 20, 200), bar.ScreenRect);

        // A scale of zero leaves no area to hit, so even the pivot point misses. No frame runs in
        // between, so the test must see the new scale at once.
        bar.Transform.LocalScale = Vector3.Zero;
        Assert.False(bar.ContainsScreenPoint(new Vector2(640, 360)));
    }

    [Fact]
    public void HorizontalLayoutLinesUpChildren()
    {
        using var f = new UiFixture();
        var row = f.Element("Row", Vector2.Zero, new Vector2(400, 100), image: false);
        var layout = row.Object.AddComponent<HorizontalLayout>();
        layout.spacing = 10;
        layout.paddingLeft = 5;
        layout.childAlignment = TextAlign.Left;
        // The far-off position must have no effect: the row places its children itself.
        var a = f.Element("A", new Vector2(999, 999), new Vector2(50, 40), row.Transform);
        var b = f.Element("B", Vector2.Zero, new Vector2(50, 40), row.Transform);
        // The preferred width takes the place of the element's own 50.
        b.Object.AddComponent<LayoutElement>().preferredWidth = 80;
        var hidden = f.Element("Hidden", Vector2.Zero, new Vector2(50, 40), row.Transform);
        hidden.Object.SetActive(false);
        var c = f.Element("C", Vector2.Zero, new Vector2(30, 60), row.Transform);
        f.Frame();
        // The row spans x 440..840, y 310..410; children middle-aligned vertically.
        AssertRect(new Rect(445, 340, 50, 40), a.ScreenRect);
        AssertRect(new Rect(505, 340, 80, 40), b.ScreenRect);
        // Positions run on from the left padding: 440 + 5 = 445, then 445 + 50 + 10 = 505, then
        // 505 + 80 + 10 = 595. The hidden child takes neither width nor spacing. Each child is
        // centred on y 360, so the taller C starts lower.
        AssertRect(new Rect(595, 330, 30, 60), c.ScreenRect);
    }

    [Fact]
    public void VerticalLayoutStacksFromTheTop()
    {
        using var f = new UiFixture();
        var col = f.Element("Col", Vector2.Zero, new Vector2(100, 300), image: false);
        var layout = col.Object.AddComponent<VerticalLayout>();
        layout.spacing = 5;
        layout.childAlignment = TextAlign.Top;
        var a = f.Element("A", Vector2.Zero, new Vector2(40, 50), col.Transform);
        var b = f.Element("B", Vector2.Zero, new Vector2(60, 50), col.Transform);
        f.Frame();
        // The column spans x 590..690, y 210..510.
        AssertRect(new Rect(620, 460, 40, 50), a.ScreenRect);
        // Counted down from the top at 510: A's bottom is 510 - 50 = 460 and B's is 460 - 5 - 50 =
        // 405. Each is centred on x 640 by its own width.
        AssertRect(new Rect(610, 405, 60, 50), b.ScreenRect);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Near(expected.x, actual.x) && Near(expected.y, actual.y) && Near(expected.width, actual.width) && Near(expected.height, actual.height),
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Allows for float rounding. A NaN fails the comparison, so a broken rectangle cannot pass.
    /// </summary>
    static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
}
