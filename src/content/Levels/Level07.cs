namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 7: ten beacons round the tower plaza's towers and five criminals in the plaza. Fifteen events win in any
/// order; a beacon taken as the eleventh event also shows a green bonus point.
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
            float r = 28f + 14f * (i % 2);
            points[i] = new Vector3(c.X + MathF.Sin(a) * r, level.City.GroundY + 16f + 10f * (i % 3), c.Z + MathF.Cos(a) * r);
        }
        var (mark, green) = LevelKit.FinalPoint(level, c + new Vector3(0f, 45f, 0f));
        LevelKit.Checkpoints(level, level.Root.transform, "Checkpoint", points, mark, green);
        LevelKit.Fighters(level, "Criminals", plaza, 5, active: true);
        MissionTemplates.Health(level.Root.transform, "Health", LevelKit.OnGround(level, plaza.Center) + new Vector3(0f, 1.2f, 0f));
    }
}
