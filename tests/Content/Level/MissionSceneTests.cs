using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

/// <summary>The mission objects inside the real level scene: the hero's own body meets them through the physics.</summary>
public class MissionSceneTests
{
    private static Runtime Level(int level)
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Settings.SetInt(ProgressKeys.LevelNumber, level);
        rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
        SceneList.RegisterAll(rt);
        rt.Scenes.LoadNow(SceneList.Level);
        rt.Tick(1f / 60f);
        Component.FindObjectOfType<Type_Writer>()!.Skip();
        Component.FindObjectOfType<GamePlayManager>()!.Desok();
        rt.Tick(1f / 60f);
        return rt;
    }

    /// <summary>Puts the hero at <paramref name="at"/> (held there) for a few frames.</summary>
    private static void Visit(Runtime rt, Vector3 at, int frames = 6)
    {
        var body = GameObject.FindWithTag("Player")!.GetComponent<Rigidbody>()!;
        for (int i = 0; i < frames; i++)
        {
            body.position = at;
            body.velocity = Vector3.Zero;
            rt.Tick(1f / 60f);
        }
    }

    [Fact]
    public void In_level_1_the_hero_walks_into_the_bomb_then_the_bag_and_wins()
    {
        using var rt = Level(1);
        var bomb = GameObject.FindWithTag("Bomb")!;
        var bag = Component.FindObjectOfType<BombDefuseScr>(true)!;
        Assert.False(bag.gameObject.activeInHierarchy);
        Visit(rt, bomb.transform.position + new Vector3(0f, 0.3f, 0f));
        Assert.Equal(30, GamePlayManager.Score);
        Assert.True(bag.gameObject.activeInHierarchy);
        Visit(rt, bag.transform.position + new Vector3(0f, 0.3f, 0f));
        Assert.Equal(60, GamePlayManager.Score);
        Assert.Equal("Thank You Tarvel You Are A real Hero", rt.FindAnyByName("bombtext")!.GetComponent<Text>()!.text);
        Assert.True(rt.FindAnyByName("Bg")!.activeInHierarchy);
    }

    [Fact]
    public void In_level_5_the_citizen_rides_with_the_hero_to_a_hospital()
    {
        using var rt = Level(5);
        var citizen = GameObject.FindWithTag("Rescue")!;
        Assert.Empty(Component.FindObjectsOfType<HospitalLevel>());        // the hospitals wait for the pick-up
        var finder = Assert.Single(Component.FindObjectsOfType<RescueManager>());  // only this level's finder rides along
        Visit(rt, citizen.transform.position);
        Assert.Equal(30, GamePlayManager.Score);
        Assert.True(finder.Injured!.activeInHierarchy);
        var drop = Component.FindObjectsOfType<HospitalLevel>()[0];
        Visit(rt, drop.transform.position);
        Assert.Equal(60, GamePlayManager.Score);
        Assert.Empty(Component.FindObjectsOfType<HospitalLevel>());        // one delivery closes them all
        Assert.False(finder.Injured.activeInHierarchy);
    }

    [Fact]
    public void Flying_through_a_checkpoint_scores_and_dipping_into_the_river_warns_at_once()
    {
        using var rt = Level(2);
        var cp = Component.FindObjectOfType<ParticlesManage>()!;
        Visit(rt, cp.transform.position);
        Assert.Equal(30, GamePlayManager.Score);
        Assert.True(cp.gameObject == null);

        var water = Component.FindObjectOfType<Water>()!;
        var box = water.GetComponent<BoxCollider>()!.bounds;
        Assert.False(rt.FindAnyByName("DrownWarning")!.activeInHierarchy);
        Visit(rt, new Vector3(box.center.X, box.max.Y - 0.3f, box.center.Z), 2);
        Assert.True(water.aa);
        Assert.True(rt.FindAnyByName("DrownWarning")!.activeInHierarchy);
        Assert.True(rt.FindAnyByName("sliderH")!.transform.parent!.GetComponent<HudPulse>()!.enabled);
    }
}
