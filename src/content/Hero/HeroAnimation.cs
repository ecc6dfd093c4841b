/*
 * Builds the hero's animator controller in code: one shared set of parameters, then three layers
 * that read them. The Base layer centres on Locomotion. Jump leaves from there and returns to it,
 * while flight, strikes, hits and death can cut in through any-state transitions. States and
 * transitions refer to parameters by string name, so a name used in a When or a blend tree must
 * match one added at the top. Clip events call MovingBehaviour methods, which is how the strike
 * windows and the jump sound stay in step with the animation.
 */
using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>
/// The hero's animation controller: locomotion blended by "Speed" (its root motion sets the ground speed),
/// jump, take-off and flight without root motion, kick and punch with their strike windows, hit and death,
/// an aiming layer and the rope-shooting layer (index 2).
/// </summary>
public static class HeroAnimation
{
    /// <summary>Ground speeds in units per second of the idle, walk, run and sprint clips.</summary>
    public const float WalkSpeed = 1.6f, RunSpeed = 5f, SprintSpeed = 9f;

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Hero");
        foreach (var f in new[] { "H", "V", "Speed" }) c.AddParameter(f, AnimatorControllerParameterType.Float);
        // A bool holds its value until code clears it, so states driven by one need an entry and
        // an exit condition; a trigger is used up by the transition it fires.
        foreach (var b in new[] { "Jump", "Grounded", "Fly", "Aim", "RopeHit" }) c.AddParameter(b, AnimatorControllerParameterType.Bool);
        foreach (var t in new[] { "StartFly", "Kick", "Punch", "Hit", "Death" }) c.AddParameter(t, AnimatorControllerParameterType.Trigger);

        var layer = c.AddLayer("Base");
        // The thresholds are values of "Speed", not units per second. Halfway between Run at 1 and
        // Sprint at 2, a Speed of 1.5 mixes the root velocities 5 and 9 into about 7 units per
        // second.
        var locomotion = layer.AddBlendState("Locomotion", new BlendTree { blendParameter = "Speed" }
            .AddChild(Loop("Idle", 0f), 0f)
            .AddChild(Loop("Walk", WalkSpeed), 0.15f)
            .AddChild(Loop("Run", RunSpeed), 1f)
            .AddChild(Loop("Sprint", SprintSpeed), 2f));
        layer.defaultState = locomotion;

        var jump = layer.AddState("Jump", new AnimationClip("Jump", 0.6f).AddEvent(0.02f, nameof(MovingBehaviour.JumpSoundP)));
        jump.AddStateMachineBehaviour<RootMotionOff>();
        locomotion.AddTransition(jump, duration: 0.1f).When("Jump");
        // Both conditions must hold: without "Grounded", clearing "Jump" in mid-air would bring
        // back locomotion and its root motion before landing.
        jump.AddTransition(locomotion, duration: 0.15f).When("Jump", AnimatorConditionMode.IfNot).When("Grounded");

        var fly = layer.AddState("Fly", Loop("Fly", 0f));
        fly.AddStateMachineBehaviour<RootMotionOff>();
        var toFly = layer.AddAnyStateTransition(fly, 0.2f).When("Fly");
        // "Fly" stays true for the whole flight, so a transition to itself would keep restarting
        // the state.
        toFly.canTransitionToSelf = false;
        fly.AddTransition(locomotion, duration: 0.25f).When("Fly", AnimatorConditionMode.IfNot);

        var takeOff = layer.AddState("StartFly", new AnimationClip("StartFly", 0.3f));
        takeOff.AddStateMachineBehaviour<RootMotionOff>();
        layer.AddAnyStateTransition(takeOff, 0.05f).When("StartFly");
        // The two exits test opposite values of "Fly", so one of them applies once 0.9 of the clip
        // has played, about 0.27 of its 0.3 seconds.
        takeOff.AddTransition(fly, hasExitTime: true, exitTime: 0.9f, duration: 0.1f).When("Fly");
        takeOff.AddTransition(locomotion, hasExitTime: true, exitTime: 0.9f, duration: 0.1f).When("Fly", AnimatorConditionMode.IfNot);

        // The strike windows open and close at the hit points of the clips.
        var punch = layer.AddState("Punch", new AnimationClip("Punch", 0.5f)
            .AddEvent(0.10f, nameof(MovingBehaviour.PunchPlayer))
            .AddEvent(0.15f, nameof(MovingBehaviour.PlayerPunch))
            .AddEvent(0.35f, nameof(MovingBehaviour.PunchPlayerfalse)));
        var kick = layer.AddState("Kick", new AnimationClip("Kick", 0.6f)
            .AddEvent(0.15f, nameof(MovingBehaviour.KickPlayer))
            .AddEvent(0.42f, nameof(MovingBehaviour.KickPlayerfalse)));
        var hit = layer.AddState("Hit", new AnimationClip("Hit", 0.5f));
        hit.AddStateMachineBehaviour<RootMotionOff>();
        foreach (var (state, trigger) in new[] { (punch, "Punch"), (kick, "Kick"), (hit, "Hit") })
        {
            var t = layer.AddAnyStateTransition(state, 0.05f).When(trigger);
            t.canTransitionToSelf = false;
            // Leaving at 0.95 of the clip comes after the closing events: the punch ends near
            // 0.475 with its window shut at 0.35, the kick near 0.57 with its window shut at 0.42.
            state.AddTransition(locomotion, hasExitTime: true, exitTime: 0.95f, duration: 0.1f).When("Fly", AnimatorConditionMode.IfNot);
            state.AddTransition(fly, hasExitTime: true, exitTime: 0.95f, duration: 0.1f).When("Fly");
        }
        var death = layer.AddState("Death", new AnimationClip("Death", 1.2f));
        death.AddStateMachineBehaviour<RootMotionOff>();
        // Death has no way out in this controller, and this flag keeps the any-state transitions,
        // such as a late "Hit", from pulling the hero out of it.
        death.ignoreAnyState = true;
        layer.AddAnyStateTransition(death, 0.1f).When("Death");

        var aim = c.AddLayer("Aim", 1f);
        var aimIdle = aim.AddState("NotAiming");
        aim.defaultState = aimIdle;
        var aiming = aim.AddState("Aiming", Loop("Aiming", 0f));
        aimIdle.AddTransition(aiming, duration: 0.15f).When("Aim");
        aiming.AddTransition(aimIdle, duration: 0.15f).When("Aim", AnimatorConditionMode.IfNot);

        // Third layer added, hence index 2; a layer inserted before it would shift that index.
        var rope = c.AddLayer("Rope", 0f);
        var ropeIdle = rope.AddState("RopeIdle");
        rope.defaultState = ropeIdle;
        var shoot = rope.AddState("Shoot", new AnimationClip("Shoot", 0.4f));
        ropeIdle.AddTransition(shoot, duration: 0.05f).When("RopeHit");
        shoot.AddTransition(ropeIdle, duration: 0.1f).When("RopeHit", AnimatorConditionMode.IfNot);
        return c;
    }

    private static AnimationClip Loop(string name, float speed) => new(name, 1f, loop: true) { rootVelocity = new Vector3(0f, 0f, speed) };
}
