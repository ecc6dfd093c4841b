namespace TarvelHero.Content;

/// <summary>
/// The animator controllers of the hero, the fighters and the civilians, with the parameter names the game
/// scripts use. A controller is data; each call builds a fresh one so hooks can differ per scene.
/// </summary>
public static class PuppetControllers
{
    /// <summary>Hero layers: 0 base, 1 the aiming upper body, 2 the rope-shooting arm (weight set by the rope launcher).</summary>
    public const int HeroBaseLayer = 0, HeroAimLayer = 1, HeroRopeLayer = 2;

    /// <summary>Beyond this many metres from the camera a walker's or fighter's pose is written every other frame (every fourth beyond 2.5 times it).</summary>
    public const float CrowdLodDistance = 12f;

    /// <summary>
    /// The hero's controller. <paramref name="rootMotionOff"/> (the game's hook that switches root motion off
    /// while a state plays) is attached to every state in which the body moves by physics: jump, fall, land,
    /// take-off, flight, hover, hit and death.
    /// </summary>
    public static AnimatorController Hero(StateMachineBehaviour? rootMotionOff = null)
    {
        var c = new AnimatorController("Hero");
        foreach (var f in new[] { "H", "V", "Speed" }) c.AddParameter(f, AnimatorControllerParameterType.Float);
        foreach (var b in new[] { "Jump", "Grounded", "Fly", "Aim", "RopeHit" }) c.AddParameter(b, AnimatorControllerParameterType.Bool);
        foreach (var t in new[] { "StartFly", "Kick", "Punch", "Hit", "Death" }) c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        c.parameters.Find(p => p.name == "Grounded")!.defaultBool = true;

        var b0 = c.AddLayer("Base");
        var tree = new BlendTree { blendParameter = "Speed" };
        tree.AddChild(PuppetClips.Get("Idle"), 0f).AddChild(PuppetClips.Get("Walk"), 0.15f)
            .AddChild(PuppetClips.Get("Run"), 1f).AddChild(PuppetClips.Get("Sprint"), 2f);
        var loco = b0.AddBlendState("Locomotion", tree);
        var jump = b0.AddState("Jump", PuppetClips.Get("Jump"));
        var fall = b0.AddState("Fall", PuppetClips.Get("Fall"));
        var land = b0.AddState("Land", PuppetClips.Get("Land"));
        var punch = b0.AddState("Punch", PuppetClips.Get("Punch"));
        var kick = b0.AddState("Kick", PuppetClips.Get("Kick"));
        var hit = b0.AddState("Hit", PuppetClips.Get("Hit"));
        var death = b0.AddState("Death", PuppetClips.Get("Death"));
        death.ignoreAnyState = true;
        var takeOff = b0.AddState("StartFly", PuppetClips.Get("StartFly"));
        var flyTree = new BlendTree { blendParameter = "V" };
        flyTree.AddChild(PuppetClips.Get("Hover"), 0f).AddChild(PuppetClips.Get("Flying"), 0.6f);
        var fly = b0.AddBlendState("Flying", flyTree);

        loco.AddTransition(jump, duration: 0.1f).When("Jump");
        loco.AddTransition(fall, duration: 0.25f).When("Grounded", AnimatorConditionMode.IfNot).When("Fly", AnimatorConditionMode.IfNot);
        loco.AddTransition(punch, duration: 0.08f).When("Punch");
        loco.AddTransition(kick, duration: 0.08f).When("Kick");
        jump.AddTransition(fall, duration: 0.3f).When("Jump", AnimatorConditionMode.IfNot);
        jump.AddTransition(land, hasExitTime: true, exitTime: 0.5f, duration: 0.1f).When("Grounded").When("Jump", AnimatorConditionMode.IfNot);
        fall.AddTransition(land, duration: 0.08f).When("Grounded");
        land.AddTransition(loco, hasExitTime: true, exitTime: 0.7f, duration: 0.2f);
        land.AddTransition(jump, duration: 0.1f).When("Jump");
        punch.AddTransition(loco, hasExitTime: true, exitTime: 0.85f, duration: 0.15f);
        kick.AddTransition(loco, hasExitTime: true, exitTime: 0.85f, duration: 0.15f);
        hit.AddTransition(loco, hasExitTime: true, exitTime: 0.9f, duration: 0.15f);
        takeOff.AddTransition(fly, hasExitTime: true, exitTime: 0.95f, duration: 0.2f);
        takeOff.AddTransition(fall, duration: 0.2f).When("Fly", AnimatorConditionMode.IfNot);
        fly.AddTransition(fall, duration: 0.3f).When("Fly", AnimatorConditionMode.IfNot);

        // Taking off and ending flight both fire "StartFly": which way it goes follows "Fly".
        b0.AddAnyStateTransition(death, 0.15f).When("Death");
        b0.AddAnyStateTransition(takeOff, 0.12f).When("StartFly").When("Fly");
        b0.AddAnyStateTransition(fall, 0.25f).When("StartFly").When("Fly", AnimatorConditionMode.IfNot);
        b0.AddAnyStateTransition(hit, 0.08f).When("Hit");

        if (rootMotionOff is not null)
            foreach (var s in new[] { jump, fall, land, takeOff, fly, hit, death }) s.AddStateMachineBehaviour(rootMotionOff);

        var aim = c.AddLayer("Aim", 1f);
        aim.mask = new HashSet<string> { "Spine", "Chest", "Head", "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R" };
        var noAim = aim.AddState("Empty");
        var aiming = aim.AddState("Aim", PuppetClips.Get("Aim"));
        noAim.AddTransition(aiming, duration: 0.2f).When("Aim");
        aiming.AddTransition(noAim, duration: 0.2f).When("Aim", AnimatorConditionMode.IfNot);

        var rope = c.AddLayer("Rope", 0f);
        rope.mask = new HashSet<string> { "UpperArm.R", "LowerArm.R", "Hand.R" };
        var noRope = rope.AddState("Empty");
        var shooting = rope.AddState("Shoot", PuppetClips.Get("RopeShoot"));
        noRope.AddTransition(shooting, duration: 0.1f).When("RopeHit");
        shooting.AddTransition(noRope, duration: 0.2f).When("RopeHit", AnimatorConditionMode.IfNot);
        return c;
    }

