/*
 * Loads two levels through the game's own scene list and checks that the hero is still on its
 * spawn point after a second and a half, with one to three crates within 12 units.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class HeroInLevelTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void On_every_level_start_the_hero_stands_on_its_spawn_point_with_crates_nearby(int level)
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        // Has to be set before the scene loads, because the start chosen from it is compared with
        // PlayerPoints below.
        rt.Settings.SetInt(ProgressKeys.LevelNumber, level);
        rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
        SceneList.RegisterAll(rt);
        rt.Scenes.LoadNow(SceneList.Level);
        var g = Component.FindObjectOfType<GamePlayManager>()!;
        // Levels count from 1 and the array from 0: level 3 uses index 2.
        var spawn = g.PlayerPoints[level - 1].transform.position;
        for (int i = 0; i < 90; i++) rt.Tick(1f / 60f);

        var hero = g.Player;
        Assert.Same(hero, GameObject.FindWithTag("Player"));
        Assert.NotNull(hero.GetComponent<MovingBehaviour>());
        // Neither sunk into the pavement nor pushed up out of it: the hero starts standing where it stays.
        Assert.True(Vector3.Distance(spawn, hero.transform.position) < 0.02f, $"hero at {hero.transform.position}, spawn {spawn}");
        Assert.True((bool)rt.Probes.Read("player.grounded")!);
        Assert.Equal("MovingBehaviour", rt.Probes.Read("player.behaviour"));
        int near = 0;
        foreach (var crate in GameObject.FindGameObjectsWithTag("Cube"))
            if (Vector3.Distance(crate.transform.position, spawn) < 12f) near++;
        Assert.InRange(near, 1, 3);
    }
}
