namespace TarvelHero.Content;

/// <summary>
/// What makes the generated city live: the river with its reflection and waves, the burning house's fire, light bars
/// at the fire and police stations, and the world's edge (sea, far hills, clouds). Heights come from the layout.
/// </summary>
public static class CityDressing
{
    public const string FireName = "Burning House Fire";

    public static void Apply(CityLayout city, CityBuild build)
    {
        RiverWater.Setup(build.Water, city.River.Water, city.River.SurfaceY);
        MarkRiverside(city, build);
        var effects = new GameObject("Effects");
        effects.transform.SetParent(build.Root.transform, false);
        BurningHouse(city, effects.transform);
        LightBars(city, effects.transform);
        WorldEdge.Build(city, build.Root.transform);
    }

    /// <summary>Flames at two street-side windows beside the trapped citizens, and a roof corner ablaze, all under one object.</summary>
    public static GameObject BurningHouse(CityLayout city, Transform parent)
    {
        var b = city.Buildings[city.Places.BurningBuildingId];
        var fire = new GameObject(FireName);
        fire.transform.SetParent(parent, false);
        var points = city.Places.BurningRescuePoints;
        var f = b.Footprint;
        // Heights from the places themselves (the door stands on the street, the roof spot on the roof).
        float ground = points.Length > 0 ? points[0].Y : city.GroundY;
        float roof = b.RoofSpot.Y;
        // The windows the citizens wait at are points 1 and 2; the fire burns in the windows next to them.
        for (int i = 1; i <= 2 && i < points.Length; i++)
        {
            var p = points[i];
            float side = i == 1 ? 4f : -4f;
            EffectTemplates.BuildingFire(1f).Instantiate(new Vector3(Math.Clamp(p.X + side, f.xMin + 1.5f, f.xMax - 1.5f), p.Y - 1.2f, p.Z), Quaternion.Identity, fire.transform);
        }
        EffectTemplates.BuildingFire(1.2f).Instantiate(new Vector3(f.xMin + f.width * 0.5f, ground + 3.2f * 1 + 0.2f, f.yMin - 0.6f), Quaternion.Identity, fire.transform);
        EffectTemplates.BuildingFire(2.5f).Instantiate(new Vector3(f.xMax - 5f, roof, f.yMax - 4f), Quaternion.Identity, fire.transform);
        return fire;
    }

    /// <summary>How far from the water a wall or tree may stand and still be worth mirroring.</summary>
    public const float RiversideReach = 70f, RiversideDetailReach = 15f;

    /// <summary>
    /// Puts the city chunks the river can mirror on the reflected layer: upright surfaces (façades, quay walls, bridges,
    /// trees, lamp posts) within reach of the water. The rest of the city's geometry goes on a layer of its own that the
    /// river leaves out, as it leaves out the default layer. Ordinary cameras draw all of them.
    /// </summary>
    public static int MarkRiverside(CityLayout city, CityBuild build)
    {
        var geometry = build.Root.transform.Find("Geometry");
        if (geometry is null) return 0;
        var chunks = build.Meshes.Chunks;
        var w = city.River.Water;
        int marked = 0;
        for (int i = 0; i < chunks.Length && i < geometry.childCount; i++)
        {
            var c = chunks[i];
            var go = geometry.GetChild(i).gameObject;
            float reach = float.IsFinite(c.DrawDistance) ? RiversideDetailReach : RiversideReach;
            bool near = c.Bounds.max.Z > w.yMin - reach && c.Bounds.min.Z < w.yMax + reach;
            if (near && Mirrored(c.Material)) { go.layer = RiverWater.ReflectedLayer; marked++; }
            else go.layer = HiddenFromMirror;
        }
        return marked;
    }

    /// <summary>City geometry the river does not mirror: a layer of its own, which every ordinary camera still draws.</summary>
    public const int HiddenFromMirror = 13;

    static CityDressing() => LayerMask.SetLayerName(HiddenFromMirror, "Unreflected");

    internal static bool Mirrored(int material) => material >= CityMaterials.FacadeFirst || material is CityMaterials.AtlasUpright or CityMaterials.QuayWall
        or CityMaterials.Concrete or CityMaterials.Bark or CityMaterials.Leaves or CityMaterials.LeavesDark or CityMaterials.Pine
        or CityMaterials.Metal or CityMaterials.Painted or CityMaterials.Glass or CityMaterials.Kerb;

    private static void LightBars(CityLayout city, Transform parent)
    {
        var fire = city.Buildings[city.Places.FireStationId];
        var police = city.Buildings[city.Places.PoliceStationId];
        EffectTemplates.FireLightBar.Instantiate(fire.Entrance + new Vector3(0f, 4.2f, 0f), Quaternion.Identity, parent);
        EffectTemplates.PoliceLightBar.Instantiate(police.Entrance + new Vector3(0f, 4.2f, 0f), Quaternion.Identity, parent);
    }
}
