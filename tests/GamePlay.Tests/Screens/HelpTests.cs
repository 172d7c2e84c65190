/*
 * Opens the help panel on the game's screens and checks what it lists, what it blocks while open,
 * and how it fits windows of different sizes. At brings a new session to the wanted screen, Tap
 * and Click work the panel, and ShownKeys reads its lines back for comparison with Expected, which
 * is built from the game's KeyTable. The same table is also the measure for the README, which is
 * read from the repository. The chosen language is shared state, so tests that depend on
 * particular wording set it themselves.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Strings;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

/// <summary>The help panel of every screen, on the real scenes, and the README's controls table against the game's own.</summary>
public sealed partial class HelpTests
{
    /// <summary>
    /// Taken from the enum, so a value added there is tested without a change here. At would send
    /// it to the result scene until its switch knows it.
    /// </summary>
    public static TheoryData<HelpScreen> Screens => new(Enum.GetValues<HelpScreen>());

    /// <summary>Starts the game on a screen; the replay is the result screen's replay, running.</summary>
    private static GameSession At(HelpScreen screen)
    {
        var game = new GameSession();
        Store.Db.SetConfig(Store.TutorialStep, 2);
        Store.Db.SetConfig(Store.ConfigLevel, 19);
        // Result and Replay both fall to the last arm, because the replay runs within the result
        // scene and is started further down.
        var scene = screen switch
        {
            HelpScreen.MainMenu => GameScenes.MainMenu,
            HelpScreen.Information => GameScenes.Information,
            HelpScreen.StageSelection => GameScenes.StageSelection,
            HelpScreen.Stage => GameScenes.Stage,
            _ => GameScenes.Result,
        };
        // A new session already stands on the main menu, so no scene is loaded for it.
        if (scene != GameScenes.MainMenu)
        {
            // No stage is played on the way here, so the steps and time are set by hand before the
            // scene loads.
            Store.Steps = 99;
            Store.Time = 100;
            SceneManager.LoadScene(scene);
            game.WaitForScene(scene);
        }
        if (screen == HelpScreen.Replay)
        {
            var replay = game.Get<SolutionReplay>("Solution Replay");
            game.Click("Demo");
            // The wait is bounded by real time, not by a number of frames, and the short sleep
            // lets time pass between steps. A replay that never starts fails with a message
            // instead of hanging the run.
            var until = Environment.TickCount64 + 10_000;
            while (!replay.IsPlaying)
            {
                Assert.True(Environment.TickCount64 < until, "the replay did not start within 10 s");
                game.Host.Step();
                Thread.Sleep(1);
            }
        }
        return game;
    }

    /// <summary>
    /// A held key goes down before the tap and comes up only after a frame has seen both, so the
    /// game reads Ctrl+Z as a combination. The last step lets the release take effect before the
    /// caller looks.
    /// </summary>
    private static void Tap(GameSession game, KeyCode key, KeyCode? held = null)
    {
        if (held is { } h) game.Host.KeyDown(h);
        game.Host.TapKey(key);
        game.Host.Step();
        if (held is { } up) game.Host.KeyUp(up);
        game.Host.Step();
    }

    /// <summary>
    /// Uses FindAny because the panel is also asked for while it is closed and inactive.
    /// </summary>
    private static bool PanelOpen(GameSession game) => game.FindAny("Help Panel").ActiveSelf;

    /// <summary>The panel's key lines as (keys, what they do), in the order shown.</summary>
    private static List<(string Keys, string What)> ShownKeys(GameSession game)
    {
        var labels = new List<Label>();
        game.Find("Help Panel").GetComponentsInChildren(labels);
        // Each key line has a "Left" label for the keys and a "Right" beside it under the same
        // parent. Starting from "Left" passes over headings and other labels, and a line without
        // its "Right" makes the test fail.
        return labels
            .Where(l => l.SceneObject.Name == "Left")
            .Select(l => (l.Text, l.SceneObject.Transform.Parent!.Find("Right")!.SceneObject.GetComponent<Label>()!.Text))
            .ToList();
    }

    /// <summary>
    /// Reads the descriptions in the language in use at the time of the call, so it must be called
    /// under the same language as the panel it is compared with.
    /// </summary>
    private static List<(string, string)> Expected(HelpScreen screen)
        => KeyTable.For(screen).Select(r => (KeyTable.Caps(r), Texts.Get(r.Description))).ToList();

    /// <summary>
    /// Notes the scene and the number of focusable controls before opening, then expects the same
    /// after closing. In between, the keys shown must be those of the screen beneath.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void F1_opens_the_screens_keys_and_Esc_closes_it_leaving_the_screen_as_it_was(HelpScreen screen)
    {
        using var game = At(screen);
        var scene = game.SceneIndex;
        var focusable = EventSystem.Current.FocusableControls().Count;

        Tap(game, KeyCode.F1);

        Assert.True(PanelOpen(game));
        Assert.Equal(screen, HelpPanel.Showing);
        Assert.Equal(Expected(screen), ShownKeys(game));
        Assert.Contains(ShownKeys(game), k => k.Keys == "F1");
        // Focus must not reach the screen below, so the canvas above each focusable control has to
        // be the panel's own.
        Assert.All(EventSystem.Current.FocusableControls(), c => Assert.True(c.SceneObject.GetComponentInParent<Canvas>()!.SceneObject.Name == "Help Panel", $"{c.SceneObject.Name} is reachable under the help"));

        Tap(game, KeyCode.Escape);
        // If Esc had also reached the screen beneath, a scene change it started would have a
        // second to show itself.
        game.Host.StepSeconds(1);

        Assert.False(PanelOpen(game));
        Assert.Equal(scene, game.SceneIndex);
        Assert.Equal(focusable, EventSystem.Current.FocusableControls().Count);
        // Esc was spent on closing the help, so the replay underneath must still be running.
        if (screen == HelpScreen.Replay) Assert.True(game.Get<SolutionReplay>("Solution Replay").IsPlaying);
    }

    /// <summary>
    /// A null key stands for closing with the card's own button, so both ways out are covered.
    /// </summary>
    [Theory]
    [InlineData(HelpScreen.MainMenu, KeyCode.F1)]
    [InlineData(HelpScreen.Stage, KeyCode.F1)]
    [InlineData(HelpScreen.StageSelection, null)]
    [InlineData(HelpScreen.Result, null)]
    public void The_question_button_opens_the_help_and_F1_or_close_shuts_it(HelpScreen screen, KeyCode? closeWith)
    {
        using var game = At(screen);

        game.Click("Help Button");
        Assert.True(PanelOpen(game));
        Assert.Equal(Expected(screen), ShownKeys(game));

        if (closeWith is { } key) Tap(game, key);
        else game.Click(game.Find("Help Panel").Transform.Find("Card/Close")!.SceneObject);
        Assert.False(PanelOpen(game));
    }

    [Fact]
    public void The_help_opens_in_English_over_an_open_panel_and_lists_the_keys_in_English()
    {
        using var game = At(HelpScreen.Stage);
        // The language changes after the stage has loaded, so the help must show English on a
        // scene that was started before the switch.
        Texts.Use(Language.English);
        game.Click("Settings");
        game.Host.Step(2);

        Tap(game, KeyCode.F1);

        Assert.True(PanelOpen(game));
        Assert.Contains(("Enter / Space", "activates the control under the focus ring"), ShownKeys(game));
        Assert.Equal("Keys on the stage screen", game.TextAt("Help Panel", "Card/Viewport/Content/Keys Heading/Text"));
        Tap(game, KeyCode.Escape);
        Assert.False(PanelOpen(game));
        // One Esc closes just the help on top; the settings panel under it stays open.
        Assert.True(game.Find("Setting Panel").ActiveSelf);
    }

    [Fact]
    public void While_the_help_is_open_the_stage_takes_no_keys_and_no_clicks()
    {
        using var game = At(HelpScreen.Stage);
        var board = PlayArea.Instance;
        var hint = game.Get<StageHint>("Solver");
        // The hint can show nothing before its table is ready. Without this wait, the later check
        // that no hint is shown would pass even if H had got through.
        Puzzle.StageHintTests.WaitForTable(game, hint);
        // One move first, so that an undo that got through would show, and the hint would have a move to show.
        var first = Solver.Solve(board.tmpConfigs)!.Moves[0];
        game.Swipe(first.X, first.Y, (Block.Dir)first.Direction);
        Assert.Equal(1, board.mSteps);
        var before = Positions();
        Tap(game, KeyCode.F1);

        // Each key is followed by 0.3 s of frames, so a slide or hint that it wrongly started
        // would have begun before the next key.
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.D, KeyCode.Tab, KeyCode.Alpha2, KeyCode.H })
        {
            Tap(game, key);
            game.Host.StepSeconds(0.3f);
        }
        Tap(game, KeyCode.Z, held: KeyCode.LeftControl);
        // On the board's top row, clear of the card's close button, which a large window draws smaller.
        game.Swipe(1, 4, Block.Dir.Right);
        // Clicks the place of the stage's undo button under the open help. If the click got
        // through, the step count would fall from 1 to 0.
        game.Click("Undo");
        game.Host.StepSeconds(0.5f);

        Assert.True(PanelOpen(game));
        Assert.Equal(1, board.mSteps);
        Assert.Null(hint.Shown);
        // Steps alone would miss a block that moved without being counted, so the positions are
        // compared too.
        Assert.Equal(before, Positions());

        Tap(game, KeyCode.Escape);
        game.Host.StepSeconds(1);
        Assert.False(PanelOpen(game));
        Assert.Equal(GameScenes.Stage, game.SceneIndex);
    }

    /// <summary>
    /// Lists the blocks' positions in the order BoardKeys gives them. The lists are compared
    /// exactly, so the first has to be taken with the board at rest.
    /// </summary>
    private static List<Vector3> Positions() => PlayArea.Instance.GetComponent<BoardKeys>()!.BlocksInReadingOrder().Select(b => b.Transform.Position).ToList();

    [Fact]
    public void While_the_help_is_open_the_replay_keeps_its_keys_to_itself()
    {
        using var game = At(HelpScreen.Replay);
        var replay = game.Get<SolutionReplay>("Solution Replay");
        Tap(game, KeyCode.F1);

        // Both keys mean something to the replay as well: a Space that got through would show in
        // IsPaused, an Esc in IsPlaying.
        Tap(game, KeyCode.Space);
        Tap(game, KeyCode.Escape);

        Assert.False(PanelOpen(game));
        Assert.True(replay.IsPlaying);
        Assert.False(replay.IsPaused);
    }

    /// <summary>
    /// Checks the button against each visible graphic by screen rectangles, for six screens in two
    /// languages, at window sizes from small and upright to very wide.
    /// </summary>
    [Theory]
    [InlineData(360, 480)]
    [InlineData(450, 800)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_question_button_overlaps_nothing_drawn_on_any_screen(int width, int height)
    {
        foreach (var screen in new[] { HelpScreen.MainMenu, HelpScreen.Information, HelpScreen.StageSelection, HelpScreen.Stage, HelpScreen.Result, HelpScreen.Replay })
        {
            foreach (var language in new[] { Language.Chinese, Language.English })
            {
                using var game = At(screen);
                Texts.Use(language);
                // The window is resized after the scene has loaded, and the three frames let the
                // layout follow before anything is measured.
                game.Host.Backend.ScreenWidth = width;
                game.Host.Backend.ScreenHeight = height;
                game.Host.Step(3);
                var button = game.Find("Help Button");
                var rect = button.RectTransform.GetScreenRect();
                Assert.True(rect.XMin >= 0 && rect.YMin >= 0 && rect.XMax <= width && rect.YMax <= height, $"{screen} at {width}x{height}: the button {rect} leaves the window");
                foreach (var g in game.Host.Loop.FindObjectsOfType<Graphic>())
                {
                    // Leaves out what is not drawn, the button's own parts and parents, whose
                    // rectangles overlap it by nature, and the ad overlay.
                    if (!g.IsActiveAndEnabled || Related(g.SceneObject, button) || g.SceneObject.GetComponentInParent<GamePlay.Ads.Sdk.MedioraOverlay>() != null) continue;
                    // An empty label or a fully transparent graphic has a rectangle but nothing to
                    // see.
                    if (g is Label { Text: "" } || g.Color.A == 0) continue;
                    var other = g.SceneObject.RectTransform.GetScreenRect();
                    // A dim or background over the whole window is under everything.
                    if (other.XMin <= 0 && other.YMin <= 0 && other.XMax >= width && other.YMax >= height) continue;
                    // Rectangles overlap when they share more than half a pixel both across and
                    // up, which forgives rounding. If the button ends at x = 140 and a neighbour
                    // starts at 139.6, the 0.4 px shared do not count; a start at 139 counts if
                    // the heights also meet.
                    var overlaps = MathF.Min(rect.XMax, other.XMax) - MathF.Max(rect.XMin, other.XMin) > 0.5f && MathF.Min(rect.YMax, other.YMax) - MathF.Max(rect.YMin, other.YMin) > 0.5f;
                    Assert.False(overlaps, $"{screen} in {language} at {width}x{height}: the button {rect} overlaps '{g.SceneObject.Name}' {other}");
                }
            }
        }
    }

    /// <summary>
    /// Text may shrink to fit its box, but not without limit. Each label must fit and keep at least
    /// 70% of its intended size, and the card must stay inside the window.
    /// </summary>
    [Theory]
    [InlineData(360, 480, Language.Chinese)]
    [InlineData(360, 480, Language.English)]
    [InlineData(2560, 1080, Language.English)]
    public void The_help_of_every_screen_stays_readable_from_the_smallest_window_to_a_wide_one(int width, int height, Language language)
    {
        foreach (var screen in Enum.GetValues<HelpScreen>())
        {
            using var game = At(screen);
            Texts.Use(language);
            game.Host.Backend.ScreenWidth = width;
            game.Host.Backend.ScreenHeight = height;
            game.Host.Step(2);
            // Opened after the resize, so the card is laid out for the window being tested.
            Tap(game, KeyCode.F1);
            game.Host.Step(2);

            var panel = game.Find("Help Panel");
            var card = panel.Transform.Find("Card")!.SceneObject.RectTransform.GetScreenRect();
            Assert.True(card.XMin >= 0 && card.YMin >= 0 && card.XMax <= width && card.YMax <= height, $"{screen}: the card {card} leaves the window");
            var labels = new List<Label>();
            panel.GetComponentsInChildren(labels);
            foreach (var label in labels.Where(l => l.Text.Length > 0))
            {
                Assert.True(label.Drawn.Fits, $"{screen} in {language} at {width}x{height}: '{label.Text}' does not fit its box");
                // The card may be drawn smaller than the canvas on a large window; what counts is its own size there.
                var scale = panel.GetComponent<Canvas>()!.ScaleFactor * panel.Transform.Find("Card")!.LocalScale.X;
                // The intended size is first brought to screen pixels. A font size of 30 at a
                // scale of 0.5 should be 15 px, so anything from 10.5 px up passes.
                Assert.True(label.Drawn.Size >= 0.7f * label.FontSize * scale, $"{screen} in {language} at {width}x{height}: '{label.Text}' is drawn at {label.Drawn.Size} px, under 70% of its {label.FontSize * scale} px");
            }
        }
    }

    /// <summary>
    /// True when the two are the same object or one lies above the other in the hierarchy. Each
    /// walk starts at the object itself and climbs to the root; siblings are not related.
    /// </summary>
    private static bool Related(SceneObject a, SceneObject b)
    {
        for (var t = a.Transform; t != null; t = t.Parent)
            if (t.SceneObject == b) return true;
        for (var t = b.Transform; t != null; t = t.Parent)
            if (t.SceneObject == a) return true;
        return false;
    }

    /// <summary>
    /// Keeps the README in step with the game: same rows, same order, same English wording. A
    /// change to KeyTable or to its texts has to be made in the README too.
    /// </summary>
    [Fact]
    public void The_README_controls_table_is_the_games_key_table_row_by_row()
    {
        Texts.Use(Language.English);
        var readme = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));
        var header = Array.IndexOf(readme, "| Key | Where | What it does |");
        Assert.True(header >= 0, "the README has no controls table headed '| Key | Where | What it does |'");
        // Skips the heading and the dashed line below it, then reads rows until the first line
        // that does not begin with a bar. Cells are trimmed, so padding in the README's table does
        // not matter.
        var documented = readme.Skip(header + 2).TakeWhile(l => l.StartsWith('|')).Select(l => TableCell().Matches(l).Select(m => m.Groups[1].Value.Trim()).ToArray()).ToList();
        var inGame = KeyTable.Rows.Select(r => new[] { r.Keys, KeyTable.Where(r), Texts.Get(r.Description) }).ToList();

        // Runs to the longer of the two lists, so a row missing on either side is reported as "(no
        // row)" rather than passed over.
        for (var i = 0; i < Math.Max(documented.Count, inGame.Count); i++)
        {
            var want = i < inGame.Count ? "| " + string.Join(" | ", inGame[i]) + " |" : "(no row)";
            var have = i < documented.Count ? "| " + string.Join(" | ", documented[i]) + " |" : "(no row)";
            Assert.True(want == have, $"README controls row {i + 1}: the game has\n{want}\nthe README has\n{have}");
        }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds both README.md and src/GamePlay.
    /// Asking for both keeps a README in some folder lower down from being taken for the
    /// repository's.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "README.md")) && Directory.Exists(Path.Combine(dir.FullName, "src", "GamePlay"))) return dir.FullName;
        throw new InvalidOperationException("No README.md above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The closing bar is looked at but not consumed, so it can open the next cell: "| A | B |"
    /// gives A and B, and the last bar gives nothing as no other follows. A bar inside a cell would
    /// split that cell in two.
    /// </summary>
    [GeneratedRegex(@"\|([^|]*)(?=\|)")]
    private static partial Regex TableCell();
}
