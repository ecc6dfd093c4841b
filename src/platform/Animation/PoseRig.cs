using System.Reflection;

namespace TarvelHero.Platform;

/// <summary>
/// The bones of one animated object: transforms found by name once, their rest pose, and for every clip the
/// bone index of each curve. Poses are sampled into reusable buffers and blended there.
/// </summary>
internal sealed class PoseRig
{
    public const byte ChPos = 1, ChRot = 2, ChScl = 4;

    private readonly Transform _root;
    public readonly List<Transform> Bones = new();
    public Vector3[] RestPos = Array.Empty<Vector3>();
    public Quaternion[] RestRot = Array.Empty<Quaternion>();
    public Vector3[] RestScl = Array.Empty<Vector3>();
    public byte[] Channels = Array.Empty<byte>();   // channels some clip animates, per bone
    private readonly Dictionary<AnimationClip, int[]> _maps = new(ReferenceEqualityComparer.Instance);
    // Interface properties some clip animates: the element, the property, its value before any clip touched it.
    public readonly List<Component> PropTargets = new();
    public readonly List<UiProperty> PropKinds = new();
    public Vector4[] RestProps = Array.Empty<Vector4>();
    private readonly Dictionary<AnimationClip, int[]> _propMaps = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _missingLogged = new();

    public PoseRig(Transform root) { _root = root; }

    public int Count => Bones.Count;

    /// <summary>Resolves the clip's bones (once per clip) and returns the curve to bone map.</summary>
    public int[] Map(AnimationClip clip)
    {
        if (_maps.TryGetValue(clip, out var map)) return map;
        map = new int[clip.Curves.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var curve = clip.Curves[i];
            int b = BoneIndex(curve.Bone);
            map[i] = b;
            if (b < 0) continue;
            byte ch = 0;
            if (curve.Pos.Count > 0) ch |= ChPos;
            if (curve.Rot.Count > 0) ch |= ChRot;
            if (curve.Scl.Count > 0) ch |= ChScl;
            Channels[b] |= ch;
        }
        _maps[clip] = map;
        return map;
    }

    public int PropCount => PropTargets.Count;

    /// <summary>Resolves the clip's interface properties (once per clip) and returns the curve to property map.</summary>
    public int[] MapProperties(AnimationClip clip)
    {
        if (_propMaps.TryGetValue(clip, out var map)) return map;
        map = new int[clip.PropertyCurves.Count];
        for (int i = 0; i < map.Length; i++) map[i] = PropIndex(clip.PropertyCurves[i]);
        _propMaps[clip] = map;
        return map;
    }

    private int PropIndex(PropertyCurve curve)
    {
        var t = FindBone(curve.Bone);
        if (t is null) return -1;
        Component? target = curve.Property switch
        {
            UiProperty.AnchoredPosition or UiProperty.SizeDelta => t.gameObject.GetComponent<RectTransform>(),
            UiProperty.Color => t.gameObject.GetComponent<Graphic>(),
            _ => t.gameObject.GetComponent<CanvasGroup>(),
        };
        if (target is null)
        {
            if (_missingLogged.Add(curve.Bone + "/" + curve.Property))
                Log.Warning($"Animated {curve.Property} of '{t.gameObject.name}' has no element to drive.");
            return -1;
        }
        for (int i = 0; i < PropTargets.Count; i++)
            if (ReferenceEquals(PropTargets[i], target) && PropKinds[i] == curve.Property) return i;
        PropTargets.Add(target);
        PropKinds.Add(curve.Property);
        Array.Resize(ref RestProps, PropTargets.Count);
        RestProps[^1] = Read(target, curve.Property);
        return PropTargets.Count - 1;
    }

    private static Vector4 Read(Component c, UiProperty kind) => kind switch
    {
        UiProperty.AnchoredPosition => new Vector4(((RectTransform)c).anchoredPosition, 0f, 0f),
        UiProperty.SizeDelta => new Vector4(((RectTransform)c).sizeDelta, 0f, 0f),
        UiProperty.Color => ((Graphic)c).color.ToVector4(),
        _ => new Vector4(((CanvasGroup)c).alpha, 0f, 0f, 0f),
    };

