/*
 * Tests calls made by method name after a delay: when they fire, how they are cancelled and which
 * names are refused. A test adds a component to a scene object, calls Invoke, moves the engine on
 * with Step and reads the journal, whose lines carry the frame number. A step is 1/60 s, so a
 * delay turns into a frame: 0.1 s asked for in frame 0 fires in frame 6. xUnit builds a new
 * instance for each test, so frames and journal start afresh.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Tests.Hosting;

namespace Engine.Tests.Core;

public sealed class InvokeTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private class Caller : Behaviour
    {
        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Invoked by name on the component, which looks up its instance methods.")]
        public void Fire() => Journal.Current.Add("fire");

        /// <summary>
        /// Private to Caller, so the tests cannot reach it with nameof and pass the text "Secret";
        /// a rename must change those strings too.
        /// </summary>
        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Invoked by name on the component, which looks up its instance methods.")]
        private void Secret() => Journal.Current.Add("secret");

        public void Again()
        {
            Journal.Current.Add("again");
            // Asks for the next call from inside the present one. With no delay it must still wait
            // for the next frame, or the calls would never end.
            Invoke(nameof(Again), 0);
        }

        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Started as the component's own coroutine, as components start theirs.")]
        public IEnumerator Later()
        {
            yield return new WaitForSeconds(0.5f);
            Journal.Current.Add("later");
        }
    }

    /// <summary>
    /// Adds nothing of its own, so the lookup has to climb to the base type for Secret; plain
    /// reflection on a derived type leaves out the private methods of its bases.
    /// </summary>
    private sealed class DerivedCaller : Caller
    {
    }

    [Fact]
    public void Invoke_calls_the_method_once_after_the_delay_in_game_time()
    {
        var c = new SceneObject("C").AddComponent<Caller>();
        _engine.Step();
        // Asked for in frame 1, 0.5 s is 30 frames, so the call is due in frame 31. The 29 steps
        // stop at frame 30, one short; the 40 after them leave time for a second call to show up.
        c.Invoke(nameof(Caller.Fire), 0.5f);
        Assert.True(c.IsInvoking(nameof(Caller.Fire)));

        _engine.Step(29);
        Assert.Empty(_engine.Journal.Lines);
        _engine.Step(40);

        Assert.Equal(["31:fire"], _engine.Journal.Lines);
        Assert.False(c.IsInvoking(nameof(Caller.Fire)));
    }

    [Fact]
    public void Invoke_finds_private_methods_of_base_classes_and_follows_the_TimeScale()
    {
        var c = new SceneObject("C").AddComponent<DerivedCaller>();
        // At half speed 0.5 s of game time takes 1 s of real time, which is 60 frames from frame
        // 0.
        Time.TimeScale = 0.5f;
        c.Invoke("Secret", 0.5f);

        _engine.Step(59);
        Assert.Empty(_engine.Journal.Lines);
        _engine.Step();

        Assert.Equal(["60:secret"], _engine.Journal.Lines);
    }

    [Fact]
    public void CancelInvoke_stops_pending_calls_by_name_or_all()
    {
        var c = new SceneObject("C").AddComponent<Caller>();
        c.Invoke(nameof(Caller.Fire), 0.1f);
        c.Invoke("Secret", 0.1f);
        c.CancelInvoke(nameof(Caller.Fire));
        Assert.False(c.IsInvoking(nameof(Caller.Fire)));
        Assert.True(c.IsInvoking("Secret"));
        _engine.Step(10);
        // This pair would be due in frame 16. Cancelling without a name drops both, so the steps
        // up to frame 20 add no line.
        c.Invoke(nameof(Caller.Fire), 0.1f);
        c.Invoke("Secret", 0.1f);
        c.CancelInvoke();
        _engine.Step(10);

        Assert.Equal(["6:secret"], _engine.Journal.Lines);
    }

    [Fact]
    public void Destroying_the_object_cancels_its_invokes_and_routines()
    {
        var c = new SceneObject("C").AddComponent<Caller>();
        c.Invoke(nameof(Caller.Fire), 0.2f);
        c.StartCoroutine(c.Later());
        _engine.Step();
        SceneObject.Destroy(c.SceneObject);
        // Sixty steps go past both the 0.2 s call and the 0.5 s wait, so an empty journal shows
        // that neither outlived the object.
        _engine.Step(60);

        Assert.Empty(_engine.Journal.Lines);
        Assert.False(c.IsInvoking(nameof(Caller.Fire)));
    }

    [Fact]
    public void A_method_that_invokes_itself_without_delay_runs_once_per_frame()
    {
        var c = new SceneObject("C").AddComponent<Caller>();
        c.Invoke(nameof(Caller.Again), 0);
        _engine.Step(3);

        Assert.Equal(["1:again", "2:again", "3:again"], _engine.Journal.Lines);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("")]
    public void An_unknown_method_name_throws_naming_the_type_and_the_name(string name)
    {
        var c = new SceneObject("C").AddComponent<Caller>();
        // Invoke itself throws, not the end of the delay: no step is run here. The quotes in the
        // message keep an empty name visible, as ''.
        var ex = Assert.Throws<ArgumentException>(() => c.Invoke(name, 1));
        Assert.Contains(nameof(Caller), ex.Message);
        Assert.Contains($"'{name}'", ex.Message);
    }

    [Fact]
    public void A_method_with_parameters_cannot_be_invoked()
    {
        var c = new SceneObject("C").AddComponent<WithParameter>();
        Assert.Throws<ArgumentException>(() => c.Invoke(nameof(WithParameter.Take), 1));
    }

    private sealed class WithParameter : Behaviour
    {
        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The test shows that Invoke refuses a component method that takes parameters.")]
        public void Take(int value) => Journal.Current.Add("took " + value);
    }
}
