namespace TarvelHero.Game;

/// <summary>
/// A vehicle driving endless rounds of its way-points. It halts while the hero or a fighter (a gangster or a police man)
/// stands in its trigger volume in front (the first such exit sends it on), and waits its turn at junctions (see
/// <see cref="TrafficRule"/>).
/// Its first four children are its wheels.
/// </summary>
public sealed class MovingObjects : Behaviour
{
    public GameObject[] points = Array.Empty<GameObject>();
    public int destPoint;
    public NavMeshAgent agent = null!;

    public const float ArriveWithin = 0.5f;

    private readonly WheelRotation?[] _wheels = new WheelRotation?[4];
    private Collider? _halter;
    private bool _halted, _yielding;

    /// <summary>Stopped by a tagged object in its volume.</summary>
    public bool Halted => _halted;

    /// <summary>Waiting for a junction or for the vehicle ahead.</summary>
    public bool Yielding => _yielding;

    public override void OnEnable() => OpponentsSystem.Current.Add(this);

    public override void OnDisable()
    {
        OpponentsSystem.Current.Remove(this);
        // Switched off, the overlaps that halted it end without an exit: come back driving.
        if (_halted) Restart();
        _yielding = false;
        if (agent is not null) agent.isStopped = false;
    }

    public override void Start()
    {
        agent = GetComponent<NavMeshAgent>()!;
        for (int i = 0; i < 4 && i < transform.childCount; i++) _wheels[i] = transform.GetChild(i).GetComponent<WheelRotation>();
        agent.autoBraking = false;
        GotoNextPoint();
    }

    public override void Update()
    {
        // Whatever halted it was removed or switched off while inside: it will never leave, so drive on.
        if (_halted && (_halter == null || !_halter.enabled || !_halter.gameObject.activeInHierarchy)) Restart();
        if (agent.remainingDistance < ArriveWithin) GotoNextPoint();
    }

    public void GotoNextPoint() => Waypoints.Step(points, ref destPoint, agent);

    public override void OnTriggerEnter(Collider other)
    {
        if (!Stops(other)) return;
        if (!_halted) _halter = other;
        _halted = true;
        SetWheels(false);
        agent.enabled = false;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (Stops(other)) Restart();
    }

    // Police men are not tagged "Enemy" (the hero's blows must pass them by), yet they are people in the road too.
    private static bool Stops(Collider other) =>
        other.CompareTag("Player") || other.CompareTag("Enemy") || other.GetComponent<Police_Man>() is not null;

    private void Restart()
    {
        _halted = false;
        _halter = null;
        SetWheels(!_yielding);
        agent.enabled = true;
    }

    /// <summary>The traffic rule's say: wait (true) or go on.</summary>
    internal void Yield(bool wait)
    {
        if (wait == _yielding) return;
        _yielding = wait;
        agent.isStopped = wait;
        if (!_halted) SetWheels(!wait);
    }

    private void SetWheels(bool on)
    {
        for (int i = 0; i < _wheels.Length; i++)
            if (_wheels[i] is { } w) w.enabled = on;
    }
}
