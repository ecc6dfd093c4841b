namespace TarvelHero.Platform;

public enum AudioEventKind { Play, Stop, Pause, Resume, Volume }

/// <summary>One thing the recorder heard: which clip on which source, at what final volume (listener volume included).</summary>
public readonly record struct AudioRecord(int Frame, AudioEventKind Kind, int Voice, string Clip, string Source, float Volume, bool Loop, bool OneShot);

/// <summary>The silent backend: plays nothing and writes down what it was asked to play. Headless runs and tests use it.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private const int Cap = 20000;
    // Room for a level's worth of sounds from the first one on, so a run's steady frames do not grow the list.
    private readonly List<AudioRecord> _records = new(1024);
    private readonly Dictionary<int, (AudioClip clip, string source, bool loop, bool oneShot)> _voices = new(64);
    private int _next = 1;

    public string Name => "silent recorder";
    public IReadOnlyList<AudioRecord> Records => _records;
    /// <summary>Voices started and not yet stopped.</summary>
    public int ActiveVoices => _voices.Count;

    private static int Frame => Runtime.Current?.TimeState.frameCount ?? 0;

    public int Start(AudioClip clip, float volume, float pitch, bool loop, AudioSource? source, bool oneShot)
    {
        int v = _next++;
        string src = source is null || source.IsDestroyed ? "" : source.gameObject.name;
        _voices[v] = (clip, src, loop, oneShot);
        Add(new AudioRecord(Frame, AudioEventKind.Play, v, clip.name, src, volume, loop, oneShot));
        return v;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var x)) Add(new AudioRecord(Frame, AudioEventKind.Volume, voice, x.clip.name, x.source, volume, x.loop, x.oneShot));
    }

    public void SetPitch(int voice, float pitch) { }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var x)) Add(new AudioRecord(Frame, paused ? AudioEventKind.Pause : AudioEventKind.Resume, voice, x.clip.name, x.source, 0f, x.loop, x.oneShot));
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var x)) Add(new AudioRecord(Frame, AudioEventKind.Stop, voice, x.clip.name, x.source, 0f, x.loop, x.oneShot));
    }

    public void Update() { }

    /// <summary>The plays heard so far, oldest first.</summary>
    public List<AudioRecord> Plays()
    {
        var l = new List<AudioRecord>();
        foreach (var r in _records) if (r.Kind == AudioEventKind.Play) l.Add(r);
        return l;
    }

    public void Clear() => _records.Clear();

    private void Add(AudioRecord r)
    {
        // A long headless run must not grow without bound: keep the recent half.
        if (_records.Count >= Cap) _records.RemoveRange(0, Cap / 2);
        _records.Add(r);
    }

    public void Dispose() => _voices.Clear();
}
