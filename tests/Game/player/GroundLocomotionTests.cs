/*
 * Checks the hero on foot: walking speeds and turning, jumps, hits, death, kicks and punches.
 * Tests drive a HeroRig through its scripted pad or call MovingBehaviour's PlayerHit and Death
 * directly, step frames, then read the animator, the body, the log and the recorded sounds.
 * MovingBehaviour's fight flags and GamePlayManager.Health are static and outlive a rig, so tests
 * that set health to zero or below put back 100 in a finally block. Time is counted in frames of
 * 0.02 seconds, so 50 steps are one second.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class GroundLocomotionTests
{
    /// <summary>
    /// Walks the audio recorder's list and counts by clip name, so only clips with a name of their
    /// own can be told apart.
    /// </summary>
    private static int Plays(HeroRig rig, string clip)
    {
        int n = 0;
        foreach (var r in rig.Rt.GetSystem<AudioSystem>().Recorder!.Plays()) if (r.Clip == clip) n++;
        return n;
    }

    /// <summary>
    /// Only whether the stick is beyond a tenth counts, not its size or sign: -0.5 with run held
    /// gives the full 1, and 0.05 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true, 0f)]        // no stick: nothing but standing, whatever is held
    [InlineData(1f, false, false, 0.15f)]
    [InlineData(-0.5f, true, false, 1f)]
    [InlineData(1f, true, true, 2f)]        // sprint wins over run
    [InlineData(0.05f, false, true, 0f)]
    public void The_speed_float_goes_to_walk_run_or_sprint_with_a_damping_of_a_tenth(float v, bool run, bool sprint, float expected)
    {
        using var rig = new HeroRig();
        rig.Settle();
        if (run) rig.Pad.Hold("Run");
        if (sprint) rig.Pad.Hold("Sprint");
        rig.Pad.SetAxis("Vertical", v);
        rig.Step(2);
        Assert.Equal(expected, rig.Moving.Speed);
        float first = rig.Anim.GetFloat("Speed");
        // Two frames in, a sprint must read between 0.02 and 1.8, on its way to 2. At a target of
        // 0 there is nothing to approach, so the check is skipped.
        if (expected > 0f) Assert.InRange(first, 0.01f * expected, 0.9f * expected);   // damped, not set
        // 40 frames are 0.8 seconds, eight times the damping time, enough to agree to two
        // decimals.
        rig.Step(40);
        Assert.Equal(expected, rig.Anim.GetFloat("Speed"), 2);
    }

    [Fact]
    public void The_stick_turns_the_hero_toward_the_camera_relative_direction()
    {
        using var rig = new HeroRig();
        rig.Settle();
        rig.Pad.SetAxis("Horizontal", 1f);     // camera looks along +Z: right is +X
        rig.Step(150);
        Assert.InRange(rig.Hero.transform.eulerAngles.Y, 88f, 92f);
        Assert.InRange((float)rig.Rt.Probes.Read("player.yaw")!, 88f, 92f);
        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Manager.LastDirection);
    }

    [Fact]
    public void A_jump_asked_for_in_the_air_waits_for_the_ground_test_and_ends_past_the_top()
    {
        // Feet 0.6 above the ground: the request waits until the ground test (0.1 below the feet) succeeds.
        using var rig = new HeroRig(heroAt: HeroRig.Standing + new Vector3(0f, 0.6f, 0f));
        rig.Moving.jumpHeight = 5f;
        rig.Step();
        Assert.False((bool)rig.Rt.Probes.Read("player.grounded")!);
        rig.Pad.Press("Jump");
        rig.Step();
        // Counts the step just made. The loop runs until the jump starts; up to then the request
        // has to stay pending and the hero must not rise.
        int frames = 1;
        while (!rig.Anim.GetBool("Jump") && frames < 100)
        {
            Assert.True(rig.Moving.JumpPending);
            Assert.True(rig.Body.velocity.Y <= 0f);
            rig.Step();
            frames++;
        }
        // The feet have to fall 0.5, from 0.6 to the 0.1 reach of the ground test, so a jump in
        // the first few frames would mean the request did not wait.
        Assert.InRange(frames, 5, 40);
        // The leading space belongs to the logged message; the comparison is exact.
        Assert.Contains(rig.Rt.LogLines, l => l.Message == " Set jump vertical impulse when moving.");
        float start = rig.Hero.transform.position.Y, peak = start;
        // The impulse shows in the velocity only after the next physics step.
        rig.Step();
        Assert.True(rig.Body.velocity.Y > 1f);      // the impulse turned the fall into a rise
        for (int i = 0; i < 60 && rig.Anim.GetBool("Jump"); i++)
        {
            rig.Step();
            peak = MathF.Max(peak, rig.Hero.transform.position.Y);
        }
        Assert.False(rig.Anim.GetBool("Jump"));
        Assert.False(rig.Moving.JumpPending);       // cleared at the top, not by landing
        // The jump flag drops once the hero is falling again, which is how the top is recognised.
        Assert.True(rig.Body.velocity.Y < 0f);
        Assert.InRange(peak - start, 0.1f, 1.3f);
    }

    [Fact]
    public void Pressing_jump_again_while_rising_is_absorbed_by_the_running_jump()
    {
        using var rig = new HeroRig();
        rig.Moving.jumpHeight = 4f;
        rig.Settle();
        rig.Pad.Press("Jump");
        rig.Step(3);
        // Three frames after the first press the hero is still rising.
        rig.Pad.Press("Jump");
        rig.Step(60);
        Assert.False(rig.Moving.JumpPending);
        // Had the second press been queued, the hero would jump again on landing and log this line
        // twice within the 60 frames.
        Assert.Single(rig.Rt.LogLines, l => l.Message == " Set jump vertical impulse when moving.");
    }

    [Fact]
    public void A_jump_pressed_in_flight_waits_until_the_hero_is_on_foot_and_grounded()
    {
        using var rig = new HeroRig();
        rig.Moving.jumpHeight = 4f;
        rig.Settle();
        rig.Pad.Press("Fly");
        rig.Step(3);
        rig.Pad.Press("Jump");
        rig.Step(20);
        // Flight does not use up the request and does not discard it either.
        Assert.True(rig.Moving.JumpPending);
        Assert.False(rig.Anim.GetBool("Jump"));
        rig.Pad.Press("Fly");          // 1 unit up again, then falls back to the ground
        bool jumped = false;
        for (int i = 0; i < 100 && !jumped; i++)
        {
            rig.Step();
            jumped = rig.Anim.GetBool("Jump");
            // Checked in the very frame the jump starts, since the hero leaves the ground right
            // after it.
            if (jumped) Assert.True(rig.Moving.IsGrounded());
        }
        Assert.True(jumped);
    }

    [Fact]
    public void A_second_hit_within_two_seconds_gives_no_second_reaction()
    {
        using var rig = new HeroRig();
        rig.Settle();
        // Both windows are opened by hand to show that taking a hit closes them.
        MovingBehaviour.IsFightKick = true;
        MovingBehaviour.IsFight = true;
        rig.Moving.PlayerHit();
        Assert.False(MovingBehaviour.IsFightKick);
        Assert.False(MovingBehaviour.IsFight);
        // 50 frames are one second, so the next hit falls inside the two-second lock.
        rig.Step(50);
        rig.Moving.PlayerHit();
        rig.Step(5);
        Assert.Equal(1, rig.Count("Hit"));
        Assert.Equal(1, Plays(rig, "hit"));
        // 105 frames, 2.1 seconds, after the first hit. That the lock is open also shows that the
        // ignored hit at one second did not extend it.
        rig.Step(50);                         // past 2 seconds: the lock is open again
        Assert.True(MovingBehaviour.PlayerHitb);
        rig.Moving.PlayerHit();
        rig.Step(5);
        Assert.Equal(2, rig.Count("Hit"));
        Assert.Equal(2, Plays(rig, "hit"));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-5f, true)]
    [InlineData(0.5f, false)]
    public void The_death_reaction_plays_only_once_health_has_run_out(float health, bool dies)
    {
        using var rig = new HeroRig();
        rig.Settle();
        GamePlayManager.Health = health;
        try
        {
            rig.Moving.Death();
            rig.Step(3);
            Assert.Equal(dies ? 1 : 0, rig.Count("Death"));
            // The capsule tells the two outcomes apart: alive it keeps direction 1, height 1.8 and
            // no drag, while death sets direction 0, height 0.8 and a drag of 3.
            Assert.Equal(dies ? 0 : 1, rig.Capsule.direction);
            Assert.Equal(dies ? 3f : 0f, rig.Body.drag);
            Assert.Equal(dies ? 0.8f : 1.8f, rig.Capsule.height);
        }
        finally
        {
            // Health is static; left at zero it would make the hero of a later test count as dead.
            GamePlayManager.Health = 100f;
        }
    }

    [Theory]
    [InlineData(null)]    // on foot, beside the wall
    [InlineData(0f)]      // flying level, just above the floor
    [InlineData(53f)]     // diving along the wall with the arms on the floor: the pose left the pivot below the floor
    public void The_dead_hero_lies_upright_on_the_floor_under_its_pivot_whatever_pose_it_died_in(float? dive)
    {
        // A quay wall along the flight, 0.7 from the body's middle, standing on the floor.
        var flight = new Vector3(-1f, 0f, 0f);
        // The box is 10 deep around Z -6, so its face stands at Z -1, which is 0.7 from the hero
        // at -0.3.
        using var rig = new HeroRig(r => HeroRig.Box("Quay", new Vector3(0f, 3f, -6f), new Vector3(400f, 8f, 10f)),
            heroAt: new Vector3(0f, dive is null ? 0.9f : 1.15f, -0.3f));
        // -0.9 + 0.3 = -0.6 puts the lying capsule's underside 0.9 below the pivot, level with the
        // feet, so the pivot has to come to rest at about 0.9.
        rig.Moving.deathColliderCenter = new Vector3(0f, -0.9f + rig.Capsule.radius, 0f);
        rig.Moving.deathColliderHeight = 1.8f;
        rig.Hero.transform.rotation = Quaternion.LookRotation(flight, Vector3.up);
        rig.Settle();
        if (dive is float angle)
        {
            rig.Pad.Press("Fly");
            rig.Step(2);
            Assert.True(rig.Flying.Flying);
            float a = angle * MathF.PI / 180f;
            // The pose the flight gives: head first along the flight, down into the dive.
            var along = Vector3.Normalize(flight * MathF.Cos(a) - Vector3.up * MathF.Sin(a));
            // LookRotation lays the forward axis along the flight, and the quarter turn about X
            // then brings the up axis onto it, so the head leads. At 53 degrees the direction is
            // about (-0.6, -0.8, 0).
            rig.Hero.transform.rotation = Quaternion.LookRotation(along, Vector3.up) * Quaternion.Euler(90f, 0f, 0f);
            rig.Body.velocity = along * 20f;
            rig.Step();
        }
        GamePlayManager.Health = 0f;
        try
        {
            rig.Moving.Death();
            rig.Step(150);
            var t = rig.Hero.transform;
            Assert.InRange(t.position.Y, 0.87f, 0.93f);
            Assert.True(Vector3.Dot(t.up, Vector3.up) > 0.9999f, $"lies tilted, up {t.up}");
            Assert.True(Vector3.Dot(t.forward, flight) > 0.999f, $"turned to {t.forward}");
            var lying = rig.Capsule.bounds;
            // The floor's top is at 0 and the wall's face at -1; 0.02 is allowed for contact
            // depth.
            Assert.True(lying.min.Y > -0.02f && lying.min.Z > -1.02f, $"the body is in the floor or the wall: {lying}");
        }
        finally
        {
            GamePlayManager.Health = 100f;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]    // dying in flight ends the flight: the body falls with the death's drag
    public void The_dead_hero_takes_no_input(bool flying)
    {
        using var rig = new HeroRig(heroAt: flying ? new Vector3(0f, 10f, 0f) : null);
        rig.Settle();
        if (flying)
        {
            rig.Pad.Press("Fly");
            rig.Step(2);
            Assert.True(rig.Flying.Flying);
        }
        // Noted before death: the yaw must hold against the stick, and in flight the height shows
        // the fall.
        float yaw = rig.Hero.transform.eulerAngles.Y, height = rig.Hero.transform.position.Y;
        GamePlayManager.Health = 0f;
        try
        {
            rig.Moving.Death();
            rig.Step();
            Assert.False(rig.Flying.Flying);
            Assert.True(rig.Body.useGravity);
            Assert.Equal(3f, rig.Body.drag);

            rig.Pad.SetAxis("Horizontal", 1f);
            rig.Pad.Hold("Sprint");
            rig.Pad.Hold("Run");
            rig.Pad.Press("Jump");
            rig.Pad.PressKey(KeyCode.K);
            rig.Pad.PressKey(KeyCode.P);
            // Jump, kick and punch get two frames of their own before flight, aim and rope are
            // tried, so no request hides another.
            rig.Step(2);
            rig.Pad.Press("Fly");
            rig.Pad.Hold("Aim");
            rig.Rope.Rayhit();
            rig.Step(60);

            // A sideways stick would turn a living hero toward yaw 90 in this time.
            Assert.InRange(rig.Hero.transform.eulerAngles.Y, yaw - 0.5f, yaw + 0.5f);
            Assert.False(rig.Anim.GetBool("Jump"));
            Assert.DoesNotContain(rig.Rt.LogLines, l => l.Message == " Set jump vertical impulse when moving.");
            // Counts cannot be negative, so a sum of zero means that neither was entered.
            Assert.Equal(0, rig.Count("Kick") + rig.Count("Punch"));
            Assert.Equal(0f, rig.Anim.GetFloat("Speed"), 2);
            Assert.False(rig.Flying.Flying);
            Assert.False(rig.Aim.aim);
            Assert.Equal("MovingBehaviour", rig.Rt.Probes.Read("player.behaviour"));
            // Sprint is still held; a living hero on the move would have raised the target to 100.
            Assert.Equal(rig.Orbit.DefaultFOV, rig.Orbit.TargetFOV);
            Assert.False(rig.Rope.Line.enabled);
            Assert.Equal(flying ? 1 : 0, rig.Count("StartFly"));   // the take-off only: no landing over the death
            if (flying) Assert.True(rig.Hero.transform.position.Y < height - 1f);
        }
        finally
        {
            GamePlayManager.Health = 100f;
        }
    }

    [Fact]
    public void Kick_and_punch_keys_in_one_frame_fire_both_and_the_kick_sounds()
    {
        using var rig = new HeroRig();
        rig.Settle();
        rig.Pad.PressKey(KeyCode.K);
        rig.Pad.PressKey(KeyCode.P);
        rig.Step(2);
        rig.Step(3);
        Assert.Equal(1, rig.Count("Kick"));
        Assert.Equal(1, rig.Count("Punch"));
        // Only the kick clip is counted; the punch uses a clip with another name.
        Assert.Equal(1, Plays(rig, "kick"));
    }

    [Fact]
    public void Every_run_starts_with_both_windows_closed_and_the_hit_lock_open()
    {
        // Set to the opposite values before the rig exists, so only the start of the run can have
        // reset them.
        MovingBehaviour.IsFight = true;
        MovingBehaviour.IsFightKick = true;
        MovingBehaviour.PlayerHitb = false;
        using var rig = new HeroRig();
        rig.Step();
        Assert.False(MovingBehaviour.IsFight);
        Assert.False(MovingBehaviour.IsFightKick);
        Assert.True(MovingBehaviour.PlayerHitb);
    }
}
