using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Desktop;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Ads.Sdk;
using GamePlay.Hosting;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Strings;
using GamePlay.Tests.Support;

using static GamePlay.Tests.Support.ScreenRects;

namespace GamePlay.Tests.Screens;

/// <summary>
/// Every screen of the game and its main states walked at the window sizes a desktop player meets, from the smallest
/// window to 4K, with the fonts the window draws with and the banner shown, and checked as the window tests' layout
/// check does: what takes the pointer lies inside the window, clear of the banner and of each other; every text box,
/// empty ones too, lies inside the window and every drawn text inside its box. The stage list's hard group shows at
/// least <see cref="HardEntriesInViewOnFullHd"/> entries at once from 1920 × 1080 up.
/// <para>
/// Text height, as this test measures it: the median, over a screen's drawn labels (those of its open panel while one
/// is open), of the font size in window pixels each label is drawn at, after any shrinking to fit its box. It is
/// compared with the same screen's on the default 450 × 800 window: no smaller, and no larger than twice that, so a
/// large window shows more rather than the same bigger. A window narrower or lower than 450 × 800 has less room than
/// the default one, so there the floor falls with its shorter proportion (0.6 at 360 × 480, whose 480 is 0.6 of 800).
/// </para>
/// </summary>
public sealed class LayoutSweepTests
{
    public const int HardEntriesInViewOnFullHd = 24;
    public const int ReferenceWidth = 450;
    public const int ReferenceHeight = 800;

    /// <summary>Rounding of the drawn sizes, in parts of the floor.</summary>
    private const float Tolerance = 0.02f;

    /// <summary>
    /// How far above twice the default window's height text may be drawn: a screen that the default window draws a
    /// little below full size is still drawn at twice the readable size on a large window.
    /// </summary>
    private const float AboutTwice = 0.05f;

    /// <summary>From the smallest window through the default one and the common desktop sizes to ultra-wide and 4K.</summary>
    private static readonly (int Width, int Height)[] Sizes = [(360, 480), (450, 800), (800, 600), (1280, 720), (1920, 1080), (2560, 1080), (3840, 2160)];

    public static TheoryData<int, int, Language> Windows => Table(skip: (_, _) => null);

