using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>
/// The body's drag is what bounds the flight thrust (top speed = thrust / drag), but on foot the same drag would
/// slow walking, jumping and falling: the hero gets it only while flying. Changes only on a flight switch, so a
/// drag set by someone else (the death reaction) stays.
/// </summary>
public sealed class FlightDrag : Behaviour
{
    public float flyingDrag = 8f;
    public float groundDrag;

    private FlyingBehaviour? flying;
    private Rigidbody? body;
    private bool wasFlying;

    public override void Awake()
    {
        flying = GetComponent<FlyingBehaviour>();
        body = GetComponent<Rigidbody>();
    }

    public override void Update()
    {
        if (flying is null || body is null) return;
        bool now = flying.Flying;
        if (now == wasFlying) return;
        wasFlying = now;
        body.drag = now ? flyingDrag : groundDrag;
    }
}
