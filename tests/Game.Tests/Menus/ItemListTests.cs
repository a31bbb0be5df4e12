/*
 * Plays the level's item list through a scripted pointer and reads back the selected cells, the
 * launcher, the icon and the counts. The Level fixture registers two scenes, loads the manager's
 * scene, sets the quantities and then enters the level, where the list is built from the items
 * held. The manager outlives the change of scene, so Enter can be called again to see a rebuild
 * with the quantities left by earlier shots. Pointer input is handled as the world steps, so each
 * press, move and release is followed by a frame.
 */
using System.Numerics;
using Demo;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace FruitVolley.Game.Tests;

/// <summary>The level's item list, tapped through the pointer: rebuilds, selection, item mode and counts.</summary>
public class ItemListTests
{
    const float Frame = TestWorlds.Frame;

    sealed class Level : IDisposable
    {
        public readonly World World;
        public readonly ScriptedInput Pointer = new();
        public readonly qel_GameManager Gm;
        public readonly SceneObject[] ItemTemplates = new SceneObject[5];

        /// <summary>Scene 0: a manager with items 0 .. 4 at these quantities; scene 1: launcher, icon and item list.</summary>
        public Level(int[] quantities, bool panelShown = true)
        {
            World = TestWorlds.New();
            World.InputSource = Pointer;
            var fruits = FruitFixtures.Templates(World);
            // One body template for each item ID from 0 to 4, handed to the launcher as its Items.
            for (int i = 0; i < ItemTemplates.Length; i++)
            {
                var item = World.CreateDetached("Item" + i + "Body");
                item.AddComponent<Body>().useGravity = false;
                item.AddComponent<SphereCollider>().radius = 0.3f;
                ItemTemplates[i] = item;
            }
            World.SceneSource = new CodeScenes()
                .Add(w =>
                {
                    var root = TestWorlds.ManagerObject(w, quantities.Length);
                    var gm = root.GetComponent<qel_GameManager>()!;
                    // Scene-authored quantities; the store is empty, so the load would give 5 each.
                    gm.items.ForEach(e => e!.quantity = 0);
                    return new[] { root };
                })
                .Add(w => BuildLevel(w, fruits, panelShown));
            // The manager's scene runs a frame first, so that its instance exists and its own
            // loading is over before the quantities are set.
            World.LoadSceneNow(0);
            World.Frame(Frame);
            Gm = qel_GameManager._instance!;
            // Set after the manager's start, which would otherwise replace them, and before Enter,
            // whose list is built from them.
            for (int i = 0; i < quantities.Length; i++) Gm.items[i]!.quantity = quantities[i];
            Enter();
        }

        /// <summary>
        /// Loads the level scene afresh, which builds a new launcher, icon and list; a test may
        /// call it again for the next game.
        /// </summary>
        public void Enter()
        {
            World.LoadScene(1);
            // Two frames let the scene load, start and lay out its cells before a test reads them.
            World.Frame(Frame);
            World.Frame(Frame);
            // Puts the game in play directly, without going through a start screen.
            Gm.gameState = GameState.Runing;
        }

        /// <summary>
        /// Runs on each load of scene 1 and returns the two root objects. The parts are wired while
        /// detached, so they enter the world complete.
        /// </summary>
        IReadOnlyList<SceneObject> BuildLevel(World w, SceneObject[] fruits, bool panelShown)
        {
            var launcherObj = w.CreateDetached("弹道");
            var launcher = launcherObj.AddComponent<qel_LineRender>();
            var launchPoint = w.CreateDetached("LaunchPoint");
            launchPoint.Transform.SetParent(launcherObj.Transform, false);
            launcher.Launch_point = launchPoint;
            launcher.fruits = new SceneObject?[] { fruits[0], fruits[1], fruits[2] };
            launcher.Items = ItemTemplates;

            var canvas = w.CreateDetached("Canvas");
            canvas.AddComponent<Canvas>();
            // Placed clear of the list, which spans 300 to 800 across, so that the icon cannot
            // catch a tap meant for a cell.
            var icon = Ui(canvas, "ImageUI", new Vector2(1100, 100), new Vector2(80, 80)).AddComponent<SetItemIcon>();
            icon.image = icon.Object.AddComponent<UiImage>();
            icon.qel_LineRender = launcher;
            icon.sprites = new[] { LoopFixtures.Pic("f0"), LoopFixtures.Pic("f1"), LoopFixtures.Pic("f2") };
            icon.ItemSprites = Enumerable.Range(0, 5).Select(i => LoopFixtures.Pic("item" + i)).ToArray();

            var bar = Ui(canvas, "ItemBar", new Vector2(300, 100), new Vector2(10, 10));
            var panel = Ui(bar, "Panel", Vector2.Zero, new Vector2(10, 10));
            // Five cells of width 100 fill the 500 exactly, so all five items can be visible at
            // once.
            var listObj = Ui(panel, "List", Vector2.Zero, new Vector2(500, 120));
            listObj.AddComponent<UiImage>().color = new Color(1, 1, 1, 0);
            var list = listObj.AddComponent<ScrollList>();
            list.cellSize = new Vector2(100, 100);
            // An entry takes the template given by its item ID modulo 3: ID 3 uses template 0 and
            // ID 4 uses template 1.
            list.cellTemplate = CellTemplate(w, 0);
            list.extraTemplates = new[] { CellTemplate(w, 1), CellTemplate(w, 2) };
            var controller = listObj.AddComponent<InitOnStart>();
            List = list;
            Controller = controller;
            controller.m_ScrollList = list;
            bar.AddComponent<UI_ControlData>().m_InitOnStart = controller;
            // Closed only after the wiring is done; the list must still take its entries while the
            // panel is off.
            panel.SetActive(panelShown);
            return new[] { launcherObj, canvas };
        }

