namespace TarvelHero.Desktop.Rendering;

/// <summary>
/// The drawing order of one system's particles for alpha blending: farthest from the eye first. The scratch arrays
/// belong to the caller and only grow, so a steady frame sorts without allocating.
/// </summary>
internal static class ParticleDepthOrder
{
    /// <summary>Indices into <paramref name="particles"/>, back to front as seen from <paramref name="eye"/>.</summary>
    public static ReadOnlySpan<int> BackToFront(ReadOnlySpan<Particle> particles, bool local, in Matrix4x4 toWorld, Vector3 eye,
        ref float[] keys, ref int[] indices)
    {
        int n = particles.Length;
        if (keys.Length < n)
        {
            int size = Math.Max(n, keys.Length * 2);
            keys = new float[size];
            indices = new int[size];
        }
        for (int i = 0; i < n; i++)
        {
            var pos = local ? Vector3.Transform(particles[i].position, toWorld) : particles[i].position;
            // Negated so that an ascending sort puts the far ones first.
            keys[i] = -Vector3.DistanceSquared(pos, eye);
            indices[i] = i;
        }
        var k = keys.AsSpan(0, n);
        var idx = indices.AsSpan(0, n);
        k.Sort(idx);
        return idx;
    }
}
