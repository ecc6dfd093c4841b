using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>
/// The _body's drag is what bounds the flight thrust (top speed = thrust / drag), but on foot the same drag would
/// slow walking, jumping and falling: the hero gets it only while _flying. Changes only on a flight switch, so a
/// drag set by someone else (the death reaction) stays.
/// </summary>
public sealed class FlightDrag : Behaviour
{
    public float flyingDrag = 8f;
    public float groundDrag;

    private FlyingBehaviour? _flying;
    private Rigidbody? _body;
    private bool _wasFlying;

    public override void Awake()
    {
        _flying = GetComponent<FlyingBehaviour>();
        _body = GetComponent<Rigidbody>();
    }

    public override void Update()
    {
        if (_flying is null || _body is null) return;
        bool now = _flying.Flying;
        if (now == _wasFlying) return;
        _wasFlying = now;
        _body.drag = now ? flyingDrag : groundDrag;
    }
}
