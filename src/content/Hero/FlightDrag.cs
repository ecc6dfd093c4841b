namespace TarvelHero.Content;

/// <summary>
/// State hook for the flying states: the body's drag is what bounds the flight thrust (top speed = thrust /
/// drag), but on foot the same drag would slow walking and falling, so it only holds while flying.
/// </summary>
public sealed class FlightDrag : StateMachineBehaviour
{
    public float flyingDrag = 8f;
    public float groundDrag;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var body = animator.GetComponent<Rigidbody>();
        if (body is not null) body.drag = flyingDrag;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var body = animator.GetComponent<Rigidbody>();
        if (body is not null) body.drag = groundDrag;
    }
}
