using TarvelHero.Content.Levels;
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class FightingLevelTests
{
    [Theory]
    [InlineData(6, 5, 0, true)]
    [InlineData(8, 5, 1, false)]
    [InlineData(10, 10, 0, false)]
    [InlineData(12, 8, 0, false)]
    [InlineData(14, 10, 0, false)]
    [InlineData(15, 7, 0, true)]
    [InlineData(18, 10, 0, false)]
    [InlineData(19, 5, 1, false)]
    public void A_fighting_level_holds_as_many_gangsters_as_its_score_needs_in_groups_on_open_ground(int level, int kills, int bosses, bool police)
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var city = CityGenerator.Generate(CityGenerator.DefaultSeed);
        var roots = new GameObject[CityLayout.LevelCount];
        for (int i = 0; i < roots.Length; i++) roots[i] = new GameObject($"L{i + 1}");
        LevelLayouts.BuildAll(city, roots);

        var root = roots[level - 1];
        var enemies = root.GetComponentsInChildren<EnemyAIManager>(true);
        var cops = root.GetComponentsInChildren<Police_Man>(true);
        // Exactly the target: two kills in one frame past it could never equal it.
        Assert.Equal(LevelTable.Find(level)!.Value.TotalCash, enemies.Length * 30);
        Assert.Equal(kills, enemies.Length);
        Assert.Equal(bosses, enemies.Count(e => e.name.StartsWith("GangsterBoss", StringComparison.Ordinal)));
        Assert.Equal(police, cops.Length > 0);
        var spawn = city.PlayerPoints[level - 1].Position;
        var water = city.River.Water;
        bool onQuay = city.River.NorthQuay.Contains(new Vector2(spawn.X, spawn.Z)) || city.River.SouthQuay.Contains(new Vector2(spawn.X, spawn.Z));
        bool someoneNear = false;
        float nearest = float.MaxValue;
        foreach (var f in enemies.Cast<FighterAI>().Concat(cops))
        {
            Assert.True(f.CompareTag("Enemy") == f is EnemyAIManager);
            var p = f.transform.position;
            var agent = f.GetComponent<NavMeshAgent>()!;
            Assert.True(CityRaster.IsWalkable(city.Ground.KindAt(p.X, p.Z)), $"{f.name} at {p} stands off the walkable ground");
            Assert.False(city.Covered(p.X, p.Z, 0.5f), $"{f.name} at {p} stands under something");
            Assert.InRange(p.Y - agent.baseOffset, city.GroundY - 0.01f, city.GroundY + CityMeshes.KerbHeight + 0.01f);
            // Room to move: a fight in a lane between two buildings is a scramble against the walls.
            float room = OpenShare(city, p, 10f);
            Assert.True(room >= 0.5f, $"{f.name} at {p} has only {room:P0} open ground within 10 m");
            // A blow near the quay throws the hero in the river.
            float fromWater = p.Z > water.yMax ? p.Z - water.yMax : p.Z < water.yMin ? water.yMin - p.Z : 0f;
            Assert.True(fromWater >= 40f, $"{f.name} at {p} stands {fromWater:F0} m from the river");
            float d = Vector2.Distance(new(p.X, p.Z), new(spawn.X, spawn.Z));
            someoneNear |= d * d < FighterVariant.IdleFrom;
            nearest = MathF.Min(nearest, d);
        }
        // A fight waits at the spawn; a hero starting on the quay finds the first one up the street, still in sight.
        if (onQuay) Assert.True(nearest < 100f, $"the nearest fighter is {nearest:F0} m from the spawn on the quay");
        else Assert.True(someoneNear, "no group is near enough to the spawn to close in on the hero");
    }

    // The share of the ground within r of p that is walkable and not under a building.
    private static float OpenShare(CityLayout city, Vector3 p, float r)
    {
        int open = 0, all = 0;
        for (float dz = -r; dz <= r; dz += 1f)
            for (float dx = -r; dx <= r; dx += 1f)
            {
                if (dx * dx + dz * dz > r * r) continue;
                all++;
                float x = p.X + dx, z = p.Z + dz;
                if (!CityRaster.IsWalkable(city.Ground.KindAt(x, z))) continue;
                bool inside = false;
                foreach (var b in city.Buildings)
                    if (b.Footprint.Contains(new Vector2(x, z))) { inside = true; break; }
                if (!inside) open++;
            }
        return open / (float)all;
    }
}
