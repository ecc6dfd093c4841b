namespace TarvelHero.Platform;

/// <summary>
/// A simple clip player: clips by name, played one at a time on this object's transforms (bone name "" is
/// the object itself). A clip that does not loop stops at its end and keeps its last pose.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly List<(string name, AnimationClip clip)> _clips = new();
    private AnimationClip? _playing;
    private float _time;
    private bool _fresh;
    private PoseRig? _rig;
    private readonly Pose _pose = new();
    private EventDispatcher? _events;
    private AnimationSystem? _system;

    /// <summary>The default clip, played by <see cref="Play()"/> and on enable when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public float speed = 1f;

    public bool isPlaying => _playing is not null;
    public bool IsPlaying(string name) => _playing is not null && ReferenceEquals(GetClip(name), _playing);
    public int GetClipCount() => _clips.Count;
    public float time => _time;

    public void AddClip(AnimationClip clip, string newName)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].name == newName) { _clips[i] = (newName, clip); return; }
        _clips.Add((newName, clip));
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var (n, c) in _clips) if (n == name) return c;
        return null;
    }

    public override void OnEnable()
    {
        _system = Runtime.Require.GetSystem<AnimationSystem>();
        _system.Add(this);
        if (playAutomatically && clip is not null && _playing is null) Play();
    }

    public override void OnDisable() => _system?.Remove(this);

    public bool Play() => clip is not null && Begin(clip);

    /// <summary>Plays the named clip from its start; false when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        var c = GetClip(name);
        if (c is null)
        {
            Log.Warning($"The animation state {name} could not be played because it couldn't be found!");
            return false;
        }
        return Begin(c);
    }

    public void Stop() => _playing = null;

    private bool Begin(AnimationClip c)
    {
        _playing = c;
        _time = 0f;
        _fresh = true;
        return true;
    }

    /// <summary>Samples the playing clip now, without waiting for the next frame.</summary>
    public void Sample()
    {
        if (_playing is not null) Pose(_playing, _time);
    }

    internal void Step(float dt)
    {
        var c = _playing;
        if (c is null) return;
        float len = c.Length;
        float prev = _time;
        _time += dt * speed;
        bool ended = !c.loop && _time >= len;
        if (ended) _time = len;
        Pose(c, c.loop ? _time % len : _time);
        _events ??= new EventDispatcher(gameObject);
        _events.FireRange(c, prev, _time, _fresh);
        _fresh = false;
        if (ended && ReferenceEquals(_playing, c)) _playing = null;
    }

    private void Pose(AnimationClip c, float t)
    {
        _rig ??= new PoseRig(transform);
        var map = _rig.Map(c);
        _pose.Fit(_rig.Count);
        _pose.Clear();
        _pose.Sample(c, map, t);
        // Only the channels this clip drives are written: bones it leaves alone keep where they are.
        for (int b = 0; b < _rig.Count; b++)
        {
            var ch = _pose.Touched[b];
            if (ch == 0) continue;
            var tr = _rig.Bones[b];
            if ((ch & PoseRig.ChRot) != 0) tr.localRotation = _pose.Rot[b];
            if ((ch & PoseRig.ChPos) != 0) tr.localPosition = _pose.Pos[b];
            if ((ch & PoseRig.ChScl) != 0) tr.localScale = _pose.Scl[b];
        }
    }
}
