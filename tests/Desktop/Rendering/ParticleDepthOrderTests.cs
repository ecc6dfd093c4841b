using TarvelHero.Desktop.Rendering;

namespace TarvelHero.Desktop.Tests.Rendering;

public class ParticleDepthOrderTests
{
    private static Particle At(float x, float y, float z) => new() { position = new Vector3(x, y, z) };

    [Fact]
    public void Particles_come_back_to_front_in_world_and_local_space_and_the_scratch_only_grows()
    {
        var eye = new Vector3(0f, 0f, -10f);
        // Distances from the eye: 12, 5, 30 and 8.
        var particles = new[] { At(0f, 0f, 2f), At(0f, 0f, -5f), At(0f, 0f, 20f), At(0f, 0f, -2f) };
        var keys = new float[2];
        var indices = new int[2];
        Assert.Equal(new[] { 2, 0, 3, 1 }, ParticleDepthOrder.BackToFront(particles, false, Matrix4x4.Identity, eye, ref keys, ref indices).ToArray());
        Assert.True(keys.Length >= particles.Length);

        // The same particles in the space of an emitter turned half round and moved 10 m on: far and near swap.
        var toWorld = Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0f, 10f);
        var grown = keys;
        Assert.Equal(new[] { 1, 3, 0, 2 }, ParticleDepthOrder.BackToFront(particles, true, toWorld, eye, ref keys, ref indices).ToArray());
        Assert.Same(grown, keys);
    }
}
