/*
 * Keeps colliders and bodies matched to the solver's world. Host puts a registered collider on the
 * nearest live Rigidbody at or above it (Attach) or on a static body of its own (MakeStatic);
 * Unhost undoes that but keeps the shape, and the static body, for reuse. AddBody claims the
 * colliders below a new body, and RemoveBody leaves its colliders in _rehome until FlushRehome
 * hosts them again. The indices stored on colliders and bodies must match their places in
 * _triggers, _statics and _bodies.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TarvelHero.Platform;

public sealed partial class PhysicsSystem
{
    // ---- registration --------------------------------------------------------------------------

    /// <summary>The nearest live body on the transform or above it.</summary>
    internal static Rigidbody? FindBody(Transform? t)
    {
        // Starts at the object itself, so its own body wins over a parent's. A body that is not
        // live or is destroyed is skipped and the search goes on upwards.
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
        // Registering twice does nothing, because a non-zero _regId marks a collider as
        // registered.
        if (_disposed || c._regId != 0) return;
        c._system = this;
        c._regId = ++_regCounter;
        Host(c);
        if (c.isTrigger) AddTrigger(c);
    }

    internal void Unregister(Collider c)
    {
        if (c._regId == 0) return;
        // After disposal just the collider's own fields are reset; the world and the lists are
        // left alone.
        if (_disposed) { c._regId = 0; c._shape = null; c._static = null; c._attached = null; return; }
        RemoveTrigger(c);
        Unhost(c);
        // A collider whose body was removed may still be waiting for a host, and must not be left
        // in that list.
        _rehome.Remove(c);
        c._regId = 0;
    }

    private void Host(Collider c)
    {
        // A live Rigidbody may not have its solver body yet. The collider is then static for the
        // time being, and ClaimColliders moves it over when AddBody runs.
        var rb = FindBody(c.transform);
        if (rb is not null && rb._body is not null) Attach(c, rb);
        else MakeStatic(c);
    }

    /// <summary>
    /// Handles three states: on a Rigidbody, on a static body, or waiting in _rehome with neither,
    /// where there is nothing to take apart.
    /// </summary>
    private void Unhost(Collider c)
    {
        if (c._attached is { } rb)
        {
            if (rb._body is not null && c._shape is not null)
            {
                rb._body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
                c._spareShape = c._shape;
            }
            // Taken off the list before BodyShapesChanged, which picks the body's material from
            // the first collider left.
            rb._colliders.Remove(c);
            c._attached = null;
            if (rb._body is not null) BodyShapesChanged(rb);
        }
        else if (c._static is not null)
        {
            // The body stays in the world without its shape, out of every query, until the collider comes back.
            if (c._shape is not null)
            {
                c._static.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
                c._spareShape = c._shape;
            }
            // One static body at most is kept per collider, so an older spare leaves the world
            // before this one takes its place.
            DropSpareBody(c);
            c._spareStatic = c._static;
            c._static = null;
            RemoveStatic(c);
        }
        c._shape = null;
    }

    /// <summary>The shape last built for the collider when it still fits the scale, placed anew; else a fresh one.</summary>
    private ColliderShape ShapeFor(Collider c, Vector3 scale, RigidBodyShape? inner, in Vector3 center, in Quaternion rot)
    {
        var spare = c._spareShape;
        // Used up whether or not it fits, so a shape in use is not also held as the spare.
        c._spareShape = null;
        // Scale is built into the inner shape's dimensions, so a spare fits at exactly the same
        // scale. Callers must therefore store the new _builtScale after this call, not before.
        if (spare is not null && ReferenceEquals(spare.Owner, c) && scale == c._builtScale)
        {
            spare.Translation = center;
            spare.Transformation = JMatrix.CreateFromQuaternion(rot);
            return spare;
        }
        return new ColliderShape(c, inner ?? c.BuildShape(scale), center, JMatrix.CreateFromQuaternion(rot));
    }

    private void DropSpareBody(Collider c)
    {
        if (c._spareStatic is null) return;
        if (!_disposed) _world.Remove(c._spareStatic);
        c._spareStatic = null;
    }

    /// <summary>A collider is destroyed: the body kept for it leaves the world.</summary>
    internal void DropSpare(Collider c)
    {
        DropSpareBody(c);
        c._spareShape = null;
    }

    private void MakeStatic(Collider c)
    {
        var t = c.transform;
        t.GetPositionAndRotation(out var p, out var r);
        // A kept body is still in the world, so it is given the present pose again below instead
        // of being created anew.
        var body = c._spareStatic ?? _world.CreateRigidBody();
        c._spareStatic = null;
        BodyRoom.ForFixed(body);
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Position = p;
        body.Orientation = r;
        var scale = AbsScale(t);
        // The body sits at the transform itself and the collider's centre becomes an offset of the
        // shape: centre (0, 1, 0) at scale 2 gives (0, 2, 0).
        c._shape = ShapeFor(c, scale, null, c.LocalCenter * scale, c.LocalRotation);
        c._builtScale = scale;
        body.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
        ApplyMaterial(body, c.EffectiveMaterial);
        c._static = body;
        c._attached = null;
        c._seenStamp = t.ChangeStamp;
        c._staticIndex = _statics.Count;
        _statics.Add(c);
        // Comes after AddShape, since the world box depends on the pose of the body carrying the
        // shape.
        WakeAround(c._shape.WorldBoundingBox);
    }

    private void Attach(Collider c, Rigidbody rb)
    {
        var t = c.transform;
        var scale = AbsScale(t);
        // The reuse test is the one ShapeFor makes, and must be made before ShapeFor clears the
        // spare. When it holds, inner is null and the kept shape supplies its own.
        RelativePose(c, rb, scale, reuse: c._spareShape is not null && scale == c._builtScale, out var center, out var rot, out var inner);
        c._shape = ShapeFor(c, scale, inner, center, rot);
        c._builtScale = scale;
        c._attached = rb;
        c._seenStamp = t.ChangeStamp;
        rb._colliders.Add(c);
        rb._body!.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
        BodyShapesChanged(rb);
    }

    /// <summary>The shape and its placement in the host body's frame, for a collider on the body's object or below it.</summary>
    private static void RelativePose(Collider c, Rigidbody rb, Vector3 scale, bool reuse, out Vector3 center, out Quaternion rot, out RigidBodyShape? inner)
    {
        // A kept shape of the same scale carries the same inner shape: build none.
        inner = reuse ? null : c.BuildShape(scale);
        var localCenter = c.LocalCenter * scale;
        var localRot = c.LocalRotation;
        var t = c.transform;
        var bt = rb.transform;
        // On the same object the two frames are one, so the local placement can be used as it is.
        if (ReferenceEquals(t, bt))
        {
            center = localCenter;
            rot = localRot;
            return;
        }
        t.GetPositionAndRotation(out var p, out var r);
        bt.GetPositionAndRotation(out var bp, out var br);
        // The conjugate is the inverse of a unit quaternion, and turns world directions into the
        // body's frame.
        var inv = Quaternion.Conjugate(br);
        var rel = Quaternion.Normalize(inv * r);
        // Offset of the two objects plus the collider's own centre, both in the body's frame. With
        // no rotation, a body at (10, 0, 0), a collider at (10, 2, 0) and a centre of (0, 1, 0)
        // give (0, 3, 0).
        center = Vector3.Transform(p - bp, inv) + Vector3.Transform(localCenter, rel);
        rot = Quaternion.Normalize(rel * localRot);
    }

    /// <summary>A collider below its body moved on its own (an animated bone, a child switched): place its shape again.</summary>
    private void PlaceAttached(Collider c, Rigidbody rb)
    {
        var t = c.transform;
        // Noted before the early returns, so a change that needs no new placement also counts as
        // seen.
        c._seenStamp = t.ChangeStamp;
        var scale = AbsScale(t);
        // A new scale changes the shape's dimensions, which moving it cannot do.
        if (scale != c._builtScale) { Reshape(c); return; }
        // On the body's own object the shape does not move relative to the body.
        if (ReferenceEquals(t, rb.transform)) return;
        t.GetPositionAndRotation(out var p, out var r);
        rb.transform.GetPositionAndRotation(out var bp, out var br);
        var inv = Quaternion.Conjugate(br);
        var rel = Quaternion.Normalize(inv * r);
        var shape = c._shape!;
        shape.Translation = Vector3.Transform(p - bp, inv) + Vector3.Transform(c.LocalCenter * scale, rel);
        shape.Transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(rel * c.LocalRotation));
        // The shape moved under the solver, so a sleeping body is woken to react to it.
        rb._body!.SetActivationState(true);
    }

    internal void Reshape(Collider c)
    {
        // A collider waiting for a host has no shape to change; Host will build one from the
        // values of that time.
        if (c._regId == 0 || c._shape is null) return;
        if (c._attached is { } rb)
        {
            var body = rb._body!;
            body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
            var scale = AbsScale(c.transform);
            // Resized in place while it is out of the body: a fighter's death reshapes its capsule mid-fight.
            bool resized = c.Resize(c._shape.OriginalShape, scale);
            RelativePose(c, rb, scale, reuse: resized, out var center, out var rot, out var inner);
            if (resized)
            {
                c._shape.Translation = center;
                c._shape.Transformation = JMatrix.CreateFromQuaternion(rot);
            }
            else c._shape = new ColliderShape(c, inner!, center, JMatrix.CreateFromQuaternion(rot));
            c._builtScale = scale;
            c._seenStamp = c.transform.ChangeStamp;
            body.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
            BodyShapesChanged(rb);
        }
        else
        {
            // A static collider is placed again with a shape built anew (the kept body is reused).
            Unhost(c);
            // Unhost has just kept the old shape, and at an unchanged scale ShapeFor would accept
            // it with its old dimensions. Clearing it forces a call to BuildShape.
            c._spareShape = null;
            MakeStatic(c);
        }
    }

    private void BodyShapesChanged(Rigidbody rb)
    {
        var body = rb._body!;
        // Shapes are added and removed with Preserve, which leaves the mass data alone, so it is
        // brought up to date here, once per change.
        body.SetMassInertia(rb.mass);
        // Friction and restitution belong to the whole body, so the collider attached first
        // decides them. When it leaves, the next in the list takes over.
        rb._material = rb._colliders.Count > 0 ? rb._colliders[0].EffectiveMaterial : PhysicMaterial.Default;
        ApplyMaterial(body, rb._material);
        body.SetActivationState(true);
    }

    private static void ApplyMaterial(JBody body, PhysicMaterial m)
    {
        // Values out of range are clamped: friction -0.2 becomes 0, bounciness 1.5 becomes 1.
        body.Friction = MathF.Max(m.dynamicFriction, 0f);
        body.Restitution = Math.Clamp(m.bounciness, 0f, 1f);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c._regId == 0) return;
        // On a shared body the material is chosen again from its first collider, so changing a
        // later collider's material does not alter the surface. A collider waiting for a host gets
        // its material when hosted.
        if (c._attached is { } rb) { if (rb._body is not null) BodyShapesChanged(rb); }
        else if (c._static is not null) ApplyMaterial(c._static, c.EffectiveMaterial);
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c._regId == 0) return;
        // A fresh registration: pairs of the old kind end silently, the new kind starts clean.
        Unregister(c);
        // The isTrigger flag already has its new value, and Register reads it to decide whether
        // the collider joins _triggers.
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
        // Colliders that are not triggers hold index -1 and leave here, so Unregister need not
        // look at the flag, which may already have changed.
        if (i < 0 || i >= _triggers.Count || !ReferenceEquals(_triggers[i], c)) return;
        // Keep the order, which the trigger calls follow: shift rather than swap.
        _triggers.RemoveAt(i);
        // Entries behind the gap moved down by one: taking index 1 out of four turns indices 2 and
        // 3 into 1 and 2.
        for (int k = i; k < _triggers.Count; k++) _triggers[k]._triggerIndex = k;
        c._triggerIndex = -1;
    }

    private void RemoveStatic(Collider c)
    {
        int i = c._staticIndex;
        if (i < 0 || i >= _statics.Count || !ReferenceEquals(_statics[i], c)) return;
        int last = _statics.Count - 1;
        // The last entry fills the gap, so removal needs no shifting but the order of _statics is
        // not kept. With four entries, removing index 1 moves the entry from 3 to 1.
        _statics[i] = _statics[last];
        _statics[i]._staticIndex = i;
        _statics.RemoveAt(last);
        // Must come after the line that sets the moved entry's index, because c may itself be the
        // last entry.
        c._staticIndex = -1;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb._body is not null) return;
        rb._system = this;
        var t = rb.transform;
        t.GetPositionAndRotation(out var p, out var r);
        var body = _world.CreateRigidBody();
        BodyRoom.ForMoving(body);
        body.Tag = rb;
        body.Position = p;
        body.Orientation = r;
        // Set before ClaimColliders, since Attach adds shapes to rb._body. The Rigidbody must also
        // be live by then, or FindBody passes over it and no collider is claimed.
        rb._body = body;
        rb.Configure(body);
        rb._seenStamp = t.ChangeStamp;
        rb._bodyIndex = _bodies.Count;
        _bodies.Add(rb);
        ClaimColliders(rb, t);
        // Attach did this for claimed colliders; a body without colliders gets its mass and the
        // default material here.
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
            // Takes the collider off its static body or a body further up. The shape it leaves as
            // a spare is used again by Attach if the scale is unchanged.
            Unhost(c);
            _rehome.Remove(c);
            Attach(c, rb);
        }
        var children = t._children;
        // Goes down the whole branch, except below an object with a live body of its own, where
        // the call returned early.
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
            // A null shape marks the collider as waiting, which FlushRehome checks. The old shape
            // goes out of the world with its body.
            c._shape = null;
            _rehome.Add(c);
        }
        cols.Clear();
        int idx = rb._bodyIndex;
        if (idx >= 0 && idx < _bodies.Count && ReferenceEquals(_bodies[idx], rb))
        {
            int last = _bodies.Count - 1;
            // Same swap with the last entry as in RemoveStatic, so _bodies does not keep its order
            // either.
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
            // Since being queued, a collider may have been switched off, hosted by another route
            // such as a new registration, or destroyed; those are skipped.
            if (c._regId == 0 || c._shape is not null || c._destroyed) continue;
            Host(c);
        }
        _rehome.Clear();
    }

    /// <summary>Bodies asleep where a static shape appeared or moved would not notice it.</summary>
    private void WakeAround(in JBoundingBox box)
    {
        if (_bodies.Count == 0) return;
        // Scratch list shared with the queries, so it is emptied before use and again afterwards,
        // which also drops its references to shapes.
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i] is ColliderShape s && s.RigidBody is { } b && b.MotionType == MotionType.Dynamic && !b.IsActive)
                b.SetActivationState(true);
        _candidates.Clear();
    }

    internal static Vector3 AbsScale(Transform t) => Collider.AbsScale(t);
}
