/*
 * Tests when coroutines start, resume and end, by running an engine frame by frame and comparing
 * the order of what they note. A routine calls Note, the journal puts the frame number before the
 * text, and Steps returns lines such as "2:b", so one comparison checks both frame and order. Run
 * attaches a routine to a Runner, which starts it from its own Update in the chosen frame, and the
 * test then advances with _engine.Step. Since xunit makes a new instance for every test case, each
 * case begins with a new engine at frame 0.
 */
using System.Collections;
using Engine.Core;
using Engine.Tests.Hosting;

namespace Engine.Tests.Core;

public sealed class CoroutineTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>Runs a routine made by the test, started from its own Update in a chosen frame.</summary>
    private sealed class Runner : Behaviour
    {
        public Func<Runner, IEnumerator>? Routine;
        /// <summary>
        /// Compared for equality, so the routine starts once, in that frame. A value at or below
        /// the current frame count when Run is called would mean that it does not start at all.
        /// </summary>
        public int StartInFrame = 1;
        public Coroutine? Handle;

        protected internal override void Update()
        {
            // StartCoroutine runs the routine up to its first yield before it returns, so Handle
            // is still null during that first step.
            if (Time.FrameCount == StartInFrame && Routine != null) Handle = StartCoroutine(Routine(this));
        }
    }

    /// <summary>
    /// Fills in the Runner after AddComponent has returned, which is early enough because its
    /// Update first runs in a later Step.
    /// </summary>
    private static Runner Run(Func<Runner, IEnumerator> routine, int startInFrame = 1, string name = "R")
    {
        var r = new SceneObject(name).AddComponent<Runner>();
        r.Routine = routine;
        r.StartInFrame = startInFrame;
        return r;
    }

    /// <summary>
    /// Static so that the static local routines can call it; it reaches the journal through
    /// Journal.Current rather than through the test's engine.
    /// </summary>
    private static void Note(string what) => Journal.Current.Add(what);

    private string[] Steps() => _engine.Journal.Lines.ToArray();

    [Fact]
    public void Yield_null_resumes_in_the_next_frame_and_the_first_step_runs_inside_StartCoroutine()
    {
        static IEnumerator Count()
        {
            Note("a");
            yield return null;
            Note("b");
            yield return null;
            Note("c");
        }

        // This Runner has no Routine, so its Update does nothing and the test starts the coroutine
        // by hand, before any frame. That is why the first note is "0:a".
        var host = new SceneObject("Host").AddComponent<Runner>();
        var handle = host.StartCoroutine(Count());
        Assert.Equal(["0:a"], Steps());
        Assert.False(handle.IsDone);

        Run(_ => Count(), startInFrame: 2);
        _engine.Step(4);

        // The first routine notes in frames 0, 1 and 2, the second in frames 2, 3 and 4. In frame
        // 2 the new "a" comes before the older routine's "c", because Update runs before waiting
        // routines resume.
        Assert.Equal(["0:a", "1:b", "2:a", "2:c", "3:b", "4:c"], Steps());
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Routines_started_in_start_resume_in_the_next_frame()
    {
        static IEnumerator Routine()
        {
            Note("first");
            yield return null;
            Note("second");
        }

        var obj = new SceneObject("S");
        // Routine can be set after AddComponent because Start runs in the first Step, as the
        // "1:first" below shows.
        obj.AddComponent<StartsInStart>().Routine = Routine;
        _engine.Step(2);

        Assert.Equal(["1:first", "2:second"], Steps());
    }

    private sealed class StartsInStart : Behaviour
    {
        public Func<IEnumerator>? Routine;

        protected internal override void Start() => StartCoroutine(Routine!());
    }

    /// <summary>
    /// A frame lasts 1/60 second here, so one scaled second takes 60 frames at full speed and 120
    /// at half speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    public void WaitForSeconds_counts_scaled_time(float timeScale, int framesToWait)
    {
        static IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            Note("done");
        }

        Time.TimeScale = timeScale;
        Run(_ => Wait());
        // Stops one frame short of the end. The routine starts in frame 1, so with 60 frames to
        // wait it is silent through frame 60 and notes in frame 61.
        _engine.Step(1 + framesToWait - 1);
        Assert.Empty(Steps());
        _engine.Step();
        Assert.Equal([$"{1 + framesToWait}:done"], Steps());
    }

    [Fact]
    public void Realtime_waits_run_under_a_TimeScale_of_zero_and_scaled_waits_do_not()
    {
        static IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Note("real");
        }

        static IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.01f);
            Note("scaled");
        }

        // Scaled time stands still from here on, so even the 0.01 second wait cannot end, while
        // half a real second passes in 30 frames: from frame 1 to frame 31.
        Time.TimeScale = 0;
        Run(_ => Real(), name: "A");
        Run(_ => Scaled(), name: "B");
        _engine.Step(30);
        Assert.Empty(Steps());
        _engine.Step(60);

        Assert.Equal(["31:real"], Steps());
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        static IEnumerator Inner(string name)
        {
            Note(name + ".1");
            yield return null;
            Note(name + ".2");
        }

        static IEnumerator Outer()
        {
            Note("outer.1");
            // Yielding an enumerator runs it as part of this routine, without a separate
            // StartCoroutine.
            yield return Inner("x");
            Note("outer.2");
            yield return Inner("y");
            Note("outer.3");
        }

        Run(_ => Outer());
        _engine.Step(4);

        // Entering or leaving an inner routine costs no frame: in frame 2, "x" ends, the outer
        // routine goes on and "y" takes its first step.
        Assert.Equal(["1:outer.1", "1:x.1", "2:x.2", "2:outer.2", "2:y.1", "3:y.2", "3:outer.3"], Steps());
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_resume_in_the_frame_the_condition_changes()
    {
        var flag = false;

        IEnumerator Until()
        {
            yield return new WaitUntil(() => flag);
            Note("until");
        }

        IEnumerator While()
        {
            // The negated condition makes both waits end on the same change of flag, so the two
            // kinds can be compared in one run.
            yield return new WaitWhile(() => !flag);
            Note("while");
        }

        Run(_ => Until(), name: "A");
        Run(_ => While(), name: "B");
        _engine.Step(3);
        // Changed between frames 3 and 4, so the first check that can see it is in frame 4.
        flag = true;
        _engine.Step(2);

        Assert.Equal(["4:until", "4:while"], Steps());
    }

    [Fact]
    public void Yielding_a_coroutine_waits_for_its_end()
    {
        static IEnumerator Slow()
        {
            yield return new WaitForSeconds(0.1f);
            Note("slow done");
        }

        static IEnumerator Waiter(Runner r)
        {
            // Yields the handle of a coroutine that runs in its own right, unlike a yielded
            // enumerator.
            yield return r.StartCoroutine(Slow());
            Note("waiter done");
        }

        Run(Waiter);
        _engine.Step(10);

        var steps = Steps();
        Assert.Equal(2, steps.Length);
        Assert.EndsWith(":slow done", steps[0]);
        Assert.EndsWith(":waiter done", steps[1]);
        // Compares the frame numbers before the colons. The waiter may resume in the frame where
        // the slow routine ends or later, but not earlier.
        Assert.True(int.Parse(steps[0].Split(':')[0]) <= int.Parse(steps[1].Split(':')[0]));
    }

    [Fact]
    public void StopCoroutine_ends_only_that_routine()
    {
        static IEnumerator Forever(string name)
        {
            while (true)
            {
                Note(name);
                yield return null;
            }
        }

        var a = Run(_ => Forever("a"), name: "A");
        Run(_ => Forever("b"), name: "B");
        _engine.Step(2);
        // Called between frames, after both have noted in frame 2, so "a" has no note in frame 3
        // while "b" goes on.
        a.StopCoroutine(a.Handle);
        _engine.Step(2);

        Assert.Equal(["1:a", "1:b", "2:a", "2:b", "3:b", "4:b"], Steps());
        Assert.True(a.Handle!.IsDone);
    }

    [Fact]
    public void A_routine_can_stop_itself()
    {
        static IEnumerator SelfStopping(Runner r)
        {
            Note("before");
            // Needed before the stop: Runner assigns Handle after the first step has returned, so
            // the routine can use it from its second step on.
            yield return null;
            // Stopping does not cut off the step in progress. The routine runs on to its next
            // yield, so "after stop" is noted, and it is not resumed after that.
            r.StopCoroutine(r.Handle);
            Note("after stop");
            yield return null;
            Note("never");
        }

        Run(SelfStopping);
        _engine.Step(4);

        Assert.Equal(["1:before", "2:after stop"], Steps());
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        static IEnumerator Failing()
        {
            Note("failing.1");
            yield return null;
            // Thrown while the engine resumes the routine in frame 2, not inside StartCoroutine.
            // The healthy routine must still get its turn in that same frame.
            throw new InvalidOperationException("routine broke on purpose");
        }

        static IEnumerator Healthy()
        {
            for (var i = 0; i < 3; i++)
            {
                Note("healthy");
                yield return null;
            }
        }

        var failing = Run(_ => Failing(), name: "A");
        Run(_ => Healthy(), name: "B");
        _engine.Step(4);

        Assert.Equal(["1:failing.1", "1:healthy", "2:healthy", "3:healthy"], Steps());
        var error = Assert.Single(_engine.Errors);
        Assert.Equal(LogType.Exception, error.Type);
        Assert.Contains("routine broke on purpose", error.Text);
        // The logged context is the component that started the routine, which lets a reader of the
        // log find the culprit.
        Assert.Same(failing, error.Context);
        Assert.True(failing.Handle!.IsDone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_stop_when_their_object_IsDestroyed_or_deactivated(bool destroy)
    {
        static IEnumerator Forever()
        {
            while (true)
            {
                Note("tick");
                yield return null;
            }
        }

        var r = Run(_ => Forever());
        _engine.Step(2);
        if (destroy) SceneObject.Destroy(r.SceneObject);
        else r.SceneObject.SetActive(false);
        _engine.Step(3);
        // Activating the object again must not revive the routine. Runner does not start a new one
        // either, since frame 1 is long past.
        if (!destroy) r.SceneObject.SetActive(true);
        _engine.Step(2);

        // A destroyed object still gets its tick in frame 3, as Destroy does not take effect at
        // once, whereas deactivating stops the routine before that frame.
        Assert.Equal(destroy ? ["1:tick", "2:tick", "3:tick"] : ["1:tick", "2:tick"], Steps());
        Assert.True(r.Handle!.IsDone);
    }

    [Fact]
    public void FixedUpdate_and_end_of_frame_waits_resume_in_their_phase()
    {
        static IEnumerator Fixed()
        {
            yield return new WaitForFixedUpdate();
            Note($"fixed in step {Time.InFixedTimeStep} at {Time.FixedTime:0.00}");
            yield return new WaitForFixedUpdate();
            Note($"fixed in step {Time.InFixedTimeStep} at {Time.FixedTime:0.00}");
        }

        static IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            Note("end of frame");
        }

        // Makes a frame longer than a fixed step, so that one frame holds several of them and both
        // fixed waits can end in frame 2.
        _engine.Host.FrameDelta = 0.05f;
        Run(_ => Fixed(), name: "A");
        Run(_ => EndOfFrame(), name: "B");
        new SceneObject("Late").AddComponent<LateNoter>();
        _engine.Step(2);

        // Both routines start in Update of frame 1, too late for that frame's fixed steps but in
        // time for its end, which comes after LateUpdate. The fixed waits then end in consecutive
        // steps of frame 2, 0.02 apart and ahead of "2:late".
        Assert.Equal(["1:late", "1:end of frame", "2:fixed in step True at 0.06", "2:fixed in step True at 0.08", "2:late"], Steps());
    }

    private sealed class LateNoter : Behaviour
    {
        protected internal override void LateUpdate() => Note("late");
    }

    [Fact]
    public void An_inactive_object_refuses_to_start_a_routine()
    {
        static IEnumerator Routine()
        {
            Note("ran");
            yield break;
        }

        var r = new SceneObject("Off").AddComponent<Runner>();
        r.SceneObject.SetActive(false);

        // The refusal still returns a handle, one that is already done, so callers need no null
        // check. Not even the first step runs, and the error names the object.
        var handle = r.StartCoroutine(Routine());
        _engine.Step();

        Assert.True(handle.IsDone);
        Assert.Empty(Steps());
        Assert.Contains("'Off' is inactive", Assert.Single(_engine.Errors).Text);
    }

    [Fact]
    public void A_routine_that_yields_WaitForSeconds_every_frame_keeps_its_pace()
    {
        // One wait object is yielded again and again, so a finished wait must not leave it used up
        // for the next.
        var wait = new WaitForSeconds(0.05f);

        IEnumerator Ticker()
        {
            while (true)
            {
                yield return wait;
                Note("tick");
            }
        }

        // The wait is exactly one frame long. Losing a frame at each new wait would give a tick in
        // every second frame instead of in frames 2, 3, 4 and 5.
        _engine.Host.FrameDelta = 0.05f;
        Run(_ => Ticker());
        _engine.Step(5);

        Assert.Equal(["2:tick", "3:tick", "4:tick", "5:tick"], Steps());
    }
}
