using static TarvelHero.Content.Synth;

namespace TarvelHero.Content;

/// <summary>The river's sounds: a splash as the hero goes in, then a looped gurgle for as long as the drowning lasts.</summary>
public static class MissionSounds
{
    private static AudioClip? _splash, _drowning;

    public static AudioClip Splash => _splash ??= AudioClip.FromSamples("Splash", MakeSplash(), 1, Rate);
    public static AudioClip Drowning => _drowning ??= AudioClip.FromSamples("Drowning", MakeDrowning(), 1, Rate);

    // A burst of low-passed noise that sweeps down as the water closes.
    private static float[] MakeSplash()
    {
        var b = Buffer(0.7f);
        var n = new Noise(21);
        var lp = new LowPass();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[i] = lp.Step(n.Next(), 400f + 5000f * MathF.Exp(-t / 0.12f)) * AD(t, 0.004f, 0.22f);
        }
        return Finish(b, 0.85f);
    }

    // Bubbles: short rising chirps at irregular times over muffled noise; loops without a seam.
    private static float[] MakeDrowning()
    {
        var b = Buffer(1.6f);
        var n = new Noise(22);
        var lp = new LowPass();
        var r = new Noise(23);
        float next = 0f, start = -1f, ph = 0f, pitch = 300f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            if (t >= next && t < 1.5f)
            {
                start = t;
                pitch = 220f + 260f * (r.Next() * 0.5f + 0.5f);
                next = t + 0.06f + 0.14f * (r.Next() * 0.5f + 0.5f);
            }
            float bt = t - start;
            float bubble = start >= 0f ? Sine(ph) * AD(bt, 0.003f, 0.035f) : 0f;
            ph += pitch * (1f + 6f * bt) / Rate;
            b[i] = 0.7f * bubble + 0.35f * lp.Step(n.Next(), 500f);
        }
        return Finish(b, 0.6f);
    }
}
