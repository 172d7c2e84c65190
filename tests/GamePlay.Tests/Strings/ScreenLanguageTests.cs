/*
 * Walks the game's screens through a simulated session and reports shown texts that are in the
 * wrong language, lack a table entry or overflow their box. The tour clicks from screen to screen
 * and calls its local Look at each stop; Look steps the game and gathers what Check finds, so one
 * run reports the faults of the whole tour. Check visits the live labels and passes their text to
 * OutOfLanguage, which decides with the three regular expressions at the end. A second test uses
 * the same Check after switching the language in place.
 */
using System.Text.RegularExpressions;
using Engine.Content;
using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Ads.Sdk;
using GamePlay.Hosting;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Strings;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Strings;

/// <summary>
/// Every screen of the game walked in each language, with the fonts the window draws with: what the screen says is in
/// its language only, and every text stays inside its box.
/// </summary>
public sealed partial class ScreenLanguageTests
{
    /// <summary>
    /// Each language is toured at a small, a tall and a wide size, since a text that fits one
    /// layout may overflow in another.
    /// </summary>
    public static TheoryData<Language, int, int> Tours => new()
    {
        { Language.Chinese, 360, 480 },
        { Language.English, 360, 480 },
        { Language.Chinese, 450, 800 },
        { Language.English, 450, 800 },
        { Language.Chinese, 1920, 1080 },
        { Language.English, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Tours))]
    public void Every_screen_speaks_one_language_and_keeps_its_texts_in_their_boxes(Language language, int width, int height)
    {
        using var game = new GameSession();
        // Fonts, language and screen size are set before the menu loads, so its labels are built
        // and measured with them.
        UseWindowFonts(game);
        Texts.Use(language);
        game.Host.Backend.ScreenWidth = width;
        game.Host.Backend.ScreenHeight = height;
        SceneManager.LoadScene(GameScenes.MainMenu);
        // The tour waits for the ad banner so that its texts are on screen and judged along with
        // the menu's.
        game.Host.StepUntil(() => Overlay()?.Banner.SceneObject.ActiveInHierarchy == true, 10, "the banner");
        var problems = new List<string>();
        void Look(string screen)
        {
            // Two steps let the screen just opened lay out and draw its texts; Check reads the
            // result of that drawing.
            game.Host.Step(2);
            problems.AddRange(Check(game, language, $"{screen} at {width}x{height}"));
        }

        Look("the menu");
        game.Host.TapKey(Engine.Input.KeyCode.F1);
        Look("the help");
        game.Host.TapKey(Engine.Input.KeyCode.Escape);
        game.Host.Step(2);
        game.Click("Info");
        game.WaitForScene(GameScenes.Information);
        Look("the information screen");
        game.Click("Back");
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        Look("the stage list");
        // The list opens on group 0, so two presses show groups 1 and 2, the next one reaches the
        // custom group, and the press after the random dialog comes back round to the stages.
        for (var group = 1; group < 3; group++)
        {
            game.Click("Difficulty");
            Look($"the stage list's group {group}");
        }
        game.Click("Difficulty");
        Look("the empty custom group");
        game.Click("Random Layout");
        Look("the random dialog");
        game.Click("Random Cancel");
        game.Click("Difficulty");
        game.Host.Step(2);
        game.Click(game.Get<GamePlay.Screens.StageScrollView>("Stage Selector").mStageItems[1]);
        Look("the stage list with an unfinished stage selected");
        game.Click("Play");
        game.WaitForScene(GameScenes.Stage, 10);
        Look("the stage");
        game.Click("Settings");
        Look("the settings panel");
        game.Click("Close");
        game.Host.Step(2);
        // A move is made before Back so that the stage is under way when it is left, which brings
        // up the question.
        game.Swipe(0, 0, Block.Dir.Right);
        game.Click("Back");
        Look("the leave question");

        // The result screen is loaded directly instead of by winning, so the steps and the time it
        // shows are put in the store first.
        Store.Steps = 40;
        Store.Time = 3600;
        SceneManager.LoadScene(GameScenes.Result);
        game.WaitForScene(GameScenes.Result);
        Look("the result screen");
        game.Click("Demo");
        Look("the replay");
        // The panel is switched on by hand, which spares the tour from finishing the stages.
        game.FindAny("All Done").SetActive(true);
        Look("the all-done panel");
        SceneManager.LoadScene(GameScenes.Statistics);
        game.WaitForScene(GameScenes.Statistics);
        Look("the statistics screen");
        SceneManager.LoadScene(GameScenes.Daily);
        game.WaitForScene(GameScenes.Daily);
        Look("the daily puzzle");
        SceneManager.LoadScene(GameScenes.Editor);
        game.WaitForScene(GameScenes.Editor);
        Look("the editor");
        SceneManager.LoadScene(GameScenes.MainMenu);
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Enter Code");
        Look("the code panel");
        // The code passes the Chinese rule: A and C are single letters, and BF stands between
        // digits, so no word boundary surrounds it.
        game.Find("Code Field").GetComponent<Engine.UI.InputField>()!.Text = "1A9BF0C";
        // A second of game time lets the panel respond to the code before its texts are judged.
        game.Host.StepSeconds(1);
        Look("the code panel with a code");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The session starts in Chinese, which the first assertions pin down. After one click and one
    /// step the same scene must read in English, the preference must hold "en", and the menu loaded
    /// next must follow.
    /// </summary>
    [Fact]
    public void The_language_switch_on_the_information_screen_relabels_it_at_once_and_is_remembered()
    {
        using var game = new GameSession(firstScene: GameScenes.Information);
        game.Host.Step(2);
        Assert.Equal("游戏说明", game.TextOf("Heading"));
        Assert.Equal("简体中文", game.TextAt("Language", "Label"));

        game.Click("Language");
        game.Host.Step();

        Assert.Equal(Language.English, Texts.Language);
        Assert.Equal("How to Play", game.TextOf("Heading"));
        Assert.Equal("Back", game.TextAt("Back", "Label"));
        Assert.Equal("English", game.TextAt("Language", "Label"));
        Assert.StartsWith("Huarong Road version ", game.TextOf("Version"), StringComparison.Ordinal);
        Assert.Empty(Check(game, Language.English, "the switched information screen"));
        Assert.Equal("en", Engine.Platform.PlayerPrefs.Current.GetString(LanguageChoice.Preference));

        game.Click("Back");
        game.WaitForScene(GameScenes.MainMenu);
        Assert.Equal("Play", game.TextAt("Start", "Label"));
    }

    /// <summary>Metrics from the game's own fonts as the window rasterises them, so a fit is judged as a player sees it.</summary>
    private static void UseWindowFonts(GameSession game)
    {
        // The icon font is the fallback for characters the text font lacks, so texts with symbols
        // are measured with both.
        var text = Resources.Load<Font>(StartupPreload.TextFontPath)!;
        text.Fallback = Resources.Load<Font>(StartupPreload.IconFontPath);
        Label.DefaultFont = text;
        game.Host.Backend.TextMeasurer = DesktopFonts.CreateMeasurer();
    }

    /// <summary>
    /// Gives null until the overlay object exists, which the waiting tour treats as not ready yet.
    /// </summary>
    private static MedioraOverlay? Overlay() => SceneObject.Find(MedioraOverlay.ObjectName)?.GetComponent<MedioraOverlay>();

    /// <summary>The shown texts that break the screen's language or leave their box.</summary>
    private static List<string> Check(GameSession game, Language language, string screen)
    {
        var problems = new List<string>();
        foreach (var label in game.Host.Loop.FindObjectsOfType<Label>())
        {
            // Hidden and empty labels show the player nothing, so they are not judged.
            if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || IsDeveloperPanel(label)) continue;
            if (OutOfLanguage(label.Text, language, label.SceneObject.Name) is { } why) problems.Add($"{screen}: '{label.SceneObject.Name}' says \"{label.Text}\": {why}");
            // A drawn size of 0 means there is no drawing to measure, so the box rule is left out
            // for that label.
            if (label.Drawn.Size > 0 && !label.Drawn.Fits) problems.Add($"{screen}: '{label.SceneObject.Name}' \"{label.Text}\" leaves its box ({label.Drawn.Extent} in {label.RectTransform.GetScreenRect().Size})");
        }
        // Rich labels go through the language rule alone.
        foreach (var rich in game.Host.Loop.FindObjectsOfType<RichLabel>())
            if (rich.IsActiveAndEnabled && OutOfLanguage(rich.Text, language, rich.SceneObject.Name) is { } why)
                problems.Add($"{screen}: '{rich.SceneObject.Name}' says \"{rich.Text}\": {why}");
        return problems;
    }

    /// <summary>The ad stand-in's mediation debugger is the ad network's developer panel, not a screen of the game.</summary>
    private static bool IsDeveloperPanel(Component c)
    {
        // A label outside the overlay finds no such parent and is judged as part of the game, and
        // so are the overlay's other texts, such as the banner's.
        var overlay = c.SceneObject.GetComponentInParent<MedioraOverlay>();
        return overlay != null && (c.SceneObject == overlay.Debugger || IsUnder(c.SceneObject.Transform, overlay.Debugger.Transform));
    }

    /// <summary>
    /// Climbs from the transform to the top of its tree. The start is compared too, so a transform
    /// counts as under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Returns the reason a text is wrong, or null when it passes; the object's name matters for
    /// the title exception alone.
    /// </summary>
    private static string? OutOfLanguage(string text, Language language, string name)
    {
        // Tested first because a marked key has Latin letters: it would pass as English and be
        // misreported as an English word in Chinese.
        if (text.Contains("[[", StringComparison.Ordinal)) return "a key the string table lacks";
        // Keys are named as their caps are printed on every keyboard (Ctrl, Tab, Esc…), in Chinese as in English.
        if (language == Language.Chinese)
            return EnglishWord().Match(KeyCap().Replace(text, "")) is { Success: true } m ? $"the English word '{m.Value}'" : null;
        // The game's name stays 华容道 in its titles.
        var shown = name == "Title" ? text.Replace("华容道", "", StringComparison.Ordinal) : text;
        // Chinese is allowed in English for the game's name in an object named "Title"; the same
        // name in another label is reported, as are other Chinese characters in the title.
        return ChineseCharacter().Match(shown) is { Success: true } c ? $"the Chinese character '{c.Value}'" : null;
    }

    // A layout code such as 1A9BF0C holds letters among digits and is no word.
    [GeneratedRegex(@"\b[A-Za-z]{2,}\b")]
    private static partial Regex EnglishWord();

    /// <summary>
    /// These names are cut out before the search for English words, so "Ctrl+Z" leaves "+Z", whose
    /// single letter is no word. A Chinese text that mentions another named key, such as Enter,
    /// needs that name added here.
    /// </summary>
    [GeneratedRegex(@"\b(Tab|Shift|Ctrl|Alt|Esc|PageUp|PageDown|Home|End|F\d{1,2})\b")]
    private static partial Regex KeyCap();

    /// <summary>
    /// Covers punctuation as well as characters: the full stop 。 (U+3002) lies in the first range
    /// and the full-width comma ， (U+FF0C) in the last, so either one left in an English text is
    /// reported.
    /// </summary>
    [GeneratedRegex(@"[\u2E80-\u9FFF\u3000-\u303F\uFF00-\uFFEF]")]
    private static partial Regex ChineseCharacter();
}
