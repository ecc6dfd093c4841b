namespace TarvelHero.Game;

/// <summary>After <see cref="delay"/> seconds moves the object at a constant velocity, in its parent's space when <see cref="local"/> is set.</summary>
public sealed class LightingTravelOverTime : Behaviour
{
    public Vector3 travelDirection;
    public bool local;
    public float speed = 1f;
    public float delay;
    public float delayCount;

    public override void Start() => delayCount = delay;

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (delayCount > 0f)
        {
            delayCount -= dt;
            return;
        }
        var step = travelDirection * dt * speed;
        var t = transform;
        if (local) t.localPosition += step;
        else t.position += step;
    }
}
