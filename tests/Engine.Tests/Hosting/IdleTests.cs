/*
 * Checks SecondsUntilNeeded, the figure that lets a host sleep between frames, against timers,
 * routines, tweens, audio and posted work. The usual path is to step once, schedule something,
 * step again so that the loop takes it up, and then read the wait. Other tests let the scheduled
 * thing pass and expect the wait to return to Cap. One goes the opposite way and feeds a long wait
 * into Loop.Step to see how much time the frame counts.
 */
using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Tests.Audio;
using Timer = Engine.Animation.Timer;

namespace Engine.Tests.Hosting;

/// <summary>
/// How long the loop can wait for the player before it needs its next frame: no time while something moves or posted
/// work waits, the time to the next thing scheduled otherwise, and never longer than the longest idle wait, which
/// the next frame's time then counts in full.
/// </summary>
public sealed class IdleTests : IDisposable
{
    private const double Cap = EngineLoop.LongestIdleWait;
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Set after AddComponent returns. That is early enough, because Start runs in the next
        /// step; left null, no routine is started.
        /// </summary>
        public Func<IEnumerator>? Routine;

        protected internal override void Start()
        {
            if (Routine != null) StartCoroutine(Routine());
        }
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private static IEnumerator Seconds(float s)
    {
        yield return new WaitForSeconds(s);
    }

