/*
 * Follows a blow from the fist or foot volume into a fighter: lost health, hit reaction, cries,
 * spark, death, score and removal. FightRig builds the fighters and advances time, while the tests
 * deliver the blows by calling OnTriggerEnter themselves. A blow counts while one of the static
 * flags MovingBehaviour.IsFight or IsFightKick is set, and it lowers health at once. Death,
 * animation states and score follow in later frames, so the number of frames between a blow and
 * its assertion matters.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class BlowTests
{
    /// <summary>
    /// The target stands 60 units away at the fighters' own height. At the agent speed of 2.5 set
    /// by the rig, a fighter covers about 12 units in five seconds, so it does not reach the target
    /// during these tests.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 11f, 60f);

    /// <summary>A fist volume that the test moves into fighters by hand.</summary>
    private static EnemyFighting Fist(FightRig rig, Prefab? spark = null)
    {
        // The fist gets no collider or body, so it strikes when a test calls its OnTriggerEnter
        // and not through contact.
        var go = new GameObject("Fist");
        go.transform.position = new Vector3(1f, 2f, 3f);
        var f = go.AddComponent<EnemyFighting>();
        f.PunchParticle = spark;
        return f;
    }

    private static void Punch(EnemyFighting fist, FighterAI f)
    {
        // The window is open for the length of this one call, so no frame runs with the flag set.
        // The fighter must have a CapsuleCollider.
        MovingBehaviour.IsFight = true;
        fist.OnTriggerEnter(f.GetComponent<CapsuleCollider>()!);
        MovingBehaviour.IsFight = false;
    }

    [Fact]
    public void An_enemy_with_health_10_dies_at_the_fourth_blow_and_the_killing_blow_shows_hit_then_death()
    {
        using var rig = new FightRig(Far);
        var e = rig.Fighter<EnemyAIManager>(new Vector3(0f, 11f, 0f));
        var fist = Fist(rig);
        rig.Frames(1);
        var seen = new List<int>();
        for (int blow = 1; blow <= 3; blow++)
        {
            Punch(fist, e);
            seen.Add(e.Health);
            // Half a second between blows lets the animator enter Hit each time, which is why
            // three separate entries are counted afterwards.
            rig.Frames(30);
            Assert.False(e.Death);
        }
        Assert.Equal(new[] { 7, 4, 1 }, seen);
        Assert.Equal(3, rig.Count(e, "Hit"));

        Punch(fist, e);
        // Health is not held at zero: 1 - 3 = -2. The death is taken up in the fighter's next
        // frame, and one more frame lets the animator enter the Death state.
        Assert.Equal(-2, e.Health);
        Assert.True(e.IsHit);   // the blow found it still standing
        rig.Frames(1);
        Assert.True(e.Death);
        rig.Frames(1);
        Assert.Equal(4, rig.Count(e, "Hit"));
        Assert.Equal(1, rig.Count(e, "Death"));
        Assert.Equal(30, GamePlayManager.Score);
    }

    [Fact]
    public void A_death_stops_the_fighter_lays_its_capsule_down_and_removes_it_five_seconds_later()
    {
        using var rig = new FightRig(Far);
        // A fighter with health 0 dies in its first frame without a blow.
        var e = rig.Fighter<EnemyAIManager>(new Vector3(0f, 11f, 0f), health: 0);
        var p = rig.Fighter<Police_Man>(new Vector3(8f, 11f, 0f), health: 0);
        rig.Frames(1);
        foreach (var f in new FighterAI[] { e, p })
        {
            Assert.True(f.Death);
            Assert.False(f.agent.enabled);
            Assert.False(f.enabled);
            Assert.True(f.EnemyRigdbody.useGravity);
            Assert.Equal(FighterState.Dead, f.State);
        }
        var ec = e.GetComponent<CapsuleCollider>()!;
        // Direction 2 is the Z axis and 0 the X axis, so both capsules now lie down. The gangster
        // keeps the rig's height of 1.8, while the police man gets a shorter capsule with its own
        // centre.
        Assert.Equal((2, 1.8f), (ec.direction, ec.height));
        var pc = p.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0, new Vector3(0f, 1.38f, 0f), 0.8f), (pc.direction, pc.center, pc.height));
        // The police man scores nothing and leaves his money two units along world X and one up.
        Assert.Equal(30, GamePlayManager.Score);
        var money = GameObject.Find("Money");
        Assert.NotNull(money);
        Assert.Equal(p.transform.position + new Vector3(2f, 1f, 0f), money!.transform.position);

        // The object is held in a variable of its own so that it can still be compared with null
        // after its removal. With the first frame included, 291 frames are just under five seconds
        // and 311 just over.
        var body = e.gameObject;
        rig.Frames(60 * 5 - 10);
        Assert.True(body != null);
        rig.Frames(20);
        Assert.True(body == null);
    }

    [Fact]
    public void Seven_kills_add_210_and_blows_on_the_dead_neither_score_again_nor_show_a_hit()
    {
        using var rig = new FightRig(Far);
        var fist = Fist(rig, new Prefab("Spark", () => new GameObject("Spark")));
        var enemies = new List<EnemyAIManager>();
        // Health 3 equals the damage of one blow, so each enemy dies from a single punch, and 7 *
        // 30 = 210.
        for (int i = 0; i < 7; i++) enemies.Add(rig.Fighter<EnemyAIManager>(new Vector3(i * 3f, 11f, 0f), health: 3));
        rig.Frames(1);
        foreach (var e in enemies) Punch(fist, e);
        rig.Frames(1);
        Assert.Equal(210, GamePlayManager.Score);

        // The dead still lower their health, cry and spark, but the hit and the score are done.
        int cries = rig.Cries().Count;
        Punch(fist, enemies[0]);
        rig.Frames(2);
        Assert.Equal(210, GamePlayManager.Score);
        Assert.Equal(-3, enemies[0].Health);
        Assert.Equal(1, rig.Count(enemies[0], "Hit"));
        Assert.Equal(cries + 1, rig.Cries().Count);
        Assert.Equal(8, Component.FindObjectsOfType<Transform>().Count(t => t.name == "Spark"));
    }

    [Theory]
    [InlineData(true, new[] { "HitMale", "HitMale" }, new[] { "HitMale" })]
    [InlineData(false, new[] { "HitMale", "HitFemale" }, new[] { "HitFemale" })]
    public void A_blow_cries_at_once_and_again_two_seconds_later(bool male, string[] atOnce, string[] later)
    {
        using var rig = new FightRig(Far);
        // Health 20 leaves 14 after the two blows, so no death interferes with the cries.
        var e = rig.Fighter<EnemyAIManager>(new Vector3(0f, 11f, 0f), health: 20, male: male);
        var fist = Fist(rig);
        rig.Frames(1);
        Punch(fist, e);
        Assert.Equal(atOnce, rig.Cries());
        // 110 frames are about 1.8 seconds, too early for the later cry; 20 more pass the
        // two-second mark.
        rig.Frames(110);
        Assert.Equal(atOnce, rig.Cries());
        rig.Frames(20);
        Assert.Equal(atOnce.Concat(later), rig.Cries());
        // A female fighter's first cry comes once in her life; a male one cries twice at every blow.
        Punch(fist, e);
        // The list already holds three cries. The second blow adds two for a male, making 5, and
        // one for a female, making 4.
        Assert.Equal(male ? 5 : 4, rig.Cries().Count);
    }

    [Fact]
    public void Fists_hurt_only_tagged_gangsters_while_a_punch_or_kick_is_open_and_the_foot_only_in_a_kick()
    {
        using var rig = new FightRig(Far);
        var e = rig.Fighter<EnemyAIManager>(new Vector3(0f, 11f, 0f), health: 30);
        var cop = rig.Fighter<Police_Man>(new Vector3(5f, 11f, 0f), health: 30);
        var fist = Fist(rig);
        var foot = new GameObject("Foot").AddComponent<PlayerKickPart>();
        rig.Frames(1);
        var capsule = e.GetComponent<CapsuleCollider>()!;

        fist.OnTriggerEnter(capsule);                    // no window open
        MovingBehaviour.IsFight = true;
        foot.OnTriggerEnter(capsule);                    // a punch does not open the foot
        fist.OnTriggerEnter(cop.GetComponent<CapsuleCollider>()!);
        // All three calls so far must have been refused: the fist with no window open, the foot
        // during a punch, and the fist on the untagged police man.
        Assert.Equal((30, 30), (e.Health, cop.Health));
        fist.OnTriggerEnter(capsule);
        fist.OnTriggerEnter(capsule);                    // every entry is a blow
        MovingBehaviour.IsFight = false;
        MovingBehaviour.IsFightKick = true;
        fist.OnTriggerEnter(capsule);
        foot.OnTriggerEnter(capsule);
        MovingBehaviour.IsFightKick = false;
        // Four blows count, two by the fist in the punch window and one each by fist and foot in
        // the kick window: 30 - 12 = 18.
        Assert.Equal(30 - 4 * 3, e.Health);
    }
}
