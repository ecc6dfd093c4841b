namespace TarvelHero.Demos;

/// <summary>Goes back and forth along a line from where it starts, facing the way it goes.</summary>
public sealed class DemoShuttle : Behaviour
{
    public Vector3 direction = Vector3.UnitZ;
    public float speed = 2f;
    /// <summary>Length of the line.</summary>
    public float span = 20f;
    private Vector3 _start;
    private float _travelled;

    public override void Start() => _start = transform.position;

    public override void Update()
    {
        _travelled += speed * Time.deltaTime;
        float lap = _travelled % (2f * span);
        bool back = lap > span;
        float along = back ? 2f * span - lap : lap;
        transform.position = _start + direction * along;
        transform.rotation = Quaternion.LookRotation(back ? -direction : direction, Vector3.UnitY);
    }
}