    /// <summary>Writes the pose's interface properties to their elements, skipping values that did not change.</summary>
    public void ApplyProperties(Pose p)
    {
        for (int i = 0; i < PropTargets.Count; i++)
        {
            var c = PropTargets[i];
            if (c.IsDestroyed) continue;
            var v = p.Props[i];
            switch (PropKinds[i])
            {
                case UiProperty.AnchoredPosition:
                {
                    var r = (RectTransform)c;
                    var a = new Vector2(v.X, v.Y);
                    if (r.anchoredPosition != a) r.anchoredPosition = a;
                    break;
                }
                case UiProperty.SizeDelta:
                {
                    var r = (RectTransform)c;
                    var a = new Vector2(v.X, v.Y);
                    if (r.sizeDelta != a) r.sizeDelta = a;
                    break;
                }
                case UiProperty.Color:
                    ((Graphic)c).color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                default:
                    ((CanvasGroup)c).alpha = v.X;
                    break;
            }
        }
    }

    private Transform? FindBone(string name)
    {
        Transform? t = name.Length == 0 ? _root : name.Contains('/') ? _root.Find(name) : _root.FindDeep(name);
        if (t is null && _missingLogged.Add(name)) Log.Warning($"Animated bone '{name}' was not found under '{_root.gameObject.name}'.");
        return t;
    }

    private int BoneIndex(string name)
    {
        var t = FindBone(name);
        if (t is null) return -1;
        int i = Bones.IndexOf(t);
        if (i >= 0) return i;
        Bones.Add(t);
        int n = Bones.Count;
        Array.Resize(ref RestPos, n);
        Array.Resize(ref RestRot, n);
        Array.Resize(ref RestScl, n);
        Array.Resize(ref Channels, n);
        RestPos[n - 1] = t.localPosition;
        RestRot[n - 1] = t.localRotation;
        RestScl[n - 1] = t.localScale;
        return n - 1;
    }

    /// <summary>Writes the pose's animated channels to the bones, skipping values that did not change.</summary>
    public void Apply(Pose p)
    {
        for (int i = 0; i < Bones.Count; i++)
        {
            var t = Bones[i];
            if (t.IsDestroyed) continue;
            byte ch = Channels[i];
            if ((ch & ChRot) != 0 && t.localRotation != p.Rot[i]) t.localRotation = p.Rot[i];
            if ((ch & ChPos) != 0 && t.localPosition != p.Pos[i]) t.localPosition = p.Pos[i];
            if ((ch & ChScl) != 0 && t.localScale != p.Scl[i]) t.localScale = p.Scl[i];
        }
    }
}

/// <summary>Pose buffers: one value per bone and channel, and which channels were written.</summary>
internal sealed class Pose
{
    public Vector3[] Pos = Array.Empty<Vector3>();
    public Quaternion[] Rot = Array.Empty<Quaternion>();
    public Vector3[] Scl = Array.Empty<Vector3>();
    public byte[] Touched = Array.Empty<byte>();
    public Vector4[] Props = Array.Empty<Vector4>();
    public bool[] PropTouched = Array.Empty<bool>();

    public void FitProps(int m)
    {
        if (Props.Length == m) return;
        Array.Resize(ref Props, m);
        Array.Resize(ref PropTouched, m);
    }

    public void Fit(int n)
    {
        if (Pos.Length == n) return;
        Array.Resize(ref Pos, n);
        Array.Resize(ref Rot, n);
        Array.Resize(ref Scl, n);
        Array.Resize(ref Touched, n);
    }

    public void Clear()
    {
        Array.Clear(Touched);
        Array.Clear(PropTouched);
    }

    public void SetRest(PoseRig rig)
    {
        Fit(rig.Count);
        Array.Copy(rig.RestPos, Pos, rig.Count);
        Array.Copy(rig.RestRot, Rot, rig.Count);
        Array.Copy(rig.RestScl, Scl, rig.Count);
        Array.Clear(Touched);
        FitProps(rig.PropCount);
        Array.Copy(rig.RestProps, Props, rig.PropCount);
        Array.Clear(PropTouched);
    }

    /// <summary>Samples the clip's interface properties at <paramref name="time"/> seconds into this (cleared) pose.</summary>
    public void SampleProperties(AnimationClip clip, int[] map, float time)
    {
        var curves = clip.PropertyCurves;
        for (int i = 0; i < map.Length; i++)
        {
            int k = map[i];
            if (k < 0) continue;
            Props[k] = curves[i].Sample(time);
            PropTouched[k] = true;
        }
    }

    /// <summary>Samples the clip at <paramref name="time"/> seconds into this (cleared) pose.</summary>
    public void Sample(AnimationClip clip, int[] map, float time)
    {
        var curves = clip.Curves;
        for (int i = 0; i < map.Length; i++)
        {
            int b = map[i];
            if (b < 0) continue;
            var c = curves[i];
            if (c.Rot.Count > 0) { Rot[b] = c.SampleRot(time); Touched[b] |= PoseRig.ChRot; }
            if (c.Pos.Count > 0) { Pos[b] = c.SamplePos(time); Touched[b] |= PoseRig.ChPos; }
            if (c.Scl.Count > 0) { Scl[b] = c.SampleScl(time); Touched[b] |= PoseRig.ChScl; }
        }
    }

