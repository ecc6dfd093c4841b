namespace TarvelHero.Game;

/// <summary>
/// The music and overall sound volumes: the music slider drives the menu's music source, the sound slider the
/// listener; both are kept in the settings store and flushed when the game quits.
/// </summary>
public sealed class VolumeController : Behaviour
{
    public Slider? MusicSlider, soundSlider;
    private AudioSource? _source;
    // The store hears a slider's value when it moves; an unchanged value is already stored.
    private float _lastMusic = float.NaN, _lastSound = float.NaN;

    public override void Awake()
    {
        _source = GetComponent<AudioSource>();
        _source?.Play();
        if (MusicSlider is not null)
        {
            if (_source is not null) _source.volume = Settings.GetFloat(ProgressKeys.MusicVolume, 1f);
            MusicSlider.value = _source?.volume ?? Settings.GetFloat(ProgressKeys.MusicVolume, 1f);
            _lastMusic = MusicSlider.value;
        }
        else Log.Info("No Slider Dectected");
        if (soundSlider is not null)
        {
            AudioListener.volume = Settings.GetFloat(ProgressKeys.SoundVolume, 1f);
            soundSlider.value = AudioListener.volume;
            _lastSound = soundSlider.value;
        }
    }

    public override void Update()
    {
        if (MusicSlider is not null && MusicSlider.value != _lastMusic) VolumControl(MusicSlider.value);
        if (soundSlider is not null && soundSlider.value != _lastSound) SoundControl(soundSlider.value);
    }

    public void VolumControl(float volume)
    {
        _lastMusic = volume;
        if (_source is not null) _source.volume = volume;
        Settings.SetFloat(ProgressKeys.MusicVolume, volume);
    }

    public void SoundControl(float volume)
    {
        _lastSound = volume;
        AudioListener.volume = volume;
        Settings.SetFloat(ProgressKeys.SoundVolume, volume);
    }

    public override void OnApplicationQuit()
    {
        if (_source is not null) Settings.SetFloat(ProgressKeys.MusicVolume, _source.volume);
        Settings.Save();
        Settings.SetFloat(ProgressKeys.SoundVolume, AudioListener.volume);
        Settings.Save();
    }
}
