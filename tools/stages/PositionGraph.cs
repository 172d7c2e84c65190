using GamePlay.Puzzle;

namespace StageTool;

/// <summary>
/// Every position reachable from a start, with the fewest moves from each of them to the goal. Moves slide blocks as
/// far as they go, so a move cannot always be undone by the opposite one; the distances therefore come from a
/// backward search over the recorded moves, starting at the solved positions.
/// </summary>
internal sealed class PositionGraph
{
    private readonly int[] _outBegin;
    private readonly int[] _outgoing;

    private PositionGraph(List<Board> nodes, int[] outBegin, int[] outgoing, int[] distance)
    {
        Nodes = nodes;
        _outBegin = outBegin;
        _outgoing = outgoing;
        DistanceToGoal = distance;
    }

    public List<Board> Nodes { get; }

    /// <summary>Per node, the fewest moves to the goal, or -1 when the goal cannot be reached from it.</summary>
    public int[] DistanceToGoal { get; }

    public int MaxDistance => DistanceToGoal.Max();

    /// <summary>Explores from the start; null when more than <paramref name="limit"/> positions are reachable.</summary>
    public static PositionGraph? Explore(Board start, int limit)
    {
        var index = new Dictionary<ulong, int> { [start.Key] = 0 };
        var nodes = new List<Board> { start };
        var outBegin = new List<int> { 0 };
        var outgoing = new List<int>();
        Span<BoardMove> moves = stackalloc BoardMove[Board.MaxMoves];
        Span<Board> after = stackalloc Board[Board.MaxMoves];
        for (var current = 0; current < nodes.Count; current++)
        {
            var n = nodes[current].GetMoves(moves, after);
            for (var i = 0; i < n; i++)
            {
                if (!index.TryGetValue(after[i].Key, out var to))
                {
                    if (nodes.Count == limit) return null;
                    to = nodes.Count;
                    index[after[i].Key] = to;
                    nodes.Add(after[i]);
                }
                outgoing.Add(to);
            }
            outBegin.Add(outgoing.Count);
        }

        // The moves into node v are incoming[inBegin[v] .. inBegin[v + 1]).
        var inBegin = new int[nodes.Count + 1];
        foreach (var to in outgoing) inBegin[to + 1]++;
        for (var v = 0; v < nodes.Count; v++) inBegin[v + 1] += inBegin[v];
        var fill = (int[])inBegin.Clone();
        var incoming = new int[outgoing.Count];
        for (var u = 0; u < nodes.Count; u++)
            for (var e = outBegin[u]; e < outBegin[u + 1]; e++)
                incoming[fill[outgoing[e]]++] = u;

        var solved = Enumerable.Range(0, nodes.Count).Where(v => nodes[v].IsSolved);
        var distance = Distances(nodes.Count, inBegin, incoming, solved);
        return new PositionGraph(nodes, [.. outBegin], [.. outgoing], distance);
    }

    /// <summary>The fewest moves from one node to every other, -1 where it cannot go.</summary>
    public int[] DistancesFrom(int from) => Distances(Nodes.Count, _outBegin, _outgoing, [from]);

    /// <summary>
    /// Breadth-first distances from the sources along edges, where the edges from node u are
    /// edges[begin[u] .. begin[u + 1]); -1 for a node no source reaches.
    /// </summary>
    private static int[] Distances(int count, int[] begin, int[] edges, IEnumerable<int> sources)
    {
        var distance = new int[count];
        Array.Fill(distance, -1);
        var queue = new Queue<int>();
        foreach (var source in sources)
        {
            distance[source] = 0;
            queue.Enqueue(source);
        }
        while (queue.TryDequeue(out var u))
        {
            for (var e = begin[u]; e < begin[u + 1]; e++)
            {
                var v = edges[e];
                if (distance[v] >= 0) continue;
                distance[v] = distance[u] + 1;
                queue.Enqueue(v);
            }
        }
        return distance;
    }
}
