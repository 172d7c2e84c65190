/*
 * Tests how scenes are registered, loaded and replaced, and what becomes of objects and delayed
 * work when that happens. RegisterScenes fills indexes 1 to 4, and StartScene registers one more
 * builder and loads it at once, in frame 0. A later LoadScene is only a request: the switch
 * happens in the next Step, so tests check the state before and after that step. Recorder
 * components write their lifecycle calls to the journal, which shows the order and the frame of
 * waking and destruction.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Tests.Hosting;

namespace Engine.Tests.Core;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Loader : Recorder
    {
        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Called by name through the component's Invoke.")]
        public void LoadNext() => SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex + 1);

        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Started as the component's own coroutine, as components start theirs.")]
        public IEnumerator LoadAfter(int index, float delay)
        {
            yield return new WaitForSeconds(delay);
            SceneManager.LoadScene(index);
        }
    }

    /// <summary>
    /// Leaves index 0 free for StartScene, whose default index it is. The builders run when their
    /// scene is loaded, not here.
    /// </summary>
    private static void RegisterScenes()
    {
        SceneManager.Register(1, "One", () => new SceneObject("One").AddComponent<Recorder>());
        SceneManager.Register(2, "Two", () => new SceneObject("Two").AddComponent<Loader>());
        SceneManager.Register(3, "Three", () => new SceneObject("Three"));
        SceneManager.Register(4, "Four", () => new SceneObject("Four"));
    }

    [Fact]
    public void Loading_a_scene_destroys_the_active_scene_except_the_objects_kept_across_loads()
    {
        RegisterScenes();
        // Filled by the builder, which StartScene runs before it returns, so they are set by the
        // time they are read.
        SceneObject kept = null!, keptChild = null!, gone = null!, goneChild = null!;
        _engine.StartScene(() =>
        {
            kept = new SceneObject("Kept");
            kept.AddComponent<Recorder>();
            keptChild = new SceneObject("KeptChild", kept.Transform);
            // Marks the child, yet its parent Kept must survive as well: keeping an object keeps
            // the root it hangs from.
            SceneObject.DontDestroyOnLoad(keptChild);
            gone = new SceneObject("Gone");
            gone.AddComponent<Recorder>();
            goneChild = new SceneObject("GoneChild", gone.Transform);
            goneChild.AddComponent<Recorder>();
        });
        Scene? loaded = null;
        // Subscribed after the start scene has loaded, so the value seen can come only from the
        // load of scene 1.
        SceneManager.SceneLoaded += s => loaded = s;
        _engine.Step();

        SceneManager.LoadScene(1);
        // The request has changed nothing yet: scene 0 is still active and its objects live until
        // the next step.
        Assert.Equal(0, SceneManager.GetActiveScene().BuildIndex);
        Assert.False(gone.IsDestroyed);
        _engine.Step();

        Assert.Equal(new Scene(1, "One"), SceneManager.GetActiveScene());
        Assert.Equal(new Scene(1, "One"), loaded);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(gone.IsDestroyed);
        Assert.True(goneChild.IsDestroyed);
        Assert.EndsWith(":OnDestroy", _engine.Journal.Of("Gone").Last());
        Assert.EndsWith(":OnDestroy", _engine.Journal.Of("GoneChild").Last());
        Assert.DoesNotContain(_engine.Journal.Of("Kept"), l => l.EndsWith("OnDestroy"));
        // The kept objects stay ahead of those the new scene builds.
        Assert.Equal(["Kept", "KeptChild", "One"], _engine.Loop.Objects.Select(o => o.Name));
        // Recorder would also note Start and Update, so these two lines show that a scene loaded
        // in frame 2 is awake and enabled then but starts in a later frame.
        Assert.Equal(["2:Awake", "2:OnEnable"], _engine.Journal.Of("One"));
    }

    [Fact]
    public void Delayed_loads_of_a_destroyed_screen_never_fire()
    {
        RegisterScenes();
        Loader loader = null!;
        _engine.StartScene(() => loader = new SceneObject("Screen").AddComponent<Loader>());
        _engine.Step();

        // Either delayed load would end in scene 4, LoadNext by counting from 3 and LoadAfter by
        // its argument. Scene 4 is registered, so a load that slipped through would show as a
        // wrong index.
        loader.Invoke(nameof(Loader.LoadNext), 0.75f);
        loader.StartCoroutine(loader.LoadAfter(4, 0.33f));
        SceneManager.LoadScene(3);
        _engine.Step();
        Assert.Equal(3, SceneManager.GetActiveScene().BuildIndex);
        // Runs past both delays, 0.75 s and 0.33 s.
        _engine.Host.StepSeconds(1.5f);

        Assert.Equal(3, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void A_delayed_load_by_name_counts_from_the_scene_active_when_it_fires()
    {
        RegisterScenes();
        _engine.StartScene(() => { }, index: 1);
        SceneManager.LoadScene(2);
        _engine.Step();
        // The loader belongs to scene 2, built by the step above, so it has to be looked up by
        // name among the live objects.
        var loader = _engine.Loop.Objects.Single(o => o.Name == "Two").GetComponent<Loader>()!;

        loader.Invoke(nameof(Loader.LoadNext), 0.75f);
        _engine.Host.StepSeconds(0.7f);
        Assert.Equal(2, SceneManager.GetActiveScene().BuildIndex);
        // Brings the total to 0.8 s, past the 0.75 s delay, with some frames to spare for the
        // requested load to take place. The target is 2 + 1 = 3.
        _engine.Host.StepSeconds(0.1f);

        Assert.Equal(3, SceneManager.GetActiveScene().BuildIndex);
    }

    private sealed class SelfDestroying : Recorder
    {
        protected internal override void Awake()
        {
            base.Awake();
            // Destruction is put off until waking is over: OnEnable still follows, then OnDisable
            // and OnDestroy, all in frame 0 and ahead of Start.
            SceneObject.Destroy(SceneObject);
        }
    }

    [Fact]
    public void An_object_that_destroys_itself_while_the_scene_wakes_never_starts()
    {
        _engine.StartScene(() => new SceneObject("Copy").AddComponent<SelfDestroying>());
        _engine.Step(2);

        Assert.Equal(["0:Awake", "0:OnEnable", "0:OnDisable", "0:OnDestroy"], _engine.Journal.Of("Copy"));
        Assert.Empty(_engine.Loop.Objects);
    }

    [Fact]
    public void Loading_an_unregistered_index_throws_naming_the_index()
    {
        // The index is checked in the call itself, so the caller gets the exception without a step
        // being run.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(9));
        Assert.Contains("build index 9", ex.Message);
    }

    [Fact]
    public void The_build_settings_count_covers_the_highest_index()
    {
        RegisterScenes();
        // Highest index 4 plus one gives 5, though only four scenes are registered and index 0 is
        // empty. No scene has been loaded, so the active one is not valid.
        Assert.Equal(5, SceneManager.SceneCountInBuildSettings);
        Assert.False(SceneManager.GetActiveScene().IsValid);
    }
}
