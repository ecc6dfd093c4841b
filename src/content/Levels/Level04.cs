namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 4: nine coins, the first three over the coin park's trees, then six on a wide loop low over the streets of
/// the north-west districts, high enough that only a flyer reaches them.
/// </summary>
internal static class Level04
{
    public static void Build(LevelContext level)
    {
        var trail = level.Places.CoinTrail;
        var points = new List<Vector3>(LevelKit.Pick(trail, 0, Math.Max(1, trail.Length / 3), 3));
        var centre = new Vector3(-150f, level.City.GroundY, 170f);
        var loop = new Vector3[6];
        for (int i = 0; i < loop.Length; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / loop.Length;
            loop[i] = new Vector3(centre.X + MathF.Sin(a) * 215f, level.City.GroundY + 9f + 4f * (i % 2), centre.Z + MathF.Cos(a) * 190f);
        }
        points.AddRange(LevelKit.InsideCity(level, loop));
        for (int i = 0; i < points.Count; i++)
            MissionTemplates.Coin(level.Root.transform, $"Coin{i + 1}", LevelKit.InAir(level, points[i], MissionTemplates.CoinRadius));
    }
}
