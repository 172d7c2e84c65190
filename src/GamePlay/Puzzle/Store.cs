using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using GamePlay.Storage;

namespace GamePlay.Puzzle;

/// <summary>
/// The state the screens share: the stage table, the current stage (kept in the save file), the last result, the
/// colour theme, the stage list's place and the one save database. Main thread only.
/// </summary>
public static class Store
{
    public const int SceneMainMenu = 0;
    public const int SceneStageSelector = 1;
    public const int SceneGameInfo = 4;
    public const int SceneStatistics = 5;

    /// <summary>Settings row: the colour theme, a row of <see cref="Colors"/>.</summary>
    public const int ConfigColor = 1;

    /// <summary>Settings row: background music on (1) or off (0).</summary>
    public const int ConfigBgm = 2;

    /// <summary>Settings row: the position of the current stage in <see cref="stageConfigs"/>.</summary>
    public const int ConfigLevel = 3;

    /// <summary>Settings row: tutorial progress, 0 and 1 for the taught move due, 2 once both are made (the guide that follows them ends when stage 1 is first finished).</summary>
    public const int TutorialStep = 4;

    /// <summary>The number of stages, loaded from the resources "1" to "54".</summary>
    public const int StageConfigCounts = 54;

    private static readonly Color StartColor = new(62 / 255f, 62 / 255f, 73 / 255f, 1f);

    private static Database? s_db;
    private static DailyRecords? s_daily;
    private static StageConfig? s_layoutStage;

    /// <summary>The stage table; empty until the first get of <see cref="CurStageConfig"/>, then one entry per stage, null where a stage could not be loaded.</summary>
    public static StageConfig?[] stageConfigs { get; set; } = [];

    /// <summary>The build index of the scene being left.</summary>
    public static int LastSceneIndex { get; set; }

    /// <summary>Whole seconds of the stage just finished.</summary>
    public static int Time { get; set; }

    /// <summary>Steps of the stage just finished.</summary>
    public static int Steps { get; set; }

    /// <summary>Hints shown in the visit of the stage just finished (or being played); kept nowhere else.</summary>
    public static int Hints { get; set; }

    public static float LastScrollPosition { get; set; }

    /// <summary>The background colour of the screens; this start value shows until the main menu applies the stored theme.</summary>
    public static Color CurrentColor { get; set; } = StartColor;

    public static int CurrentColorIndex { get; set; }

    /// <summary>The difficulty group the stage list shows.</summary>
    public static int Difficulty { get; set; }

    /// <summary>
    /// The stage id the stage list opens on, selected and scrolled into view, or 0 for none: set by the result
    /// screen's Next, taken (and cleared) by the next stage list.
    /// </summary>
    public static int StageToSelect { get; set; }

    /// <summary>The colour themes, one row of red, green, blue bytes each; the number of themes is <c>Colors.Length / 3</c>.</summary>
    public static readonly byte[,] Colors =
    {
        { 244, 67, 54 },
        { 156, 39, 176 },
        { 63, 81, 181 },
        { 3, 155, 229 },
        { 0, 150, 136 },
        { 104, 159, 56 },
        { 239, 108, 0 },
        { 121, 85, 72 },
        { 96, 125, 139 },
    };

    /// <summary>The save database, opened (and created when missing) on first use.</summary>
    public static Database Db => s_db ??= new Database();

    /// <summary>The daily puzzles' records, in the save file of <see cref="Db"/>.</summary>
    public static DailyRecords Daily
    {
        get
        {
            // Opening the save database first makes the file and the daily table.
            _ = Db;
            return s_daily ??= new DailyRecords(Engine.Platform.Application.PersistentDataPath + "/" + Database.FileName);
        }
    }

    /// <summary>The clock whose local date says which daily puzzle is today's.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Today's date by the local calendar of <see cref="Clock"/>.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(Clock.GetLocalNow().DateTime);

    /// <summary>The date of the daily puzzle being played, or null when the current stage is no daily puzzle.</summary>
    public static DateOnly? DailyDate { get; private set; }

    /// <summary>
    /// Records the solve of the daily puzzle being played, if one is: the local date its play began is now less the
    /// play's time, so a play that runs past midnight counts for the day it began.
    /// </summary>
    public static void SaveDailySolve(int steps, int seconds)
    {
        if (DailyDate is not { } date) return;
        var began = DateOnly.FromDateTime(Clock.GetLocalNow().AddSeconds(-seconds).DateTime);
        Daily.Save(date, steps, seconds, began);
    }

    /// <summary>Writes what earlier saves could not, as the game does at exit; nothing when the save file was never opened.</summary>
    public static void FlushUnsaved()
    {
        s_db?.Flush();
        s_daily?.Flush();
    }

