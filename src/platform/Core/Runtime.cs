/*
 * Holds the state of a running game and drives it one frame at a time. Tick moves the clocks, then
 * takes components and systems through fixed steps, updates, invokes, sequences, animation and
 * rendering, and only then carries out destructions and scene changes. Components sleep while a
 * build is open, wake when the outermost one closes, and join the call lists when RefreshLive
 * finds them enabled on an active object; RunStarts must mark them started before Walk will call
 * them. Destroy only queues, while DestroyNow takes things apart at once. Exceptions from
 * component callbacks are logged, so one faulty component does not stop the frame.
 */
namespace TarvelHero.Platform;

/// <summary>How a runtime is set up.</summary>
public sealed class RuntimeOptions
{
    /// <summary>
    /// Log.Write needs both this and Log.ToConsole before a line reaches the console; LogLines gets
    /// the line either way.
    /// </summary>
    public bool LogToConsole = true;
    public string ApplicationIdentifier = BuildInfo.ApplicationIdentifier;
    public string Version = BuildInfo.Version;
    public string? DataDirectory;
    /// <summary>Name prefixes of the assemblies whose code the menu compiles in the background for the first level
    /// (see <see cref="CodeWarmer"/>); none by default, so tests and tools do not pay for it.</summary>
    public string[]? WarmAssemblies;
    /// <summary>
    /// Left null, the runtime makes a MemorySettingsStore. A store passed in becomes the runtime's
    /// to end: Shutdown saves and disposes it.
    /// </summary>
    public ISettingsStore? Settings;
    public IPlatformServices? Services;
}

/// <summary>
/// The state of one running game: clocks, objects, scenes, sequences, store, services and the engine systems.
/// <see cref="Tick"/> runs one frame in the fixed order. Creating a runtime makes it the current one.
/// </summary>
public sealed class Runtime : IDisposable
{
    public static Runtime? Current { get; private set; }

    /// <summary>The current runtime; it is a fault to use the engine without one.</summary>
    public static Runtime Require => Current ?? throw new InvalidOperationException("no runtime is running");

    public readonly RuntimeOptions Options;
    public readonly TimeState TimeState = new();
    public readonly SceneState Scenes;
    public readonly Probes Probes = new();
    // Room for a session's usual lines from the start, so a line logged in play does not grow the list.
    public readonly List<LogLine> LogLines = new(256);
    public ISettingsStore Settings { get; set; }
    public IPlatformServices Services { get; set; }
    internal readonly CoroutineScheduler Coroutines;
    internal readonly InvokeScheduler Invokes;

