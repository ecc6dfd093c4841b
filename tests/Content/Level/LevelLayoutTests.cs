/*
 * Each test opens a Played world, which builds the objects of twenty levels on a shared city
 * layout and switches on just the one under test. Takeable lists what can be taken at the moment,
 * each object with an action that takes it. A test runs one action, ticks once so that the scene
 * catches up, and asks for a new list. Objects also lists what is still hidden, for the checks on
 * placement. The score is static, so only one Played world can be in play at a time.
 */
using TarvelHero.Content.Levels;
using TarvelHero.Game;
using Xunit.Abstractions;

namespace TarvelHero.Content.Tests;

/// <summary>
/// Plays every mission level's layout by taking what is visible, in many orders, through the real mission
/// components, and checks where each object stands in the city.
/// </summary>
public class LevelLayoutTests
{
    /// <summary>
    /// Generated on first use and then shared by the tests, so nothing may change it.
    /// </summary>
    private static readonly Lazy<CityLayout> City = new(() => CityGenerator.Generate());
    private readonly ITestOutputHelper _out;

    public LevelLayoutTests(ITestOutputHelper output) => _out = output;

    public static readonly TheoryData<int> MissionLevels = new() { 1, 2, 3, 4, 5, 7, 9, 11, 13, 16, 17, 20 };

    private sealed class Played : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
        public GameObject Root = null!, Hero = null!;
        public Collider HeroCollider = null!;
        public GameObject[] Roots = [];

