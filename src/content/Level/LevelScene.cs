namespace TarvelHero.Content;

/// <summary>
/// The level scene: the whole city, the hero and the camera, the interface, and the level controller wired to
/// all of them. One scene plays all twenty levels; the controller picks the level from the settings store.
/// </summary>
public static class LevelScene
{
    public static void Build(Scene scene)
    {
        var world = LevelWorld.Build();
        // The walkable grid for the people and vehicles of the levels, baked once the scene is complete.
        var layout = world.Layout;
        Runtime.Require.GetSystem<NavigationSystem>().ObstacleProvider = s => s == scene ? CityCollision.NavBakeRequest(layout) : null;

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1200f;

        // Spawn points mark the feet on the street plane; the hero's pivot is the middle of its body, standing on
        // the kerb-high pavement (started inside it, the body would be pushed up through the first second).
        foreach (var point in world.PlayerPoints)
        {
            var p = point.transform.position;
            point.transform.position = new Vector3(p.X, SurfaceAt(layout, p) + HeroTemplate.HalfHeight, p.Z);
        }
        Levels.LevelLayouts.BuildAll(layout, world.LevelRoots);
        // Made on the street, not at the origin under it; the level controller then moves it to its level's start.
        var first = world.PlayerPoints[0].transform.position - new Vector3(0f, HeroTemplate.HalfHeight, 0f);
        var hero = HeroTemplate.Build(first, 0f, camera, HeroSounds.FromBank());
        var player = hero.Player;
        HeroWardrobe.Add();
        OpponentsInLevel.Add(layout, hero);
        var crates = CrateTemplate.AroundSpawns(world.Layout);
        for (int i = 0; i < crates.Count; i++) crates[i] = new Vector3(crates[i].X, SurfaceAt(layout, crates[i]), crates[i].Z);
        CrateTemplate.Scatter(crates);
        var hud = LevelHud.Build();
        var heroControls = HeroControls.Build(hud.GamePnl.transform, hero);
        HeroTemplate.WireControls(hero, hud.Run, heroControls.straitFlyButton, heroControls.RopeButton);
        MinimapRig.Build(hud, player, cam, world);
        MissionSetup.Wire(world, hero, hud);

        var manager = new GameObject("GamePlayManager");
        var g = manager.AddComponent<GamePlayManager>();
        g.GamePnl = hud.GamePnl; g.LoadingPnl = hud.LoadingPnl; g.CompletePnl = hud.CompletePnl; g.FailPnl = hud.FailPnl;
        g.PausePnl = hud.PausePnl; g.RatePnl = hud.RatePnl; g.DesPnl = hud.DesPnl; g.TutorialPnl = hud.TutorialPnl;
        g.Player = player;
        g.PlayerPoints = world.PlayerPoints;
        g.TimerText = hud.TimerText; g.TutorialText = hud.TutorialText; g.DiscriptionText = hud.DiscriptionText;
        g.sliderH = hud.sliderH;
        g.CoinsText = hud.CoinsText; g.LevelFailtext = hud.LevelFailtext; g.LevelCashText = hud.LevelCashText;
        g.Levelfailcashtext = hud.Levelfailcashtext; g.TotalCashText = hud.TotalCashText; g.TotalfailText = hud.TotalfailText;
        g.TutorialButton = hud.TutorialButton; g.Hand = hud.Hand;
        g.ArrowRun = hud.ArrowRun; g.ArrowMap = hud.ArrowMap; g.ArrowKick = hud.ArrowKick; g.ArrowPunch = hud.ArrowPunch;
        g.ArrowJump = hud.ArrowJump; g.ArrowWalk = hud.ArrowWalk; g.ArrowFly = hud.ArrowFly; g.ArrowRope = hud.ArrowRope;
        g.Run = hud.Run; g.Jump = hud.Jump; g.Map = hud.Map; g.Kick = hud.Kick; g.Punch = hud.Punch; g.Fly = hud.Fly; g.flyDes = hud.flyDes;
        var roots = world.LevelRoots;
        g.L1 = roots[0]; g.L2 = roots[1]; g.L3 = roots[2]; g.L4 = roots[3]; g.L5 = roots[4];
        g.L6 = roots[5]; g.L7 = roots[6]; g.L8 = roots[7]; g.L9 = roots[8]; g.L10 = roots[9];
        g.L11 = roots[10]; g.L12 = roots[11]; g.L13 = roots[12]; g.L14 = roots[13]; g.L15 = roots[14];
        g.L16 = roots[15]; g.L17 = roots[16]; g.L18 = roots[17]; g.L19 = roots[18]; g.L20 = roots[19];
        g.Gamesource = manager.AddComponent<AudioSource>();
        g.Gamesource.playOnAwake = false;
        g.Levelcomp = SoundBank.LevelComplete;
        g.LevelFail = SoundBank.LevelFailed;
        g.loadingBar = hud.loadingBar;

        var progress = hud.ProgressText.gameObject.AddComponent<LevelProgressLabel>();
        progress.label = hud.ProgressText;
        progress.level = g;

        hud.Desok.onClick.AddListener(g.Desok);
        hud.Ok.onClick.AddListener(g.ok);
        hud.Pause.onClick.AddListener(g.pause);
        hud.Resume.onClick.AddListener(g.Resume);
        hud.Rate.onClick.AddListener(g.Rate);
        hud.RateNo.onClick.AddListener(g.RateNo);
        foreach (var (button, operation) in hud.ResultButtons)
        {
            Action call = operation switch
            {
                "Restart" => g.Restart,
                "Menu" => g.Menu,
                "Next" => g.Next,
                _ => throw new InvalidOperationException($"no level operation '{operation}'"),
            };
            button.onClick.AddListener(call);
        }
        UiSounds.AddClicks(hud.Root);
    }

    /// <summary>The height of the walkable top at a street-plane point: blocks and quays stand a kerb high; roof points keep theirs.</summary>
    internal static float SurfaceAt(CityLayout city, Vector3 p) => p.Y != city.GroundY ? p.Y : city.StreetSurfaceAt(p.X, p.Z);
}
