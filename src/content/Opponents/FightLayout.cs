using TarvelHero.Content.Levels;

namespace TarvelHero.Content;

/// <summary>
/// Puts groups of fighters on open ground for a level: the first group on the way from the spawn to the fight (near
/// enough to spot the hero at once), the others in the square and beside it, each fighter on a clear walkable spot
/// facing the spawn.
/// </summary>
public static class FightLayout
{
    /// <summary>How far from the spawn the first group waits: inside the distance at which fighters close in.</summary>
    public const float FirstGroupDistance = 14f;
    public const float GroupRadius = 2.6f;

    /// <summary>The three group centres of a fight in <paramref name="square"/> for the level's spawn.</summary>
    public static Vector3[] GroupCentres(LevelContext level, Vector3 square, float sideways = 12f)
    {
        var spawn = level.Spawn.Position;
        var d = new Vector3(square.X - spawn.X, 0f, square.Z - spawn.Z);
        float len = d.Length();
        var dir = len > 1e-3f ? d / len : Vector3.UnitZ;
        var side = new Vector3(dir.Z, 0f, -dir.X);
        return
        [
            spawn + dir * MathF.Min(FirstGroupDistance, len * 0.6f),
            square,
            square + side * sideways + dir * 4f,
        ];
    }

    /// <summary>A group of fighters round <paramref name="centre"/>, under the level's root; returns them in order.</summary>
    public static List<GameObject> Group(LevelContext level, Vector3 centre, params Prefab[] fighters)
    {
        var made = new List<GameObject>(fighters.Length);
        var spawn = level.Spawn.Position;
        for (int i = 0; i < fighters.Length; i++)
        {
            float a = i * (MathF.Tau / MathF.Max(fighters.Length, 3)) + 0.4f;
            var want = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (fighters.Length == 1 ? 0f : GroupRadius);
            var feet = ClearSpot(level.City, want);
            float yaw = MathF.Atan2(spawn.X - feet.X, spawn.Z - feet.Z) * Mathf.Rad2Deg;
            made.Add(FighterTemplates.Place(fighters[i], level.Root.transform, feet, yaw, $"{fighters[i].name} {level.Number}.{level.Root.transform.childCount + 1}"));
        }
        return made;
    }

    /// <summary>The nearest open, walkable ground point to <paramref name="want"/> off the carriageway, at its surface height.</summary>
    public static Vector3 ClearSpot(CityLayout city, Vector3 want)
    {
        for (int ring = 0; ring < 16; ring++)
        {
            int steps = ring == 0 ? 1 : ring * 8;
            for (int k = 0; k < steps; k++)
            {
                float a = k * MathF.Tau / steps;
                float x = want.X + MathF.Sin(a) * ring, z = want.Z + MathF.Cos(a) * ring;
                var kind = city.Ground.KindAt(x, z);
                if (!CityRaster.IsWalkable(kind) || CityRaster.IsStreet(kind)) continue;
                if (city.Covered(x, z, 1f)) continue;
                return new Vector3(x, SurfaceAt(city, x, z), z);
            }
        }
        return new Vector3(want.X, SurfaceAt(city, want.X, want.Z), want.Z);
    }

    /// <summary>The walkable top at (x, z): blocks and quays stand a kerb above the street.</summary>
    public static float SurfaceAt(CityLayout city, float x, float z) => city.StreetSurfaceAt(x, z);
}
