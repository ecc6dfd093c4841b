using Jitter2;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TarvelHero.Platform;

public sealed partial class PhysicsSystem
{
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
                if (rb.isKinematic && !rb._hasMovePosition && !rb._hasMoveRotation)
                {
                    // A walker's step: written straight into the body, whose shapes the step refits with every other
                    // moving body's, instead of a refit in the tree at each set. It still jumps (no speed to shove with).
                    ref var data = ref body.Data;
                    Carry(rb, ((JVector)p - data.Position) * (1f / dt));
                    data.Position = p;
                    data.Orientation = r;
                    if (!body.IsActive) body.SetActivationState(true);
                }
                else
                {
                    Carry(rb, JVector.Zero);
                    if ((Vector3)body.Position != p) body.Position = p;
                    if ((Quaternion)body.Orientation != r) body.Orientation = r;
                }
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

    /// <summary>Jumps faster than this are teleports, not walking: they give the broad phase no velocity.</summary>
    private const float CarriedSpeedLimit = 20f;

    // What the broad phase pads the body's boxes by (see ColliderShape); nothing else reads it.
    private static void Carry(Rigidbody rb, JVector v)
    {
        if (v.LengthSquared() > CarriedSpeedLimit * CarriedSpeedLimit) v = JVector.Zero;
        var cols = rb._colliders;
        for (int k = 0; k < cols.Count; k++)
            if (cols[k]._shape is { } s) s.CarriedVelocity = v;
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
}
