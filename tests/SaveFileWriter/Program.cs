using System.Globalization;
using Engine.Hosting;
using GamePlay.Puzzle;
using GamePlay.Storage;

// Writes to the save file of a data folder until it is killed, printing one line after each write has returned.
//   SaveFileWriter results <data folder> <first n>
//       saves results, one line "<n> <stage> <steps and time> <settings row 3>" per save. A save with a larger n has
//       smaller steps and time, so every save improves its stage's record.
//   SaveFileWriter create <data folder>
//       starts the game's save file afresh again and again, as a first start does: the file "<k>/save.db" for
//       k = 0, 1, ..., one line "<k>" once file k is made.
//   SaveFileWriter improve <data folder>
//       saves results of stage 1 that improve both its best steps and its best time by one, one line "<value>" per
//       save; the first save of an empty file records both as a day, the longest time a record may hold.

if (args.Length < 2 || (args[0] == "results") != (args.Length == 3))
{
    Console.Error.WriteLine("usage: SaveFileWriter results <data folder> <first n> | create <data folder> | improve <data folder>");
    return 2;
}

using var host = new HeadlessHost(new EngineOptions { DataDirectory = args[1] });
var db = new Database();
var output = Console.Out;
const int ADay = 24 * 60 * 60;
switch (args[0])
{
    case "results":
        for (var n = int.Parse(args[2], CultureInfo.InvariantCulture); ; n++)
        {
            var stage = n % Store.StageConfigCounts + 1;
            var value = ADay - n;
            db.SaveResult(stage, value, value);
            db.SetConfig(Store.ConfigLevel, n % Store.StageConfigCounts);
            Report(output, string.Create(CultureInfo.InvariantCulture, $"{n} {stage} {value} {n % Store.StageConfigCounts}"));
        }
    case "create":
        for (var k = 0; ; k++)
        {
            var name = k.ToString(CultureInfo.InvariantCulture);
            Directory.CreateDirectory(Path.Combine(args[1], name));
            db.OpenDb(name + "/save.db");
            Report(output, name);
        }
    case "improve":
        var record = db.GetResult(1);
        for (var value = record.Finished ? record.BestSteps - 1 : ADay; ; value--)
        {
            db.SaveResult(1, value, value);
            Report(output, value.ToString(CultureInfo.InvariantCulture));
        }
    default:
        Console.Error.WriteLine($"unknown mode '{args[0]}'");
        return 2;
}

static void Report(TextWriter output, string line)
{
    output.WriteLine(line);
    output.Flush();
}
