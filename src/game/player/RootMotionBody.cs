namespace TarvelHero.Game;

/// <summary>
/// Hands the locomotion clips' root motion to the hero's physics body as horizontal velocity, so walls still
/// stop the hero and gravity keeps the vertical part. Inactive in states that switch root motion off.
/// </summary>
public sealed class RootMotionBody : Behaviour, IRootMotionReceiver
{
    private Rigidbody? body;

    public override void Awake() => body = GetComponent<Rigidbody>();

    public void ApplyRootMotion(Vector3 horizontalVelocity, Vector3 deltaPosition)
    {
        if (body is null || !enabled) { transform.position += deltaPosition; return; }
        var v = body.velocity;
        body.velocity = new Vector3(horizontalVelocity.X, v.Y, horizontalVelocity.Z);
    }
}