        /// <summary>
        /// The item ID belongs to the template and not to the entry, so two entries that share a
        /// template also share the count they show.
        /// </summary>
        static SceneObject CellTemplate(World w, int itemId)
        {
            var cell = w.CreateDetached("Cell" + itemId);
            cell.AddComponent<UiElement>();
            cell.AddComponent<UiImage>();
            var custom = cell.AddComponent<ScrollIndexCallback_Custom>();
            custom.m_Button = cell.AddComponent<Button>();
            custom.ItemID = itemId;
            var count = w.CreateDetached("Count");
            count.Transform.SetParent(cell.Transform, false);
            // Keeps the label from catching the pointer in place of the cell beneath it.
            count.AddComponent<UiElement>().raycastTarget = false;
            custom.m_ValueText_Pro = count.AddComponent<TextLabel>();
            return cell;
        }

        /// <summary>
        /// Zero anchors and pivot make the position the offset between the lower-left corners of
        /// parent and child, so nested offsets simply add up.
        /// </summary>
        static SceneObject Ui(SceneObject parent, string name, Vector2 at, Vector2 size)
        {
            var o = parent.World.CreateDetached(name);
            o.Transform.SetParent(parent.Transform, false);
            var e = o.AddComponent<UiElement>();
            e.anchorMin = e.anchorMax = Vector2.Zero;
            e.pivot = Vector2.Zero;
            e.anchoredPosition = at;
            e.sizeDelta = size;
            return o;
        }

        // Kept from the level's making: a closed panel hides them from searches.
        public ScrollList List = null!;
        /// <summary>
        /// Null until the constructor's Enter has built the level, and replaced at each later
        /// Enter.
        /// </summary>
        public InitOnStart Controller = null!;
        /// <summary>
        /// Looked up at each use, because entering the level again makes a new launcher.
        /// </summary>
        public qel_LineRender Launcher => World.FindFirst<qel_LineRender>()!;
        public SetItemIcon Icon => World.FindFirst<SetItemIcon>()!;
        /// <summary>
        /// Counts by place among the visible cells, not by item ID: with quantities 5, 3, 0, 0, 2
        /// cell 2 stands for the entry of item 4.
        /// </summary>
        public ScrollIndexCallback_Custom Cell(int i) => List.VisibleCell(i).GetComponent<ScrollIndexCallback_Custom>()!;
        public IEnumerable<ScrollIndexCallback_Custom> Cells => Enumerable.Range(0, List.VisibleCellCount).Select(Cell);
        public string Count(int i) => Cell(i).m_ValueText_Pro!.text;

        public void Tap(int cell)
        {
            // The centre is read at the moment of the tap, since selecting a cell moves and scales
            // it.
            var at = List.VisibleCell(cell).GetComponent<UiElement>()!.ScreenRect.Center;
            Pointer.Press(at);
            // Press and release get a frame each, so the pointer is seen going down before it
            // comes up.
            World.Frame(Frame);
            Pointer.Release();
            World.Frame(Frame);
        }

