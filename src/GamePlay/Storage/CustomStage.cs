namespace GamePlay.Storage;

/// <summary>
/// A layout the player saved: its row id, layout code, name, fewest moves, when it was saved and the player's best
/// steps and time (0 while it was never finished). <see cref="Damage"/> says why a row that could not be read is
/// listed as damaged; such a row can only be deleted.
/// </summary>
public sealed record CustomStage(long Id, string Code, string Name, int Minimum, DateTimeOffset Created, int BestSteps, int BestTime, string? Damage = null)
{
    public bool Finished => BestSteps > 0;

    public bool Damaged => Damage != null;
}
