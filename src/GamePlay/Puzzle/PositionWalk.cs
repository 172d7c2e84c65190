namespace GamePlay.Puzzle;

/// <summary>
/// The breadth-first walk over canonical positions from a start that the solver and the distance table share: each
/// position is expanded once, and the positions in the order they were reached are the walk's queue. Whichever of a
/// position and its mirror image is stored stands for both. The visitor sees every move, as the indices of the
/// positions before and after it, and may end the walk.
/// </summary>
internal static class PositionWalk
{
    // Cancellation is looked at once per this many positions: often enough to stop within a fraction of a
    // millisecond, seldom enough to cost nothing.
    private const int CheckEvery = 1024;

    internal interface IVisitor
    {
        /// <summary>A move from position <paramref name="from"/> to <paramref name="to"/> (stored as <paramref name="key"/>), newly reached when <paramref name="added"/>; true ends the walk.</summary>
        bool Reached(int from, int to, bool added, ulong key);
    }

    /// <summary>
    /// Walks from the start into the empty set until every reachable position is expanded or the visitor ends it; false
    /// when <paramref name="cancelled"/>, asked now and then, answered true first.
    /// </summary>
    public static bool Run<TVisitor>(Board start, PositionSet positions, ref TVisitor visitor, Func<bool>? cancelled = null)
        where TVisitor : struct, IVisitor
    {
        positions.TryAdd(start.SymmetricKey, -1);
        Span<ulong> after = stackalloc ulong[Board.MaxMoves];
        for (var head = 0; head < positions.Count; head++)
        {
            if (head % CheckEvery == 0 && cancelled?.Invoke() == true) return false;
            var n = Board.FromKey(positions.KeyAt(head)).GetSuccessorKeys(after);
            // Most positions have a move straight back to the one they were first reached from, whose index is known:
            // that successor needs no lookup.
            var parent = positions.ParentAt(head);
            var parentKey = parent < 0 ? ulong.MaxValue : positions.KeyAt(parent);
            for (var i = 0; i < n; i++)
            {
                var (to, added) = (parent, false);
                if (after[i] != parentKey) to = positions.IndexOfOrAdd(after[i], head, out added);
                if (visitor.Reached(head, to, added, after[i])) return true;
            }
        }
        return true;
    }
}
