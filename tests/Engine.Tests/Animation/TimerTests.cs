/*
 * Checks the delayed callbacks that the engine loop runs: when they fire, on which thread, and
 * what happens on cancellation, failure or a negative delay. Callbacks write to the current
 * journal, which puts the frame number before each entry, so a test registers timers, steps the
 * engine and compares lines.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Tests.Hosting;
using Timer = Engine.Animation.Timer;

namespace Engine.Tests.Animation;

public sealed class TimerTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Registrar : Behaviour
    {
        public int InFrame;
        public readonly List<TimerHandle> Handles = new();

        protected internal override void Update()
        {
            // Registers in one frame only, so index 2 below is the third timer, the one to cancel.
            if (Time.FrameCount != InFrame) return;
            Handles.Add(Timer.NextFrame(() => Journal.Current.Add("next frame")));
            Handles.Add(Timer.Register(0.5f, () => Journal.Current.Add("half a second")));
            Handles.Add(Timer.Register(0.5f, () => Journal.Current.Add("cancelled")));
            Handles[2].Cancel();
        }
    }

    [Fact]
    public void Timers_fire_once_counting_from_the_frame_they_were_registered_in()
    {
        new SceneObject("R").AddComponent<Registrar>().InFrame = 3;

        _engine.Step(60);

        // Registered in frame 3, the next-frame timer fires in 4 and the half-second one 30 frames
        // later, in 33.
        Assert.Equal(["4:next frame", "33:half a second"], _engine.Journal.Lines);
        Assert.Equal(0, _engine.Loop.Timers.PendingCount);
    }

    [Fact]
    public void A_timer_registered_on_a_worker_fires_on_the_main_thread()
    {
        var firedOn = -1;
        var worker = new Thread(() => Timer.NextFrame(() => firedOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining guarantees that the timer is registered before the engine steps.
        worker.Join();

        _engine.Step();

        Assert.Equal(_engine.Loop.MainThreadId, firedOn);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_fire()
    {
        Timer.NextFrame(() => throw new InvalidOperationException("timer broke on purpose"));
        Timer.NextFrame(() => Journal.Current.Add("second"));

        _engine.Step(2);

        Assert.Equal(["1:second"], _engine.Journal.Lines);
        // The exception must reach the error log once without keeping the second callback from
        // running.
        Assert.Contains("timer broke on purpose", Assert.Single(_engine.Errors).Text);
    }

    [Fact]
    public void A_negative_delay_is_refused()
        => Assert.Throws<ArgumentOutOfRangeException>(() => Timer.Register(-1, () => { }));
}
