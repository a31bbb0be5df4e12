/*
 * Checks that ScrollList makes cells just for the part in view, reuses them while scrolling, and
 * keeps dragging apart from tapping. Make builds a list whose Source records each index it is
 * asked to fill, and CellTag on a cell tells which template and index it carries. A change to the
 * source shows after Reload and a frame. Cell i starts 10 + 110 * i from the left end of the
 * content, and the expected indices follow from that.
 */
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.UI;

public class ScrollListTests
{
    /// <summary>
    /// Stands for a game's data: Count and Template can be changed by a test, but the list asks for
    /// them again on Reload.
    /// </summary>
    sealed class Source : IScrollListSource
    {
        public int Count;
        public readonly List<int> Filled = new();
        public Func<int, int> Template = _ => 0;
        public int CellCount => Count;
        public void FillCell(SceneObject cell, int index)
        {
            // Repeats are kept, so a cell filled twice shows up as a duplicate in the comparisons.
            Filled.Add(index);
            cell.GetComponent<CellTag>()!.index = index;
        }
        public int TemplateIndex(int index) => Template(index);
    }

    /// <summary>
    /// The template number is set on the template and carried over to the cells made from it. The
    /// index is -1 until FillCell has run.
    /// </summary>
    sealed class CellTag : Component
    {
        public int template;
        public int index = -1;
    }

    /// <summary>A 300-wide list at the centre (x 490..790): cells 100 wide, 10 apart, 10 from the ends: three in view.</summary>
    static (UiFixture, ScrollList, Source) Make(int count)
    {
        var f = new UiFixture();
        var view = f.Element("List", Vector2.Zero, new Vector2(300, 120));
        var list = view.Object.AddComponent<ScrollList>();
        list.cellTemplate = Template(f, 0);
        // Template index 0 means cellTemplate, and 1 means the first entry here.
        list.extraTemplates = new[] { Template(f, 1) };
        list.cellSize = new Vector2(100, 100);
        list.spacing = 10;
        list.padding = 10;
        // Without inertia the offset stays where a drag leaves it, so it can be compared with the
        // finger's path.
        list.inertia = false;
        var source = new Source { Count = count };
        list.source = source;
        list.Reload();
        f.Frame();
        return (f, list, source);
    }

    static SceneObject Template(UiFixture f, int kind)
    {
        var t = f.World.CreateDetached("Cell" + kind);
        t.AddComponent<UiElement>();
        t.AddComponent<UiImage>();
        t.AddComponent<CellTag>().template = kind;
        var button = t.AddComponent<Button>();
        return t;
    }

    /// <summary>
    /// Counts hidden, pooled cells too, while ShownIndices tells just those in view.
    /// </summary>
    static List<SceneObject> CellObjects(ScrollList list) =>
        list.Transform.Children.Select(c => c.Object).ToList();

    static List<int> ShownIndices(ScrollList list) =>
        Enumerable.Range(0, list.VisibleCellCount).Select(list.VisibleCellIndex).ToList();

    [Fact]
    public void OnlyCellsInViewAreMadeAndFilled()
    {
        var (f, list, source) = Make(20);
        using var fixture = f;
        // Cell 2 spans 230..330 and is cut at the list's width of 300, but still counts as in
        // view. Cell 3 starts at 340 and is not made.
        Assert.Equal(new[] { 0, 1, 2 }, ShownIndices(list));
        Assert.Equal(3, CellObjects(list).Count);
        Assert.Equal(new[] { 0, 1, 2 }, source.Filled.OrderBy(i => i));
        // Cell 1's slot is x 120..220 from the list's left edge.
        LayoutTests.AssertRect(new Rect(610, 310, 100, 100), list.CellAt(1)!.GetComponent<UiElement>()!.ScreenRect);
    }

