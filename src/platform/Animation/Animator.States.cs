/*
 * Runs the state machine of each animator layer and decides on which frames the pose is written.
 * Play and the cross-fade only leave a request on a layer; the next Step carries it out, after
 * binding the rig, masks and hooks if needed. Step passes each layer to StepLayer, which fires
 * clip events and either carries on a blend or looks for a transition, then calls Evaluate if
 * PoseDue allows. A layer plays Cur, and Next is set only while it blends. Hooks and events run in
 * mid-step, so the code must allow for them making new requests or destroying the object.
 */
namespace TarvelHero.Platform;

public sealed partial class Animator
{
    // ---- layers and states ---------------------------------------------------------------------

    public void SetLayerWeight(int layerIndex, float weight)
    {
        // The unsigned cast turns a negative index into a huge number (−1 becomes 4294967295), so
        // one comparison rejects both ends.
        if (!Ready() || (uint)layerIndex >= (uint)_layers.Length) return;
        // Layer 0 is the base the others lie on: a weight set for it is ignored.
        if (layerIndex > 0) _layers[layerIndex].Weight = Mathf.Clamp01(weight);
    }

    public float GetLayerWeight(int layerIndex) => Ready() && (uint)layerIndex < (uint)_layers.Length ? _layers[layerIndex].Weight : 0f;
    public string GetLayerName(int layerIndex) => Ready() && (uint)layerIndex < (uint)_layers.Length ? _controller!.layers[layerIndex].name : "";