    /// <summary>
    /// Kept in order of registration, so the lookups below that return one object give the earliest
    /// registered match.
    /// </summary>
    private readonly List<GameObject> _objects = new(1024);
    /// <summary>
    /// Components attached or activated while a build is open; EndBuild wakes them in this order
    /// and empties the list.
    /// </summary>
    private readonly List<Component> _pendingWake = new();
    // Room for the objects a busy frame destroys, made up front.
    private readonly List<GameObject> _pendingDestroy = new(32);
    private readonly List<Component> _pendingComponentDestroy = new(32);
    private readonly List<RuntimeSystem> _systems = new();
    /// <summary>
    /// RefreshLive puts a component only on the lists its type has a callback for, and takes it off
    /// when it stops being live.
    /// </summary>
    private readonly CallList _update = new(0), _fixed = new(1), _late = new(2), _gui = new(3);
    /// <summary>
    /// Live components still waiting for Start. One can be queued twice if it is disabled and
    /// enabled again before its turn; RunStarts sorts that out through _started.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startWalk = new();
    /// <summary>
    /// Number of BeginBuild calls not yet closed; above zero, new components are queued instead of
    /// woken.
    /// </summary>
    private int _buildDepth;
    private int _creationCounter;
    private bool _disposed;

    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    /// <summary>
    /// A later runtime takes over Current without shutting down the earlier one, which is why
    /// Shutdown clears Current only when it still points to itself.
    /// </summary>
    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Scenes = new SceneState(this);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Settings = Options.Settings ?? new MemorySettingsStore();
        Services = Options.Services ?? new RecordingServices();
        Current = this;
    }

    public IReadOnlyList<GameObject> Objects => _objects;
    public int LiveUpdateCount => _update.Count;
    public int RunningSequences => Coroutines.Count;

    // ---- systems -------------------------------------------------------------------------------

    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        // A system of a type derived from T also counts as a match, so a new one is made only when
        // neither is present.
        foreach (var s in _systems) if (s is T t) return t;
        var sys = new T();
        AddSystem(sys);
        return sys;
    }

    public T? FindSystem<T>() where T : RuntimeSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public void AddSystem(RuntimeSystem sys)
    {
        sys.Runtime = this;
        _systems.Add(sys);
        // Each phase of Tick walks this list from the front, so Order decides who goes first.
        // List.Sort is not stable: systems with equal Order may come out either way round.
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    // ---- the frame -----------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds.</summary>
    public void Tick(float realDeltaTime)
    {
        var ts = TimeState;
        // A negative frame time counts as zero and a long one is cut to maximumDeltaTime, which
        // also bounds how many fixed steps one frame can have to catch up on.
        float real = MathF.Min(MathF.Max(realDeltaTime, 0f), ts.maximumDeltaTime);
        // The frame after a scene load would carry the load's time: physics and timers would catch up on a
        // stretch of nothing. It counts as an ordinary frame instead.
        if (_sceneJustLoaded)
        {
            _sceneJustLoaded = false;
            real = MathF.Min(real, FrameAfterLoad);
        }
        ts.frameCount++;
        ts.unscaledDeltaTime = real;
        ts.unscaledTime += real;
        // With timeScale at 0 the game clock stands still, and so do invokes and timed destroys
        // that wait on it, while unscaledTime keeps running.
        ts.deltaTime = real * ts.timeScale;
        ts.time += ts.deltaTime;

        // 1 input
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();

        // 2 fixed steps
        RunStarts();
        // Time left over is carried to the next frame. With a step of 0.02, a frame of 0.033 runs
        // one step and leaves 0.013; another such frame makes 0.046, runs two and leaves 0.006.
        ts.accumulator += ts.deltaTime;
        float fdt = ts.fixedDeltaTime;
        // The small tolerance lets a step run when rounding leaves the sum a hair short of it; the
        // remainder can then fall just below zero, which the clamp after the loop removes.
        // timeScale is read again on each turn, so a callback that sets it to 0 stops the
        // remaining steps of this frame.
        while (ts.timeScale > 0f && ts.accumulator >= fdt - 1e-6f)
        {
            ts.accumulator -= fdt;
            ts.fixedTime += fdt;
            ts.inFixedStep = true;
            try
            {
                Walk(_fixed, CallKind.FixedUpdate);
                for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(fdt);
                Coroutines.Resume(WaitKind.FixedUpdate);
            }
            finally
            {
                ts.inFixedStep = false;
            }
        }
        if (ts.accumulator < 0f) ts.accumulator = 0f;

        // 3 start and update
        RunStarts();
        // Starts ran once more just before this, so a component that went live during the fixed
        // steps gets its Start and its first Update in the same frame.
        Walk(_update, CallKind.Update);
        for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate();

        // 4 invokes and sequences
        Invokes.RunDue();
        Coroutines.Resume(WaitKind.Frame);

        // 5 animation
        for (int i = 0; i < _systems.Count; i++) _systems[i].Animate(ts.deltaTime);

        // 6 late update
        Walk(_late, CallKind.LateUpdate);

        // 7 rendering
        for (int i = 0; i < _systems.Count; i++) _systems[i].Render();

        // 8 end of frame
        Coroutines.Resume(WaitKind.EndOfFrame);
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndOfFrame();
        // Comes after rendering and the end-of-frame sequences, so an object destroyed during this
        // frame can still be drawn and used until here.
        FlushDestroys();
        // True only around the scene changes below; NotifySceneLoaded reads it to tell a load made
        // inside Tick from one made by the host between frames.
        _ticking = true;
        try
        {
            Scenes.AdvanceAsync();
            Scenes.ActivatePending();
        }
        finally
        {
            _ticking = false;
        }
        Settings.CommitFrame();
        // Drops the oldest lines in one large block, so the costly shift of the list is rare: at
        // 20001 lines, 10001 stay.
        if (LogLines.Count > 20000) LogLines.RemoveRange(0, 10000);
    }

    private enum CallKind { Update, FixedUpdate, LateUpdate, OnGUI }

    private void Walk(CallList list, CallKind kind)
    {
        list.BeginWalk();
        try
        {
            // The count is fixed before the first call, so a component added during the walk waits
            // for the next one.
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                // Checked at the moment of the call, because an earlier callback in the same walk
                // may have disabled or destroyed this component.
                if (c is null || !c._live || !c._started) continue;
                try
                {
                    switch (kind)
                    {
                        case CallKind.Update: c.Update(); break;
                        case CallKind.FixedUpdate: c.FixedUpdate(); break;
                        case CallKind.LateUpdate: c.LateUpdate(); break;
                        case CallKind.OnGUI: c.OnGUI(); break;
                    }
                }
                catch (Exception e)
                {
                    ReportException(c, kind.ToString(), e);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    /// <summary>Calls OnGUI of every live component that has one; the renderer calls it in the interface pass.</summary>
    public void RunOnGUI() => Walk(_gui, CallKind.OnGUI);

    internal static void ReportException(Component c, string where, Exception e) =>
        Log.Error($"{e.GetType().Name} in {c.GetType().Name}.{where} on '{c._gameObject?.name}': {e.Message}\n{e.StackTrace}");

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Walks a copy, since a Start may enable or create components and so add to the queue;
        // those wait for the next RunStarts.
        _startWalk.Clear();
        _startWalk.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startWalk)
        {
            if (c._started || c._destroyed) continue;
            if (!c._live) continue; // started once it is enabled again
            // Set before the call, so a Start that throws is not tried again, and set even for
            // types without a Start, since Walk skips anything not started.
            c._started = true;
            if (c._typeInfo.Start)
            {
                try { c.Start(); }
                catch (Exception e) { ReportException(c, "Start", e); }
            }
        }
        _startWalk.Clear();
    }

    // ---- objects and components ----------------------------------------------------------------

    internal void RegisterObject(GameObject obj)
    {
        _objects.Add(obj);
        // A new object counts as a root of its scene until it is given a parent.
        obj._scene.Roots.Add(obj);
    }

    /// <summary>Creation of a scene or template: components sleep until the outermost build ends.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        // Only the outermost build wakes anything: a template instantiated inside a scene build
        // brings the depth from 2 to 1 and returns here.
        if (--_buildDepth > 0) return;
        // Wake in creation order; waking can create more objects, which join the queue.
        for (int i = 0; i < _pendingWake.Count; i++)
        {
            var c = _pendingWake[i];
            // An Awake may itself open and close a build. That inner EndBuild also reaches depth
            // 0, walks this same list from the start, wakes what is left and clears it, and the
            // outer loop then finds nothing more to do; the _awoken test prevents second wakes.
            if (c._destroyed || c._awoken) continue;
            if (c._gameObject is null || !c._gameObject.activeInHierarchy) continue; // wakes when first activated
            Wake(c);
        }
        _pendingWake.Clear();
    }

    internal Component AttachComponent(GameObject obj, Component c)
    {
        if (obj._destroyed) throw new InvalidOperationException($"'{obj.name}' is destroyed");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c._gameObject = obj;
        c._typeInfo = ComponentTypeInfo.For(c.GetType());
        c._creationOrder = ++_creationCounter;
        obj._components.Add(c);
        // On an inactive object outside a build neither branch applies: the component stays asleep
        // until Propagate finds the object active.
        if (_buildDepth > 0) _pendingWake.Add(c);
        else if (obj.activeInHierarchy) Wake(c);
        return c;
    }

    private void Wake(Component c)
    {
        // Set before Awake runs, so an activity change made inside Awake cannot wake the component
        // a second time. If Awake throws, the component still goes on to be enabled.
        c._awoken = true;
        if (c._typeInfo.Awake)
        {
            try { c.Awake(); }
            catch (Exception e) { ReportException(c, "Awake", e); }
        }
        if (!c._destroyed) RefreshLive(c);
    }

    /// <summary>Brings a component's enabled state in line with its flag and its object's activity.</summary>
    internal void RefreshLive(Component c)
    {
        // Before waking, a change of the enabled flag has no effect here; Wake calls this method
        // again once Awake is done.
        if (!c._awoken) return;
        bool shouldLive = !c._destroyed && c.EnabledSelf && c._gameObject is not null && c._gameObject.activeInHierarchy;
        if (shouldLive == c._live) return;
        // Written before the callbacks, so an OnEnable that disables its own component re-enters
        // this method, sees a real change and takes it off the lists again.
        c._live = shouldLive;
        var info = c._typeInfo;
        if (shouldLive)
        {
            if (info.Update) _update.Add(c);
            if (info.FixedUpdate) _fixed.Add(c);
            if (info.LateUpdate) _late.Add(c);
            if (info.OnGUI) _gui.Add(c);
            if (!c._started) _startQueue.Add(c);
            if (info.OnEnable)
            {
                try { c.OnEnable(); }
                catch (Exception e) { ReportException(c, "OnEnable", e); }
            }
        }
        else
        {
            _update.Remove(c);
            _fixed.Remove(c);
            _late.Remove(c);
            _gui.Remove(c);
            if (info.OnDisable)
            {
                try { c.OnDisable(); }
                catch (Exception e) { ReportException(c, "OnDisable", e); }
            }
        }
    }

    /// <summary>After an activity change of <paramref name="obj"/>: recompute the subtree and wake or silence its components.</summary>
    internal void RefreshActiveTree(GameObject obj)
    {
        var parent = obj.transform._parent;
        bool parentActive = parent is null || parent.gameObject._activeInHierarchy;
        Propagate(obj, parentActive);
    }

    private void Propagate(GameObject obj, bool parentActive)
    {
        bool now = parentActive && obj._activeSelf && !obj._destroyed;
        bool was = obj._activeInHierarchy;
        obj._activeInHierarchy = now;
        if (was != now)
        {
            // Deactivation ends the object's sequences for good, but its scheduled invokes are
            // left alone and still fire when due.
            if (!now) Coroutines.StopAllOn(obj);
            var comps = obj._components;
            // Goes by index with a fresh count, because the OnEnable or Awake called here may add
            // components to this same object.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._destroyed) continue;
                if (now && !c._awoken)
                {
                    // A component attached earlier in this build is already queued, hence the test
                    // for duplicates.
                    if (_buildDepth > 0) { if (!_pendingWake.Contains(c)) _pendingWake.Add(c); }
                    else Wake(c);
                }
                else RefreshLive(c);
            }
        }
        var children = obj.transform._children;
        // The children are visited even when this object did not change. A child whose own
        // _activeSelf is false stays inactive under an active parent, and so does its subtree.
        for (int i = 0; i < children.Count; i++) Propagate(children[i].gameObject, now);
    }

    // ---- destruction ---------------------------------------------------------------------------

    internal void Destroy(GameObject? obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        // The delay runs in game time. When it is over, RunDue calls this method again with 0, and
        // the object then joins the end-of-frame queue.
        if (delay > 0f) { Invokes.ScheduleDestroy(obj, delay); return; }
        if (obj._destroyPending) return;
        obj._destroyPending = true;
        _pendingDestroy.Add(obj);
    }

    internal void Destroy(Component? c, float delay)
    {
        if (c is null || c._destroyed) return;
        // A transform cannot go without its object, so asking for one destroys the whole object,
        // with its children.
        if (c is Transform t) { Destroy(t.gameObject, delay); return; }
        if (delay > 0f) { Log.Warning("Delayed destruction of a single component is carried out at once at the end of the frame."); }
        if (!_pendingComponentDestroy.Contains(c)) _pendingComponentDestroy.Add(c);
    }

    private void FlushDestroys()
    {
        if (_pendingComponentDestroy.Count > 0)
        {
            // The count is read on each turn, so a component queued by an OnDestroy in this loop
            // goes in the same flush, as does an object queued by it. A component queued during
            // the object loop below waits for the next frame.
            for (int i = 0; i < _pendingComponentDestroy.Count; i++) DestroyNow(_pendingComponentDestroy[i]);
            _pendingComponentDestroy.Clear();
        }
        if (_pendingDestroy.Count > 0)
        {
            for (int i = 0; i < _pendingDestroy.Count; i++) DestroyNow(_pendingDestroy[i]);
            _pendingDestroy.Clear();
        }
    }

    internal void DestroyNow(Component? c)
    {
        if (c is null || c._destroyed) return;
        if (c is Transform t) { DestroyNow(t.gameObject); return; }
        TearDown(c);
        c._gameObject?._components.Remove(c);
    }

    /// <summary>
    /// The order matters: OnDisable comes first, then sequences and invokes are stopped, including
    /// any that OnDisable began, then OnDestroy runs. A component that never woke gets no
    /// OnDestroy.
    /// </summary>
    private void TearDown(Component c)
    {
        if (c._live) ForceSilence(c);
        if (c is Behaviour b) { Coroutines.StopAll(b); Invokes.Cancel(b, null); }
        if (c._awoken && c._typeInfo.OnDestroy)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { ReportException(c, "OnDestroy", e); }
        }
        c._destroyed = true;
    }

    /// <summary>
    /// RefreshLive would not do here: during a teardown the component can still be enabled on an
    /// active object and not yet marked destroyed, so it would be judged live and left on the
    /// lists.
    /// </summary>
    private void ForceSilence(Component c)
    {
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        _gui.Remove(c);
        c._live = false;
        if (c._typeInfo.OnDisable)
        {
            try { c.OnDisable(); }
            catch (Exception e) { ReportException(c, "OnDisable", e); }
        }
    }

    internal void DestroyNow(GameObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        // Children first, then the object itself, so no child outlives its parent.
        var children = obj.transform._children;
        // Each child takes itself out of this list as it goes, so walking backwards keeps the
        // remaining indexes right.
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].gameObject);
        var comps = obj._components;
        for (int i = comps.Count - 1; i >= 0; i--) if (comps[i] is not Transform) TearDown(comps[i]);
        obj._destroyed = true;
        obj._activeInHierarchy = false;
        // The loop above leaves out the transform, so it is marked here; its parent link stays
        // readable for the unlinking that follows.
        obj.transform._destroyed = true;
        var parent = obj.transform._parent;
        if (parent is not null) parent._children.Remove(obj.transform);
        else obj._scene.Roots.Remove(obj);
        _objects.Remove(obj);
    }

    // ---- lookups -------------------------------------------------------------------------------

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o._activeInHierarchy && !o._destroyed && o.tag == tag) return o;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var o in _objects)
            if (o._activeInHierarchy && !o._destroyed && o.tag == tag) result.Add(o);
        return result.ToArray();
    }

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // Splits at the first slash only: "Hall/Door/Handle" looks for an active root named
            // "Hall" and asks its transform for "Door/Handle". If that fails or the result is
            // inactive, the next root of the same name is tried.
            int slash = name.IndexOf('/');
            var rootName = name[..slash];
            foreach (var o in _objects)
                if (o.transform._parent is null && o._activeInHierarchy && o.name == rootName)
                {
                    var t = o.transform.Find(name[(slash + 1)..]);
                    if (t is not null && t.gameObject._activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var o in _objects)
            if (o._activeInHierarchy && !o._destroyed && o.name == name) return o;
        return null;
    }

    /// <summary>Any object by name, shown or hidden: for tests and scripted clicks.</summary>
    public GameObject? FindAnyByName(string name)
    {
        // The name is compared whole, so a slash in it is not taken as a path here.
        foreach (var o in _objects)
            if (!o._destroyed && o.name == name) return o;
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in _objects)
        {
            if (o._destroyed || (!includeInactive && !o._activeInHierarchy)) continue;
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i]._destroyed) return t;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>
    /// Fills the caller's list after emptying it, so a list kept between calls can be reused.
    /// Disabled components count as well; only the object's activity is tested.
    /// </summary>
    internal void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        foreach (var o in _objects)
        {
            if (o._destroyed || (!includeInactive && !o._activeInHierarchy)) continue;
            foreach (var c in o._components)
                if (c is T t && !c._destroyed) into.Add(t);
        }
    }

    // ---- scenes and shutdown -------------------------------------------------------------------

    internal void NotifySceneUnloading(Scene s)
    {
        // Systems hear of the unload before the scene's probes are dropped, so those probes can
        // still be read from SceneUnloading.
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneUnloading(s);
        Probes.ForgetScene(s);
    }

    /// <summary>The longest frame time the first frame after a scene load may have.</summary>
    public const float FrameAfterLoad = 1f / 30f;
    private bool _sceneJustLoaded, _ticking;

    internal void NotifySceneLoaded(Scene s)
    {
        // Only a load the game asked for mid-run: a host that loads between frames chooses its own next frame time.
        if (_ticking) _sceneJustLoaded = true;
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneLoaded(s);
    }

    /// <summary>
    /// Only raises the flag: Tick does not look at it, and Shutdown has to be called separately.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the game: every live component hears OnApplicationQuit, the store is saved, systems shut down.</summary>
    public void Shutdown()
    {
        if (_disposed) return;
        // Set at once, so a quit callback that calls Shutdown or Dispose again returns
        // immediately.
        _disposed = true;
        // Objects and components are walked as copies, since a callback may create or destroy
        // some. The test below asks for awoken, not live, so disabled components are told too.
        foreach (var o in _objects.ToArray())
        {
            if (o._destroyed) continue;
            foreach (var c in o._components.ToArray())
            {
                if (c._destroyed || !c._awoken || !c._typeInfo.OnApplicationQuit) continue;
                try { c.OnApplicationQuit(); }
                catch (Exception e) { ReportException(c, "OnApplicationQuit", e); }
            }
        }
        Quitting?.Invoke();
        // A failed save is only logged, so the systems are still shut down. The store is disposed
        // after them and stays available while they finish.
        try { Settings.Save(); }
        catch (Exception e) { Log.Warning($"The settings could not be saved: {e.Message}"); }
        foreach (var s in _systems) s.Shutdown();
        Settings.Dispose();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void Dispose() => Shutdown();
}
