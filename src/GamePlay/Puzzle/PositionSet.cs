using System.Numerics;

namespace GamePlay.Puzzle;

/// <summary>
/// The positions a search has reached, in the order it reached them, each with the index of the one it was first
/// reached from, and an open-addressing index over them whose slots hold a position's index plus one (0 is a free
/// slot): four bytes a slot keep the index small enough to stay in the processor's caches on the largest stages.
/// <see cref="Clear"/> keeps the arrays, so one set serves search after search without allocating once it has grown
/// to the largest of them.
/// </summary>
internal sealed class PositionSet
{
    private const int InitialSlots = 1 << 15;

    private int[] _slots;
    private ulong[] _keys;
    private int[] _parents;

    public PositionSet()
        : this(InitialSlots / 4)
    {
    }

    /// <summary>A set with room for <paramref name="capacity"/> positions before it grows.</summary>
    public PositionSet(int capacity)
    {
        _slots = new int[Math.Max(InitialSlots, RoundUpSlots(capacity))];
        _keys = new ulong[Math.Max(1, capacity)];
        _parents = new int[Math.Max(1, capacity)];
    }

    private PositionSet(ulong[] keys, int slots)
    {
        _slots = new int[slots];
        _keys = keys;
        _parents = [];
    }

    public int Count { get; private set; }

    public ulong KeyAt(int index) => _keys[index];

    public int ParentAt(int index) => _parents[index];

    /// <summary>
    /// A copy of the positions, without their parents, in arrays just large enough to hold them. When this set's
    /// slots are as many as the copy needs (the search that grew it to its size), they are copied as they are.
    /// </summary>
    public PositionSet Compacted()
    {
        var copy = new PositionSet(_keys[..Count], RoundUpSlots(Count));
        if (copy._slots.Length == _slots.Length)
        {
            Array.Copy(_slots, copy._slots, _slots.Length);
            copy.Count = Count;
            return copy;
        }
        var mask = copy._slots.Length - 1;
        for (var i = 0; i < Count; i++)
        {
            var slot = Hash(_keys[i]) & mask;
            while (copy._slots[slot] != 0) slot = (slot + 1) & mask;
            copy._slots[slot] = i + 1;
        }
        copy.Count = Count;
        return copy;
    }

    /// <summary>Forgets every position; the arrays stay for the next search.</summary>
    public void Clear()
    {
        Array.Clear(_slots);
        Count = 0;
    }

    /// <summary>Adds the key as the next position; false, with nothing changed, when it is there already.</summary>
    public bool TryAdd(ulong key, int parent)
    {
        IndexOfOrAdd(key, parent, out var added);
        return added;
    }

    /// <summary>The index of the key's position, adding it as the next position (with the parent) when it is new.</summary>
    public int IndexOfOrAdd(ulong key, int parent, out bool added)
    {
        var mask = _slots.Length - 1;
        var slot = Hash(key) & mask;
        while (_slots[slot] != 0)
        {
            var found = _slots[slot] - 1;
            if (_keys[found] == key)
            {
                added = false;
                return found;
            }
            slot = (slot + 1) & mask;
        }
        var index = Count;
        _slots[slot] = index + 1;
        if (index == _keys.Length)
        {
            Array.Resize(ref _keys, index * 2);
            Array.Resize(ref _parents, index * 2);
        }
        _keys[index] = key;
        _parents[index] = parent;
        Count++;
        if (Count * 2 > _slots.Length) Grow();
        added = true;
        return index;
    }

    /// <summary>The index of the key's position, or -1 when the set does not hold it.</summary>
    public int IndexOf(ulong key)
    {
        var mask = _slots.Length - 1;
        var slot = Hash(key) & mask;
        while (_slots[slot] != 0)
        {
            var found = _slots[slot] - 1;
            if (_keys[found] == key) return found;
            slot = (slot + 1) & mask;
        }
        return -1;
    }

    // The fewest slots, a power of two, that keep the index at most half full with the positions in it.
    private static int RoundUpSlots(int positions) => (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(2, positions * 2 + 1));

    private static int Hash(ulong key) => (int)((key * 0x9E37_79B9_7F4A_7C15UL) >> 33);

    private void Grow()
    {
        _slots = new int[_slots.Length * 2];
        var mask = _slots.Length - 1;
        for (var i = 0; i < Count; i++)
        {
            var slot = Hash(_keys[i]) & mask;
            while (_slots[slot] != 0) slot = (slot + 1) & mask;
            _slots[slot] = i + 1;
        }
    }
}
