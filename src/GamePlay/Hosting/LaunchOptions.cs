/*
 * Turns the command line and three environment variables into one immutable record that describes
 * a run. Parse starts from the environment, then walks the arguments left to right, replacing the
 * record with a changed copy per option, so an argument overrides the environment and a repeated
 * option takes its last value. Small helpers fetch an option's value and convert it, and input
 * they cannot accept ends in a UsageException with a message for the player. Rules that span
 * several options are checked only after the walk, so options may come in any order.
 */
using Engine.Desktop;
using GamePlay.Puzzle;
using System.Globalization;
using GamePlay.Strings;

namespace GamePlay.Hosting;

/// <summary>What the command line and the environment ask of one run of the game.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Usage spells the variable names out as plain text, so renaming one here means editing the
    /// help as well.
    /// </summary>
    public const string DataDirVariable = "HUARONG_DATA_DIR";
    public const string PlatformVariable = "HUARONG_PLATFORM";

    /// <summary>
    /// Null when neither --data-dir nor a non-empty HUARONG_DATA_DIR names a folder.
    /// </summary>
    public string? DataDirectory { get; init; }
    public int Width { get; init; } = DesktopWindowSettings.DefaultWidth;
    public int Height { get; init; } = DesktopWindowSettings.DefaultHeight;

    /// <summary>True when --size was given, which wins over the remembered window.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// When Parse sets this, the name ends in .png in any letter case and Frames is at least 1.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    public string? DumpUiPath { get; init; }
    public string? Platform { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>The language of this run from --lang, over the player's pick and the system's; null when not given.</summary>
    public Language? Language { get; init; }

    /// <summary>The console shows every line, not only warnings and errors (also HUARONG_LOG=debug).</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// Only the value "debug", in any letter case, has an effect; anything else leaves Verbose to
    /// the command line.
    /// </summary>
    public const string LogVariable = "HUARONG_LOG";

    /// <summary>The layout of --stage CODE.</summary>
    public Board? StageLayout { get; init; }

    /// <summary>True for --daily; <see cref="DailyDate"/> is its date, or null for today's.</summary>
    public bool Daily { get; init; }

    public DateOnly? DailyDate { get; init; }

    /// <summary>The band of --random MIN-MAX.</summary>
    public DifficultyBand? RandomBand { get; init; }

    /// <summary>Print the code and the minimum of the layout that --stage, --daily or --random opens, instead of opening it.</summary>
    public bool PrintCode { get; init; }

    /// <summary>True when the run opens one layout's stage screen directly.</summary>
    public bool OpensLayout => StageLayout != null || Daily || RandomBand != null;

    /// <summary>
    /// Readonly rather than const, because the numbers interpolated into it keep it from being a
    /// compile-time constant. The indentation of the closing quotes is stripped from the lines, so
    /// the text must stay indented at least that far.
    /// </summary>
    public static readonly string Usage = $"""
        Usage: GamePlay [options]
          --data-dir DIR         keep the save data in DIR (also HUARONG_DATA_DIR)
          --size WxH             window size in pixels (default {DesktopWindowSettings.DefaultWidth}x{DesktopWindowSettings.DefaultHeight})
          --screenshot FILE.png  save a PNG of the window after the frames of --frames (default 1), then exit
          --frames N             run N frames, then exit
          --dump-ui FILE         write the window rectangles of named UI elements and colliders as JSON
                                 at every scene load and every second
          --platform NAME        act as another platform by its name, e.g. Android (also HUARONG_PLATFORM)
          --lang zh|en           speak Chinese or English in this run, whatever the system's language and
                                 the language picked in the game
          --stage CODE           open the stage screen of a layout code (9 hex digits, e.g. 1A9BF0C)
          --daily [YYYY-MM-DD]   open the daily puzzle of the date, or of today
          --random MIN-MAX       open a fresh random layout whose minimum lies from MIN to MAX moves
                                 (MIN+ for no upper end)
          --print-code           print the code and the minimum of the layout of --stage, --daily or
                                 --random instead of opening it, then exit
          --verbose              show every log line on the console, not only warnings and errors
                                 (also HUARONG_LOG=debug); every line always goes to the run's log file
          --help                 show this help
        """;

    /// <summary>Reads the arguments, with the environment filling what they leave out.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        // The environment goes in first so that the loop can overwrite it. Verbose can only be
        // switched on by an argument: no option turns off what HUARONG_LOG=debug asked for.
        var options = new LaunchOptions
        {
            DataDirectory = NullIfEmpty(environment(DataDirVariable)),
            Platform = NullIfEmpty(environment(PlatformVariable)),
            Verbose = string.Equals(environment(LogVariable), "debug", StringComparison.OrdinalIgnoreCase),
        };
        // The index also moves inside the body: an option that takes a value steps onto it, and
        // the loop's own increment then goes on to the next option. With "--frames 5 --verbose", i
        // goes from 0 to 1 while reading 5, and the next pass sees --verbose at 2.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // --help does not stop the walk, so a bad option after it still throws. --daily is the
            // one option whose value may be missing: "--daily --verbose" leaves the date null and
            // reads --verbose as the next option.
            options = arg switch
            {
                "--help" or "-h" => options with { ShowHelp = true },
                "--verbose" => options with { Verbose = true },
                "--data-dir" => options with { DataDirectory = NonEmpty(arg, Value(args, ref i)) },
                "--size" => ParseSize(options, Value(args, ref i)),
                "--screenshot" => options with { ScreenshotPath = ParseScreenshot(Value(args, ref i)) },
                "--frames" => options with { Frames = ParseFrames(Value(args, ref i)) },
                "--dump-ui" => options with { DumpUiPath = NonEmpty(arg, Value(args, ref i)) },
                "--platform" => options with { Platform = Value(args, ref i) },
                "--lang" => options with { Language = ParseLanguage(Value(args, ref i)) },
                "--stage" => options with { StageLayout = ParseCode(Value(args, ref i)) },
                "--daily" => options with { Daily = true, DailyDate = HasValue(args, i) ? ParseDate(args[++i]) : null },
                "--random" => options with { RandomBand = ParseBand(Value(args, ref i)) },
                "--print-code" => options with { PrintCode = true },
                _ => throw new UsageException($"Unknown option '{arg}'; see --help."),
            };
        }
        // ParseFrames refuses 0, so 0 here can only mean that --frames was not given. Left at 0,
        // the run would go on until the window closes.
        if (options.ScreenshotPath != null && options.Frames == 0) options = options with { Frames = 1 };
        // Counts the kinds of layout asked for, not the options: --stage with --daily makes 2 and
        // is refused, while --stage given twice makes 1 and the later code stands.
        if ((options.StageLayout != null ? 1 : 0) + (options.Daily ? 1 : 0) + (options.RandomBand != null ? 1 : 0) > 1)
            throw new UsageException("--stage, --daily and --random each open a layout; give only one of them.");
        if (options.PrintCode && !options.OpensLayout)
            throw new UsageException("--print-code prints the layout of --stage, --daily or --random; give one of them.");
        return options;
    }

    /// <summary>
    /// A following argument that starts with "--" counts as the next option, not as a value. A
    /// single dash or an empty string does pass as a value.
    /// </summary>
    private static bool HasValue(IReadOnlyList<string> args, int i)
        => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);

    /// <summary>
    /// Moves i onto the value it returns, so call it once per option; a second call would take the
    /// argument after that.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (!HasValue(args, i))
            throw new UsageException($"Option '{args[i]}' needs a value; see --help.");
        return args[++i];
    }

    /// <summary>
    /// Catches what HasValue lets through: an argument that is present but empty or only white
    /// space, as a script passes when its variable is unset.
    /// </summary>
    private static string NonEmpty(string option, string value)
        => string.IsNullOrWhiteSpace(value) ? throw new UsageException($"Option '{option}' needs a value, not an empty string; see --help.") : value;

    /// <summary>
    /// The blank check runs first, so an empty name gets the message about a missing value rather
    /// than the one about .png.
    /// </summary>
    private static string ParseScreenshot(string value)
        => NonEmpty("--screenshot", value).EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? value
            : throw new UsageException($"--screenshot '{value}' is not a .png file name; the screenshot is saved as PNG.");

    private static LaunchOptions ParseSize(LaunchOptions options, string value)
    {
        // Splitting at either letter case accepts 450x800 and 450X800 alike; "450x800x2" gives
        // three parts and is refused.
        var parts = value.Split('x', 'X');
        // NumberStyles.None takes digits only, so signs, spaces and separators fail. Both limits
        // are inclusive, and SizeGiven is set even if the size equals the default, since it
        // records that the player asked.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= DesktopWindowSettings.SmallestWidth and <= 16384 && h is >= DesktopWindowSettings.SmallestHeight and <= 16384)
            return options with { Width = w, Height = h, SizeGiven = true };
        throw new UsageException($"--size '{value}' is not WIDTHxHEIGHT in pixels (at least {DesktopWindowSettings.SmallestWidth}x{DesktopWindowSettings.SmallestHeight}), e.g. 450x800.");
    }

    private static Language ParseLanguage(string value)
        => LanguageChoice.TryParse(value, out var language)
            ? language.Value
            : throw new UsageException($"--lang '{value}' is not a language of the game; use one of {string.Join(", ", LanguageChoice.Codes)}.");

    /// <summary>
    /// Zero is refused because a Frames of 0 already stands for running without a limit.
    /// </summary>
    private static int ParseFrames(string value)
        => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException($"--frames '{value}' is not a positive number of frames.");

    /// <summary>
    /// TryRead supplies the reason for a refusal, which is passed on behind the option's name.
    /// </summary>
    private static Board ParseCode(string value)
        => LayoutCode.TryRead(value, out var layout, out var error) ? layout : throw new UsageException($"--stage: {error}");

    /// <summary>
    /// The exact format needs all the digits and a day that exists: 2026-1-5 and 2026-02-30 both
    /// fail, whatever the system's culture.
    /// </summary>
    private static DateOnly ParseDate(string value)
        => DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date
            : throw new UsageException($"--daily '{value}' is not a real date written YYYY-MM-DD, e.g. 2026-12-31.");

    private static DifficultyBand ParseBand(string value)
        => DifficultyBand.TryParse(value, out var band)
            ? band
            : throw new UsageException($"--random '{value}' is not a range of minimum moves MIN-MAX (or MIN+), whole numbers with {DifficultyBand.LeastMin} <= MIN <= MAX, e.g. 40-69.");

    /// <summary>
    /// Makes a variable that is set but empty count as not set. White space is kept as a value.
    /// </summary>
    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