    /// <summary>Enemy and police fighters: bools "Run" and "KickPunch", triggers "Hit" and "Death". They move by their agents.</summary>
    public static AnimatorController Fighter()
    {
        var c = new AnimatorController("Fighter");
        c.AddParameter("Run", AnimatorControllerParameterType.Bool);
        c.AddParameter("KickPunch", AnimatorControllerParameterType.Bool);
        c.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Death", AnimatorControllerParameterType.Trigger);
        var l = c.AddLayer("Base");
        var idle = l.AddState("Idle", PuppetClips.Get("FighterIdle"));
        var run = l.AddState("Run", PuppetClips.Get("FighterRun"));
        var strike = l.AddState("KickPunch", PuppetClips.Get("KickPunch"));
        var hit = l.AddState("Hit", PuppetClips.Get("Hit"));
        var death = l.AddState("Death", PuppetClips.Get("Death"));
        death.ignoreAnyState = true;
        idle.AddTransition(strike, duration: 0.15f).When("KickPunch");
        idle.AddTransition(run, duration: 0.15f).When("Run");
        run.AddTransition(strike, duration: 0.15f).When("KickPunch");
        run.AddTransition(idle, duration: 0.2f).When("Run", AnimatorConditionMode.IfNot);
        strike.AddTransition(run, duration: 0.2f).When("KickPunch", AnimatorConditionMode.IfNot).When("Run");
        strike.AddTransition(idle, duration: 0.2f).When("KickPunch", AnimatorConditionMode.IfNot);
        hit.AddTransition(idle, hasExitTime: true, exitTime: 0.9f, duration: 0.15f);
        l.AddAnyStateTransition(death, 0.15f).When("Death");
        l.AddAnyStateTransition(hit, 0.08f).When("Hit");
        return c;
    }

    /// <summary>Civilians walk; their agents move them, the clip only shows it.</summary>
    public static AnimatorController Civilian()
    {
        var c = new AnimatorController("Civilian");
        c.AddLayer("Base").AddState("Walk", PuppetClips.Get("CivilianWalk"));
        return c;
    }
}
