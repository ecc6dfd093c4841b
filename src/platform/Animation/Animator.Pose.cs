/*
 * Builds one frame's pose from the animator's layers, writes it to the rig and turns the clips'
 * root velocities into movement. Evaluate starts from the rest pose, lets AddState and AddClip
 * blend each layer's current and next state, and overlays the layers in order. The base layer's
 * root velocity then goes to a receiver, a rigidbody or the transform. The pose buffers are
 * reused, so each is cleared or reset before it is filled.
 */
namespace TarvelHero.Platform;

public sealed partial class Animator
{
    // ---- the pose and root motion --------------------------------------------------------------

    private void Evaluate(float adt, float dt)
    {
        var rig = _rig!;
        _final.SetRest(rig);
        Vector3 root = Vector3.Zero;
        for (int li = 0; li < _layers.Length; li++)
        {
            var ls = _layers[li];
            if (ls.Cur is null) continue;
            // The base layer counts as full weight whatever its Weight says.
            float lw = li == 0 ? 1f : ls.Weight;
            if (lw <= 0f && li > 0) continue;
            var pose = _layerPoses[li];
            pose.Clear();
            // Share of the next state: 0.1 s into a 0.4 s transition gives 0.25, leaving 0.75 for
            // the current one. A zero duration goes straight to 1, which avoids the division.
            float tw = ls.Next is null ? 0f : ls.Duration > 0f ? Mathf.Clamp01(ls.Elapsed / ls.Duration) : 1f;
            float total = 0f, filled = 0f;
            var layerRoot = Vector3.Zero;
            AddState(pose, ls.Cur, ls.CurTime, 1f - tw, ref total, ref filled, ref layerRoot);
            if (ls.Next is not null) AddState(pose, ls.Next, ls.NextTime, tw, ref total, ref filled, ref layerRoot);
            if (li == 0) root = layerRoot;
            // States without motion add nothing to filled, so a layer a quarter of the way into an
            // empty state overlays at 0.75 of its weight and the layers below show through.
            if (filled > 0f) pose.OverlayOnto(_final, lw * filled, _masks[li]);
        }
        rig.Apply(_final);
        rig.ApplyProperties(_final);

        // Root motion: horizontal only, in the object's facing; vertical motion belongs to physics.
        var world = Vector3.Transform(root * speed, transform.rotation);
        world.Y = 0f;
        // Published even when applyRootMotion is off; only the movement below is skipped.
        velocity = world;
        deltaPosition = world * dt;
        if (!applyRootMotion) return;
        // Receiver also refreshes _body, so it has to run before the body is tested.
        var receiver = Receiver();
        if (receiver is not null) receiver.ApplyRootMotion(world, deltaPosition);
        else if (_body is not null && !_body.IsDestroyed)
        {
            // Through the body, so walls still stop the walk: a dynamic body gets the horizontal velocity
            // (gravity keeps the vertical one), a kinematic body is moved.
            if (_body.isKinematic) _body.MovePosition(_body.position + deltaPosition);
            else _body.velocity = new Vector3(world.X, _body.velocity.Y, world.Z);
        }
        else if (deltaPosition != Vector3.Zero) transform.position += deltaPosition;
    }

    private void AddState(Pose pose, AnimatorState s, float nt, float w, ref float total, ref float filled, ref Vector3 root)
    {
        if (w <= 0f) return;
        float sp = StateSpeed(s);
        if (s.motion is not null)
        {
            AddClip(pose, s.motion, nt, w, ref total);
            filled += w;
            root += s.motion.rootVelocity * (w * sp);
        }
        else if (s.blendTree is { children.Count: > 0 } bt)
        {
            // Both blended clips are sampled at the same normalized time, which keeps them in step
            // when their lengths differ.
            Weights(bt, out int i0, out int i1, out float f);
            var a = bt.children[i0].clip;
            AddClip(pose, a, nt, w * (1f - f), ref total);
            root += a.rootVelocity * (w * (1f - f) * sp);
            if (i1 != i0)
            {
                var b = bt.children[i1].clip;
                AddClip(pose, b, nt, w * f, ref total);
                root += b.rootVelocity * (w * f * sp);
            }
            filled += w;
        }
    }

    private void AddClip(Pose pose, AnimationClip clip, float nt, float w, ref float total)
    {
        if (w <= 0f) return;
        int ci = _controller!.Clips.IndexOf(clip);
        float len = clip.Length;
        // For a 2 s clip, a normalized time of 2.25 samples 0.5 s when looping and the end, 2 s,
        // when not.
        float t = clip.loop ? (nt - MathF.Floor(nt)) * len : Mathf.Clamp01(nt) * len;
        _tmp.Clear();
        _tmp.Sample(clip, _clipMaps[ci], t);
        _tmp.SampleProperties(clip, _propMaps[ci], t);
        total += w;
        // Dividing by the running total makes a weighted average: weights 0.5, 0.25 and 0.25 blend
        // in with factors 1, 1/3 and 1/4, and the first clip replaces the cleared pose.
        pose.BlendToward(_tmp, w / total, _rig!);
    }

    private IRootMotionReceiver? Receiver()
    {
        // Looked up again only when the object's components change (a body added or removed at run time).
        var comps = gameObject._components;
        int stamp = comps.Count;
        // A destroyed receiver or body forces a new scan even when the component count is
        // unchanged.
        if (stamp == _receiverScan && (_receiver is not Component rc || !rc.IsDestroyed) && (_body is null || !_body.IsDestroyed)) return _receiver;
        _receiverScan = stamp;
        _receiver = null;
        _body = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].IsDestroyed) continue;
            if (comps[i] is IRootMotionReceiver r) { _receiver ??= r; }
            else if (comps[i] is Rigidbody rb) _body ??= rb;
        }
        return _receiver;
    }
}
