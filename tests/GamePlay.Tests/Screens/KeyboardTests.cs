/*
 * Plays the game through simulated key presses and clicks and checks where they lead: from screen
 * to screen, over the menu's focus ring, through the stage list and on the puzzle board. Tests
 * build a GameSession, send input through its Host, and step frames or wait for a scene before
 * they assert, since input takes effect as frames run. The board, the event system, the store and
 * the scene manager are reached through statics, so a session has to exist before they are used.
 * Board tests take their moves from the solver, which keeps them independent of where a stage
 * places its blocks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

public sealed class KeyboardTests
{
    /// <summary>
    /// Opens a stage with the tutorial out of the way: step 2 is the value the tutorial test ends
    /// on, when its text is hidden. Both settings are written before the scene is loaded, so the
    /// stage starts with them in place. The caller owns the returned session and disposes it.
    /// </summary>
    private static GameSession StageAt(int position)
    {
        var session = new GameSession();
        Store.Db.SetConfig(Store.ConfigLevel, position);
        Store.Db.SetConfig(Store.TutorialStep, 2);
        SceneManager.LoadScene(GameScenes.Stage);
        session.Host.Step(2);
        return session;
    }

    /// <summary>
    /// Runs two frames for each tap. Ctrl stays down through the first, so the frame that handles
    /// the key still sees it held, and is released before the second. Shift is not covered here; a
    /// test that needs it holds it around the whole call.
    /// </summary>
    private static void Tap(GameSession game, KeyCode key, bool ctrl = false)
    {
        if (ctrl) game.Host.KeyDown(KeyCode.LeftControl);
        game.Host.TapKey(key);
        game.Host.Step();
        if (ctrl) game.Host.KeyUp(KeyCode.LeftControl);
        game.Host.Step();
    }

    /// <summary>
    /// Looked up from the current board on each use rather than kept, because every session and
    /// stage load can bring another board.
    /// </summary>
    private static BoardKeys Keys => PlayArea.Instance.GetComponent<BoardKeys>()!;

    /// <summary>Moves the selection with Tab to the block anchored at a cell.</summary>
    private static void SelectWithTab(GameSession game, int x, int y)
    {
        // A block must already be selected on entry. The check comes before the key press, so a
        // block that is selected from the start costs no Tab.
        var board = PlayArea.Instance;
        for (var i = 0; i < 12; i++)
        {
            // Compares the cell under the selected block's own position, not its number or name,
            // so the target can be given straight from a solver move's X and Y.
            if (board.GetGridIndex(PlayArea.Flat(Keys.Selected!.mPPos)) == (x, y)) return;
            Tap(game, KeyCode.Tab);
        }
        // Failing here points at the selection; returning would let the next arrow move the wrong
        // block and fail later on a step count.
        throw new InvalidOperationException($"Tab never reached the block at {x},{y}.");
    }

    /// <summary>
    /// The cast relies on the two direction enums sharing their numeric values. The last arm takes
    /// whatever is not up, down or left, so right lands there.
    /// </summary>
    private static KeyCode Arrow(BoardDirection d) => (Block.Dir)d switch
    {
        Block.Dir.Up => KeyCode.UpArrow,
        Block.Dir.Down => KeyCode.DownArrow,
        Block.Dir.Left => KeyCode.LeftArrow,
        _ => KeyCode.RightArrow,
    };

    /// <summary>
    /// Rows whose expected scene equals the starting one check that the key does not leave the
    /// screen: F1 and Esc on the menu, Ctrl+Z on a stage. Esc on a stage leaves without a question
    /// here because no move has been made.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.StageSelection, KeyCode.Escape, false, GameScenes.MainMenu)]
    [InlineData(GameScenes.Information, KeyCode.Escape, false, GameScenes.MainMenu)]
    [InlineData(GameScenes.Statistics, KeyCode.Escape, false, GameScenes.MainMenu)]
    [InlineData(GameScenes.Result, KeyCode.Escape, false, GameScenes.MainMenu)]
    [InlineData(GameScenes.MainMenu, KeyCode.F1, false, GameScenes.MainMenu)]
    [InlineData(GameScenes.MainMenu, KeyCode.Escape, false, GameScenes.MainMenu)]
    [InlineData(GameScenes.Stage, KeyCode.Escape, false, GameScenes.StageSelection)]
    [InlineData(GameScenes.Stage, KeyCode.Z, true, GameScenes.Stage)]
    public void A_key_on_a_screen_leads_where_the_table_says(int scene, KeyCode key, bool ctrl, int expected)
    {
        using var game = new GameSession(firstScene: GameScenes.MainMenu);
        // The session already starts on the menu, so only the other scenes need loading.
        if (scene != GameScenes.MainMenu)
        {
            SceneManager.LoadScene(scene);
            game.Host.Step(2);
        }
        Tap(game, key, ctrl);
        // A fixed wait serves the rows that expect no change too: waiting for the scene that is
        // already up would not notice a late switch away from it.
        game.Host.StepSeconds(1.2f);
        Assert.Equal(expected, game.SceneIndex);
    }

    [Fact]
    public void Ctrl_Q_quits_from_any_screen()
    {
        foreach (var scene in new[] { GameScenes.MainMenu, GameScenes.StageSelection, GameScenes.Stage, GameScenes.Information, GameScenes.Statistics })
        {
            // A new session for each scene keeps a quit requested on one screen from satisfying
            // the check for the next.
            using var game = new GameSession();
            SceneManager.LoadScene(scene);
            game.Host.Step(2);
            Tap(game, KeyCode.Q, ctrl: true);
            Assert.True(game.Host.Loop.QuitRequested, $"Ctrl+Q on scene {scene}");
        }
    }

    [Fact]
    public void Tab_and_arrows_move_the_focus_ring_over_the_menu_in_reading_order_and_Enter_activates()
    {
        using var game = new GameSession();
        var events = EventSystem.Current;
        // This order is what the rest of the test counts by: Help Button is index 0, Start 1,
        // Statistics 3, Theme 7 and Music 8. The assertion after it shows that nothing has focus
        // until a key is pressed.
        Assert.Equal(["Help Button", "Start", "Info", "Statistics", "Daily", "Enter Code", "Editor", "Theme", "Music"], events.FocusableControls().Select(c => c.Name));
        Assert.Null(events.FocusedControl);
        Tap(game, KeyCode.Tab);
        Assert.Equal("Help Button", events.FocusedControl!.Name);
        Tap(game, KeyCode.Tab);
        Assert.Equal("Start", events.FocusedControl!.Name);
        Tap(game, KeyCode.DownArrow);
        Assert.Equal("Info", events.FocusedControl!.Name);
        Tap(game, KeyCode.RightArrow);
        Assert.Equal("Statistics", events.FocusedControl!.Name);
        Tap(game, KeyCode.Tab);
        Assert.Equal("Daily", events.FocusedControl!.Name);
        // Shift is held around the whole tap, so Tab steps backwards, from Daily to Statistics.
        game.Host.KeyDown(KeyCode.LeftShift);
        Tap(game, KeyCode.Tab);
        game.Host.KeyUp(KeyCode.LeftShift);
        Assert.Equal("Statistics", events.FocusedControl!.Name);
        // From Statistics at index 3, three presses go to 2, 1 and 0, the Help Button. The fourth
        // wraps round to Music, the last control.
        Tap(game, KeyCode.UpArrow);
        Tap(game, KeyCode.UpArrow);
        Tap(game, KeyCode.UpArrow);
        Assert.Equal("Help Button", events.FocusedControl!.Name);
        Tap(game, KeyCode.UpArrow);
        Assert.Equal("Music", events.FocusedControl!.Name);
        var theme = Store.CurrentColorIndex;
        // Left steps from Music back to Theme, and Space activates it. The colour index then goes
        // up by one, and the remainder brings it back to 0 after the last row of Colors.
        Tap(game, KeyCode.LeftArrow);
        Tap(game, KeyCode.Space);
        Assert.Equal((theme + 1) % Store.Colors.GetLength(0), Store.CurrentColorIndex);
        // Focus is still on Theme at index 7, so six steps up end on index 1, Start.
        for (var i = 0; i < 6; i++) Tap(game, KeyCode.UpArrow);
        Assert.Equal("Start", events.FocusedControl!.Name);
        Tap(game, KeyCode.Return);
        game.WaitForScene(GameScenes.StageSelection);
    }

    [Fact]
    public void The_stage_list_scrolls_the_focused_entry_into_view_and_pages_with_PageDown_and_Home()
    {
        using var game = new GameSession();
        SceneManager.LoadScene(GameScenes.StageSelection);
        game.Host.Step(2);
        var list = game.Get<StageScrollView>("Stage Selector");
        // The hard group is the one longer than the view at every window shape.
        list.SwitchDifficulty();
        list.SwitchDifficulty();
        game.Host.Step(2);
        var content = list.scrollContent.Transform;
        var viewport = game.Find("Viewport").RectTransform.GetScreenRect();
        var last = list.mStageItems[^1];
        // Screen Y grows upwards, so a smaller Y means lower down. Without this precondition the
        // later check could pass with no scrolling at all.
        Assert.True(last.RectTransform.GetScreenRect().Y < viewport.Y, "the last entry starts below the view");
        // Focus is placed on the last entry but one, so that a single Tab reaches the last and the
        // scrolling comes from the key, not from this call.
        EventSystem.Current.SetFocusedControl(list.mStageItems[^2].GetComponent<Button>());
        Tap(game, KeyCode.Tab);
        Assert.Same(last.GetComponent<Button>(), EventSystem.Current.FocusedControl);
        var shown = last.RectTransform.GetScreenRect();
        // One pixel of slack on both edges allows for rounding of the scrolled position.
        Assert.True(shown.Y >= viewport.Y - 1 && shown.YMax <= viewport.YMax + 1, $"the focused entry {shown} lies in the view {viewport}");
        Tap(game, KeyCode.End);
        game.Host.Step(3);
        // The content's Y is 0 at the top of the list and grows as it scrolls down. The value at
        // the end is kept as the limit for the PageDown check.
        var end = content.LocalPosition.Y;
        Assert.True(end > 0, "End shows the bottom of the list");
        Tap(game, KeyCode.Home);
        game.Host.Step(3);
        Assert.Equal(0, content.LocalPosition.Y, 1);
        Tap(game, KeyCode.PageDown);
        game.Host.Step(3);
        // A page is one viewport height, cut short at the end of the list: with an end of 300 and
        // a height of 500, the content stops at 300. Rect.Height is used rather than the screen
        // rectangle because LocalPosition is in local units as well.
        Assert.Equal(MathF.Min(end, game.Find("Viewport").RectTransform.Rect.Height), content.LocalPosition.Y, 1);
        // Paging moved the view but not the focus, so Enter still acts on the last entry even
        // though the list has been scrolled away from it.
        Tap(game, KeyCode.Return);
        Assert.Same(list.mCurrentSelectIndicator!.Transform.Parent!.SceneObject, last);
    }

    [Fact]
    public void A_stage_is_solved_from_the_keyboard_alone_and_the_result_shows_the_steps()
    {
        using var game = StageAt(5);
        // Solved once from the starting layout. The moves have to be played in order, since each
        // one names the cell its block stands on after the moves before it.
        var moves = Solver.Solve(PlayArea.Instance.tmpConfigs)!.Moves;
        foreach (var m in moves)
        {
            SelectWithTab(game, m.X, m.Y);
            Tap(game, Arrow(m.Direction));
            // Gives the slide time to end before the next block is selected and moved.
            game.Host.StepSeconds(0.15f);
        }
        game.WaitForScene(GameScenes.Result);
        // Equal counts show that each arrow made exactly one step and that the Tabs in between
        // made none.
        Assert.Equal(moves.Count, Store.Steps);
        // The text reads "you used N steps, at least M steps". The minimum is read from the
        // stage's config, not from the solver's answer, so this line does not check that the two
        // agree.
        Assert.Equal($"你用了 {moves.Count} 步，最少 {Store.CurStageConfig.GetMinSteps()} 步", game.TextOf("Steps"));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding the solution file, so the
    /// depth of the build output does not matter. Parent is null above the root, which ends the
    /// loop and leads to the exception. Whether the requested file itself exists is not checked.
    /// </summary>
    private static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Huarong.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException($"The repository holding {relative} was not found above {AppContext.BaseDirectory}.");
    }

    /// <summary>
    /// Digits are offset from Alpha0, so "3" gives Alpha3; this needs the ten digit keys to be
    /// consecutive. A name that is neither an arrow nor a number makes int.Parse throw, which fails
    /// the test on an unknown key.
    /// </summary>
    private static KeyCode XdoKey(string name) => name switch
    {
        "Left" => KeyCode.LeftArrow,
        "Right" => KeyCode.RightArrow,
        "Up" => KeyCode.UpArrow,
        "Down" => KeyCode.DownArrow,
        _ => KeyCode.Alpha0 + int.Parse(name),
    };

    /// <summary>The window test's key taps, from the menu to the result of stage 2, replayed here as taps too.</summary>
    [Fact]
    public void The_window_tests_key_taps_lead_from_the_menu_through_stage_two_to_its_result()
    {
        using var game = new GameSession();
        Store.Db.SetConfig(Store.TutorialStep, 2);
        // The first Tab focuses the Help Button and the second Start, as in the menu's reading
        // order.
        Tap(game, KeyCode.Tab);
        Tap(game, KeyCode.Tab);
        Tap(game, KeyCode.Return);
        game.WaitForScene(GameScenes.StageSelection);
        // Five Tabs have to land on the second entry, stage 2. A control added before the entries
        // in the focus order changes this count, and the key sequence replayed here with it.
        for (var i = 0; i < 5; i++) Tap(game, KeyCode.Tab);
        var list = game.Get<StageScrollView>("Stage Selector");
        Assert.Same(list.mStageItems[1], EventSystem.Current.FocusedControl!.SceneObject);
        Tap(game, KeyCode.Return);
        game.WaitForScene(GameScenes.Stage);
        Assert.Equal(2, Store.CurStageConfig.GetStageId());
        // Each line that is not blank is one move: the keys that select a block, then its arrow.
        // Blank lines are dropped because the line count is compared with the steps at the end.
        var lines = File.ReadAllLines(RepoFile("tests/desktop/stage2-keys.txt")).Where(l => l.Trim().Length > 0).ToArray();
        foreach (var line in lines)
        {
            // Keys must be separated by single spaces, with none at either end of the line: an
            // extra space yields an empty name, which XdoKey cannot parse.
            foreach (var key in line.Split(' ')) Tap(game, XdoKey(key));
            game.Host.StepSeconds(0.15f);
        }
        game.WaitForScene(GameScenes.Result);
        Assert.Equal(lines.Length, Store.Steps);
    }

    [Fact]
    public void A_block_keeps_its_number_wherever_it_moves_and_the_numbers_show_while_the_keys_are_in_use()
    {
        using var game = StageAt(5);
        // Copied to an array before any move, because the reading order changes once a block has
        // moved.
        var start = Keys.BlocksInReadingOrder().ToArray();
        Assert.Equal(Enumerable.Range(1, start.Length), start.Select(Keys.NumberOf));
        Assert.False(Keys.ShowsNumbers);
        Assert.Null(SceneObject.Find("Block Numbers"));

        var m = Solver.Solve(PlayArea.Instance.tmpConfigs)!.Moves[0];
        var moved = PlayArea.Instance.mGrid[m.X, m.Y]!.GetComponent<Block>()!;
        var number = Keys.NumberOf(moved);
        // The tenth block answers to the 0 key: 10 % 10 gives Alpha0, while 3 % 10 gives Alpha3.
        Tap(game, KeyCode.Alpha0 + number % 10);
        Tap(game, Arrow(m.Direction));
        game.Host.StepSeconds(0.3f);
        Assert.Equal(1, PlayArea.Instance.mSteps);
        Assert.True(Keys.ShowsNumbers);
        // Expects one visible label for each block. The space at the end of the prefix keeps the
        // "Block Numbers" object itself from matching.
        Assert.Equal(start.Length, game.Host.Loop.FindObjectsOfType<Engine.UI.Label>().Count(l => l.IsActiveAndEnabled && l.SceneObject.Transform.Parent!.SceneObject.Name.StartsWith("Block Number ", StringComparison.Ordinal)));

        // Reading order changed with the move; the numbers did not.
        Tap(game, KeyCode.Alpha1);
        // Block 1 was selected just before, so unless the moved block is number 1 itself, this key
        // really has to find it again at its new place.
        Tap(game, KeyCode.Alpha0 + number % 10);
        Assert.Same(moved, Keys.Selected);
        Assert.Equal(number, Keys.NumberOf(moved));
        // Going back to the pointer hides the numbers. Below, a missing numbers object and an
        // inactive one both count as hidden.
        game.Host.Click(game.Host.WorldToScreen(moved.Transform.Position));
        game.Host.Step();
        Assert.False(Keys.ShowsNumbers);
        Assert.False(SceneObject.Find("Block Numbers")?.ActiveSelf ?? false);
    }

    [Fact]
    public void In_the_stage_list_a_click_selects_a_double_click_starts_and_Enter_on_an_entry_starts()
    {
        using var game = new GameSession();
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        var list = game.Get<StageScrollView>("Stage Selector");

        game.Click(list.mStageItems[1]);
        // Waits past the double-click time, so the next click on the same entry counts as a second
        // single click and only selects.
        game.Host.StepSeconds(StageEntry.DoubleClickSeconds + 0.1f);
        game.Click(list.mStageItems[1]);
        game.Host.StepSeconds(1);
        Assert.Equal(GameScenes.StageSelection, game.SceneIndex);
        // The selection indicator is moved under the selected entry, so its parent tells which
        // entry that is.
        Assert.Same(list.mStageItems[1].Transform, list.mCurrentSelectIndicator!.Transform.Parent);

        // No time is stepped between these two clicks, which keeps them within the double-click
        // time.
        game.Click(list.mStageItems[1]);
        game.Click(list.mStageItems[1]);
        game.WaitForScene(GameScenes.Stage);
        Assert.Equal(2, Store.CurStageConfig.GetStageId());

        SceneManager.LoadScene(GameScenes.StageSelection);
        game.WaitForScene(GameScenes.StageSelection);
        // Loading the scene again builds a new list, so the earlier reference must not be used any
        // more.
        list = game.Get<StageScrollView>("Stage Selector");
        // Only focus is set, without a click, so the start has to come from Enter. Index 2 is
        // stage 3.
        EventSystem.Current.SetFocusedControl(list.mStageItems[2].GetComponent<Button>());
        Tap(game, KeyCode.Return);
        game.WaitForScene(GameScenes.Stage);
        Assert.Equal(3, Store.CurStageConfig.GetStageId());
    }

    [Fact]
    public void A_stage_number_typed_in_the_list_selects_that_stage_and_its_numbers_show_in_the_list_and_the_title()
    {
        using var game = new GameSession();
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        var list = game.Get<StageScrollView>("Stage Selector");
        Assert.Equal("□ 1 · 初入华容", list.mStageItems[0].GetComponentInChildren<Label>()!.Text);

        // The digits are gathered into 20, and Enter then looks the stage up. It only selects at
        // this point, which is why the scene is still the list.
        Tap(game, KeyCode.Alpha2);
        Tap(game, KeyCode.Alpha0);
        Tap(game, KeyCode.Return);

        Assert.Equal(GameScenes.StageSelection, game.SceneIndex);
        // The typed stage lies in another group, and the list has switched to that group by
        // itself.
        Assert.Equal(2, list.mDifficulty);
        Assert.Equal("□ 20 · 烽火连天", list.mCurrentSelectIndicator!.Transform.Parent!.SceneObject.GetComponentInChildren<Label>()!.Text);
        // Focus has moved to Play, so the second Enter starts the stage.
        Assert.Equal("Play", EventSystem.Current.FocusedControl?.Name);
        Tap(game, KeyCode.Return);
        game.WaitForScene(GameScenes.Stage);
        Assert.Equal(20, Store.CurStageConfig.GetStageId());
        Assert.Equal("第 20 关 · 烽火连天", game.TextOf("Stage Name"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(55)]
    [InlineData(99)]
    public void A_typed_number_of_no_stage_selects_nothing_and_says_so_for_a_moment(int number)
    {
        using var game = new GameSession();
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        var list = game.Get<StageScrollView>("Stage Selector");
        // Types the number digit by digit: 55 is two taps of Alpha5, as '5' - '0' is 5. The
        // invariant culture keeps the text to plain digits.
        foreach (var digit in number.ToString(System.Globalization.CultureInfo.InvariantCulture)) Tap(game, KeyCode.Alpha0 + (digit - '0'));
        Tap(game, KeyCode.Return);

        Assert.Equal(GameScenes.StageSelection, game.SceneIndex);
        Assert.Null(list.mCurrentSelectIndicator);
        Assert.Equal($"没有第 {number} 关", game.TextOf("Left Out"));
        // Half a second more than the message's own time, so it has surely been hidden again.
        game.Host.StepSeconds(StageSelector.NoStageSeconds + 0.5f);
        Assert.False(game.FindAny("Left Out").ActiveSelf);
    }

    [Fact]
    public void Number_keys_and_a_click_select_blocks_and_WASD_moves_like_the_arrows()
    {
        using var game = StageAt(5);
        var order = Keys.BlocksInReadingOrder().ToArray();
        Tap(game, KeyCode.Alpha3);
        Assert.Same(order[2], Keys.Selected);
        Tap(game, KeyCode.Alpha0);
        // 0 stands for the tenth block. On a board with fewer than ten it selects nothing, and the
        // third block stays selected.
        Assert.Same(order.Length >= 10 ? order[9] : order[2], Keys.Selected);
        var m = Solver.Solve(PlayArea.Instance.tmpConfigs)!.Moves[0];
        var block = PlayArea.Instance.mGrid[m.X, m.Y]!.GetComponent<Block>()!;
        game.Host.Click(game.Host.WorldToScreen(block.Transform.Position));
        Assert.Same(block, Keys.Selected);
        Tap(game, KeyCode.Tab);
        Assert.NotSame(block, Keys.Selected);
        // QuickClick presses and releases within one frame and leaves the stepping to the test,
        // hence the two frames before the selection is read.
        game.Host.QuickClick(game.Host.WorldToScreen(block.Transform.Position));
        game.Host.Step(2);
        Assert.Same(block, Keys.Selected);
        // None of the clicks and keys so far may have moved a block, or the single step expected
        // after the WASD key would prove nothing.
        Assert.Equal(0, PlayArea.Instance.mSteps);
        var wasd = (Block.Dir)m.Direction switch { Block.Dir.Up => KeyCode.W, Block.Dir.Down => KeyCode.S, Block.Dir.Left => KeyCode.A, _ => KeyCode.D };
        Tap(game, wasd);
        game.Host.StepSeconds(0.15f);
        Assert.Equal(1, PlayArea.Instance.mSteps);
        Assert.Single(PlayArea.Instance.mPlayerMovesL);
        Assert.Same(block, Keys.Selected);
        // Confirms the direction as well as the step: the block has to stand on the cell the
        // solver's move leads to.
        Assert.Equal((m.ToX, m.ToY), PlayArea.Instance.GetGridIndex(PlayArea.Flat(block.mPPos)));
        Assert.NotNull(block.Transform.Find("Selection"));
    }

    [Fact]
    public void The_tutorial_takes_its_moves_from_the_keyboard()
    {
        using var game = new GameSession();
        // The tutorial step is left at the new session's own value, unlike in StageAt, so the
        // tutorial runs.
        Store.Db.SetConfig(Store.ConfigLevel, 0);
        SceneManager.LoadScene(GameScenes.Stage);
        game.Host.Step(2);
        var board = PlayArea.Instance;
        Assert.Same(board.TuSpriteStep1, Keys.Selected!.SceneObject);
        Assert.Equal(TutorialLine.FirstMoveText, game.TextAt("Tutorial Text", "Line"));
        // A direction the tutorial does not ask for must leave the step count at 0.
        Tap(game, KeyCode.LeftArrow);
        game.Host.StepSeconds(0.15f);
        Assert.Equal(0, board.mSteps);
        Tap(game, KeyCode.RightArrow);
        game.Host.StepSeconds(0.15f);
        // The board's step count and the stored tutorial step advance together, here to 1 and
        // below to 2, after which the text is hidden.
        Assert.Equal((1, 1), (board.mSteps, Store.Db.GetConfig(Store.TutorialStep)));
        Assert.Equal(TutorialLine.SecondMoveText, game.TextAt("Tutorial Text", "Line"));
        Assert.Same(board.TuSpriteStep2, Keys.Selected!.SceneObject);
        Tap(game, KeyCode.DownArrow);
        game.Host.StepSeconds(0.15f);
        Assert.Equal((2, 2), (board.mSteps, Store.Db.GetConfig(Store.TutorialStep)));
        Assert.False(game.FindAny("Tutorial Text").ActiveSelf);
    }

    [Fact]
    public void A_held_arrow_moves_once_and_presses_faster_than_the_slide_wait_for_it()
    {
        using var game = StageAt(5);
        var board = PlayArea.Instance;
        var m = Solver.Solve(board.tmpConfigs)!.Moves[0];
        SelectWithTab(game, m.X, m.Y);
        var there = Arrow(m.Direction);
        var back = (Block.Dir)m.Direction switch { Block.Dir.Up => KeyCode.DownArrow, Block.Dir.Down => KeyCode.UpArrow, Block.Dir.Left => KeyCode.RightArrow, _ => KeyCode.LeftArrow };
        // At 1/120 s a frame, each loop of 120 frames below lasts one second.
        game.Host.FrameDelta = 1f / 120f;

        game.Host.KeyDown(there);
        for (var frame = 0; frame < 120; frame++)
        {
            // Frame 0 has the real press; the later ones send the repeats that a held key
            // produces.
            if (frame > 0) game.Host.RepeatKey(there);
            game.Host.Step();
        }
        game.Host.KeyUp(there);
        game.Host.Step();
        Assert.Equal(1, board.mSteps);

        var moves = new List<float>();
        var steps = board.mSteps;
        for (var frame = 0; frame < 120; frame++)
        {
            // Starts with the way back, since the block has already moved once, then alternates
            // each frame, far faster than a slide can follow.
            game.Host.TapKey(frame % 2 == 0 ? back : there);
            game.Host.Step();
            // Only frames in which the step count changed are recorded, so the list holds the
            // times of moves, not of presses.
            if (board.mSteps == steps) continue;
            moves.Add(Time.UnscaledTime);
            steps = board.mSteps;
        }
        // Makes sure there are gaps to measure: with fewer than two moves the loop below would
        // pass without checking anything.
        Assert.True(moves.Count >= 5, $"{moves.Count} moves in a second of presses");
        // The small allowance covers float rounding in the summed frame times.
        for (var i = 1; i < moves.Count; i++)
            Assert.True(moves[i] - moves[i - 1] >= BoardKeys.RepeatSeconds - 1e-4f, $"moves at {moves[i - 1]} and {moves[i]} are closer than the slide");
    }

    [Fact]
    public void Leaving_a_stage_after_a_move_asks_first_and_Esc_or_a_click_outside_cancel()
    {
        using var game = StageAt(5);
        var m = Solver.Solve(PlayArea.Instance.tmpConfigs)!.Moves[0];
        // A move has to be made first, because leaving an untouched stage asks nothing.
        game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);
        Tap(game, KeyCode.Escape);
        game.Host.StepUntil(() => Confirmation.Dialog != null, 2, "the question");
        Assert.Equal(Stage.LeaveQuestion, game.TextAt("Question Card", "Message"));
        Tap(game, KeyCode.Escape);
        // A whole second lets the dialog finish closing and would reveal a scene change that
        // started late.
        game.Host.StepSeconds(1);
        Assert.False(Confirmation.IsOpen);
        Assert.Equal(GameScenes.Stage, game.SceneIndex);

        game.Click("Back");
        game.Host.StepUntil(() => Confirmation.Dialog != null, 2, "the question");
        // A point near the corner of the window, outside the question card.
        game.Host.Click(new Vector2(20, 20));
        game.Host.StepSeconds(1);
        Assert.False(Confirmation.IsOpen);
        Assert.Equal(GameScenes.Stage, game.SceneIndex);

        game.Click("Back");
        game.Host.StepUntil(() => Confirmation.Dialog != null, 2, "the question");
        Assert.Equal(["Cancel", "Confirm"], EventSystem.Current.FocusableControls().Select(c => c.Name));
        // The first Tab focuses Cancel and the second Confirm, so Enter confirms leaving.
        Tap(game, KeyCode.Tab);
        Tap(game, KeyCode.Tab);
        Tap(game, KeyCode.Return);
        game.WaitForScene(GameScenes.StageSelection);
    }

    [Fact]
    public void Esc_closes_a_full_window_ad_once_it_may_close_before_it_reaches_the_screen()
    {
        var data = Directory.CreateTempSubdirectory("keys-ads-").FullName;
        // The settings are written before the session is created, because it is given this folder
        // as its data. The reward countdown is one second, which the waits below are measured
        // against.
        File.WriteAllText(Path.Combine(data, GamePlay.Ads.AdsSettings.FileName), GamePlay.Tests.Ads.AdsWorld.Settings(rewardCountdown: 1f));
        try
        {
            using var game = new GameSession(data);
            var ads = GamePlay.Ads.AdsMgr.Instance;
            // Waits until the current ad entry has initialised and its rewarded ad is loaded.
            game.Host.StepUntil(() => ads.currentAd is { initSuccess: true } m && ads.Sdk.IsRewardedAdReady(m.rewardUnitId), 20f, "ads ready");
            if (ads.Sdk.IsDebuggerShown) ads.Sdk.HideMediationDebugger();
            SceneManager.LoadScene(GameScenes.StageSelection);
            game.Host.Step(2);
            ads.ShowVideo(() => { }, "keys", ("", ""));
            game.Host.Step();
            var overlay = ads.Sdk.Overlay;
            Assert.True(overlay.Fullscreen.ActiveInHierarchy);
            // Pressed right after the ad opens, within its one-second countdown, so it must
            // neither close the ad nor reach the screen beneath.
            Tap(game, KeyCode.Escape);
            game.Host.StepSeconds(0.5f);
            Assert.True(overlay.Fullscreen.ActiveInHierarchy);
            Assert.Equal(GameScenes.StageSelection, game.SceneIndex);
            // With the half second before, 1.5 s have passed and the countdown is over. The next
            // Esc closes only the ad, and the one after that leaves the screen.
            game.Host.StepSeconds(1f);
            Tap(game, KeyCode.Escape);
            Assert.False(overlay.Fullscreen.ActiveInHierarchy);
            game.Host.StepSeconds(0.5f);
            Assert.Equal(GameScenes.StageSelection, game.SceneIndex);
            Tap(game, KeyCode.Escape);
            game.WaitForScene(GameScenes.MainMenu);
        }
        finally
        {
            // The session is declared inside the try block, so it is disposed before its data
            // folder is deleted.
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void The_settings_panel_closes_on_Esc_before_the_stage_is_left()
    {
        using var game = StageAt(5);
        game.Click("Settings");
        Assert.True(game.FindAny("Setting Panel").ActiveSelf);
        // No move was made, so an Esc that got past the panel would start leaving the stage
        // without a question.
        Tap(game, KeyCode.Escape);
        Assert.False(game.FindAny("Setting Panel").ActiveSelf);
        Assert.Equal(GameScenes.Stage, game.SceneIndex);
    }

    [Fact]
    public void A_reset_after_a_move_asks_first_and_undo_brings_back_position_steps_and_history()
    {
        using var game = StageAt(5);
        var board = PlayArea.Instance;
        var moves = Solver.Solve(board.tmpConfigs)!.Moves;
        for (var i = 0; i < 3; i++)
        {
            game.Swipe(moves[i].X, moves[i].Y, (Block.Dir)moves[i].Direction);
        }
        // Three moves and one undo leave two steps with a move still to redo, so the reset has to
        // preserve both directions of the history.
        Tap(game, KeyCode.Z, ctrl: true);
        // A copy of the list, so that the reset and the undo cannot change what is compared later.
        var configs = board.tmpConfigs.ToArray();
        var (steps, undo, redo) = (board.mSteps, board.mPlayerMovesL.Count, board.mPlayerMovesR.Count);
        game.Click("Reset");
        game.Host.StepUntil(() => Confirmation.Dialog != null, 2, "the reset question");
        game.Click("Cancel");
        Assert.Equal(steps, board.mSteps);
        game.Click("Reset");
        game.Host.StepUntil(() => Confirmation.Dialog != null, 2, "the reset question");
        game.Click("Confirm");
        Assert.Equal(0, board.mSteps);
        Assert.True(board.undoButton.Interactable);
        // A single undo takes back the whole reset, restoring the steps and both histories at
        // once.
        Tap(game, KeyCode.Z, ctrl: true);
        Assert.Equal((steps, undo, redo), (board.mSteps, board.mPlayerMovesL.Count, board.mPlayerMovesR.Count));
        Assert.Equal(configs, board.tmpConfigs);
        // The layout data alone would not reveal a block left in the wrong place, so the grid
        // entry and the position of each block are checked too.
        foreach (var c in configs)
        {
            var obj = board.mGrid[c.x, c.y];
            Assert.NotNull(obj);
            Assert.Equal(board.mGridPos[c.x, c.y], PlayArea.Flat(obj!.Transform.Position));
        }
        // The restored history has to work, not just have the right size: from two steps, redo
        // gives three and two undos give one.
        Tap(game, KeyCode.Y, ctrl: true);
        Assert.Equal(steps + 1, board.mSteps);
        Tap(game, KeyCode.Z, ctrl: true);
        Tap(game, KeyCode.Z, ctrl: true);
        Assert.Equal(steps - 1, board.mSteps);
    }

    [Fact]
    public void A_reset_or_leaving_with_no_move_made_asks_nothing()
    {
        using var game = StageAt(5);
        game.Click("Reset");
        game.Host.Step(3);
        Assert.False(Confirmation.IsOpen);
        Tap(game, KeyCode.Escape);
        Assert.False(Confirmation.IsOpen);
        game.WaitForScene(GameScenes.StageSelection);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_clicks_a_button_selects_an_entry_and_flips_a_switch()
    {
        using var game = new GameSession();
        game.Host.QuickClick(game.Find("Start").RectTransform.GetScreenRect().Center);
        game.Host.Step();
        game.WaitForScene(GameScenes.StageSelection);
        var list = game.Get<StageScrollView>("Stage Selector");
        game.Host.QuickClick(list.mStageItems[1].RectTransform.GetScreenRect().Center);
        game.Host.Step();
        Assert.Same(list.mStageItems[1], list.mCurrentSelectIndicator!.Transform.Parent!.SceneObject);

        SceneManager.LoadScene(GameScenes.Information);
        game.Host.Step(2);
        var sw = game.Get<OnOffSwitchUI>("Music Switch");
        // Read first, because the test only asks that the click inverts the switch, whichever way
        // it starts.
        var on = sw.IsOn;
        game.Host.QuickClick(sw.SceneObject.RectTransform.GetScreenRect().Center);
        game.Host.Step();
        Assert.Equal(!on, sw.IsOn);
    }

    [Fact]
    public void Keys_pressed_while_a_screen_leaves_reach_nothing_of_it()
    {
        using var game = new GameSession();
        SceneManager.LoadScene(GameScenes.StageSelection);
        game.Host.Step(2);
        Tap(game, KeyCode.Tab);
        var focused = EventSystem.Current.FocusedControl;
        Assert.NotNull(focused);
        Tap(game, KeyCode.Escape);
        // The Esc just before has started the leave, so this Tab must not move the focus.
        Tap(game, KeyCode.Tab);
        Assert.Same(focused, EventSystem.Current.FocusedControl);
        // Enter must not activate the focused control, and a second Esc must not start another
        // leave.
        Tap(game, KeyCode.Return);
        Tap(game, KeyCode.Escape);
        game.WaitForScene(GameScenes.MainMenu);
        // The extra second would reveal a further scene change set off by those keys after the
        // menu came up.
        game.Host.StepSeconds(1);
        Assert.Equal(GameScenes.MainMenu, game.SceneIndex);
        Assert.Equal(GameScenes.StageSelection, Store.LastSceneIndex);
    }
}
