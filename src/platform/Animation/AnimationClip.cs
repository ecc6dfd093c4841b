namespace TarvelHero.Platform;

/// <summary>
/// Key-framed local transforms of named bones, a length, a loop flag, the velocity the clip gives its root
/// (root motion) and events that call a method by name at points of the timeline. Authored in code.
/// </summary>
public sealed class AnimationClip
{
    public string name;
    /// <summary>Seconds; 0 means "the time of the last key".</summary>
    public float length;
    public bool loop;
    /// <summary>Velocity of the root in the animated object's own space (+Z forward), units per second.</summary>
    public Vector3 rootVelocity;

    internal readonly List<BoneCurve> Curves = new();
    internal readonly List<PropertyCurve> PropertyCurves = new();
    internal readonly List<AnimationEvent> Events = new();

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>The clip's length in seconds, never zero.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float end = 0f;
            foreach (var c in Curves) end = MathF.Max(end, c.EndTime);
            foreach (var c in PropertyCurves) end = MathF.Max(end, c.EndTime);
            return MathF.Max(end, 1f / 60f);
        }
    }

    public IReadOnlyList<AnimationEvent> events => Events;
    public bool empty => Curves.Count == 0 && PropertyCurves.Count == 0;

    /// <summary>A rotation key in local Euler degrees for the bone ("" is the animated object itself).</summary>
    public AnimationClip Rotation(string bone, float time, float x, float y, float z) => Rotation(bone, time, Quaternion.Euler(x, y, z));

    public AnimationClip Rotation(string bone, float time, Quaternion localRotation)
    {
        Curve(bone).Rot.Insert(new Key<Quaternion>(time, Quaternion.Normalize(localRotation)));
        return this;
    }

    public AnimationClip Position(string bone, float time, Vector3 localPosition)
    {
        Curve(bone).Pos.Insert(new Key<Vector3>(time, localPosition));
        return this;
    }

    public AnimationClip Scale(string bone, float time, Vector3 localScale)
    {
        Curve(bone).Scl.Insert(new Key<Vector3>(time, localScale));
        return this;
    }

    /// <summary>A key of an interface element's anchored position ("" is the animated object itself).</summary>
    public AnimationClip AnchoredPosition(string bone, float time, Vector2 value) => Property(bone, UiProperty.AnchoredPosition, time, new Vector4(value, 0f, 0f));

    /// <summary>A key of an interface element's size (its size delta).</summary>
    public AnimationClip SizeDelta(string bone, float time, Vector2 value) => Property(bone, UiProperty.SizeDelta, time, new Vector4(value, 0f, 0f));

    /// <summary>A key of a graphic's colour.</summary>
    public AnimationClip Tint(string bone, float time, Color value) => Property(bone, UiProperty.Color, time, value.ToVector4());

    /// <summary>A key of a canvas group's opacity.</summary>
    public AnimationClip Alpha(string bone, float time, float value) => Property(bone, UiProperty.Alpha, time, new Vector4(value, 0f, 0f, 0f));

    public AnimationClip Property(string bone, UiProperty property, float time, Vector4 value)
    {
        PropertyCurve? curve = null;
        foreach (var c in PropertyCurves) if (c.Bone == bone && c.Property == property) { curve = c; break; }
        if (curve is null) PropertyCurves.Add(curve = new PropertyCurve(bone, property));
        curve.Keys.Insert(new Key<Vector4>(time, value));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        int i = Events.Count;
        while (i > 0 && Events[i - 1].time > e.time) i--;
        Events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent { time = time, functionName = functionName });

    /// <summary>The bones this clip animates, in authoring order.</summary>
    public IEnumerable<string> BoneNames { get { foreach (var c in Curves) yield return c.Bone; } }

    private BoneCurve Curve(string bone)
    {
        foreach (var c in Curves) if (c.Bone == bone) return c;
        var n = new BoneCurve(bone);
        Curves.Add(n);
        return n;
    }

    public override string ToString() => name;
}

/// <summary>A call of a public method by name at a time of a clip, with an optional argument.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public float floatParameter;
    public int intParameter;
    public string stringParameter = "";
    public bool boolParameter;
}

internal readonly record struct Key<T>(float Time, T Value);

internal sealed class KeyList<T> where T : struct
{
    public readonly List<Key<T>> Keys = new();
    public int Count => Keys.Count;

    public void Insert(Key<T> k)
    {
        for (int i = 0; i < Keys.Count; i++)
        {
            if (Keys[i].Time == k.Time) { Keys[i] = k; return; }
            if (Keys[i].Time > k.Time) { Keys.Insert(i, k); return; }
        }
        Keys.Add(k);
    }

    /// <summary>The two keys around <paramref name="t"/> and the factor between them.</summary>
    public void Find(float t, out T a, out T b, out float f)
    {
        var keys = Keys;
        int n = keys.Count;
        if (n == 1 || t <= keys[0].Time) { a = b = keys[0].Value; f = 0f; return; }
        if (t >= keys[n - 1].Time) { a = b = keys[n - 1].Value; f = 0f; return; }
        int i = 1;
        while (keys[i].Time < t) i++;
        var k0 = keys[i - 1];
        var k1 = keys[i];
        a = k0.Value;
        b = k1.Value;
        float span = k1.Time - k0.Time;
        f = span > 0f ? (t - k0.Time) / span : 0f;
    }
}

/// <summary>Interface properties a clip can animate besides bone transforms.</summary>
public enum UiProperty { AnchoredPosition, SizeDelta, Color, Alpha }

internal sealed class PropertyCurve
{
    public readonly string Bone;
    public readonly UiProperty Property;
    public readonly KeyList<Vector4> Keys = new();

    public PropertyCurve(string bone, UiProperty property) { Bone = bone; Property = property; }

    public float EndTime => Keys.Count > 0 ? Keys.Keys[^1].Time : 0f;

    public Vector4 Sample(float t)
    {
        Keys.Find(t, out var a, out var b, out float f);
        return f == 0f ? a : Vector4.Lerp(a, b, f);
    }
}

internal sealed class BoneCurve
{
    public readonly string Bone;
    public readonly KeyList<Quaternion> Rot = new();
    public readonly KeyList<Vector3> Pos = new();
    public readonly KeyList<Vector3> Scl = new();

    public BoneCurve(string bone) { Bone = bone; }

    public float EndTime
    {
        get
        {
            float e = 0f;
            if (Rot.Count > 0) e = MathF.Max(e, Rot.Keys[^1].Time);
            if (Pos.Count > 0) e = MathF.Max(e, Pos.Keys[^1].Time);
            if (Scl.Count > 0) e = MathF.Max(e, Scl.Keys[^1].Time);
            return e;
        }
    }

    public Quaternion SampleRot(float t)
    {
        Rot.Find(t, out var a, out var b, out float f);
        return f == 0f ? a : Quaternion.Slerp(a, b, f);
    }

    public Vector3 SamplePos(float t)
    {
        Pos.Find(t, out var a, out var b, out float f);
        return f == 0f ? a : Vector3.Lerp(a, b, f);
    }

    public Vector3 SampleScl(float t)
    {
        Scl.Find(t, out var a, out var b, out float f);
        return f == 0f ? a : Vector3.Lerp(a, b, f);
    }
}
