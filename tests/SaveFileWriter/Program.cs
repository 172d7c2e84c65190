using System.Globalization;
using Engine.Hosting;
using GamePlay.Puzzle;
using GamePlay.Storage;
using Microsoft.Data.Sqlite;

// Writes to the save file of a data folder until it is killed, printing one line after each write has reached the file.
//   SaveFileWriter results <data folder> <first n>
//       saves results, one line "<n> <stage> <steps and time> <settings row 3>" per save. A save with a larger n has
//       smaller steps and time, so every save improves its stage's record.
//   SaveFileWriter create <data folder>
//       starts the game's save file afresh again and again, as a first start does: the file "<k>/save.db" for
//       k = 0, 1, ..., one line "<k>" once file k is made.
//   SaveFileWriter improve <data folder>
//       saves results of stage 1 that improve both its best steps and its best time by one, one line "<value>" per
//       save; the first save of an empty file records both as a day, the longest time a record may hold.
//   The two driven modes start each answer with "> ", so it stands apart from the game's log lines on the same output.
//   SaveFileWriter lock <data folder>
//       holds the save file locked, as another program writing it would: prints "locked" once the lock is held and
//       keeps it until a line (or the end) arrives on its input, then prints "released" and ends.
//   SaveFileWriter custom <data folder>
//       saves custom stages named 0, 1, 2, ... one after another, one line "<name>" once each is in the file.
//   SaveFileWriter churn <data folder>
//       saves a custom stage named one more than the highest name there (0 in an empty table), one line "added <name>",
//       then deletes every other custom stage, one line "deleted <name>" each, and again.
//   SaveFileWriter session <data folder>
//       the game's save file as the game uses it, driven by lines on its input: "save <stage> <steps> <time>" saves a
//       result and prints "saved", or "unsaved <why>" when it is kept in memory only; "get <stage>" prints "<finished> <best time> <best steps>" as the game reads them.

if (args.Length < 2 || (args[0] == "results") != (args.Length == 3))
{
    Console.Error.WriteLine("usage: SaveFileWriter results <data folder> <first n> | create <data folder> | improve <data folder> | custom <data folder> | churn <data folder> | lock <data folder> | session <data folder>");
    return 2;
}

const string Answer = "> ";
if (args[0] == "lock")
{
    using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(args[1], Database.FileName), Pooling = false }.ToString());
    holder.Open();
    using (var begin = holder.CreateCommand())
    {
        begin.CommandText = "BEGIN EXCLUSIVE";
        begin.ExecuteNonQuery();
    }
    Report(Console.Out, Answer + "locked");
    Console.In.ReadLine();
    using (var end = holder.CreateCommand())
    {
        end.CommandText = "ROLLBACK";
        end.ExecuteNonQuery();
    }
    Report(Console.Out, Answer + "released");
    return 0;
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
            if (Unwritten(db)) return 1;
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
            if (Unwritten(db)) return 1;
            Report(output, value.ToString(CultureInfo.InvariantCulture));
        }
    case "custom":
        var stages = new CustomStages(Path.Combine(args[1], Database.FileName));
        var layout = LayoutCode.Read("1A9BF0C");
        for (var n = stages.List().Count; ; n++)
        {
            var name = n.ToString(CultureInfo.InvariantCulture);
            if (stages.Add(layout, name, 92, DateTimeOffset.UnixEpoch.AddSeconds(n)) is { } fault)
            {
                Console.Error.WriteLine($"a custom stage was not written: {fault}");
                return 1;
            }
            Report(output, name);
        }
    case "churn":
        var churned = new CustomStages(Path.Combine(args[1], Database.FileName));
        var churnLayout = LayoutCode.Read("1A9BF0C");
        for (var n = churned.List().Select(s => int.Parse(s.Name, CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).Max() + 1; ; n++)
        {
            var name = n.ToString(CultureInfo.InvariantCulture);
            if (churned.Add(churnLayout, name, 92, DateTimeOffset.UnixEpoch.AddSeconds(n)) is { } addFault)
            {
                Console.Error.WriteLine($"a custom stage was not written: {addFault}");
                return 1;
            }
            Report(output, "added " + name);
            foreach (var old in churned.List().Where(s => s.Name != name))
            {
                if (churned.Delete(old.Id) is { } deleteFault)
                {
                    Console.Error.WriteLine($"a custom stage was not deleted: {deleteFault}");
                    return 1;
                }
                Report(output, "deleted " + old.Name);
            }
        }
    case "session":
        while (Console.In.ReadLine()?.Split(' ') is { } command)
        {
            var stage = int.Parse(command[1], CultureInfo.InvariantCulture);
            if (command[0] == "save")
            {
                db.SaveResult(stage, int.Parse(command[2], CultureInfo.InvariantCulture), int.Parse(command[3], CultureInfo.InvariantCulture));
                Report(output, Answer + (db.Unsaved is { } fault ? "unsaved " + fault : "saved"));
            }
            else
            {
                var result = db.GetResult(stage);
                Report(output, Answer + string.Create(CultureInfo.InvariantCulture, $"{result.Finished} {result.BestTime} {result.BestSteps}"));
            }
        }
        return 0;
    default:
        Console.Error.WriteLine($"unknown mode '{args[0]}'");
        return 2;
}

// A save kept in memory has not reached the file, so it must not be reported as done.
static bool Unwritten(Database db)
{
    if (db.Unsaved is not { } fault) return false;
    Console.Error.WriteLine($"a save was kept in memory, not written: {fault}");
    return true;
}

static void Report(TextWriter output, string line)
{
    output.WriteLine(line);
    output.Flush();
}
