namespace TarvelHero.Content;

/// <summary>Small synthesis kit for the game's sounds: oscillators, envelopes, filters and a mixing buffer.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Repeatable white noise in −1..1.</summary>
    public struct Noise
    {
        private uint _s;
        public Noise(uint seed) { _s = seed == 0 ? 0x1234567u : seed; }
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xFFFFFF) / 8388607.5f - 1f;
        }
    }

    /// <summary>One-pole low-pass at <paramref name="cutoff"/> Hz.</summary>
    public struct LowPass
    {
        private float _y;
        public float Step(float x, float cutoff)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
            _y += a * (x - _y);
            return _y;
        }
    }

    /// <summary>Resonant band-pass (state-variable filter), for voice formants and whooshes.</summary>
    public struct BandPass
    {
        private float _low, _band;
        public float Step(float x, float freq, float q)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(freq, Rate / 6f) / Rate);
            _low += f * _band;
            float high = x - _low - _band / q;
            _band += f * high;
            return _band;
        }
    }

    public static float Sine(float phase) => MathF.Sin(2f * MathF.PI * phase);

    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine by table with linear interpolation: fast enough for long music, clean to about −90 dB.</summary>
    public static float FastSine(float phase)
    {
        float p = (phase - MathF.Floor(phase)) * TableSize;
        int i = (int)p;
        float f = p - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }
    public static float Triangle(float phase) { float p = phase - MathF.Floor(phase); return 4f * MathF.Abs(p - 0.5f) - 1f; }
    public static float Saw(float phase) { float p = phase - MathF.Floor(phase); return 2f * p - 1f; }

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Attack-decay envelope: linear rise over <paramref name="attack"/>, exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float AD(float t, float attack, float decay) => t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Attack-sustain-release over a note of <paramref name="length"/> seconds, smooth at both ends.</summary>
    public static float ASR(float t, float length, float attack, float release)
    {
        if (t < 0f || t > length + release) return 0f;
        float a = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
        float r = t > length ? 0.5f + 0.5f * MathF.Cos(MathF.PI * (t - length) / release) : 1f;
        return a * r;
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/> and fades the last milliseconds to silence.</summary>
    public static float[] Finish(float[] b, float peak = 0.8f, bool fadeEnd = true)
    {
        float max = 1e-6f;
        foreach (var v in b) max = MathF.Max(max, MathF.Abs(v));
        float g = peak / max;
        for (int i = 0; i < b.Length; i++) b[i] *= g;
        if (fadeEnd)
        {
            int fade = Math.Min(b.Length, Rate / 200);
            for (int i = 0; i < fade; i++) b[b.Length - 1 - i] *= i / (float)fade;
        }
        return b;
    }
}
