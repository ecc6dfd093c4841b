namespace TarvelHero.Content;

/// <summary>Keeps a camera behind and above a target: the stand-in view until the orbit camera takes over.</summary>
public sealed class FollowBehind : Behaviour
{
    public Transform? target;
    public Vector3 offset = new(0f, 3.2f, -7f);

    public override void LateUpdate()
    {
        if (target is null) return;
        var t = target;
        transform.position = t.position + t.rotation.Rotate(offset);
        transform.LookAt(t.position + new Vector3(0f, 1.6f, 0f));
    }
}
