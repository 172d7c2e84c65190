using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Desktop;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Storage;

namespace GamePlay.Hosting;

/// <summary>
/// Starts the game in its window from the command line: reads the options, checks the data folder and the
/// save file, the output files and the display, sets up fonts and scenes, and runs until the window closes. Exit
/// codes: 0 after a normal run, 2 when the command line, the data folder, the save file, an output file, the
/// display or the content make running impossible (one line on standard error says why).
/// </summary>
internal static class GameLauncher
{
    public const string ProductName = "华容道";
    public const string DataFolderName = "Huarong";

    /// <summary>The window class and desktop entry name: ASCII, where the product name is not.</summary>
    public const string AppId = "huarong";

    private const string TextFontPath = StartupPreload.TextFontPath;
    private const string IconFontPath = StartupPreload.IconFontPath;
    private const float DumpInterval = 1f;

    /// <summary>The sizes of the window icon in Content/Icons, in pixels.</summary>
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>Runs the game; <paramref name="started"/> is the <see cref="System.Diagnostics.Stopwatch"/> timestamp at which the program began.</summary>
    public static int Run(string[] args, long started)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable);
            // Only names: an enum also parses any number, which names no platform.
            if (options.Platform != null && !Enum.GetNames<RuntimePlatform>().Contains(options.Platform, StringComparer.OrdinalIgnoreCase))
                throw new UsageException($"Platform '{options.Platform}' is unknown; use one of {string.Join(", ", Enum.GetNames<RuntimePlatform>())}.");
        }
        catch (UsageException ex)
        {
            return Fail(ex.Message);
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        var layout = options.OpensLayout ? ChosenLayout(options) : null;
        if (options.OpensLayout && layout == null)
            return Fail($"--random {options.RandomBand}: no layout with a minimum in that range was found in {LayoutMaker.Attempts} random layouts; try a lower range.");
        if (layout != null && options.PrintCode)
        {
            Console.WriteLine($"{LayoutCode.Write(layout.Layout)} {(layout.Minimum < 0 ? "none" : layout.Minimum.ToString(CultureInfo.InvariantCulture))}");
            return 0;
        }

        Debug.ConsoleLevel = options.Verbose ? LogType.Log : LogType.Warning;
        // Until the preferences can be read (they live in the data folder, which is not checked yet), the run speaks
        // the language of its command line or of the system.
        var systemLanguage = LanguageChoice.FromSystem();
        Texts.Use(options.Language ?? systemLanguage);
        var dataDirectory = Path.GetFullPath(options.DataDirectory ?? ApplicationState.DefaultDataDirectory(DataFolderName));
        using var checks = StartupChecks.Start(options, dataDirectory);

        var engineOptions = new EngineOptions
        {
            ProductName = ProductName,
            DataFolderName = DataFolderName,
            Version = ProductVersion.Text,
            DataDirectory = dataDirectory,
            PlatformOverride = options.Platform,
        };
        var window = WindowIdentity(new DesktopWindowSettings(options.Width, options.Height, Texts.Get("app.title")), engineOptions.ContentRoot);
        var remembered = new WindowSettingsFile(dataDirectory, window.MinWidth, window.MinHeight);
        window = window with
        {
            BeforeShow = () => checks.Failure,
            Arrange = screens => remembered.Arrange(screens, options.Width, options.Height, options.SizeGiven),
        };
        var preload = StartupPreload.Start(engineOptions.ContentRoot);
        // Everything until here keeps the window from starting to open; the figure is logged once the window is open.
        var beforeWindow = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        // Where no window can open, a data folder or save file that cannot be used is still the first thing to fix.
        if (!DesktopHost.TryOpen(engineOptions, window, out var host, out var failure)) return Fail(checks.Failure ?? failure);
        preload.Complete(host.Loop.Resources);
        // The start-up measurements read this line.
        Debug.Log($"Start-up: {beforeWindow.TotalMilliseconds:F1} ms on the main thread before the window opens.");
        host.WindowClosing += remembered.Save;
        try
        {
            return RunGame(host, options, systemLanguage, layout);
        }
        finally
        {
            Label.DefaultFont = null;
            host.Dispose();
        }
    }

    private static int RunGame(DesktopHost host, LaunchOptions options, Language systemLanguage, OutsideLayout? layout)
    {
        Texts.Use(LanguageChoice.Choose(options.Language, PlayerPrefs.Current.GetString(LanguageChoice.Preference), systemLanguage));
        host.Backend.SetTitle(Texts.Get("app.title"));
        Texts.Changed += () => host.Backend.SetTitle(Texts.Get("app.title"));

        var text = Resources.Load<Font>(TextFontPath);
        var icons = Resources.Load<Font>(IconFontPath);
        if (text == null || icons == null)
            return Fail($"The fonts {TextFontPath} and {IconFontPath} are missing from {host.Loop.Resources.ContentRoot}; rebuild the game.");
        text.Fallback = icons;
        Label.DefaultFont = text;

        GameScenes.Register();
        var exitCode = 0;
        // The game ends its own process once it has quit, with exit code 0; a run that failed its screenshot quits
        // the same way and then ends with 2.
        var terminate = host.Loop.Application.TerminateHandler;
        host.Loop.Application.TerminateHandler = () =>
        {
            if (exitCode != 0)
            {
                host.Dispose();
                Environment.Exit(exitCode);
            }
            terminate();
        };
        if (options.DumpUiPath != null) WatchLayout(host, new UiDump(options.DumpUiPath));
        if (options.Frames > 0)
        {
            host.WaitsWhenIdle = false;
            StopAfter(host, options.Frames, options.ScreenshotPath, () => exitCode = 2);
        }
        host.FrameCompleted += FinishJitProfile;
        void FinishJitProfile()
        {
            host.FrameCompleted -= FinishJitProfile;
            StartupJitProfile.Finish();
        }
        // A date's puzzle from --daily is played as the daily screen plays it, so its solve is recorded for that date.
        if (options.Daily) Store.PlayDaily(options.DailyDate ?? Store.Today);
        else layout?.MakeCurrent();
        host.Loop.LoadFirstScene(layout == null ? GameScenes.MainMenu : GameScenes.Stage);
        host.Run();
        return exitCode;
    }

    /// <summary>
    /// Dumps the layout on the frame after each scene load (once it has been drawn) and every second. A dump that
    /// cannot be written is said once and the dumps stop: the game itself goes on.
    /// </summary>
    private static void WatchLayout(DesktopHost host, UiDump dump)
    {
        var dueFrame = -1;
        var lastWrite = float.NegativeInfinity;
        var failed = false;
        // A scene loads at the end of a frame, before the host counts it: its first frame is the next but one.
        SceneManager.SceneLoaded += _ => dueFrame = host.FrameCount + 2;
        host.FrameCompleted += () =>
        {
            var now = Time.RealtimeSinceStartup;
            if (failed || (host.FrameCount < dueFrame && now - lastWrite < DumpInterval)) return;
            if (host.FrameCount >= dueFrame) dueFrame = int.MaxValue;
            lastWrite = now;
            try
            {
                dump.Write(host.Loop, host.Backend.PixelScale);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failed = true;
                Debug.LogError($"--dump-ui stops: {ex.Message}");
            }
        };
    }

    /// <summary>Quits after <paramref name="frames"/> frames, saving the screenshot first; one that cannot be saved is said and fails the run.</summary>
    private static void StopAfter(DesktopHost host, int frames, string? screenshotPath, Action failed)
    {
        host.FrameCompleted += () =>
        {
            if (host.FrameCount < frames || host.Loop.QuitRequested) return;
            if (screenshotPath != null)
            {
                try
                {
                    OutputFile.Write(screenshotPath, host.Backend.SaveScreenshot);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    failed();
                    Debug.LogError($"--screenshot '{screenshotPath}' was not saved: {ex.Message}");
                }
            }
            Application.Quit();
        };
    }

    /// <summary>
    /// The icon files, one per size. A plain loop and concatenation: the generic and interpolation helpers are code
    /// the runtime would compile before the window opens.
    /// </summary>
    private static string[] IconFiles(string contentRoot)
    {
        var files = new string[IconSizes.Length];
        for (var i = 0; i < files.Length; i++)
            files[i] = Path.Combine(contentRoot, "Icons", "icon-" + IconSizes[i].ToString(CultureInfo.InvariantCulture) + ".png");
        return files;
    }

    /// <summary>The window's class and icon, by which the desktop tells the game's window from others.</summary>
    private static DesktopWindowSettings WindowIdentity(DesktopWindowSettings window, string contentRoot)
        => window with
        {
            AppId = AppId,
            IconFiles = IconFiles(contentRoot),
        };

    /// <summary>The layout of --stage, --daily (today's by the local calendar) or --random; null when --random found none.</summary>
    private static OutsideLayout? ChosenLayout(LaunchOptions options)
    {
        if (options.StageLayout is { } code) return OutsideLayout.FromCode(code);
        if (options.RandomBand is { } band) return OutsideLayout.MadeToOrder(band, new Random());
        return OutsideLayout.Daily(options.DailyDate ?? DateOnly.FromDateTime(DateTime.Now));
    }

    private static int Fail(string message)
    {
        // The line quotes the command line, the environment or a file's name: none reaches the terminal raw.
        Console.Error.WriteLine(ConsoleText.Clean(message));
        return 2;
    }
}