    /// <summary>
    /// The text is both the label in a failure and the key of the switch below. A name without a
    /// branch there schedules nothing, which is what "nothing scheduled" relies on.
    /// </summary>
    public static TheoryData<string, double> Cases => new()
    {
        { "nothing scheduled", Cap },
        { "a timer in 0.1 s", 0.1 },
        { "a timer in 5 s", Cap },
        { "a routine waiting 0.2 s", 0.2 },
        { "a routine stepping every frame", 0 },
        { "a running tween", 0 },
        { "a frame asked for in 0.05 s", 0.05 },
        { "a timer in 0.1 s at half speed", 0.2 },
        { "a timer in 0.1 s with time stopped", Cap },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_wait_ends_when_the_next_thing_is_due(string what, double expected)
    {
        _engine.Host.Step();
        switch (what)
        {
            case "a timer in 0.1 s":
                Timer.Register(0.1f, () => { });
                break;
            case "a timer in 5 s":
                Timer.Register(5f, () => { });
                break;
            case "a routine waiting 0.2 s":
                // The routine starts in the step after the switch, so its 0.2 s count from there.
                new SceneObject("waiter").AddComponent<Waiter>().Routine = () => Seconds(0.2f);
                break;
            case "a routine stepping every frame":
                new SceneObject("waiter").AddComponent<Waiter>().Routine = EveryFrame;
                break;
            case "a running tween":
                var value = 0f;
                Tween.To(() => value, v => value = v, 1, 2);
                break;
            case "a frame asked for in 0.05 s":
                Application.RequestFrameIn(0.05f);
                break;
            case "a timer in 0.1 s at half speed":
                // Timers run on game time: 0.1 s at half speed is 0.2 s for the player.
                Time.TimeScale = 0.5f;
                Timer.Register(0.1f, () => { });
                break;
            case "a timer in 0.1 s with time stopped":
                // With time stopped the timer never comes due, so it must not shorten the wait,
                // nor make it zero.
                Time.TimeScale = 0;
                Timer.Register(0.1f, () => { });
                break;
        }
        _engine.Host.Step();

        // The step after scheduling can use up one frame of the delay, about 0.017 s, so a timer
        // of 0.1 s may read 0.083. The tolerance of 0.02 lies just above that.
        Assert.True(Math.Abs(expected - _engine.Loop.SecondsUntilNeeded()) < 0.02, $"{what}: {_engine.Loop.SecondsUntilNeeded():F3} s, not {expected:F3}");
    }

    [Fact]
    public void Music_queued_ahead_holds_the_wait_only_while_it_fills_and_to_its_top_up_and_a_sound_effect_or_a_queue_less_output_always()
    {
        var output = new LaneOutput();
        _engine.Host.Backend.AudioOutput = output;
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.Clip = AudioTestKit.Constant(0.1f, 44100);
        // Looping keeps the music from ending on its own and so lifting the hold on the wait.
        music.Loop = true;
        music.Play();
        _engine.Host.Step();
        // One step has not filled the queue, so the next frame is wanted at once; three more steps
        // fill it.
        Assert.Equal(0, _engine.Loop.SecondsUntilNeeded());
        _engine.Host.Step(3);
        Assert.Equal(Cap, _engine.Loop.SecondsUntilNeeded(), 3);

        // Plays 39690 samples, 0.9 s at 44100 Hz. That brings the next top-up to 0.1 s away, and
        // it now sets the wait in place of Cap.
        output.Play(44100 * 9 / 10);
        Assert.Equal(0.1, _engine.Loop.SecondsUntilNeeded(), 3);

        music.Pause();
        Assert.Equal(Cap, _engine.Loop.SecondsUntilNeeded(), 3);
        music.UnPause();

        // A sound effect holds the wait at zero even though the music beside it is queued well
        // ahead.
        music.PlayOneShot(AudioTestKit.Constant(0.1f, 44100));
        Assert.Equal(0, _engine.Loop.SecondsUntilNeeded());

        // This output has no queue to fill ahead, so playing music needs frame after frame, until
        // the pause lets the wait go back to Cap.
        _engine.Host.Backend.AudioOutput = new CaptureOutput(44100, 735);
        music.Stop();
        music.Play();
        Assert.Equal(0, _engine.Loop.SecondsUntilNeeded());
        music.Pause();
        Assert.Equal(Cap, _engine.Loop.SecondsUntilNeeded(), 3);
    }

    [Fact]
    public void Work_posted_from_another_thread_ends_the_wait()
    {
        _engine.Host.Step();
        var ran = false;

        var poster = new Thread(() => _engine.Loop.Post(() => ran = true));
        poster.Start();
        // Joining makes sure the work is posted before the wait is read. It has not run yet; that
        // happens inside the next step.
        poster.Join();

        Assert.Equal(0, _engine.Loop.SecondsUntilNeeded());
        _engine.Host.Step();
        Assert.True(ran);
        Assert.Equal(Cap, _engine.Loop.SecondsUntilNeeded(), 3);
    }

    /// <summary>
    /// The counted time is the idle wait plus the rest, with the rest cut at 1/3 s. For 1.2 s after
    /// an idle 1.0 it is 1.0 + 0.2; for 2.0 s the rest of 1.0 is cut, giving 1.333; with no idle
    /// wait 2.0 s count as 0.333.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1.0, 1.0)]
    [InlineData(1.2, 1.0, 1.2)]
    [InlineData(2.0, 1.0, 1.0 + 1.0 / 3.0)]
    [InlineData(2.0, 0, 1.0 / 3.0)]
    public void A_frame_after_an_idle_wait_counts_the_wait_and_a_stall_beyond_it_only_up_to_the_longest_step(double real, double idle, double counted)
    {
        _engine.Host.Step();
        // Taken after the first step, so that only the time added by the step under test is
        // compared.
        var before = Time.UnscaledTime;

        _engine.Loop.Step((float)real, idle);

        Assert.Equal(counted, Time.UnscaledTime - before, 4);
    }

    [Fact]
    public void A_requested_frame_is_forgotten_once_it_has_run()
    {
        _engine.Host.Step();
        Application.RequestFrameIn(0.05f);
        _engine.Host.Step();
        Assert.True(_engine.Loop.SecondsUntilNeeded() < 0.05);

        // A frame of 0.1 s passes the requested 0.05 s, which has to clear the request.
        _engine.Host.FrameDelta = 0.1f;
        _engine.Host.Step();
        Assert.Equal(Cap, _engine.Loop.SecondsUntilNeeded(), 3);
    }

    [Fact]
    public void A_fired_timer_no_longer_holds_the_wait_short()
    {
        _engine.Host.Step();
        var fired = false;
        Timer.Register(0.1f, () => fired = true);
        // Frames longer than the delay make sure the timer fires within the two steps.
        _engine.Host.FrameDelta = 0.2f;
        _engine.Host.Step(2);

        Assert.True(fired);
        Assert.Equal(Cap, _engine.Loop.SecondsUntilNeeded(), 3);
    }
}