        public void Run(float seconds) => TestFrames.RunFor(World, seconds, Frame);
        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// With 5, 3, 0, 0, 2 the entries are items 0, 1 and 4. Item 4 uses template 1, so the third
    /// cell reads "X 3", the count of item 1, and not "X 2".
    /// </summary>
    [Theory]
    // quantities of items 0 .. 4: the item IDs the cells stand for (their template's), in order
    [InlineData(new[] { 0, 0, 0, 0, 0 }, new int[0])]
    [InlineData(new[] { 5, 3, 0, 0, 2 }, new[] { 0, 1, 1 })]      // IDs 0, 1, 4: templates 0, 1, 1
    [InlineData(new[] { 0, -1, 0, 7, 0 }, new[] { 0 })]           // ID 3: template 0; a negative count is not held
    [InlineData(new[] { 1, 1, 1, 1, 1 }, new[] { 0, 1, 2, 0, 1 })]
    public void A_game_start_rebuilds_the_list_from_the_items_held_with_the_first_entry_selected_and_none_shown_selected(int[] quantities, int[] cellTemplates)
    {
        using var level = new Level(quantities);
        // Counts above zero are held; zero and negative ones get no entry.
        var held = Enumerable.Range(0, 5).Where(i => quantities[i] > 0).ToArray();

        Assert.Equal(cellTemplates.Length, level.List.CellCount);
        Assert.Equal(cellTemplates, level.Cells.Select(c => c.ItemID));
        // A cell counts the item its template stands for.
        Assert.Equal(cellTemplates.Select(id => "X " + quantities[id]), level.Cells.Select(c => c.m_ValueText_Pro!.text));
        // The controller remembers the first entry from the start, yet no cell looks selected and
        // the launcher stays on fruits until a tap. With nothing held, the ID is empty and the
        // object null.
        Assert.Equal(held.Length == 0 ? "" : level.Cell(0).m_UniqueID, level.Controller.m_ClickUniqueID);
        Assert.Equal(held.Length == 0 ? null : held[0], level.Controller.m_ClickObject);
        Assert.All(level.Cells, c => Assert.False(c.IsClicked));
        Assert.False(level.Launcher.useItems);
    }

    [Fact]
    public void Tapping_item_A_then_B_selects_B_alone_and_the_launcher_fires_B()
    {
        using var level = new Level(new[] { 5, 3, 0, 0, 2 });
        level.Tap(0);
        Assert.True(level.Cell(0).IsClicked);
        Assert.Equal((true, 0), (level.Launcher.useItems, level.Launcher.itemIndex));
        Assert.Same(level.Icon.ItemSprites[0], level.Icon.image!.sprite);

        level.Tap(1);
        // Cells 1 and 2 share template item 1, yet only the tapped one is selected, so selection
        // cannot go by ItemID alone.
        Assert.Equal(new[] { false, true, false }, level.Cells.Select(c => c.IsClicked));
        Assert.Equal((true, 1), (level.Launcher.useItems, level.Launcher.itemIndex));
        Assert.Equal(new Color(0, 1, 1, 1), level.Cell(1).GetComponent<UiImage>()!.color);
        Assert.Equal(Color.White, level.Cell(0).GetComponent<UiImage>()!.color);
        // Gives the change of size time to finish: the new cell ends at 1.2 and the former one is
        // back at 1.
        level.Run(0.3f);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), level.Cell(1).Transform.LocalScale);
        Assert.Equal(new Vector3(1, 1, 1), level.Cell(0).Transform.LocalScale);

