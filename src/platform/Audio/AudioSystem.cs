/*
 * Holds one list of voices that every AudioSource shares, and a backend that is told only what to
 * start, change or stop. Sources call Start, StopSource and PauseSource, which update the list and
 * the backend together. EndOfFrame then advances each voice's clock, removes finished ones and
 * forwards changed volume and pitch. Whether a voice has ended is judged by this clock, not by
 * asking the backend.
 */
namespace TarvelHero.Platform;

/// <summary>
/// Tracks every sounding voice with its playback time (real time, so sound runs on while the game is paused
/// by time scale), ends non-looping voices when their clip ends, keeps final volumes current and drives the backend.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    /// <summary>
    /// A value type, so reading one from the list gives a copy; changes last only once it is stored
    /// back at its index. SentVolume and SentPitch hold what the backend was last told.
    /// </summary>
    private struct Voice
    {
        public int Handle;
        public AudioSource Source;
        public AudioClip Clip;
        public float Scale, Time, SentVolume, SentPitch;
        public bool Loop, OneShot, Paused;
    }

    private IAudioBackend _backend = new RecordingAudioBackend();
    // Room for a street fight's cries and blows at once, so the voices playing never grow the list.
    private readonly List<Voice> _voices = new(64);
    private float _listenerVolume = 1f;
    private bool _paused;

    public override int Order => 100;

    /// <summary>Where sound goes; replacing it stops what plays and releases the old one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(value, _backend)) return;
            // Handles belong to the backend that issued them, so the voices are stopped and
            // forgotten before the new one takes over.
            for (int i = 0; i < _voices.Count; i++) _backend.Stop(_voices[i].Handle);
            _voices.Clear();
            _backend.Dispose();
            _backend = value;
        }
    }

    /// <summary>The silent recorder, when it is the backend.</summary>
    public RecordingAudioBackend? Recorder => _backend as RecordingAudioBackend;

    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            // Voices paused through their own source are already held; skipping them keeps them
            // silent when the global pause lifts.
            for (int i = 0; i < _voices.Count; i++) if (!_voices[i].Paused) _backend.SetPaused(_voices[i].Handle, value);
        }
    }

    public int VoiceCount => _voices.Count;

    /// <summary>
    /// For example, volume 0.5, scale 0.8 and listener 0.5 give 0.2. A one-shot scale above 1 can
    /// push the result past 1.
    /// </summary>
    private float Final(AudioSource s, float scale) => s.mute ? 0f : s.volume * scale * _listenerVolume;

    internal void Start(AudioSource s, AudioClip clip, float scale, bool loop, bool oneShot)
    {
        float vol = Final(s, scale);
        int h = _backend.Start(clip, vol, s.pitch, loop, s, oneShot);
        _voices.Add(new Voice { Handle = h, Source = s, Clip = clip, Scale = scale, SentVolume = vol, SentPitch = s.pitch, Loop = loop, OneShot = oneShot });
        // A voice begun during the global pause must be held at once, since the setter only
        // reached those already listed.
        if (_paused) _backend.SetPaused(h, true);
    }

    internal void StopSource(AudioSource s, bool includeOneShots)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!ReferenceEquals(v.Source, s) || (v.OneShot && !includeOneShots)) continue;
            _backend.Stop(v.Handle);
            _voices.RemoveAt(i);
        }
    }

    internal void PauseSource(AudioSource s, bool paused)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!ReferenceEquals(v.Source, s) || v.Paused == paused) continue;
            v.Paused = paused;
            _voices[i] = v;
            // Under the global pause the backend already holds the voice, so only the flag
            // changes; the Paused setter reads it on resuming.
            if (!_paused) _backend.SetPaused(v.Handle, paused);
        }
    }

    internal bool IsPlaying(AudioSource s)
    {
        for (int i = 0; i < _voices.Count; i++) if (ReferenceEquals(_voices[i].Source, s) && !_voices[i].Paused) return true;
        return false;
    }

    internal float MainTime(AudioSource s)
    {
        for (int i = 0; i < _voices.Count; i++) if (ReferenceEquals(_voices[i].Source, s) && !_voices[i].OneShot) return _voices[i].Time;
        return 0f;
    }

    internal void SetMainTime(AudioSource s, float t)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (!ReferenceEquals(_voices[i].Source, s) || _voices[i].OneShot) continue;
            var v = _voices[i];
            v.Time = Mathf.Clamp(t, 0f, v.Clip.length);
            _voices[i] = v;
        }
    }

    public override void EndOfFrame()
    {
        float dt = _paused ? 0f : Runtime.TimeState.unscaledDeltaTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source.IsDestroyed) { _backend.Stop(v.Handle); _voices.RemoveAt(i); continue; }
            // A negative pitch counts as zero, so the clock never runs backwards.
            if (!v.Paused) v.Time += dt * MathF.Max(v.Source.pitch, 0f);
            float len = v.Clip.length;
            if (v.Time >= len)
            {
                if (!v.Loop) { _backend.Stop(v.Handle); _voices.RemoveAt(i); continue; }
                // Keeps the overshoot: a 2 s loop at 2.03 s continues from 0.03 s. An empty clip
                // restarts at 0, as a remainder by zero would be NaN.
                v.Time = len > 0f ? v.Time % len : 0f;
            }
            float vol = Final(v.Source, v.Scale);
            if (vol != v.SentVolume) { v.SentVolume = vol; _backend.SetVolume(v.Handle, vol); }
            if (v.Source.pitch != v.SentPitch) { v.SentPitch = v.Source.pitch; _backend.SetPitch(v.Handle, v.SentPitch); }
            _voices[i] = v;
        }
        _backend.Update();
    }

    public override void Shutdown()
    {
        for (int i = 0; i < _voices.Count; i++) _backend.Stop(_voices[i].Handle);
        _voices.Clear();
        _backend.Dispose();
    }
}
