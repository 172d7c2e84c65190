using System.Globalization;
using GamePlay.Puzzle;
using StageTool;

// Generates the stage files of the game (generated positions and the traditional layouts) and checks them.
//   generate [--content DIR] [--seed N] [--runs N]   writes 1.json … 54.json, then checks them
//   check [--content DIR]                             checks the files as they are
//   daily [--seed N] [--per-day N]                     writes the pool of daily puzzles, src/GamePlay/Puzzle/DailyPool.txt

var command = args.Length > 0 ? args[0] : "";
var content = Option("--content") ?? FindContentFolder();
switch (command)
{
    case "generate":
    {
        var seed = int.Parse(Option("--seed") ?? "20240611", CultureInfo.InvariantCulture);
        var runs = int.Parse(Option("--runs") ?? "2000", CultureInfo.InvariantCulture);
        var chosen = new StageGenerator(seed, runs, Console.Out).Generate();
        var lineUp = StageLineUp.Arrange(chosen, Console.Out);
        Directory.CreateDirectory(content);
        for (var id = 1; id <= StagePlan.Count; id++)
        {
            var entry = lineUp[id - 1];
            var stage = new StageConfig();
            stage.Init(StagePlan.Difficulty(id), id, entry.Name, entry.Minimum, null, entry.Board.ToBlocks());
            StageFile.Write(content, stage);
        }
        Console.WriteLine($"wrote {StagePlan.Count} stages to {content}");
        return StageCheck.Run(content, Console.Out);
    }
    case "check":
        return StageCheck.Run(content, Console.Out);
    case "daily":
    {
        var seed = int.Parse(Option("--seed") ?? "20261231", CultureInfo.InvariantCulture);
        var perDay = int.Parse(Option("--per-day") ?? DailyPuzzle.PoolWeeks.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var path = Path.Combine(content, "..", "Puzzle", "DailyPool.txt");
        DailyPool.Write(path, seed, perDay, Console.Out);
        Console.WriteLine($"wrote {Path.GetFullPath(path)}");
        return 0;
    }
    default:
        Console.Error.WriteLine("usage: StageTool generate [--content DIR] [--seed N] [--runs N] | check [--content DIR] | daily [--seed N] [--per-day N]");
        return 2;
}

string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindContentFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Huarong.slnx"))) return Path.Combine(dir.FullName, "src", "GamePlay", "Content");
    throw new DirectoryNotFoundException("Run the tool inside the repository (no Huarong.slnx above the current folder), or pass --content DIR.");
}
