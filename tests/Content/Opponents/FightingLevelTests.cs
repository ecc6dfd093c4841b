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
        bool someoneNear = false;
        foreach (var f in enemies.Cast<FighterAI>().Concat(cops))
        {
            Assert.True(f.CompareTag("Enemy") == f is EnemyAIManager);
            var p = f.transform.position;
            var agent = f.GetComponent<NavMeshAgent>()!;
            Assert.True(CityRaster.IsWalkable(city.Ground.KindAt(p.X, p.Z)), $"{f.name} at {p} stands off the walkable ground");
            Assert.False(city.Covered(p.X, p.Z, 0.5f), $"{f.name} at {p} stands under something");
            Assert.InRange(p.Y - agent.baseOffset, city.GroundY - 0.01f, city.GroundY + CityMeshes.KerbHeight + 0.01f);
            float d = Vector2.Distance(new(p.X, p.Z), new(spawn.X, spawn.Z));
            someoneNear |= d * d < FighterVariant.IdleFrom;
        }
        Assert.True(someoneNear, "no group is near enough to the spawn to close in on the hero");
    }
}
