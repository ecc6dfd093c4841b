namespace TarvelHero.Demos;

/// <summary>Keeps an overhead camera above a target, as a map camera does.</summary>
public sealed class DemoFollowAbove : Behaviour
{
    public Transform? target;
    public float height = 120f;

    public override void LateUpdate()
    {
        if (target is null) return;
        var p = target.position;
        transform.position = new Vector3(p.X * 0.5f, height, p.Z * 0.5f);
    }
}
