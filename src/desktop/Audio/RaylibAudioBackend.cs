/*
 * Start hands out an integer handle for each voice, and the other calls look that handle up in
 * _voices, doing nothing if it is unknown. Non-looping voices borrow an alias from their clip's
 * ClipEntry, and Stop gives it back for reuse. Looping voices own a stream that Feed fills from
 * the clip, so Update must be called regularly or the loop runs out of data. Open must succeed in
 * opening the device before an instance exists, and Dispose closes it.
 */
using Raylib_cs;

namespace TarvelHero.Desktop;

/// <summary>
/// Sound through raylib's audio device. A clip is uploaded once as a sound; each one-shot or single play takes
/// an alias of it (aliases share the samples and can overlap); looping voices are streams fed from the clip
/// so the loop point is sample-exact.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int StreamFrames = 4096;

    private sealed class ClipEntry
    {
        public Sound Base;
        public int Version;
        public readonly Stack<Sound> FreeAliases = new();
    }

    private struct Voice
    {
        public ClipEntry? Entry;
        public Sound Alias;
        public AudioClip Clip;
        public AudioStream Stream;
        public bool IsStream;
        public int Cursor; // next frame of the clip a stream will be fed
    }

    /// <summary>
    /// Keyed by object identity, so two clips with equal contents are uploaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipEntry> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    /// <summary>
    /// Room for two interleaved channels per frame, the most that Feed can write for a looping
    /// clip.
    /// </summary>
    private readonly float[] _chunk = new float[StreamFrames * 2];
    private int _next = 1;
    private bool _disposed;

    public string Name => "raylib audio device";

    private RaylibAudioBackend() { }

    /// <summary>The audio device, or the silent recorder (with one warning) when no device can be opened.</summary>
    public static IAudioBackend Open()
    {
        // A missing library or entry point logs its own warning, then falls through to the second
        // warning and the recorder, as a device that is not ready does. Other exceptions reach the
        // caller.
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                // Streams take this size when they are loaded, so it is set before any Start and
                // matches the frames Feed sends at a time.
                Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                return new RaylibAudioBackend();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"The audio library could not be loaded ({e.Message}).");
        }
        Log.Warning("No sound device could be opened; sound goes to a silent recorder.");
        return new RecordingAudioBackend();
    }

    public int Start(AudioClip clip, float volume, float pitch, bool loop, AudioSource? source, bool oneShot)
    {
        int h = _next++;
        // An empty clip still gets a valid handle but no alias or stream, which is why the other
        // methods check for zero samples before touching the device.
        if (clip.samples == 0) { _voices[h] = new Voice { Clip = clip }; return h; }
        Voice v;
        if (loop)
        {
            var s = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
            v = new Voice { Clip = clip, Stream = s, IsStream = true };
            // Two feeds fill both halves of the stream's double buffer before playback begins.
            Feed(ref v);
            Feed(ref v);
            Raylib.SetAudioStreamVolume(s, volume);
            Raylib.SetAudioStreamPitch(s, pitch);
            Raylib.PlayAudioStream(s);
        }
        else
        {
            var e = Entry(clip);
            var alias = e.FreeAliases.Count > 0 ? e.FreeAliases.Pop() : Raylib.LoadSoundAlias(e.Base);
            v = new Voice { Clip = clip, Entry = e, Alias = alias };
            // A reused alias still carries the settings of its last voice, so volume and pitch are
            // set on every start.
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
        }
        _voices[h] = v;
        return h;
    }

    private ClipEntry Entry(AudioClip clip)
    {
        // A changed Version means the samples were edited, and the clip is uploaded again.
        if (_clips.TryGetValue(clip, out var e) && e.Version == clip.Version) return e;
        if (e is not null)
        {
            // The samples changed: aliases of the old upload go with it.
            while (e.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(e.FreeAliases.Pop());
            Raylib.UnloadSound(e.Base);
        }
        e = new ClipEntry { Version = clip.Version };
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = (uint)clip.channels, Data = data };
            e.Base = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        _clips[clip] = e;
        return e;
    }

    private void Feed(ref Voice v)
    {
        var data = v.Clip.Samples;
        int ch = v.Clip.channels, frames = v.Clip.samples;
        for (int f = 0; f < StreamFrames; f++)
        {
            int src = v.Cursor * ch;
            for (int c = 0; c < ch; c++) _chunk[f * ch + c] = data[src + c];
            // Wrapping inside the chunk keeps the loop seamless: with a 3000-frame clip, the first
            // 4096-frame chunk holds the whole clip plus 1096 frames, and the next feed starts at
            // frame 1096.
            if (++v.Cursor >= frames) v.Cursor = 0;
        }
        fixed (float* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamFrames);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Clip.samples == 0) return;
        if (v.IsStream) Raylib.SetAudioStreamVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Clip.samples == 0) return;
        if (v.IsStream) Raylib.SetAudioStreamPitch(v.Stream, pitch);
        else Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Clip.samples == 0) return;
        if (v.IsStream) { if (paused) Raylib.PauseAudioStream(v.Stream); else Raylib.ResumeAudioStream(v.Stream); }
        else { if (paused) Raylib.PauseSound(v.Alias); else Raylib.ResumeSound(v.Alias); }
    }

    public void Stop(int voice)
    {
        // The handle is removed first, so stopping it again does nothing.
        if (!_voices.Remove(voice, out var v) || v.Clip.samples == 0) return;
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            // An alias returns to the pool only while its entry is still the clip's current one;
            // after a new upload it belongs to the replaced sound and is unloaded instead.
            if (v.Entry is not null && _clips.TryGetValue(v.Clip, out var e) && ReferenceEquals(e, v.Entry)) e.FreeAliases.Push(v.Alias);
            else Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void Update()
    {
        // Despite its name, the list holds streams that need data. Sounds that have played out are
        // not collected here; they keep their voice and alias until Stop.
        _ended.Clear();
        foreach (var (h, v) in _voices)
            if (v.IsStream && Raylib.IsAudioStreamProcessed(v.Stream)) _ended.Add(h);
        // Refill the streams that drained a buffer (collected first: the dictionary cannot change while walked).
        for (int i = 0; i < _ended.Count; i++)
        {
            // Voice is a struct, so Feed advances Cursor on this copy; without the write-back
            // below, the stream would repeat the same frames.
            var v = _voices[_ended[i]];
            while (Raylib.IsAudioStreamProcessed(v.Stream)) Feed(ref v);
            _voices[_ended[i]] = v;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Stop removes entries, hence the copied keys. Voices go first so that pooled aliases are
        // back in their entries to be unloaded before the base sound, and the device closes last.
        foreach (var h in new List<int>(_voices.Keys)) Stop(h);
        foreach (var e in _clips.Values)
        {
            while (e.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(e.FreeAliases.Pop());
            Raylib.UnloadSound(e.Base);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