    [Fact]
    public void ScrollingReusesCellsThatLeftTheView()
    {
        var (f, list, source) = Make(20);
        using var fixture = f;
        for (int i = 0; i < 20; i++)
        {
            list.ScrollTo(i);
            f.Frame();
        }
        Assert.True(CellObjects(list).Count <= 5, $"made {CellObjects(list).Count} cells for a view of three");
        // Twenty cells need 20 + 2000 + 190 = 2210 px, so the largest offset is 1910. The view
        // 1910..2210 then touches cell 17 (1880..1980) but not cell 16, which ends at 1870.
        Assert.Equal(list.MaxOffset, list.ScrollOffset);
        Assert.Equal(new[] { 17, 18, 19 }, ShownIndices(list));
        foreach (var i in ShownIndices(list)) Assert.Equal(i, list.CellAt(i)!.GetComponent<CellTag>()!.index);
        Assert.Contains(19, source.Filled);
        // Cells out of view are hidden, not destroyed.
        Assert.All(CellObjects(list), c => Assert.False(c.IsDestroyRequested));
        Assert.Equal(3, CellObjects(list).Count(c => c.ActiveSelf));
    }

    [Fact]
    public void ReloadAsksTheSourceAgain()
    {
        var (f, list, source) = Make(20);
        using var fixture = f;
        source.Count = 2;
        source.Filled.Clear();
        list.Reload();
        f.Frame();
        Assert.Equal(new[] { 0, 1 }, ShownIndices(list));
        Assert.Equal(new[] { 0, 1 }, source.Filled.OrderBy(i => i));
        // Cells no longer needed are switched off, so the active ones are counted, not the
        // children.
        Assert.Equal(2, CellObjects(list).Count(c => c.ActiveSelf));

        source.Count = 0;
        list.Reload();
        f.Frame();
        Assert.Empty(ShownIndices(list));
        Assert.Equal(0, CellObjects(list).Count(c => c.ActiveSelf));
    }

    [Fact]
    public void TheSourceChoosesTheTemplatePerCell()
    {
        // Starts empty so that the template choice is in place before the first cell is made.
        var (f, list, source) = Make(0);
        using var fixture = f;
        source.Count = 3;
        source.Template = i => new[] { 0, 1, 4 }[i] % 2; // 0, 1, 0
        list.Reload();
        f.Frame();
        var kinds = Enumerable.Range(0, 3).Select(i => list.CellAt(i)!.GetComponent<CellTag>()!.template);
        Assert.Equal(new[] { 0, 1, 0 }, kinds);
    }

    [Fact]
    public void DraggingScrollsAndCancelsTheCellsClick()
    {
        var (f, list, _) = Make(20);
        using var fixture = f;
        int clicks = 0;
        list.CellAt(1)!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        f.Input.Press(new Vector2(660, 360)); // on cell 1
        f.Frame();
        for (int i = 0; i < 4; i++)
        {
            // The pointer goes from x 660 to 460 and so leaves the list at 490, yet the drag goes
            // on.
            f.Input.MoveBy(new Vector2(-50, 0));
            f.Frame();
        }
        f.Input.Release();
        f.Frame();
        Assert.Equal(0, clicks);
        Assert.Equal(200f, list.ScrollOffset, 3); // the list follows the finger from the press on
        // At offset 200 the view is 200..500: cell 1 still shows its last 20 px and cell 4 starts
        // at 450.
        Assert.Equal(new[] { 1, 2, 3, 4 }, ShownIndices(list));
    }

    [Fact]
    public void TappingACellClicksIt()
    {
        var (f, list, _) = Make(20);
        using var fixture = f;
        int clicks = 0;
        list.CellAt(2)!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        f.Tap(new Vector2(770, 360)); // cell 2 is x 720..820, clipped to the list at 790
        f.Tap(new Vector2(800, 360)); // outside the list: cell 2 is cut off here
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ChangingACellsPivotLiftsItOffItsSlot()
    {
        var (f, list, _) = Make(20);
        using var fixture = f;
        var cell = list.CellAt(0)!.GetComponent<UiElement>()!;
        cell.pivot = new Vector2(0.5f, 0f);
        f.Frame();
        // The pivot point stays at the slot's middle, y 360. With the pivot on the bottom edge the
        // cell starts there instead of at 310, so it sits 50 px higher.
        Assert.Equal(360f, cell.ScreenRect.y, 3);
    }
}
