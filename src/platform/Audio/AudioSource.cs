namespace TarvelHero.Platform;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, optionally looped) and any number of
/// overlapping one-shots. The final volume is volume × one-shot scale × the listener volume.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private AudioSystem? _system;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public float pitch = 1f;
    /// <summary>Kept for scenes that set it; sound is not placed in space.</summary>
    public float spatialBlend;

    public float volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    private AudioSystem System => _system ??= Runtime.Require.GetSystem<AudioSystem>();

    /// <summary>True while the main clip or a one-shot of this source sounds (paused ones do not).</summary>
    public bool isPlaying => _system is not null && _system.IsPlaying(this);

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => _system?.MainTime(this) ?? 0f;
        set => System.SetMainTime(this, value);
    }

    public override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public override void OnDisable() => _system?.StopSource(this, includeOneShots: true);
    public override void OnDestroy() => _system?.StopSource(this, includeOneShots: true);

    /// <summary>Plays the main clip from its start, replacing one that plays.</summary>
    public void Play()
    {
        if (!Playable()) return;
        if (clip is null) return;
        System.StopSource(this, includeOneShots: false);
        System.Start(this, clip, 1f, loop, oneShot: false);
    }

    /// <summary>Plays a clip once over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning($"PlayOneShot was called with a null clip on '{gameObject.name}'.");
            return;
        }
        if (!Playable()) return;
        System.Start(this, oneShot, MathF.Max(0f, volumeScale), loop: false, oneShot: true);
    }

    public void Stop() => _system?.StopSource(this, includeOneShots: true);
    public void Pause() => _system?.PauseSource(this, true);
    public void UnPause() => _system?.PauseSource(this, false);

    private bool Playable()
    {
        if (isActiveAndEnabled) return true;
        Log.Warning($"Can not play a disabled audio source ('{gameObject.name}').");
        return false;
    }
}
