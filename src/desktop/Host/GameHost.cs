using TarvelHero.Content;
using TarvelHero.Demos;
using TarvelHero.Game;

namespace TarvelHero.Desktop;

/// <summary>
/// Sets up a runtime for the command line's options (store, services, scenes, scripts, trace) and runs
/// its frames headless or in a window.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float HeadlessFrameTime = 1f / 60f;

    public readonly CommandLine Options;
    public readonly Runtime Runtime;
    private readonly ScriptPlayer? _script;
    private readonly TraceWriter? _trace;

    public GameHost(CommandLine options, IPlatformServices services, List<ScriptEvent>? script)
    {
        Options = options;
        var store = StoreFor(options.DataDir, out string? dataDir);
        Runtime = new Runtime(new RuntimeOptions
        {
            Settings = store,
            Services = services,
            DataDirectory = dataDir,
            Version = Program.Version,
            ApplicationIdentifier = Setting("TARVEL_HERO_APP_ID", "com.tarvelhero.game"),
        });
        StoreLink.Host = Setting("TARVEL_HERO_STORE_HOST", StoreLink.Host);
        if (options.Seed.HasValue) Platform.Random.InitState(options.Seed.Value);
        SceneList.RegisterAll(Runtime);
        var input = Runtime.GetSystem<InputSystem>();
        if (options.RecordFile is not null)
        {
            var recorder = new InputRecorder(options.RecordFile);
            input.RecordTo = recorder.Lines;
            Runtime.AddSystem(recorder);
        }
        if (script is not null)
        {
            _script = new ScriptPlayer(script);
            Runtime.AddSystem(_script);
            ScriptPlayer.ClickHandler = EventSystem.ClickObject; // clicks go through the interface's hit test
        }
        if (options.TraceFile is not null)
        {
            _trace = new TraceWriter(options.TraceFile, options.TraceEvery);
            Runtime.AddSystem(_trace);
        }
    }

    /// <summary>A deployment setting from the environment, or its default when unset or not a plain host/identifier.</summary>
    private static string Setting(string name, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrWhiteSpace(v)) return fallback;
        foreach (char c in v)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return fallback;
        return v;
    }

    private static ISettingsStore StoreFor(string? dataDir, out string? resolvedDir)
    {
        resolvedDir = SettingsStoreFactory.ResolveDataDirectory(dataDir);
        return SettingsStoreFactory.Open(dataDir, out _);
    }

    /// <summary>Loads the first scene: a demo, the chosen level, or the start-up scene.</summary>
    public void LoadFirstScene()
    {
        if (Options.Demo is not null)
        {
            Runtime.Scenes.LoadNow(new SceneDefinition(-1, "Demo:" + Options.Demo, DemoList.All[Options.Demo]));
            return;
        }
        if (Options.Level.HasValue)
        {
            // As the level select does: remember the level, then open the level scene.
            Runtime.Settings.SetInt("LevelNumber", Options.Level.Value);
            Runtime.Scenes.LoadNow(SceneList.Level);
            return;
        }
        Runtime.Scenes.LoadNow(SceneList.Startup);
    }

    /// <summary>The frame time for the next frame: the script's choice when it set one, else the given default.</summary>
    public float FrameTime(float fallback) => _script?.FrameTime ?? fallback;

    /// <summary>Runs headless frames until the frame limit or a quit request.</summary>
    public void RunHeadless()
    {
        int limit = Options.Frames ?? int.MaxValue;
        for (int f = 0; f < limit && !Runtime.QuitRequested; f++) Runtime.Tick(FrameTime(HeadlessFrameTime));
    }

    public void Dispose() => Runtime.Shutdown();
}
