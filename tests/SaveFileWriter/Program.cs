using System.Globalization;
using Engine.Hosting;
using GamePlay.Puzzle;
using GamePlay.Storage;

// Saves results into the save file of a data folder until it is killed, and prints one line per save once the save
// has returned: "<n> <stage> <steps and time> <settings row 3>". A save with a larger n has smaller steps and time,
// so every save improves its stage's record.
//   SaveFileWriter <data folder> <first n>

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: SaveFileWriter <data folder> <first n>");
    return 2;
}

using var host = new HeadlessHost(new EngineOptions { DataDirectory = args[0] });
var db = new Database();
var output = Console.Out;
for (var n = int.Parse(args[1], CultureInfo.InvariantCulture); ; n++)
{
    var stage = n % Store.StageConfigCounts + 1;
    var value = Database.LongestTime - n;
    db.SaveResult(stage, value, value);
    db.SetConfig(Store.ConfigLevel, n % Store.StageConfigCounts);
    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n} {stage} {value} {n % Store.StageConfigCounts}"));
    output.Flush();
}
