namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 7: ten beacons on a wide loop over and between the towers round the tower plaza, criminals in the plaza
/// and in the north park. Fifteen events win in any order; a beacon taken as the eleventh event also shows a green
/// bonus point over the plaza.
/// </summary>
internal static class Level07
{
    public static void Build(LevelContext level)
    {
        var plaza = LevelKit.Square(level, "Tower Plaza");
        var c = plaza.Center;
        var points = new Vector3[10];
        for (int i = 0; i < points.Length; i++)
        {
            float a = MathF.Tau * i / points.Length;
            float r = 170f + 80f * (i % 2);
            // Between the tallest towers, then high over every one of them.
            float y = i % 2 == 0 ? level.City.GroundY + 60f : level.Places.Rooftops[0].Y + 15f;
            points[i] = new Vector3(c.X + MathF.Sin(a) * r, y, c.Z + MathF.Cos(a) * r);
        }
        LevelKit.InsideCity(level, points);
        var (mark, green) = LevelKit.FinalPoint(level, c + new Vector3(0f, 45f, 0f));
        LevelKit.Checkpoints(level, level.Root.transform, "Checkpoint", points, mark, green);
        LevelKit.Fighters(level, "Criminals", plaza, 3, active: true);
        LevelKit.Fighters(level, "ParkCriminals", LevelKit.Square(level, "North Park"), 2, active: true);
        MissionTemplates.Health(level.Root.transform, "Health", LevelKit.OnGround(level, plaza.Center) + new Vector3(0f, 1.2f, 0f));
    }
}
