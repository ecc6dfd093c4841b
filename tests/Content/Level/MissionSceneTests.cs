/*
 * Plays the objectives of several levels by placing the hero's body on them and reading the score,
 * the active objects and the map icons afterwards. Level loads a level and gets past its briefing,
 * then Visit holds the hero at a point while frames run, so pick-ups and deliveries come from
 * contact in the scene and not from direct calls. The first scoring step brings the score to 30
 * and the second to 60. Objects that a step will close or destroy are fetched before that step.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

/// <summary>The mission objects inside the real level scene: the hero's own body meets them through the physics.</summary>
public class MissionSceneTests
{
    /// <summary>
    /// Skip completes the typed briefing before Desok confirms it, in the order a player would have
    /// to follow. The Tick before them gives the loaded scene its first frame, and the one after
    /// lets the confirmation take effect before the test starts.
    /// </summary>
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
            // Position and velocity are set again before each Tick, since gravity or a collision
            // could otherwise carry the body away from the spot. The default six frames last a
            // tenth of a second.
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
        // The true argument includes inactive objects; without it the bag could not be found here,
        // as the next check shows it is still inactive.
        var bag = Component.FindObjectOfType<BombDefuseScr>(true)!;
        Assert.False(bag.gameObject.activeInHierarchy);
        Visit(rt, bomb.transform.position + new Vector3(0f, 0.3f, 0f));
        Assert.Equal(30, GamePlayManager.Score);
        // Touching the bomb is what brings the bag into play, so the two visits cannot be swapped.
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
        // Injured is active only for the ride: on after the pick-up, off again after the delivery.
        Assert.True(finder.Injured!.activeInHierarchy);
        // The search finds hospitals only now that the pick-up has opened them. Any one will do as
        // the destination, so the first is taken.
        var drop = Component.FindObjectsOfType<HospitalLevel>()[0];
        Visit(rt, drop.transform.position);
        Assert.Equal(60, GamePlayManager.Score);
        Assert.Empty(Component.FindObjectsOfType<HospitalLevel>());        // one delivery closes them all
        Assert.False(finder.Injured.activeInHierarchy);
    }

    [Fact]
    public void Rescue_markers_carry_a_map_pin_that_shows_only_while_the_marker_stands()
    {
        using var rt = Level(9);
        var finder = Assert.Single(Component.FindObjectsOfType<RescueManager>());
        var pin = MapIconSprites.For(MapIconKind.Destination);
        var marker = finder.PickDes!.GetComponent<Km_MiniMapItems>()!;
        Assert.Same(pin, marker.Icon);
        Assert.False(marker.IconShown);                                    // nowhere to go before the pick-up
        Visit(rt, GameObject.FindWithTag("Rescue")!.transform.position);
        var drops = Component.FindObjectsOfType<HospitalLevel>();
        Assert.True(drops.Length > 1);
        Assert.True(marker.IconShown);
        // The map items are collected before the delivery, because closed hospitals no longer turn
        // up in a search and their icons could not be checked afterwards.
        var dropItems = drops.Select(d => d.GetComponent<Km_MiniMapItems>()!).ToArray();
        Assert.All(dropItems, i => Assert.True(i.IconShown && ReferenceEquals(i.Icon, pin)));
        Visit(rt, drops[0].transform.position);
        Assert.Equal(60, GamePlayManager.Score);
        // The delivery closes every hospital: none of them may stay on the map.
        Assert.All(dropItems, i => Assert.False(i.IconShown));
    }

    [Fact]
    public void In_level_3_taking_the_citizen_from_the_burning_building_puts_its_fire_out()
    {
        using var rt = Level(3);
        var fire = rt.FindAnyByName(CityDressing.FireName)!;
        Assert.True(fire.activeInHierarchy);
        Visit(rt, GameObject.FindWithTag("Rescue")!.transform.position);
        Assert.Equal(30, GamePlayManager.Score);
        Assert.False(fire.activeInHierarchy);
    }

    [Fact]
    public void Flying_through_a_checkpoint_scores_and_dipping_into_the_river_warns_at_once()
    {
        using var rt = Level(2);
        var cp = Component.FindObjectOfType<ParticlesManage>()!;
        // Kept in a local because the checkpoint is gone after the visit, while its icon still has
        // to be checked.
        var icon = cp.GetComponent<Km_MiniMapItems>()!.cacheItem!;
        Assert.True(icon.activeSelf);
        Visit(rt, cp.transform.position);
        Assert.Equal(30, GamePlayManager.Score);
        Assert.True(cp.gameObject == null);
        Assert.False(icon.activeSelf);                                     // off the map with it

        var water = Component.FindObjectOfType<Water>()!;
        var box = water.GetComponent<BoxCollider>()!.bounds;
        Assert.False(rt.FindAnyByName("DrownWarning")!.activeInHierarchy);
        // The body is held 0.3 below the top of the water's box, at its centre, for just two
        // frames, so the warning has a thirtieth of a second to appear.
        Visit(rt, new Vector3(box.center.X, box.max.Y - 0.3f, box.center.Z), 2);
        Assert.True(water.aa);
        Assert.True(rt.FindAnyByName("DrownWarning")!.activeInHierarchy);
        Assert.True(rt.FindAnyByName("sliderH")!.transform.parent!.GetComponent<HudPulse>()!.enabled);
        var played = rt.GetSystem<AudioSystem>().Recorder!.Records;
        Assert.Contains(played, r => r.Clip == "Splash");
        Assert.Contains(played, r => r.Clip == "Drowning" && r.Kind == AudioEventKind.Play);
    }

    [Fact]
    public void The_pointer_rings_an_objective_ahead_and_points_down_and_aside_to_one_behind()
    {
        using var rt = Level(4);
        var coins = Component.FindObjectsOfType<ParticlesManage>();
        var cam = Camera.main!.transform;
        var arrow = rt.FindAnyByName("ObjectiveArrow")!;
        var ring = rt.FindAnyByName("ObjectiveRing")!;
        var target = coins[0].transform.position;
        for (int i = 1; i < coins.Length; i++) Component.Destroy(coins[i].gameObject);   // one objective left to point at
        // With the camera facing +Z, an offset of -25 in Z puts the hero 25 short of the coin, so
        // the coin is ahead. The offset (3, 0, 25) puts the hero 25 past it and 3 to its right, so
        // the coin is behind and to the left, and the arrow must sit at negative X and negative Y.
        foreach (var (offset, ahead) in new[] { (new Vector3(0f, 0f, -25f), true), (new Vector3(3f, 0f, 25f), false) })
        {
            // The camera looks along +Z here; the hero stands south (ahead) or north (behind) of the coin.
            Visit(rt, target + offset, 90);   // time for the camera to catch up
            // Ahead and behind mean nothing unless the camera faces north, so this is checked
            // first: a forward Z above 0.5 is within 60 degrees of +Z.
            Assert.True(cam.forward.Z > 0.5f, $"camera looks along {cam.forward}");
            // Ring and arrow exclude each other: exactly one is active in either case.
            Assert.Equal(ahead, ring.activeSelf);
            Assert.Equal(!ahead, arrow.activeSelf);
            if (!ahead)
            {
                var at = arrow.GetComponent<RectTransform>()!.anchoredPosition;
                Assert.True(at.Y < 0f && at.X < 0f, $"arrow at {at}");   // behind and to the left
            }
            Assert.EndsWith(" m", rt.FindAnyByName("ObjectiveDistance")!.GetComponent<Text>()!.text);
        }
    }
}
