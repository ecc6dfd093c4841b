/*
 * Plays one small scene on whichever backend RaylibAudioBackend.Open returns on this machine, a
 * recorder or the raylib device. The type of that backend picks the assertions, so a single run
 * checks only one of the two outcomes.
 */
namespace TarvelHero.Desktop.Tests;

public class RaylibAudioBackendTests
{
    [Fact]
    public void Without_a_sound_device_sound_goes_to_the_recorder_after_one_warning_and_with_one_it_plays()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var backend = RaylibAudioBackend.Open();
        var audio = rt.GetSystem<AudioSystem>();
        audio.Backend = backend;
        var warnings = rt.LogLines.FindAll(l => l.Level == LogLevel.Warning && l.Message.Contains("sound device"));
        rt.Scenes.LoadNow(new SceneDefinition(0, "t", _ =>
        {
            var src = new GameObject("Source").AddComponent<AudioSource>();
            // 2205 samples at 22050 Hz last 0.1 s and the blip's 441 last 0.02 s. Ten ticks of
            // 1/60 s outlast both, so only the looping clip can still hold a voice.
            src.clip = AudioClip.FromSamples("tone", new float[2205], 1, 22050);
            src.loop = true;
            src.PlayOneShot(AudioClip.FromSamples("blip", new float[441], 1, 22050));
        }));
        for (int i = 0; i < 10; i++) rt.Tick(1f / 60f);
        if (backend is RecordingAudioBackend rec)
        {
            Assert.Single(warnings);
            Assert.Equal(new[] { "blip", "tone" }, rec.Plays().ConvertAll(p => p.Clip));
        }
        else
        {
            Assert.Empty(warnings);
            Assert.Equal("raylib audio device", backend.Name);
            Assert.Equal(1, audio.VoiceCount); // the blip ended, the loop plays on
        }
    }
}
