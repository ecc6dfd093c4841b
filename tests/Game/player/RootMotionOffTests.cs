/*
 * Checks that RootMotionOff on two neighbouring states keeps applyRootMotion false across the
 * hand-over between them and gives it back afterwards. The test wires Walk, TakeOff and Fly into a
 * loop, loads one animator into a scene and ticks the runtime in steps of 0.02 s. Between triggers
 * it reads the current state and the flag.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

public class RootMotionOffTests
{
    [Fact]
    public void Root_motion_is_off_through_a_chain_of_hooked_states_and_back_on_after_the_last()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var c = new AnimatorController("Chain");
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var walk = layer.AddState("Walk", new AnimationClip("Walk", 1f, loop: true));
        layer.defaultState = walk;
        var takeOff = layer.AddState("TakeOff", new AnimationClip("TakeOff", 0.3f));
        var fly = layer.AddState("Fly", new AnimationClip("Fly", 1f, loop: true));
        takeOff.AddStateMachineBehaviour<RootMotionOff>();
        fly.AddStateMachineBehaviour<RootMotionOff>();
        // Go opens the chain here and closes it from Fly. This transition consumes the trigger, so
        // Fly keeps playing until the second SetTrigger.
        walk.AddTransition(takeOff, duration: 0.1f).When("Go");
        takeOff.AddTransition(fly, hasExitTime: true, exitTime: 0.9f, duration: 0.2f);
        fly.AddTransition(walk, duration: 0.1f).When("Go");

        Animator a = null!;
        rt.Scenes.LoadNow(new SceneDefinition(0, "T", _ =>
        {
            a = new GameObject("hero").AddComponent<Animator>();
            a.runtimeAnimatorController = c;
            a.applyRootMotion = true;
        }));
        void Run(float seconds) { for (float t = 0f; t < seconds; t += 0.02f) rt.Tick(0.02f); }

        Run(0.2f);
        a.SetTrigger("Go");
        // Long enough for the 0.1 s blend but short of TakeOff's exit time, 0.9 × 0.3 = 0.27 s, so
        // the first hooked state is being checked.
        Run(0.15f);
        Assert.False(a.applyRootMotion);
        Run(1f);                                      // through the take-off into flight
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fly"));
        Assert.False(a.applyRootMotion);
        a.SetTrigger("Go");
        Run(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.True(a.applyRootMotion);
    }
}
