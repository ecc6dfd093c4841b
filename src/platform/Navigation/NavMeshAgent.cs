namespace TarvelHero.Platform;

/// <summary>
/// Walks its object along a path on the scene's walkable grid towards a destination, on the ground, turning towards
/// its motion. Setting the same or a slowly moving destination every frame is cheap: the path is only re-planned
/// when the target moved out of sight of the path's last corner, and a distant target that moved a little is
/// re-planned a few frames later. Disabled, it stands and keeps no path.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Turn rate towards the direction of motion, degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>The agent stops this far before the end of its path.</summary>
    public float stoppingDistance;
    /// <summary>On: slows down to arrive at rest. Off: keeps its speed into the end of the path.</summary>
    public bool autoBraking = true;
    public bool updateRotation = true;
    /// <summary>Stopped agents slow down and stand, keeping their path.</summary>
    public bool isStopped;
    /// <summary>How far above the walkable surface the object's pivot stands (a body whose pivot is its middle, not its feet).</summary>
    public float baseOffset;

    private readonly List<Vector3> _corners = new(32);
    private readonly List<float> _after = new(32); // way left from corner i to the end
    private int _next;             // corner the agent heads for
    private float _speed;          // along the path
    private Vector3 _velocity;
    private Vector3 _requested;
    private Vector3 _nudge;        // a move asked for since the last step
    private Vector3 _planTarget;   // the destination the current path was made for
    private Vector3 _planEnd;      // where that path ends
    private float _drift;          // how far the end was moved without a search
    private bool _planned;         // a plan was made for _planTarget (the path may have ended since)
    private Vector3 _written;      // where the agent last put its object
    private bool _hasWritten;
    private NavigationSystem? _system;
    internal bool _queued;

    private NavigationSystem Nav => _system ??= Runtime.Require.GetSystem<NavigationSystem>();

    public bool hasPath => _corners.Count >= 2;

    /// <summary>Paths are planned at once, so there is never one waiting.</summary>
    public bool pathPending => false;

    /// <summary>The end of the current path (the requested point moved onto the walkable ground), or the requested point.</summary>
    public Vector3 destination
    {
        get => hasPath ? _corners[^1] : _requested;
        set => SetDestination(value);
    }

    /// <summary>The way left along the path; 0 without a path, infinite while the agent is disabled.</summary>
    public float remainingDistance
    {
        get
        {
            if (!isActiveAndEnabled) return float.PositiveInfinity;
            if (!hasPath) return 0f;
            var p = transform.position;
            return FlatDistance(p, _corners[_next]) + _after[_next];
        }
    }

    public Vector3 velocity => _velocity;

    /// <summary>The corner the agent heads for now.</summary>
    public Vector3 steeringTarget => hasPath ? _corners[_next] : transform.position;

    /// <summary>The corners of the current path, first the point it was planned from.</summary>
    public IReadOnlyList<Vector3> pathCorners => _corners;

    public override void OnEnable() => Nav.Add(this);

    public override void OnDisable()
    {
        Nav.Remove(this);
        ResetPath();
        _nudge = Vector3.Zero;
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    public void ResetPath()
    {
        _plans++;
        _corners.Clear();
        _after.Clear();
        _next = 0;
        _planned = false;
    }

    /// <summary>Moves the agent to a point on the ground at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = Nav.Grid;
        bool ok = true;
        if (grid is not null) ok = grid.SamplePosition(position, 5f, out position);
        if (!ok) return false;
        if (grid is not null) position.Y += baseOffset;
        ResetPath();
        _speed = 0f;
        _velocity = Vector3.Zero;
        transform.position = position;
        _written = position;
        _hasWritten = true;
        return true;
    }

    /// <summary>Moves the agent by <paramref name="offset"/> on the ground at its next step, keeping its path (to keep bodies apart).</summary>
    public void Move(Vector3 offset) => _nudge += offset;

    /// <summary>Sends the agent towards a point; false when it is disabled or no path can start from where it stands.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled) return false;
        _requested = target;
        float moved = FlatDistance(target, _planTarget);
        if (_planned && moved < 0.01f)
        {
            if (hasPath) return true;
            // Arrived: only come back if something pushed the agent off the end.
            if (FlatDistance(transform.position, _planEnd) <= stoppingDistance + 0.5f) return true;
        }
        if (!hasPath) return Plan();

        var grid = Nav.Grid;
        int last = _corners.Count - 1;
        var from = _next >= last ? transform.position : _corners[last - 1];
        if (grid is null || grid.LineOfSight(from, target))
        {
            // The target is still in sight of the last corner: move the end, no search.
            if (grid is not null && grid.TryGetHeight(target, out float h)) target.Y = h;
            _corners[last] = target;
            Measure();
            _planTarget = target;
            // The way round may have become a detour: look again now and then, within the frame budget.
            _drift += moved;
            if (_drift > MathF.Max(1f, Nav.DeferShare * remainingDistance)) Nav.QueueReplan(this);
            return true;
        }
        if (moved < Nav.DeferShare * remainingDistance) { Nav.QueueReplan(this); return true; }
        return Plan();
    }

    // A deferred re-plan under way: the plan it replaces, and where it is headed.
    private int _plans, _replanOf;
    private Vector3 _replanTarget;
    private readonly List<Vector3> _replanCorners = new(32);

    /// <summary>
    /// Starts a re-plan with <paramref name="finder"/> that the navigation system carries on over frames; false when it
    /// is already settled (a straight line, or no start: then done as an immediate plan would be).
    /// </summary>
    internal bool BeginReplan(NavPathfinder finder)
    {
        var begun = finder.Begin(transform.position, _requested, _replanCorners);
        if (begun == NavPathfinder.Begun.Searching)
        {
            _replanOf = _plans;
            _replanTarget = _requested;
            return true;
        }
        if (begun == NavPathfinder.Begun.NoStart) { Unplannable(_requested); return false; }
        Adopt(_replanCorners, _requested);
        return false;
    }

    /// <summary>Takes the ended search's path, unless the agent planned again, lost its path or was switched off meanwhile.</summary>
    internal void FinishReplan(NavPathfinder finder)
    {
        if (_plans != _replanOf || !isActiveAndEnabled || !hasPath) return;
        finder.Finish(_replanCorners);
        Adopt(_replanCorners, _replanTarget);
    }

    internal void ReplanNow() => Plan();

    private void Unplannable(Vector3 target)
    {
        _planTarget = target;
        _drift = 0f;
        ResetPath();
    }

    private void Adopt(List<Vector3> corners, Vector3 target)
    {
        _corners.Clear();
        _corners.AddRange(corners);
        Planned(target);
    }

    private void Planned(Vector3 target)
    {
        _plans++;
        _planTarget = target;
        _planned = true;
        _drift = 0f;
        _next = 1;
        _planEnd = _corners[^1];
        Measure();
    }

    private bool Plan()
    {
        var from = transform.position;
        var target = _requested;
        if (Nav.Pathfinder is { } finder)
        {
            if (!finder.FindPath(from, target, _corners)) { Unplannable(target); return false; }
        }
        else
        {
            _corners.Clear();
            _corners.Add(from);
            _corners.Add(target);
        }
        Planned(target);
        return true;
    }

    private void Measure()
    {
        _after.Clear();
        for (int i = 0; i < _corners.Count; i++) _after.Add(0f);
        for (int i = _corners.Count - 2; i >= 0; i--) _after[i] = _after[i + 1] + FlatDistance(_corners[i], _corners[i + 1]);
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>One frame of motion; the navigation system calls it after all Updates.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        var t = transform;
        var pos = t.position;
        if (_nudge != Vector3.Zero)
        {
            pos.X += _nudge.X;
            pos.Z += _nudge.Z;
            _nudge = Vector3.Zero;
        }
        // Something else moved the object (a teleport, a push): follow from where it is, and re-plan if it went far.
        if (_hasWritten && hasPath && Vector3.DistanceSquared(pos, _written) > 1f) Plan();

        if (!hasPath)
        {
            _speed = 0f;
            _velocity = Vector3.Zero;
            Settle(t, pos);
            return;
        }

        float remaining = FlatDistance(pos, _corners[_next]) + _after[_next];
        float wanted = isStopped ? 0f : speed;
        float brakeRoom = remaining - stoppingDistance;
        if (autoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * MathF.Max(0f, brakeRoom)));
        else if (brakeRoom <= 0f) wanted = 0f;
        _speed = Mathf.MoveTowards(_speed, wanted, acceleration * dt);
        if (_speed > speed) _speed = MathF.Max(0f, speed);

        float travel = _speed * dt;
        // Braking aims to come to rest at the stopping distance: do not creep past it.
        if (autoBraking && stoppingDistance > 0f) travel = MathF.Min(travel, MathF.Max(0f, brakeRoom));
        if (autoBraking && brakeRoom <= 1e-3f) { travel = 0f; _speed = 0f; }

        var dir = Vector3.Zero;
        while (travel > 0f && _next < _corners.Count)
        {
            var c = _corners[_next];
            float dx = c.X - pos.X, dz = c.Z - pos.Z;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len > 1e-6f) dir = new Vector3(dx / len, 0f, dz / len);
            if (travel >= len)
            {
                pos = new Vector3(c.X, pos.Y, c.Z);
                travel -= len;
                _next++;
            }
            else
            {
                pos += dir * travel;
                travel = 0f;
            }
        }

        _velocity = dir * _speed;
        if (_next >= _corners.Count)
        {
            // Reached the end: the path is done. Without braking the agent arrives at full speed.
            ResetPath();
            _planned = true;
        }

        if (updateRotation && dir != Vector3.Zero && _speed > 0.01f)
        {
            var from = t.rotation;
            var turned = Quaternion.RotateTowards(from, Quaternion.LookRotation(dir), angularSpeed * dt);
            if (turned != from) { Settle(t, pos, turned); return; }
        }
        Settle(t, pos);
    }

    // Puts the object on the ground under its position (turned as given, in the same write).
    private void Settle(Transform t, Vector3 pos, Quaternion? turn = null)
    {
        var grid = Nav.Grid;
        if (grid is not null && grid.TryGetHeight(pos, out float h)) pos.Y = h + baseOffset;
        if (turn is { } r) t.SetPositionAndRotation(pos, r);
        else if (!_hasWritten || pos != t.position) t.position = pos;
        _written = pos;
        _hasWritten = true;
    }
}
