/*
 * Pins down the order and the frame in which behaviours receive their lifecycle calls when objects
 * are created, activated, reparented or destroyed. Recorder and its subclasses write each observed
 * call to the journal, and the tests compare the lines of one object by name. Lines stamped 0 come
 * from before the first step, and what happens between two steps carries the number of the frame
 * last run. Activation changes act at once, while Destroy waits for the end of a frame.
 */
using Engine.Core;
using Engine.Tests.Hosting;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Spawner : Behaviour
    {
        public int SpawnInFrame;

        protected internal override void Update()
        {
            if (Time.FrameCount != SpawnInFrame) return;
            // The object wakes inside AddComponent, so its Awake and OnEnable lines are already
            // written when the next statement runs.
            new SceneObject("B").AddComponent<Recorder>();
            // Written under the name "B" so that the journal returns it among B's own lines, which
            // fixes its place after waking.
            Journal.Current.Add("B.created");
        }
    }

    [Fact]
    public void Object_created_in_update_wakes_at_once_and_starts_and_updates_in_the_next_frame()
    {
        new SceneObject("Spawner").AddComponent<Spawner>().SpawnInFrame = 2;

        _engine.Step(4);

        // Start and the first Update wait for frame 3 although B was created during the updates of
        // frame 2.
        Assert.Equal(["2:Awake", "2:OnEnable", "2:created", "3:Start", "3:Update", "4:Update"], _engine.Journal.Of("B"));
    }

    /// <summary>
    /// Replaces Awake and OnEnable without calling the base, so its journal has no plain "Awake"
    /// line; Start and Update still come from Recorder.
    /// </summary>
    private sealed class FieldReader : Recorder
    {
        public int Value;
        public FieldReader? Other;

        protected internal override void Awake() => Note($"Awake saw {Value} and {Other?.Name ?? "nothing"}");
        protected internal override void OnEnable() => Note($"OnEnable saw {Value}");
    }

    [Fact]
    public void Scene_builder_objects_wake_after_the_builder_has_set_their_fields()
    {
        // Inside a scene builder, AddComponent does not wake the object as it does elsewhere;
        // waking is held back until the builder returns. A can therefore see its value and the
        // reference to B, though both were assigned after A's component was added.
        _engine.StartScene(() =>
        {
            var a = new SceneObject("A").AddComponent<FieldReader>();
            var b = new SceneObject("B").AddComponent<FieldReader>();
            a.Value = 7;
            a.Other = b;
            b.Value = 8;
            Journal.Current.Add("builder.done");
        });

        Assert.Equal(["0:Awake saw 7 and B", "0:OnEnable saw 7"], _engine.Journal.Of("A"));
        Assert.True(_engine.Journal.IndexOf("builder.done") < _engine.Journal.IndexOf("A.Awake saw 7 and B"));
        _engine.Step();
        Assert.Equal(["0:Awake saw 8 and nothing", "0:OnEnable saw 8", "1:Start", "1:Update"], _engine.Journal.Of("B"));
    }

    [Fact]
    public void SetActive_sends_disable_and_enable_to_the_hierarchy_without_waking_it_again()
    {
        var parent = new SceneObject("P");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("C", parent.Transform);
        child.AddComponent<Recorder>();
        var sleeper = new SceneObject("S", parent.Transform);
        // Inactive by its own flag before it gets a component. Turning the parent off and on must
        // not wake it, so its journal stays empty.
        sleeper.SetActive(false);
        sleeper.AddComponent<Recorder>();
        _engine.Step();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        _engine.Step(2);
        parent.SetActive(true);
        _engine.Step();

        // Frames 2 and 3 leave no updates while the parent is off. Reactivation gives OnEnable at
        // once, stamped 3, and frame 4 has only an Update: Awake and Start are not repeated.
        Assert.Equal(["0:Awake", "0:OnEnable", "1:Start", "1:Update", "1:OnDisable", "3:OnEnable", "4:Update"], _engine.Journal.Of("C"));
        Assert.Equal(["0:Awake", "0:OnEnable", "1:Start", "1:Update", "1:OnDisable", "3:OnEnable", "4:Update"], _engine.Journal.Of("P"));
        Assert.Empty(_engine.Journal.Of("S"));
    }

    [Fact]
    public void Awake_waits_until_the_object_is_active_in_the_hierarchy()
    {
        var parent = new SceneObject("P");
        parent.SetActive(false);
        var child = new SceneObject("C", parent.Transform);
        child.AddComponent<Recorder>();
        _engine.Step(2);
        Assert.Empty(_engine.Journal.Of("C"));

        parent.SetActive(true);
        // Checked before another step, so waking must happen inside SetActive itself and not in
        // the next frame.
        Assert.Equal(["2:Awake", "2:OnEnable"], _engine.Journal.Of("C"));
        _engine.Step();
        Assert.Equal(["2:Awake", "2:OnEnable", "3:Start", "3:Update"], _engine.Journal.Of("C"));
    }

    [Fact]
    public void Disabled_behaviour_awakes_but_starts_only_once_enabled()
    {
        var obj = new SceneObject("A");
        // Adding the component to an active object would enable it immediately. Deactivating the
        // object first leaves room to set Enabled to false before waking.
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Enabled = false;
        obj.SetActive(true);
        _engine.Step();
        Assert.Equal(["0:Awake"], _engine.Journal.Of("A"));

        r.Enabled = true;
        _engine.Step();
        r.Enabled = false;
        _engine.Step();

        // Setting Enabled calls OnEnable or OnDisable at once, stamped with the last frame. Start
        // had been held back and comes in frame 2, the first frame the behaviour is enabled; frame
        // 3 then leaves nothing.
        Assert.Equal(["0:Awake", "1:OnEnable", "2:Start", "2:Update", "2:OnDisable"], _engine.Journal.Of("A"));
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_disables_and_back_enables()
    {
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        var obj = new SceneObject("A");
        obj.AddComponent<Recorder>();
        _engine.Step();

        // Moving under an inactive parent has the effect of a deactivation: OnDisable is stamped
        // 1, immediately. Moving back to the root enables it again without a second Awake or
        // Start.
        obj.Transform.SetParent(hidden.Transform);
        Assert.False(obj.ActiveInHierarchy);
        _engine.Step();
        obj.Transform.SetParent(null);
        _engine.Step();

        Assert.Equal(["0:Awake", "0:OnEnable", "1:Start", "1:Update", "1:OnDisable", "2:OnEnable", "3:Update"], _engine.Journal.Of("A"));
    }

    /// <summary>
    /// Destroys its target in a chosen frame and notes, right after the call and again in
    /// LateUpdate, whether the target still lives. Update does not call the base, so it leaves no
    /// "Update" lines.
    /// </summary>
    private sealed class Destroyer : Recorder
    {
        public SceneObject? Target;
        public int InFrame;

        protected internal override void Update()
        {
            if (Time.FrameCount != InFrame || Target == null) return;
            SceneObject.Destroy(Target);
            Note($"destroyed, target alive {!Target.IsDestroyed}");
        }

        protected internal override void LateUpdate()
        {
            if (Target != null && Time.FrameCount == InFrame) Note($"late, target alive {!Target.IsDestroyed}");
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_takes_the_children_along()
    {
        var parent = new SceneObject("P");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("C", parent.Transform);
        child.AddComponent<Recorder>();
        var d = new SceneObject("D").AddComponent<Destroyer>();
        d.Target = parent;
        d.InFrame = 2;

        // Frame 2 performs the destruction; frame 3 is there to show that P and C receive nothing
        // afterwards.
        _engine.Step(3);

        Assert.Equal(["2:destroyed, target alive True", "2:late, target alive True"],
            _engine.Journal.Of("D").Where(l => l.Contains("alive")));
        Assert.Equal(["0:Awake", "0:OnEnable", "1:Start", "1:Update", "2:Update", "2:OnDisable", "2:OnDestroy"], _engine.Journal.Of("P"));
        Assert.Equal(["0:Awake", "0:OnEnable", "1:Start", "1:Update", "2:Update", "2:OnDisable", "2:OnDestroy"], _engine.Journal.Of("C"));
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, _engine.Loop.Objects);
        Assert.DoesNotContain(child, _engine.Loop.Objects);
    }

    [Fact]
    public void Destroying_a_child_detaches_it_from_its_live_parent()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        new SceneObject("Other", parent.Transform);

        SceneObject.Destroy(child);
        // The child is still attached right after Destroy, so code that walks the children in the
        // same frame still meets it. It is gone only after the step.
        Assert.Equal(2, parent.Transform.ChildCount);
        _engine.Step();

        Assert.Equal(["Other"], parent.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        var obj = new SceneObject("A");
        var r = obj.AddComponent<Recorder>();
        _engine.Step();

        SceneObject.Destroy(r);
        // The component remains reachable until the frame ends, and it even gets one more Update
        // in frame 2 before OnDisable and OnDestroy.
        Assert.Same(r, obj.GetComponent<Recorder>());
        _engine.Step();

        Assert.Null(obj.GetComponent<Recorder>());
        Assert.True(r.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Equal(["0:Awake", "0:OnEnable", "1:Start", "1:Update", "2:Update", "2:OnDisable", "2:OnDestroy"], _engine.Journal.Of("A"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("update failed on purpose");
    }

    [Fact]
    public void An_exception_in_update_is_logged_and_the_others_keep_updating()
    {
        new SceneObject("T").AddComponent<Thrower>();
        new SceneObject("A").AddComponent<Recorder>();

        _engine.Step(2);

        Assert.Equal(["0:Awake", "0:OnEnable", "1:Start", "1:Update", "2:Update"], _engine.Journal.Of("A"));
        // Two frames give two logged exceptions, so a behaviour that throws is not switched off
        // after its first failure.
        Assert.Equal(2, _engine.Errors.Count(m => m.Type == LogType.Exception && m.Text.Contains("update failed on purpose")));
    }
}
