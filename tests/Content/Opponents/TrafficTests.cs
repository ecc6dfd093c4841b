/*
 * Checks the city's walkers and vehicles through the culler that decides which of them are awake
 * and which are solid. The tests raise the culler's limits and call Cull to wake the whole city,
 * then tick a played level and watch for collisions, solidity near and far from the hero, and
 * halting in front of a fighter. The last test builds a police car alone in a bare scene and
 * follows its flashing light. Overlap and Footprint reduce vehicles to rectangles on the ground.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class TrafficTests
{
    /// <summary>Whether two vehicles' solid boxes overlap on the ground (separating axes of the two rectangles).</summary>
    private static bool Overlap(GameObject a, GameObject b)
    {
        // Two rectangles are apart exactly when their shadows are apart on one of their four side
        // directions, so each box gives its forward and the perpendicular to it.
        Span<Vector2> axes = stackalloc Vector2[4];
        var (ca, ha, fa) = Footprint(a);
        var (cb, hb, fb) = Footprint(b);
        axes[0] = fa; axes[1] = new Vector2(fa.Y, -fa.X); axes[2] = fb; axes[3] = new Vector2(fb.Y, -fb.X);
        var d = cb - ca;
        foreach (var ax in axes)
        {
            // Half the length of the box's shadow on this axis. A box with half width 1 and half
            // length 2 facing (0, 1) gives 2 * 0 + 1 * 1 = 1 on the axis (1, 0), and 2 on its own
            // forward.
            float ra = ha.Y * MathF.Abs(Vector2.Dot(fa, ax)) + ha.X * MathF.Abs(Vector2.Dot(new Vector2(fa.Y, -fa.X), ax));
            float rb = hb.Y * MathF.Abs(Vector2.Dot(fb, ax)) + hb.X * MathF.Abs(Vector2.Dot(new Vector2(fb.Y, -fb.X), ax));
            // One gap settles it. The comparison is strict, so boxes that just touch count as
            // overlapping.
            if (MathF.Abs(Vector2.Dot(d, ax)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>
    /// World X and Z become the X and Y of the plane. In half, X is the half width and Y the half
    /// length along forward, which is the order Overlap relies on. The transform's position is
    /// taken as the centre of the box.
    /// </summary>
    private static (Vector2 centre, Vector2 half, Vector2 forward) Footprint(GameObject v)
    {
        var box = v.GetComponent<BoxCollider>()!;
        var p = v.transform.position;
        var f = v.transform.forward;
        var fw = Vector2.Normalize(new Vector2(f.X, f.Z));
        return (new Vector2(p.X, p.Z), new Vector2(box.size.X * 0.5f, box.size.Z * 0.5f), fw);
    }

    [Fact]
    public void The_city_keeps_a_few_dozen_walkers_and_a_score_of_vehicles_near_the_player_and_vehicles_never_drive_into_each_other()
    {
        using var run = new PlayedLevel(1);
        var rt = run.Rt;
        run.Ticks(1);
        var life = OpponentsSystem.Current;
        Assert.InRange(life.Walkers.Count, 20, CityLife.LiveCivilians);
        Assert.InRange(life.Vehicles.Count, 8, CityLife.LiveVehicles);
        foreach (var v in life.Vehicles)
        {
            for (int i = 0; i < 4; i++) Assert.NotNull(v.transform.GetChild(i).GetComponent<WheelRotation>());
            // The trigger ahead of the vehicle's middle is the volume with which it notices what
            // stands in its lane.
            Assert.Contains(v.GetComponentsInChildren<BoxCollider>(), c => c.isTrigger && c.center.Z > 0f);
        }

        // Every vehicle of the city at once, for a busier test of the rule.
        var culler = Component.FindObjectOfType<CityLifeCuller>()!;
        // Both limits go far beyond the city's needs, so that Cull wakes the whole list; the
        // assertion after it proves that none was left out.
        culler.liveVehicles = 1000;
        culler.reach = 2000f;
        culler.Cull();
        Assert.Equal(culler.vehicles.Length, life.Vehicles.Count);
        var start = new Dictionary<MovingObjects, Vector3>();
        foreach (var v in life.Vehicles) start[v] = v.transform.position;
        // Each pair is compared once per frame for 15 seconds, so even a brief brush between two
        // vehicles is caught.
        for (int frame = 0; frame < 15 * 60; frame++)
        {
            run.Ticks(1);
            var vs = life.Vehicles;
            for (int i = 0; i < vs.Count; i++)
                for (int k = i + 1; k < vs.Count; k++)
                    Assert.False(Overlap(vs[i].gameObject, vs[k].gameObject), $"{vs[i].name} and {vs[k].name} overlap at frame {frame}");
        }
        // And traffic flows: most of them went somewhere.
        int moved = start.Count(kv => kv.Key != null && Vector3.Distance(kv.Key.transform.position, kv.Value) > 30f);
        // Strictly more than half must have gone over 30 m: 20 of 40 would fail, 21 would pass.
        // Without this, traffic that stood still would pass the overlap check.
        Assert.True(moved * 2 > start.Count, $"{moved} of {start.Count} vehicles moved");
        Assert.Equal(life.Walkers.Count, (int)rt.Probes.Read("civilians")!);
    }

    [Fact]
    public void Walkers_and_vehicles_far_from_the_player_go_without_their_solid_shapes_yet_a_far_vehicle_halts_for_a_fighter()
    {
        using var run = new PlayedLevel(1);
        var culler = Component.FindObjectOfType<CityLifeCuller>()!;
        culler.liveWalkers = culler.liveVehicles = 1000;
        culler.reach = 2000f;
        culler.Cull();
        run.Ticks(1);
        var hero = run.Hero;
        float Flat(GameObject go) => Vector2.Distance(new Vector2(go.transform.position.X, go.transform.position.Z), new Vector2(hero.position.X, hero.position.Z));
        // Single throws unless the object itself carries exactly one collider that is not a
        // trigger, so this also checks how the templates are built.
        static Collider Solid(GameObject go) => go.GetComponents<Collider>().Single(c => !c.isTrigger);
        var all = culler.walkers.Concat(culler.vehicles).ToArray();
        // Makes sure that the near case in the loop below is met at least once.
        Assert.Contains(all, go => Flat(go) < culler.solidReach);
        foreach (var go in all)
        {
            Assert.True(culler.IsAwake(go));
            // Between solidReach and solidReach plus solidMargin neither check applies: there an
            // object may keep the state it had, which stops it from flickering at the border.
            if (Flat(go) < culler.solidReach) Assert.True(Solid(go).enabled && culler.IsSolid(go), $"{go.name} near the player is not solid");
            if (Flat(go) > culler.solidReach + culler.solidMargin) Assert.False(Solid(go).enabled || culler.IsSolid(go), $"{go.name} far from the player is solid");
        }

        // The hero arrives beside a far walker: it is solid at once, and stays so until he is past the margin.
        var walker = culler.walkers.First(w => Flat(w) > 300f);
        var at = walker.transform.position + new Vector3(3f, 1.5f, 0f);
        hero.transform.position = at;
        hero.position = at;
        run.Ticks(1);
        Assert.True(Solid(walker).enabled);
        // The ray shows that the walker is back in the physics world, and not merely flagged as
        // enabled.
        Assert.True(Physics.Raycast(walker.transform.position + new Vector3(0f, 5f, 0f), Vector3.down, out var hit, 10f) && hit.collider.gameObject == walker);

        // A vehicle far away keeps its front volume: a gangster standing in its lane stops it.
        var car = Cars(culler).First(v => Flat(v.gameObject) > 300f && !v.Halted);
        var front = car.GetComponentsInChildren<BoxCollider>().Single(c => c.isTrigger);
        // The trigger's centre is local to the vehicle and has to be turned into world space
        // before a gangster can be put on the ground there.
        var ahead = front.transform.TransformPoint(front.center);
        FighterTemplates.Place(FighterTemplates.Gangster(), new GameObject("Gang").transform, new Vector3(ahead.X, run.City.GroundY, ahead.Z), 0f);
        run.Ticks(10);
        Assert.False(Solid(car.gameObject).enabled);
        Assert.True(car.Halted, $"{car.name} drove through the gangster in its lane");
        var stopped = car.transform.position;
        run.Ticks(60);
        // Exact equality is meant: a halted car may not creep at all while the gangster stays.
        Assert.Equal(stopped, car.transform.position);
    }

    private static IEnumerable<MovingObjects> Cars(CityLifeCuller culler) => culler.vehicles.Select(v => v.GetComponent<MovingObjects>()!);

    [Fact]
    public void A_police_cars_light_bar_flashes_red_and_blue_in_game_time_and_stands_while_paused()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        GameObject car = null!;
        rt.Scenes.LoadNow(new SceneDefinition(0, "t", _ => car = VehicleTemplates.Build(VehicleKind.PoliceCar)));
        Assert.Equal("Wheel", car.transform.GetChild(3).name);   // the bar comes after the four wheels
        var light = car.GetComponentInChildren<Light>()!;
        var red = car.transform.FindDeep("LightRed")!.GetComponent<Renderer>()!;
        var blue = car.transform.FindDeep("LightBlue")!.GetComponent<Renderer>()!;
        // The lamp of the light's colour burns brighter than the other.
        string Lit() => red.sharedMaterial!.color.r > blue.sharedMaterial!.color.b ? "red" : "blue";
        var seen = new List<string>();
        // Each pick is a coin toss between the two colours, some 5 a second: over 2 s three switches failed about
        // one run in 30, over 10 s they fail about once in 10^14.
        for (int i = 0; i < 600; i++)
        {
            rt.Tick(1f / 60f);
            // The light and the lamps must agree on every frame, including the one in which the
            // colour changes.
            Assert.Equal(light.color == VehicleTemplates.BarColours[0] ? "red" : "blue", Lit());
            // A colour is added only when it differs from the last, so red, red, blue, red leaves
            // three entries. Four entries therefore mean at least three switches.
            if (seen.Count == 0 || seen[^1] != Lit()) seen.Add(Lit());
        }
        Assert.Contains("red", seen);
        Assert.Contains("blue", seen);
        Assert.True(seen.Count >= 4, $"the bar switched only {seen.Count - 1} times in 10 s");
        // Ticks go on with game time stopped; a bar driven by real time or by frame count would
        // still switch here.
        rt.TimeState.timeScale = 0f;
        var held = Lit();
        for (int i = 0; i < 60; i++) { rt.Tick(1f / 60f); Assert.Equal(held, Lit()); }
        Assert.Null(VehicleTemplates.Build(VehicleKind.Car).GetComponentInChildren<Light>());
    }
}
