using System.Text.Json;
using GamePlay.Puzzle;

namespace Benchmarks;

/// <summary>The start positions of the 54 shipped stages, read from the stage files.</summary>
internal static class StageBoards
{
    public static Board[] Load()
    {
        var folder = ContentFolder();
        var options = new JsonSerializerOptions { IncludeFields = true };
        return Enumerable.Range(1, Store.StageConfigCounts)
            .Select(id => JsonSerializer.Deserialize<StageConfig>(File.ReadAllBytes(Path.Combine(folder, $"{id}.json")), options)!)
            .Select(stage => Board.FromBlocks(stage.blocks))
            .ToArray();
    }

    // The stage files travel with the game's build output; BenchmarkDotNet runs from a copy of it.
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(dir.FullName, "Content"), Path.Combine(dir.FullName, "src", "GamePlay", "Content") })
                if (File.Exists(Path.Combine(candidate, "1.json"))) return candidate;
        }
        throw new DirectoryNotFoundException($"No content folder with the stage files above {AppContext.BaseDirectory}.");
    }
}