    /// <summary>
    /// Moves this pose toward <paramref name="src"/> by <paramref name="t"/> (0..1). A channel that only one side
    /// has stands at the rest value on the other, so a bone one clip leaves alone blends back toward rest.
    /// </summary>
    public void BlendToward(Pose src, float t, PoseRig rig)
    {
        int n = rig.Count;
        if (t >= 1f) { Take(src, rig); return; }
        for (int b = 0; b < n; b++)
        {
            byte mine = Touched[b], theirs = src.Touched[b];
            if ((mine | theirs) == 0) continue;
            if (((mine | theirs) & PoseRig.ChRot) != 0)
            {
                var a = (mine & PoseRig.ChRot) != 0 ? Rot[b] : rig.RestRot[b];
                var c = (theirs & PoseRig.ChRot) != 0 ? src.Rot[b] : rig.RestRot[b];
                Rot[b] = Quaternion.Slerp(a, c, t);
            }
            if (((mine | theirs) & PoseRig.ChPos) != 0)
            {
                var a = (mine & PoseRig.ChPos) != 0 ? Pos[b] : rig.RestPos[b];
                var c = (theirs & PoseRig.ChPos) != 0 ? src.Pos[b] : rig.RestPos[b];
                Pos[b] = Vector3.Lerp(a, c, t);
            }
            if (((mine | theirs) & PoseRig.ChScl) != 0)
            {
                var a = (mine & PoseRig.ChScl) != 0 ? Scl[b] : rig.RestScl[b];
                var c = (theirs & PoseRig.ChScl) != 0 ? src.Scl[b] : rig.RestScl[b];
                Scl[b] = Vector3.Lerp(a, c, t);
            }
            Touched[b] = (byte)(mine | theirs);
        }
        for (int k = 0; k < PropTouched.Length; k++)
        {
            bool mine = PropTouched[k], theirs = src.PropTouched[k];
            if (!mine && !theirs) continue;
            var a = mine ? Props[k] : rig.RestProps[k];
            var c = theirs ? src.Props[k] : rig.RestProps[k];
            Props[k] = Vector4.Lerp(a, c, t);
            PropTouched[k] = true;
        }
    }

    // All the way over: the other pose, rest where only this one had a channel (no slerp, the common case of one clip).
    private void Take(Pose src, PoseRig rig)
    {
        int n = rig.Count;
        for (int b = 0; b < n; b++)
        {
            byte mine = Touched[b], theirs = src.Touched[b];
            byte both = (byte)(mine | theirs);
            if (both == 0) continue;
            if ((both & PoseRig.ChRot) != 0) Rot[b] = (theirs & PoseRig.ChRot) != 0 ? src.Rot[b] : rig.RestRot[b];
            if ((both & PoseRig.ChPos) != 0) Pos[b] = (theirs & PoseRig.ChPos) != 0 ? src.Pos[b] : rig.RestPos[b];
            if ((both & PoseRig.ChScl) != 0) Scl[b] = (theirs & PoseRig.ChScl) != 0 ? src.Scl[b] : rig.RestScl[b];
            Touched[b] = both;
        }
        for (int k = 0; k < PropTouched.Length; k++)
        {
            bool mine = PropTouched[k], theirs = src.PropTouched[k];
            if (!mine && !theirs) continue;
            Props[k] = theirs ? src.Props[k] : rig.RestProps[k];
            PropTouched[k] = true;
        }
    }

    /// <summary>Layers over a lower pose: the bones this pose touched (and the mask allows) move toward it by weight.</summary>
    public void OverlayOnto(Pose lower, float weight, bool[]? allowed)
    {
        int n = Touched.Length;
        for (int b = 0; b < n; b++)
        {
            byte ch = Touched[b];
            if (ch == 0 || (allowed is not null && !allowed[b])) continue;
            if ((ch & PoseRig.ChRot) != 0) lower.Rot[b] = weight >= 1f ? Rot[b] : Quaternion.Slerp(lower.Rot[b], Rot[b], weight);
            if ((ch & PoseRig.ChPos) != 0) lower.Pos[b] = Vector3.Lerp(lower.Pos[b], Pos[b], weight);
            if ((ch & PoseRig.ChScl) != 0) lower.Scl[b] = Vector3.Lerp(lower.Scl[b], Scl[b], weight);
            lower.Touched[b] |= ch;
        }
        for (int k = 0; k < PropTouched.Length; k++)
        {
            if (!PropTouched[k]) continue;
            lower.Props[k] = Vector4.Lerp(lower.Props[k], Props[k], weight);
            lower.PropTouched[k] = true;
        }
    }
}

