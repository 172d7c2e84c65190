using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>How far through the game the player is, in the words the stage list and the main menu show.</summary>
public static class Progress
{
    /// <summary>"已完成 n / 54": the stages of the table finished so far.</summary>
    public static string Total(IReadOnlySet<int> finished) => Texts.Format("progress.total", Count(finished, AllStageIds), Store.StageConfigCounts);

    /// <summary>"本组 n / m · 已完成 n / 54": the group's stages finished, then the whole table's.</summary>
    public static string GroupAndTotal(IReadOnlySet<int> finished, IReadOnlyCollection<StageConfig> group)
        => Texts.Format("progress.group", Count(finished, group.Select(s => s.GetStageId())), group.Count, Total(finished));

    // Rows of the save file whose ids name no stage of the table (a file from another version, or edited) count for nothing.
    private static int Count(IReadOnlySet<int> finished, IEnumerable<int> stageIds) => stageIds.Distinct().Count(finished.Contains);

    private static IEnumerable<int> AllStageIds => Enumerable.Range(1, Store.StageConfigCounts);
}
