namespace TarvelHero.Demos;

/// <summary>Sends its agent round a loop of way-points, the next one each time it arrives; counts the arrivals.</summary>
public sealed class DemoPatrol : Behaviour
{
    /// <summary>The loop; the agent starts at the first and heads for the second.</summary>
    public Vector3[] waypoints = Array.Empty<Vector3>();
    /// <summary>Flat distance to a way-point's end of path that counts as arrived.</summary>
    public float arriveDistance = 0.6f;

    private NavMeshAgent _agent = null!;
    private int _index;

    /// <summary>Way-points reached so far.</summary>
    public int reached { get; private set; }

    public override void Awake() => _agent = GetComponent<NavMeshAgent>()!;

    public override void Start()
    {
        if (waypoints.Length == 0) return;
        _index = 1 % waypoints.Length;
        _agent.SetDestination(waypoints[_index]);
    }

    public override void Update()
    {
        if (waypoints.Length == 0) return;
        var p = transform.position;
        var end = _agent.destination;
        float dx = p.X - end.X, dz = p.Z - end.Z;
        if (dx * dx + dz * dz > arriveDistance * arriveDistance) return;
        reached++;
        _index = (_index + 1) % waypoints.Length;
        _agent.SetDestination(waypoints[_index]);
    }
}
