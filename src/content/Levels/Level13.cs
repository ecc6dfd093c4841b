namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 13, from a tower roof: seven rings low over the streets, strung across the whole city so that each next one
/// is the nearest left but the one after it lies back across the city; then ten ring gates low over the streets of the
/// districts round downtown, in and out; the seventeenth shows the green finish in the south-west corner.
/// </summary>
internal static class Level13
{
    public static void Build(LevelContext level)
    {
        var pl = level.Places;
        float y = level.City.GroundY;
        Vector3 Low(float x, float z) => new(x, y + 14f, z);
        var second = LevelKit.Group(level, "OuterRings", active: false);
        Vector3[] first = [Low(-43f, 360f), Low(-359f, 357f), Low(-94f, -153f), Low(2f, -360f), Low(262f, -360f), Low(-360f, -360f), Low(360f, 360f)];
        LevelKit.Rings(level, level.Root.transform, "Ring", LevelKit.InsideCity(level, first), second);
        // Low over the districts' streets, between their roofs, in and out round downtown: each is found below the
        // skyline and left over it.
        var outer = new Vector3[10];
        for (int i = 0; i < outer.Length; i++)
        {
            float a = 0.4f + MathF.Tau * i / outer.Length, r = i % 2 == 0 ? 360f : 190f;
            outer[i] = new Vector3(pl.Downtown.X + MathF.Sin(a) * r, y + 14f, pl.Downtown.Z + MathF.Cos(a) * r);
        }
        LevelKit.InsideCity(level, outer);
        var (mark, green) = LevelKit.FinalPoint(level, new Vector3(-340f, y + 30f, -300f));
        LevelKit.Checkpoints(level, second.transform, "Gate", outer, mark, green, ring: true);
    }
}
