/*
 * Checks how frames of varying length are turned into fixed steps and what the Time properties
 * report. StepCounter counts the FixedUpdate calls that precede each Update, and the tests set
 * Host.FrameDelta and Time.TimeScale to control how much game time a frame brings. Leftover time
 * carries over between frames, so the number of steps per frame varies while the total follows the
 * game time.
 */
using Engine.Core;
using Engine.Tests.Hosting;

namespace Engine.Tests.Hosting;

public sealed class FixedStepTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class StepCounter : Behaviour
    {
        public readonly List<int> PerFrame = new();
        public readonly List<float> Deltas = new();
        private int _inFrame;

        protected internal override void FixedUpdate()
        {
            _inFrame++;
            // Inside FixedUpdate, DeltaTime is expected to be the fixed step and not the length of
            // the frame.
            Deltas.Add(Time.DeltaTime);
        }

        protected internal override void Update()
        {
            // Fixed steps run before Update within a frame, so the count belongs to this frame. It
            // is reset here so that the next entry starts from zero.
            PerFrame.Add(_inFrame);
            _inFrame = 0;
        }
    }

    /// <summary>
    /// The expected range follows from the scaled frame length divided by 0.02. At 20 frames per
    /// second a frame is 0.05 second, or 2.5 steps, so frames alternate between 2 and 3. With time
    /// scale 0 there are no steps, but Update still runs and records zeros.
    /// </summary>
    [Theory]
    [InlineData(60, 1f, 0, 1, 50)]
    [InlineData(20, 1f, 2, 3, 50)]
    [InlineData(60, 0.5f, 0, 1, 25)]
    [InlineData(30, 2f, 3, 4, 100)]
    [InlineData(60, 0f, 0, 0, 0)]
    public void Fixed_steps_of_two_hundredths_follow_scaled_time(int fps, float timeScale, int fewest, int most, int perSecond)
    {
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        _engine.Host.FrameDelta = 1f / fps;
        Time.TimeScale = timeScale;
        _engine.Step();
        // Drops the first frame, so the three seconds measured below contain exactly fps * 3
        // entries.
        counter.PerFrame.Clear();

        _engine.Step(fps * 3);

        Assert.Equal(perSecond * 3, counter.PerFrame.Sum());
        Assert.Equal(fewest, counter.PerFrame.Min());
        Assert.Equal(most, counter.PerFrame.Max());
        Assert.All(counter.Deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void The_FixedTime_in_ticks_is_exactly_the_steps_taken_times_the_step()
    {
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        _engine.Host.FrameDelta = 1f / 60f;

        _engine.Step(6000);
        var steps = counter.PerFrame.Sum();
        Time.FixedDeltaTime = 0.05f;
        _engine.Step(600);
        var laterSteps = counter.PerFrame.Sum() - steps;

        // A tick is 100 nanoseconds, so 0.02 second is 200,000 ticks and 0.05 second is 500,000.
        // Integer equality over 6,600 frames rules out accumulated rounding, and changing the step
        // must not revalue the steps already taken.
        Assert.Equal(steps * 200_000L + laterSteps * 500_000L, Time.FixedTimeTicks);
    }

    [Fact]
    public void The_clock_reports_every_quantity()
    {
        _engine.Host.FrameDelta = 0.1f;
        _engine.Step(5);
        Time.TimeScale = 0.5f;
        _engine.Step(5);

        Assert.Equal(10, Time.FrameCount);
        // Five frames of 0.1 at full speed and five at half speed give 0.5 + 0.25 = 0.75 of game
        // time, while the unscaled clocks reach 1.
        Assert.Equal(0.75f, Time.TimeSinceStart, 4);
        Assert.Equal(1f, Time.UnscaledTime, 4);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        // Fixed time moves in steps of 0.02 and so lags behind game time by less than one step;
        // 0.75 is not a multiple of it, hence a range.
        Assert.InRange(Time.FixedTime, 0.74f, 0.76f);
    }

    [Fact]
    public void A_long_frame_counts_at_most_a_third_of_a_second_of_game_time()
    {
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        _engine.Step();
        counter.PerFrame.Clear();
        _engine.Host.FrameDelta = 5f;
        _engine.Step();

        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        // The limit applies to game time only; the real-time clock takes the full 5 seconds plus
        // the first frame of 1/60.
        Assert.Equal(5f + 1f / 60f, Time.RealtimeSinceStartup, 4);
        // A third of a second holds 16.67 steps, so the result is 16 or 17 depending on the
        // remainder carried over from the first frame.
        Assert.InRange(counter.PerFrame.Single(), 16, 17);
    }
}
