using System.Runtime.InteropServices;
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
        var tails = new List<int>();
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
                tails.Add(current);
                outgoing.Add(to);
            }
            outBegin.Add(outgoing.Count);
        }

        var inBegin = new int[nodes.Count + 1];
        var incoming = new int[outgoing.Count];
        DistanceSearch.Reverse(CollectionsMarshal.AsSpan(tails), CollectionsMarshal.AsSpan(outgoing), inBegin, incoming);
        var solved = Enumerable.Range(0, nodes.Count).Where(v => nodes[v].IsSolved).ToArray();
        var distance = Distances(inBegin, incoming, solved);
        return new PositionGraph(nodes, [.. outBegin], [.. outgoing], distance);
    }

    /// <summary>The fewest moves from one node to every other, -1 where it cannot go.</summary>
    public int[] DistancesFrom(int from) => Distances(_outBegin, _outgoing, [from]);

    private static int[] Distances(int[] begin, int[] edges, ReadOnlySpan<int> sources)
    {
        var distance = new int[begin.Length - 1];
        DistanceSearch.Run(begin, edges, sources, distance, new int[distance.Length]);
        return distance;
    }
}
