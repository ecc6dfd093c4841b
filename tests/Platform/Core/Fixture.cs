/*
 * Gives tests a runtime they step by hand and a behaviour that logs its lifecycle calls. Create
 * the Fixture first, load a scene, then advance it with Frames; disposing it shuts the runtime
 * down, which also sends the quit call.
 */
namespace TarvelHero.Platform.Tests;

/// <summary>A fresh runtime with a quiet log, and a scene built from a lambda.</summary>
public sealed class Fixture : IDisposable
{
    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });

    public Scene Load(Action<Scene> build, string name = "Test", int index = 0) =>
        Rt.Scenes.LoadNow(new SceneDefinition(index, name, build));

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Rt.Tick(dt);
    }

    public void Dispose() => Rt.Shutdown();
}

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
public class Journal : Behaviour
{
    /// <summary>
    /// Replace this and set Id inside the scene builder: Awake runs once the builder returns, and
    /// by then must see the shared list.
    /// </summary>
    public List<string> Log = new();
    public string Id = "";

    public override void Awake() => Log.Add($"{Id}.Awake");
    public override void OnEnable() => Log.Add($"{Id}.OnEnable");
    public override void Start() => Log.Add($"{Id}.Start");
    public override void Update() => Log.Add($"{Id}.Update");
    public override void FixedUpdate() => Log.Add($"{Id}.FixedUpdate");
    public override void LateUpdate() => Log.Add($"{Id}.LateUpdate");
    public override void OnDisable() => Log.Add($"{Id}.OnDisable");
    public override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
    public override void OnApplicationQuit() => Log.Add($"{Id}.Quit");
}
