/*
 * Checks the graph search behind the puzzle's distances on a five-node graph small enough to
 * verify by hand. DistanceSearch.Reverse turns an edge list into predecessor lists, and
 * DistanceSearch.Run spreads from the sources through those lists, filling one distance per node.
 * The helpers must be used in that order, because Run reads the begin and edges arrays that
 * Reverse fills.
 */
using GamePlay.Puzzle;

namespace GamePlay.Tests.Puzzle;

public class DistanceSearchTests
{
    // 0 → 1 → 3 → 2 → 0, and 4 alone: the edge 3 → 2 leads away from the goal 3, so 2 is three moves from it, not one.
    private static readonly int[] From = [0, 1, 3, 2];
    private static readonly int[] To = [1, 3, 2, 0];
    private const int Nodes = 5;

    /// <summary>
    /// The predecessors of node n are edges[begin[n]] up to, but not including, edges[begin[n +
    /// 1]], hence one more start than there are nodes.
    /// </summary>
    private static (int[] Begin, int[] Edges) Incoming()
    {
        var begin = new int[Nodes + 1];
        var edges = new int[From.Length];
        DistanceSearch.Reverse(From, To, begin, edges);
        return (begin, edges);
    }

    private static int[] Run(int[] begin, int[] edges, params int[] sources)
    {
        var distances = new int[Nodes];
        Assert.True(DistanceSearch.Run(begin, edges, sources, distances, new int[Nodes]));
        return distances;
    }

    [Fact]
    public void Reversed_edges_list_each_nodes_predecessors_in_edge_order()
    {
        // Three nodes: node 0 is entered from 2 and 1, node 1 from nowhere, so its start equals
        // the next one (2, 2), and node 2 from 0 and 1.
        var begin = new int[4];
        var edges = new int[4];
        DistanceSearch.Reverse([0, 1, 2, 1], [2, 2, 0, 0], begin, edges);

        Assert.Equal([0, 2, 2, 4], begin);
        Assert.Equal([2, 1, 0, 1], edges);
    }

    [Fact]
    public void Backwards_from_the_goal_each_node_gets_its_fewest_moves_along_the_edges_direction()
    {
        var (begin, edges) = Incoming();

        Assert.Equal([2, 1, 3, 0, DistanceSearch.Unreached], Run(begin, edges, 3));
    }

    [Fact]
    public void Two_byte_distances_are_the_same_with_all_bits_set_where_no_source_reaches()
    {
        var (begin, edges) = Incoming();
        var distances = new ushort[Nodes];

        Assert.True(DistanceSearch.Run<ushort>(begin, edges, [3], distances, new int[Nodes]));
        Assert.Equal([2, 1, 3, 0, ushort.MaxValue], distances);
    }

    [Fact]
    public void Forwards_from_a_start_and_from_several_sources_the_nearest_one_counts()
    {
        var begin = new int[Nodes + 1];
        var edges = new int[From.Length];
        // The edges in source order are the forward adjacency lists: reversing the reversed list gives them back.
        DistanceSearch.Reverse(To, From, begin, edges);

        Assert.Equal([0, 1, 3, 2, DistanceSearch.Unreached], Run(begin, edges, 0));
        // Node 2 is now a source itself, so its distance drops from 3 to 0; naming source 0 twice
        // changes nothing.
        Assert.Equal([0, 1, 0, 2, DistanceSearch.Unreached], Run(begin, edges, 0, 2, 0));
    }

    [Fact]
    public void A_cancelled_search_stops_and_says_so()
    {
        var (begin, edges) = Incoming();
        var asked = 0;

        // The callback already answers true the first time, so a count of 1 shows that the search
        // does not ask again after being told to stop.
        Assert.False(DistanceSearch.Run(begin, edges, [3], new int[Nodes], new int[Nodes], () => ++asked > 0));
        Assert.Equal(1, asked);
    }
}
