/*
 * Tests GameLoop, the object that forwards engine callbacks as events and runs delayed actions.
 * The tests subscribe handlers or pass actions that record their calls, drive the harness frame by
 * frame, and compare what was recorded after a known number of steps or seconds.
 */
using Engine.Core;
using Engine.Platform;
using Framework.Core;
using Framework.Tests.Async;

namespace Framework.Tests.Core;

[Collection("Engine")]
public sealed class GameLoopTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Frame_events_are_raised_in_frame_order_and_stop_after_unsubscribing()
    {
        var calls = new List<string>();
        var loop = GameLoop.Ins;
        // Kept in a variable because -= needs an equal delegate to remove; a second lambda with
        // the same text would not match.
        Action update = () => calls.Add("update");
        loop.OnFixedUpdate += () => calls.Add("fixed");
        loop.OnUpdate += update;
        loop.OnLateUpdate += () => calls.Add("late");

        _engine.Host.FrameDelta = 0.05f;
        _engine.Host.Step();
        // A frame may hold more than one fixed step, so Distinct reduces the calls to their order
        // of first appearance.
        Assert.Equal(new[] { "fixed", "update", "late" }, calls.Distinct());
        Assert.Equal("late", calls[^1]);

        calls.Clear();
        loop.OnUpdate -= update;
        _engine.Host.Step();
        Assert.DoesNotContain("update", calls);
        Assert.Contains("late", calls);
    }

    [Fact]
    public void Quit_focus_and_pause_reach_their_events_with_their_flags()
    {
        var calls = new List<string>();
        var loop = GameLoop.Ins;
        loop.OnApplicationFocusEvent += f => calls.Add("focus " + f);
        loop.OnApplicationPauseEvent += p => calls.Add("pause " + p);
        loop.OnApplicationQuitEvent += () => calls.Add("quit");

        _engine.Host.Loop.RaiseFocus(false);
        _engine.Host.Loop.RaisePause(true);
        _engine.Host.Loop.RaisePause(false);
        Application.Quit();
        _engine.Host.Step();

        Assert.Equal(new[] { "focus False", "pause True", "pause False", "quit" }, calls);
    }

    [Fact]
    public void Delay_runs_the_action_once_after_the_game_time_and_never_inside_the_call()
    {
        var runs = 0;
        // Even a zero delay waits for a frame: the count is still 0 after the call and 1 after one
        // step.
        GameLoop.Ins.Delay(0, () => runs++);
        Assert.Equal(0, runs);
        _engine.Host.Step();
        Assert.Equal(1, runs);

        runs = 0;
        GameLoop.Ins.Delay(0.5f, () => runs++);
        // At 0.4 s the 0.5 s delay is still open, at 0.6 s it has fired, and a further second adds
        // no run.
        _engine.Host.StepSeconds(0.4f);
        Assert.Equal(0, runs);
        _engine.Host.StepSeconds(0.2f);
        Assert.Equal(1, runs);
        _engine.Host.StepSeconds(1f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_loop_object_is_named_after_the_class_and_survives_scene_loads()
    {
        var loop = GameLoop.Ins;
        Assert.Equal("GameLoop", loop.Name);
        SceneManager.Register(0, "Empty", () => { });
        SceneManager.LoadScene(0);
        _engine.Host.Step(2);
        Assert.False(loop.IsDestroyed);
        Assert.Same(loop, GameLoop.Ins);
        // Single also fails if a second GameLoop exists, which rules out a duplicate beside the
        // first.
        Assert.Same(loop, _engine.Host.Loop.FindObjectsOfType<GameLoop>().Single());
    }
}
