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

    /// <summary>The code the menu compiles in the background for the first level: the game's own and its physics.</summary>
    public static readonly string[] GameAssemblies = ["TarvelHero.", "Jitter2"];

    public readonly CommandLine Options;
    public readonly Runtime Runtime;
    private readonly ScriptPlayer? _script;
    private readonly TraceWriter? _trace;

    public GameHost(CommandLine options, IPlatformServices services, List<ScriptEvent>? script, HostOutputs? outputs = null)
    {
        outputs ??= new HostOutputs(null, null);
        Options = options;
        var store = StoreFor(options.DataDir, out string? dataDir);
        Runtime = new Runtime(new RuntimeOptions
        {
            Settings = store,
            Services = services,
            DataDirectory = dataDir,
            ApplicationIdentifier = Setting("TARVEL_HERO_APP_ID", BuildInfo.ApplicationIdentifier),
            // A player in the window waits on the first level's code; a headless run (tests, the bot) does not.
            WarmAssemblies = options.Headless ? null : GameAssemblies,
        });
        StoreLink.Host = Setting("TARVEL_HERO_STORE_HOST", StoreLink.Host);
        // The privacy page is taken only as a plain web address; anything else keeps the placeholder.
        var privacy = Environment.GetEnvironmentVariable("TARVEL_HERO_PRIVACY_URL");
        if (!string.IsNullOrWhiteSpace(privacy) && Application.TryCheckUrl(privacy, out var page) && page!.Scheme is "http" or "https")
            Ads_Manager.PrivacyUrl = page.AbsoluteUri;
        if (options.Seed.HasValue) Platform.Random.InitState(options.Seed.Value);
        SceneList.RegisterAll(Runtime);
        var input = Runtime.GetSystem<InputSystem>();
        // Made now rather than by the first sound, in the middle of play.
        Runtime.GetSystem<AudioSystem>();
        if (outputs.Recorder is { } recorder)
        {
            input.RecordTo = recorder.Lines;
            Runtime.AddSystem(recorder);
        }
        if (script is not null)
        {
            _script = new ScriptPlayer(script) { RecordTo = outputs.Recorder?.Lines };
            Runtime.AddSystem(_script);
            ScriptPlayer.ClickHandler = EventSystem.ClickObject; // clicks go through the interface's hit test
            ScriptPlayer.ClickAnyHandler = EventSystem.ClickAny;
        }
        if (options.Autoplay) Runtime.AddSystem(new AutoPilot(options.Seed ?? 0, quitWhenDecided: options.Headless, gamepad: options.Gamepad));
        if (outputs.Trace is { } traceStream && options.TraceFile is not null)
        {
            _trace = new TraceWriter(options.TraceFile, traceStream, options.TraceEvery);
            Runtime.AddSystem(_trace);
            RegisterHostProbes(Runtime.Probes, options.TraceMemory);
        }
    }

    /// <summary>The player's stored progress and settings, read from the store as the frame left them.</summary>
    public static readonly string[] StoredInts =
    {
        ProgressKeys.TotalCoins, ProgressKeys.TotalCash, ProgressKeys.LevelNumber, ProgressKeys.UnlockedLevels,
        ProgressKeys.Buy1, ProgressKeys.Buy2, ProgressKeys.Buy3, ProgressKeys.IfBuy1, ProgressKeys.IfBuy2, ProgressKeys.IfBuy3,
    };
    public static readonly string[] StoredFloats = { ProgressKeys.MusicVolume, ProgressKeys.SoundVolume };
    /// <summary>What a stored value reads as while the store lacks its key.</summary>
    public const int Missing = -1;

    // The live managed heap, measured after a full collection once every LiveEvery seconds of play and in the last frame.
    private const float LiveEvery = 30f;
    private long _live;
    private float _nextLive = LiveEvery;

    private long LiveHeap()
    {
        float now = Time.unscaledTime;
        if (now < _nextLive && Time.frameCount != Options.Frames) return _live;
        _nextLive = now + LiveEvery;
        return _live = GC.GetTotalMemory(forceFullCollection: true);
    }

    // Probes of the host: they outlive the scenes. Read only while a trace is written.
    private void RegisterHostProbes(Probes probes, bool memory)
    {
        foreach (var key in StoredInts) probes.Register("store." + key, () => Settings.GetInt(key, Missing));
        foreach (var key in StoredFloats) probes.Register("store." + key, () => Settings.GetFloat(key, Missing));
        probes.Register("input.pointerCaptured", static () => Input.pointerCaptured);
        // Memory differs from run to run, so a replay's trace equals its recording's only without it.
        if (!memory) return;
        // The managed heap (live objects and garbage not yet collected), its size after the last collection, every
        // byte allocated so far, and the process's resident memory.
        probes.Register("memory.managed", static () => GC.GetTotalMemory(false));
        probes.Register("memory.heapAfterGc", static () => GC.GetGCMemoryInfo().HeapSizeBytes);
        probes.Register("memory.allocated", static () => GC.GetTotalAllocatedBytes(false));
        probes.Register("memory.rss", static () => Environment.WorkingSet);
        // What survives a full collection: a leak shows here. Zero until the first measurement.
        probes.Register("memory.live", () => LiveHeap());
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
        DesktopSettings.ApplyStored();
        if (Options.Demo is not null)
        {
            Runtime.Scenes.LoadNow(new SceneDefinition(-1, "Demo:" + Options.Demo, DemoList.All[Options.Demo]));
            return;
        }
        if (Options.Level.HasValue)
        {
            // As the level select does: remember the level, then open the level scene.
            Runtime.Settings.SetInt(ProgressKeys.LevelNumber, Options.Level.Value);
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

    /// <summary>
    /// Opens the command line's output files before the first frame. Null with the error line when one of them
    /// cannot be used; nothing is left open then.
    /// </summary>
    public static HostOutputs? OpenOutputs(CommandLine o, out string? error)
    {
        error = null;
        if ((error = OutputFile.CheckDistinct(("--input", o.InputFile), ("--trace", o.TraceFile), ("--record", o.RecordFile), ("--screenshot", o.Screenshot))) is not null)
            return null;
        if (o.Screenshot is not null && (error = CheckScreenshot(o.Screenshot)) is not null) return null;
        FileStream? trace = null;
        if (o.TraceFile is not null && (trace = OutputFile.Open("--trace", o.TraceFile, out error)) is null) return null;
        InputRecorder? recorder = null;
        if (o.RecordFile is not null)
        {
            var stream = OutputFile.Open("--record", o.RecordFile, out error);
            if (stream is not null) recorder = InputRecorder.Start("--record", o.RecordFile, stream, out error);
            if (recorder is null)
            {
                trace?.Dispose();
                return null;
            }
        }
        return new HostOutputs(trace, recorder);
    }

    private static string? CheckScreenshot(string path)
    {
        if (OutputFile.Check("--screenshot", path) is { } bad) return bad;
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "bad argument --screenshot: the picture is a PNG: give a file name ending in .png";
        return null;
    }
}

/// <summary>The output files a run writes, opened by <see cref="GameHost.OpenOutputs"/>.</summary>
public sealed record HostOutputs(FileStream? Trace, InputRecorder? Recorder);
