namespace TarvelHero.Platform;

public sealed partial class Animator
{
    // ---- layers and states ---------------------------------------------------------------------

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!Ready() || (uint)layerIndex >= (uint)_layers.Length) return;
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

    private void Goto(int hash, int layer, float normalizedTime, float fade)
    {
        if (!Ready()) return;
        var layers = _controller!.layers;
        for (int li = layer < 0 ? 0 : layer; li < layers.Count && (layer < 0 || li == layer); li++)
            foreach (var s in layers[li].states)
            {
                if (s.NameHash != hash && s.FullPathHash != hash) continue;
                var L = _layers[li];
                L.Pending = s;
                L.PendingTime = normalizedTime;
                L.PendingFade = fade;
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
        var L = _layers[layerIndex];
        var s = L.Cur ?? (L.Started ? null : _controller!.layers[layerIndex].defaultState);
        return Info(s, L.Cur is null ? 0f : L.CurTime);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!Ready() || (uint)layerIndex >= (uint)_layers.Length) return default;
        var L = _layers[layerIndex];
        return L.Next is null ? default : Info(L.Next, L.NextTime);
    }

    public bool IsInTransition(int layerIndex) => Ready() && (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].Next is not null;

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
        if (!_bound) Bind();
        float adt = dt * speed;
        for (int li = 0; li < _layers.Length; li++) StepLayer(li, adt);
        if (_destroyed) return;
        Evaluate(adt, dt);
    }

    private void Bind()
    {
        var c = _controller!;
        _rig = new PoseRig(transform);
        _clipMaps = new int[c.Clips.Count][];
        for (int i = 0; i < c.Clips.Count; i++) _clipMaps[i] = _rig.Map(c.Clips[i]);
        int n = _rig.Count;
        _final.Fit(n);
        _tmp.Fit(n);
        _layerPoses = new Pose[c.layers.Count];
        _masks = new bool[]?[c.layers.Count];
        for (int li = 0; li < c.layers.Count; li++)
        {
            _layerPoses[li] = new Pose();
            _layerPoses[li].Fit(n);
            var mask = c.layers[li].mask;
            if (mask is null) continue;
            var allowed = new bool[n];
            for (int b = 0; b < n; b++) allowed[b] = mask.Contains(_rig.Bones[b].gameObject.name);
            _masks[li] = allowed;
        }
        _hooks = new StateMachineBehaviour[c.AllStates.Count][];
        for (int i = 0; i < c.AllStates.Count; i++)
        {
            var src = c.AllStates[i].behaviours;
            var arr = new StateMachineBehaviour[src.Count];
            for (int j = 0; j < arr.Length; j++) arr[j] = src[j].CloneFor();
            _hooks[i] = arr;
        }
        _events = new EventDispatcher(gameObject);
        _receiverScan = -1;
        _bound = true;
    }

    private void StepLayer(int li, float dt)
    {
        var L = _layers[li];
        if (L.Pending is not null) ApplyPending(li, L);
        if (!L.Started)
        {
            L.Started = true;
            var def = _controller!.layers[li].defaultState;
            if (def is not null && L.Cur is null)
            {
                L.Cur = def;
                L.CurTime = 0f;
                L.CurFresh = true;
                Enter(li, def, 0f);
            }
        }
        var cur = L.Cur;
        if (cur is null) return;

        float prev = L.CurTime;
        L.CurTime += dt * StateSpeed(cur) / StateLength(cur);
        FireEvents(cur, prev, L.CurTime, L.CurFresh);
        L.CurFresh = false;

        if (L.Next is not null)
        {
            var next = L.Next;
            float np = L.NextTime;
            L.NextTime += dt * StateSpeed(next) / StateLength(next);
            FireEvents(next, np, L.NextTime, L.NextFresh);
            L.NextFresh = false;
            L.Elapsed += MathF.Abs(dt);
            if (L.Elapsed >= L.Duration) Complete(li, L);
            return;
        }

        var t = FindTransition(li, L, prev);
        if (t is not null) Begin(li, L, t.destinationState, t.offset, t.duration, t);
    }

    private void ApplyPending(int li, Layer L)
    {
        var target = L.Pending!;
        float nt = L.PendingTime, fade = L.PendingFade;
        L.Pending = null;
        L.Started = true;
        if (fade > 0f && L.Cur is not null)
        {
            if (L.Next is not null) { var old = L.Next; L.Next = null; Exit(li, old, L.NextTime); }
            Begin(li, L, target, float.IsNegativeInfinity(nt) ? 0f : nt, fade, null);
            return;
        }
        if (float.IsNegativeInfinity(nt))
        {
            if (ReferenceEquals(L.Cur, target) && L.Next is null) return;
            nt = 0f;
        }
        if (L.Next is not null) { var old = L.Next; L.Next = null; Exit(li, old, L.NextTime); }
        if (L.Cur is not null) Exit(li, L.Cur, L.CurTime);
        L.Cur = target;
        L.CurTime = nt;
        L.CurFresh = true;
        Enter(li, target, nt);
    }

    private AnimatorStateTransition? FindTransition(int li, Layer L, float prev)
    {
        var cur = L.Cur!;
        if (!cur.ignoreAnyState)
        {
            var any = _controller!.layers[li].anyStateTransitions;
            for (int i = 0; i < any.Count; i++)
            {
                var t = any[i];
                if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, cur)) continue;
                if (Passes(t, cur, prev, L.CurTime)) return t;
            }
        }
        var list = cur.transitions;
        for (int i = 0; i < list.Count; i++)
            if (Passes(list[i], cur, prev, L.CurTime)) return list[i];
        return null;
    }

    private bool Passes(AnimatorStateTransition t, AnimatorState from, float prev, float now)
    {
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        if (t.hasExitTime)
        {
            float e = t.exitTime;
            bool reached = now >= e && (prev < e || !from.Loops || (e < 1f && MathF.Floor(now - e) > MathF.Floor(prev - e)));
            if (!reached) return false;
        }
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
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

    private void Begin(int li, Layer L, AnimatorState dest, float offset, float duration, AnimatorStateTransition? t)
    {
        if (t is not null)
            for (int i = 0; i < t.ParamIndex.Length; i++)
                if (_types[t.ParamIndex[i]] == AnimatorControllerParameterType.Trigger) _bools[t.ParamIndex[i]] = false;
        L.Next = dest;
        L.NextTime = offset;
        L.NextFresh = true;
        L.Elapsed = 0f;
        L.Duration = duration;
        Enter(li, dest, offset);
        if (duration <= 0f && ReferenceEquals(L.Next, dest)) Complete(li, L);
    }

    private void Complete(int li, Layer L)
    {
        var old = L.Cur;
        float oldTime = L.CurTime;
        L.Cur = L.Next;
        L.CurTime = L.NextTime;
        L.CurFresh = L.NextFresh;
        L.Next = null;
        if (old is not null) Exit(li, old, oldTime);
    }

    private void Enter(int li, AnimatorState s, float nt)
    {
        if (!_bound) return;
        var hooks = _hooks[s.Index];
        for (int i = 0; i < hooks.Length; i++)
        {
            try { hooks[i].OnStateEnter(this, Info(s, nt), li); }
            catch (Exception e) { Runtime.ReportException(this, $"{hooks[i].GetType().Name}.OnStateEnter", e); }
        }
    }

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

    private float StateLength(AnimatorState s)
    {
        if (s.motion is not null) return s.motion.Length;
        if (s.blendTree is { children.Count: > 0 } bt)
        {
            Weights(bt, out int i0, out int i1, out float f);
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
        if (n == 1 || v <= ch[0].threshold) { i0 = i1 = 0; f = 0f; return; }
        if (v >= ch[n - 1].threshold) { i0 = i1 = n - 1; f = 0f; return; }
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
            Fire(bt.children[f < 0.5f ? i0 : i1].clip, fromNt, toNt, fresh);
        }
    }

    private void Fire(AnimationClip clip, float fromNt, float toNt, bool fresh)
    {
        if (clip.Events.Count == 0 || _destroyed) return;
        float len = clip.Length;
        _events!.FireRange(clip, fromNt * len, toNt * len, fresh);
    }
}
