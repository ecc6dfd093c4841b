namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 17: a citizen on the south bank to take across the city to the north hospital; the delivery calls seven
/// fighters, one to a place, across the old town and downtown.
/// </summary>
internal static class Level17
{
    public static void Build(LevelContext level)
    {
        var site = level.Places.RescueSites[2];
        var light = LevelKit.Emergency(level, site);
        var rescue = LevelKit.RescueChain(level, LevelKit.OnGround(level, site), 11, LevelKit.FarHospital(level, site));
        rescue.Finder.particle17 = light;
        var park = LevelKit.Square(level, "North Park");
        // One to a place, all over the old town and downtown: the hero goes round them after the delivery.
        var fighters = LevelKit.Group(level, "Fighters", active: false);
        Vector3[] posts = [park.Center, LevelKit.Open(level, -325f, 285f), LevelKit.Open(level, -220f, 245f), level.Places.BombSquare.Center,
            LevelKit.Open(level, -106f, 25f), LevelKit.Square(level, "Tower Plaza").Center, LevelKit.Open(level, 40f, 245f)];
        var made = new List<GameObject>(posts.Length);
        for (int i = 0; i < posts.Length; i++) made.AddRange(FightLayout.Group(level, posts[i], FighterTemplates.Gangster(female: i % 3 == 2)));
        foreach (var f in made)
        {
            f.transform.SetParent(fighters.transform, true);
            f.AddComponent<ObjectiveMark>();
        }
        var next = MissionTemplates.Destination(level.Root.transform, "DroDes", LevelKit.OnGround(level, park.Center), MissionLook.Danger, active: false);
        MissionTemplates.Health(level.Root.transform, "Health", LevelKit.OnGround(level, park.Center) + new Vector3(0f, 1.2f, 0f));
        foreach (var drop in rescue.Drops)
        {
            drop.Enemy = fighters;
            drop.DroDes = next;
        }
    }
}
