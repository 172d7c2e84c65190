/*
 * Plays the moves of a text file on stage 1 and requires that they reach the result scene in the
 * minimum number of steps. Two swipes first carry out the tutorial, because the file's moves start
 * from the board it leaves.
 */
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

/// <summary>The window test replays a written-down solution of stage 1; this keeps that file true to the stage.</summary>
public class WindowScriptTests
{
    /// <summary>
    /// Climbs from the test binaries to the first folder that holds Huarong.slnx, so the build
    /// output may lie at any depth below it.
    /// </summary>
    private static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Huarong.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException($"The repository holding {relative} was not found above {AppContext.BaseDirectory}.");
    }

    [Fact]
    public void The_window_tests_stage_one_moves_finish_the_stage_after_the_tutorial()
    {
        using var game = new GameSession();
        Engine.Core.SceneManager.LoadScene(GameScenes.Stage);
        game.Host.Step(3);
        game.Swipe(2, 1, Block.Dir.Right);
        game.Swipe(1, 2, Block.Dir.Down);
        var board = PlayArea.Instance;
        foreach (var line in File.ReadAllLines(RepoFile("tests/desktop/stage1-solution.txt")).Where(l => l.Trim().Length > 0))
        {
            // A line has three words: the first two, joined by a space, name the block's object,
            // and the third is a Block.Dir.
            var parts = line.Split(' ');
            var name = parts[0] + " " + parts[1];
            var block = game.FindAny(name).GetComponent<Block>()!;
            // Looked up for every line, since earlier moves may have shifted this block.
            var (x, y) = board.GetGridIndex(PlayArea.Flat(block.mPPos));
            game.Swipe(x, y, Enum.Parse<Block.Dir>(parts[2]));
        }
        game.WaitForScene(GameScenes.Result);
        Assert.Equal(Store.CurStageConfig.GetMinSteps(), Store.Steps);
    }
}
