namespace Curbside.Engine;

/// <summary>The moments of a frame, in the order they run.</summary>
public enum FramePhase
{
    Idle,
    SceneLoad,
    Start,
    Input,
    Physics,
    Frame,
    ScheduledCalls,
    Sequences,
    Late,
    Render,
    EndOfFrame,
}

/// <summary>
/// The engine: the objects of the loaded scene and of the survivors, the frame loop and every
/// service a behaviour reaches (time, input, preferences, assets, physics, audio, scenes).
/// A host (the desktop window, the headless host) calls <see cref="RunFrame"/> once per frame.
/// </summary>
public sealed class Runtime
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _deferred = new();
    private readonly List<object> _pendingDestroy = new();
    private Behaviour[] _behaviourSnapshot = Array.Empty<Behaviour>();
    // The behaviours whose type has something to do at each callback, in creation order: most
    // behaviours only react to one or two moments of the frame, so the rest are not visited.
    private Behaviour[] _physicsStepBehaviours = Array.Empty<Behaviour>();
    private Behaviour[] _frameBehaviours = Array.Empty<Behaviour>();
    private Behaviour[] _lateStepBehaviours = Array.Empty<Behaviour>();
    private Behaviour[] _interfaceBehaviours = Array.Empty<Behaviour>();
    private readonly List<Behaviour> _notStarted = new();
    private (long, long) _nothingToStartAt = (-1, -1);
    private bool _behavioursDirty = true;
    private long _order;
    private int _deferDepth;
    private float _physicsAccumulator;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Time = new GameTime();
        Input = new InputState();
        Prefs = options.Preferences ?? PreferencesStore.InMemory();
        Files = new FileWriter();
        Assets = new AssetStore(options.ContentRoot ?? AssetStore.DefaultContentRoot());
        Random = new GameRandom(options.RandomSeed);
        Platform = options.Platform ?? new NullPlatform();
        Sequences = new SequenceRunner(this);
        Tweens = new TweenRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneLoader(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioHub();
        Interface = new InterfaceSystem(this);
        Renderer = options.Renderer ?? NullRenderer.Instance;
        Context = new RunContext();
    }

    /// <summary>What the game keeps for this run only (caches, the scene built last).</summary>
    public RunContext Context { get; }

    public GameTime Time { get; }

    public InputState Input { get; }

    public PreferencesStore Prefs { get; }

    /// <summary>Files written off the frame (a level's best run); whoever ends the run waits for them.</summary>
    public FileWriter Files { get; }

    public AssetStore Assets { get; }

    public GameRandom Random { get; }

    public IPlatformServices Platform { get; set; }

    public SequenceRunner Sequences { get; }

    public TweenRunner Tweens { get; }

    public Scheduler Scheduler { get; }

    public SceneLoader Scenes { get; }

    public PhysicsWorld Physics { get; }

    public AudioHub Audio { get; }

    public InterfaceSystem Interface { get; }

    public IRenderBackend Renderer { get; set; }

    public FramePhase Phase { get; private set; }

    /// <summary>True while a scene or a layout is being built: creation callbacks wait until it is complete.</summary>
    public bool IsDeferring => _deferDepth > 0;

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Changes whenever a component is added or destroyed, so lookups can be cached between changes.</summary>
    public long ComponentVersion { get; private set; }

    /// <summary>Counts the times any component went live or stopped being live (an object shown or hidden, a component switched on or off).</summary>
    public long ActivityVersion { get; internal set; }

    /// <summary>Counts the times a button's interactable or navigable flag changed.</summary>
    internal long ButtonFlagsVersion { get; set; }

    /// <summary>Creates an active object at the origin, optionally below a parent.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, NextOrder());
        _objects.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return obj;
    }

    /// <summary>
    /// A copy of an object with its children and components (see <see cref="SceneCopy"/>), below
    /// <paramref name="parent"/> with the same local placement, or at the root.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null) => SceneCopy.Copy(this, original, parent);

    /// <summary>
    /// Builds a group of objects as one piece, as scene data would be: creation and enable
    /// callbacks of everything made inside run only when the build is complete, in creation order.
    /// </summary>
    public void Build(Action build)
    {
        _deferDepth++;
        try
        {
            build();
        }
        finally
        {
            _deferDepth--;
        }
        if (_deferDepth == 0) FlushDeferred();
    }

    public T Build<T>(Func<T> build)
    {
        T result = default!;
        Build(() => { result = build(); });
        return result;
    }

    private void FlushDeferred()
    {
        while (_deferred.Count > 0)
        {
            var batch = _deferred.ToArray();
            _deferred.Clear();
            foreach (var c in batch) c.RefreshActivity();
        }
    }

    /// <summary>Destroys an object (with its children) at the end of the current frame phase.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _pendingDestroy.Add(obj);
        if (Phase == FramePhase.Idle) ProcessDestroys();
    }

    /// <summary>Destroys one component at the end of the current frame phase.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        _pendingDestroy.Add(component);
        if (Phase == FramePhase.Idle) ProcessDestroys();
    }

    /// <summary>Keeps a root object (and its children) when another scene is loaded.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null);
        obj.SurvivesSceneLoads = true;
    }

    public SceneObject? FindWithTag(string tag) =>
        _objects.FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    public List<SceneObject> FindAllWithTag(string tag) =>
        _objects.Where(o => o.Tag == tag && o.ActiveInHierarchy).ToList();

    public SceneObject? FindByName(string name) =>
        _objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>The first live component of the type on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        _components.FirstOrDefault(c => c is T && !c.Destroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) as T;

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        _components.Where(c => c is T && !c.Destroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)).Cast<T>().ToList();

    /// <summary>
    /// Every component of a type that has not been destroyed, active or not, in creation order.
    /// The list is kept until a component comes or goes, so a renderer that asks every frame
    /// scans nothing; read it at once (it changes with the next component change).
    /// </summary>
    public IReadOnlyList<T> ComponentsOfType<T>() where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var entry) && entry.Version == ComponentVersion) return (List<T>)entry.List;
        var list = entry.List as List<T> ?? new List<T>();
        list.Clear();
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        _byType[typeof(T)] = (ComponentVersion, list);
        return list;
    }

    private readonly Dictionary<Type, (long Version, object List)> _byType = new();

    /// <summary>
    /// One frame, in the order the game relies on. <paramref name="measuredSeconds"/> is the
    /// real time since the last frame.
    /// </summary>
    public void RunFrame(float measuredSeconds)
    {
        Time.BeginFrame(measuredSeconds);

        // 1. A scene load asked for during the last frame replaces the scene now.
        Phase = FramePhase.SceneLoad;
        int loads = Scenes.LoadCount;
        Scenes.ApplyPending();
        // A new scene starts its physics on a whole step, whatever the frames before it left
        // over, so a level plays the same however it was reached (a replay starts it fresh).
        if (Scenes.LoadCount != loads) _physicsAccumulator = 0f;
        ProcessDestroys();

        // 2. First-start callbacks, including behaviours made by another start.
        Phase = FramePhase.Start;
        RunStarts();

        // 3. Input for this frame, then the interface's pointer events.
        Phase = FramePhase.Input;
        Input.BeginFrame(Time.UnscaledFrameTime);
        Interface.DispatchPointers();
        ProcessDestroys();

        // 4. Fixed physics steps: behaviours, world step, trigger reports, contact reports.
        Phase = FramePhase.Physics;
        _physicsAccumulator += Time.FrameTime;
        while (_physicsAccumulator >= GameTime.PhysicsStep - 1e-6f)
        {
            _physicsAccumulator -= GameTime.PhysicsStep;
            Time.InPhysicsStep = true;
            try
            {
                RunCallbacks(Callback.PhysicsStep);
                Physics.Step(GameTime.PhysicsStep);
                Physics.DispatchReports();
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            ProcessDestroys();
        }
        if (_physicsAccumulator < 0f) _physicsAccumulator = 0f;

        // 5. Per-frame work.
        Phase = FramePhase.Frame;
        RunCallbacks(Callback.Frame);
        ProcessDestroys();

        // 6. Scheduled calls that are due.
        Phase = FramePhase.ScheduledCalls;
        Scheduler.RunDue();
        ProcessDestroys();

        // 7. Timed sequences: scaled, real and next-frame waits; then the tweens move on.
        Phase = FramePhase.Sequences;
        Sequences.ResumeFrameWaits();
        Tweens.Advance();
        ProcessDestroys();

        // 8. Late step (cameras).
        Phase = FramePhase.Late;
        RunCallbacks(Callback.LateStep);
        ProcessDestroys();

        // 9. Rendering, after-render callbacks, the immediate-mode interface.
        Phase = FramePhase.Render;
        Renderer.Render(this);
        ProcessDestroys();

        // 10. End-of-frame waits; the preferences reach the disk.
        Phase = FramePhase.EndOfFrame;
        Sequences.ResumeEndOfFrameWaits();
        ProcessDestroys();
        Audio.Advance(Time.UnscaledFrameTime);
        Prefs.FlushIfChanged(Time.RealTime);
        Phase = FramePhase.Idle;
    }

    /// <summary>Tells every live behaviour that the application gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        ForEachBehaviour(hasFocus, static (b, focus) => b.CallFocusChanged(focus), "focus change", requireStarted: false);
        if (!hasFocus) Prefs.Flush();
    }

    /// <summary>Runs the after-render callbacks of a camera's object (called by the renderer).</summary>
    public void RaiseAfterRender(Camera camera)
    {
        var components = camera.SceneObject.Components;
        // Destruction waits for the end of the phase, so the list only grows while we walk it.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { Live: true, Started: true } b && !b.Destroyed) Guard(b, "after render", camera, static (b, c) => b.CallAfterRender(c));
    }

    /// <summary>Runs the immediate-mode interface pass of every live behaviour (called by the renderer).</summary>
    public void RunInterfacePass(ImmediateInterface ui)
    {
        Snapshot();
        foreach (var b in _interfaceBehaviours)
        {
            if (!b.Live || !b.Started) continue;
            try
            {
                b.CallInterface(ui);
            }
            catch (Exception e)
            {
                LogFailure(b, "interface", e);
            }
        }
    }

    internal long NextOrder() => ++_order;

    private long _poseWrites;

    internal long NextPoseStamp() => ++_poseWrites;

    internal void Register(Component c)
    {
        _components.Add(c);
        if (c is Behaviour) _behavioursDirty = true;
        ComponentVersion++;
        if (IsDeferring) _deferred.Add(c);
    }

    /// <summary>Runs a callback of a component; an exception is logged with the component and play goes on.</summary>
    internal void Guard(Component c, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            LogFailure(c, what, e);
        }
    }

    /// <summary>As <see cref="Guard(Component, string, Action)"/>, with the callback's argument handed over rather than captured.</summary>
    internal void Guard<T>(Behaviour b, string what, T argument, Action<Behaviour, T> action)
    {
        try
        {
            action(b, argument);
        }
        catch (Exception e)
        {
            LogFailure(b, what, e);
        }
    }

    private static void LogFailure(Component c, string what, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : e;
        Log.Error($"{c} failed in {what}: {inner}");
    }

    /// <summary>A callback of a component without a closure (for callbacks that run often, such as enabling).</summary>
    internal void Guard(Component c, string what, Action<Component> action)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            LogFailure(c, what, e);
        }
    }

    private void RunStarts()
    {
        // Starts may create objects whose behaviours must start in this same pass.
        for (int guard = 0; guard < 64; guard++)
        {
            if (!AnyToStart()) return;
            var pending = Snapshot().Where(b => !b.Started && b.Live).ToList();
            if (pending.Count == 0) return;
            foreach (var b in pending)
            {
                if (b.Started || !b.Live) continue;
                b.Started = true;
                Guard(b, "start", b.CallStart);
            }
            ProcessDestroys();
        }
    }

    private bool AnyToStart()
    {
        Snapshot();
        // A behaviour can only become due when one is made or one goes live: until then, the
        // last "nothing to start" stands (hidden screens keep theirs waiting for many frames).
        var versions = (ComponentVersion, ActivityVersion);
        if (versions == _nothingToStartAt) return false;
        // Started behaviours leave the list for good; those waiting for their object to show stay.
        bool any = false;
        int kept = 0;
        for (int i = 0; i < _notStarted.Count; i++)
        {
            var b = _notStarted[i];
            if (b.Started || b.Destroyed) continue;
            _notStarted[kept++] = b;
            any |= b.Live;
        }
        _notStarted.RemoveRange(kept, _notStarted.Count - kept);
        if (!any) _nothingToStartAt = versions;
        return any;
    }

    private enum Callback
    {
        PhysicsStep,
        Frame,
        LateStep,
    }

    /// <summary>One of the frame's callbacks on every started, live behaviour that has one, in creation order.</summary>
    private void RunCallbacks(Callback callback)
    {
        Snapshot();
        var list = callback switch
        {
            Callback.PhysicsStep => _physicsStepBehaviours,
            Callback.Frame => _frameBehaviours,
            _ => _lateStepBehaviours,
        };
        foreach (var b in list)
        {
            if (!b.Live || !b.Started) continue;
            try
            {
                switch (callback)
                {
                    case Callback.PhysicsStep: b.CallPhysicsStep(); break;
                    case Callback.Frame: b.CallFrame(); break;
                    default: b.CallLateStep(); break;
                }
            }
            catch (Exception e)
            {
                LogFailure(b, callback switch { Callback.PhysicsStep => "physics step", Callback.Frame => "frame", _ => "late step" }, e);
            }
        }
    }

    // The state rides along instead of being captured, so a call makes no closure.
    private void ForEachBehaviour<TState>(TState state, Action<Behaviour, TState> call, string what, bool requireStarted = true)
    {
        foreach (var b in Snapshot())
        {
            if (!b.Live || (requireStarted && !b.Started)) continue;
            try
            {
                call(b, state);
            }
            catch (Exception e)
            {
                LogFailure(b, what, e);
            }
        }
    }

    private Behaviour[] Snapshot()
    {
        if (_behavioursDirty)
        {
            _behaviourSnapshot = _components.OfType<Behaviour>().Where(b => !b.Destroyed).ToArray();
            _physicsStepBehaviours = Having(BehaviourCallbacks.PhysicsStep);
            _frameBehaviours = Having(BehaviourCallbacks.Frame);
            _lateStepBehaviours = Having(BehaviourCallbacks.LateStep);
            _interfaceBehaviours = Having(BehaviourCallbacks.Interface);
            _notStarted.Clear();
            foreach (var b in _behaviourSnapshot)
                if (!b.Started) _notStarted.Add(b);
            _behavioursDirty = false;
        }
        return _behaviourSnapshot;
    }

    private Behaviour[] Having(BehaviourCallbacks callback) =>
        _behaviourSnapshot.Where(b => (BehaviourCallbacksOf.Type(b.GetType()) & callback) != 0).ToArray();

    internal void ProcessDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyNow(o);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
    }

    /// <summary>Destroys an object and everything below it at once (scene loads and destroy processing).</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) DestroyComponentNow(c, removeFromObject: false);
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParentOnDestroy();
        _objects.Remove(obj);
    }

    private void DestroyComponentNow(Component c, bool removeFromObject = true)
    {
        if (c.Destroyed) return;
        if (c is Behaviour b)
        {
            Sequences.StopAll(b);
            Scheduler.DropOwner(b);
        }
        c.RunDestroy();
        _components.Remove(c);
        _behavioursDirty = true;
        ComponentVersion++;
        if (removeFromObject) c.SceneObject.RemoveComponent(c);
    }
}

/// <summary>What a host hands the runtime when it makes one.</summary>
public sealed class RuntimeOptions
{
    public PreferencesStore? Preferences { get; init; }

    public string? ContentRoot { get; init; }

    public int? RandomSeed { get; init; }

    public IPlatformServices? Platform { get; init; }

    public IRenderBackend? Renderer { get; init; }
}
