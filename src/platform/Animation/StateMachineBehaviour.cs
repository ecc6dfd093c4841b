namespace TarvelHero.Platform;

/// <summary>
/// A hook attached to animator states. Every animator that runs the controller gets its own copy of the
/// attached instance (a shallow copy made when it binds), so a hook may keep per-character fields.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    internal StateMachineBehaviour CloneFor() => (StateMachineBehaviour)MemberwiseClone();
}
