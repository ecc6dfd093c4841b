using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TarvelHero.Platform;

/// <summary>
/// The physics world of one runtime on Jitter2: fixed steps of the runtime's fixed delta (two substeps each),
/// single-threaded so runs repeat exactly. Bodies and colliders register here as they are enabled.
/// A step: hand-moved transforms into bodies, pending moves and forces, drag, the solver, results back into
/// transforms, then the trigger enter and exit calls.
/// </summary>
public sealed class PhysicsSystem : RuntimeSystem, IBroadPhaseFilter, IDisposable
{
    /// <summary>Above this speed a body gets continuous collision detection so it cannot pass through thin walls.</summary>
    public float ContinuousSpeed = 8f;

    /// <summary>A ray starting this far inside a surface it is entering still hits it (a body resting on the ground sinks in a little).</summary>
    public const float SurfaceSkin = 0.02f;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _statics = new(256);
    private readonly List<Collider> _triggers = new(32);
    private readonly List<Collider> _rehome = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    private readonly SphereShape _querySphere = new(1f);
    private int _regCounter;
    private bool _frictionPending;
    private bool _disposed;

    // Trigger overlaps of the previous and the current step, in the order they were found.
    private List<TriggerPair> _prevPairs = new(32), _curPairs = new(32);
    private HashSet<long> _prevKeys = new(), _curKeys = new();
    private readonly List<TriggerEvent> _events = new(16);

    // Query state read by the cached filter delegates.
    private int _qMask;
    private bool _qTriggers;
    private JVector _qOrigin, _qDir;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;

    public bool queriesHitTriggers = true;

    public PhysicsSystem()
    {
        _world = new World
        {
            SubstepCount = 2,
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = this,
            // The regular solver gives different results from one process to the next; replays need the same run every time.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        _world.PreSubStep += OnPreSubStep;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    public override int Order => -100;

    public Vector3 gravity
    {
        get => _world.Gravity;
        set
        {
            _world.Gravity = value;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i]._body?.SetActivationState(true);
        }
    }

    /// <summary>The Jitter world, for tools and tests.</summary>
    internal World World => _world;

    public int BodyCount => _bodies.Count;
    public int StaticColliderCount => _statics.Count;

    // ---- the step ------------------------------------------------------------------------------

    public override void FixedStep(float dt)
    {
        if (_disposed) return;
        FlushRehome();
        SyncStatics();
        PrepareBodies(dt);
        _frictionPending = true;
        _world.Step(dt, false);
        FinishBodies();
        UpdateTriggers();
    }

    private void SyncStatics()
    {
        var list = _statics;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var t = c.transform;
            if (t.ChangeStamp == c._seenStamp) continue;
            c._seenStamp = t.ChangeStamp;
            if (AbsScale(t) != c._builtScale)
            {
                Reshape(c); // takes it out of the list and puts it back last: look at this slot again
                i--;
                continue;
            }
            t.GetPositionAndRotation(out var p, out var r);
            var body = c._static!;
            body.Position = p;
            body.Orientation = r;
            WakeAround(c._shape!.WorldBoundingBox);
        }
    }

