using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;

namespace GamePlay.Screens;

/// <summary>The information screen: theme background, the language switch, the About card and the back key.</summary>
public sealed class GameInfo : Behaviour
{
    /// <summary>The fonts and libraries the game ships, each with the string-table key of its licence.</summary>
    public static IReadOnlyList<(string Name, string Licence)> Shipped { get; } =
    [
        ("Noto Sans SC", "licence.ofl"),
        ("Font Awesome Free", "licence.ofl"),
        ("SDL3", "licence.zlib"),
        ("ppy.SDL3-CS", "licence.mit"),
        ("SQLite", "licence.publicDomain"),
        ("Microsoft.Data.Sqlite", "licence.mit"),
        ("SQLitePCLRaw", "licence.apache"),
        ("StbImageSharp", "licence.mitOrPublicDomain"),
        ("StbTrueTypeSharp", "licence.stbPort"),
        ("NVorbis", "licence.mit"),
        (".NET", "licence.mit"),
    ];

    /// <summary>The About card's canvas, shown while it is open; set by the scene.</summary>
    [NonSerialized] public SceneObject? about;

    /// <summary>Fills the About card in the run's language; set by the scene.</summary>
    [NonSerialized] public Action fillAbout = () => { };

    public void OpenAbout()
    {
        if (about == null) return;
        fillAbout();
        ScreenLayout.Show(about);
    }

    public void CloseAbout() => about?.SetActive(false);

    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColor = Store.CurrentColor;
    }

    /// <summary>Switches to the other language for every screen at once and remembers the pick for the next runs.</summary>
    public static void SwitchLanguage()
    {
        var next = Texts.Language == Language.Chinese ? Language.English : Language.Chinese;
        PlayerPrefs.Current.SetString(LanguageChoice.Preference, LanguageChoice.Code(next));
        Texts.Use(next);
    }

    protected override void Update()
    {
        if (!ScreenKeys.BackPressed()) return;
        if (about is { ActiveSelf: true }) CloseAbout();
        else GetComponent<GameInfoAnimator>()?.Back();
    }
}
