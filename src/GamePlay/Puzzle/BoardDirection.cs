namespace GamePlay.Puzzle;

/// <summary>The direction of a slide, numbered like the block's own drag directions so that the two convert by cast.</summary>
public enum BoardDirection
{
    /// <summary>Towards higher rows (+y).</summary>
    Up = 0,

    /// <summary>Towards row 0, the exit row (−y).</summary>
    Down = 1,

    /// <summary>Towards column 0 (−x).</summary>
    Left = 2,

    /// <summary>Towards column 3 (+x).</summary>
    Right = 3,
}
