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

    private static void LightBars(CityLayout city, Transform parent)
    {
        var fire = city.Buildings[city.Places.FireStationId];
        var police = city.Buildings[city.Places.PoliceStationId];
        EffectTemplates.FireLightBar.Instantiate(fire.Entrance + new Vector3(0f, 4.2f, 0f), Quaternion.Identity, parent);
        EffectTemplates.PoliceLightBar.Instantiate(police.Entrance + new Vector3(0f, 4.2f, 0f), Quaternion.Identity, parent);
    }
}
