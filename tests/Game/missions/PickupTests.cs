/*
 * Plays checkpoints, coins, rings and health pickups against the hero that MissionRig provides,
 * and checks what each one pays, reveals or removes. Each test opens its own rig for one level
 * number, creates a trigger, lets at least one frame pass and then brings a collider in. That
 * entry comes from r.Enter, from a direct OnTriggerEnter call, or from bodies placed so that the
 * frames themselves report the contact. Results are read from the static GamePlayManager.Score and
 * Health, so the expected totals hold only if the score starts at zero or is set by the test.
 * Thirty points per pickup is the unit behind the score figures.
 */
namespace TarvelHero.Game.Tests;

public class PickupTests
{
    /// <summary>Takes <paramref name="count"/> checkpoints in a row, each pointing at the same reveal objects.</summary>
    private static (GameObject des, GameObject green) Checkpoints(MissionRig r, int count, Func<int, Collider> who)
    {
        // Both objects start inactive, so a later activeSelf of true can only come from a pickup
        // having switched them on.
        var des = MissionRig.Plain("InGameDes", false, r.Root);
        var green = MissionRig.Plain("GreenPoint", false, r.Root);
        for (int i = 0; i < count; i++)
        {
            var cp = r.Trigger<ParticlesManage>($"Checkpoint{i + 1}", new Vector3(0f, 40f + i, 0f));
            cp.InGameDes = des;
            cp.GreenPoint = green;
            r.F.Frames(1);
            r.Enter(cp, who(i));
            // The component reference still exists in C#; comparing with null here asks whether
            // the object has been destroyed. It must be gone before the next checkpoint is made,
            // so one entry cannot be paid by two of them.
            Assert.True(cp.gameObject == null);
        }
        return (des, green);
    }

    [Fact]
    public void Level_2_seventh_checkpoint_reveals_the_green_point_and_the_eighth_wins()
    {
        using var r = new MissionRig(2);
        // Six checkpoints at 30 points make 180, which is still below the reveal. The seventh is
        // built by hand because the state just before and just after it, 180 and 210, is what
        // matters.
        var (des, green) = Checkpoints(r, 6, _ => r.HeroCollider);
        Assert.Equal(180, GamePlayManager.Score);
        Assert.False(green.activeSelf);
        var seventh = r.Trigger<ParticlesManage>("Checkpoint7", new Vector3(0f, 60f, 0f));
        seventh.InGameDes = des;
        seventh.GreenPoint = green;
        r.F.Frames(1);
        r.Enter(seventh, r.HeroCollider);
        Assert.Equal(210, GamePlayManager.Score);
        Assert.True(green.activeSelf);
        Assert.True(des.activeSelf);

        var eighth = r.Trigger<ParticlesManage>("GreenCheckpoint", new Vector3(0f, 70f, 0f), green);
        r.F.Frames(1);
        r.Enter(eighth, r.HeroCollider);
        Assert.Equal(240, GamePlayManager.Score);
        Assert.Equal(3, r.F.Int(ProgressKeys.UnlockedLevels));   // won in that frame
    }

    /// <summary>
    /// The score is taken * 30, so level 16 is tried on both sides of its threshold: 22 give 660
    /// and no reveal, 23 give 690 and a reveal. The objects are looked at after the last
    /// checkpoint, so a true row shows that the reveal has happened by that count, not at which
    /// checkpoint.
    /// </summary>
    [Theory]
    [InlineData(16, 23, true)]   // 690: one event before 720
    [InlineData(20, 23, true)]   // 690: six events before 870
    [InlineData(16, 22, false)]
    [InlineData(11, 11, true)]   // 330
    [InlineData(4, 7, false)]    // no reveal in the coin level
    public void A_checkpoint_reveals_only_at_its_levels_threshold(int level, int taken, bool reveals)
    {
        using var r = new MissionRig(level);
        var (des, green) = Checkpoints(r, taken, _ => r.HeroCollider);
        Assert.Equal(taken * 30, GamePlayManager.Score);
        Assert.Equal(reveals, green.activeSelf);
        Assert.Equal(reveals, des.activeSelf);
    }

    [Fact]
    public void The_heros_limbs_score_but_a_stranger_consumes_a_checkpoint_without_score()
    {
        using var r = new MissionRig(2);
        var enemy = new GameObject("Gangster") { tag = "Enemy" };
        var enemyCollider = enemy.AddComponent<CapsuleCollider>();
        enemy.AddComponent<Rigidbody>().isKinematic = true;
        // The stranger goes first and adds nothing, then the arms and the body add 30 each: 0 + 30
        // + 30 = 60. The helper also asserts that the stranger's checkpoint is gone.
        Checkpoints(r, 3, i => i switch { 0 => enemyCollider, 1 => r.HeroArms, _ => r.HeroCollider });
        Assert.Equal(60, GamePlayManager.Score);
    }

