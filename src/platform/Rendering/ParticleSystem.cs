namespace TarvelHero.Platform;

/// <summary>
/// An emitter and its live particles. It emits at <see cref="rateOverTime"/> per second and in <see cref="bursts"/>
/// over cycles of <see cref="duration"/> seconds (repeated while <see cref="loop"/> is set), moves each particle by its
/// velocity, gravity, <see cref="acceleration"/> and <see cref="drag"/>, and lets it die after its lifetime. Colour and
/// size follow <see cref="colorOverLifetime"/> and <see cref="sizeOverLifetime"/>. It runs on scaled time, so it stands
/// still while the game is paused, and headless it simulates without drawing; the desktop draws the particles as
/// camera-facing quads with the renderer's material ("Particles/Additive" or "Particles/Alpha Blended").
/// A one-shot emitter with <see cref="stopAction"/> Destroy removes its object once its last particle is gone.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);
    private static uint _autoSeeds = 0x2545F491u;

    // ---- settings, set by the template before the object wakes ----------------------------------------

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    /// <summary>Seconds between Play and the first emission.</summary>
    public float startDelay;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    /// <summary>Degrees about the view axis at birth, and degrees per second after.</summary>
    public ParticleRange startRotation = 0f;
    public ParticleRange angularVelocity = 0f;
    /// <summary>Each particle starts with a colour picked between these two.</summary>
    public Color startColor = Color.white;
    public Color startColorAlt = Color.white;
    /// <summary>Multiplies the earth's gravity (9.81 down); 0 floats, negative rises.</summary>
    public float gravityModifier;
    /// <summary>A constant push in world units per second squared (wind, buoyancy), in world space.</summary>
    public Vector3 acceleration;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float drag;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public int maxParticles = 1000;
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;
    public Vector3 shapeBox = Vector3.One;
    /// <summary>Cones start on the rim of their base instead of anywhere on it: rings.</summary>
    public bool emitFromEdge;
    public ParticleSpace simulationSpace = ParticleSpace.Local;
    public ParticleStopAction stopAction = ParticleStopAction.None;
    /// <summary>Colour multiplier over the particle's life; null keeps the start colour.</summary>
    public ParticleGradient? colorOverLifetime;
    /// <summary>Size multiplier over the particle's life; null keeps the start size.</summary>
    public ParticleCurve? sizeOverLifetime;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretched particles: length = size · lengthScale + speed · velocityScale.</summary>
    public float lengthScale = 1f;
    public float velocityScale;
    /// <summary>The seed of this emitter's random stream; 0 takes a fresh one at every Play.</summary>
    public uint randomSeed;

    // ---- state ----------------------------------------------------------------------------------------

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private Xorshift _rng;
    private float _cycleTime, _delayLeft, _emitCarry;
    private int _burstIndex;
    private bool _playing, _emitting;
    private int _boundsVersion;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    /// <summary>The live particles, in simulation space (see <see cref="simulationSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Still emitting or still showing particles.</summary>
    public bool IsAlive() => _emitting || _count > 0;

    public override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        Reserve();
        if (!_playing || !_emitting) _rng = new Xorshift(randomSeed != 0 ? randomSeed : NextAutoSeed());
        _playing = _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _burstIndex = 0;
        _delayLeft = startDelay;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        _count = 0;
        _boundsVersion++;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        Reserve();
        if (!_playing) { _playing = true; _rng = new Xorshift(randomSeed != 0 ? randomSeed : NextAutoSeed()); }
        Spawn(count);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt > 0f) Simulate(dt);
    }

    /// <summary>Advances emission and every live particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (!_playing || dt <= 0f) return;
        Age(dt);
        if (_emitting) Emission(dt);
        _boundsVersion++;
        if (!_emitting && _count == 0) Finish();
    }

    private void Emission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
            FireBursts(); // bursts at time 0 go off the moment the delay ends
        }
        float cycle = MathF.Max(duration, 1e-3f);
        while (dt > 0f)
        {
            float step = MathF.Min(dt, cycle - _cycleTime);
            _emitCarry += rateOverTime * step;
            int n = (int)_emitCarry;
            if (n > 0) { _emitCarry -= n; Spawn(n); }
            _cycleTime += step;
            dt -= step;
            FireBursts();
            if (_cycleTime < cycle) break;
            if (!loop) { _cycleTime = cycle; _emitting = false; return; }
            _cycleTime = 0f;
            _burstIndex = 0;
            FireBursts();
        }
    }

    private void FireBursts()
    {
        while (_burstIndex < bursts.Length && bursts[_burstIndex].time <= _cycleTime)
        {
            Spawn(bursts[_burstIndex].count);
            _burstIndex++;
        }
    }

    private void Age(float dt)
    {
        var push = acceleration + Gravity * gravityModifier;
        if (simulationSpace == ParticleSpace.Local && push != Vector3.Zero) push = transform.InverseTransformDirection(push);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var ps = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                ps[i] = ps[--_count];
                continue;
            }
            p.velocity = (p.velocity + push * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    private void Spawn(int n)
    {
        if (n <= 0) return;
        var t = transform;
        bool world = simulationSpace == ParticleSpace.World;
        Matrix4x4 toWorld = world ? t.localToWorldMatrix : Matrix4x4.Identity;
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            ShapePoint(out var pos, out var dir);
            ref var p = ref _particles[_count++];
            float speed = startSpeed.Pick(ref _rng);
            if (world)
            {
                p.position = Vector3.Transform(pos, toWorld);
                p.velocity = Vector3.Normalize(Vector3.TransformNormal(dir, toWorld)) * speed;
            }
            else
            {
                p.position = pos;
                p.velocity = dir * speed;
            }
            p.age = 0f;
            p.lifetime = MathF.Max(1e-3f, startLifetime.Pick(ref _rng));
            p.size = startSize.Pick(ref _rng);
            p.rotation = startRotation.Pick(ref _rng);
            p.angularVelocity = angularVelocity.Pick(ref _rng);
            p.color = startColor == startColorAlt ? startColor : Color.Lerp(startColor, startColorAlt, _rng.NextUnit());
        }
    }

    /// <summary>A start point and unit direction in the emitter's local space.</summary>
    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleShape.Point:
                pos = Vector3.Zero;
                dir = RandomDirection();
                return;
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                dir = RandomDirection();
                if (shape == ParticleShape.Hemisphere && dir.Y < 0f) dir.Y = -dir.Y;
                pos = dir * (shapeRadius * MathF.Cbrt(_rng.NextUnit()));
                return;
            }
            case ParticleShape.Box:
                pos = new Vector3(_rng.Range(-0.5f, 0.5f) * shapeBox.X, _rng.Range(-0.5f, 0.5f) * shapeBox.Y, _rng.Range(-0.5f, 0.5f) * shapeBox.Z);
                dir = Vector3.UnitY;
                return;
            default:
            {
                // A disc of the cone's radius at its base; each particle leaves at the angle its distance from the axis gives.
                float a = _rng.NextUnit() * MathF.Tau, r = emitFromEdge ? 1f : MathF.Sqrt(_rng.NextUnit());
                float cx = MathF.Cos(a) * r, cz = MathF.Sin(a) * r;
                pos = new Vector3(cx * shapeRadius, 0f, cz * shapeRadius);
                float tilt = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * Mathf.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(cx * tilt, 1f, cz * tilt));
                return;
            }
        }
    }

    private Vector3 RandomDirection()
    {
        float z = _rng.Range(-1f, 1f), a = _rng.NextUnit() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private void Finish()
    {
        _playing = false;
        switch (stopAction)
        {
            case ParticleStopAction.Destroy: Destroy(gameObject); break;
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
        }
    }

    private void Reserve()
    {
        int cap = Math.Max(0, maxParticles);
        if (_particles.Length == cap) return;
        Array.Resize(ref _particles, cap);
        if (_count > cap) _count = cap;
    }

    private static uint NextAutoSeed()
    {
        _autoSeeds = _autoSeeds * 1664525u + 1013904223u;
        return _autoSeeds | 1u;
    }

    // ---- what the renderer reads ----------------------------------------------------------------------

    /// <summary>The colour and size a particle shows now.</summary>
    public void Appearance(in Particle p, out Color color, out float size)
    {
        float t = p.NormalizedAge;
        color = colorOverLifetime is null ? p.color : p.color * colorOverLifetime.Evaluate(t);
        size = sizeOverLifetime is null ? p.size : p.size * sizeOverLifetime.Evaluate(t);
    }

    public override bool HasGeometry => _count > 0;

    protected override object? BoundsSource(out int version)
    {
        version = _boundsVersion;
        return this;
    }

    protected override Bounds ComputeWorldBounds()
    {
        if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
        var ps = _particles;
        Vector3 mn = ps[0].position, mx = mn;
        float big = 0f;
        for (int i = 0; i < _count; i++)
        {
            mn = Vector3.Min(mn, ps[i].position);
            mx = Vector3.Max(mx, ps[i].position);
            float s = ps[i].size * (renderMode == ParticleRenderMode.Stretched ? MathF.Max(1f, lengthScale) + ps[i].velocity.Length() * velocityScale : 1f);
            if (s > big) big = s;
        }
        float grow = big * (sizeOverLifetime is null ? 1f : MathF.Max(1f, sizeOverLifetime.MaxValue));
        var b = Bounds.FromMinMax(mn - new Vector3(grow), mx + new Vector3(grow));
        return simulationSpace == ParticleSpace.World ? b : BoundsMath.Transform(b, transform.localToWorldMatrix);
    }
}
