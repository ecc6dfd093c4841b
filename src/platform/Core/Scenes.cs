namespace TarvelHero.Platform;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    /// <summary>The empty scene a runtime starts in, before anything was loaded.</summary>
    internal bool IsInitial { get; init; }

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public int rootCount => Roots.Count;
    public GameObject[] GetRootGameObjects() => Roots.ToArray();
    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>A scene the game can load: its build index, name and the builder that fills it.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);

/// <summary>A scene load in progress; progress goes 0..0.9 while loading and 1 once the scene is active.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal int FramesLeft;
    internal readonly SceneDefinition Definition;

    internal AsyncOperation(SceneDefinition def, int frames) { Definition = def; FramesLeft = frames; }

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public override bool keepWaiting => !isDone;
}

/// <summary>The scenes of one runtime: the build list, the active scene, persistent objects and pending loads.</summary>
public sealed class SceneState
{
    private readonly Runtime _rt;
    private readonly List<SceneDefinition> _build = new();
    private readonly Scene _persistent = new("DontDestroyOnLoad", -1);
    private Scene _active = new("Untitled", -1) { isLoaded = true, IsInitial = true };
    private SceneDefinition? _pendingNow;
    private AsyncOperation? _pendingAsync;
    private const int AsyncFrames = 4;

    internal SceneState(Runtime rt) { _rt = rt; }

    public Scene activeScene => _active;
    public int sceneCountInBuildSettings => _build.Count;
    public IReadOnlyList<SceneDefinition> BuildList => _build;
    internal Scene SceneForNewObject => _active;

    public void Register(SceneDefinition def)
    {
        _build.RemoveAll(d => d.BuildIndex == def.BuildIndex);
        _build.Add(def);
        _build.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
    }

    public SceneDefinition? Find(int buildIndex)
    {
        foreach (var d in _build) if (d.BuildIndex == buildIndex) return d;
        return null;
    }

    public SceneDefinition? Find(string name)
    {
        foreach (var d in _build) if (d.Name == name) return d;
        return null;
    }

    /// <summary>Loads at the end of this frame; the old scene's objects go, persistent ones stay.</summary>
    public void LoadScene(int buildIndex) => Queue(Find(buildIndex), buildIndex.ToString());
    public void LoadScene(string name) => Queue(Find(name), $"'{name}'");

    public AsyncOperation? LoadSceneAsync(int buildIndex) => QueueAsync(Find(buildIndex), buildIndex.ToString());
    public AsyncOperation? LoadSceneAsync(string name) => QueueAsync(Find(name), $"'{name}'");

    private void Queue(SceneDefinition? def, string what)
    {
        if (def is null) { ReportMissing(what); return; }
        _pendingNow = def;
    }

    private AsyncOperation? QueueAsync(SceneDefinition? def, string what)
    {
        if (def is null) { ReportMissing(what); return null; }
        var op = new AsyncOperation(def, AsyncFrames);
        _pendingAsync = op;
        return op;
    }

    private static void ReportMissing(string what) =>
        Log.Error($"Scene {what} couldn't be loaded because it is not in the list of scenes of this build.");

    /// <summary>Builds a scene right now (start-up and tests), replacing the active one.</summary>
    public Scene LoadNow(int buildIndex)
    {
        var def = Find(buildIndex) ?? throw new ArgumentException($"no scene with build index {buildIndex}");
        return Activate(def);
    }

    public Scene LoadNow(string name)
    {
        var def = Find(name) ?? throw new ArgumentException($"no scene named {name}");
        return Activate(def);
    }

    /// <summary>Makes a scene from a builder that is not in the build list (test fixtures, demos).</summary>
    public Scene LoadNow(SceneDefinition def) => Activate(def);

    internal void MarkPersistent(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        if (ReferenceEquals(root._scene, _persistent)) return;
        root._scene.Roots.Remove(root);
        root._scene = _persistent;
        _persistent.Roots.Add(root);
    }

    internal void RootAttached(GameObject obj)
    {
        if (!obj._scene.Roots.Contains(obj)) obj._scene.Roots.Add(obj);
    }

    internal void RootDetached(GameObject obj) => obj._scene.Roots.Remove(obj);

    internal int RootIndex(GameObject obj) => obj._scene.Roots.IndexOf(obj);

    /// <summary>Advances the asynchronous load; called once a frame after the frame's updates.</summary>
    internal void AdvanceAsync()
    {
        var op = _pendingAsync;
        if (op is null) return;
        if (op.FramesLeft > 0) op.FramesLeft--;
        op.progress = 0.9f * (AsyncFrames - op.FramesLeft) / AsyncFrames;
    }

    /// <summary>End of frame: carries out a requested load.</summary>
    internal void ActivatePending()
    {
        if (_pendingNow is not null)
        {
            var def = _pendingNow;
            _pendingNow = null;
            _pendingAsync = null;
            Activate(def);
            return;
        }
        var op = _pendingAsync;
        if (op is not null && op.FramesLeft == 0 && op.allowSceneActivation)
        {
            _pendingAsync = null;
            Activate(op.Definition);
            op.progress = 1f;
            op.isDone = true;
        }
    }

    private Scene Activate(SceneDefinition def)
    {
        var old = _active;
        _rt.NotifySceneUnloading(old);
        var doomed = old.Roots.ToArray();
        foreach (var root in doomed) _rt.DestroyNow(root);
        old.Roots.Clear();
        old.isLoaded = false;
        var scene = new Scene(def.Name, def.BuildIndex);
        _active = scene;
        _rt.BeginBuild();
        try
        {
            def.Build(scene);
        }
        finally
        {
            _rt.EndBuild();
        }
        scene.isLoaded = true;
        _rt.NotifySceneLoaded(scene);
        return scene;
    }
}

/// <summary>The running game's scene loading.</summary>
public static class SceneManager
{
    private static SceneState S => Runtime.Require.Scenes;

    public static Scene GetActiveScene() => S.activeScene;
    public static int sceneCountInBuildSettings => S.sceneCountInBuildSettings;
    public static void LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static void LoadScene(string name) => S.LoadScene(name);
    public static AsyncOperation? LoadSceneAsync(int buildIndex) => S.LoadSceneAsync(buildIndex);
    public static AsyncOperation? LoadSceneAsync(string name) => S.LoadSceneAsync(name);
}
