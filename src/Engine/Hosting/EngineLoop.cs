using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// One running engine: the objects of the loaded scenes, their components and the frame loop. A host owns
/// it and calls <see cref="Step"/> once per frame. The frame, in order: input, main-thread work, fixed
/// steps (fixed update, 2D contacts), update, coroutines, delayed calls, tweens and timers, late update,
/// UI layout and pointer events, sound, drawing, end-of-frame destroys and scene loads.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    /// <summary>
    /// Set as the constructor's last step and cleared at the end of Dispose, which is what limits a
    /// process to one engine at a time.
    /// </summary>
    private static EngineLoop? s_current;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _updaters = new();
    private double _frameRequestedAt = double.PositiveInfinity;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Dictionary<Type, bool> _hasFrameMethods = new();
    private readonly List<Component> _scratch = new();

    // Activation changes nest (an OnEnable may activate another object), so each level borrows its own list.
    private readonly Stack<List<Component>> _componentLists = new();
    /// <summary>
    /// Depth of nested deferrals; while it is above zero, components to wake go to _pendingAwake.
    /// </summary>
    private int _deferAwake;
    private bool _anyDestroyed;
    private bool _quitRaised;

    public EngineLoop(IPlatformBackend backend, EngineOptions options)
    {
        if (s_current != null) throw new InvalidOperationException("An engine is already running in this process; dispose it first.");
        Backend = backend;
        Options = options;
        // The thread that constructs the engine counts as the main thread from here on.
        MainThreadId = Environment.CurrentManagedThreadId;
        Coroutines = new CoroutineScheduler(TimeState);
        Application = new ApplicationState(options);
        Resources = new ResourceStore(options.ContentRoot);
        Audio = new AudioMixer();
        s_current = this;
    }

    /// <summary>The running engine; tests and the game reach the engine's services through it.</summary>
    public static EngineLoop Current => s_current ?? throw new InvalidOperationException("No engine is running; start a host first.");

    public static bool HasCurrent => s_current != null;

    /// <summary>The running engine, when there is one.</summary>
    public static bool TryGetCurrent([NotNullWhen(true)] out EngineLoop? loop)
    {
        loop = s_current;
        return loop != null;
    }

    public IPlatformBackend Backend { get; }
    public EngineOptions Options { get; }
    public int MainThreadId { get; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    internal TimeState TimeState { get; } = new();
    internal CoroutineScheduler Coroutines { get; }
    internal SceneTable Scenes { get; } = new();
    internal MainThreadQueue MainThread { get; } = new();
    public InputState Input { get; } = new();
    public EventSystem EventSystem { get; } = new();
    public PhysicsWorld Physics { get; } = new();
    public RenderWorld Render { get; } = new();
    public AudioMixer Audio { get; }
    public ResourceStore Resources { get; }
    public ApplicationState Application { get; }
    public TweenRunner Tweens { get; } = new();
    public TimerRunner Timers { get; } = new();
    public ConsoleLog Console { get; } = new();
    public VibrationLog Vibrations { get; } = new();
    internal PlayerPrefs? Prefs { get; set; }

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// Posts work to run on the main thread at the start of the next frame; safe from any thread. A host waiting for
    /// the player is woken for it.
    /// </summary>
    public void Post(Action action)
    {
        MainThread.Post(action);
        Backend.Wake();
    }

    /// <summary>
    /// The longest a host waits between frames while nothing is due: what the loop cannot see coming (a behaviour that
    /// looks at a worker's task in its update) is still seen within it.
    /// </summary>
    public const double LongestIdleWait = 1.0;

    /// <summary>Live objects, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Loads the first scene at once (no frame passes), as a host does at start-up.</summary>
    public void LoadFirstScene(int buildIndex)
    {
        // Awake and OnEnable run inside this call, but Start waits for the first Step.
        Scenes.RequestLoad(buildIndex);
        PerformPendingLoad();
    }

    /// <summary>
    /// Asks for a frame within <paramref name="seconds"/> of game time, for a change that nothing else schedules (a
    /// clock's next shown second); the request holds until a frame at or after that time has run.
    /// </summary>
    public void RequestFrameIn(float seconds)
    {
        var at = TimeState.Time + Math.Max(0f, seconds);
        if (at < _frameRequestedAt) _frameRequestedAt = at;
    }

    /// <summary>
    /// Real seconds from the end of this frame until the game needs its next frame if the player does nothing: none
    /// while anything moves or sounds on the sound output's near queue (a tween, a playing animator, a sound effect, a
    /// routine that steps every frame) or work posted from another thread waits, else until the next timer, timed
    /// wait, delayed call, requested frame or top-up of the music queued ahead, and never more than
    /// <see cref="LongestIdleWait"/>. A host that waits this long for the player's next event, drawing nothing new
    /// meanwhile, runs an idle game at about a frame a second; it passes the wait to <see cref="Step"/>, so that game
    /// time keeps up with real time across it.
    /// </summary>
    public double SecondsUntilNeeded()
    {
        var t = TimeState;
        // A sound output is fed by the frames; without one the mixer only counts the time that passed.
        var sound = Audio.SecondsUntilFed(Backend.AudioOutput);
        if (Tweens.ActiveCount > 0 || sound <= 0 || MainThread.HasWork || AnyAnimatorPlaying()) return 0;
        var due = Math.Min(Math.Min(Timers.NextDue(), Coroutines.NextDue()), _frameRequestedAt);
        var seconds = t.TimeScale > 0 ? (due - t.Time) / t.TimeScale : double.PositiveInfinity;
        return Math.Clamp(Math.Min(seconds, sound), 0, LongestIdleWait);
    }

    private bool AnyAnimatorPlaying()
    {
        foreach (var b in _updaters)
            if (b is Animator { IsPlaying: true } a && a.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Runs one frame with the given real seconds since the last one. They count up to the longest frame step
    /// (<see cref="TimeState.MaximumDeltaTime"/>), so a stall (a debugger's pause, a slow disk) is not caught up in
    /// one leap, past <paramref name="idleWait"/>: the seconds the host waited for the player because
    /// <see cref="SecondsUntilNeeded"/> allowed it, in which nothing was due.
    /// </summary>
    public void Step(float realDelta, double idleWait = 0)
    {
        var t = TimeState;
        t.UnscaledDeltaTime = MathF.Min(realDelta, t.MaximumDeltaTime + (float)Math.Max(0, idleWait));
        t.RealTime += realDelta;
        t.UnscaledTime += t.UnscaledDeltaTime;
        t.DeltaTime = t.UnscaledDeltaTime * t.TimeScale;
        t.Time += t.DeltaTime;
        t.FrameCount++;
        Tweens.BeginFrame(t.FrameCount);
        Timers.BeginFrame(t.Time, t.FrameCount);
        if (t.Time + TimeState.Tolerance >= _frameRequestedAt) _frameRequestedAt = double.PositiveInfinity;

        Input.BeginFrame();
        Backend.PollInput(Input);
        EventSystem.ProcessKeys(Input);
        MainThread.Drain();

        FlushStarts();
        t.InFixedStep = true;
        while (t.FixedTime + t.FixedDeltaTime <= t.Time + TimeState.Tolerance)
        {
            t.FixedTime += t.FixedDeltaTime;
            t.FixedTimeTicks += (long)Math.Round(t.FixedDeltaTime * (double)TimeSpan.TicksPerSecond);
            ForEachUpdater(static b => b.FixedUpdate());
            Physics.Step(t.FixedDeltaTime);
            Coroutines.TickFixed();
        }
        t.InFixedStep = false;

        FlushStarts();
        ForEachUpdater(static b => b.Update());
        Coroutines.Tick();
        Tweens.Tick(t.DeltaTime, t.UnscaledDeltaTime);
        Timers.Tick(t.Time, t.FrameCount);
        ForEachUpdater(static b => b.LateUpdate());

        EventSystem.Process(this);
        Audio.Advance(t.UnscaledDeltaTime, Backend.AudioOutput);
        Render.Build(this);
        Backend.Present(Render.DrawList);
        Coroutines.TickEndOfFrame();

        ProcessDestroys();
        PerformPendingLoad();

        if (Backend.CloseRequested) QuitRequested = true;
        if (QuitRequested) RaiseQuit();
    }

    private void ForEachUpdater(Action<Behaviour> call)
    {
        // The count is taken first because a call may wake new behaviours, which are appended to
        // the list; they are left out of this pass.
        var n = _updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _updaters[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                call(b);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, b);
            }
        }
    }

    /// <summary>
    /// Calls a method on every active behaviour of an object (the pointer and contact callbacks). The callbacks
    /// may send further messages; each call works on its own stretch of the scratch list.
    /// </summary>
    internal void SendToBehaviours(SceneObject obj, Action<Behaviour> call)
    {
        // Nested calls stack up in the list: if this call holds entries 0 to 2, one made from a
        // callback uses 3 onward and removes them before it returns, so these indexes stay valid.
        // Copying also lets a callback add or remove components of the object.
        var start = _scratch.Count;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) _scratch.Add(components[i]);
        var end = _scratch.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                // Tested just before each call, so a behaviour that an earlier callback disabled
                // is skipped.
                if (_scratch[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
                try
                {
                    call(b);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex, b);
                }
            }
        }
        finally
        {
            _scratch.RemoveRange(start, end - start);
        }
    }

    internal void Register(SceneObject obj) => _objects.Add(obj);

    internal void BeginDeferAwake() => _deferAwake++;

    /// <summary>
    /// Each call must match one BeginDeferAwake. Only the outermost one wakes the batch, in the
    /// order the components were queued.
    /// </summary>
    internal void EndDeferAwake()
    {
        if (--_deferAwake > 0) return;
        // Works on a copy, since an Awake may open a deferral of its own and refill the list.
        var pending = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var c in pending) Wake(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (_deferAwake > 0) _pendingAwake.Add(c);
        else Wake(c);
    }

    /// <summary>
    /// Brings a component as far as its state allows, and may be called again without repeating a
    /// callback. On an inactive object it does nothing; activating the object leads back here. A
    /// disabled component on an active object still gets Awake, but no OnEnable.
    /// </summary>
    private void Wake(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            // Marked before Awake runs, so that an activation change made inside Awake does not
            // run it a second time.
            c.Awoken = true;
            if (c is Behaviour b && HasFrameMethods(b.GetType())) _updaters.Add(b);
            _pendingStart.Add(c);
            Call(c, static x => x.Awake());
        }
        // Checked afresh because Awake may have disabled or destroyed the component, or already
        // caused its OnEnable by switching it off and on.
        if (c.IsActiveAndEnabled && !c.EnabledCalled && !c.IsDestroyed)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.OnEnable());
        }
    }

    internal void EnableComponent(Component c)
    {
        if (!c.Awoken) { Wake(c); return; }
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        Call(c, static x => x.OnEnable());
    }

    internal static void DisableComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Call(c, static x => x.OnDisable());
    }

    internal void OnHierarchyActivationChanged(SceneObject root, bool active)
    {
        var list = _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();
        // On activation, children switched off themselves are left out with all below them, as
        // they stay inactive. On deactivation the whole tree is taken; components that were not
        // enabled are passed over by DisableComponent, though their coroutines are still stopped.
        Collect(root, list, includeInactiveChildren: !active);
        if (active)
        {
            // A component may be queued twice, by being added and by its object's activation; the
            // second Wake then finds the flags set and does nothing.
            if (_deferAwake > 0) _pendingAwake.AddRange(list);
            else foreach (var c in list) Wake(c);
        }
        else
        {
            foreach (var c in list)
            {
                DisableComponent(c);
                if (c is Behaviour b) Coroutines.StopAll(b);
            }
        }
        list.Clear();
        _componentLists.Push(list);
    }

    /// <summary>
    /// Lists an object's components before those of its children, so parents wake first.
    /// </summary>
    private static void Collect(SceneObject obj, List<Component> into, bool includeInactiveChildren)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) into.Add(components[i]);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (includeInactiveChildren || child.ActiveSelf) Collect(child, into, includeInactiveChildren);
        }
    }

    private void FlushStarts()
    {
        if (_pendingStart.Count == 0) return;
        // The count is read again on each turn, so a component that wakes during another's Start
        // is started in this same pass. The i-- makes up for the removal: after entry 0 goes, the
        // next turn looks at 0 again.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed) { _pendingStart.RemoveAt(i--); continue; }
            if (!c.IsActiveAndEnabled) continue;
            _pendingStart.RemoveAt(i--);
            c.Started = true;
            Call(c, static x => x.Start());
        }
    }

    private static void Call(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, c);
        }
    }

    /// <summary>
    /// The answer is kept per type, so the reflection lookup is paid once.
    /// </summary>
    private bool HasFrameMethods([DynamicallyAccessedMembers(FrameMethods)] Type type)
    {
        if (_hasFrameMethods.TryGetValue(type, out var has)) return has;
        has = Overrides(type, nameof(Behaviour.Update)) || Overrides(type, nameof(Behaviour.FixedUpdate)) || Overrides(type, nameof(Behaviour.LateUpdate));
        _hasFrameMethods[type] = has;
        return has;
    }

    private const DynamicallyAccessedMemberTypes FrameMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>
    /// GetMethod finds the most derived version, so an override in a class between Behaviour and
    /// this type counts too. A lookup that finds nothing also gives true.
    /// </summary>
    private static bool Overrides([DynamicallyAccessedMembers(FrameMethods)] Type type, string name)
        => type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    internal void ScheduleDestroy(SceneObject obj)
    {
        obj.DestroyPending = true;
        _destroyObjects.Add(obj);
    }

    internal void ScheduleDestroy(Component c) => _destroyComponents.Add(c);

    private void ProcessDestroys()
    {
        var guard = 0;
        // OnDisable and OnDestroy may schedule more destroys, which the next round takes. After 16
        // rounds the rest stays queued for the next call, so callbacks that keep scheduling cannot
        // hang the frame.
        while ((_destroyObjects.Count > 0 || _destroyComponents.Count > 0) && guard++ < 16)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
        if (_anyDestroyed)
        {
            _anyDestroyed = false;
            _objects.RemoveAll(static o => o.IsDestroyed);
            _updaters.RemoveAll(static b => b.IsDestroyed);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        if (c is Behaviour b) Coroutines.Forget(b);
        // A component that never woke gets no OnDestroy. The destroyed mark and the removal from
        // the object come after the callbacks, so these still find the component in place.
        if (c.Awoken) Call(c, static x => x.OnDestroy());
        c.DestroyedSelf = true;
        c.SceneObject.RemoveComponent(c);
        _anyDestroyed = true;
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children go first. Each detaches from its parent, which is not yet marked destroyed, and
        // so changes the child list; hence the copy.
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        // All components are disabled before the first OnDestroy runs, so none is still enabled
        // while a sibling is torn down.
        foreach (var c in obj.Components.ToArray())
        {
            DisableComponent(c);
            if (c is Behaviour b) Coroutines.Forget(b);
        }
        foreach (var c in obj.Components.ToArray())
            if (c.Awoken) Call(c, static x => x.OnDestroy());
        obj.IsDestroyed = true;
        if (obj.Transform.Parent is { } parent && !parent.SceneObject.IsDestroyed)
            obj.Transform.SetParent(null, false);
        _anyDestroyed = true;
    }

    private void PerformPendingLoad()
    {
        var index = Scenes.TakePending();
        if (index == null) return;
        var def = Scenes.Get(index.Value);
        // KeepAcrossLoads is read on root objects only: a child lives or dies with its root,
        // whatever its own flag says.
        foreach (var o in _objects.ToArray())
            if (o.Transform.Parent == null && !o.KeepAcrossLoads && !o.IsDestroyed) DestroyNow(o);
        _objects.RemoveAll(static o => o.IsDestroyed);
        _updaters.RemoveAll(static b => b.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
        _anyDestroyed = false;
        // Set before the build, so that components waking in the new scene see it as the active
        // one.
        Scenes.Active = new Scene(def.BuildIndex, def.Name);
        Input.SceneLoaded();
        // Nothing wakes until the scene is fully built, so an Awake can find objects created after
        // its own. The finally block restores the depth even when the build throws; otherwise
        // later components would stay queued.
        BeginDeferAwake();
        try
        {
            def.Build();
        }
        finally
        {
            EndDeferAwake();
        }
        // Objects that destroy themselves while the scene wakes (a second copy of a kept object) go before the first frame.
        ProcessDestroys();
        // Listeners run after the scene's Awake and OnEnable calls but before its Start calls,
        // which wait for the next Step.
        Scenes.RaiseLoaded();
    }

    internal SceneObject? FindObject(string name)
    {
        // Gives the first match in creation order, or null. An object scheduled for destruction is
        // still found until the end of the frame.
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    internal SceneObject? FindObjectWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Finds the live components of a type on active objects, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy) o.GetComponents(list);
        return list;
    }

    /// <summary>Tells every behaviour that the application quits, once.</summary>
    internal void RaiseQuit()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed) SendToBehaviours(o, static b => b.OnApplicationQuit());
        Application.RaiseQuitting();
    }

    /// <summary>Sends focus changes to every behaviour, as the desktop window reports them.</summary>
    public void RaiseFocus(bool focused)
    {
        // Walks a copy, as handlers may create objects; those are not told of this change.
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed) SendToBehaviours(o, b => b.OnApplicationFocus(focused));
    }

    /// <summary>Sends pause and resume to every behaviour, as a host reports the application going to or coming back from the background.</summary>
    public void RaisePause(bool paused)
    {
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed) SendToBehaviours(o, b => b.OnApplicationPause(paused));
    }

    /// <summary>Ends the engine: every live object is destroyed (so components release what they registered), then the engine stops being current.</summary>
    public void Dispose()
    {
        // Makes a second Dispose do nothing.
        if (s_current != this) return;
        // Takes kept objects too. The engine is still current while they are destroyed, so
        // OnDisable and OnDestroy can reach its services.
        foreach (var o in _objects.ToArray())
            if (o.Transform.Parent == null && !o.IsDestroyed) DestroyNow(o);
        _objects.Clear();
        s_current = null;
    }
}