/// <summary>
/// Calls animation events on the components of one object: each method name is resolved once into a delegate
/// (no reflection per call). A name nobody answers is reported once.
/// </summary>
internal sealed class EventDispatcher
{
    private sealed class Receiver
    {
        public Component? Target;
        public Action? A0;
        public Action<int>? AInt;
        public Action<float>? AFloat;
        public Action<string>? AString;
        public Action<bool>? ABool;
        public Action<AnimationEvent>? AEvent;
    }

    private readonly GameObject _owner;
    private readonly Dictionary<string, Receiver?> _receivers = new(StringComparer.Ordinal);

    public EventDispatcher(GameObject owner) { _owner = owner; }

    /// <summary>Finds the receivers of the clips' events now, so the first time one fires looks nothing up.</summary>
    public void Prepare(IReadOnlyList<AnimationClip> clips)
    {
        for (int c = 0; c < clips.Count; c++)
        {
            var events = clips[c].Events;
            for (int i = 0; i < events.Count; i++)
            {
                var name = events[i].functionName;
                // One not found is left for the first firing, which looks again and warns.
                if (!_receivers.ContainsKey(name) && Resolve(name) is { } r) _receivers[name] = r;
            }
        }
    }

    public void Fire(AnimationEvent e, AnimationClip clip)
    {
        if (!_receivers.TryGetValue(e.functionName, out var r))
        {
            r = Resolve(e.functionName);
            _receivers[e.functionName] = r;
            if (r is null) Log.Warning($"AnimationEvent '{e.functionName}' on animation '{clip.name}' has no receiver on '{_owner.name}'.");
        }
        if (r is null || r.Target is null || r.Target.IsDestroyed) return;
        try
        {
            if (r.A0 is not null) r.A0();
            else if (r.AInt is not null) r.AInt(e.intParameter);
            else if (r.AFloat is not null) r.AFloat(e.floatParameter);
            else if (r.AString is not null) r.AString(e.stringParameter);
            else if (r.ABool is not null) r.ABool(e.boolParameter);
            else r.AEvent?.Invoke(e);
        }
        catch (Exception ex)
        {
            Runtime.ReportException(r.Target, e.functionName, ex);
        }
    }

    private Receiver? Resolve(string name)
    {
        var comps = _owner._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            foreach (var m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                var r = new Receiver { Target = c };
                if (ps.Length == 0) r.A0 = (Action)Delegate.CreateDelegate(typeof(Action), c, m);
                else if (ps.Length != 1) continue;
                else if (ps[0].ParameterType == typeof(int)) r.AInt = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), c, m);
                else if (ps[0].ParameterType == typeof(float)) r.AFloat = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), c, m);
                else if (ps[0].ParameterType == typeof(string)) r.AString = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), c, m);
                else if (ps[0].ParameterType == typeof(bool)) r.ABool = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), c, m);
                else if (ps[0].ParameterType == typeof(AnimationEvent)) r.AEvent = (Action<AnimationEvent>)Delegate.CreateDelegate(typeof(Action<AnimationEvent>), c, m);
                else continue;
                return r;
            }
        }
        return null;
    }

    /// <summary>
    /// Fires the clip's events whose time lies in the passed stretch of clip time (from, to]; looping clips wrap,
    /// so an event fires once per pass of its point however the stretch is cut into frames.
    /// </summary>
    public void FireRange(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from || (to == from && !includeStart)) return;
        float len = clip.Length;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!clip.loop)
            {
                float from1 = MathF.Min(from, len), to1 = MathF.Min(to, len);
                if ((includeStart ? e.time >= from1 : e.time > from1) && e.time <= to1) Fire(e, clip);
                continue;
            }
            // Passes k with from < e.time + k·len <= to.
            float kLo = (from - e.time) / len, kHi = (to - e.time) / len;
            int k0 = (int)MathF.Ceiling(kLo);
            if (!includeStart && k0 == kLo) k0++;
            int k1 = (int)MathF.Floor(kHi);
            int passes = Math.Min(k1 - k0 + 1, 4);
            for (int k = 0; k < passes; k++) Fire(e, clip);
        }
    }
}
