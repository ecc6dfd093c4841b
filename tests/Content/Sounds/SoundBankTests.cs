using TarvelHero.Content;

namespace TarvelHero.Content.Tests;

public class SoundBankTests
{
    [Fact]
    public void Every_sound_is_made_once_audible_and_without_clipping_and_the_music_loops_without_a_seam()
    {
        double seconds = SoundBank.WarmUp();
        // About 0.1 s in a release build on a quiet machine; the bound only catches a runaway synthesizer, not a busy machine.
        Assert.True(seconds < 10.0, $"making the sounds took {seconds:F3} s");
        foreach (var name in SoundBank.Names)
        {
            var clip = SoundBank.Get(name);
            Assert.Same(clip, SoundBank.Get(name));
            var s = clip.Samples;
            float peak = 0f;
            double energy = 0;
            foreach (var v in s) { peak = MathF.Max(peak, MathF.Abs(v)); energy += v * v; }
            Assert.True(peak <= 0.95f, $"{name} peaks at {peak}");
            Assert.True(Math.Sqrt(energy / s.Length) > 0.02, $"{name} is too quiet");
            Assert.InRange(MathF.Abs(s[0]), 0f, name == "MenuMusic" ? 0.7f : 0.05f);
        }
        var music = SoundBank.MenuMusic.Samples;
        Assert.True(SoundBank.MenuMusic.length >= 30f);
        // Across the loop point the wave moves no more than it does anywhere else.
        float maxStep = 0f;
        for (int i = 1; i < music.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(music[i] - music[i - 1]));
        Assert.True(MathF.Abs(music[0] - music[^1]) <= maxStep, "seam jump");
        Assert.True(maxStep < 0.1f, $"the music has a jump of {maxStep} between samples");
        Assert.True(SoundBank.Click.length < 0.1f && SoundBank.DeathMale.length > SoundBank.HitMale.length);
        Assert.Throws<ArgumentException>(() => SoundBank.Get("Nope"));
    }
}
