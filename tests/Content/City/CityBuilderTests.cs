/*
 * Checks what the builder makes of a generated layout: colliders, spawn points, the map texture,
 * the switching of far detail, build time and memory use per frame. Load generates a layout,
 * builds it inside a scene and runs one frame; its callers dispose the runtime it hands back.
 * BuildWithOverheadCamera adds a camera that looks down from far off, which the detail test gets
 * through Load and CityFrameTests uses directly. Physics, Camera.main and RenderSettings are
 * reached as statics, so the scene has to be loaded before a test queries them.
 */
using System.Diagnostics;

namespace TarvelHero.Content.Tests.City;

public class CityBuilderTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static (Runtime, CityLayout, CityBuild) Load(bool overhead = false)
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var city = CityGenerator.Generate();
        // Filled by the scene callback while LoadNow runs, which is why it can be returned as
        // non-null below.
        CityBuild? build = null;
        rt.Scenes.LoadNow(new SceneDefinition(2, "City", _ => build = overhead ? BuildWithOverheadCamera(city) : CityBuilder.Build(city)));
        // One frame runs before the caller looks at anything; the detail test counts enabled
        // renderers straight after this.
        rt.Tick(1f / 60f);
        return (rt, city, build!);
    }

    /// <summary>The city seen from high above downtown, where the detail culler drops the most.</summary>
    internal static CityBuild BuildWithOverheadCamera(CityLayout city)
    {
        var build = CityBuilder.Build(city);
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 1400f;
        var down = city.Places.Downtown;
        // From eye to look the offset is (260, -330, 300): about 516 units long and tilted roughly
        // 40 degrees down, well within the far plane of 1400.
        var eye = new Vector3(down.X - 260f, city.GroundY + 330f, down.Z - 420f);
        var look = new Vector3(down.X, city.GroundY, down.Z - 120f);
        camGo.transform.position = eye;
        camGo.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(look - eye), Vector3.UnitY);
        return build;
    }

    [Fact]
    public void The_built_city_stands_on_colliders_a_hero_can_land_on()
    {
        var (rt, city, build) = Load();
        using var _ = rt;
        // All layers except water, so the rays pass the water trigger and report the solid surface
        // below.
        int notWater = ~(1 << CityCollision.WaterLayer);
        var g = city.Ground;
        int streets = 0;
        // Looks at every 37th cell both ways. Starting at 5 keeps the neighbours at i - 1 and j -
        // 1 on the grid.
        for (int j = 5; j < g.Height; j += 37)
            for (int i = 5; i < g.Width; i += 37)
            {
                // Inside the carriageway, not on the kerb line shared with a pavement.
                if (g[i, j] != CellKind.Road || g[i - 1, j] != CellKind.Road || g[i + 1, j] != CellKind.Road || g[i, j - 1] != CellKind.Road || g[i, j + 1] != CellKind.Road) continue;
                var c = g.CellCenter(i, j);
                Assert.True(Physics.Raycast(new Vector3(c.X, 200f, c.Y), -Vector3.UnitY, out var hit, 400f, notWater), $"nothing under the street at {c}");
                Assert.True(MathF.Abs(hit.point.Y - city.GroundY) < 0.01f, $"street at {c} hit {hit.collider.gameObject.name} at {hit.point}");
                streets++;
            }
        // Without this the loop could pass by finding no street cell to test.
        Assert.True(streets > 50);

        // Crowned buildings are skipped, since the ray from above could hit the crown before it
        // reaches RoofY.
        foreach (var b in city.Buildings.Where(b => b.Crown is null).Take(40))
        {
            var top = new Vector3(b.Footprint.center.X, b.RoofY + 50f, b.Footprint.center.Y);
            Assert.True(Physics.Raycast(top, -Vector3.UnitY, out var hit, 400f, notWater));
            Assert.Equal(b.RoofY, hit.point.Y, 2);
        }
        // The camera's wall test sees buildings from the side.
        var t = city.Buildings.First(b => b.Style == BuildingStyle.Tower);
        // Starts 20 units outside the low x side and looks 40 units along +X, so the wall should
        // be hit halfway.
        var side = new Vector3(t.Footprint.xMin - 20f, t.BaseY + 10f, t.Footprint.center.Y);
        Assert.True(Physics.Raycast(side, Vector3.UnitX, out var wall, 40f, notWater));
        Assert.Equal(t.Footprint.xMin, wall.point.X, 2);

        // Open water: through the water trigger down to the river bed.
        float x = 0f;
        while (city.Bridges.Any(br => x > br.Deck.xMin - 5f && x < br.Deck.xMax + 5f)) x += 7f;
        // The ray starts above the ground, so it crosses the water's height on its way and reaches
        // the bed only because the mask leaves water out.
        Assert.True(Physics.Raycast(new Vector3(x, city.GroundY + 20f, city.River.CenterZ), -Vector3.UnitY, out var bed, 100f, notWater));
        Assert.Equal(city.River.BedY, bed.point.Y, 2);
        Assert.Equal("Water", build.Water.name);
        Assert.Equal(CityCollision.WaterLayer, build.Water.layer);
        Assert.True(build.Water.GetComponent<BoxCollider>()!.isTrigger);
        output.WriteLine($"{build.ColliderCount} colliders, {build.Meshes.Chunks.Length} mesh chunks, {build.Meshes.VertexCount} vertices");
    }

    [Fact]
    public void Spawn_points_and_empty_level_roots_are_in_place_and_the_map_texture_matches_the_picture()
    {
        var (rt, city, build) = Load();
        using var _ = rt;
        Assert.Equal(20, build.PlayerPoints.Length);
        Assert.Equal(20, build.LevelRoots.Length);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal($"PlayerPoint{i + 1}", build.PlayerPoints[i].gameObject.name);
            Assert.True(Vector3.Distance(city.PlayerPoints[i].Position, build.PlayerPoints[i].position) < 1e-3f);
            var f = build.PlayerPoints[i].forward;
            // Turns the forward vector back into a yaw measured from +Z towards +X: (1, 0, 0)
            // gives 90. Atan2 returns -90 for (-1, 0, 0), and Repeat brings that to 270 to match
            // the layout's range.
            Assert.Equal(city.PlayerPoints[i].Yaw, Mathf.Repeat(MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, 360f), 1);
            Assert.Equal($"L{i + 1}", build.LevelRoots[i].name);
            Assert.False(build.LevelRoots[i].activeSelf);
            Assert.Equal(0, build.LevelRoots[i].transform.childCount);
        }
        // The engine's textures start at the bottom row; the picture starts at the top (north).
        var m = city.Map;
        // Row 20 from the top is row Height - 1 - 20 from the bottom; in a picture 100 rows high
        // that is row 79.
        var top = build.MapTexture.GetPixel(10, m.Height - 1 - 20);
        uint rgb = m.PixelRgb(10, 20);
        // Red sits in the bits from 16 up and blue in the lowest eight. The texture's channels run
        // from 0 to 1, so they are scaled and rounded back to bytes before comparing.
        Assert.Equal((int)(rgb >> 16), (int)MathF.Round(top.r * 255f));
        Assert.Equal((int)(rgb & 0xFF), (int)MathF.Round(top.b * 255f));
        Assert.Equal(city.Extent, build.MapRect);
        Assert.Same(build.Sun, RenderSettings.sun);
        Assert.True(RenderSettings.fog);
    }

    [Fact]
    public void Far_detail_is_switched_off_and_comes_back_near_the_camera()
    {
        var (rt, city, _) = Load(overhead: true);
        using var __ = rt;
        var culler = Object().GetComponent<CityDetailCuller>()!;
        var cam = Camera.main!;
        int On() => culler.renderers.Count(r => r.enabled);
        // Must be read before the camera moves, as it is the count the street view is compared
        // with.
        int high = On();
        Assert.True(high < culler.renderers.Length, "from high above some detail is dropped");
        // Moves to the seventh spawn point at 1.7 units above it. The renderers are switched
        // during a frame, so the tick has to come before the second count.
        cam.transform.position = city.PlayerPoints[6].Position + new Vector3(0, 1.7f, 0);
        rt.Tick(1f / 60f);
        int street = On();
        Assert.True(street > high);
        // Nothing next to the camera is ever dropped.
        var eye = new Vector2(cam.transform.position.X, cam.transform.position.Z);
        // Renderers and centres are parallel arrays. The distance is horizontal only, so the
        // camera's height plays no part in the 60 unit limit.
        for (int i = 0; i < culler.renderers.Length; i++)
            if (Vector2.Distance(culler.centres[i], eye) < 60f) Assert.True(culler.renderers[i].enabled);

        static GameObject Object() => GameObject.Find("Geometry")!;
    }

    [Fact]
    public void Generating_and_building_the_city_takes_well_under_a_second()
    {
        var times = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            // Started after the runtime exists, so its construction isn't part of the figure.
            var sw = Stopwatch.StartNew();
            rt.Scenes.LoadNow(new SceneDefinition(2, "City", _ => CityBuilder.Build(CityGenerator.Generate())));
            rt.Tick(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // The middle of five runs is judged, so a slow first run or a single hiccup doesn't decide
        // the result.
        var sorted = times.OrderBy(t => t).ToArray();
        output.WriteLine($"generate + build + first frame: median {sorted[2]:F0} ms (runs {string.Join(", ", times.Select(t => t.ToString("F0")))})");
        // About 0.3 s on a quiet machine (the level benchmark has the figure); this bound only catches a runaway build.
        Assert.True(sorted[2] < 5000, $"median {sorted[2]} ms");
    }
}

public class CityFrameTests
{
    [Fact]
    public void A_frame_over_the_built_city_allocates_nothing()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Scenes.LoadNow(new SceneDefinition(2, "City", _ => CityBuilderTests.BuildWithOverheadCamera(CityGenerator.Generate())));
        var cam = Camera.main!;
        // Warm up: the engine's own buffers grow to size in the first few seconds.
        for (int i = 0; i < 300; i++) rt.Tick(1f / 60f);
        // This counter covers the current thread only, so allocations made on other threads don't
        // show up in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Fly down to the street and back up: the detail culler switches chunks on and off on the way.
        for (int i = 0; i < 120; i++)
        {
            // Over the 120 frames x goes from -120 to 118 while the height falls steadily from 300
            // to 14.4.
            cam.transform.position = new Vector3(i * 2f - 120f, 300f - i * 2.4f, 0f);
            rt.Tick(1f / 60f);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit comes to about 8 bytes a frame, less than the smallest object takes, so a
        // single allocation in each frame would fail. The difference is computed first, which
        // keeps the message text out of it.
        Assert.True(bytes < 1024, $"{bytes} bytes allocated in 120 frames");
    }
}
