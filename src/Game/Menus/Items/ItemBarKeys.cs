using Demo;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// Tab (a shoulder button on a pad) steps through the item bar as taps would: the first press opens the bar
/// and picks the first item, each next press the next item, and the press after the last goes back to fruits.
/// </summary>
public class ItemBarKeys : Component
{
    public InventoryUI? bar;
    public InitOnStart? list;

    // A bar just opened shows cells that start with the next frame; the pick waits for them.
    bool _pickPending;

    protected override void OnFrame()
    {
        if (_pickPending) { _pickPending = false; PickNext(); }
        if (!Input.KeyPressed(Key.Tab)) return;
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive() || gm!.gameState != GameState.Runing || !bar.IsAlive()) return;
        if (!bar!.IsOpen)
        {
            SoundManager.Instance?.PlayButtonSound(0);
            bar.PointerUpED();
            _pickPending = true;
            return;
        }
        PickNext();
    }

    void PickNext()
    {
        if (!list.IsAlive() || !list!.m_ScrollList.IsAlive()) return;
        var scroll = list.m_ScrollList!;
        int count = scroll.VisibleCellCount;
        if (count == 0) return;
        int selected = -1;
        for (int i = 0; i < count; i++)
            if (Cell(scroll, i) is { IsClicked: true }) selected = i;
        // After the last item, a tap on it again puts it down: back to fruits.
        int next = selected < 0 ? 0 : selected == count - 1 ? selected : selected + 1;
        var cell = Cell(scroll, next);
        if (cell == null) return;
        cell.SwitchLauncher();
        cell.m_Button?.Press();
    }

    static ScrollIndexCallback_Custom? Cell(ScrollList scroll, int i) => scroll.VisibleCell(i).GetComponent<ScrollIndexCallback_Custom>();
}
