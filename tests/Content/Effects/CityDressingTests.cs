/*
 * Builds the city scene in a running engine and checks what is added to the plain meshes: the
 * mirroring river, the layers that decide which chunks it mirrors, and the fire on one house. Each
 * test loads its own runtime through Load and works out what it expects from the same layout the
 * scene was built from.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests.Effects;

public class CityDressingTests
{
    /// <summary>
    /// The scene callback hands the build out through a captured variable, so it must have run
    /// before the return. The caller owns the runtime and has to dispose it.
    /// </summary>
    private static (Runtime, CityLayout, CityBuild) Load()
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var city = CityGenerator.Generate();
        CityBuild? build = null;
        rt.Scenes.LoadNow(new SceneDefinition(2, "City", _ => build = CityBuilder.Build(city)));
        rt.Tick(1f / 60f);
        return (rt, city, build!);
    }

    [Fact]
    public void The_river_mirrors_from_its_surface_and_its_drowning_box_stays_where_it_was()
    {
        var (rt, city, build) = Load();
        using var _ = rt;
        var water = build.Water;
        Assert.Equal(CityCollision.WaterLayer, water.layer);
        Assert.Equal(city.River.SurfaceY, water.transform.position.Y, 4);
        var waves = water.GetComponent<WavesManage>()!;
        foreach (var v in waves.height!) Assert.Equal(0f, v.Y, 4); // flat at rest, on the object's plane
        var box = water.GetComponent<BoxCollider>()!;
        var volume = CityCollision.WaterVolume(city);
        // The collider's centre is local to the water object, so it is moved into world space
        // before the comparison.
        Assert.Equal(volume.center, water.transform.TransformPoint(box.center));

        var reflect = water.GetComponent<PlanarRealtimeReflect>()!;
        Assert.Equal(RiverWater.Resolution, reflect.m_TextureResolution);
        Assert.NotNull(water.GetComponent<WaterMove>());
        Assert.True(water.GetComponent<Renderer>()!.sharedMaterial!.HasProperty("_ReflectionTex"));
    }

    [Fact]
    public void Only_upright_riverside_geometry_is_mirrored_and_every_chunk_stays_drawn_by_ordinary_cameras()
    {
        var (rt, city, build) = Load();
        using var _ = rt;
        var geometry = build.Root.transform.Find("Geometry")!;
        var chunks = build.Meshes.Chunks;
        var w = city.River.Water;
        int mirrored = 0;
        for (int i = 0; i < chunks.Length; i++)
        {
            // Children of Geometry are matched to chunks by position; the name check catches a
            // change in their order.
            var go = geometry.GetChild(i).gameObject;
            Assert.Equal(chunks[i].Name, go.name);
            // ReflectedLayers is a bit mask: layer 3, for example, is tested with 1 << 3 = 8.
            bool reflected = (RiverWater.ReflectedLayers & (1 << go.layer)) != 0;
            if (!reflected) { Assert.Equal(CityDressing.HiddenFromMirror, go.layer); continue; }
            mirrored++;
            Assert.Equal(RiverWater.ReflectedLayer, go.layer);
            // The river rectangle's y is world Z. The chunk must overlap that strip after it is
            // widened by RiversideReach on both sides.
            Assert.True(chunks[i].Bounds.max.Z > w.yMin - CityDressing.RiversideReach && chunks[i].Bounds.min.Z < w.yMax + CityDressing.RiversideReach);
            Assert.NotEqual(CityMaterials.Asphalt, chunks[i].Material);
        }
        Assert.InRange(mirrored, 1, chunks.Length / 3);
    }

    [Fact]
    public void The_burning_house_burns_on_its_street_face_and_roof()
    {
        var (rt, city, build) = Load();
        using var _ = rt;
        var fire = build.Root.transform.FindDeep(CityDressing.FireName)!;
        var b = city.Buildings[city.Places.BurningBuildingId];
        var f = b.Footprint;
        Assert.Equal(4, fire.childCount);
        for (int i = 0; i < fire.childCount; i++)
        {
            var p = fire.GetChild(i).position;
            Assert.InRange(p.X, f.xMin, f.xMax);
            // Flames may stand up to one unit in front of the low-Z wall, but not beyond the other
            // three.
            Assert.InRange(p.Z, f.yMin - 1f, f.yMax);
            Assert.InRange(p.Y, city.GroundY, b.RoofSpot.Y + 0.01f);
            Assert.NotNull(fire.GetChild(i).GetComponentInChildren<LightingFlicker>());
        }
        Assert.Contains(Enumerable.Range(0, fire.childCount), i => MathF.Abs(fire.GetChild(i).position.Y - b.RoofSpot.Y) < 0.01f);
    }
}
