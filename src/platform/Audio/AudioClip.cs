namespace TarvelHero.Platform;

/// <summary>Sound data in memory: float samples in −1..1, interleaved when stereo.</summary>
public sealed class AudioClip
{
    public string name;
    public readonly int channels;
    public readonly int frequency;
    /// <summary>Length in sample frames (one value per channel each).</summary>
    public readonly int samples;
    internal readonly float[] Data;
    /// <summary>Changes whenever the samples change, so a device can upload them again.</summary>
    internal int Version;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = lengthSamples;
        Data = new float[lengthSamples * channels];
    }

    public float length => samples / (float)frequency;

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false) =>
        new(name, lengthSamples, channels, frequency);

    /// <summary>A clip holding <paramref name="data"/> (interleaved when stereo).</summary>
    public static AudioClip FromSamples(string name, float[] data, int channels, int frequency)
    {
        var c = new AudioClip(name, data.Length / channels, channels, frequency);
        Array.Copy(data, c.Data, c.Data.Length);
        return c;
    }

    public bool SetData(float[] data, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > Data.Length) return false;
        Array.Copy(data, 0, Data, start, Math.Min(data.Length, Data.Length - start));
        Version++;
        return true;
    }

    public bool GetData(float[] data, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > Data.Length) return false;
        Array.Copy(Data, start, data, 0, Math.Min(data.Length, Data.Length - start));
        return true;
    }

    /// <summary>The samples themselves, for a device to upload; do not write them.</summary>
    public ReadOnlySpan<float> Samples => Data;

    public override string ToString() => name;
}
