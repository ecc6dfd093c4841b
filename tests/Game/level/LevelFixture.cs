/*
 * Starts a runtime, loads a level scene into it and steps it frame by frame, so that tests can
 * drive the level controller. The constructor writes the settings first and loads the scene last;
 * that load runs Build, which fills Gm, Player, Points and Death. Tests then change the controller
 * or its static score and health, call Frames or FramesUntil, and read panels, labels and settings
 * back. Dispose shuts the runtime down, so a fixture belongs in a using statement.
 */
namespace TarvelHero.Game.Tests;

/// <summary>
/// A level scene reduced to what the level controller touches: plain panels, labels, a health bar,
/// spawn points and level roots, wired as the level designers wire the real one.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
    /// <summary>
    /// Null until Build has run, so it stays null when the fixture is made with register set to
    /// false. A rebuilt level scene puts its new controller here, so keep your own reference to
    /// compare with the old one.
    /// </summary>
    public GamePlayManager Gm = null!;
    public GameObject Player = null!;
    public readonly List<GameObject> Points = new();
    public FakeDeath Death = null!;

    /// <summary>
    /// Only counts the calls and leaves health alone, so a test can tell one request for the death
    /// reaction from none or several.
    /// </summary>
    public sealed class FakeDeath : Behaviour, IPlayerDeath
    {
        public int Calls;
        public void Death() => Calls++;
    }

    public LevelFixture(int level, int tutorial = 1, Action<ISettingsStore>? store = null, bool register = true)
    {
        // Settings must be in place before the scene loads, because the controller sets itself up
        // from them. The store callback runs after these two and can overrule them.
        Rt.Settings.SetInt(ProgressKeys.LevelNumber, level);
        Rt.Settings.SetInt(ProgressKeys.Tutorial, tutorial);
        store?.Invoke(Rt.Settings);
        if (register)
        {
            // Leaving a level loads the menu, so that scene has to be registered even though a
            // bare root is enough for it.
            Rt.Scenes.Register(new SceneDefinition(1, "Menu", _ => new GameObject("MenuRoot")));
            Rt.Scenes.Register(new SceneDefinition(2, "Level", Build));
            Rt.Scenes.LoadNow(2);
        }
    }

    private static GameObject Obj(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go;
    }

    private static Text Label(string name) => new GameObject(name).AddComponent<Text>();

    private void Build(Scene _)
    {
        Player = new GameObject("Player") { tag = "Player" };
        Death = Player.AddComponent<FakeDeath>();
        // Restarting builds the scene again on the same fixture; without this the list would grow
        // to 40 and begin with the old scene's points.
        Points.Clear();
        for (int i = 0; i < 20; i++)
        {
            var p = Obj($"PlayerPoint{i + 1}");
            // Each point gets its own place and heading, so a wrong index shows up: index 3, named
            // PlayerPoint4, is at (30, 0, -15) with a yaw of 45 degrees.
            p.transform.position = new Vector3(i * 10f, 0f, -i * 5f);
            p.transform.rotation = Quaternion.Euler(0f, i * 15f, 0f);
            Points.Add(p);
        }
        var slider = new GameObject("sliderH").AddComponent<Slider>();
        slider.maxValue = 100f;
        slider.value = 100f;
        var gmObject = new GameObject("GamePlayManager");
        var g = gmObject.AddComponent<GamePlayManager>();
        g.GamePnl = Obj("GamePnl"); g.LoadingPnl = Obj("LoadingPnl", false); g.CompletePnl = Obj("CompletePnl", false);
        g.FailPnl = Obj("FailPnl", false); g.PausePnl = Obj("PausePnl", false); g.RatePnl = Obj("RatePnl", false); g.DesPnl = Obj("DesPnl", false);
        g.Player = Player;
        g.PlayerPoints = Points.ToArray();
        g.TimerText = Label("TimerText"); g.TutorialText = Label("TutorialText"); g.DiscriptionText = Label("DiscriptionText");
        g.sliderH = slider;
        g.CoinsText = Label("CoinsText"); g.LevelFailtext = Label("LevelFailtext"); g.LevelCashText = Label("LevelCashText");
        g.Levelfailcashtext = Label("Levelfailcashtext"); g.TotalCashText = Label("TotalCashText"); g.TotalfailText = Label("TotalfailText");
        g.TutorialButton = Obj("TutorialButton"); g.TutorialPnl = Obj("TutorialPnl");
        g.ArrowRun = Obj("ArrowRun"); g.ArrowMap = Obj("ArrowMap"); g.ArrowKick = Obj("ArrowKick"); g.ArrowPunch = Obj("ArrowPunch");
        // ArrowFly starts hidden while the other arrows start shown, so tests can see the
        // controller both reveal and hide.
        g.ArrowJump = Obj("ArrowJump"); g.ArrowWalk = Obj("ArrowWalk"); g.ArrowFly = Obj("ArrowFly", false); g.Hand = Obj("Hand"); g.ArrowRope = Obj("ArrowRope");
        // Level roots start inactive, so the one found active after loading was switched on by the
        // controller.
        g.L1 = Obj("L1", false); g.L2 = Obj("L2", false); g.L3 = Obj("L3", false); g.L4 = Obj("L4", false); g.L5 = Obj("L5", false);
        g.L6 = Obj("L6", false); g.L7 = Obj("L7", false); g.L8 = Obj("L8", false); g.L9 = Obj("L9", false); g.L10 = Obj("L10", false);
        g.L11 = Obj("L11", false); g.L12 = Obj("L12", false); g.L13 = Obj("L13", false); g.L14 = Obj("L14", false); g.L15 = Obj("L15", false);
        g.L16 = Obj("L16", false); g.L17 = Obj("L17", false); g.L18 = Obj("L18", false); g.L19 = Obj("L19", false); g.L20 = Obj("L20", false);
        g.Gamesource = gmObject.AddComponent<AudioSource>();
        // Tests look this clip up in the audio recorder by the name "win".
        g.Levelcomp = AudioClip.Create("win", 100, 1, 8000, false);
        g.LevelFail = AudioClip.Create("lose", 100, 1, 8000, false);
        g.Run = Obj("Run"); g.Jump = Obj("Jump"); g.Map = Obj("Map"); g.Kick = Obj("Kick"); g.Punch = Obj("Punch"); g.Fly = Obj("Fly", false);
        g.flyDes = Obj("flyDes", false);
        Gm = g;
    }

    public ISettingsStore Store => Rt.Settings;
    /// <summary>
    /// A key that was never written reads as 0.
    /// </summary>
    public int Int(string key) => Rt.Settings.GetInt(key, 0);

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Rt.Tick(dt);
    }

    /// <summary>Runs frames until <paramref name="until"/> holds, at most <paramref name="max"/> of them.</summary>
    public int FramesUntil(Func<bool> until, int max = 100_000, float dt = 1f / 60f)
    {
        // The condition is tested before each tick, so one that already holds returns 0 and runs
        // no frame.
        for (int i = 0; i < max; i++)
        {
            if (until()) return i;
            Rt.Tick(dt);
        }
        // Throwing fails the test with a message where an endless wait would hang it.
        throw new Xunit.Sdk.XunitException("the condition never held");
    }

    public void Dispose() => Rt.Shutdown();
}
