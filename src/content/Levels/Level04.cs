namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 4: nine coins on a loop over the coin park and the streets round it, high enough that only a flyer
/// reaches them; the trail starts over the park's trees.
/// </summary>
internal static class Level04
{
    public static void Build(LevelContext level)
    {
        var trail = level.Places.CoinTrail;
        var park = LevelKit.Square(level, "North Park");
        var points = new List<Vector3>(LevelKit.Pick(trail, 0, Math.Max(1, trail.Length / 3), 3));
        // Then out over the streets round the park and back: six coins on a wide loop.
        float rx = park.Area.width * 0.5f + 45f, rz = park.Area.height * 0.5f + 45f;
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / 6f;
            points.Add(new Vector3(park.Center.X + MathF.Sin(a) * rx, level.City.GroundY + 9f + 4f * (i % 2), park.Center.Z + MathF.Cos(a) * rz));
        }
        for (int i = 0; i < points.Count; i++)
            MissionTemplates.Coin(level.Root.transform, $"Coin{i + 1}", LevelKit.InAir(level, points[i], MissionTemplates.CoinRadius));
    }
}
