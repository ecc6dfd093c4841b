namespace TarvelHero.Demos;

/// <summary>Walks with the movement stick and hops on "Jump": lets a demo show that input reaches the game.</summary>
public sealed class DemoWalker : Behaviour
{
    public float speed = 4f;
    private float _hop;

    public override void Awake()
    {
        Runtime.Require.Probes.Register("demo.walker", () => transform.position);
    }

    public override void Update()
    {
        var move = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (Input.GetButtonDown("Jump") && _hop <= 0f) _hop = 0.5f;
        if (_hop > 0f) _hop -= Time.deltaTime;
        var p = transform.position + move * (speed * Time.deltaTime);
        p.Y = _hop > 0f ? MathF.Sin(_hop * MathF.PI * 2f) : 0f;
        transform.position = p;
    }
}
