using System.Numerics;

namespace FruitVolley.Engine;

/// <summary>Tells a <see cref="ScrollList"/> how many cells there are and what each shows.</summary>
public interface IScrollListSource
{
    int CellCount { get; }
    /// <summary>Called whenever a cell object is given an index (new, or reused after scrolling out).</summary>
    void FillCell(SceneObject cell, int index);
    /// <summary>Which of the list's templates makes the cell for an index (0 is <see cref="ScrollList.cellTemplate"/>).</summary>
    int TemplateIndex(int index) => 0;
}

/// <summary>
/// A horizontal list that makes only the cells in view, from templates, and reuses cells that scroll out.
/// Cells are children of the list's object, clipped to its rectangle; each cell's pivot sits at the centre of its
/// slot (so changing a cell's pivot moves its picture off the slot). Drag to scroll; <see cref="ScrollTo"/> by code.
/// </summary>
public sealed class ScrollList : Component, IUiLayoutDriver, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The template of cells (template index 0).</summary>
    public SceneObject? cellTemplate;
    /// <summary>More templates, for template indices 1 and up.</summary>
    public SceneObject[] extraTemplates = Array.Empty<SceneObject>();
    public Vector2 cellSize = new(100, 100);
    public float spacing = 10f;
    /// <summary>Space before the first and after the last cell.</summary>
    public float padding = 10f;
    /// <summary>Keep gliding after a drag, slowing down.</summary>
    public bool inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    [Between(0, 1)] public float decelerationRate = 0.135f;

    /// <summary>The data; set by code, then <see cref="Reload"/>.</summary>
    [RuntimeOnly] public IScrollListSource? source;

    float _offset;
    float _velocity;
    bool _dragging;
    bool _reloadPending = true;
    readonly List<Cell> _cells = new();
    readonly List<List<SceneObject>> _pools = new();

    struct Cell
    {
        public int Index;
        public int Template;
        public SceneObject Object;
    }

    /// <summary>How far the list is scrolled, in reference pixels from the start.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set { _offset = Math.Clamp(value, 0f, MaxOffset); _velocity = 0; }
    }

    public int CellCount => source?.CellCount ?? 0;

    /// <summary>Length of all cells with spacing and padding, in reference pixels.</summary>
    public float ContentWidth
    {
        get
        {
            int n = CellCount;
            return n == 0 ? 0 : padding * 2 + n * cellSize.X + (n - 1) * spacing;
        }
    }

    float ViewWidth => GetComponent<UiElement>()?.Size.X ?? 0;
    public float MaxOffset => MathF.Max(0, ContentWidth - ViewWidth);

    /// <summary>Cell objects in view with their index, in index order.</summary>
    public int VisibleCellCount => _cells.Count;
    public SceneObject VisibleCell(int i) => _cells[i].Object;
    public int VisibleCellIndex(int i) => _cells[i].Index;

    /// <summary>The cell object showing that index, if it is in view.</summary>
    public SceneObject? CellAt(int index)
    {
        foreach (var c in _cells) if (c.Index == index) return c.Object;
        return null;
    }

    /// <summary>Asks the source again for every cell: count and contents. Cells in view are refilled now.</summary>
    public void Reload()
    {
        for (int i = _cells.Count - 1; i >= 0; i--) Recycle(i);
        _offset = Math.Clamp(_offset, 0f, MaxOffset);
        _reloadPending = false;
        UpdateCells();
    }

    /// <summary>Scrolls so the cell with that index starts at the left edge (as far as the list allows).</summary>
    public void ScrollTo(int index)
    {
        ScrollOffset = index <= 0 ? 0 : padding + index * (cellSize.X + spacing) - spacing * 0.5f;
        UpdateCells();
    }

    protected internal override void OnFrame()
    {
        if (_dragging || !inertia || _velocity == 0) return;
        float dt = Time.DeltaTime;
        _offset += _velocity * dt;
        _velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        if (MathF.Abs(_velocity) < 1f) _velocity = 0;
        if (_offset < 0 || _offset > MaxOffset) { _offset = Math.Clamp(_offset, 0f, MaxOffset); _velocity = 0; }
    }

    public void DriveLayout()
    {
        if (_reloadPending) { Reload(); return; }
        UpdateCells();
    }

    public void OnBeginDrag(PointerEvent e) { _dragging = true; _velocity = 0; }

    public void OnDrag(PointerEvent e)
    {
        float scale = ReferenceScale();
        float d = -e.Delta.X / scale;
        _offset = Math.Clamp(_offset + d, 0f, MaxOffset);
        float dt = Time.DeltaTime;
        if (dt > 0) _velocity = Lerp(_velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Screen pixels per reference pixel along the list.</summary>
    float ReferenceScale()
    {
        var element = GetComponent<UiElement>();
        if (element == null) return 1f;
        element.GetScreenAxes(out _, out var ax, out _);
        float s = ax.Length();
        return s > 1e-6f ? s : 1f;
    }

    void UpdateCells()
    {
        var element = GetComponent<UiElement>();
        if (element == null) return;
        int count = CellCount;
        var size = element.Size;
        float stride = cellSize.X + spacing;
        int first = 0, last = -1;
        if (count > 0 && stride > 0)
        {
            first = Math.Max(0, (int)MathF.Floor((_offset - padding - cellSize.X) / stride) + 1);
            last = Math.Min(count - 1, (int)MathF.Floor((_offset + size.X - padding) / stride));
        }

        // Cells that left the view go back to their pool.
        for (int i = _cells.Count - 1; i >= 0; i--)
        {
            var c = _cells[i];
            if (!c.Object.IsAlive()) { _cells.RemoveAt(i); continue; }
            if (c.Index < first || c.Index > last || c.Index >= count) Recycle(i);
        }

        // Cells that came into view: from the pool, or a new clone.
        for (int index = first; index <= last; index++)
        {
            if (HasCell(index)) continue;
            int template = TemplateFor(index);
            var obj = Take(template);
            if (obj == null) continue;
            int at = 0;
            while (at < _cells.Count && _cells[at].Index < index) at++;
            _cells.Insert(at, new Cell { Index = index, Template = template, Object = obj });
            try { source!.FillCell(obj, index); }
            catch (Exception e) { Log.Error($"{this}: filling cell {index} failed: {e}"); }
        }

        // Place every cell in view: pivot at the slot's centre, the list's left edge at offset 0.
        for (int i = 0; i < _cells.Count; i++)
        {
            var c = _cells[i];
            var ce = c.Object.GetComponent<UiElement>();
            if (ce == null) continue;
            float centreX = padding + c.Index * stride + cellSize.X * 0.5f - _offset;
            ce.Drive(new Vector2(0, 0.5f), cellSize, new Vector2(centreX, 0));
        }
    }

    bool HasCell(int index)
    {
        foreach (var c in _cells) if (c.Index == index) return true;
        return false;
    }

    int TemplateFor(int index)
    {
        int t;
        try { t = source!.TemplateIndex(index); }
        catch (Exception e) { Log.Error($"{this}: template choice for {index} failed: {e}"); t = 0; }
        return t < 0 || t > extraTemplates.Length ? 0 : t;
    }

    SceneObject? Take(int template)
    {
        while (_pools.Count <= template) _pools.Add(new List<SceneObject>());
        var pool = _pools[template];
        while (pool.Count > 0)
        {
            var reused = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (!reused.IsAlive()) continue;
            reused.SetActive(true);
            return reused;
        }
        var source = template == 0 ? cellTemplate : extraTemplates[template - 1];
        if (!source.IsAlive()) { Log.Error($"{this}: no cell template {template}"); return null; }
        var made = World.Clone(source, Transform);
        made.SetActive(true);
        return made;
    }

    void Recycle(int i)
    {
        var c = _cells[i];
        _cells.RemoveAt(i);
        if (!c.Object.IsAlive()) return;
        c.Object.SetActive(false);
        while (_pools.Count <= c.Template) _pools.Add(new List<SceneObject>());
        _pools[c.Template].Add(c.Object);
    }
}
