namespace TarvelHero.Game;

/// <summary>State hook: the states it sits on play without root motion (the body stays where physics puts it).</summary>
public sealed class RootMotionOff : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.applyRootMotion = false;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.applyRootMotion = true;
}
