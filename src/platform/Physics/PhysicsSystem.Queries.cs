/*
 * Answers ray casts and sphere overlaps from the solver's broad-phase tree. A query first gives
 * waiting colliders a host through FlushRehome, then stores its mask, trigger choice and ray in
 * the _q fields, which Accepts and the tree callbacks read. Raycast lets the tree find the nearest
 * hit, while RaycastAll and OverlapSphere gather candidates and test them one by one. The _q
 * fields, _querySphere and _candidates are shared, so one query must finish before another starts.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TarvelHero.Platform;

public sealed partial class PhysicsSystem
{
    // ---- queries -------------------------------------------------------------------------------

    private readonly SphereShape _querySphere = new(1f);

    // Query state read by the cached filter delegates.
    private int _qMask;
    private bool _qTriggers;
    private JVector _qOrigin, _qDir;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;

    internal bool queriesHitTriggers = true;

    private bool UsesTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private bool Accepts(ColliderShape s)
    {
        var c = s.Owner;
        // A shape that is no longer its collider's current one is passed over, so a hit leads back
        // to a collider still hosted with that shape.
        if (!ReferenceEquals(c._shape, s)) return false;
        if (((_qMask >> c.gameObject.layer) & 1) == 0) return false;
        return _qTriggers || !c.isTrigger;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s);

    // A ray from inside a shape does not see it, unless it started just past the surface it is entering.
    private bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || (r.Entity is ColliderShape s && EnteredWithinSkin(s, out _));

    /// <summary>
    /// Starts the ray again SurfaceSkin further back. A surface met within that stretch counts as
    /// being entered, while an origin deeper inside gives no hit. The factor 1.001 leaves room for
    /// rounding, and normal is the one at the entry point.
    /// </summary>
    private bool EnteredWithinSkin(ColliderShape s, out JVector normal)
    {
        var back = _qOrigin - _qDir * SurfaceSkin;
        return s.RayCast(back, _qDir, out normal, out float l) && l > 0f && l <= SurfaceSkin * 1.001f;
    }

    // Shared set-up of the ray queries: false for a ray that cannot hit (no direction, no length, world gone);
    // otherwise the filters the tree callbacks read are set and the pending moves are in the tree.
    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction query, out Vector3 dir)
    {
        float len = direction.Length();
        dir = default;
        // Written as negated comparisons so that NaN is turned away too.
        if (_disposed || !(len > 1e-12f) || !(maxDistance > 0f)) return false;
        // Must run before a caller fills _candidates: hosting a static collider can run
        // WakeAround, which clears that list.
        FlushRehome();
        // With a unit direction the solver's lambda is a distance: (0, 0, 5) becomes (0, 0, 1),
        // and a hit 3 units away has lambda 3.
        dir = direction / len;
        _qMask = layerMask;
        _qTriggers = UsesTriggers(query);
        _qOrigin = origin;
        _qDir = dir;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction query)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, query, out var dir)) return false;
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin, dir, maxLambda, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        var shape = (ColliderShape)proxy!;
        if (lambda <= 0f)
        {
            // RayPost let this hit through as one within the skin, so it is reported at the origin
            // with distance 0 and takes its normal from the backed-up ray.
            lambda = 0f;
            EnteredWithinSkin(shape, out normal);
        }
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, shape.Owner);
        return true;
    }

    /// <summary>Every collider the ray meets, nearest first.</summary>
    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction query)
    {
        if (!BeginRay(origin, direction, maxDistance, layerMask, query, out var dir)) return Array.Empty<RaycastHit>();
        JVector o = origin, d = dir;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, o, d);
        var hits = new List<RaycastHit>();
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape s || !Accepts(s)) continue;
            if (!s.RayCast(o, d, out var n, out float l)) continue;
            if (l <= 0f)
            {
                if (!EnteredWithinSkin(s, out n)) continue;
                l = 0f;
            }
            // The tree query above was given no length, so the limit is applied here.
            if (l >= maxDistance) continue;
            hits.Add(new RaycastHit(origin + dir * l, n, l, s.Owner));
        }
        _candidates.Clear();
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    /// <summary>Colliders touching the sphere, written into <paramref name="results"/>; returns how many.</summary>
    internal int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction query)
    {
        if (_disposed || !(radius >= 0f) || results.Length == 0) return 0;
        FlushRehome();
        _qMask = layerMask;
        _qTriggers = UsesTriggers(query);
        // A radius of 0 is accepted and tested as a tiny sphere.
        _querySphere.Radius = MathF.Max(radius, 1e-5f);
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        int count = 0;
        var identity = JQuaternion.Identity;
        // Stops once results is full, so the order of the tree's candidates decides which
        // colliders are reported.
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not ColliderShape s || !Accepts(s)) continue;
            var b = s.RigidBody;
            if (!NarrowPhase.Overlap(_querySphere, s, identity, b.Orientation, c, b.Position)) continue;
            results[count++] = s.Owner;
        }
        _candidates.Clear();
        return count;
    }
}
