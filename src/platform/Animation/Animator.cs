namespace TarvelHero.Platform;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object's bones: parameters, layers of states with
/// transitions and blends, the pose, root motion, animation events and state hooks. Stepped by the
/// <see cref="AnimationSystem"/> once per frame after the updates and sequences.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class Layer
    {
        public float Weight;
        public AnimatorState? Cur, Next, Pending;
        public float CurTime, NextTime, PendingTime, PendingFade;
        public bool CurFresh, NextFresh, Started;
        public float Elapsed, Duration;
    }

    private AnimatorController? _controller;
    public float speed = 1f;
    public bool applyRootMotion;
    public AnimatorUpdateMode updateMode;

    /// <summary>World velocity of the root motion of the last step (horizontal), whether applied or not.</summary>
    public Vector3 velocity { get; private set; }
    /// <summary>Root motion of the last step, whether applied or not.</summary>
    public Vector3 deltaPosition { get; private set; }

    private AnimatorControllerParameterType[] _types = Array.Empty<AnimatorControllerParameterType>();
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private float[] _dampVelocity = Array.Empty<float>();
    private Layer[] _layers = Array.Empty<Layer>();
    private HashSet<int>? _reported;
    private bool _ready, _bound, _noControllerLogged;

    private PoseRig? _rig;
    private Pose _final = new(), _tmp = new();
    private Pose[] _layerPoses = Array.Empty<Pose>();
    private bool[]?[] _masks = Array.Empty<bool[]?>();
    private int[][] _clipMaps = Array.Empty<int[]>();
    private StateMachineBehaviour[][] _hooks = Array.Empty<StateMachineBehaviour[]>();
    private EventDispatcher? _events;
    private IRootMotionReceiver? _receiver;
    private Rigidbody? _body;
    private int _receiverScan = -1;
    private AnimationSystem? _system;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _ready = false;
            _bound = false;
        }
    }

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, so hashes may be stored as constants.
        uint h = 2166136261u;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        return (int)h;
    }

    public override void OnEnable()
    {
        _system = Runtime.Require.GetSystem<AnimationSystem>();
        _system.Add(this);
    }

    public override void OnDisable() => _system?.Remove(this);

    // ---- parameters ----------------------------------------------------------------------------

    public int parameterCount { get { Ready(); return _types.Length; } }
    public int layerCount { get { Ready(); return _layers.Length; } }
    public bool isInitialized => _controller is not null;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value)
    {
        int p = Param(id, AnimatorControllerParameterType.Float);
        if (p >= 0) { _floats[p] = value; _dampVelocity[p] = 0f; }
    }

    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime);

    /// <summary>Moves the float toward <paramref name="value"/> with a critically damped approach of time <paramref name="dampTime"/>.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        int p = Param(id, AnimatorControllerParameterType.Float);
        if (p < 0) return;
        if (dampTime <= 0f) { _floats[p] = value; _dampVelocity[p] = 0f; return; }
        _floats[p] = Mathf.SmoothDamp(_floats[p], value, ref _dampVelocity[p], dampTime, deltaTime);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) { int p = Param(id, AnimatorControllerParameterType.Float); return p >= 0 ? _floats[p] : 0f; }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) { int p = Param(id, AnimatorControllerParameterType.Int); if (p >= 0) _ints[p] = value; }
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) { int p = Param(id, AnimatorControllerParameterType.Int); return p >= 0 ? _ints[p] : 0; }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) { int p = Param(id, AnimatorControllerParameterType.Bool); if (p >= 0) _bools[p] = value; }
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) { int p = Param(id, AnimatorControllerParameterType.Bool); return p >= 0 && _bools[p]; }

    /// <summary>Sets the trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) { int p = Param(id, AnimatorControllerParameterType.Trigger); if (p >= 0) _bools[p] = true; }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) { int p = Param(id, AnimatorControllerParameterType.Trigger); if (p >= 0) _bools[p] = false; }

    private int Param(int id, AnimatorControllerParameterType type)
    {
        if (!Ready()) return -1;
        bool known = _controller!.ParamByHash.TryGetValue(id, out int p);
        if (known && _types[p] == type) return p;
        _reported ??= new HashSet<int>();
        if (_reported.Add(id))
            Log.Warning(known
                ? $"Animator on '{gameObject.name}': parameter '{_controller.parameters[p].name}' is not a {type}."
                : $"Animator on '{gameObject.name}': parameter with hash {id} does not exist.");
        return -1;
    }

    private bool Ready()
    {
        if (_ready) return true;
        if (_controller is null)
        {
            if (!_noControllerLogged && _gameObject is not null) { _noControllerLogged = true; Log.Warning($"Animator on '{gameObject.name}' has no controller."); }
            return false;
        }
        _controller.Freeze();
        var ps = _controller.parameters;
        int n = ps.Count;
        _types = new AnimatorControllerParameterType[n];
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        _dampVelocity = new float[n];
        for (int i = 0; i < n; i++)
        {
            _types[i] = ps[i].type;
            _floats[i] = ps[i].defaultFloat;
            _ints[i] = ps[i].defaultInt;
            _bools[i] = ps[i].type == AnimatorControllerParameterType.Bool && ps[i].defaultBool;
        }
        _layers = new Layer[_controller.layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new Layer { Weight = _controller.layers[i].defaultWeight };
        _ready = true;
        _bound = false;
        return true;
    }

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

    // ---- the pose and root motion --------------------------------------------------------------

    private void Evaluate(float adt, float dt)
    {
        var rig = _rig!;
        _final.SetRest(rig);
        Vector3 root = Vector3.Zero;
        for (int li = 0; li < _layers.Length; li++)
        {
            var L = _layers[li];
            if (L.Cur is null) continue;
            float lw = li == 0 ? 1f : L.Weight;
            if (lw <= 0f && li > 0) continue;
            var pose = _layerPoses[li];
            pose.Clear();
            float tw = L.Next is null ? 0f : L.Duration > 0f ? Mathf.Clamp01(L.Elapsed / L.Duration) : 1f;
            float total = 0f, filled = 0f;
            var layerRoot = Vector3.Zero;
            AddState(pose, L.Cur, L.CurTime, 1f - tw, ref total, ref filled, ref layerRoot);
            if (L.Next is not null) AddState(pose, L.Next, L.NextTime, tw, ref total, ref filled, ref layerRoot);
            if (li == 0) root = layerRoot;
            if (filled > 0f) pose.OverlayOnto(_final, lw * filled, _masks[li]);
        }
        rig.Apply(_final);

        // Root motion: horizontal only, in the object's facing; vertical motion belongs to physics.
        var world = Vector3.Transform(root * speed, transform.rotation);
        world.Y = 0f;
        velocity = world;
        deltaPosition = world * dt;
        if (!applyRootMotion) return;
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
        float t = clip.loop ? (nt - MathF.Floor(nt)) * len : Mathf.Clamp01(nt) * len;
        _tmp.Clear();
        _tmp.Sample(clip, _clipMaps[ci], t);
        total += w;
        pose.BlendToward(_tmp, w / total, _rig!);
    }

    private IRootMotionReceiver? Receiver()
    {
        // Looked up again only when the object's components change (a body added or removed at run time).
        var comps = gameObject._components;
        int stamp = comps.Count;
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
