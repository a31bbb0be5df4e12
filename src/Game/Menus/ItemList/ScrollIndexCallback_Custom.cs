using System.Collections;
using System.Globalization;
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace Demo;

/// <summary>
/// One cell of the level's item list: an item kind with its count. A tap arms the launcher with the item
/// (its next shot fires it) and shows the cell selected; a tap on the selected cell goes back to fruits.
/// </summary>
public class ScrollIndexCallback_Custom : ScrollIndexCallbackBase, IPointerUpHandler
{
    public TextLabel? m_CellText;
    public TextLabel? m_ValueText_SB;
    public TextLabel? m_ValueText_Pro;
    bool m_IsClicked = false;
    public float ClickedAddScale = 0.2f;
    public float ClickedAddPivot = -0.5f;
    [AtLeast(0)] public float ClickedDurationA = 0.2f;
    public Vector3 m_OriginalScale = Vector3.One;
    Vector3 m_ClickedAddScale;
    Vector3 m_ClickedScale;
    public Vector2 m_OriginalPivot = new(0.5f, 0.5f);
    Vector2 m_ClickedAddPivot;
    Vector2 m_ClickedPivot;
    public int ItemID;
    qel_LineRender? qel_LineRender;
    SetItemIcon? SetItemIcon;
    // 按键控制
    public WiredEvent UIPress = new();
    public WiredEvent UIRelease = new();

    public bool IsClicked => m_IsClicked;

    protected override void OnStarted()
    {
        ComputeLooks();
        qel_LineRender = FindObject("弹道")?.GetComponent<qel_LineRender>();
        SetItemIcon = FindObject("ImageUI")?.GetComponent<SetItemIcon>();
        if (qel_LineRender == null) Log.Error($"{this}: no launcher \"弹道\" in the scene");
        if (SetItemIcon == null) Log.Error($"{this}: no launcher icon \"ImageUI\" in the scene");
        // A cell keeps counting while its panel is closed.
        Listen(qel_LineRender.OnShoot, UpdateItemQuantity, Lifetime.UntilDestroyed);
    }

    // The list may hand a cell its entry before the cell has started (its panel still closed).
    void ComputeLooks()
    {
        m_ClickedAddScale = new Vector3(ClickedAddScale, ClickedAddScale, ClickedAddScale);
        m_ClickedScale = m_OriginalScale + m_ClickedAddScale;
        m_ClickedAddPivot = new Vector2(0, ClickedAddPivot);
        m_ClickedPivot = m_OriginalPivot + m_ClickedAddPivot;
    }

    public override void ScrollCellIndex(int idx, object? content, string ClickUniqueID, object? ClickObject)
    {
        base.ScrollCellIndex(idx, content, ClickUniqueID, ClickObject);
        m_OnClick_Custom = new WiredEvent();
        if (m_CellText.IsAlive()) m_CellText!.text = " " + idx.ToString(CultureInfo.InvariantCulture);
        if (m_ValueText_Pro.IsAlive()) m_ValueText_Pro!.text = "X " + Quantity().ToString(CultureInfo.InvariantCulture);
        RefreshUI(ClickUniqueID, ClickObject);
    }

    public override void RefreshUI(string ClickUniqueID, object? ClickContent)
    {
        if (m_UniqueID == ClickUniqueID)
        {
            m_IsClicked = !m_IsClicked;
            SetClickedColor(m_IsClicked);
        }
        else
        {
            SetClickedColor(false);
            m_IsClicked = false;
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        // A drag scrolls the list and brings no press, so it must not switch the launcher either.
        if (Vector2.Distance(e.Position, e.PressPosition) >= World.Ui.DragThreshold) return;
        // Nor a release off the cell: its button does not click, so the cell is not selected and the launcher
        // must stay as it is.
        if (!ReleasedOnButton(e.ElementUnderPointer)) return;
        SwitchLauncher();
    }

    bool ReleasedOnButton(UiElement? under)
    {
        if (!m_Button.IsAlive()) return false;
        for (var t = under?.Transform; t != null; t = t.Parent)
        {
            var button = t.Object.GetComponent<Button>();
            if (button != null) return button == m_Button;
        }
        return false;
    }

    /// <summary>What a tap's release does before the list hears of the press (also the item keys' way in).</summary>
    public void SwitchLauncher()
    {
        bool arm = !m_IsClicked;
        if (qel_LineRender.IsAlive()) qel_LineRender!.useItems = arm;
        if (SetItemIcon.IsAlive()) SetItemIcon!.useItems = arm;
        if (!m_IsClicked)
        {
            if (qel_LineRender.IsAlive()) qel_LineRender!.itemIndex = ItemID;
            if (SetItemIcon.IsAlive()) SetItemIcon!.itemindex_UI = ItemID;
        }
        if (SetItemIcon.IsAlive()) SetItemIcon!.UpdateIndex();
    }

    /// <summary>After every shot: the count, written "X2".</summary>
    public void UpdateItemQuantity()
    {
        if (m_ValueText_Pro.IsAlive()) m_ValueText_Pro!.text = "X" + Quantity().ToString(CultureInfo.InvariantCulture);
    }

    int Quantity()
    {
        var gm = qel_GameManager._instance;
        return gm.IsAlive() ? gm!.GetItemQuantity(ItemID) : 0;
    }

    /// <summary>Cyan and lifted while selected, white and resting otherwise.</summary>
    public void SetClickedColor(bool IsClicked)
    {
        ComputeLooks();
        var image = m_Button.IsAlive() ? m_Button!.targetImage ?? m_Button.GetComponent<UiImage>() : null;
        if (image != null) image.color = IsClicked ? new Color(0, 1, 1, 1) : new Color(1, 1, 1, 1);
        var scale = IsClicked ? m_ClickedScale : m_OriginalScale;
        var pivot = IsClicked ? m_ClickedPivot : m_OriginalPivot;
        var element = GetComponent<UiElement>();
        if (Object.ActiveInHierarchy) StartRoutine(Animate(scale, pivot, element));
        else
        {
            // A hidden cell cannot run a routine: it simply takes its look.
            Transform.LocalScale = scale;
            if (element != null) element.pivot = pivot;
        }
    }

    // Each frame covers the elapsed share of the remaining way; a newer animation runs beside this one.
    IEnumerator Animate(Vector3 scale, Vector2 pivot, UiElement? element)
    {
        float t = 0;
        while (t < ClickedDurationA)
        {
            t += Time.DeltaTime;
            float fraction = Math.Clamp(t / ClickedDurationA, 0f, 1f);
            var s = Transform.LocalScale;
            Transform.LocalScale = s + (scale - s) * fraction;
            if (element != null) element.pivot += (pivot - element.pivot) * fraction;
            yield return null;
        }
    }
}