    private void PrepareBodies(float dt)
    {
        var list = _bodies;
        float ccd2 = ContinuousSpeed * ContinuousSpeed;
        var substepGravity = (Vector3)_world.Gravity * (dt / _world.SubstepCount);
        for (int i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            var body = rb._body!;
            var t = rb.transform;

            // A transform moved by hand since the last step: a teleport.
            if (t.ChangeStamp != rb._seenStamp)
            {
                rb._seenStamp = t.ChangeStamp;
                t.GetPositionAndRotation(out var p, out var r);
                body.Position = p;
                body.Orientation = r;
            }
            var cols = rb._colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                if (c.transform.ChangeStamp != c._seenStamp) PlaceAttached(c, rb);
            }

            bool dynamic = !rb.isKinematic;
            if (dynamic)
            {
                // Jitter prepares gravity for a step at the end of the one before, so a switch would act a step late
                // (and a new body would float for its first step): give this step's gravity now.
                ref var data = ref body.Data;
                data.DeltaVelocity = rb.useGravity ? GravityFor(rb.constraints, substepGravity) : JVector.Zero;

                if (rb._hasMovePosition) body.Position = rb._movePosition;
                if (rb._hasMoveRotation) body.Orientation = rb._moveRotation;
                rb._hasMovePosition = rb._hasMoveRotation = false;
            }
            else if (rb._hasMovePosition || rb._hasMoveRotation)
            {
                // A kinematic body travels to its target during the step, so it pushes what it meets.
                if (rb._hasMovePosition) body.Velocity = (rb._movePosition - (Vector3)body.Position) / dt;
                if (rb._hasMoveRotation) body.AngularVelocity = AngularVelocityTo(body.Orientation, rb._moveRotation, dt);
            }

            if (rb._hasForces)
            {
                if (dynamic) ApplyForces(rb, body, dt);
                rb.ClearPending();
            }

            if (!dynamic || !body.IsActive) continue;
            var v = (Vector3)body.Velocity;
            if (rb.drag > 0f) { v /= 1f + rb.drag * dt; body.Velocity = v; }
            if (rb.angularDrag > 0f)
            {
                var w = (Vector3)body.AngularVelocity;
                if (w != Vector3.Zero) body.AngularVelocity = w / (1f + rb.angularDrag * dt);
            }
            bool fast = v.LengthSquared() > ccd2;
            if (body.EnableCcd != fast) body.EnableCcd = fast;
        }
    }

    private static JVector GravityFor(RigidbodyConstraints c, Vector3 g)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) g.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) g.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) g.Z = 0f;
        return g;
    }

    private static void ApplyForces(Rigidbody rb, JBody body, float dt)
    {
        float invMass = 1f / rb.mass;
        var dv = (rb._force * invMass + rb._acceleration) * dt + rb._impulse * invMass + rb._velocityChange;
        if (dv != Vector3.Zero) body.Velocity = (Vector3)body.Velocity + dv;
        var byInertia = rb._torque * dt + rb._angularImpulse;
        var direct = rb._angularAcceleration * dt + rb._angularVelocityChange;
        if (byInertia != Vector3.Zero || direct != Vector3.Zero)
        {
            var invI = body.Data.InverseInertiaWorld;
            JVector tq = byInertia;
            var dw = (Vector3)JVector.Transform(tq, invI) + direct;
            body.AngularVelocity = (Vector3)body.AngularVelocity + dw;
        }
        body.SetActivationState(true);
    }

    private static Vector3 AngularVelocityTo(JQuaternion from, Quaternion to, float dt)
    {
        var q = Quaternion.Normalize(to * Quaternion.Conjugate((Quaternion)from));
        if (q.W < 0f) q = -q;
        float sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, q.W);
        return new Vector3(q.X, q.Y, q.Z) / sinHalf * (angle / dt);
    }

    private void FinishBodies()
    {
        var list = _bodies;
        for (int i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            var body = rb._body!;
            if (rb.isKinematic && (rb._hasMovePosition || rb._hasMoveRotation))
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb._hasMovePosition = rb._hasMoveRotation = false;
            }
            else if (!body.IsActive) continue;
            rb.transform.SetWorldFromPhysics(body.Position, body.Orientation);
            MarkSynced(rb);
        }
    }

    /// <summary>After the body wrote its transform: the writing moved its children's stamps, which is no hand-made move.</summary>
    internal void MarkSynced(Rigidbody rb)
    {
        rb._seenStamp = rb.transform.ChangeStamp;
        var cols = rb._colliders;
        for (int k = 0; k < cols.Count; k++) cols[k]._seenStamp = cols[k].transform.ChangeStamp;
    }

    // Jitter mixes two bodies' friction by taking the larger; our materials choose their own rule.
    private void OnPreSubStep(TimeStep ts)
    {
        if (!_frictionPending) return;
        _frictionPending = false;
        var list = _bodies;
        for (int i = 0; i < list.Count; i++)
        {
            var body = list[i]._body!;
            if (!body.IsActive) continue;
            foreach (var arbiter in body.Contacts)
            {
                var a = MaterialOf(arbiter.Body1);
                var b = MaterialOf(arbiter.Body2);
                ref var data = ref arbiter.Handle.Data;
                data.Friction = PhysicMaterial.Combine(a.dynamicFriction, b.dynamicFriction, a.frictionCombine, b.frictionCombine);
                data.Restitution = Math.Clamp(PhysicMaterial.Combine(a.bounciness, b.bounciness, a.bounceCombine, b.bounceCombine), 0f, 1f);
            }
        }
    }

    private static PhysicMaterial MaterialOf(JBody body) => body.Tag switch
    {
        Rigidbody rb => rb._material,
        Collider c => c.EffectiveMaterial,
        _ => PhysicMaterial.Default,
    };

    // ---- contact filter ------------------------------------------------------------------------

    /// <summary>Triggers never touch anything; pairs without a dynamic body make no contacts (kinematic against static or kinematic would upset the solver).</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        if (a.Owner.isTrigger || b.Owner.isTrigger) return false;
        return a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
    }

    // ---- registration --------------------------------------------------------------------------

    /// <summary>The nearest live body on the transform or above it.</summary>
    internal static Rigidbody? FindBody(Transform? t)
    {
        for (; t is not null; t = t._parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb._live && !rb._destroyed) return rb;
        }
        return null;
    }

    internal void Register(Collider c)
    {
        if (_disposed || c._regId != 0) return;
        c._system = this;
        c._regId = ++_regCounter;
        Host(c);
        if (c.isTrigger) AddTrigger(c);
    }

    internal void Unregister(Collider c)
    {
        if (c._regId == 0) return;
        if (_disposed) { c._regId = 0; c._shape = null; c._static = null; c._attached = null; return; }
        RemoveTrigger(c);
        Unhost(c);
        _rehome.Remove(c);
        c._regId = 0;
    }

    private void Host(Collider c)
    {
        var rb = FindBody(c.transform);
        if (rb is not null && rb._body is not null) Attach(c, rb);
        else MakeStatic(c);
    }

    private void Unhost(Collider c)
    {
        if (c._attached is { } rb)
        {
            if (rb._body is not null && c._shape is not null) rb._body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
            rb._colliders.Remove(c);
            c._attached = null;
            if (rb._body is not null) BodyShapesChanged(rb);
        }
        else if (c._static is not null)
        {
            _world.Remove(c._static);
            c._static = null;
            RemoveStatic(c);
        }
        c._shape = null;
    }

    private void MakeStatic(Collider c)
    {
        var t = c.transform;
        t.GetPositionAndRotation(out var p, out var r);
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Position = p;
        body.Orientation = r;
        var scale = AbsScale(t);
        var inner = c.BuildShape(scale);
        c._shape = new ColliderShape(c, inner, c.LocalCenter * scale, JMatrix.CreateFromQuaternion(c.LocalRotation));
        c._builtScale = scale;
        body.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
        ApplyMaterial(body, c.EffectiveMaterial);
        c._static = body;
        c._attached = null;
        c._seenStamp = t.ChangeStamp;
        c._staticIndex = _statics.Count;
        _statics.Add(c);
        WakeAround(c._shape.WorldBoundingBox);
    }

    private void Attach(Collider c, Rigidbody rb)
    {
        var t = c.transform;
        var scale = AbsScale(t);
        RelativePose(c, rb, scale, out var center, out var rot, out var inner);
        c._shape = new ColliderShape(c, inner, center, JMatrix.CreateFromQuaternion(rot));
        c._builtScale = scale;
        c._attached = rb;
        c._seenStamp = t.ChangeStamp;
        rb._colliders.Add(c);
        rb._body!.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
        BodyShapesChanged(rb);
    }

    /// <summary>The shape and its placement in the host body's frame, for a collider on the body's object or below it.</summary>
    private static void RelativePose(Collider c, Rigidbody rb, Vector3 scale, out Vector3 center, out Quaternion rot, out RigidBodyShape inner)
    {
        inner = c.BuildShape(scale);
        var localCenter = c.LocalCenter * scale;
        var localRot = c.LocalRotation;
        var t = c.transform;
        var bt = rb.transform;
        if (ReferenceEquals(t, bt))
        {
            center = localCenter;
            rot = localRot;
            return;
        }
        t.GetPositionAndRotation(out var p, out var r);
        bt.GetPositionAndRotation(out var bp, out var br);
        var inv = Quaternion.Conjugate(br);
        var rel = Quaternion.Normalize(inv * r);
        center = Vector3.Transform(p - bp, inv) + Vector3.Transform(localCenter, rel);
        rot = Quaternion.Normalize(rel * localRot);
    }

    /// <summary>A collider below its body moved on its own (an animated bone, a child switched): place its shape again.</summary>
    private void PlaceAttached(Collider c, Rigidbody rb)
    {
        var t = c.transform;
        c._seenStamp = t.ChangeStamp;
        var scale = AbsScale(t);
        if (scale != c._builtScale) { Reshape(c); return; }
        if (ReferenceEquals(t, rb.transform)) return;
        t.GetPositionAndRotation(out var p, out var r);
        rb.transform.GetPositionAndRotation(out var bp, out var br);
        var inv = Quaternion.Conjugate(br);
        var rel = Quaternion.Normalize(inv * r);
        var shape = c._shape!;
        shape.Translation = Vector3.Transform(p - bp, inv) + Vector3.Transform(c.LocalCenter * scale, rel);
        shape.Transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(rel * c.LocalRotation));
        rb._body!.SetActivationState(true);
    }

    internal void Reshape(Collider c)
    {
        if (c._regId == 0 || c._shape is null) return;
        if (c._attached is { } rb)
        {
            var body = rb._body!;
            body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
            var scale = AbsScale(c.transform);
            RelativePose(c, rb, scale, out var center, out var rot, out var inner);
            c._shape = new ColliderShape(c, inner, center, JMatrix.CreateFromQuaternion(rot));
            c._builtScale = scale;
            c._seenStamp = c.transform.ChangeStamp;
            body.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
            BodyShapesChanged(rb);
        }
        else
        {
            // A static collider simply gets a fresh static body.
            Unhost(c);
            MakeStatic(c);
        }
    }

    private void BodyShapesChanged(Rigidbody rb)
    {
        var body = rb._body!;
        body.SetMassInertia(rb.mass);
        rb._material = rb._colliders.Count > 0 ? rb._colliders[0].EffectiveMaterial : PhysicMaterial.Default;
        ApplyMaterial(body, rb._material);
        body.SetActivationState(true);
    }

    private static void ApplyMaterial(JBody body, PhysicMaterial m)
    {
        body.Friction = MathF.Max(m.dynamicFriction, 0f);
        body.Restitution = Math.Clamp(m.bounciness, 0f, 1f);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c._regId == 0) return;
        if (c._attached is { } rb) { if (rb._body is not null) BodyShapesChanged(rb); }
        else if (c._static is not null) ApplyMaterial(c._static, c.EffectiveMaterial);
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c._regId == 0) return;
        // A fresh registration: pairs of the old kind end silently, the new kind starts clean.
        Unregister(c);
        Register(c);
    }

    private void AddTrigger(Collider c)
    {
        c._triggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int i = c._triggerIndex;
        if (i < 0 || i >= _triggers.Count || !ReferenceEquals(_triggers[i], c)) return;
        // Keep the order, which the trigger calls follow: shift rather than swap.
        _triggers.RemoveAt(i);
        for (int k = i; k < _triggers.Count; k++) _triggers[k]._triggerIndex = k;
        c._triggerIndex = -1;
    }

    private void RemoveStatic(Collider c)
    {
        int i = c._staticIndex;
        if (i < 0 || i >= _statics.Count || !ReferenceEquals(_statics[i], c)) return;
        int last = _statics.Count - 1;
        _statics[i] = _statics[last];
        _statics[i]._staticIndex = i;
        _statics.RemoveAt(last);
        c._staticIndex = -1;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb._body is not null) return;
        rb._system = this;
        var t = rb.transform;
        t.GetPositionAndRotation(out var p, out var r);
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = p;
        body.Orientation = r;
        rb._body = body;
        rb.Configure(body);
        rb._seenStamp = t.ChangeStamp;
        rb._bodyIndex = _bodies.Count;
        _bodies.Add(rb);
        ClaimColliders(rb, t);
        BodyShapesChanged(rb);
    }

    /// <summary>A body came alive: the colliders below it that now have it as nearest body move over to it.</summary>
    private void ClaimColliders(Rigidbody rb, Transform t)
    {
        var comps = t.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Rigidbody other && !ReferenceEquals(other, rb) && other._live && !other._destroyed) return; // a nested body keeps its own
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c._regId == 0 || ReferenceEquals(c._attached, rb)) continue;
            if (!ReferenceEquals(FindBody(c.transform), rb)) continue;
            Unhost(c);
            _rehome.Remove(c);
            Attach(c, rb);
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) ClaimColliders(rb, children[i]);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb._body;
        if (body is null) return;
        if (_disposed) { rb._body = null; return; }
        // Its colliders go to the next body up or become static, at the next step or query:
        // an object being destroyed loses its colliders first, so most never need a new home.
        var cols = rb._colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            c._attached = null;
            c._shape = null;
            _rehome.Add(c);
        }
        cols.Clear();
        int idx = rb._bodyIndex;
        if (idx >= 0 && idx < _bodies.Count && ReferenceEquals(_bodies[idx], rb))
        {
            int last = _bodies.Count - 1;
            _bodies[idx] = _bodies[last];
            _bodies[idx]._bodyIndex = idx;
            _bodies.RemoveAt(last);
        }
        rb._bodyIndex = -1;
        rb.Retire();
        rb.ClearPending();
        rb._hasMovePosition = rb._hasMoveRotation = false;
        _world.Remove(body);
    }

    private void FlushRehome()
    {
        if (_rehome.Count == 0) return;
        for (int i = 0; i < _rehome.Count; i++)
        {
            var c = _rehome[i];
            if (c._regId == 0 || c._shape is not null || c._destroyed) continue;
            Host(c);
        }
        _rehome.Clear();
    }

    /// <summary>Bodies asleep where a static shape appeared or moved would not notice it.</summary>
    private void WakeAround(in JBoundingBox box)
    {
        if (_bodies.Count == 0) return;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i] is ColliderShape s && s.RigidBody is { } b && b.MotionType == MotionType.Dynamic && !b.IsActive)
                b.SetActivationState(true);
        _candidates.Clear();
    }

    internal static Vector3 AbsScale(Transform t) => Collider.AbsScale(t);

    // ---- triggers ------------------------------------------------------------------------------

    private readonly struct TriggerPair
    {
        public readonly Collider A, B;
        public readonly int IdA, IdB;
        public readonly long Key;

        public TriggerPair(Collider a, Collider b, long key)
        {
            A = a; B = b; IdA = a._regId; IdB = b._regId; Key = key;
        }

        public bool Alive => A._regId == IdA && B._regId == IdB;
    }

    private readonly struct TriggerEvent
    {
        public readonly TriggerPair Pair;
        public readonly bool Enter;
        public TriggerEvent(TriggerPair pair, bool enter) { Pair = pair; Enter = enter; }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void UpdateTriggers()
    {
        if (_triggers.Count == 0 && _prevPairs.Count == 0) return;
        _curPairs.Clear();
        _curKeys.Clear();
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var ts = trig._shape;
            if (ts is null) continue;
            var tb = ts.RigidBody;
            _candidates.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(_candidates, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape os || ReferenceEquals(os, ts)) continue;
                var other = os.Owner;
                if (!ReferenceEquals(other._shape, os)) continue;
                var ob = os.RigidBody;
                if (ReferenceEquals(ob, tb)) continue;                       // the same body: its own colliders
                if (trig._attached is null && other._attached is null) continue; // two static colliders never meet
                long key = PairKey(trig._regId, other._regId);
                if (_curKeys.Contains(key)) continue;                         // two triggers, found from the other side
                if (!NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                _curKeys.Add(key);
                _curPairs.Add(new TriggerPair(trig, other, key));
            }
        }
        _candidates.Clear();

        _events.Clear();
        for (int i = 0; i < _curPairs.Count; i++)
            if (!_prevKeys.Contains(_curPairs[i].Key)) _events.Add(new TriggerEvent(_curPairs[i], true));
        for (int i = 0; i < _prevPairs.Count; i++)
        {
            var p = _prevPairs[i];
            // A pair whose collider went away (destroyed, switched off) ends without a call.
            if (!_curKeys.Contains(p.Key) && p.Alive) _events.Add(new TriggerEvent(p, false));
        }
        (_prevPairs, _curPairs) = (_curPairs, _prevPairs);
        (_prevKeys, _curKeys) = (_curKeys, _prevKeys);

        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!e.Pair.Alive) continue;
            Deliver(e.Pair.A, e.Pair.B, e.Enter, e.Pair);
            if (!e.Pair.Alive) continue;
            Deliver(e.Pair.B, e.Pair.A, e.Enter, e.Pair);
        }
        _events.Clear();
    }

    /// <summary>Calls the trigger method on the components of the collider's object and, when it differs, of its body's object.</summary>
    private static void Deliver(Collider self, Collider other, bool enter, in TriggerPair pair)
    {
        var go = self._gameObject!;
        DeliverTo(go, other, enter, pair);
        var rb = self._attached;
        if (rb is not null && rb._gameObject is { } bgo && !ReferenceEquals(bgo, go) && pair.Alive) DeliverTo(bgo, other, enter, pair);
    }

    // Like the engines game scripts are written for, the calls also reach switched-off behaviours,
    // so a script can switch itself back on when something enters.
    private static void DeliverTo(GameObject go, Collider other, bool enter, in TriggerPair pair)
    {
        if (!go.activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!pair.Alive) return;
            var c = comps[i];
            if (c._destroyed || !c._awoken) continue;
            var info = c._typeInfo;
            try
            {
                if (enter) { if (info.OnTriggerEnter) c.OnTriggerEnter(other); }
                else if (info.OnTriggerExit) c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Runtime.ReportException(c, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }

    // ---- queries -------------------------------------------------------------------------------

    private bool UsesTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private bool Accepts(ColliderShape s)
    {
        var c = s.Owner;
        if (!ReferenceEquals(c._shape, s)) return false;
        if (((_qMask >> c.gameObject.layer) & 1) == 0) return false;
        return _qTriggers || !c.isTrigger;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s);

    // A ray from inside a shape does not see it, unless it started just past the surface it is entering.
    private bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || (r.Entity is ColliderShape s && EnteredWithinSkin(s, out _));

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
        if (_disposed || !(len > 1e-12f) || !(maxDistance > 0f)) return false;
        FlushRehome();
        dir = direction / len;
        _qMask = layerMask;
        _qTriggers = UsesTriggers(query);
        _qOrigin = origin;
        _qDir = dir;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction query)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, query, out var dir)) return false;
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin, dir, maxLambda, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        var shape = (ColliderShape)proxy!;
        if (lambda <= 0f)
        {
            lambda = 0f;
            EnteredWithinSkin(shape, out normal);
        }
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, shape.Owner);
        return true;
    }

    /// <summary>Every collider the ray meets, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction query)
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
            if (l >= maxDistance) continue;
            hits.Add(new RaycastHit(origin + dir * l, n, l, s.Owner));
        }
        _candidates.Clear();
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    /// <summary>Colliders touching the sphere, written into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction query)
    {
        if (_disposed || !(radius >= 0f) || results.Length == 0) return 0;
        FlushRehome();
        _qMask = layerMask;
        _qTriggers = UsesTriggers(query);
        _querySphere.Radius = MathF.Max(radius, 1e-5f);
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        int count = 0;
        var identity = JQuaternion.Identity;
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

    // ---- lifetime ------------------------------------------------------------------------------

    public override void Shutdown() => Dispose();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
