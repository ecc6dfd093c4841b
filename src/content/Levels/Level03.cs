namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 3: a citizen trapped at a window of the burning building; fly them across the river to the east
/// hospital, the one with the burns unit. The pick-up puts the fire out.
/// </summary>
internal static class Level03
{
    public static void Build(LevelContext level)
    {
        var pl = level.Places;
        var building = level.City.Buildings[pl.BurningBuildingId];
        var window = pl.BurningRescuePoints[1];
        // A ledge in front of the window, far enough out that the hero can reach it without touching the wall.
        var feet = new Vector3(window.X, window.Y - 1f, building.Footprint.yMin - 2.2f);
        MissionLook.Part(level.Root.transform, PrimitiveType.Cube, "Ledge", feet - new Vector3(0f, 0.15f, -0.6f), new Vector3(3f, 0.3f, 3.2f), MissionLook.Solid(MissionLook.Dark));
        var flames = new List<Vector3>();
        for (int i = 1; i < pl.BurningRescuePoints.Length; i++) flames.Add(pl.BurningRescuePoints[i] + new Vector3(i * 2.5f - 5f, 1f, 0f));
        flames.Add(building.RoofSpot + new Vector3(-6f, 1.5f, 3f));
        flames.Add(building.RoofSpot + new Vector3(6f, 1.5f, -3f));
        // The city's own fire on the building when it has one; the pick-up puts it out.
        var fire = GameObject.Find(CityDressing.FireName) ?? MissionTemplates.Fire(level.Root.transform, "Fire", flames);
        var rescue = LevelKit.RescueChain(level, feet, 5, LevelKit.FarHospital(level, feet));
        rescue.Finder.particle3 = fire;
    }
}
