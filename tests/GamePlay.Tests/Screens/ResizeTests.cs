/*
 * Brings a headless game into the middle of something, changes the window size, and checks that
 * the state survives and still reacts to input. Resize writes the new size to the backend and
 * steps one frame, so each test continues with a game that has seen the change. Open prepares a
 * named panel and returns delegates for looking at it, answering it and telling whether it closed,
 * which lets one test body serve them all. ToStage enters a stage with the tutorial already done,
 * and InView measures a list entry against the viewport.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Strings;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

/// <summary>
/// A window resized while something is under way keeps it: the stage list its group, its selected stage and its
/// scroll near that stage, in the tall and the wide arrangement and from one to the other; an open question, panel or
/// card stays open with what it holds and still answers; a block that slides ends its move and is counted once.
/// </summary>
public sealed class ResizeTests
{
    /// <summary>The hard group's entry selected before the resize, far enough down that the list has to scroll to it.</summary>
    private const int Selected = 20;

    [Theory]
    [InlineData(450, 800, 360, 480)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(450, 800, 1920, 1080)]
    [InlineData(1920, 1080, 450, 800)]
    public void A_resize_while_the_stage_list_glides_keeps_its_group_its_selected_stage_and_that_stage_in_view(int width, int height, int newWidth, int newHeight)
    {
        using var game = new GameSession();
        Resize(game, width, height);
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        game.Click("Difficulty");
        game.Click("Difficulty");
        game.Host.Step(2);
        var list = game.Get<StageScrollView>("Stage Selector");
        Assert.Equal(2, list.mDifficulty);
        list.ScrollIntoView(Selected);
        game.Host.Step(2);
        // The object itself is kept, so that the Same checks below fail if the resize rebuilds the
        // list instead of rearranging it.
        var entry = list.mStageItems[Selected];
        game.Click(entry);
        Assert.True(InView(game, entry), "the entry chosen is in view before the resize");

        // A short flick: the list is still gliding when the window changes.
        var viewport = game.Find("Viewport").RectTransform.GetScreenRect();
        // The drag covers 8% of the viewport's height in two frames, 40 pixels for a height of
        // 500: quick enough to leave speed behind, short enough to keep the entry near.
        game.Host.Drag(viewport.Center, viewport.Center + new Vector2(0, viewport.Height * 0.08f), moveFrames: 2);
        // Guards the premise: with no speed left, the test would only cover a list at rest.
        Assert.NotEqual(Vector2.Zero, list.scrollContent.GetComponentInParent<ScrollRect>()!.Velocity);
        Resize(game, newWidth, newHeight);
        // Gives the glide time to run on after the resize, as a late movement could still carry
        // the entry out of view.
        game.Host.StepSeconds(1);

        Assert.Equal(2, list.mDifficulty);
        Assert.Same(entry, list.mStageItems[Selected]);
        // The selection mark is a child of the selected entry, so its parent tells which entry is
        // selected.
        Assert.Same(entry.Transform, list.mCurrentSelectIndicator?.Transform.Parent);
        Assert.True(InView(game, entry), $"the selected entry {entry.RectTransform.GetScreenRect()} left the list's view {game.Find("Viewport").RectTransform.GetScreenRect()} after the resize to {newWidth}x{newHeight}");
        // Play must start the stage that was chosen before the resize, which shows that the
        // selection is more than a mark on screen.
        game.Click("Play");
        game.WaitForScene(GameScenes.Stage, 10);
        Assert.Equal(entry.Name, Store.CurStageConfig.GetStageName());
    }

    [Theory]
    [InlineData("the leave question")]
    [InlineData("the settings panel")]
    [InlineData("the help")]
    [InlineData("the code panel")]
    [InlineData("the naming panel")]
    public void A_resize_while_a_question_or_panel_is_open_keeps_it_open_with_its_text_and_it_still_answers(string open)
    {
        using var game = new GameSession();
        Resize(game, 450, 800);
        var (panel, probe, answer, closed) = Open(game, open);
        // The text is taken before the first resize and compared after each one, so a change at
        // any size is caught.
        var before = probe();

        // The sizes follow one another in the same session, so the panel goes from tall to wide,
        // to a small window, and to ultra-wide without being reopened.
        foreach (var (w, h) in new[] { (1920, 1080), (360, 480), (2560, 1080) })
        {
            Resize(game, w, h);
            game.Host.Step(2);
            Assert.True(panel().ActiveInHierarchy, $"{open} closed at {w}x{h}");
            Assert.Equal(before, probe());
            var controls = new List<Selectable>();
            panel().GetComponentsInChildren(controls);
            // Half a pixel of slack absorbs rounding in the scaled rectangles.
            Assert.All(controls.Select(s => s.SceneObject.RectTransform.GetScreenRect()), r => Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{open}: a control at {r} is outside the {w}x{h} window"));
        }

        answer();
        game.Host.Step(2);
        Assert.True(closed(), $"{open} did not answer after the resizes");
    }

    /// <summary>
    /// Returns Panel, the object that must stay active; Probe, its content as text; Answer, the
    /// input that closes it; and Closed, the proof that the answer worked. A name without its own
    /// case falls to the default, the naming panel, so a new panel needs a case here as well as its
    /// InlineData.
    /// </summary>
    private static (Func<SceneObject> Panel, Func<string> Probe, Action Answer, Func<bool> Closed) Open(GameSession game, string open)
    {
        switch (open)
        {
            case "the leave question":
            {
                ToStage(game);
                // One legal move is made first, so that Closed can tell a kept stage, with its
                // step count of 1, from one that was restarted.
                var m = Solver.Solve(PlayArea.Instance.tmpConfigs)!.Moves[0];
                game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);
                game.Click("Back");
                game.Host.Step(2);
                var dialog = Confirmation.Dialog ?? throw new InvalidOperationException("No question opened.");
                return (() => dialog, () => game.TextAt(QuestionCard.RootName, "Question Card/Message"), () => game.Click("Cancel"),
                    () => Confirmation.Dialog == null && game.SceneIndex == GameScenes.Stage && PlayArea.Instance.mSteps == 1);
            }
            case "the settings panel":
            {
                ToStage(game);
                game.Click("Settings");
                game.Host.Step(2);
                var panel = game.Find("Setting Panel");
                var distance = game.Get<OnOffSwitchUI>("Distance Switch");
                // Flipping the switch gives the probe a state the player has changed; the half
                // second that follows lets the switch settle before it is read.
                game.Click(distance.SceneObject);
                game.Host.StepSeconds(0.5f);
                return (() => panel, () => $"{distance.isOn} {game.TextAt("Setting Panel", "Card/Version")}", () => game.Click("Close"), () => !panel.ActiveSelf);
            }
            case "the help":
            {
                game.Host.TapKey(KeyCode.F1);
                game.Host.Step(2);
                var panel = game.Find("Help Panel");
                // All label texts are joined into one string, so a lost, changed or reordered line
                // makes the comparison fail.
                return (() => panel, () => string.Join("|", Labels(panel).Select(l => l.Text)), () => game.Host.TapKey(KeyCode.Escape), () => !panel.ActiveSelf);
            }
            case "the code panel":
            {
                game.Click("Enter Code");
                game.Host.Step(2);
                var panel = game.Find("Code Panel");
                game.Host.TypeText("1A9BF0C");
                game.Host.StepSeconds(1);
                Assert.Equal("1A9BF0C", game.Get<InputField>("Code Field").Text);
                // The solver's answer comes from a worker; the panel is compared once it is there, as a busy machine
                // may give it only during the resizes.
                game.Host.StepUntil(() => game.TextOf("Code Status") != Texts.Get("hint.computing"), 10, "the solver's answer");
                return (() => panel, () => $"{game.Get<InputField>("Code Field").Text} {game.TextOf("Code Status")}", () => game.Click("Code Cancel"), () => !panel.ActiveSelf);
            }
            default:
            {
                game.Click("Editor");
                game.WaitForScene(GameScenes.Editor);
                var names = game.Get<LayoutEditor>("Editor").namePanel;
                // The panel opens with A and the player types BC, so the probe covers both the
                // given text and the typed text.
                names.Open("A");
                game.Host.Step(2);
                game.Host.TypeText("BC");
                game.Host.Step(2);
                Assert.Equal("ABC", names.field.Text);
                return (() => names.SceneObject, () => names.field.Text, () => game.Click("Name Cancel"), () => !names.IsOpen);
            }
        }
    }

    [Theory]
    [InlineData(450, 800, 1920, 1080)]
    [InlineData(1920, 1080, 450, 800)]
    [InlineData(1280, 720, 360, 480)]
    public void A_resize_while_a_block_slides_lets_the_move_end_where_the_board_has_it_and_counts_it_once(int width, int height, int newWidth, int newHeight)
    {
        using var game = new GameSession();
        Resize(game, width, height);
        ToStage(game);
        var board = PlayArea.Instance;
        var m = Solver.Solve(board.tmpConfigs)!.Moves[0];
        // The block is found by the grid cell of its board position. Single throws unless exactly
        // one block has that cell as its reference cell.
        var block = game.Host.Loop.FindObjectsOfType<Block>().Single(b => board.GetGridIndex(PlayArea.Flat(b.mPPos)) == (m.X, m.Y));
        var from = board.mGridPos[m.X, m.Y];
        // Up is positive Y, in the grid as in the world, so this unit vector serves both the drag
        // and the check of cells below.
        var step = (Block.Dir)m.Direction switch
        {
            Block.Dir.Up => new Vector2(0, 1),
            Block.Dir.Down => new Vector2(0, -1),
            Block.Dir.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };

        game.Host.DragWorld(new Vector3(from, 0), new Vector3(from + step * board.cellSize, 0));
        // If the slide had already ended, the resize would not interrupt anything and the test
        // would prove nothing.
        Assert.True(block.IsSliding, "the block is sliding when the window changes");
        Resize(game, newWidth, newHeight);
        game.Host.StepSeconds(0.3f);

        Assert.False(block.IsSliding);
        Assert.Equal(1, board.mSteps);
        var (x, y) = board.GetGridIndex(PlayArea.Flat(block.mPPos));
        // The product measures the way gone in the move's direction: from (1,2) to (3,2) with a
        // step of (1,0) gives 2 and passes, while a move to the left gives a negative number. A
        // slide over several cells is accepted.
        Assert.True((x - m.X) * step.X + (y - m.Y) * step.Y >= 1, $"the block moved from ({m.X},{m.Y}) to ({x},{y})");
        // The drawn position must have caught up with the one the board keeps.
        Assert.Equal(block.mPPos, block.Transform.Position);
        Assert.True(game.Get<Button>("Undo").Interactable);
        game.Click("Undo");
        game.Host.StepSeconds(0.3f);
        Assert.Equal(0, board.mSteps);
        // The start position was read before the resize, so equality also shows that a new window
        // size leaves the cells' world positions alone.
        Assert.Equal(new Vector3(from, 0), block.Transform.Position);
    }

    private static List<Label> Labels(SceneObject root)
    {
        var labels = new List<Label>();
        root.GetComponentsInChildren(labels);
        return labels;
    }

    private static void ToStage(GameSession game)
    {
        // The value 2 is what the save holds after the second guided swipe, so the tutorial no
        // longer restricts which block may move. Both settings are written before the scene loads,
        // so the stage starts with them.
        Store.Db.SetConfig(Store.TutorialStep, 2);
        Store.Db.SetConfig(Store.ConfigLevel, 19);
        SceneManager.LoadScene(GameScenes.Stage);
        game.WaitForScene(GameScenes.Stage);
    }

    private static void Resize(GameSession game, int width, int height)
    {
        game.Host.Backend.ScreenWidth = width;
        game.Host.Backend.ScreenHeight = height;
        // Writing the size alone changes nothing on screen; the game takes it up when a frame
        // runs.
        game.Host.Step();
    }

    private static bool InView(GameSession game, SceneObject entry)
    {
        // The entry must be wholly visible, with half a pixel of slack: for a viewport starting at
        // Y 100, an entry starting at 99.6 passes and one at 99.4 does not.
        var r = entry.RectTransform.GetScreenRect();
        var v = game.Find("Viewport").RectTransform.GetScreenRect();
        return r.YMin >= v.YMin - 0.5f && r.YMax <= v.YMax + 0.5f && r.XMin >= v.XMin - 0.5f && r.XMax <= v.XMax + 0.5f;
    }
}
