namespace TarvelHero.Platform;

/// <summary>
/// What plays sound: the desktop's audio device, or the silent recorder. The <see cref="AudioSystem"/>
/// decides what plays and for how long; a backend only starts, changes and stops voices.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>Starts a voice of <paramref name="clip"/> and returns its handle.</summary>
    int Start(AudioClip clip, float volume, float pitch, bool loop, AudioSource? source, bool oneShot);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPaused(int voice, bool paused);
    void Stop(int voice);

    /// <summary>Once per frame, after the game's updates: feed streams, recycle finished voices.</summary>
    void Update();
}
