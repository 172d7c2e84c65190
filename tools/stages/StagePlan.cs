namespace StageTool;

/// <summary>The shape of the stage list: difficulty groups and the minimum each stage aims at.</summary>
internal static class StagePlan
{
    public const int Count = 54;

    public static int Difficulty(int stageId) => stageId <= 3 ? 0 : stageId <= 19 ? 1 : 2;

    /// <summary>The first stage of a difficulty group.</summary>
    public static int FirstOfGroup(int difficulty) => difficulty switch { 0 => 1, 1 => 4, _ => 20 };

    /// <summary>
    /// The minimum of stages 2 to 52: two more per stage through the first groups, then about 2.1 more per stage up
    /// to 108. Stage 1 is the tutorial stage and stages 53 and 54 take the hardest positions found, so they have no
    /// planned value.
    /// </summary>
    public static int TargetMinimum(int stageId) => stageId switch
    {
        <= 1 or >= 53 => throw new ArgumentOutOfRangeException(nameof(stageId), stageId, "Stages 1, 53 and 54 have no planned minimum."),
        <= 19 => 2 * stageId + 1,
        _ => (int)Math.Round(41 + 67.0 * (stageId - 20) / 32, MidpointRounding.AwayFromZero),
    };

    /// <summary>The tutorial stage is solved by its two guided moves and two more of the player's own.</summary>
    public const int TutorialMinimum = 4;
}
