namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 13, between the towers: seven rings, then ten more low over the streets of the districts round downtown and a
/// gate over its middle appear. Eighteen win in any order; the gate taken as the seventeenth also shows a green
/// bonus point over the highest tower.
/// </summary>
internal static class Level13
{
    public static void Build(LevelContext level)
    {
        var pl = level.Places;
        var second = LevelKit.Group(level, "OuterRings", active: false);
        LevelKit.Rings(level, level.Root.transform, "Ring", pl.TowerRings[..7], second);
        // Low over the districts' streets, between their roofs, in and out round downtown: each is found below the
        // skyline and left over it.
        var outer = new Vector3[10];
        for (int i = 0; i < outer.Length; i++)
        {
            float a = 0.4f + MathF.Tau * i / outer.Length, r = i % 2 == 0 ? 360f : 190f;
            outer[i] = new Vector3(pl.Downtown.X + MathF.Sin(a) * r, level.City.GroundY + 14f, pl.Downtown.Z + MathF.Cos(a) * r);
        }
        LevelKit.InsideCity(level, outer);
        LevelKit.Rings(level, second.transform, "OuterRing", outer, null);
        var (mark, green) = LevelKit.FinalPoint(level, pl.Rooftops[0] + new Vector3(0f, 30f, 0f));
        LevelKit.Checkpoints(level, second.transform, "Gate", [pl.Downtown with { Y = pl.Rooftops[^1].Y + 20f }], mark, green, ring: true);
    }
}
