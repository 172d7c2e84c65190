/*
 * Checks the About card of the information screen on a real, headless game session. Each test
 * opens the information scene in a chosen window size and language, clicks About, and then reads
 * the labels found under the About Panel. One test compares those texts with the shipped items and
 * their licences and closes the card with Esc; the other measures how the text is drawn and
 * scrolled in a 360 by 480 window.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Strings;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

/// <summary>The information screen's About card, on the real scene.</summary>
public sealed class AboutTests
{
    /// <summary>
    /// Sets language and window size before the scene is loaded, so the screen comes up with both
    /// in force. The caller owns the returned session and has to dispose it.
    /// </summary>
    private static GameSession Information(int width, int height, Language language)
    {
        var game = new GameSession();
        Texts.Use(language);
        game.Host.Backend.ScreenWidth = width;
        game.Host.Backend.ScreenHeight = height;
        SceneManager.LoadScene(GameScenes.Information);
        game.WaitForScene(GameScenes.Information);
        return game;
    }

    private static List<Label> CardLabels(GameSession game)
    {
        var labels = new List<Label>();
        game.Find("About Panel").GetComponentsInChildren(labels);
        return labels;
    }

    [Theory]
    [InlineData(Language.Chinese, "SIL 开源字体许可证 1.1", "公有领域")]
    [InlineData(Language.English, "SIL Open Font License 1.1", "public domain")]
    public void About_shows_the_version_and_every_shipped_font_and_library_with_its_licence_and_Esc_closes_only_it(Language language, string ofl, string publicDomain)
    {
        using var game = Information(1280, 720, language);

        game.Click("About");

        var texts = CardLabels(game).Select(l => l.Text).ToList();
        Assert.Contains(Texts.Format("info.version", Application.Version), texts);
        Assert.All(GameInfo.Shipped, s => Assert.Contains(s.Name, texts));
        // The counts are exact: two labels equal the font licence name and one equals the public
        // domain text, so shipping another item under either licence means changing these numbers.
        Assert.Equal(2, texts.Count(t => t == ofl));
        Assert.Single(texts, publicDomain);
        Assert.Contains(texts, t => t.Contains("THIRD-PARTY-NOTICES.txt", StringComparison.Ordinal));

        game.Host.PressKey(KeyCode.Escape);
        game.Host.StepSeconds(1);
        Assert.False(game.FindAny("About Panel").ActiveSelf);
        // The scene index is checked as well, because the same Esc must close the card without
        // also leaving the screen.
        Assert.Equal(GameScenes.Information, game.SceneIndex);
    }

    [Theory]
    [InlineData(Language.Chinese)]
    [InlineData(Language.English)]
    public void At_the_smallest_window_the_About_text_stays_readable_and_scrolls_to_its_last_line(Language language)
    {
        using var game = Information(360, 480, language);
        game.Click("About");
        game.Host.Step(2);

        var scale = game.Find("About Panel").GetComponent<Canvas>()!.ScaleFactor;
        foreach (var label in CardLabels(game).Where(l => l.Text.Length > 0))
        {
            Assert.True(label.Drawn.Fits, $"'{label.Text}' does not fit its box");
            // Text may be shrunk to fit, but only to 70% of its scaled size: a label of size 20 at
            // scale 0.5 is meant to be 10 px high and may go down to 7 px.
            Assert.True(label.Drawn.Size >= 0.7f * label.FontSize * scale, $"'{label.Text}' is drawn at {label.Drawn.Size} px, under 70% of its {label.FontSize * scale} px");
        }
        var scroll = game.Find("About Panel").GetComponentInChildren<ScrollRect>()!;
        scroll.ScrollToEnd(false);
        game.Host.Step(2);
        var viewport = scroll.Viewport!.GetScreenRect();
        var last = game.Find("Notices").RectTransform.GetScreenRect();
        // One pixel of slack at each edge absorbs rounding in the scroll position and layout.
        Assert.True(last.YMin >= viewport.YMin - 1 && last.YMax <= viewport.YMax + 1, $"the last line {last} is not in the view {viewport} once scrolled to the end");
    }
}
