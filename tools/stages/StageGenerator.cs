using GamePlay.Puzzle;

namespace StageTool;

/// <summary>
/// Picks the 54 start positions. Random positions of classic-looking block sets are explored completely; every
/// position found gets its true minimum, and each stage takes a position whose minimum is the planned one. The
/// hardest stages draw on the few components that reach far, so a component may serve more than one stage, but no
/// stage lies on a shortest solution of another.
/// </summary>
internal sealed class StageGenerator(int seed, int runs, TextWriter log)
{
    private const int GraphLimit = 500_000;
    private const int UsesPerComponent = 3;

    private readonly Random _rng = new(seed);
    private readonly List<Component> _components = [];
    private readonly Dictionary<int, Board> _chosen = [];
    private readonly HashSet<ulong> _taken = [];

    public IReadOnlyDictionary<int, Board> Generate()
    {
        Discover();
        ChooseTutorialStage();
        var byReach = _components.OrderByDescending(c => c.MaxDistance).ToList();
        if (byReach.Count < 2 || byReach[1].MaxDistance <= StagePlan.TargetMinimum(52))
            throw new InvalidOperationException("Fewer than two components reach beyond stage 52; run more explorations.");
        Take(54, byReach[0], byReach[0].MaxDistance);
        Take(53, byReach[1], byReach[1].MaxDistance);
        for (var id = 52; id >= 2; id--)
        {
            var target = StagePlan.TargetMinimum(id);
            var fits = _components.Where(c => c.MaxDistance >= target && c.Uses < UsesPerComponent)
                .OrderBy(c => c.Uses).ThenBy(c => c.MaxDistance).ToList();
            if (!fits.Any(c => TryTake(id, c, target)))
                throw new InvalidOperationException($"No component offers stage {id} a fresh position with minimum {target}; run more explorations.");
        }
        return _chosen;
    }

    private void Discover()
    {
        var seen = new HashSet<ulong>();
        for (var run = 0; run < runs; run++)
        {
            // Mostly the classic make-up, four 1 × 1 blocks and two empty cells around five dominoes; some lighter sets.
            var dominoes = _rng.Next(3, 7);
            var verticals = _rng.Next(0, dominoes + 1);
            var empties = _rng.Next(3) == 0 ? 3 : 2;
            var singles = Board.Columns * Board.Rows - empties - 4 - 2 * dominoes;
            if (singles < 0) continue;
            var start = Layout.Random(_rng, verticals, dominoes - verticals, singles);
            if (start == null) continue;
            var graph = PositionGraph.Explore(start.Value, GraphLimit);
            if (graph == null) continue;
            var signature = graph.Nodes.Min(n => n.Key);
            var reach = graph.MaxDistance;
            if (reach < 1 || !seen.Add(signature)) continue;
            _components.Add(new Component(start.Value, reach));
        }
        log.WriteLine($"{_components.Count} distinct components from {runs} explorations; the farthest reach {string.Join(", ", _components.Select(c => c.MaxDistance).OrderDescending().Take(8))} moves.");
    }

    // Stage 1 walks the player through two moves: the 1 × 1 block at (2, 1) steps right, and the 1 × 1 block at (1, 2),
    // right below the main block, drops down. Both moves lie on a shortest solution, so following the tutorial never
    // costs the player the stated minimum, and the player finishes the stage with moves of their own.
    private void ChooseTutorialStage()
    {
        StageConfig.BlockConfig[] guided = [new(Board.MainType, 1, 3), new(0, 2, 1), new(0, 1, 2)];
        for (var attempt = 0; attempt < 20_000; attempt++)
        {
            if (Layout.Random(_rng, _rng.Next(0, 3), _rng.Next(0, 3), _rng.Next(0, 5), guided) is not { } start) continue;
            if (!start.TrySlide(2, 1, BoardDirection.Right, out var first) || !first.TrySlide(1, 2, BoardDirection.Down, out var second)) continue;
            if (Solver.Solve(start)?.MinMoves != StagePlan.TutorialMinimum || Solver.Solve(second)?.MinMoves != StagePlan.TutorialMinimum - 2) continue;
            _chosen[1] = start;
            _taken.Add(start.Key);
            _taken.Add(Layout.Mirror(start).Key);
            log.WriteLine($"stage  1: {StagePlan.TutorialMinimum,3} moves  {Layout.Describe(start)}  {start}");
            return;
        }
        throw new InvalidOperationException($"No tutorial layout with minimum {StagePlan.TutorialMinimum} found.");
    }

    private void Take(int id, Component component, int target)
    {
        if (!TryTake(id, component, target)) throw new InvalidOperationException($"Stage {id} could not take a position {target} moves from the goal.");
    }

    private bool TryTake(int id, Component component, int target)
    {
        var graph = PositionGraph.Explore(component.Start, GraphLimit)!;
        var candidates = Enumerable.Range(0, graph.Nodes.Count).Where(i => graph.DistanceToGoal[i] == target).ToList();
        // Start positions read best with the main block far from the exit: the top rows first, then any.
        var ordered = candidates.OrderByDescending(i => MainRow(graph.Nodes[i]) >= 2 ? MainRow(graph.Nodes[i]) : 0).ThenBy(_ => _rng.Next());
        foreach (var i in ordered)
        {
            var board = graph.Nodes[i];
            if (_taken.Contains(board.Key) || !ApartFromOthers(graph, i, component)) continue;
            _chosen[id] = board;
            _taken.Add(board.Key);
            _taken.Add(Layout.Mirror(board).Key);
            component.Members.Add(i);
            log.WriteLine($"stage {id,2}: {target,3} moves  {Layout.Describe(board)}  {board}");
            return true;
        }
        return false;
    }

    // A stage on a shortest solution of another one would replay part of it; distances inside the component tell.
    private static bool ApartFromOthers(PositionGraph graph, int candidate, Component component)
    {
        if (component.Members.Count == 0) return true;
        var d = graph.DistanceToGoal;
        var fromCandidate = graph.DistancesFrom(candidate);
        foreach (var other in component.Members)
        {
            if (fromCandidate[other] >= 0 && fromCandidate[other] + d[other] == d[candidate]) return false;
            var fromOther = graph.DistancesFrom(other);
            if (fromOther[candidate] >= 0 && fromOther[candidate] + d[candidate] == d[other]) return false;
        }
        return true;
    }

    private static int MainRow(Board board)
    {
        foreach (var b in board.ToBlocks())
            if (b.type == Board.MainType) return b.y;
        return -1;
    }

    private sealed class Component(Board start, int maxDistance)
    {
        public Board Start { get; } = start;
        public int MaxDistance { get; } = maxDistance;
        public List<int> Members { get; } = [];
        public int Uses => Members.Count;
    }
}
