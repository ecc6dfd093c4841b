namespace TarvelHero.Content;

/// <summary>
/// The last line behind the city's solid ground, walls and lid: a body found under the street or the river bed,
/// outside the city's edge or over its lid is put back, at rest, on the nearest open ground, with a warning.
/// Looks at every body once per fixed step, before the physics step.
/// </summary>
public sealed class CityBoundsGuard : Behaviour
{
    /// <summary>How far below the floor a body's pivot may sink (a body pressed hard into the ground) before it counts as lost.</summary>
    public const float Slack = 0.5f;

    /// <summary>Room kept to the nearest wall where a lost body is put down.</summary>
    public const float LandingRoom = 2f;

    public CityLayout city = null!;
    private PhysicsSystem? _physics;

    public int Rescues { get; private set; }

    public override void Awake() => _physics = Runtime.Require.GetSystem<PhysicsSystem>();

    public override void FixedUpdate()
    {
        if (_physics is null || city is null) return;
        var bodies = _physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (Lost(rb.position)) PutBack(rb);
        }
    }

    /// <summary>True for a point under the ground, beyond the city's edge or over its lid.</summary>
    public bool Lost(Vector3 p)
    {
        var e = city.Extent;
        if (!(p.X >= e.xMin - Slack && p.X <= e.xMax + Slack && p.Z >= e.yMin - Slack && p.Z <= e.yMax + Slack)) return true;
        return p.Y < city.FloorAt(p.X, p.Z) - Slack || p.Y > city.CeilingY + CityCollision.GroundThickness;
    }

    private void PutBack(Rigidbody rb)
    {
        var from = rb.position;
        var e = city.Extent;
        var near = new Vector2(Mathf.Clamp(from.X, e.xMin + 10f, e.xMax - 10f), Mathf.Clamp(from.Z, e.yMin + 10f, e.yMax - 10f));
        if (float.IsNaN(near.X) || float.IsNaN(near.Y)) near = new Vector2(e.center.X, e.center.Y);
        if (!city.TryNearestOpenGround(near, LandingRoom, out var open)) open = city.PlayerPoints[0].Position;
        var to = new Vector3(open.X, city.StreetSurfaceAt(open.X, open.Z) + HeightAboveFeet(rb) + 0.05f, open.Z);
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        rb.position = to;
        Rescues++;
        Log.Warning($"{rb.gameObject.name} was lost at ({from.X:F1}, {from.Y:F1}, {from.Z:F1}); put back on open ground at ({to.X:F1}, {to.Y:F1}, {to.Z:F1}).");
    }

    /// <summary>How far the body's pivot stands above the bottom of its solid colliders.</summary>
    private static float HeightAboveFeet(Rigidbody rb)
    {
        float bottom = float.PositiveInfinity;
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (!c.isTrigger && ReferenceEquals(c.attachedRigidbody, rb)) bottom = MathF.Min(bottom, c.bounds.min.Y);
        return float.IsFinite(bottom) ? MathF.Max(0f, rb.position.Y - bottom) : 1f;
    }
}
