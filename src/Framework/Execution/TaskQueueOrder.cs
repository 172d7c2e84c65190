namespace Framework.Execution;

/// <summary>Keeps a timer executor's queue ordered as a full sort would, at the cost of one binary search per insertion.</summary>
internal static class TaskQueueOrder
{
    /// <summary>
    /// Inserts <paramref name="item"/> after every entry that does not sort after it, so tasks due at the same time
    /// run in the order they were queued. The rest of the list must already be in order: a queued task's due time
    /// never changes while it is queued, only between its runs.
    /// </summary>
    public static void Insert<T>(List<T> list, T item, IComparer<T> comparer)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (comparer.Compare(list[mid], item) <= 0) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, item);
    }
}
