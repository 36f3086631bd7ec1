using Quillora.Engine;
using Quillora.Engine.Tweening;

namespace Quillora.UI;

/// <summary>One entry of the stack bar: the kind of a block and the view that shows it.</summary>
public sealed class StackBarBlockData
{
    public BlockType type;
    public Transform blockTransform = null!;

    /// <summary>The slot the entry's view stands in, or is moving or about to be shown in.</summary>
    internal int slot;

    /// <summary>The slot the entry's view stands in, or is moving or about to be shown in.</summary>
    public int Slot => slot;

    /// <summary>Set while the view waits for the slide that makes room for it; killing it cancels the show.</summary>
    internal Tween? pendingShow;
}

/// <summary>What <see cref="StackBarModel.Place"/> did.</summary>
/// <param name="Entry">The new entry; its view takes <c>Entry.slot</c>.</param>
/// <param name="ShiftedFrom">Index of the first entry that moved one slot to the right to make room, or −1 when none moved.</param>
/// <param name="FillsWithoutTriple">The placement fills the bar and leaves no triple: the loss is coming ("WillFinishGame").</param>
public readonly record struct StackBarPlacement(StackBarBlockData Entry, int ShiftedFrom, bool FillsWithoutTriple);

/// <summary>
/// The stack bar's rules without its views: the entries in list order with the slot of each, where an
/// arrival goes, when one is turned back, the first triple, the full test and the hammer's group.
///
/// The entries of one kind stand together and the runs stand in slot order. A new entry of a kind that
/// is in the bar is inserted just ahead of the kind's last entry while its slot is the one right after
/// the run, so inside a run the slots need not follow the list; every other entry's slot is its index.
/// Moves re-slot the entries they shift. A plain object of the game screen; everything runs on the main
/// loop, and the tests that waiting arrivals run every frame make no garbage.
/// </summary>
public sealed class StackBarModel
{
    private readonly List<StackBarBlockData> _entries = [];

    /// <summary>Number of usable slots (5; 6 once the extra slot is bought).</summary>
    public int MaxLength { get; set; } = 5;

    /// <summary>The countdown has reached zero: arrivals are turned back.</summary>
    public bool TimeOver { get; set; }

    public IReadOnlyList<StackBarBlockData> Entries => _entries;

    public int Count => _entries.Count;

    public bool IsFull => _entries.Count >= MaxLength;

    /// <summary>An arrival that comes now is turned back: the bar is full without a triple, or time is over.</summary>
    public bool TurnsBack => (IsFull && !IsMatchable()) || TimeOver;

    /// <summary>The bar is full with a triple that is about to clear: an arrival waits.</summary>
    public bool IsFullWithTriple => IsFull && IsMatchable();

    /// <summary>True when some kind has three or more entries.</summary>
    public bool IsMatchable()
    {
        Span<int> counts = stackalloc int[BlockPrefabs.KindCount];
        foreach (var entry in _entries)
        {
            var kind = (int)entry.type;
            if (kind >= 0 && kind < counts.Length && ++counts[kind] > 2)
            {
                return true;
            }
        }

        return false;
    }

    public int CountOf(BlockType kind)
    {
        var n = 0;
        foreach (var entry in _entries)
        {
            if (entry.type == kind)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Places an arrival of <paramref name="kind"/>: after the last entry of its kind (the later entries
    /// move one slot right) or, for a kind not in the bar, at the end. The caller gives the entry its view.
    /// </summary>
    public StackBarPlacement Place(BlockType kind)
    {
        var count = _entries.Count;
        var fills = count == MaxLength - 1 && CountOf(kind) <= 1 && !IsMatchable();
        var last = LastIndexOf(kind);
        var entry = new StackBarBlockData { type = kind };
        if (last == -1)
        {
            entry.slot = count;
            _entries.Add(entry);
            return new StackBarPlacement(entry, -1, fills);
        }

        entry.slot = last + 1;
        for (var i = last + 1; i < count; i++)
        {
            _entries[i].slot = i + 1;
        }

        _entries.Insert(last, entry);
        return new StackBarPlacement(entry, last == count - 1 ? -1 : last + 2, fills);
    }

    /// <summary>Index of the first entry of the first kind (in the bar's order) that has three or more entries; −1 when there is none.</summary>
    public int FirstTripleIndex()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (CountOf(_entries[i].type) > 2)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The hammer's group: the kind with the most entries, the first in the bar among equals. False on an empty bar.</summary>
    public bool TryGetHammerGroup(out BlockType kind, out int size)
    {
        kind = BlockType.Empty;
        size = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var k = _entries[i].type;
            if (IndexOf(k) == i && CountOf(k) is var n && n > size)
            {
                kind = k;
                size = n;
            }
        }

        return size > 0;
    }

    /// <summary>
    /// The entries a removal of <paramref name="count"/> entries of a kind takes: from the kind's first
    /// entry on, as far as the run goes. False when the kind has no entry.
    /// </summary>
    public bool TryFindRun(BlockType kind, int count, out int index, out int length)
    {
        index = IndexOf(kind);
        length = 0;
        if (index < 0)
        {
            return false;
        }

        while (length < count && index + length < _entries.Count && _entries[index + length].type == kind)
        {
            length++;
        }

        return true;
    }

    /// <summary>Takes <paramref name="length"/> entries out from <paramref name="index"/>; each later entry moves to the slot of its new index.</summary>
    public void RemoveRange(int index, int length)
    {
        _entries.RemoveRange(index, length);
        for (var i = index; i < _entries.Count; i++)
        {
            _entries[i].slot = i;
        }
    }

    public int IndexOf(BlockType kind)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].type == kind)
            {
                return i;
            }
        }

        return -1;
    }

    private int LastIndexOf(BlockType kind)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].type == kind)
            {
                return i;
            }
        }

        return -1;
    }
}
