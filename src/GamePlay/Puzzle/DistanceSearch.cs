using System.Numerics;

namespace GamePlay.Puzzle;

/// <summary>
/// Breadth-first distances over a graph of positions numbered 0 to n - 1, whose edges are kept as one array of
/// adjacency lists: the edges leaving node u are <c>edges[begin[u] .. begin[u + 1])</c>. A slide is not always undone
/// by the opposite slide (the block may go further back than it came from), so the fewest moves to the goal are found
/// backwards: over the moves turned round by <see cref="Reverse"/>, starting from every solved position. Over the
/// moves as they are, the same search gives the distances from a start. Allocates nothing; the caller owns every buffer.
/// </summary>
public static class DistanceSearch
{
    /// <summary>The distance of a node that no source reaches.</summary>
    public const int Unreached = -1;

    // Cancellation is looked at once per this many nodes: often enough to stop within a fraction of a millisecond,
    // seldom enough to cost nothing.
    private const int CheckEvery = 1024;

    /// <summary>
    /// Turns the edges <c>from[i] → to[i]</c> round into adjacency lists: afterwards the nodes with an edge into node v
    /// are <c>edges[begin[v] .. begin[v + 1])</c>, in the order of the edge list. <paramref name="begin"/> needs room for
    /// n + 1 entries and <paramref name="edges"/> for one entry per edge.
    /// </summary>
    public static void Reverse(ReadOnlySpan<int> from, ReadOnlySpan<int> to, Span<int> begin, Span<int> edges)
    {
        if (from.Length != to.Length)
            throw new ArgumentException($"The edge list has {from.Length} tails but {to.Length} heads.", nameof(to));
        if (edges.Length < from.Length)
            throw new ArgumentException($"{edges.Length} entries cannot hold {from.Length} edges.", nameof(edges));
        var count = begin.Length - 1;
        begin.Clear();
        foreach (var v in to) begin[v + 1]++;
        for (var v = 0; v < count; v++) begin[v + 1] += begin[v];
        // Each edge goes to the next free entry of its node's list, which moves begin[v] on to where the list of
        // node v + 1 starts; moving every entry one place back afterwards gives each list its start again.
        for (var e = 0; e < from.Length; e++) edges[begin[to[e]]++] = from[e];
        for (var v = count; v > 0; v--) begin[v] = begin[v - 1];
        begin[0] = 0;
    }

    /// <summary>
    /// Writes the fewest edges from any of the sources to each node into <paramref name="distances"/> (n entries), or
    /// <see cref="Unreached"/>; <paramref name="queue"/> needs room for n entries. <paramref name="cancelled"/> is asked
    /// now and then; once it answers true the search stops, returning false with the distances unfinished.
    /// </summary>
    public static bool Run(ReadOnlySpan<int> begin, ReadOnlySpan<int> edges, ReadOnlySpan<int> sources, Span<int> distances, Span<int> queue, Func<bool>? cancelled = null)
        => Run<int>(begin, edges, sources, distances, queue, cancelled);

    /// <summary>
    /// The same search into distances of any integer type, with all bits set for a node that no source reaches
    /// (<see cref="Unreached"/> for <see cref="int"/>): two bytes a node keep a large graph's distances, read at random
    /// once per edge, in the processor's caches. The caller makes sure no distance reaches the all-bits value.
    /// </summary>
    public static bool Run<T>(ReadOnlySpan<int> begin, ReadOnlySpan<int> edges, ReadOnlySpan<int> sources, Span<T> distances, Span<int> queue, Func<bool>? cancelled = null)
        where T : struct, IBinaryInteger<T>
    {
        var count = begin.Length - 1;
        if (distances.Length < count || queue.Length < count)
            throw new ArgumentException($"The distances and the queue need room for the {count} nodes.");
        var unreached = T.AllBitsSet;
        distances[..count].Fill(unreached);
        var tail = 0;
        foreach (var source in sources)
        {
            if (distances[source] != unreached) continue;
            distances[source] = T.Zero;
            queue[tail++] = source;
        }
        for (var head = 0; head < tail; head++)
        {
            if (head % CheckEvery == 0 && cancelled?.Invoke() == true) return false;
            var node = queue[head];
            var next = distances[node] + T.One;
            for (int e = begin[node], end = begin[node + 1]; e < end; e++)
            {
                var neighbour = edges[e];
                if (distances[neighbour] != unreached) continue;
                distances[neighbour] = next;
                queue[tail++] = neighbour;
            }
        }
        return true;
    }
}
