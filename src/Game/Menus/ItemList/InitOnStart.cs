using FruitVolley.Engine;

namespace Demo;

/// <summary>
/// The controller of a scrolling list: it feeds the engine's recycling <see cref="ScrollList"/> from its data
/// source, hands each cell its entry, and keeps the selection (the entry last pressed). It does nothing on its
/// own, so it works the same while its list is hidden.
/// </summary>
public class InitOnStart : Component, IScrollListSource
{
    public ScrollList? m_ScrollList;
    [RuntimeOnly] public readonly LoopListBank m_LoopListBank = new();
    [RuntimeOnly] public string m_ClickUniqueID = "";
    [RuntimeOnly] public object? m_ClickObject;

    readonly HashSet<ScrollIndexCallbackBase> _wired = new();

    public int CellCount => m_LoopListBank.Count;
    public int TemplateIndex(int index) => m_LoopListBank.TemplateIndex(index);

    /// <summary>Shows the data source's entries from the first one.</summary>
    public void SetListCountAndRefill()
    {
        if (!m_ScrollList.IsAlive()) { Log.Error($"{this}.m_ScrollList: not set"); return; }
        m_ScrollList!.source = this;
        m_ScrollList.ScrollOffset = 0;
        m_ScrollList.Reload();
    }

    public void FillCell(SceneObject cell, int index)
    {
        var callback = cell.GetComponent<ScrollIndexCallbackBase>();
        if (callback == null) return;
        if (_wired.Add(callback)) callback.m_OnClick_InitOnStart.AddListener(() => Pressed(callback));
        var entry = m_LoopListBank[index];
        callback.m_UniqueID = entry.UniqueID;
        callback.ScrollCellIndex(index, entry.Content, m_ClickUniqueID, m_ClickObject);
    }

    /// <summary>A cell was pressed: it becomes the selection and every cell in view shows the outcome.</summary>
    void Pressed(ScrollIndexCallbackBase cell)
    {
        m_ClickUniqueID = cell.m_UniqueID;
        m_ClickObject = cell.m_Content;
        if (!m_ScrollList.IsAlive()) return;
        for (int i = 0; i < m_ScrollList!.VisibleCellCount; i++)
            m_ScrollList.VisibleCell(i).GetComponent<ScrollIndexCallbackBase>()?.RefreshUI(m_ClickUniqueID, m_ClickObject);
    }
}
