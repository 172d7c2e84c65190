using Engine.Audio;
using Engine.Content;
using Engine.Desktop;
using Engine.Rendering;

namespace GamePlay.Hosting;

/// <summary>
/// Start-up work that does not need the window, done on pool threads while the window opens: rasterising the two
/// fonts and reading the music file's headers (it streams as it plays). The save file is opened meanwhile by the
/// start-up checks, which load SQLite's native library.
/// </summary>
public sealed class StartupPreload
{
    public const string MusicPath = "Audio/music";
    public const string TextFontPath = "Fonts/NotoSansSC-Subset";
    public const string IconFontPath = "Fonts/IconFont";

    // Results are classes, not tuples: a task of a tuple is generic code the runtime compiles while the game starts,
    // where a task of a class shares code that is compiled ahead.
    private readonly Task<Loaded> _loads;

    private StartupPreload(string contentRoot)
    {
        // Even reading the font files is left to another thread: the window should start opening at once. A thread
        // of its own, since the first task on the thread pool would have this thread set the pool up first.
        _loads = Task.Factory.StartNew(() => Load(contentRoot), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static Loaded Load(string contentRoot)
    {
        var fonts = Task.Run(() => LoadFonts(contentRoot));
        var music = OpenMusic(contentRoot);
        var loaded = fonts.GetAwaiter().GetResult();
        loaded.Music = music;
        return loaded;
    }

    public static StartupPreload Start(string contentRoot) => new(contentRoot);

    /// <summary>Hands the fonts and the music to the engine's resources, so later loads find them ready.</summary>
    public void Complete(ResourceStore resources)
    {
        var loaded = _loads.GetAwaiter().GetResult();
        if (loaded.Music != null) resources.Register(MusicPath, loaded.Music);
        if (loaded.Text != null) resources.Register(TextFontPath, loaded.Text);
        if (loaded.Icons != null) resources.Register(IconFontPath, loaded.Icons);
    }

    /// <summary>Both fonts, each already rasterising on a worker of its own; a missing one is left to the normal load, which reports it.</summary>
    private static Loaded LoadFonts(string contentRoot)
    {
        var files = new ResourceStore(contentRoot);
        var text = files.Load<Font>(TextFontPath);
        var icons = files.Load<Font>(IconFontPath);
        if (text != null) DesktopFonts.PrepareInBackground(text);
        if (icons != null) DesktopFonts.PrepareInBackground(icons);
        return new Loaded { Text = text, Icons = icons };
    }

    private sealed class Loaded
    {
        public AudioClip? Music { get; set; }

        public Font? Text { get; init; }

        public Font? Icons { get; init; }
    }

    /// <summary>A music file that is missing or unreadable is left to the normal load, which reports it.</summary>
    private static AudioClip? OpenMusic(string contentRoot)
    {
        var file = Path.Combine(contentRoot, MusicPath + ".ogg");
        try
        {
            return AudioClip.Stream(File.ReadAllBytes(file), MusicPath);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }
}
