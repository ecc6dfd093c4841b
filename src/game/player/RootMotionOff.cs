using System.Runtime.CompilerServices;

namespace TarvelHero.Game;

/// <summary>
/// State hook: the states it sits on play without root motion (the body moves by physics: jump, flight, hit).
/// Leaving such a state switches root motion on again, also when it was off before the state, except while
/// another state with this hook is still playing: a transition enters the next state before it leaves the
/// last, so from one such state to the next (take-off into flight, jump into fall) root motion stays off.
/// </summary>
public sealed class RootMotionOff : StateMachineBehaviour
{
    // How many states with this hook each animator is in right now; touched only on enter and exit.
    private static readonly ConditionalWeakTable<Animator, StrongBox<int>> Inside = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Inside.GetOrCreateValue(animator).Value++;
        animator.applyRootMotion = false;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var count = Inside.GetOrCreateValue(animator);
        count.Value = Math.Max(0, count.Value - 1);
        if (count.Value == 0) animator.applyRootMotion = true;
    }
}
