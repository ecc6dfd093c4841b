namespace TarvelHero.Content;

/// <summary>Breathes its object's scale so a marker catches the eye; stops with game time.</summary>
public sealed class MarkerPulse : Behaviour
{
    public float amount = 0.15f;
    public float speed = 4f;
    private Vector3 _base;
    private float _t;

    public override void Start() => _base = transform.localScale;

    public override void Update()
    {
        _t += Time.deltaTime * speed;
        transform.localScale = _base * (1f + amount * MathF.Sin(_t));
    }
}