    private static TheoryData<int, int, Language> Table(Func<int, int, string?> skip)
    {
        var data = new TheoryData<int, int, Language>();
        foreach (var (w, h) in Sizes)
            foreach (var language in new[] { Language.Chinese, Language.English })
                data.Add(new TheoryDataRow<int, int, Language>(w, h, language) { Skip = skip(w, h) });
        return data;
    }

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(Windows))]
    public void Every_screen_is_laid_out_inside_the_window_and_draws_its_median_label_text_between_one_and_two_times_the_default_windows_height(int width, int height, Language language)
        => AssertLaidOut(width, height, language, screen => !screen.StartsWith(StageList, StringComparison.Ordinal));

    /// <summary>The stage list's groups, each laid out with the hard group's count of entries in view checked too.</summary>
    public static TheoryData<int, int, Language> ListWindows => Windows;

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(ListWindows))]
    public void The_stage_lists_groups_are_laid_out_inside_the_window_with_readable_text_and_the_hard_group_shows_enough_entries(int width, int height, Language language)
        => AssertLaidOut(width, height, language, screen => screen.StartsWith(StageList, StringComparison.Ordinal), hardGroup: true);

    private const string StageList = "the stage list";

    private static void AssertLaidOut(int width, int height, Language language, Func<string, bool> screens, bool hardGroup = false)
    {
        var reference = Walk(ReferenceWidth, ReferenceHeight, language);
        var walked = width == ReferenceWidth && height == ReferenceHeight ? reference : Walk(width, height, language);
        var problems = walked.Problems.Where(p => screens(p.Screen)).Select(p => $"{p.Screen}: {p.Text}").ToList();
        var floor = MathF.Min(1, MathF.Min((float)width / ReferenceWidth, (float)height / ReferenceHeight));
        foreach (var (screen, px) in walked.TextHeights)
        {
            if (!screens(screen)) continue;
            var expected = reference.TextHeights[screen];
            var ratio = px / expected;
            if (ratio < floor * (1 - Tolerance) || ratio > 2 * (1 + AboutTwice))
                problems.Add($"{screen}: text drawn {px:0.0} px high, {ratio:0.00} times the {expected:0.0} px of {ReferenceWidth}x{ReferenceHeight} (from {floor:0.00} to 2)");
        }
        if (hardGroup && width >= 1920 && height >= 1080 && walked.HardEntriesInView < HardEntriesInViewOnFullHd)
            problems.Add($"only {walked.HardEntriesInView} entries of the hard group in view");
        Assert.True(problems.Count == 0, $"at {width}x{height} in {language}:\n" + string.Join("\n", problems));
    }

    private sealed record Walked(List<(string Screen, string Text)> Problems, Dictionary<string, float> TextHeights, int HardEntriesInView);

    /// <summary>Goes through every screen and state at one window size and looks at each.</summary>
    private static Walked Walk(int width, int height, Language language)
    {
        using var game = new GameSession();
        UseWindowFonts(game);
        Texts.Use(language);
        game.Host.Backend.ScreenWidth = width;
        game.Host.Backend.ScreenHeight = height;
        SceneManager.LoadScene(GameScenes.MainMenu);
        game.Host.StepUntil(() => Overlay()?.Banner.SceneObject.ActiveInHierarchy == true, 10, "the banner");
        var problems = new List<(string Screen, string Text)>();
        var heights = new Dictionary<string, float>();
        var hardInView = 0;
        void Look(string screen, string? panel = null)
        {
            game.Host.Step(2);
            var scope = panel == null ? null : game.Find(panel);
            problems.AddRange(Problems(game, scope).Select(p => (screen, p)));
            if (TextHeight(game, scope) is { } px) heights[screen] = px;
            else problems.Add((screen, "no text drawn"));
        }

        Look("the menu");
        game.Host.TapKey(KeyCode.F1);
        Look("the menu's help", "Help Panel");
        game.Host.TapKey(KeyCode.Escape);
        game.Host.Step(2);
        game.Click("Enter Code");
        Look("the code panel", "Code Panel");
        game.Find("Code Field").GetComponent<InputField>()!.Text = "1A9BF0C";
        game.Host.StepSeconds(1);
        Look("the code panel with a code", "Code Panel");
        game.Click("Code Cancel");
        game.Host.Step(2);

        game.Click("Info");
        game.WaitForScene(GameScenes.Information);
        Look("the information screen");
        game.Click("About");
        Look("the about card", "About Panel");
        game.Host.TapKey(KeyCode.Escape);
        game.Host.Step(2);
        game.Click("Back");
        game.WaitForScene(GameScenes.MainMenu);

        game.Click("Statistics");
        game.WaitForScene(GameScenes.Statistics);
        Look("the statistics");
        SceneManager.LoadScene(GameScenes.MainMenu);
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Daily");
        game.WaitForScene(GameScenes.Daily);
        Look("the daily puzzle");
        SceneManager.LoadScene(GameScenes.MainMenu);
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Editor");
        game.WaitForScene(GameScenes.Editor);
        Look("the editor");
        game.Get<LayoutEditor>("Editor").namePanel.Open(Texts.Format("editor.defaultName", 1));
        Look("the naming panel", "Name Panel");
        game.Get<LayoutEditor>("Editor").namePanel.Close();

        SceneManager.LoadScene(GameScenes.MainMenu);
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        var list = game.Get<StageScrollView>("Stage Selector");
        for (var group = 0; group < list.difficultyNumber; group++)
        {
            Look($"{StageList}'s group {group}");
            if (group == 2) hardInView = EntriesInView(game, list);
            game.Click("Difficulty");
        }
        game.Host.Step(2);
        game.Click(list.mStageItems[1]);
        Look($"{StageList} with a stage selected");
        game.Click("Play");
        game.WaitForScene(GameScenes.Stage, 10);
        Look("the stage");
        var hint = game.Get<StageHint>("Solver");
        game.Host.StepUntil(() => hint.solver.Table != null, 10, "the distance table");
        game.Click("Hint");
        Look("the stage with a hint");
        game.Click("Settings");
        Look("the settings panel", "Setting Panel");
        game.Click("Close");
        game.Host.Step(2);
        var move = hint.Shown ?? throw new InvalidOperationException("No hint was shown.");
        game.Swipe(move.X, move.Y, (Block.Dir)move.Direction);
        game.Click("Back");
        Look("the leave question", QuestionCard.RootName);
        game.Click("Cancel");
        game.Host.Step(2);

        Store.Steps = 40;
        Store.Time = 3600;
        SceneManager.LoadScene(GameScenes.Result);
        game.WaitForScene(GameScenes.Result);
        Look("the result");
        game.Click("Demo");
        Look("the replay");
        game.FindAny("All Done").SetActive(true);
        Look("the all-done card", "All Done");
        return new Walked(problems, heights, hardInView);
    }

    /// <summary>Metrics from the game's own fonts as the window rasterises them, so a fit is judged as a player sees it.</summary>
    private static void UseWindowFonts(GameSession game)
    {
        var text = Resources.Load<Font>(StartupPreload.TextFontPath)!;
        text.Fallback = Resources.Load<Font>(StartupPreload.IconFontPath);
        Label.DefaultFont = text;
        game.Host.Backend.TextMeasurer = DesktopFonts.CreateMeasurer();
    }

    private static MedioraOverlay? Overlay() => SceneObject.Find(MedioraOverlay.ObjectName)?.GetComponent<MedioraOverlay>();

    /// <summary>What the window tests' layout check would say of the screen; with <paramref name="scope"/>, of the open panel only.</summary>
    private static List<string> Problems(GameSession game, SceneObject? scope)
    {
        var problems = new List<string>();
        var window = new Rect(0, 0, game.Host.Backend.ScreenWidth, game.Host.Backend.ScreenHeight);
        var banner = Overlay() is { Banner.SceneObject.ActiveInHierarchy: true } overlay ? overlay.Banner.RectTransform.GetScreenRect() : (Rect?)null;
        var targets = new List<(string Name, Rect Rect, bool Ui)>();
        foreach (var s in game.Host.Loop.FindObjectsOfType<Selectable>())
        {
            if (!s.IsActiveAndEnabled || IsAd(s) || scope != null && !IsUnder(s.SceneObject, scope)) continue;
            var rect = s.SceneObject.RectTransform.GetScreenRect();
            if (s.SceneObject.GetComponentInParent<ScrollRect>() is { } scroll && scroll.SceneObject != s.SceneObject)
            {
                var viewport = scroll.Viewport!.GetScreenRect();
                if (!Overlap(rect, viewport)) continue;
                rect = Rect.MinMax(MathF.Max(rect.XMin, viewport.XMin), MathF.Max(rect.YMin, viewport.YMin), MathF.Min(rect.XMax, viewport.XMax), MathF.Min(rect.YMax, viewport.YMax));
            }
            targets.Add((s.SceneObject.Name, rect, true));
        }
        var camera = Camera.Main!;
        if (scope == null)
            foreach (var c in game.Host.Loop.FindObjectsOfType<Collider2D>())
                if (c.IsActiveAndEnabled && !c.IsTrigger) targets.Add((c.SceneObject.Name, ToScreen(camera, c.WorldBounds), false));
        if (targets.Count == 0) problems.Add($"nothing to press");
        foreach (var (name, rect, _) in targets)
        {
            if (!Inside(rect, window)) problems.Add($"'{name}' {Show(rect)} is not inside the window");
            if (banner is { } b && Overlap(rect, b)) problems.Add($"'{name}' {Show(rect)} is under the banner {Show(b)}");
        }
        for (var i = 0; i < targets.Count; i++)
            for (var j = i + 1; j < targets.Count; j++)
                if (Overlap(targets[i].Rect, targets[j].Rect))
                    problems.Add($"'{targets[i].Name}' {Show(targets[i].Rect)} overlaps '{targets[j].Name}' {Show(targets[j].Rect)}");
        if (scope == null && SceneObject.Find("Board") is { } boardObj && boardObj.GetComponent<PlayArea>() != null)
        {
            var board = ToScreen(camera, StageScene.BoardBounds);
            if (!Inside(board, window)) problems.Add($"the board {Show(board)} is not inside the window");
            if (banner is { } b && Overlap(board, b)) problems.Add($"the board {board} is under the banner");
            foreach (var (name, rect, ui) in targets)
                if (ui && Overlap(board, rect)) problems.Add($"the board {Show(board)} overlaps '{name}' {Show(rect)}");
        }
        if (scope == null && game.Host.Loop.FindObjectsOfType<PlayAreaTop>().FirstOrDefault() is { } preview)
            foreach (var block in preview.mGrid)
                if (block != null && !StageScene.PreviewBounds.Contains(new Vector2(block.Transform.LocalPosition.X, block.Transform.LocalPosition.Y)))
                    problems.Add($"the preview's block '{block.Name}' stands at {block.Transform.LocalPosition}, outside the preview's frame");
        foreach (var text in TextLeaves(game, scope))
        {
            var rect = text.SceneObject.RectTransform.GetScreenRect();
            var inList = text.SceneObject.GetComponentInParent<ScrollRect>() != null;
            if (!inList && rect.Width > 1 && rect.Height > 1 && !Inside(rect, window))
                problems.Add($"the text box '{text.SceneObject.Name}' {Show(rect)} (\"{TextOf(text)}\") is not inside the window");
            if (text is Label { Drawn: { Size: > 0, Fits: false } drawn } label)
                problems.Add($"'{label.SceneObject.Name}' \"{label.Text}\" ({drawn.Extent.X:0}x{drawn.Extent.Y:0}) leaves its {rect.Width:0}x{rect.Height:0} box");
        }
        return problems;
    }

    /// <summary>The median font size, in window pixels, that the screen's (or the panel's) labels are drawn at.</summary>
    private static float? TextHeight(GameSession game, SceneObject? scope)
    {
        var sizes = TextLeaves(game, scope).OfType<Label>().Where(l => l.Drawn.Size > 0).Select(l => l.Drawn.Size).Order().ToArray();
        if (sizes.Length == 0) return null;
        return sizes.Length % 2 == 1 ? sizes[sizes.Length / 2] : (sizes[sizes.Length / 2 - 1] + sizes[sizes.Length / 2]) / 2;
    }

    /// <summary>The shown labels and rich labels, empty ones included, but for the ad layer's.</summary>
    private static IEnumerable<Graphic> TextLeaves(GameSession game, SceneObject? scope)
    {
        foreach (var label in game.Host.Loop.FindObjectsOfType<Label>())
            if (label.IsActiveAndEnabled && !IsAd(label) && (scope == null || IsUnder(label.SceneObject, scope))) yield return label;
        foreach (var rich in game.Host.Loop.FindObjectsOfType<RichLabel>())
            if (rich.IsActiveAndEnabled && !IsAd(rich) && (scope == null || IsUnder(rich.SceneObject, scope))) yield return rich;
    }

    private static string TextOf(Graphic text) => text switch
    {
        Label l => l.Text,
        RichLabel r => r.Text,
        _ => "",
    };

    private static int EntriesInView(GameSession game, StageScrollView list)
    {
        var viewport = game.Find("Viewport").RectTransform.GetScreenRect();
        return list.mStageItems.Count(e => Inside(e.RectTransform.GetScreenRect(), viewport));
    }

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    private static bool IsAd(Component c) => c.SceneObject.GetComponentInParent<MedioraOverlay>() != null;
}