        /// <summary>
        /// The order matters: the scene is built with its roots switched off, the score is cleared,
        /// and only then is the chosen level switched on and given its first tick.
        /// </summary>
        public Played(int level)
        {
            Rt.Settings.SetInt(ProgressKeys.LevelNumber, level);
            Rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ =>
            {
                var city = City.Value;
                Roots = new GameObject[20];
                for (int i = 0; i < 20; i++)
                {
                    Roots[i] = new GameObject($"L{i + 1}");
                    Roots[i].transform.position = city.LevelRoots[i];
                    // Switched off before anything is built under it, so that a level's objects
                    // stay dormant until its root is switched on.
                    Roots[i].SetActive(false);
                }
                LevelLayouts.BuildAll(city, Roots);
                Hero = new GameObject("Player") { tag = "Player" };
                HeroCollider = Hero.AddComponent<CapsuleCollider>();
                // Kinematic, so gravity does not move the hero; the tests take things by calling
                // the triggers themselves and never walk it there.
                Hero.AddComponent<Rigidbody>().isKinematic = true;
                MissionSetup.AttachFinders(Roots, Hero);
            }));
            Root = Roots[level - 1];
            // Static, so it would otherwise carry over from the world played before.
            GamePlayManager.Score = 0;
            Root.SetActive(true);
            Rt.Tick(1f / 60f);
        }

        public void Dispose() => Rt.Shutdown();
    }

    /// <summary>Everything the hero can take right now: (object, how it is taken).</summary>
    private static List<(GameObject go, Action take)> Takeable(Played p)
    {
        var list = new List<(GameObject, Action)>();
        // The finders are used only when a tagged object is taken, so a level without bombs or
        // citizens can do without them.
        var bombFinder = p.Hero.GetComponentInChildren<BombScr>();
        var rescueFinder = p.Hero.GetComponentInChildren<RescueManager>();
        // These searches skip inactive objects, which is what limits the list to things in play.
        // Each action keeps hold of its own component.
        foreach (var c in p.Root.GetComponentsInChildren<ParticlesManage>()) list.Add((c.gameObject, () => c.OnTriggerEnter(p.HeroCollider)));
        foreach (var c in p.Root.GetComponentsInChildren<RingsManager>()) list.Add((c.gameObject, () => c.OnTriggerEnter(p.HeroCollider)));
        foreach (var c in p.Root.GetComponentsInChildren<BombDefuseScr>()) list.Add((c.gameObject, () => c.OnTriggerEnter(p.HeroCollider)));
        foreach (var c in p.Root.GetComponentsInChildren<HospitalLevel>()) list.Add((c.gameObject, () => c.OnTriggerEnter(p.HeroCollider)));
        // A gangster taken down pays as it dies; here it simply pays and goes.
        foreach (var c in p.Root.GetComponentsInChildren<EnemyAIManager>())
            list.Add((c.gameObject, () => { GamePlayManager.Score += 30; Component.Destroy(c.gameObject); }));
        // Here the roles are swapped: a finder on the hero receives the object's collider, where
        // the components above receive the hero's.
        foreach (var col in p.Root.GetComponentsInChildren<Collider>())
        {
            if (col.gameObject.CompareTag("Bomb")) list.Add((col.gameObject, () => bombFinder!.OnTriggerEnter(col)));
            if (col.gameObject.CompareTag("Rescue")) list.Add((col.gameObject, () => rescueFinder!.OnTriggerEnter(col)));
        }
        return list;
    }

    [Theory]
    [MemberData(nameof(MissionLevels))]
    public void Every_order_of_taking_what_is_visible_reaches_the_target(int level)
    {
        int target = LevelTable.Rows[level - 1].TotalCash;
        var counts = new List<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            using var p = new Played(level);
            // Seeded, so a failing order can be played again.
            var rng = new System.Random(seed);
            int last = -1;
            bool won = false;
            for (int step = 0; step < 80 && !won; step++)
            {
                var now = Takeable(p);
                // last is the count to expect if only the taken object went away. With 4 in play
                // it becomes 3, so finding 5 next means that new objects appeared, and the count
                // is noted for the output. The first step is noted too, as last starts at -1.
                if (now.Count > last && seed == 0) counts.Add($"{now.Count} at {GamePlayManager.Score}");
                if (seed == 0)
                {
                    // The trace lists exactly the scoring objects in play (fighters report themselves).
                    var traced = ((IEnumerable<object[]>)p.Rt.Probes.Read("missionObjects")!).Select(o => (string)o[0]).OrderBy(n => n).ToArray();
                    Assert.Equal(now.Where(t => t.go.GetComponent<EnemyAIManager>() is null).Select(t => t.go.name).OrderBy(n => n).ToArray(), traced);
                }
                last = now.Count - 1;
                // A dead end: the target is not reached and nothing is left in play.
                Assert.True(now.Count > 0, $"level {level}, order {seed}: nothing left to take at score {GamePlayManager.Score} of {target}");
                // Order 0 takes the first found, order 1 the last, the rest at random.
                int pick = seed == 0 ? 0 : seed == 1 ? now.Count - 1 : rng.Next(now.Count);
                now[pick].take();
                // Lets taken objects disappear and the next ones appear before the list is made
                // again.
                p.Rt.Tick(1f / 60f);
                // The score must land exactly on the target; going past it fails in the next line.
                won = GamePlayManager.Score == target;
                Assert.True(GamePlayManager.Score <= target, $"level {level}: the score passed the target");
            }
            Assert.True(won, $"level {level}, order {seed}: stopped at {GamePlayManager.Score} of {target}");
        }
        _out.WriteLine($"level {level}: takeable {string.Join(", ", counts)}");
    }

    /// <summary>
    /// Passing true includes inactive objects, so those revealed later in the level are checked as
    /// well. The list is produced while it is being read, so the world must stay open until the
    /// loop ends.
    /// </summary>
    private static IEnumerable<(GameObject go, float radius, bool airborne)> Objects(Played p)
    {
        foreach (var c in p.Root.GetComponentsInChildren<ParticlesManage>(true)) yield return (c.gameObject, Radius(c.gameObject), true);
        foreach (var c in p.Root.GetComponentsInChildren<RingsManager>(true)) yield return (c.gameObject, Radius(c.gameObject), true);
        foreach (var c in p.Root.GetComponentsInChildren<BombDefuseScr>(true)) yield return (c.gameObject, Radius(c.gameObject), false);
        foreach (var c in p.Root.GetComponentsInChildren<HospitalLevel>(true)) yield return (c.gameObject, Radius(c.gameObject), false);
        foreach (var c in p.Root.GetComponentsInChildren<EnemyAIManager>(true)) yield return (c.gameObject, 0.5f, false);
        foreach (var col in p.Root.GetComponentsInChildren<Collider>(true))
            if (col.gameObject.CompareTag("Bomb") || col.gameObject.CompareTag("Rescue")) yield return (col.gameObject, Radius(col.gameObject), false);
    }

    /// <summary>
    /// Objects without a sphere collider count as one unit in radius.
    /// </summary>
    private static float Radius(GameObject go) => go.GetComponent<SphereCollider>() is { } s ? s.radius : 1f;

    [Theory]
    [MemberData(nameof(MissionLevels))]
    public void Every_object_stands_clear_of_buildings_where_the_hero_can_reach_it_and_nothing_else_can(int level)
    {
        using var p = new Played(level);
        var city = City.Value;
        bool flies = LevelTable.Rows[level - 1].Fly;
        var crates = CrateTemplate.AroundSpawns(city);
        foreach (var (go, r, airborne) in Objects(p))
        {
            var at = go.transform.position;
            string what = $"level {level}: {go.name} at {at}";
            foreach (var b in city.Buildings)
            {
                var f = b.Footprint;
                // The footprint is widened by the object's radius on all four sides, so standing
                // too close to a wall counts as being over the building.
                bool over = at.X > f.xMin - r && at.X < f.xMax + r && at.Z > f.yMin - r && at.Z < f.yMax + r;
                // The roof height is asked for at the nearest point of the footprint, since the
                // object may be just outside it: with xMin 10 and a radius of 1, an object at 9.5
                // is measured against the roof at 10.
                Assert.False(over && at.Y - r < b.TopAt(Math.Clamp(at.X, f.xMin, f.xMax), Math.Clamp(at.Z, f.yMin, f.yMax)),
                    $"{what} is inside building {b.Id}");
            }
            var cell = city.Ground.KindAt(at.X, at.Z);
            if (city.River.Water.Contains(new Vector2(at.X, at.Z))) Assert.True(at.Y - r > city.River.SurfaceY + 1f, $"{what} is in the river");
            // Applies to whatever has to be reached on foot: each object in a level without
            // flight, and the objects that are not airborne in a level with it.
            if (!flies || !airborne)
            {
                // On foot (or a drop point on the pavement): on the walkable grid, at the height of what is under it.
                bool roof = at.Y > city.GroundY + 3f && !airborne;
                // A place on a roof is excused from the ground rules only if the hero can fly
                // there.
                if (!roof || !flies)
                {
                    Assert.True(CityRaster.IsWalkable(cell), $"{what} is not on walkable ground ({cell})");
                    Assert.True(at.Y < city.GroundY + 3.5f, $"{what} is out of reach on foot");
                }
            }
            // As under is never below GroundY, this gap of 4 and the limit of 3.5 above cannot
            // both be met, so a level without flight cannot hold airborne objects.
            if (airborne)
            {
                // Only the hero flies: out of reach of walkers, cars and pulled crates.
                float under = MathF.Max(city.GroundY, city.ObstacleTopAt(at.X, at.Z, r));
                Assert.True(at.Y - r - under >= 4f, $"{what} hangs only {at.Y - r - under:F1} over what is below it");
                foreach (var c in crates)
                    Assert.True(Vector3.Distance(c, at) >= 10f, $"{what} is within reach of a crate at {c}");
            }
        }
    }

    [Fact]
    public void Level_5s_citizen_waits_under_the_market_halls_roof_and_is_reached_only_through_its_open_end()
    {
        using var p = new Played(5);
        // Single throws unless the level has exactly one collider tagged Rescue.
        var citizen = p.Root.GetComponentsInChildren<Collider>().Single(c => c.CompareTag("Rescue")).transform.position;
        // Trigger volumes must not stop the rays; only solid walls and roofs count.
        const QueryTriggerInteraction solid = QueryTriggerInteraction.Ignore;
        Assert.True(Physics.Raycast(citizen, Vector3.UnitY, out var roof, 12f, Physics.DefaultRaycastLayers, solid), "nothing over the citizen");
        Assert.Equal("Roof", roof.transform.name);
        // Walls every way round at chest height but one: north, out of the opening, toward the spawn.
        var open = new List<Vector3>();
        for (int i = 0; i < 16; i++)
        {
            // Sixteen directions, 22.5 degrees apart. Direction 0 is exactly (0, 0, 1), the
            // world's +Z, and direction 4 points along +X.
            var dir = new Vector3(MathF.Sin(i * MathF.Tau / 16), 0f, MathF.Cos(i * MathF.Tau / 16));
            if (!Physics.Raycast(citizen, dir, 100f, Physics.DefaultRaycastLayers, solid)) open.Add(dir);
        }
        Assert.Equal([Vector3.UnitZ], open);
        // The roof runs on nearly the hall's length toward the opening, and the hero cannot drop in anywhere on the way.
        for (float d = 0f; d < Level05.HallLength - 4f; d += 2f)
            Assert.True(Physics.Raycast(citizen + Vector3.UnitZ * d, Vector3.UnitY, 12f, Physics.DefaultRaycastLayers, solid), $"open sky {d} m from the citizen");
        // One unit past the hall's length the sky must be open again, or the hero could not get
        // in.
        Assert.False(Physics.Raycast(citizen + Vector3.UnitZ * (Level05.HallLength + 1f), Vector3.UnitY, 12f, Physics.DefaultRaycastLayers, solid), "no open sky outside the opening");
        // No crate of the city lies in the hall.
        foreach (var c in CrateTemplate.AroundSpawns(City.Value))
            Assert.False(Level05.HallFootprint.Contains(new Vector2(c.X, c.Z)), $"a crate at {c} lies in the hall");
    }

    /// <summary>
    /// Plays greedily, going to the nearest object in play each time, and adds up the travel time.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissionLevels))]
    public void A_good_player_finishes_in_well_under_the_countdown(int level)
    {
        var row = LevelTable.Rows[level - 1];
        using var p = new Played(level);
        var city = City.Value;
        var at = city.PlayerPoints[level - 1].Position;
        // A player who flies at cruising speed (50; sprinting doubles it), turns and climbs included, or runs on foot.
        float speed = row.Fly ? 40f : 4.5f;
        float seconds = 0f;
        while (GamePlayManager.Score < row.TotalCash)
        {
            var now = Takeable(p);
            // Also keeps the loop from running forever when the target can no longer be reached.
            Assert.NotEmpty(now);
            int best = 0;
            for (int i = 1; i < now.Count; i++)
                if (Vector3.Distance(now[i].go.transform.position, at) < Vector3.Distance(now[best].go.transform.position, at)) best = i;
            var to = now[best].go.transform.position;
            // Straight-line travel, plus six seconds for a fight with a gangster: 200 units in
            // flight take 200 / 40 = 5 seconds, 11 with a fight at the end.
            seconds += Vector3.Distance(at, to) / speed + (now[best].go.GetComponent<EnemyAIManager>() is not null ? 6f : 0f);
            at = to;
            now[best].take();
            p.Rt.Tick(1f / 60f);
        }
        float share = seconds / row.Timer;
        _out.WriteLine($"level {level}: about {seconds:F0} s of {row.Timer} s ({share:P0})");
        // The upper limit leaves a fifth of the countdown to spare; the lower one catches a level
        // that is over almost at once.
        Assert.InRange(share, 0.05f, 0.8f);
    }
}
