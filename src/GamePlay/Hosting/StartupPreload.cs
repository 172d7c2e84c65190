using Engine.Audio;
using Engine.Content;
using Engine.Desktop;
using Engine.Rendering;
using Microsoft.Data.Sqlite;

namespace GamePlay.Hosting;

/// <summary>
/// Start-up work that does not need the window, done on pool threads while the window opens: rasterising the two
/// fonts, decoding the music (the largest file the first screen needs) and loading SQLite's native library for
/// the save file.
/// </summary>
public sealed class StartupPreload
{
    public const string MusicPath = "Audio/music";
    public const string TextFontPath = "Fonts/NotoSansSC-Subset";
    public const string IconFontPath = "Fonts/IconFont";

    private readonly Task<AudioClip?> _music;
    private readonly Task _sqlite;
    private readonly Font? _text;
    private readonly Font? _icons;

    private StartupPreload(string contentRoot)
    {
        _music = Task.Run(() => DecodeMusic(contentRoot));
        _sqlite = Task.Run(static () => new SqliteConnection().Dispose());
        var files = new ResourceStore(contentRoot);
        _text = files.Load<Font>(TextFontPath);
        _icons = files.Load<Font>(IconFontPath);
        if (_text != null) DesktopFonts.PrepareInBackground(_text);
        if (_icons != null) DesktopFonts.PrepareInBackground(_icons);
    }

    public static StartupPreload Start(string contentRoot) => new(contentRoot);

    /// <summary>Hands the fonts and the decoded music to the engine's resources, so later loads find them ready.</summary>
    public void Complete(ResourceStore resources)
    {
        _sqlite.Wait();
        if (_music.Result is { } clip) resources.Register(MusicPath, clip);
        if (_text != null) resources.Register(TextFontPath, _text);
        if (_icons != null) resources.Register(IconFontPath, _icons);
    }

    /// <summary>A music file that is missing or unreadable is left to the normal load, which reports it.</summary>
    private static AudioClip? DecodeMusic(string contentRoot)
    {
        var file = Path.Combine(contentRoot, MusicPath + ".ogg");
        try
        {
            return AudioClip.Decode(File.ReadAllBytes(file), ".ogg", MusicPath);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }
}
