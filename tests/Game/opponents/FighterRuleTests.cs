/*
 * Checks which state, agent speed and animator flags a fighter takes for a given squared distance
 * to the hero and height, and how fighters turn, close in, strike and spread out. The tests that
 * need a scene build a FightRig with the hero at a chosen point, add fighters, run frames and read
 * the fighters back. Facing places such a pair for the table-driven test and Bools reads the two
 * animator flags as one tuple. The height-band test needs no rig and asks FighterVariant directly.
 * A frame has to run before State is read, since the rules are applied while frames run.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class FighterRuleTests
{
    /// <summary>
    /// Height 11 lies inside the first band of both variants, (9, 25) for the enemy and (9, 14) for
    /// the police man, so rows without a height are decided by distance alone.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 11f, 0f);

    /// <summary>The fighter and the hero <paramref name="d2"/> apart (squared), level with each other at <paramref name="height"/>.</summary>
    private static (FightRig rig, FighterAI f) Facing<T>(float d2, float? height = null) where T : FighterAI, new()
    {
        // Fighter and hero share this height, so the whole squared distance lies along X: a d2 of
        // 100 puts the hero 10 units away.
        var at = new Vector3(0f, height ?? Start.Y, 0f);
        var rig = new FightRig(at + new Vector3(MathF.Sqrt(d2), 0f, 0f));
        var f = rig.Fighter<T>(at);
        return (rig, f);
    }

    private static (bool run, bool kickPunch) Bools(FighterAI f) => (f.EnemyAnimator.GetBool("Run"), f.EnemyAnimator.GetBool("KickPunch"));

    [Theory]
    // enemy: strike reach 1 (closed), chase band (1, 150) open, idle from 500 (closed)
    [InlineData("enemy", 1f, null, FighterState.Strike, 0f, false, true)]
    [InlineData("enemy", 1.0001f, null, FighterState.Chase, 5f, true, false)]
    [InlineData("enemy", 149.9f, null, FighterState.Chase, 5f, true, false)]
    [InlineData("enemy", 150f, null, FighterState.Keep, 2.5f, false, false)]
    [InlineData("enemy", 499.9f, null, FighterState.Keep, 2.5f, false, false)]
    [InlineData("enemy", 500f, null, FighterState.Idle, 0f, false, false)]
    // the bands test the hero's world height, open at both ends
    [InlineData("enemy", 100f, 24.9f, FighterState.Chase, 5f, true, false)]
    [InlineData("enemy", 100f, 25f, FighterState.Hold, 0f, false, false)]
    [InlineData("enemy", 100f, 9f, FighterState.Hold, 0f, false, false)]
    [InlineData("enemy", 100f, 9.01f, FighterState.Chase, 5f, true, false)]
    [InlineData("enemy", 100f, 20f, FighterState.Chase, 5f, true, false)]
    // police: strike 0.6, chase (0.6, 50), first band (9, 14), idle with the strike playing
    [InlineData("police", 0.6f, null, FighterState.Strike, 0f, false, true)]
    [InlineData("police", 0.61f, null, FighterState.Chase, 5f, true, false)]
    [InlineData("police", 50f, null, FighterState.Keep, 2.5f, false, false)]
    [InlineData("police", 500f, null, FighterState.Idle, 0f, false, true)]
    [InlineData("police", 49f, 13.9f, FighterState.Chase, 5f, true, false)]
    [InlineData("police", 49f, 14f, FighterState.Hold, 0f, false, false)]
    public void The_first_matching_rule_sets_speed_and_animation(string kind, float d2, float? height, FighterState state, float speed, bool run, bool kickPunch)
    {
        // A type argument must be known at compile time, so the row carries a string and the
        // branch picks the type; a kind other than "enemy" gives a police man.
        var (rig, f) = kind == "enemy" ? Facing<EnemyAIManager>(d2, height) : Facing<Police_Man>(d2, height);
        using (rig)
        {
            // One frame applies the rule once. Further frames would let a chasing fighter move and
            // change the distance under test.
            rig.Frames(1);
            Assert.Equal(state, f.State);
            Assert.Equal(speed, f.agent.speed);
            Assert.Equal((run, kickPunch), Bools(f));
        }
    }

    /// <summary>
    /// A true row needs both variants to accept the height, while a false row holds as soon as one
    /// refuses. Heights 30 and 36.5 lie inside; 29, 32, 33 and 38 do not.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(29f, false)]
    [InlineData(32f, false)]
    [InlineData(36.5f, true)]
    [InlineData(38f, false)]
    [InlineData(33f, false)]
    public void The_upper_height_bands_are_open_too(float y, bool chased) =>
        Assert.Equal(chased, FighterVariant.Enemy.InHeightBands(y) && FighterVariant.Police.InHeightBands(y));

    [Fact]
    public void A_police_man_keeps_striking_on_the_spot_until_the_hero_comes_within_his_chase_reach()
    {
        // 30 apart is 900 squared, beyond the 500 where idling starts, and an idle police man has
        // KickPunch set.
        using var rig = new FightRig(Start + new Vector3(30f, 0f, 0f));
        var p = rig.Fighter<Police_Man>(Start);
        rig.Frames(1);
        Assert.Equal((false, true), Bools(p));
        rig.Target.transform.position = Start + new Vector3(15f, 0f, 0f);   // d2 225: the keep band
        rig.Frames(3);
        Assert.Equal(FighterState.Keep, p.State);
        Assert.Equal((false, true), Bools(p));
        // A police man who starts in the keep band walks at 2.5 with KickPunch off, as the table
        // above shows. Coming from idle, he keeps the flag and the speed of 0.
        Assert.Equal(0f, p.agent.speed);
        // Measured from where he stands now: 5 apart is 25 squared, inside his chase band of 0.6
        // to 50.
        rig.Target.transform.position = p.transform.position + new Vector3(5f, 0f, 0f);
        rig.Frames(1);
        Assert.Equal(FighterState.Chase, p.State);
        Assert.Equal((true, false), Bools(p));
    }

    [Fact]
    public void A_striking_fighter_turns_to_look_straight_at_the_hero_tilt_included()
    {
        // The squared distance is 0.36 + 0.25 = 0.61, within the enemy's reach of 1. The 0.5 of
        // height matters: a turn in the level plane only would give a dot product of about 0.77
        // and fail.
        using var rig = new FightRig(Start + new Vector3(0.6f, 0.5f, 0f));
        var f = rig.Fighter<EnemyAIManager>(Start);
        rig.Frames(1);
        Assert.Equal(FighterState.Strike, f.State);
        var look = Vector3.Normalize(rig.Target.transform.position - f.transform.position);
        Assert.True(Vector3.Dot(f.transform.forward, look) > 0.999f, $"forward {f.transform.forward}, to the hero {look}");
    }

    [Fact]
    public void A_fighter_steers_towards_the_hero_every_frame_and_a_chasing_one_closes_in()
    {
        // 10 apart is 100 squared, in the enemy's chase band, so he starts at once from X 0.
        using var rig = new FightRig(Start + new Vector3(10f, 0f, 0f));
        var f = rig.Fighter<EnemyAIManager>(Start);
        rig.Frames(60);
        Assert.Equal(rig.Target.transform.position.X, f.agent.destination.X, 3);
        Assert.True(f.transform.position.X > 3f, $"fighter at {f.transform.position}");
    }

    [Fact]
    public void The_strike_clip_switches_both_attack_volumes()
    {
        using var rig = new FightRig();
        var f = rig.Fighter<EnemyAIManager>(Start + new Vector3(30f, 0f, 0f));
        // No frame runs between the call and the check, so FncAttack has to switch both volumes
        // itself, immediately.
        f.FncAttack(true);
        Assert.True(f.AttackCollider[0].activeSelf && f.AttackCollider[1].activeSelf);
        f.FncAttack(false);
        Assert.False(f.AttackCollider[0].activeSelf || f.AttackCollider[1].activeSelf);
    }

    [Fact]
    public void A_gang_gathered_on_one_spot_spreads_out_to_a_bodys_width_apart_and_the_fallen_are_left_lying()
    {
        // The hero is about 60 away, 3600 squared, so the gang idles and the spreading cannot come
        // from a chase.
        using var rig = new FightRig(new Vector3(0f, 11f, 60f));
        var gang = new List<FighterAI>();
        // The remainder and the whole-number division lay the 14 fighters on a grid 0.01 apart,
        // four to a row, so no two start on exactly the same point.
        for (int i = 0; i < 14; i++) gang.Add(rig.Fighter<EnemyAIManager>(new Vector3(0.01f * (i % 4), 11f, 0.01f * (i / 4))));
        // Starts on the very point of fighter 10 (10 % 4 = 2, 10 / 4 = 2), where being pushed
        // aside would show at once.
        var fallen = rig.Fighter<EnemyAIManager>(new Vector3(0.02f, 11f, 0.02f), health: 0);
        rig.Frames(120);
        float spacing = OpponentsSystem.Current.FighterSpacing;
        for (int a = 0; a < gang.Count; a++)
            for (int b = a + 1; b < gang.Count; b++)
            {
                var d = gang[a].transform.position - gang[b].transform.position;
                // Height is left out, as the spacing is measured on the ground plane; the check
                // below grants a tenth of slack.
                float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                Assert.True(flat > spacing * 0.9f, $"fighters {a} and {b} stand {flat:F2} apart");
            }
        Assert.True(fallen.Death);
        // Exact equality: the fallen body may not have been moved at all in 120 frames.
        Assert.Equal(new Vector3(0.02f, 11f, 0.02f), fallen.transform.position);
    }
}