    /// <summary>
    /// The current stage: a layout being played outside the table (<see cref="PlayLayout"/>), or else the table entry
    /// at the position kept in settings row <see cref="ConfigLevel"/>, as this run last set it (the database reads the
    /// row once, at opening, so another program writing the row changes nothing here). Setting it stores the stage's
    /// position in the table and ends the play of an outside layout.
    /// </summary>
    public static StageConfig CurStageConfig
    {
        get
        {
            if (s_layoutStage != null) return s_layoutStage;
            EnsureLoaded();
            var position = Db.GetConfig(ConfigLevel);
            if (position < 0 || position >= stageConfigs.Length)
                throw new InvalidDataException($"Settings row {ConfigLevel} holds stage position {position}, outside the stage table (0..{stageConfigs.Length - 1}).");
            return stageConfigs[position]
                ?? throw new InvalidOperationException($"The current stage, resource \"{position + 1}\", could not be loaded; the console names the fault in its file.");
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureLoaded();
            var position = Array.IndexOf(stageConfigs, value);
            if (position < 0)
                throw new ArgumentException($"Stage {value.stageId} ('{value.stageName}') is not an entry of the stage table; only a loaded stage can become the current one.", nameof(value));
            s_layoutStage = null;
            DailyDate = null;
            Db.SetConfig(ConfigLevel, position);
        }
    }

    /// <summary>True while the current stage is a layout from outside the table, which keeps no records.</summary>
    public static bool PlaysOutsideLayout => s_layoutStage != null;

    /// <summary>
    /// Makes a layout from outside the table (a typed code, a daily or a made-to-order puzzle) the current stage,
    /// until a table stage is made current again. Its stage number is <see cref="OutsideStageId"/>, which no stage
    /// file has, and the settings row of the current stage keeps the table stage it held.
    /// </summary>
    public static void PlayLayout(StageConfig stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (stage.stageId != OutsideStageId)
            throw new ArgumentException($"A layout from outside the table has stage number {OutsideStageId}, not {stage.stageId}.", nameof(stage));
        s_layoutStage = stage;
        DailyDate = null;
    }

    /// <summary>Plays the daily puzzle of the date as a layout from outside the table, whose solve the result screen records for that date.</summary>
    public static void PlayDaily(DateOnly date)
    {
        var puzzle = DailyPuzzle.For(date);
        var stage = new StageConfig();
        stage.Init(0, OutsideStageId, date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), puzzle.Minimum, null, puzzle.Layout.ToBlocks());
        PlayLayout(stage);
        DailyDate = date;
    }

    /// <summary>The stage number of a layout from outside the table.</summary>
    public const int OutsideStageId = 0;

    /// <summary>
    /// The stage table, loaded on first use: entry i is the stage of resource i + 1, or null when that file was left
    /// out (each fault was reported once, naming the file). The stage list shows only the entries that are there.
    /// </summary>
    public static IReadOnlyList<StageConfig?> StageTable
    {
        get
        {
            EnsureLoaded();
            return stageConfigs;
        }
    }

    /// <summary>How many stage files were left out of the table.</summary>
    public static int LeftOutStageCount => StageTable.Count(s => s == null);

    /// <summary>Puts every field back to its start value and forgets the database, so the next use opens the file of the running engine.</summary>
    internal static void ResetForTests()
    {
        s_db = null;
        s_daily = null;
        s_layoutStage = null;
        DailyDate = null;
        Clock = TimeProvider.System;
        stageConfigs = [];
        LastSceneIndex = 0;
        Time = 0;
        Steps = 0;
        Hints = 0;
        LastScrollPosition = 0;
        CurrentColor = StartColor;
        CurrentColorIndex = 0;
        Difficulty = 0;
        StageToSelect = 0;
    }

    private static void EnsureLoaded()
    {
        if (stageConfigs.Length != 0) return;
        var table = new StageConfig?[StageConfigCounts];
        for (var i = 0; i < table.Length; i++) table[i] = LoadStage(i + 1);
        stageConfigs = table;
    }

    private static StageConfig? LoadStage(int stageId)
    {
        var path = stageId.ToString(CultureInfo.InvariantCulture);
        var stage = Resources.Load<StageConfig>(path);
        var store = EngineLoop.Current.Resources;
        var file = store.FindFile(path);
        if (stage == null)
        {
            // A .json file that does not parse has already been reported by the resource store, with the parser's reason.
            if (store.IsRegistered(path)) Debug.LogError($"Stage resource \"{path}\" is registered as another kind of object; the stage is left out.");
            else if (file == null) Debug.LogError($"Stage resource \"{path}\" is missing: no file \"{path}.json\" in the content folder '{store.ContentRoot}'.");
            else if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) Debug.LogError($"Stage file '{file}' is not a .json stage definition; the stage is left out.");
            return null;
        }
        try
        {
            stage.Validate(stageId);
            return stage;
        }
        catch (InvalidDataException ex)
        {
            Debug.LogError($"Stage file '{file ?? path}' breaks a stage rule: {ex.Message}. The stage is left out.");
            return null;
        }
    }
}
