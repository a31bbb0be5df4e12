using System.Globalization;

namespace Demo;

/// <summary>One entry of a scrolling list: what it shows and an identifier no other entry of the list has.</summary>
public sealed class LoopListEntry
{
    public object? Content { get; }
    public string UniqueID { get; }
    public LoopListEntry(object? content, string uniqueID) { Content = content; UniqueID = uniqueID; }
}

/// <summary>
/// The data behind the item list: an ordered list of entries, made from a list of contents (one entry per
/// content, in order), and the choice of cell template for each entry.
/// </summary>
public sealed class LoopListBank
{
    readonly List<object?> _contents = new();
    readonly List<LoopListEntry> _entries = new();
    long _nextId;

    public int Count => _entries.Count;
    public LoopListEntry this[int index] => _entries[index];

    public void SetContents<T>(IEnumerable<T> contents)
    {
        _contents.Clear();
        foreach (var c in contents) _contents.Add(c);
    }

    /// <summary>Makes a fresh entry for every content; identifiers are never reused within a run.</summary>
    public void RebuildEntries()
    {
        _entries.Clear();
        foreach (var c in _contents)
            _entries.Add(new LoopListEntry(c, "entry-" + (_nextId++).ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Item IDs pick their template in turn: |ID| mod 3.</summary>
    public int TemplateIndex(int index) =>
        index >= 0 && index < _entries.Count && _entries[index].Content is int id ? Math.Abs(id % 3) : 0;
}
