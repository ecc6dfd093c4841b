namespace TarvelHero.Content;

/// <summary>
/// Writes keys of a clip at one time: rotations in local Euler degrees, the hips' height and sway.
/// Sign conventions of the puppet: X negative swings a hanging limb forward, X positive leans the spine
/// forward and bends a knee, Z positive moves a hanging limb toward +X (the puppet's right).
/// </summary>
internal sealed class Keys
{
    private readonly AnimationClip _clip;
    public float T;

    public Keys(AnimationClip clip) { _clip = clip; }

    public Keys R(string bone, float x, float y = 0f, float z = 0f)
    {
        _clip.Rotation(bone, T, x, y, z);
        return this;
    }

    /// <summary>Left and right bones at once; the right side gets mirrored yaw and roll.</summary>
    public Keys Pair(string bone, float xL, float xR, float yL = 0f, float zL = 0f, float yR = float.NaN, float zR = float.NaN)
    {
        R(bone + ".L", xL, yL, zL);
        R(bone + ".R", xR, float.IsNaN(yR) ? -yL : yR, float.IsNaN(zR) ? -zL : zR);
        return this;
    }

    /// <summary>The hips' offset from their rest place (height above the feet and forward sway).</summary>
    public Keys Hips(float dy, float dz = 0f, float pitch = 0f, float yaw = 0f, float roll = 0f)
    {
        _clip.Position("Hips", T, new Vector3(0f, PuppetBuilder.HipHeight + dy, dz));
        _clip.Rotation("Hips", T, pitch, yaw, roll);
        return this;
    }

    /// <summary>A clip sampled from a pose function at <paramref name="count"/> evenly spaced times (the last equals the first for loops).</summary>
    public static AnimationClip Sampled(string name, float length, bool loop, int count, Action<Keys, float> pose)
    {
        var clip = new AnimationClip(name, length, loop);
        var k = new Keys(clip);
        for (int i = 0; i <= count; i++)
        {
            float phase = i / (float)count;
            k.T = phase * length;
            pose(k, phase);
        }
        return clip;
    }

    /// <summary>A clip from poses at given times.</summary>
    public static AnimationClip At(string name, float length, bool loop, params (float time, Action<Keys> pose)[] poses)
    {
        var clip = new AnimationClip(name, length, loop);
        var k = new Keys(clip);
        foreach (var (time, pose) in poses)
        {
            k.T = time;
            pose(k);
        }
        return clip;
    }
}
