/*
 * Turns a sound's name into a clip by running a recipe of oscillators, filtered noise and
 * envelopes, sample by sample. The named properties and WarmUp go through Get, which looks in
 * Cache and, on a miss, runs the matching recipe and stores the clip. The recipes here allocate a
 * buffer, write or mix into it and pass it to Finish, which sets the peak level and fades the
 * tail. Bell and Note add to what the buffer already holds, so tones can overlap. Noise seeds are
 * constants, so the same samples come out on each run.
 */
using System.Diagnostics;
using static TarvelHero.Content.Synth;

namespace TarvelHero.Content;

/// <summary>
/// The game's sounds and menu music, synthesized once on first use and cached for the process.
/// <see cref="WarmUp"/> makes them all at start-up and returns how long that took.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Guards Cache and is held during synthesis too, so two threads missing the same sound cannot
    /// both make it; a request for a finished sound may wait meanwhile.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Each entry needs a case in Get's switch, or WarmUp throws. A case left out of this list
    /// still works, but is made on its first request instead of at start-up.
    /// </summary>
    public static readonly string[] Names =
    {
        "Punch", "Kick", "Jump", "HitMale", "HitFemale", "DeathMale", "DeathFemale",
        "Coin", "Money", "Checkpoint", "LevelComplete", "LevelFailed", "Click", "MenuMusic",
    };

    public static AudioClip Punch => Get("Punch");
    public static AudioClip Kick => Get("Kick");
    public static AudioClip Jump => Get("Jump");
    public static AudioClip HitMale => Get("HitMale");
    public static AudioClip HitFemale => Get("HitFemale");
    public static AudioClip DeathMale => Get("DeathMale");
    public static AudioClip DeathFemale => Get("DeathFemale");
    public static AudioClip Coin => Get("Coin");
    public static AudioClip Money => Get("Money");
    public static AudioClip Checkpoint => Get("Checkpoint");
    public static AudioClip LevelComplete => Get("LevelComplete");
    public static AudioClip LevelFailed => Get("LevelFailed");
    public static AudioClip Click => Get("Click");
    public static AudioClip MenuMusic => Get("MenuMusic");

    /// <summary>Makes every sound that is not made yet; returns the seconds it took.</summary>
    public static double WarmUp()
    {
        long t = Stopwatch.GetTimestamp();
        foreach (var n in Names) Get(n);
        return Stopwatch.GetElapsedTime(t).TotalSeconds;
    }

    /// <summary>
    /// Names match exactly, including case. An unknown name throws before anything is stored, and
    /// repeated calls return the same clip instance.
    /// </summary>
    public static AudioClip Get(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var c)) return c;
            float[] data = name switch
            {
                "Punch" => MakePunch(),
                "Kick" => MakeKick(),
                "Jump" => MakeJump(),
                "HitMale" => MakeCry(0.32f, 125f, 100f, 650f, 1080f, 11),
                "HitFemale" => MakeCry(0.30f, 250f, 205f, 820f, 1500f, 12),
                "DeathMale" => MakeCry(0.95f, 140f, 68f, 720f, 1100f, 13),
                "DeathFemale" => MakeCry(0.95f, 270f, 150f, 850f, 1450f, 14),
                "Coin" => MakeCoin(),
                "Money" => MakeMoney(),
                "Checkpoint" => MakeChime(),
                "LevelComplete" => MakeFanfare(),
                "LevelFailed" => MakeFailed(),
                "Click" => MakeClick(),
                "MenuMusic" => MenuMusicTrack.Make(),
                _ => throw new ArgumentException($"no sound named '{name}'", nameof(name)),
            };
            // The rate must be the one the samples were computed at, or pitch and length would
            // both shift; the menu music has its own.
            c = AudioClip.FromSamples(name, data, 1, name == "MenuMusic" ? MenuMusicTrack.Rate : Rate);
            Cache[name] = c;
            return c;
        }
    }

    // A low thump with a short slap of filtered noise on top.
    private static float[] MakePunch()
    {
        var b = Buffer(0.28f);
        // Noise and the filters are structs that change with each call, so they stay in plain
        // locals outside the loop; a copy would not carry the state on.
        var n = new Noise(1);
        var lp = new LowPass();
        float ph = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch drops from 185 Hz towards 45 Hz, and is near 97 Hz after 0.03 s.
            float f = 45f + 140f * MathF.Exp(-t / 0.03f);
            // Phase is summed in cycles because the frequency changes; computing it as f * t would
            // bend the pitch wrongly.
            ph += f / Rate;
            float body = Sine(ph) * AD(t, 0.002f, 0.07f);
            float slap = lp.Step(n.Next(), 2200f) * AD(t, 0.001f, 0.018f) * 1.6f;
            // Tanh rounds off the summed peaks, which thickens the sound, before Finish scales the
            // result.
            b[i] = MathF.Tanh(1.6f * (body + slap));
        }
        return Finish(b, 0.9f);
    }

    // A whoosh of band-passed noise rising in pitch, then the impact.
    private static float[] MakeKick()
    {
        var b = Buffer(0.42f);
        var n = new Noise(2);
        var bp = new BandPass();
        var lp = new LowPass();
        float ph = 0f;
        const float hit = 0.13f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The band climbs from 500 Hz to 3000 Hz at the moment of impact, then stays there.
            float sweep = 500f + 2500f * MathF.Min(t / hit, 1f);
            // The sustain of 0.09 s plus the release of 0.04 s ends at 0.13 s, so the whoosh is
            // silent just as the impact begins.
            float whoosh = bp.Step(n.Next(), sweep, 2.5f) * ASR(t, hit - 0.04f, 0.05f, 0.04f) * 0.6f;
            float th = t - hit;
            float impact = 0f;
            // The phase does not advance before the hit, so the thump starts near a zero crossing
            // and not with a jump.
            if (th >= 0f)
            {
                ph += (50f + 110f * MathF.Exp(-th / 0.025f)) / Rate;
                impact = Sine(ph) * AD(th, 0.002f, 0.08f) + lp.Step(n.Next(), 1800f) * AD(th, 0.001f, 0.015f) * 1.4f;
            }
            b[i] = MathF.Tanh(1.4f * (whoosh + impact));
        }
        return Finish(b, 0.9f);
    }

    // A short springy upward chirp.
    private static float[] MakeJump()
    {
        var b = Buffer(0.26f);
        float ph = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Rises from 260 to 780 Hz over the buffer, with a 30 Hz wobble of 15 Hz either way.
            // The 0.26 repeats the buffer length, so change both together.
            float f = 260f + 520f * (t / 0.26f) + 15f * Sine(t * 30f);
            ph += f / Rate;
            b[i] = (Sine(ph) * 0.8f + Triangle(ph * 2f) * 0.15f) * ASR(t, 0.16f, 0.01f, 0.09f);
        }
        return Finish(b, 0.6f);
    }

    // A voiced cry: a glottal buzz with a falling pitch through two vowel formants.
    private static float[] MakeCry(float seconds, float pitchStart, float pitchEnd, float f1, float f2, uint seed)
    {
        var b = Buffer(seconds);
        var n = new Noise(seed);
        var bp1 = new BandPass();
        var bp2 = new BandPass();
        var bp3 = new BandPass();
        var lp = new LowPass();
        float ph = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float k = t / seconds;
            // The square root makes the fall steepest at the start: a cry from 140 to 68 Hz is
            // already at 104 Hz after a quarter of its time.
            float pitch = pitchStart + (pitchEnd - pitchStart) * MathF.Sqrt(k);
            pitch *= 1f + 0.015f * Sine(t * 6f) + 0.01f * n.Next();
            ph += pitch / Rate;
            float buzz = Saw(ph) + 0.15f * n.Next();
            // The vowel closes a little as the cry dies away.
            float v = bp1.Step(buzz, f1 * (1f - 0.15f * k), 6f) * 1.0f + bp2.Step(buzz, f2 * (1f - 0.1f * k), 8f) * 0.5f + bp3.Step(buzz, 2600f, 10f) * 0.15f;
            // Sustain and release add up to 95% of the length, so the cry is silent before the
            // buffer ends whatever its duration.
            float env = ASR(t, seconds * 0.55f, 0.025f, seconds * 0.4f);
            b[i] = lp.Step(v, 3500f) * env;
        }
        return Finish(b, 0.75f);
    }

    /// <summary>
    /// Adds a struck tone to the buffer from start onwards. The upper partials sit slightly off
    /// whole multiples, which sounds metallic, and their extra decay makes them die before the
    /// fundamental.
    /// </summary>
    private static void Bell(float[] b, float start, float freq, float gain, float decay)
    {
        int s0 = (int)(start * Rate);
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = AD(t, 0.003f, decay);
            // The envelope is also zero on the first sample of the attack, so the time test keeps
            // the loop from stopping before the tone has begun.
            if (env < 1e-4f && t > 0.01f) break;
            b[i] += gain * env * (Sine(freq * t) + 0.4f * Sine(2.01f * freq * t) * MathF.Exp(-t / (decay * 0.5f)) + 0.2f * Sine(3.98f * freq * t) * MathF.Exp(-t / (decay * 0.25f)));
        }
    }

    private static float[] MakeCoin()
    {
        var b = Buffer(0.45f);
        Bell(b, 0f, 988f, 0.6f, 0.05f);
        Bell(b, 0.07f, 1319f, 0.8f, 0.15f);
        return Finish(b, 0.6f);
    }

    private static float[] MakeMoney()
    {
        var b = Buffer(0.8f);
        float[] notes = { 1047f, 1319f, 1568f, 2093f };
        for (int k = 0; k < notes.Length; k++) Bell(b, k * 0.06f, notes[k], 0.5f, 0.18f);
        var n = new Noise(3);
        var bp = new BandPass();
        // About 1.5% of draws from −1..1 exceed 0.97, giving some 660 clicks a second, which the
        // band-pass turns into short rings over the bells.
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Coins rattling: sparse clicks through a bright band.
            float rattle = n.Next() > 0.97f ? n.Next() : 0f;
            b[i] += bp.Step(rattle, 5000f, 4f) * AD(t, 0.01f, 0.12f) * 0.8f;
        }
        return Finish(b, 0.65f);
    }

    private static float[] MakeChime()
    {
        var b = Buffer(1.1f);
        Bell(b, 0f, Midi(84), 0.6f, 0.35f);
        Bell(b, 0.11f, Midi(88), 0.6f, 0.35f);
        Bell(b, 0.22f, Midi(91), 0.7f, 0.45f);
        return Finish(b, 0.6f);
    }

    /// <summary>
    /// The release comes on top of length: a 0.12 s note sounds for 0.20 s, and so overlaps a
    /// successor starting at 0.13 s. Whatever passes the buffer's end is cut off.
    /// </summary>
    private static void Note(float[] b, float start, float length, float freq, float gain, float release = 0.08f)
    {
        int s0 = (int)(start * Rate), s1 = Math.Min(b.Length, (int)((start + length + release) * Rate));
        var lp = new LowPass();
        float ph = 0f;
        for (int i = s0; i < s1; i++)
        {
            float t = (i - s0) / (float)Rate;
            // The vibrato grows over the first third of a second, so short notes stay almost
            // steady.
            ph += freq * (1f + 0.004f * Sine(5.5f * t) * MathF.Min(t * 3f, 1f)) / Rate;
            float tone = 0.6f * Triangle(ph) + 0.3f * Saw(ph) + 0.2f * Sine(2f * ph);
            b[i] += gain * lp.Step(tone, 3000f) * ASR(t, length, 0.01f, release);
        }
    }

    private static float[] MakeFanfare()
    {
        var b = Buffer(2.2f);
        float[] run = { 72, 76, 79, 84 };
        for (int k = 0; k < run.Length; k++) Note(b, k * 0.13f, 0.12f, Midi(run[k]), 0.5f);
        // The chord ends at 0.55 + 1.1 + 0.5 = 2.15 s, just inside the 2.2 s buffer; lengthening
        // it needs a longer buffer.
        foreach (var m in new float[] { 72, 76, 79, 84, 60 }) Note(b, 0.55f, 1.1f, Midi(m), 0.3f, 0.5f);
        Bell(b, 0.55f, Midi(96), 0.15f, 0.6f);
        return Finish(b, 0.75f);
    }

    private static float[] MakeFailed()
    {
        var b = Buffer(1.9f);
        float[] fall = { 67, 63, 60 };
        // Three notes 0.32 s apart put the fourth at 0.96 s, the start time written out below; a
        // new spacing must change both.
        for (int k = 0; k < fall.Length; k++) Note(b, k * 0.32f, 0.28f, Midi(fall[k]), 0.5f, 0.1f);
        // The last note sags in pitch: a sad trombone without the joke.
        int s0 = (int)(0.96f * Rate);
        float ph = 0f;
        var lp = new LowPass();
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            // Sinks by 6%, from 196 to about 184 Hz, in 0.8 s and then holds, with a slow vibrato
            // on top.
            float f = Midi(55) * (1f - 0.06f * MathF.Min(t / 0.8f, 1f)) * (1f + 0.01f * Sine(4f * t));
            ph += f / Rate;
            b[i] += 0.5f * lp.Step(0.6f * Triangle(ph) + 0.4f * Saw(ph), 1400f) * ASR(t, 0.5f, 0.02f, 0.4f);
        }
        return Finish(b, 0.7f);
    }

    private static float[] MakeClick()
    {
        var b = Buffer(0.06f);
        var n = new Noise(4);
        var lp = new LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The tone's frequency is constant, so it needs no running phase.
            b[i] = Sine(1700f * t) * AD(t, 0.0005f, 0.012f) * 0.8f + lp.Step(n.Next(), 6000f) * AD(t, 0.0002f, 0.002f) * 0.5f;
        }
        return Finish(b, 0.5f);
    }
}
