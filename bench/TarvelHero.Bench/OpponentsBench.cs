using TarvelHero.Content;
using TarvelHero.Game;

namespace TarvelHero.Bench;

/// <summary>
/// The level scene with 200 gangsters chasing the hero round the market square, 100 walkers and 40 vehicles alive:
/// the headless frame cost and the bytes allocated per frame.
/// </summary>
public static class OpponentsBench
{
    // The warm-up covers the runtime's tiered compilation of the per-frame code: over the first ten seconds or so the
    // same frame costs two to three times what it costs once the optimised code is in.
    private const int FighterCount = 200, Walkers = 100, Vehicles = 40, Warmup = 900, Frames = 600;

    /// <summary>Walks the hero round a circle so the gang keeps running after him.</summary>
    private sealed class Circler : Behaviour
    {
        public Vector3 centre;
        public float radius = 18f, speed = 6f, angle;
        public override void Update()
        {
            angle += speed / radius * Time.deltaTime;
            transform.position = centre + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            GamePlayManager.Health = 100f;   // he must not fall: a lost level stops time
        }
    }

    public static void Run()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Settings.SetInt(ProgressKeys.LevelNumber, 3);
        rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
        SceneList.RegisterAll(rt);
        rt.Scenes.LoadNow(SceneList.Level);
        var g = Component.FindObjectOfType<GamePlayManager>()!;
        g.Desok();
        var city = CityGenerator.Generate(CityGenerator.DefaultSeed);
        var square = city.Places.FightSquares[2];
        var hero = g.Player;
        var centre = new Vector3(square.Center.X, hero.transform.position.Y, square.Center.Z);
        hero.GetComponent<Rigidbody>()!.isKinematic = true;
        hero.AddComponent<Circler>().centre = centre;

        var culler = Component.FindObjectOfType<CityLifeCuller>()!;
        culler.liveWalkers = Walkers;
        culler.liveVehicles = Vehicles;
        culler.reach = 2000f;
        culler.Cull();

        var parent = new GameObject("Gang").transform;
        var rng = new System.Random(5);
        for (int i = 0; i < FighterCount; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau), r = 6f + (float)rng.NextDouble() * 5f;
            var feet = FightLayout.ClearSpot(city, centre + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r));
            FighterTemplates.Place(FighterTemplates.Gangster(i % 4 == 3), parent, feet, 0f).GetComponent<EnemyAIManager>()!.Health = 1_000_000;
        }
        for (int i = 0; i < Warmup; i++) rt.Tick(1f / 60f);
        var life = OpponentsSystem.Current;
        int chasing = 0, strikes = 0;
        foreach (var f in life.Fighters) if (f.State == FighterState.Chase) chasing++; else if (f.State == FighterState.Strike) strikes++;
        Console.WriteLine($"opponents: {life.Fighters.Count} fighters ({chasing} running, {strikes} striking), {life.Walkers.Count} walkers, {life.Vehicles.Count} vehicles");

        var us = Stats.TickFrames(rt, Frames, 1000.0, out double bytes);
        Stats.Print("opponents: headless frame", us, "us");
        Console.WriteLine($"opponents: bytes allocated per steady-state frame: {bytes:F1}");
        // What the first hit on the hero or a first strike looks up once is behind it now.
        Stats.TickFrames(rt, Frames / 2, 1000.0, out double later);
        Console.WriteLine($"opponents: bytes per frame in the {Frames / 2} frames after: {later:F1}");

        // The same scene without the crowd, for the share the crowd costs.
        foreach (var f in life.Fighters.ToArray()) f.gameObject.SetActive(false);
        culler.liveWalkers = culler.liveVehicles = 0;
        culler.Cull();
        culler.enabled = false;
        for (int i = 0; i < 60; i++) rt.Tick(1f / 60f);
        var bare = Stats.TickFrames(rt, Frames / 2, 1000.0, out double bareBytes);
        Console.WriteLine($"opponents: bytes per frame without them: {bareBytes:F1}");
        Stats.Print("opponents: the same frame without fighters, walkers and vehicles", bare, "us");
    }
}
