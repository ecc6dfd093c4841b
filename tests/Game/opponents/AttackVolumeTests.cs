/*
 * Checks that Trigger_Enter takes one health for each entry of the hero's capsule, whatever his
 * hit reaction is doing. Entries are made by calling OnTriggerEnter directly, and the outcome is
 * read from the static GamePlayManager.Health, which each test sets to 100 once its rig exists.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class AttackVolumeTests
{
    [Fact]
    public void Every_entry_of_the_hero_costs_one_health_also_inside_his_two_second_hit_lock()
    {
        Trigger_Enter volume = null!;
        using var rig = new HeroRig(r =>
        {
            var go = new GameObject("AttackFist");
            go.transform.position = new Vector3(30f, 1f, 0f);
            go.AddComponent<BoxCollider>().isTrigger = true;
            volume = go.AddComponent<Trigger_Enter>();
        });
        GamePlayManager.Health = 100f;
        rig.Step(2);
        Assert.Same(rig.Moving, volume.MoveBehaviourScript);

        volume.OnTriggerEnter(rig.FlyColliders[0].GetComponent<Collider>()!);   // not the hero's tagged body
        volume.OnTriggerEnter(rig.Capsule);
        rig.Step(25);
        // This entry falls inside the hit lock: health still drops, 100 to 98 over both, while a
        // single Hit is counted.
        volume.OnTriggerEnter(rig.Capsule);
        rig.Step(25);
        Assert.Equal(98f, GamePlayManager.Health);
        Assert.Equal(1, rig.Count("Hit"));
    }

    [Fact]
    public void A_volume_switched_on_with_the_hero_inside_hits_him_before_its_own_first_frame()
    {
        using var rig = new HeroRig();
        GamePlayManager.Health = 100f;
        rig.Step(1);
        var go = new GameObject("AttackKick");
        go.SetActive(false);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var volume = go.AddComponent<Trigger_Enter>();
        go.SetActive(true);
        // No step runs between switching on and this call, so the volume cannot rely on work done
        // in a first frame.
        volume.OnTriggerEnter(rig.Capsule);
        Assert.Equal(99f, GamePlayManager.Health);
    }
}
