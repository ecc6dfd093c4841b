/*
 * Covers the animator as a whole: parameters, transitions, layers, blend trees, clip events, state
 * hooks and root motion, and lastly the simpler Animation clip player. A typical test builds a
 * controller in code, loads a small puppet from Rig into a Fixture scene, sets parameters and
 * advances frames, then reads bone angles, state info or recorded calls. Counter, Hook and Body do
 * the recording. Pose clips hold one fixed angle, so a measured angle shows how states and layers
 * were weighted, not how far a clip has played.
 */
namespace TarvelHero.Platform.Tests;

public class AnimatorTests
{
    /// <summary>A tiny rig: root with "Hips" → "Leg" and "Arm".</summary>
    private static (GameObject root, Transform leg, Transform arm) Rig(string name = "puppet")
    {
        var root = new GameObject(name);
        var hips = new GameObject("Hips");
        hips.transform.SetParent(root.transform, false);
        var leg = new GameObject("Leg");
        leg.transform.SetParent(hips.transform, false);
        var arm = new GameObject("Arm");
        arm.transform.SetParent(hips.transform, false);
        return (root, leg.transform, arm.transform);
    }

    /// <summary>
    /// Both end keys carry the same angle, so the bone stands at angleX at any clip time.
    /// </summary>
    private static AnimationClip Pose(string name, string bone, float angleX, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).Rotation(bone, 0f, angleX, 0f, 0f).Rotation(bone, length, angleX, 0f, 0f);

    /// <summary>
    /// Quaternion.Angle gives the unsigned size of the whole rotation. It equals the X angle here
    /// because the clips turn bones about X only, by angles from 0 to 90.
    /// </summary>
    private static float AngleX(Transform t) => Quaternion.Angle(Quaternion.Identity, t.localRotation);

