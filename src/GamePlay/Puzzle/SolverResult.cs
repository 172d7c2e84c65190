namespace GamePlay.Puzzle;

/// <summary>A shortest solution: <see cref="MinMoves"/> moves, each replayable as one drag from the position the previous one left.</summary>
public sealed record SolverResult(int MinMoves, IReadOnlyList<BoardMove> Moves);
