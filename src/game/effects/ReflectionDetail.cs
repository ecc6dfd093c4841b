namespace TarvelHero.Game;

/// <summary>
/// What the reflection cameras of the surface's <see cref="PlanarRealtimeReflect"/> spend: their share of every draw
/// distance (<see cref="Camera.detailScale"/>: street furniture and far trees a few pixels tall in a rippled mirror
/// cost most of a reflection's triangles and add nothing anyone sees), and how often they draw. While the viewing
/// camera moves and turns slowly the mirror is drawn every <see cref="slowInterval"/> frames; the ripples hide a
/// picture one frame old. A fast move or turn draws it every frame again, and so does a surface seen by two cameras
/// (they share the texture). Cameras made this frame take it in the next; a destroyed camera is forgotten.
/// </summary>
public sealed class ReflectionDetail : Behaviour
{
    public float detailScale = 0.3f;
    public int slowInterval = 2;
    /// <summary>Most metres and degrees the viewing camera may move and turn in a frame for the slower rate.</summary>
    public float slowMove = 0.3f, slowTurn = 0.25f;

    private PlanarRealtimeReflect? _reflect;
    // By reference: a destroyed camera compares equal to null and to every other destroyed one.
    private readonly Dictionary<Camera, (Vector3 at, Quaternion turn)> _lastPose = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many viewing cameras' last poses are kept.</summary>
    public int TrackedViewers => _lastPose.Count;

    public override void Awake() => _reflect = GetComponent<PlanarRealtimeReflect>();

    public override void LateUpdate()
    {
        if (_reflect is null) return;
        // The viewing cameras share one texture: with two, a skipped frame would show one the other's mirror.
        // The reflection keeps the entries of destroyed viewers, so only live ones count.
        int viewers = 0;
        foreach (var kv in _reflect.m_ReflectionCameras)
            if (kv.Key != null) viewers++;
        bool alone = viewers == 1;
        foreach (var kv in _reflect.m_ReflectionCameras)
        {
            var mirror = kv.Value;
            if (mirror == null) continue;
            mirror.detailScale = detailScale;
            var viewer = kv.Key;
            if (viewer == null) continue;
            viewer.transform.GetPositionAndRotation(out var at, out var turn);
            bool slow = _lastPose.TryGetValue(viewer, out var last) && Slow(last.at, last.turn, at, turn);
            // Only the pose of a known camera is rewritten: no growth of the table in a steady frame.
            _lastPose[viewer] = (at, turn);
            mirror.renderInterval = slow && alone ? Math.Max(1, slowInterval) : 1;
        }
        // Removing while enumerating is allowed for a dictionary and allocates nothing.
        foreach (var kv in _lastPose)
            if (kv.Key == null) _lastPose.Remove(kv.Key!);
    }

    private bool Slow(Vector3 a0, Quaternion r0, Vector3 a1, Quaternion r1)
    {
        if (Vector3.DistanceSquared(a0, a1) > slowMove * slowMove) return false;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(r0, r1)));
        return 2f * MathF.Acos(dot) * Mathf.Rad2Deg <= slowTurn;
    }

    public override void OnDisable() => _lastPose.Clear();
}