    /// <summary>
    /// Clip events call these methods by name, and the argument is written into the entry: Strike
    /// with 2 logs "Strike2", Attack with true logs "AttackTrue".
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Step() => Calls.Add("Step");
        public void Strike(int hand) => Calls.Add($"Strike{hand}");
        public void Attack(bool on) => Calls.Add($"Attack{on}");
    }

    public sealed class Hook : StateMachineBehaviour
    {
        /// <summary>
        /// Static, so the copies of a hook made for different animators write to one list in call
        /// order. It outlives a test, so a test that reads it must clear it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Id = "";
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"{a.name}:{Id}.enter");
        public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => Log.Add($"{a.name}:{Id}.exit");
    }

    /// <summary>
    /// Takes root motion in place of the transform and counts the calls, so a test can tell handing
    /// over from moving.
    /// </summary>
    public sealed class Body : Behaviour, IRootMotionReceiver
    {
        public Vector3 LastVelocity;
        public int Calls;
        public void ApplyRootMotion(Vector3 v, Vector3 d) { LastVelocity = v; Calls++; }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.02f)]
    public void A_damped_float_approaches_its_target_critically_damped_whatever_the_step(float dt)
    {
        using var f = new Fixture();
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddLayer("Base").AddState("Idle");
        Animator a = null!;
        f.Load(_ => { a = new GameObject("p").AddComponent<Animator>(); a.runtimeAnimatorController = c; });
        int id = Animator.StringToHash("Speed");
        float t = 0f, last = 0f;
        // Starting from rest at 0, a critically damped value follows 2(1 − (1 + ωt)e^(−ωt)). With
        // ω = 2 / 0.1 = 20 it stands near 1.19 at t = 0.1 and within 0.001 of 2 at t = 0.6.
        const float damp = 0.1f, omega = 2f / damp;
        while (t < 0.6f - 1e-4f)
        {
            // No frame is run in this loop: the value moves inside SetFloat, by the dt passed in.
            a.SetFloat(id, 2f, damp, dt);
            t += dt;
            float v = a.GetFloat(id);
            float exact = 2f * (1f - (1f + omega * t) * MathF.Exp(-omega * t));
            Assert.InRange(v, exact - 0.06f, exact + 0.06f);
            Assert.True(v >= last && v <= 2f, $"no overshoot, no going back: {v} after {last}");
            last = v;
        }
        Assert.InRange(a.GetFloat("Speed"), 1.98f, 2f);
        a.SetFloat("Speed", 0.5f); // without damping: at once
        Assert.Equal(0.5f, a.GetFloat(id));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_that_fires_and_waits_until_one_can()
    {
        using var f = new Fixture();
        var c = new AnimatorController();
        c.AddParameter("Kick", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Ready", AnimatorControllerParameterType.Bool);
        var l = c.AddLayer("Base");
        var idle = l.AddState("Idle", Pose("idle", "Leg", 0f));
        var kick = l.AddState("Kick", Pose("kick", "Leg", 90f));
        var again = l.AddState("Again", Pose("again", "Leg", 45f));
        // Both conditions must hold together, so Kick has to stay pending while Ready is false.
        idle.AddTransition(kick, duration: 0f).When("Kick").When("Ready");
        // Guards the word "one": if the first transition left the trigger set, the five frames
        // below would carry the animator on into Again.
        kick.AddTransition(again, duration: 0f).When("Kick");
        Animator a = null!;
        f.Load(_ => { a = Rig().root.AddComponent<Animator>(); a.runtimeAnimatorController = c; });
        f.Frames(2);
        a.SetTrigger("Kick");
        f.Frames(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "a trigger alone does not pass a transition that also needs Ready");
        a.SetBool("Ready", true);
        f.Frames(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Kick"), "the pending trigger fired once Ready held");
        Assert.False(a.GetBool(Animator.StringToHash("Kick")), "consumed");
        // Set and reset with no frame between, so Kick must stay the current state although its
        // way out waits for this trigger.
        a.SetTrigger("Kick");
        a.ResetTrigger("Kick");
        f.Frames(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base.Kick"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void An_upper_layer_overrides_its_masked_bones_by_its_weight(float weight, float expectedArm)
    {
        using var f = new Fixture();
        var c = new AnimatorController();
        var b = c.AddLayer("Base");
        // The base layer holds the arm at 0 and the leg at 10; the upper layer asks for 90 and 80.
        // At weight 0.5 the arm stands at 45, while the leg keeps 10 because the mask names only
        // Arm.
        b.AddState("Stand", new AnimationClip("stand", 1f, true).Rotation("Arm", 0f, 0f, 0f, 0f).Rotation("Leg", 0f, 10f, 0f, 0f));
        var upper = c.AddLayer("Upper", 0f);
        upper.mask = new HashSet<string> { "Arm" };
        upper.AddState("Raise", new AnimationClip("raise", 1f, true).Rotation("Arm", 0f, 90f, 0f, 0f).Rotation("Leg", 0f, 80f, 0f, 0f));
        Transform arm = null!, leg = null!;
        Animator a = null!;
        f.Load(_ => { var r = Rig(); arm = r.arm; leg = r.leg; a = r.root.AddComponent<Animator>(); a.runtimeAnimatorController = c; });
        a.SetLayerWeight(1, weight);
        f.Frames(2);
        Assert.Equal(weight, a.GetLayerWeight(1));
        Assert.InRange(AngleX(arm), expectedArm - 0.5f, expectedArm + 0.5f);
        Assert.InRange(AngleX(leg), 9.5f, 10.5f); // outside the mask: the base layer's value
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.15f, 1.6f, 20f)]
    [InlineData(0.575f, 2.8f, 30f)]
    [InlineData(1f, 4f, 40f)]
    [InlineData(3f, 7f, 60f)]
    public void Speed_blends_the_locomotion_clips_and_their_root_velocity(float speed, float expectedVelocity, float expectedLeg)
    {
        using var f = new Fixture();
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var tree = new BlendTree { blendParameter = "Speed" };
        tree.AddChild(Pose("idle", "Leg", 0f), 0f);
        var walk = Pose("walk", "Leg", 20f, 1.2f); walk.rootVelocity = new Vector3(0, 0, 1.6f);
        var run = Pose("run", "Leg", 40f, 0.7f); run.rootVelocity = new Vector3(0, 0, 4f);
        var sprint = Pose("sprint", "Leg", 60f, 0.5f); sprint.rootVelocity = new Vector3(0, 0, 7f);
        // Children go in out of threshold order on purpose, so the blend must pick neighbours by
        // threshold and not by the order they were added.
        tree.AddChild(sprint, 2f).AddChild(walk, 0.15f).AddChild(run, 1f);
        c.AddLayer("Base").AddBlendState("Locomotion", tree);
        Transform leg = null!;
        Animator a = null!;
        f.Load(_ => { var r = Rig(); leg = r.leg; a = r.root.AddComponent<Animator>(); a.runtimeAnimatorController = c; });
        a.SetFloat("Speed", speed);
        f.Frames(3);
        Assert.InRange(a.velocity.Length(), expectedVelocity - 0.01f, expectedVelocity + 0.01f);
        Assert.InRange(AngleX(leg), expectedLeg - 0.6f, expectedLeg + 0.6f);
    }

    [Theory]
    [InlineData(new[] { 1f / 60f })]
    [InlineData(new[] { 0.25f })]                     // frames ending exactly on the event's point
    [InlineData(new[] { 0.3f, 0.01f, 0.05f, 0.2f })]  // uneven frames
    public void An_event_fires_once_per_pass_of_its_point_also_when_the_time_scale_changes(float[] frameTimes)
    {
        using var f = new Fixture();
        var c = new AnimatorController();
        var clip = Pose("cycle", "Leg", 10f);
        clip.AddEvent(0.5f, "Step");
        clip.AddEvent(new AnimationEvent { time = 0.75f, functionName = "Strike", intParameter = 2 });
        // An event at time 0 has to fire when the state starts as well as on every loop.
        clip.AddEvent(new AnimationEvent { time = 0f, functionName = "Attack", boolParameter = true });
        c.AddLayer("Base").AddState("Cycle", clip);
        Counter counter = null!;
        f.Load(_ => { var r = Rig(); counter = r.root.AddComponent<Counter>(); r.root.AddComponent<Animator>().runtimeAnimatorController = c; });
        // 3.1 s of clip time in all, with the time scale at 1, then 0 (nothing moves), then 2.
        float clipTime = 0f;
        int i = 0;
        // The index i runs on into the second loop, so uneven frames keep their pattern. The small
        // margin stops float rounding from adding a frame.
        while (clipTime < 1.55f - 1e-5f) { float dt = frameTimes[i++ % frameTimes.Length]; f.Rt.Tick(dt); clipTime += dt; }
        int before = counter.Calls.Count;
        f.Rt.TimeState.timeScale = 0f;
        f.Frames(20);
        Assert.Equal(before, counter.Calls.Count);
        f.Rt.TimeState.timeScale = 2f;
        // At time scale 2 a tick of dt / 2 moves the clip by dt, so clipTime still counts clip
        // seconds.
        while (clipTime < 3.1f - 1e-5f) { float dt = frameTimes[i++ % frameTimes.Length]; f.Rt.Tick(dt / 2f); clipTime += dt; }
        // Step lies at 0.5, 1.5 and 2.5, Strike at 0.75, 1.75 and 2.75. The last frame may
        // overshoot 3.1 by up to 0.3, still short of the next Step at 3.5.
        Assert.Equal(3, counter.Calls.FindAll(s => s == "Step").Count);
        Assert.Equal(3, counter.Calls.FindAll(s => s == "Strike2").Count);
        Assert.Equal(4, counter.Calls.FindAll(s => s == "AttackTrue").Count); // 0, 1, 2 and 3
    }

    [Fact]
    public void Events_of_the_state_being_left_still_fire_during_the_blend_and_only_once()
    {
        using var f = new Fixture();
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var l = c.AddLayer("Base");
        var punch = new AnimationClip("punch", 1f).Rotation("Arm", 0f, 0, 0, 0).Rotation("Arm", 1f, 90, 0, 0);
        punch.AddEvent(0.9f, "Step");
        var s1 = l.AddState("Punch", punch);
        var s2 = l.AddState("Idle", Pose("idle", "Arm", 0f));
        // The blend runs from 0.8 s to 1.1 s, so the event at 0.9 s falls due a third of the way
        // through it, when Punch is already being left.
        s1.AddTransition(s2, hasExitTime: true, exitTime: 0.8f, duration: 0.3f);
        Counter counter = null!;
        f.Load(_ => { var r = Rig(); counter = r.root.AddComponent<Counter>(); r.root.AddComponent<Animator>().runtimeAnimatorController = c; });
        f.Frames(120);
        Assert.Equal(new[] { "Step" }, counter.Calls);
    }

    [Fact]
    public void Play_switches_to_a_named_state_at_a_chosen_time_and_runs_its_hooks()
    {
        Hook.Log.Clear();
        using var f = new Fixture();
        var c = new AnimatorController();
        var l = c.AddLayer("Base");
        var idle = l.AddState("Idle", Pose("idle", "Leg", 0f));
        idle.AddStateMachineBehaviour(new Hook { Id = "idle" });
        var hit = l.AddState("HitEffect", Pose("hit", "Leg", 30f, 2f, loop: false));
        hit.AddStateMachineBehaviour(new Hook { Id = "hit" });
        Animator a = null!;
        Transform leg = null!;
        f.Load(_ => { var r = Rig("p"); leg = r.leg; a = r.root.AddComponent<Animator>(); a.runtimeAnimatorController = c; });
        f.Frames(2);
        a.speed = 2f;
        // The last argument is normalized time: 0.25 of a 2 s clip starts it at 0.5 s.
        a.Play("HitEffect", 0, 0.25f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "Play takes effect at the next step");
        f.Rt.Tick(0.1f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("HitEffect") && info.IsName("Base.HitEffect") && !info.IsName("Idle"));
        // The tick adds 0.1 s × speed 2 / length 2 s = 0.1, so the clip must stand at 0.35: the
        // step that makes the switch also advances the new state.
        Assert.InRange(info.normalizedTime, 0.25f + 0.1f * 2f / 2f - 1e-4f, 0.35f + 1e-4f); // speed 2 over a 2 s clip
        Assert.InRange(AngleX(leg), 29.5f, 30.5f);
        // The old state's exit comes before the new state's enter, unlike a blended transition,
        // where enter comes first.
        Assert.Equal(new[] { "p:idle.enter", "p:idle.exit", "p:hit.enter" }, Hook.Log);
        a.Play("HitEffect"); // already playing: keeps its time, no hooks
        f.Rt.Tick(0.1f);
        Assert.Equal(3, Hook.Log.Count);
        // An unknown state name is reported in the log and does not throw.
        a.Play("Nowhere");
        Assert.Contains(f.Rt.LogLines, x => x.Message.Contains("state could not be found"));
    }

    [Fact]
    public void State_hooks_enter_when_a_transition_starts_and_exit_when_it_ends_with_a_copy_per_animator()
    {
        Hook.Log.Clear();
        using var f = new Fixture();
        var c = new AnimatorController();
        c.AddParameter("Death", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        var l = c.AddLayer("Base");
        var idle = l.AddState("Idle", Pose("idle", "Leg", 0f));
        idle.AddStateMachineBehaviour(new Hook { Id = "idle" });
        var death = l.AddState("Death", Pose("death", "Leg", 90f, 1f, loop: false));
        // Keeps any-state transitions from leaving Death; without it the Hit trigger below would
        // lift the puppet out of it.
        death.ignoreAnyState = true;
        death.AddStateMachineBehaviour(new Hook { Id = "death" });
        var hit = l.AddState("Hit", Pose("hit", "Leg", 20f));
        l.AddAnyStateTransition(death, 0.2f).When("Death");
        l.AddAnyStateTransition(hit, 0.1f).When("Hit");
        Animator a = null!, b = null!;
        f.Load(_ =>
        {
            // Both animators share one controller, yet triggers and current state belong to the
            // animator, so b stays in Idle while a dies.
            a = Rig("a").root.AddComponent<Animator>(); a.runtimeAnimatorController = c;
            b = Rig("b").root.AddComponent<Animator>(); b.runtimeAnimatorController = c;
        });
        f.Frames(1);
        a.SetTrigger("Death");
        f.Frames(1);
        Assert.Equal(new[] { "a:idle.enter", "b:idle.enter", "a:death.enter" }, Hook.Log);
        Assert.True(a.IsInTransition(0));
        // One tick of 0.25 s outlasts the 0.2 s blend, so idle's exit is logged only now, after
        // death's enter.
        f.Rt.Tick(0.25f);
        Assert.Equal("a:idle.exit", Hook.Log[^1]);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        a.SetTrigger("Hit");
        f.Frames(10);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Death"), "a dead puppet stays down");
        Assert.True(b.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Root_motion_moves_the_object_at_the_clips_speed_along_its_facing_or_hands_it_to_a_body()
    {
        using var f = new Fixture();
        var c = new AnimatorController();
        var walk = Pose("walk", "Leg", 20f);
        // The upward 0.5 is there to be dropped: the checks below expect no climb and a Y of 0 in
        // the velocity handed to Body.
        walk.rootVelocity = new Vector3(0f, 0.5f, 1.6f);
        c.AddLayer("Base").AddState("Walk", walk);
        Animator free = null!, held = null!, off = null!, physical = null!;
        Body body = null!;
        Rigidbody rb = null!;
        f.Load(_ =>
        {
            // Four puppets share the clip: one moves its transform, one has a receiver, one leaves
            // applyRootMotion at its default, and one has a Rigidbody.
            var r = Rig("free").root;
            r.transform.rotation = Quaternion.Euler(0f, 90f, 0f); // facing +X
            free = r.AddComponent<Animator>(); free.runtimeAnimatorController = c; free.applyRootMotion = true;
            var h = Rig("held").root;
            body = h.AddComponent<Body>();
            held = h.AddComponent<Animator>(); held.runtimeAnimatorController = c; held.applyRootMotion = true;
            off = Rig("off").root.AddComponent<Animator>(); off.runtimeAnimatorController = c;
            var p = Rig("physical").root;
            p.transform.position = new Vector3(0f, 10f, 0f);
            rb = p.AddComponent<Rigidbody>();
            physical = p.AddComponent<Animator>(); physical.runtimeAnimatorController = c; physical.applyRootMotion = true;
        });
        var start = free.transform.position;
        f.Frames(60);
        var moved = free.transform.position - start;
        // One second at 1.6 units along the clip's +Z, turned by the 90 degree yaw into +X.
        Assert.InRange(moved.X, 1.6f - 0.03f, 1.6f + 0.03f);
        Assert.InRange(MathF.Abs(moved.Y) + MathF.Abs(moved.Z), 0f, 1e-3f); // vertical motion is left to physics
        Assert.Equal(Vector3.Zero, held.transform.position);
        // One call per frame, and the receiver's own transform stays where it was.
        Assert.Equal(60, body.Calls);
        Assert.InRange(body.LastVelocity.Z, 1.59f, 1.61f);
        Assert.Equal(0f, body.LastVelocity.Y);
        Assert.Equal(Vector3.Zero, off.transform.position);
        // A physics body walks by its velocity and keeps falling under gravity.
        Assert.InRange(rb.velocity.Z, 1.59f, 1.61f);
        // After a second of falling the speed would be near 9.8 downwards. A walk that overwrote
        // the vertical velocity would fail here.
        Assert.True(rb.velocity.Y < -5f);
        Assert.InRange(physical.transform.position.Z, 1.5f, 1.65f);
    }

    [Fact]
    public void The_clip_player_plays_a_named_clip_on_its_object_and_stops_at_the_end()
    {
        using var f = new Fixture();
        // The comma is part of a single clip name, and Play must look it up whole.
        var move = new AnimationClip("p1,p2", 0.5f).Position("", 0f, Vector3.Zero).Position("", 0.5f, new Vector3(4f, 0f, 0f));
        Animation anim = null!;
        f.Load(_ => { anim = new GameObject("carousel").AddComponent<Animation>(); anim.AddClip(move, move.name); });
        Assert.False(anim.isPlaying);
        Assert.True(anim.Play("p1,p2"));
        f.Frames(15, 1f / 60f);
        Assert.True(anim.IsPlaying("p1,p2"));
        // 15 frames are 0.25 s, half of the clip, so the object is halfway to 4.
        Assert.InRange(anim.transform.position.X, 1.9f, 2.1f);
        f.Frames(30, 1f / 60f);
        Assert.False(anim.isPlaying);
        // 45 frames are 0.75 s, past the 0.5 s clip: it stops and leaves the object on its last
        // key without going back to the start.
        Assert.Equal(new Vector3(4f, 0f, 0f), anim.transform.position);
        Assert.False(anim.Play("missing"));
    }
}
