namespace TarvelHero.Demos;

/// <summary>Keeps a two-point line between its object's top and a target.</summary>
public sealed class DemoRope : Behaviour
{
    public Transform? target;
    private LineRenderer? _line;

    public override void Start() => _line = GetComponent<LineRenderer>();

    public override void LateUpdate()
    {
        if (_line is null || target is null) return;
        _line.SetPosition(0, target.position);
        _line.SetPosition(1, transform.position + new Vector3(0, 6, 0));
    }
}