    [Fact]
    public void An_enemy_body_walking_through_a_checkpoint_removes_it_through_the_physics()
    {
        using var r = new MissionRig(2);
        var cp = r.Trigger<ParticlesManage>("Checkpoint", new Vector3(50f, 5f, 50f));
        r.F.Frames(2);
        var enemy = new GameObject("Gangster") { tag = "Enemy" };
        // The enemy appears right on the checkpoint and nothing calls OnTriggerEnter here, so the
        // removal has to come from the physics frames. Gravity is off to keep the body at height 5
        // meanwhile.
        enemy.transform.position = new Vector3(50f, 5f, 50f);
        enemy.AddComponent<CapsuleCollider>();
        enemy.AddComponent<Rigidbody>().useGravity = false;
        r.F.Frames(3);
        Assert.True(cp.gameObject == null);
        Assert.Equal(0, GamePlayManager.Score);
    }

    [Fact]
    public void Several_hero_colliders_entering_in_one_frame_pay_once()
    {
        using var r = new MissionRig(4);
        var cp = r.Trigger<ParticlesManage>("Coin", new Vector3(0f, 30f, 0f));
        r.F.Frames(1);
        // No frame passes between the two calls, so both reach the same component. A total of 30
        // instead of 60 shows that the second entry is ignored.
        cp.OnTriggerEnter(r.HeroArms);
        cp.OnTriggerEnter(r.HeroCollider);
        r.F.Frames(1);
        Assert.Equal(30, GamePlayManager.Score);
    }

    [Theory]
    [InlineData(6, true)]    // the seventh ring makes 210
    [InlineData(7, false)]   // the eighth makes 240
    public void A_ring_reveals_at_210_in_any_level_and_not_at_240(int before, bool reveals)
    {
        using var r = new MissionRig(6);
        // Setting the score stands in for the earlier rings. With 6 the ring lifts 180 to 210 and
        // reveals; with 7 it lifts 210 to 240 and does not, so the test is on the exact total
        // after adding, not on having passed 210.
        GamePlayManager.Score = before * 30;
        var des = MissionRig.Plain("InGameDes", false, r.Root);
        var enemy = MissionRig.Plain("Enemy", false, r.Root);
        var ring = r.Trigger<RingsManager>("Ring", new Vector3(0f, 30f, 0f));
        ring.InGameDes = des;
        ring.Enemy = enemy;
        r.F.Frames(1);
        r.Enter(ring, r.HeroCollider);
        Assert.True(ring.gameObject == null);
        Assert.Equal(before * 30 + 30, GamePlayManager.Score);
        Assert.Equal(reveals, des.activeSelf);
        Assert.Equal(reveals, enemy.activeSelf);
    }

    [Theory]
    [InlineData(true, 115f)]     // the visible object carries the trigger: once
    [InlineData(false, 140f)]    // only a child picture goes: it pays again
    public void A_health_pickup_adds_25_without_a_cap(bool healthCIsTrigger, float afterTwoEntries)
    {
        using var r = new MissionRig(5);
        GamePlayManager.Health = 90f;
        var pickup = r.Trigger<HealthPlayer>("Health", new Vector3(20f, 1f, 20f));
        // When HealthC is the pickup itself, hiding it also switches off the trigger. When it is a
        // child, the trigger stays active after the picture has gone.
        pickup.HealthC = healthCIsTrigger ? pickup.gameObject : MissionRig.Plain("Heart", true, pickup.gameObject);
        r.F.Frames(2);
        r.HeroBody.position = new Vector3(20f, 1f, 20f);
        r.F.Player.transform.position = new Vector3(20f, 1f, 20f);
        r.F.Frames(2);
        Assert.Equal(115f, GamePlayManager.Health);
        Assert.False(pickup.HealthC.activeSelf);
        // The hero has to leave before he can enter again. The return then adds 25 to 115 for 140
        // if the trigger is still active, or leaves 115 if it is not.
        r.F.Player.transform.position = new Vector3(60f, 1f, 60f);
        r.F.Frames(2);
        r.F.Player.transform.position = new Vector3(20f, 1f, 20f);
        r.F.Frames(2);
        Assert.Equal(afterTwoEntries, GamePlayManager.Health);
    }
}
