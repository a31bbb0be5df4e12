using FruitVolley.Engine;

namespace Demo;

/// <summary>
/// What every cell of a scrolling list knows: the entry it shows now (position, identifier, content) and
/// its button, whose press it passes to the list's owner (<see cref="m_OnClick_InitOnStart"/>) and to its
/// own listeners (<see cref="m_OnClick_Custom"/>).
/// </summary>
public class ScrollIndexCallbackBase : Component
{
    public LayoutElement? m_Element;
    public Button? m_Button;
    public int m_IndexID;
    public string m_UniqueID = "";
    [RuntimeOnly] public object? m_Content;
    public WiredEvent m_OnClick_InitOnStart = new();
    public WiredEvent m_OnClick_Custom = new();

    bool _buttonWired;

    /// <summary>The list gives this cell the entry at position <paramref name="idx"/>.</summary>
    public virtual void ScrollCellIndex(int idx, object? content, string ClickUniqueID, object? ClickObject)
    {
        WireButton();
        m_IndexID = idx;
        m_Content = content;
    }

    /// <summary>After a press anywhere in the list: show whether this cell is the selected one.</summary>
    public virtual void RefreshUI(string ClickUniqueID, object? ClickContent) { }

    void WireButton()
    {
        if (_buttonWired || !m_Button.IsAlive()) return;
        _buttonWired = true;
        m_Button!.onClick.AddListener(Pressed);
    }

    void Pressed()
    {
        m_OnClick_InitOnStart.Invoke();
        m_OnClick_Custom.Invoke();
    }
}
