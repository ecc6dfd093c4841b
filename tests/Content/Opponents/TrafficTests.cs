using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class TrafficTests
{
    /// <summary>Whether two vehicles' solid boxes overlap on the ground (separating axes of the two rectangles).</summary>
    private static bool Overlap(GameObject a, GameObject b)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        var (ca, ha, fa) = Footprint(a);
        var (cb, hb, fb) = Footprint(b);
        axes[0] = fa; axes[1] = new Vector2(fa.Y, -fa.X); axes[2] = fb; axes[3] = new Vector2(fb.Y, -fb.X);
        var d = cb - ca;
        foreach (var ax in axes)
        {
            float ra = ha.Y * MathF.Abs(Vector2.Dot(fa, ax)) + ha.X * MathF.Abs(Vector2.Dot(new Vector2(fa.Y, -fa.X), ax));
            float rb = hb.Y * MathF.Abs(Vector2.Dot(fb, ax)) + hb.X * MathF.Abs(Vector2.Dot(new Vector2(fb.Y, -fb.X), ax));
            if (MathF.Abs(Vector2.Dot(d, ax)) > ra + rb) return false;
        }
        return true;
    }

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
            Assert.Contains(v.GetComponentsInChildren<BoxCollider>(), c => c.isTrigger && c.center.Z > 0f);
        }

        // Every vehicle of the city at once, for a busier test of the rule.
        var culler = Component.FindObjectOfType<CityLifeCuller>()!;
        culler.liveVehicles = 1000;
        culler.reach = 2000f;
        culler.Cull();
        Assert.Equal(culler.vehicles.Length, life.Vehicles.Count);
        var start = new Dictionary<MovingObjects, Vector3>();
        foreach (var v in life.Vehicles) start[v] = v.transform.position;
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
        Assert.True(moved * 2 > start.Count, $"{moved} of {start.Count} vehicles moved");
        Assert.Equal(life.Walkers.Count, (int)rt.Probes.Read("civilians")!);
    }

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
        for (int i = 0; i < 120; i++)
        {
            rt.Tick(1f / 60f);
            Assert.Equal(light.color == VehicleTemplates.BarColours[0] ? "red" : "blue", Lit());
            if (seen.Count == 0 || seen[^1] != Lit()) seen.Add(Lit());
        }
        Assert.Contains("red", seen);
        Assert.Contains("blue", seen);
        Assert.True(seen.Count >= 4, $"the bar switched only {seen.Count - 1} times in 2 s");
        rt.TimeState.timeScale = 0f;
        var held = Lit();
        for (int i = 0; i < 60; i++) { rt.Tick(1f / 60f); Assert.Equal(held, Lit()); }
        Assert.Null(VehicleTemplates.Build(VehicleKind.Car).GetComponentInChildren<Light>());
    }
}