    public int GetLayerIndex(string layerName)
    {
        if (!Ready()) return -1;
        for (int i = 0; i < _controller!.layers.Count; i++) if (_controller.layers[i].name == layerName) return i;
        return -1;
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Switches to the state at the next step; a normalized time of −∞ keeps the time when it already plays.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Goto(stateNameHash, layer, normalizedTime, 0f);

    /// <summary>Blends into the state over <paramref name="seconds"/> from the next step.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = 0f) =>
        Goto(StringToHash(stateName), layer, normalizedTime, MathF.Max(seconds, 1e-4f));

    /// <summary>
    /// A negative layer searches from layer 0 up and stops at the first match, so one layer at most
    /// gets the request. A second request on the same layer before the next step overwrites the
    /// first. A fade of 0 means a hard switch, which is why the cross-fade never passes less than
    /// 0.0001.
    /// </summary>
    private void Goto(int hash, int layer, float normalizedTime, float fade)
    {
        if (!Ready()) return;
        var layers = _controller!.layers;
        for (int li = layer < 0 ? 0 : layer; li < layers.Count && (layer < 0 || li == layer); li++)
            foreach (var s in layers[li].states)
            {
                if (s.NameHash != hash && s.FullPathHash != hash) continue;
                var ls = _layers[li];
                ls.Pending = s;
                ls.PendingTime = normalizedTime;
                ls.PendingFade = fade;
                return;
            }
        Log.Warning($"Animator on '{gameObject.name}': state could not be found (hash {hash}).");
    }

    public bool HasState(int layerIndex, int stateHash)
    {
        if (!Ready() || (uint)layerIndex >= (uint)_layers.Length) return false;
        foreach (var s in _controller!.layers[layerIndex].states) if (s.NameHash == stateHash || s.FullPathHash == stateHash) return true;
        return false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!Ready() || (uint)layerIndex >= (uint)_layers.Length) return default;
        var ls = _layers[layerIndex];
        // Before the first step the default state is reported at time 0, though it has not been
        // entered. During a blend this is still the state being left.
        var s = ls.Cur ?? (ls.Started ? null : _controller!.layers[layerIndex].defaultState);
        return Info(s, ls.Cur is null ? 0f : ls.CurTime);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!Ready() || (uint)layerIndex >= (uint)_layers.Length) return default;
        var ls = _layers[layerIndex];
        return ls.Next is null ? default : Info(ls.Next, ls.NextTime);
    }

    public bool IsInTransition(int layerIndex) => Ready() && (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].Next is not null;

    /// <summary>
    /// The length follows the current blend weights, so it can change from frame to frame; the
    /// speed leaves out the state's speed parameter.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorState? s, float nt) =>
        s is null ? default : new AnimatorStateInfo(s, nt, StateLength(s), s.speed * speed);

    /// <summary>Resolves the bones again, after the object's hierarchy was rebuilt.</summary>
    public void Rebind() => _bound = false;

    /// <summary>Steps this animator by hand (it also runs every frame while enabled).</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    // ---- the step ------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!Ready() || _gameObject is null || _destroyed) return;
        // Binding waits until here, so a Rebind or a new controller takes effect at the next step,
        // before any hook is looked up.
        if (!_bound) Bind();
        float adt = dt * speed;
        for (int li = 0; li < _layers.Length; li++) StepLayer(li, adt);
        // A hook or an event fired by a layer may have destroyed the animator.
        if (_destroyed) return;
        if (PoseDue()) Evaluate(adt, dt);
    }

    /// <summary>
    /// Collected in Bind, so a renderer added later does not count until Rebind.
    /// </summary>
    private Renderer[] _seenBy = Array.Empty<Renderer>();
    private int _lodPhase;

    /// <summary>
    /// Squared distance from the nearest camera that saw one of its renderers in the last frame; infinite when none did.
    /// </summary>
    internal float SeenDistance2()
    {
        if (_gameObject is null) return float.PositiveInfinity;
        int frame = _gameObject._runtime.TimeState.frameCount;
        float near2 = float.PositiveInfinity;
        for (int i = 0; i < _seenBy.Length; i++)
        {
            var r = _seenBy[i];
            // The previous frame still counts as seen: at frame 100, renderers last visible at 99
            // or 100 pass and 98 is skipped.
            if (r.IsDestroyed || r._visibleFrame < frame - 1) continue;
            if (r._viewDistance2 < near2) near2 = r._viewDistance2;
        }
        return near2;
    }

    /// <summary>Whether the animator lowers its pose rate by distance (and so takes part in the crowd budget).</summary>
    internal bool PosesByDistance => lodDistance > 0f && !applyRootMotion;

    /// <summary>
    /// Squared distance that PoseDue uses instead of asking SeenDistance2 when the animator has a
    /// system and poses by distance; infinity counts as unseen.
    /// </summary>
    internal float _seen2 = float.PositiveInfinity;

    // Whether to write the pose this frame: a crowd out of sight or far away need not be posed every frame. Of a big
    // crowd in sight only the nearest are posed every frame (the system's budget), whatever the distance.
    private bool PoseDue()
    {
        // Root motion moves the object: that cannot wait.
        if ((cullingMode == AnimatorCullingMode.AlwaysAnimate && lodDistance <= 0f) || applyRootMotion) return true;
        float near2 = _system is not null && PosesByDistance ? _seen2 : SeenDistance2();
        // Unseen, the pose is written every frame under AlwaysAnimate and not at all under
        // CullUpdateTransforms.
        if (float.IsPositiveInfinity(near2)) return cullingMode == AnimatorCullingMode.AlwaysAnimate;
        if (lodDistance <= 0f) return true;
        float lod2 = lodDistance * lodDistance;
        float full = MathF.Min(lod2, _system?.FullRateWithin2 ?? float.PositiveInfinity);
        // Distances are squared, so 6.25 is 2.5 times the distance. With lodDistance 10 the limits
        // are 100 and 625: full rate up to 10 units, half up to 25, a quarter beyond. The system's
        // budget can only shrink them.
        float half = MathF.Min(6.25f * lod2, _system?.HalfRateWithin2 ?? float.PositiveInfinity);
        int every = near2 <= full ? 1 : near2 <= half ? 2 : 4;
        int frame = _gameObject!._runtime.TimeState.frameCount;
        // The mask works as a remainder because the interval is 1, 2 or 4. With interval 4 and
        // phase 1 the pose falls on frames 3, 7, 11; differing phases spread a crowd over the
        // frames.
        return ((frame + _lodPhase) & (every - 1)) == 0;
    }

    /// <summary>
    /// Rebuilds what depends on the hierarchy or the controller. _bound is set last, so if
    /// something here throws, the next step tries again.
    /// </summary>
    private void Bind()
    {
        var c = _controller!;
        _rig = new PoseRig(transform);
        _clipMaps = new int[c.Clips.Count][];
        for (int i = 0; i < c.Clips.Count; i++) _clipMaps[i] = _rig.Map(c.Clips[i]);
        _propMaps = new int[c.Clips.Count][];
        for (int i = 0; i < c.Clips.Count; i++) _propMaps[i] = _rig.MapProperties(c.Clips[i]);
        int n = _rig.Count, m = _rig.PropCount;
        _final.Fit(n);
        _tmp.Fit(n);
        _final.FitProps(m);
        _tmp.FitProps(m);
        _layerPoses = new Pose[c.layers.Count];
        _masks = new bool[]?[c.layers.Count];
        for (int li = 0; li < c.layers.Count; li++)
        {
            _layerPoses[li] = new Pose();
            _layerPoses[li].Fit(n);
            _layerPoses[li].FitProps(m);
            var mask = c.layers[li].mask;
            if (mask is null) continue;
            var allowed = new bool[n];
            // Matches by object name, bone by bone: a child of a listed bone is left out unless it
            // is listed too.
            for (int b = 0; b < n; b++) allowed[b] = mask.Contains(_rig.Bones[b].gameObject.name);
            _masks[li] = allowed;
        }
        // Filled in the order of AllStates, because Enter and Exit look hooks up by the state's
        // Index.
        _hooks = new StateMachineBehaviour[c.AllStates.Count][];
        for (int i = 0; i < c.AllStates.Count; i++)
        {
            var src = c.AllStates[i].behaviours;
            var arr = new StateMachineBehaviour[src.Count];
            for (int j = 0; j < arr.Length; j++) arr[j] = src[j].CloneFor();
            _hooks[i] = arr;
        }
        _events = new EventDispatcher(gameObject);
        _events.Prepare(c.Clips);
        _seenBy = GetComponentsInChildren<Renderer>(true);
        _lodPhase = _system?.NextLodPhase() ?? (int)(_creationOrder & 3);
        _receiverScan = -1;
        _bound = true;
    }

    private void StepLayer(int li, float dt)
    {
        var ls = _layers[li];
        // Comes before the default state: a request made before the first step sets Started, so
        // the default is never entered.
        if (ls.Pending is not null) ApplyPending(li, ls);
        if (!ls.Started)
        {
            ls.Started = true;
            var def = _controller!.layers[li].defaultState;
            if (def is not null && ls.Cur is null)
            {
                ls.Cur = def;
                ls.CurTime = 0f;
                ls.CurFresh = true;
                Enter(li, def, 0f);
            }
        }
        var cur = ls.Cur;
        if (cur is null) return;

        float prev = ls.CurTime;
        // Time counts in clip lengths and is not wrapped, so 2.25 is a quarter into the third
        // loop. A step of 0.1 s at speed 2 in a 0.5 s clip adds 0.4.
        ls.CurTime += dt * StateSpeed(cur) / StateLength(cur);
        FireEvents(cur, prev, ls.CurTime, ls.CurFresh);
        ls.CurFresh = false;

        // While blending, both states advance and fire events, but no transition is tested; only a
        // request can interrupt. The return below leaves the new state's transitions to the next
        // step.
        if (ls.Next is not null)
        {
            var next = ls.Next;
            float np = ls.NextTime;
            ls.NextTime += dt * StateSpeed(next) / StateLength(next);
            FireEvents(next, np, ls.NextTime, ls.NextFresh);
            ls.NextFresh = false;
            // The absolute value lets a blend end when the animator runs backwards. At speed 0 it
            // stands still.
            ls.Elapsed += MathF.Abs(dt);
            if (ls.Elapsed >= ls.Duration) Complete(li, ls);
            return;
        }

        var t = FindTransition(li, ls, prev);
        if (t is not null) Begin(li, ls, t.destinationState, t.offset, t.duration, t);
    }

    private void ApplyPending(int li, Layer ls)
    {
        var target = ls.Pending!;
        float nt = ls.PendingTime, fade = ls.PendingFade;
        // Cleared before any hook runs, so a Play called from a hook survives for the next step.
        ls.Pending = null;
        ls.Started = true;
        if (fade > 0f && ls.Cur is not null)
        {
            // An interrupted blend drops its incoming state, and the new blend starts from Cur.
            if (ls.Next is not null) { var old = ls.Next; ls.Next = null; Exit(li, old, ls.NextTime); }
            Begin(li, ls, target, float.IsNegativeInfinity(nt) ? 0f : nt, fade, null);
            return;
        }
        if (float.IsNegativeInfinity(nt))
        {
            // Without an explicit time, playing the state that already plays alone changes
            // nothing. An explicit 0 restarts it, with its exit and enter hooks.
            if (ReferenceEquals(ls.Cur, target) && ls.Next is null) return;
            nt = 0f;
        }
        if (ls.Next is not null) { var old = ls.Next; ls.Next = null; Exit(li, old, ls.NextTime); }
        if (ls.Cur is not null) Exit(li, ls.Cur, ls.CurTime);
        ls.Cur = target;
        ls.CurTime = nt;
        ls.CurFresh = true;
        Enter(li, target, nt);
    }

    /// <summary>
    /// The first transition that passes wins, in list order, with those from any state ahead of the
    /// state's own.
    /// </summary>
    private AnimatorStateTransition? FindTransition(int li, Layer ls, float prev)
    {
        var cur = ls.Cur!;
        if (!cur.ignoreAnyState)
        {
            var any = _controller!.layers[li].anyStateTransitions;
            for (int i = 0; i < any.Count; i++)
            {
                var t = any[i];
                // Otherwise a condition that stays true would restart the state again and again.
                if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, cur)) continue;
                if (Passes(t, cur, prev, ls.CurTime)) return t;
            }
        }
        var list = cur.transitions;
        for (int i = 0; i < list.Count; i++)
            if (Passes(list[i], cur, prev, ls.CurTime)) return list[i];
        return null;
    }

    private bool Passes(AnimatorStateTransition t, AnimatorState from, float prev, float now)
    {
        // With neither an exit time nor a condition, a transition never fires.
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        if (t.hasExitTime)
        {
            float e = t.exitTime;
            // A state that does not loop may leave at any time after the exit time. A looping one
            // may leave only in the step that crosses it, once per loop if it is below 1: with
            // 0.9, going from 1.85 to 1.95 lifts the floor from 0 to 1 and passes, while 1.95 to
            // 2.0 does not.
            bool reached = now >= e && (prev < e || !from.Loops || (e < 1f && MathF.Floor(now - e) > MathF.Floor(prev - e)));
            if (!reached) return false;
        }
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            // ParamIndex runs parallel to the conditions and is filled when the controller
            // freezes, so conditions must not be added later.
            int p = t.ParamIndex[i];
            var c = conds[i];
            float v = _types[p] switch
            {
                AnimatorControllerParameterType.Float => _floats[p],
                AnimatorControllerParameterType.Int => _ints[p],
                _ => _bools[p] ? 1f : 0f,
            };
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                _ => v != c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Begin(int li, Layer ls, AnimatorState dest, float offset, float duration, AnimatorStateTransition? t)
    {
        // Triggers are used up only when a transition is taken, not when tested. Layers share them
        // and step in ascending order, so a lower layer can take a trigger before a higher one
        // sees it. Requests pass null and use up none.
        if (t is not null)
            for (int i = 0; i < t.ParamIndex.Length; i++)
                if (_types[t.ParamIndex[i]] == AnimatorControllerParameterType.Trigger) _bools[t.ParamIndex[i]] = false;
        ls.Next = dest;
        ls.NextTime = offset;
        ls.NextFresh = true;
        ls.Elapsed = 0f;
        ls.Duration = duration;
        // The destination is entered as the blend starts, while the source exits only in Complete,
        // so enter comes before exit here.
        Enter(li, dest, offset);
        // The enter hook may itself call Update and so finish this blend; the check keeps it from
        // completing twice.
        if (duration <= 0f && ReferenceEquals(ls.Next, dest)) Complete(li, ls);
    }

    private void Complete(int li, Layer ls)
    {
        var old = ls.Cur;
        float oldTime = ls.CurTime;
        ls.Cur = ls.Next;
        ls.CurTime = ls.NextTime;
        // Carried over so that a blend of zero length still fires its first events as fresh on the
        // next step.
        ls.CurFresh = ls.NextFresh;
        ls.Next = null;
        if (old is not null) Exit(li, old, oldTime);
    }

    private void Enter(int li, AnimatorState s, float nt)
    {
        // A hook can call Rebind or change the controller in mid-step; the hook table is then out
        // of date.
        if (!_bound) return;
        var hooks = _hooks[s.Index];
        for (int i = 0; i < hooks.Length; i++)
        {
            // Caught one by one, so a hook that throws does not stop the others or the step.
            try { hooks[i].OnStateEnter(this, Info(s, nt), li); }
            catch (Exception e) { Runtime.ReportException(this, $"{hooks[i].GetType().Name}.OnStateEnter", e); }
        }
    }

    /// <summary>
    /// After a blend the layer already shows the new state when this runs; on a hard switch it
    /// still shows the old one.
    /// </summary>
    private void Exit(int li, AnimatorState s, float nt)
    {
        if (!_bound) return;
        var hooks = _hooks[s.Index];
        for (int i = 0; i < hooks.Length; i++)
        {
            try { hooks[i].OnStateExit(this, Info(s, nt), li); }
            catch (Exception e) { Runtime.ReportException(this, $"{hooks[i].GetType().Name}.OnStateExit", e); }
        }
    }

    private float StateSpeed(AnimatorState s) => s.SpeedParamIndex >= 0 ? s.speed * _floats[s.SpeedParamIndex] : s.speed;

    /// <summary>
    /// Divides the time step in StepLayer. A clip takes precedence over a blend tree, and an empty
    /// state lasts 1, so its time counts seconds.
    /// </summary>
    private float StateLength(AnimatorState s)
    {
        if (s.motion is not null) return s.motion.Length;
        if (s.blendTree is { children.Count: > 0 } bt)
        {
            Weights(bt, out int i0, out int i1, out float f);
            // Clips of 1.0 s and 0.6 s with f at 0.25 give 0.9 s. The floor keeps the division
            // finite.
            return MathF.Max(Mathf.LerpUnclamped(bt.children[i0].clip.Length, bt.children[i1].clip.Length, f), 1e-3f);
        }
        return 1f;
    }

    /// <summary>The two neighbouring children of a 1-D blend and the weight of the second.</summary>
    private void Weights(BlendTree bt, out int i0, out int i1, out float f)
    {
        var ch = bt.children;
        float v = _floats.Length > bt.ParamIndex && bt.ParamIndex >= 0 ? ValueOf(bt.ParamIndex) : 0f;
        int n = ch.Count;
        // Needs at least one child, which the callers check, and ascending thresholds, which
        // AddChild keeps. Outside the range the end clip plays alone.
        if (n == 1 || v <= ch[0].threshold) { i0 = i1 = 0; f = 0f; return; }
        if (v >= ch[n - 1].threshold) { i0 = i1 = n - 1; f = 0f; return; }
        // Cannot run past the end, since the value is below the last threshold here. With
        // thresholds 0, 2, 6 and a value of 3, k stops at 2, giving children 1 and 2 with f =
        // 0.25.
        int k = 1;
        while (ch[k].threshold < v) k++;
        i0 = k - 1;
        i1 = k;
        float span = ch[k].threshold - ch[k - 1].threshold;
        f = span > 0f ? (v - ch[k - 1].threshold) / span : 0f;
    }

    private float ValueOf(int p) => _types[p] == AnimatorControllerParameterType.Int ? _ints[p] : _floats[p];

    private void FireEvents(AnimatorState s, float fromNt, float toNt, bool fresh)
    {
        if (s.motion is not null) Fire(s.motion, fromNt, toNt, fresh);
        else if (s.blendTree is { children.Count: > 0 } bt)
        {
            // Only the leading clip of a blend speaks, so a walk-run mix does not play two footsteps.
            Weights(bt, out int i0, out int i1, out float f);
            // At exactly 0.5 the second clip leads. The lead can change between steps without a
            // jump, as the clips share one normalized time.
            Fire(bt.children[f < 0.5f ? i0 : i1].clip, fromNt, toNt, fresh);
        }
    }

    private void Fire(AnimationClip clip, float fromNt, float toNt, bool fresh)
    {
        if (clip.Events.Count == 0 || _destroyed) return;
        float len = clip.Length;
        // Events are looked up in seconds: 0.9 to 1.1 in a 2 s clip becomes 1.8 to 2.2, so the
        // range can run past the clip's end.
        _events!.FireRange(clip, fromNt * len, toNt * len, fresh);
    }
}
