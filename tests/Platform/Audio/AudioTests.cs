/*
 * Checks audio playback through what a runtime's recorder notes down, with no sound heard. A test
 * builds its sources inside a scene builder, steps the runtime with Fixture.Frames, then reads
 * isPlaying, the voice count, or the recorder's plays and records. Because a frame lasts 1/60 s
 * unless told otherwise, clip lengths and frame counts together decide which voices are still
 * sounding at each check.
 */
namespace TarvelHero.Platform.Tests;

public class AudioTests
{
    /// <summary>
    /// One channel at 22050 samples per second, so the sample count is the length. The cast drops a
    /// fraction: 0.25 s gives 5512 samples, not 5512.5.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 22050), 1, 22050);

    [Fact]
    public void One_shots_overlap_on_one_source_and_each_ends_with_its_clip()
    {
        using var f = new Fixture();
        AudioSource src = null!;
        f.Load(_ => src = new GameObject("PlayerSource").AddComponent<AudioSource>());
        var audio = f.Rt.GetSystem<AudioSystem>();
        var punch = Tone("punch", 0.25f);
        var kick = Tone("kick", 0.5f);
        src.PlayOneShot(punch);
        // Six frames put the second punch 0.1 s behind the first. It therefore ends at 0.35 s, and
        // the kick at 0.6 s.
        f.Frames(6);
        src.PlayOneShot(kick, 0.5f);
        src.PlayOneShot(punch);
        Assert.Equal(3, audio.VoiceCount);
        Assert.True(src.isPlaying);
        f.Frames(12); // 0.3 s in: the first punch ended, the second is still sounding with the kick
        Assert.Equal(2, audio.VoiceCount);
        // 48 frames in total make 0.8 s, past the kick's end at 0.6 s.
        f.Frames(30);
        Assert.False(src.isPlaying);
        Assert.Equal(0, audio.Recorder!.ActiveVoices);
        var plays = audio.Recorder.Plays();
        Assert.Equal(new[] { "punch", "kick", "punch" }, plays.ConvertAll(p => p.Clip));
        Assert.All(plays, p => Assert.Equal("PlayerSource", p.Source));
        Assert.Equal(0.5f, plays[1].Volume);
    }

    [Fact]
    public void The_listener_volume_scales_every_source_including_what_already_plays()
    {
        using var f = new Fixture();
        AudioSource music = null!, sfx = null!;
        var song = Tone("music", 2f);
        f.Load(_ =>
        {
            music = new GameObject("Music").AddComponent<AudioSource>();
            music.clip = song; music.loop = true; music.volume = 0.8f; // plays on awake
            sfx = new GameObject("Sfx").AddComponent<AudioSource>();
            sfx.volume = 0.5f;
        });
        // Set after the music has started, so its play entry keeps 0.8 while a later Volume record
        // carries 0.8 × 0.5 = 0.4.
        AudioListener.volume = 0.5f;
        sfx.PlayOneShot(Tone("coin", 0.1f), 0.5f);
        f.Frames(1);
        var rec = f.Rt.GetSystem<AudioSystem>().Recorder!;
        var plays = rec.Plays();
        Assert.Equal(0.8f, plays[0].Volume);                 // started before the change ...
        Assert.Contains(rec.Records, r => r.Kind == AudioEventKind.Volume && r.Clip == "music" && r.Volume == 0.4f); // ... and follows it
        Assert.Equal(0.125f, plays[1].Volume);               // 0.5 × 0.5 × 0.5
        // Values above 1 are clamped, so 3 reads back as 1.
        AudioListener.volume = 3f;
        Assert.Equal(1f, AudioListener.volume);
        music.mute = true;
        f.Frames(1);
        Assert.Equal(0f, rec.Records[^1].Volume);
    }

    [Fact]
    public void A_looping_clip_plays_on_while_a_single_one_ends_and_disabling_stops_the_source()
    {
        using var f = new Fixture();
        AudioSource once = null!, looped = null!;
        f.Load(_ =>
        {
            once = new GameObject("Once").AddComponent<AudioSource>();
            once.clip = Tone("chime", 0.5f);
            looped = new GameObject("Loop").AddComponent<AudioSource>();
            looped.clip = Tone("music", 0.5f);
            looped.loop = true;
        });
        Assert.True(once.isPlaying && looped.isPlaying); // play on awake
        f.Rt.TimeState.timeScale = 0f;                    // sound keeps real time
        f.Frames(45);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.time, 0.24f, 0.26f);        // 0.75 s into a 0.5 s loop
        looped.Pause();
        Assert.False(looped.isPlaying);
        // Resumed before disabling, as a source still paused would read as not playing whether or
        // not disabling stopped it.
        looped.UnPause();
        looped.enabled = false;
        Assert.False(looped.isPlaying);
        // Play on a disabled source does not throw: it leaves the source silent and writes the log
        // line checked below.
        looped.Play();
        Assert.False(looped.isPlaying);
        Assert.Contains(f.Rt.LogLines, l => l.Message.StartsWith("Can not play a disabled audio source"));
    }
}
