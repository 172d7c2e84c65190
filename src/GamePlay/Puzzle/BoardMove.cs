namespace GamePlay.Puzzle;

/// <summary>
/// One move: the block anchored at (<see cref="X"/>, <see cref="Y"/>) slides in <see cref="Direction"/> as far as it
/// goes and ends anchored at (<see cref="ToX"/>, <see cref="ToY"/>). Replaying it through a drag of that block in that
/// direction gives the same result.
/// </summary>
public readonly record struct BoardMove(int X, int Y, BoardDirection Direction, int ToX, int ToY)
{
    public override string ToString() => $"({X}, {Y}) {Direction} -> ({ToX}, {ToY})";
}