        // Spends one of the armed item, taking item 1 from 3 to 2. Both cells that show item 1
        // follow.
        level.Launcher.AddUnLock();
        Assert.Equal(2, level.Gm.GetItemQuantity(1));
        Assert.Equal(new[] { "X5", "X2", "X2" }, level.Cells.Select(c => c.m_ValueText_Pro!.text));
    }

    [Fact]
    public void Tapping_the_selected_item_again_returns_the_launcher_and_its_icon_to_fruits()
    {
        using var level = new Level(new[] { 5, 3, 0, 0, 2 });
        level.Tap(2);
        level.Tap(2);
        Assert.All(level.Cells, c => Assert.False(c.IsClicked));
        Assert.False(level.Launcher.useItems);
        Assert.False(level.Icon.useItems);
        Assert.Same(level.Icon.sprites[level.Launcher.index], level.Icon.image!.sprite);

        // In fruit mode the same call leaves all quantities as they were.
        level.Launcher.AddUnLock();
        Assert.Equal(new[] { 5, 3, 0, 0, 2 }, Enumerable.Range(0, 5).Select(level.Gm.GetItemQuantity));
    }

    /// <summary>
    /// LastRight and IntoNeighbour both step to the right; they differ in the cell pressed, as the
    /// last one has no neighbour there to receive the release.
    /// </summary>
    public enum Edge { Top, Bottom, LastRight, IntoNeighbour }

    /// <summary>
    /// Whichever cell is pressed, the number of selected cells must stay as it was before the
    /// press, and launcher and icon must agree with it.
    /// </summary>
    [Theory]
    // the cell tapped first (-1: none), the cell pressed, the edge it is released just past (under the drag distance)
    [InlineData(-1, 0, Edge.Top)]
    [InlineData(-1, 1, Edge.Bottom)]
    [InlineData(-1, 2, Edge.LastRight)]
    [InlineData(-1, 0, Edge.IntoNeighbour)]
    [InlineData(1, 1, Edge.Top)]           // the selected cell: it stays selected and armed
    [InlineData(1, 0, Edge.Top)]           // another cell: the selected one stays armed
    [InlineData(0, 0, Edge.IntoNeighbour)]
    public void A_release_just_off_the_pressed_cell_leaves_item_mode_matching_the_selected_cell(int first, int pressed, Edge edge)
    {
        using var level = new Level(new[] { 5, 3, 0, 0, 2 });
        if (first >= 0) level.Tap(first);
        // Waits until a selected cell has stopped growing, so the edge found below does not move
        // during the press.
        level.Run(0.3f);
        var cell = level.List.VisibleCell(pressed);
        var centre = cell.GetComponent<UiElement>()!.ScreenRect.Center;
        var step = edge switch { Edge.Top => Vector2.UnitY, Edge.Bottom => -Vector2.UnitY, _ => Vector2.UnitX };
        // The cell's edge as the pointer finds it (a selected cell is lifted and grown).
        bool OnCell(Vector2 p) => level.World.Ui.Raycast(p)?.Object == cell;
        // Walks outwards from the centre one unit at a time and ends on the last point where the
        // raycast still finds this cell.
        var edgePoint = centre;
        while (OnCell(edgePoint + step)) edgePoint += step;
        // Three units inside and four outside: a move of 7, small enough not to count as a drag.
        var (at, off) = (edgePoint - 3 * step, edgePoint + 4 * step);
        Assert.True(OnCell(at));
        Assert.False(OnCell(off));
        level.Pointer.Press(at);
        level.World.Frame(Frame);
        level.Pointer.MoveTo(off);
        level.World.Frame(Frame);
        level.Pointer.Release();
        level.World.Frame(Frame);

        var selected = level.Cells.Where(c => c.IsClicked).ToArray();
        // A slipped release neither selects nor deselects: one cell if one was tapped first,
        // otherwise none.
        Assert.Equal(first >= 0 ? 1 : 0, selected.Length);
        Assert.Equal(selected.Length == 1, level.Launcher.useItems);
        Assert.Equal(selected.Length == 1, level.Icon.useItems);
        if (selected.Length == 1) Assert.Equal(selected[0].ItemID, level.Launcher.itemIndex);
    }

    [Fact]
    public void A_drag_across_the_list_switches_nothing()
    {
        using var level = new Level(new[] { 5, 3, 0, 0, 2 });
        var at = level.List.VisibleCell(0).GetComponent<UiElement>()!.ScreenRect.Center;
        level.Pointer.Press(at);
        level.World.Frame(Frame);
        // 40 units from the centre is still on the 100-wide cell, so the release lands where the
        // press did and only the drag can keep it from being a tap.
        level.Pointer.MoveTo(at + new Vector2(40, 0));
        level.World.Frame(Frame);
        level.Pointer.Release();
        level.World.Frame(Frame);
        Assert.False(level.Launcher.useItems);
        Assert.All(level.Cells, c => Assert.False(c.IsClicked));
    }

    /// <summary>
    /// A shot rewrites the label without a space, while a rebuild writes one. The quantity of 2
    /// carries over into the new level because the manager keeps it.
    /// </summary>
    [Fact]
    public void A_count_of_two_reads_X2_after_a_shot_and_X_2_after_the_next_rebuild()
    {
        using var level = new Level(new[] { 3, 0, 0, 0, 0 });
        level.Tap(0);
        level.Launcher.AddUnLock();
        Assert.Equal("X2", level.Count(0));
        level.Enter();
        Assert.Equal("X 2", level.Count(0));
        Assert.False(level.Launcher.useItems);   // a new level starts in fruit mode
    }

    [Fact]
    public void A_list_built_while_its_panel_is_closed_shows_its_items_when_opened()
    {
        using var level = new Level(new[] { 0, 4, 4, 0, 0 }, panelShown: false);
        // Asks the list for its entries rather than its visible cells, since nothing is shown yet.
        Assert.Equal(2, level.List.CellCount);
        // The closed panel is reached through its active parent, as a search of the world would
        // not find it.
        level.World.Find("ItemBar")!.Transform.Find("Panel")!.Object.SetActive(true);
        level.World.Frame(Frame);
        Assert.Equal(new[] { "X 4", "X 4" }, level.Cells.Select(c => c.m_ValueText_Pro!.text));
        // The second cell is the entry of item 2, so its place and its item ID differ here.
        level.Tap(1);
        Assert.Equal((true, 2), (level.Launcher.useItems, level.Launcher.itemIndex));
        level.Launcher.AddUnLock();
        Assert.Equal("X3", level.Count(1));
        Assert.Equal(0, level.World.Log.ErrorCount);
    }
}
