namespace GamePlay.Puzzle;

/// <summary>What the distance table answers for a position.</summary>
public enum HintOutcome
{
    /// <summary>A move one step closer to the goal was found.</summary>
    Move,

    /// <summary>The main block already stands on the exit cell.</summary>
    Solved,

    /// <summary>No sequence of moves reaches the goal from the position, or the table does not hold it.</summary>
    NoSolution,
}
