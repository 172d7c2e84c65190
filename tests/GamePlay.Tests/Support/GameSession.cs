using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;

namespace GamePlay.Tests.Support;

/// <summary>
/// The real game in the engine fixture, driven by pointer input at the screen positions of named UI elements and of
/// the board's cells.
/// </summary>
public sealed class GameSession : EngineFixture
{
    /// <summary>
    /// Starts the game; with <paramref name="dataDir"/> the caller owns the folder (a restart reuses it), with
    /// <paramref name="contentRoot"/> the game reads its content from there instead of the build's, with
    /// <paramref name="platform"/> the game acts as that platform, as "--platform" makes it.
    /// </summary>
    public GameSession(string? dataDir = null, int firstScene = GameScenes.MainMenu, string? contentRoot = null, string? platform = null)
        : base(new EngineOptions
        {
            ProductName = "华容道",
            DataFolderName = "Huarong",
            ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Content"),
            PlatformOverride = platform,
        }, 1080, 1920, dataDir)
    {
        GameScenes.Register();
        Host.Loop.LoadFirstScene(firstScene);
        Host.Step();
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Tests read the scene through the session they play.")]
    public int SceneIndex => SceneManager.GetActiveScene().BuildIndex;

    public SceneObject Find(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}' in scene {SceneIndex}.");

    /// <summary>A live object by name, active or not.</summary>
    public SceneObject FindAny(string name) => Host.Loop.Objects.FirstOrDefault(o => !o.IsDestroyed && o.Name == name)
        ?? throw new InvalidOperationException($"No object named '{name}' in scene {SceneIndex}.");

    public T Get<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    /// <summary>The text of a named label or rich-text label.</summary>
    public string TextOf(string name) => Find(name).GetComponent<Label>()?.Text ?? Get<RichLabel>(name).Text;

    /// <summary>The text of a label found by its path below a named object.</summary>
    public string TextAt(string name, string path)
        => (Find(name).Transform.Find(path) ?? throw new InvalidOperationException($"'{name}' has no child '{path}'."))
            .SceneObject.GetComponent<Label>()!.Text;

    /// <summary>Clicks the centre of a named UI element.</summary>
    public void Click(string name) => Click(Find(name));

    public void Click(SceneObject element) => Host.Click(element.RectTransform.GetScreenRect().Center);

    /// <summary>Picks a stage in the stage list by its position in the shown group, then presses Play.</summary>
    public void PlayListedStage(int position)
    {
        var list = Get<StageScrollView>("Stage Selector");
        Click(list.mStageItems[position]);
        Click("Play");
    }

    public void WaitForScene(int index, float maxSeconds = 5)
    {
        Host.StepUntil(() => SceneIndex == index, maxSeconds, $"scene {index}");
        Host.Step(2);
    }

    /// <summary>Drags the block anchored at a cell one cell's length in a direction, through real pointer input on its collider.</summary>
    public void Swipe(int x, int y, Block.Dir dir)
    {
        var board = PlayArea.Instance;
        var from = board.mGridPos[x, y];
        var step = dir switch
        {
            Block.Dir.Up => new Vector2(0, 1),
            Block.Dir.Down => new Vector2(0, -1),
            Block.Dir.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        } * board.cellSize;
        Host.DragWorld(new Vector3(from, 0), new Vector3(from + step, 0));
        Host.StepSeconds(0.15f);
    }

    /// <summary>On stage 1 with the tutorial at its start: makes the two tutorial moves, then solves the rest by the solver's shortest solution.</summary>
    public void FinishStageOneThroughTheTutorial()
    {
        Swipe(2, 1, Block.Dir.Right);
        Swipe(1, 2, Block.Dir.Down);
        var solution = Solver.Solve(PlayArea.Instance.tmpConfigs) ?? throw new InvalidOperationException("The position on the board has no solution.");
        foreach (var move in solution.Moves) Swipe(move.X, move.Y, (Block.Dir)move.Direction);
    }
}
