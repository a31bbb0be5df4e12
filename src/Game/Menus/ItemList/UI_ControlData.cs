using FruitVolley.Engine;
using FruitVolley.Game;

namespace Demo;

/// <summary>
/// Feeds the level's item list: at every game start the list is rebuilt from the items the player holds,
/// and the first entry becomes the list's selection.
/// </summary>
public class UI_ControlData : Component
{
    public InitOnStart? m_InitOnStart;
    LoopListBank? m_ListBank;

    // Listens from its creation until it is first hidden (so it sits on the bar, not on the panel that closes).
    protected override void OnCreated()
    {
        Listen(qel_GameManager.OnGameStart, InitData);
        if (m_InitOnStart.IsAlive()) m_ListBank = m_InitOnStart!.m_LoopListBank;
    }

    /// <summary>Rebuilds the list from the game manager's held items.</summary>
    public void InitData()
    {
        // Twice: the second pass gives the reused cells their resting look.
        OnButtonSetDataClick();
        OnButtonSetDataClick();
    }

    public void OnButtonSetDataClick()
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive() || !m_InitOnStart.IsAlive() || m_ListBank == null) return;
        m_ListBank.SetContents(gm!.NeeditemIDs);
        m_ListBank.RebuildEntries();
        if (m_ListBank.Count > 0)
        {
            m_InitOnStart!.m_ClickUniqueID = m_ListBank[0].UniqueID;
            m_InitOnStart.m_ClickObject = m_ListBank[0].Content;
        }
        else
        {
            m_InitOnStart!.m_ClickUniqueID = "";
            m_InitOnStart.m_ClickObject = null;
        }
        m_InitOnStart.SetListCountAndRefill();
    }
}
