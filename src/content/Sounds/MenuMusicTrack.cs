using static TarvelHero.Content.Synth;

namespace TarvelHero.Content;

/// <summary>
/// The menu's music, at 22,050 samples a second: twelve bars at 90 beats a minute (32 s) of soft pads, a round bass and a gentle lead
/// with an echo. Every note and the echo wrap around the end, so the loop has no seam.
/// </summary>
internal static class MenuMusicTrack
{
    /// <summary>Everything in the track lies below 5 kHz, so half the effects' sample rate loses nothing and halves the work.</summary>
    public const int Rate = Synth.Rate / 2;

    private const int Bars = 12, BeatsPerBar = 4;
    private const int BeatSamples = Rate * 2 / 3;          // 90 bpm
    private const int BarSamples = BeatSamples * BeatsPerBar;
    public const int Length = BarSamples * Bars;          // 32 s

    // Bass root and pad voicing per bar: C, Am, F, G, C, Am, F, G, Dm7, Em7, Fmaj7, Gsus4.
    private static readonly int[] Bass = { 48, 45, 41, 43, 48, 45, 41, 43, 38, 40, 41, 43 };
    private static readonly int[][] Pads =
    {
        new[] { 60, 64, 67, 71 }, new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 64 },
        new[] { 60, 64, 67, 71 }, new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 64 },
        new[] { 53, 57, 60, 62 }, new[] { 52, 55, 59, 62 }, new[] { 53, 57, 60, 64 }, new[] { 55, 60, 62, 67 },
    };

    // Lead: (bar, beat, beats long, note).
    private static readonly (int bar, float beat, float len, int note)[] Melody =
    {
        (0, 0, 1.5f, 76), (0, 1.5f, 0.5f, 74), (0, 2, 2, 72),
        (1, 0, 1, 72), (1, 1, 1, 76), (1, 2, 1.5f, 79), (1, 3.5f, 0.5f, 76),
        (2, 0, 1.5f, 76), (2, 1.5f, 0.5f, 77), (2, 2, 2, 72),
        (3, 0, 1, 74), (3, 1, 1, 71), (3, 2, 2, 74),
        (4, 0, 1, 79), (4, 1, 0.5f, 76), (4, 1.5f, 0.5f, 74), (4, 2, 2, 76),
        (5, 0, 1.5f, 72), (5, 1.5f, 0.5f, 74), (5, 2, 1, 76), (5, 3, 1, 69),
        (6, 0, 3, 72), (6, 3, 1, 74),
        (7, 0, 2, 71), (7, 2, 2, 74),
        (8, 0, 1, 77), (8, 1, 1, 76), (8, 2, 2, 74),
        (9, 0, 1, 79), (9, 1, 1, 76), (9, 2, 2, 71),
        (10, 0, 1.5f, 72), (10, 1.5f, 0.5f, 74), (10, 2, 2, 76),
        (11, 0, 2, 74), (11, 2, 2, 67),
    };

    public static float[] Make()
    {
        var mix = new float[Length];
        var lead = new float[Length];
        var pads = new float[Length];
        for (int bar = 0; bar < Bars; bar++)
        {
            int start = bar * BarSamples;
            foreach (int n in Pads[bar]) Pad(pads, start, BarSamples, Midi(n), 0.055f);
            Tone(mix, start, BeatSamples * 2 - BeatSamples / 8, Midi(Bass[bar]), 0.22f, bass: true);
            Tone(mix, start + 2 * BeatSamples, BeatSamples * 2 - BeatSamples / 8, Midi(Bass[bar] + (bar % 2 == 1 ? 7 : 0)), 0.18f, bass: true);
        }
        foreach (var (bar, beat, len, note) in Melody)
            Tone(lead, bar * BarSamples + (int)(beat * BeatSamples), (int)(len * BeatSamples) - BeatSamples / 10, Midi(note), 0.13f, bass: false);

        // Echo on the lead, three eighths late, run twice round the loop so the tail wraps into the start.
        int delay = BeatSamples * 3 / 2;
        var wet = new float[Length];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0, j = Length - delay; i < Length; i++)
            {
                wet[i] = lead[j] + 0.35f * wet[j];
                if (++j == Length) j = 0;
            }
        for (int i = 0; i < Length; i++) mix[i] += lead[i] + 0.3f * wet[i];

        // The pads share one two-pole low-pass (the filter is linear, so filtering the sum is the same sound).
        float pa = 1f - MathF.Exp(-2f * MathF.PI * 900f / Rate), q1 = 0f, q2 = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < Length; i++)
            {
                q1 += pa * (pads[i] - q1);
                q2 += pa * (q1 - q2);
                if (pass == 1) mix[i] += q2;
            }

        // Gentle master low-pass, taken twice round as well, then remove any offset and leave headroom.
        float a = 1f - MathF.Exp(-2f * MathF.PI * 5000f / Rate), y = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < Length; i++) { y += a * (mix[i] - y); if (pass == 1) mix[i] = y; }
        double mean = 0;
        foreach (var v in mix) mean += v;
        float dc = (float)(mean / Length);
        for (int i = 0; i < Length; i++) mix[i] -= dc;
        return Finish(mix, 0.7f, fadeEnd: false);
    }

    // A soft pad: two slightly detuned saws (filtered later), swelling in and out over the bar.
    private static void Pad(float[] b, int start, int length, float freq, float gain)
    {
        int attack = Rate * 2 / 5, release = Rate * 3 / 5;
        float p1 = 0f, p2 = 0.37f;
        float d1 = freq * 1.0012f / Rate, d2 = freq * 0.9988f / Rate;
        int total = length + release;
        int i = start % b.Length;
        for (int k = 0; k < total; k++)
        {
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float x = p1 + p2 - 1f;
            float env = k < attack ? 0.5f - 0.5f * FastSine(0.25f + 0.5f * k / attack) : 1f;
            if (k > length) env *= 0.5f + 0.5f * FastSine(0.25f + 0.5f * (k - length) / release);
            b[i] += gain * env * x;
            if (++i == b.Length) i = 0;
        }
    }

    // A rounded note: the bass is sine with a little octave, the lead sine and triangle with a late vibrato.
    private static void Tone(float[] b, int start, int length, float freq, float gain, bool bass)
    {
        int attack = bass ? Rate / 50 : Rate / 20, release = bass ? Rate / 6 : Rate / 4;
        int total = length + release;
        float ph = 0f;
        int i = start % b.Length;
        for (int k = 0; k < total; k++)
        {
            float t = k / (float)Rate;
            float vib = bass ? 0f : 0.005f * FastSine(5f * t) * MathF.Min(MathF.Max(t - 0.2f, 0f) * 3f, 1f);
            ph += freq * (1f + vib) / Rate;
            if (ph >= 1f) ph -= 1f;
            float s = bass ? FastSine(ph) + 0.25f * FastSine(2f * ph) : FastSine(ph) + 0.18f * Triangle(ph) + 0.06f * FastSine(3f * ph);
            float env = k < attack ? 0.5f - 0.5f * FastSine(0.25f + 0.5f * k / attack) : 1f;
            if (k > length) env *= 0.5f + 0.5f * FastSine(0.25f + 0.5f * (k - length) / release);
            // A plucked bass dies away; a soft lead fades a little while held.
            env *= bass ? MathF.Exp(-t / 1.2f) : 1f - 0.25f * MathF.Min(t / 1.5f, 1f);
            b[i] += gain * env * s;
            if (++i == b.Length) i = 0;
        }
    }
}
