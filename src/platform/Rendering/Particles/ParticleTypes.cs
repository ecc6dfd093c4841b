namespace TarvelHero.Platform;

/// <summary>Where live particles are kept: <see cref="Local"/> ones ride with the emitter, <see cref="World"/> ones stay where they were born.</summary>
public enum ParticleSpace { Local, World }

/// <summary>The volume new particles start in. Cones and hemispheres open along the emitter's local +Y.</summary>
public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box }

/// <summary>Billboards face the camera; stretched ones are drawn along their velocity (sparks, streaks).</summary>
public enum ParticleRenderMode { Billboard, Stretched }

/// <summary>What an emitter does once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction { None, Disable, Destroy }

/// <summary><see cref="count"/> particles at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>A value picked uniformly between <see cref="min"/> and <see cref="max"/> (both included).</summary>
public struct ParticleRange
{
    public float min, max;

    public ParticleRange(float value) { min = max = value; }
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }

    public readonly float Pick(ref Xorshift rng) => min == max ? min : rng.Range(min, max);

    public static implicit operator ParticleRange(float value) => new(value);
}

/// <summary>One live particle. Position and velocity are in the emitter's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public float angularVelocity;
    public Color color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>A value over a particle's life (0..1): linear between keys, flat beyond the first and last.</summary>
public sealed class ParticleCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <param name="keys">Pairs of (time, value), times ascending.</param>
    public ParticleCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _times = new float[keys.Length];
        _values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].time < keys[i - 1].time) throw new ArgumentException("curve keys must be in time order", nameof(keys));
            _times[i] = keys[i].time;
            _values[i] = keys[i].value;
        }
    }

    /// <summary>The largest value of any key: how far the curve can grow a particle.</summary>
    public float MaxValue
    {
        get { float m = _values[0]; for (int i = 1; i < _values.Length; i++) m = MathF.Max(m, _values[i]); return m; }
    }

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float k = span > 0f ? (t - _times[i - 1]) / span : 1f;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * k;
    }
}

/// <summary>A colour over a particle's life (0..1), alpha included: linear between keys.</summary>
public sealed class ParticleGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public ParticleGradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        _times = new float[keys.Length];
        _colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].time < keys[i - 1].time) throw new ArgumentException("gradient keys must be in time order", nameof(keys));
            _times[i] = keys[i].time;
            _colors[i] = keys[i].color;
        }
    }

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float k = span > 0f ? (t - _times[i - 1]) / span : 1f;
        return Color.Lerp(_colors[i - 1], _colors[i], k);
    }
}
