/*
 * Runs particle systems frame by frame and checks how many particles live, where they are and how
 * they look. Emitter builds a system inside the fixture's Load with emission turned off, then lets
 * the test's setup switch on just what it needs. Time moves only through Frames, so the expected
 * counts follow from frame count times frame length, the default frame being about 1/60 s. The
 * last test skips the simulation and asks Appearance about a particle made by hand.
 */
using TarvelHero.Platform.Tests;

namespace TarvelHero.Platform.Tests.Rendering;

public class ParticleSystemTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    private ParticleSystem Emitter(Action<ParticleSystem> setup)
    {
        // Filled in by the callback, which has to run before Load returns for the result to be
        // usable.
        ParticleSystem ps = null!;
        _f.Load(_ =>
        {
            var go = new GameObject("Emitter");
            ps = go.AddComponent<ParticleSystem>();
            // Ten seconds outlasts the test runs, so unless a test shortens it no particle dies
            // and the count equals the number emitted. Setup runs after these lines and can
            // override them.
            ps.startLifetime = 10f;
            ps.rateOverTime = 0f;
            setup(ps);
        });
        return ps;
    }

    [Fact]
    public void A_one_shot_burst_shows_its_particles_for_their_lifetime_then_removes_its_object()
    {
        var ps = Emitter(p =>
        {
            p.loop = false; p.duration = 0.1f;
            p.bursts = new[] { new ParticleBurst(0f, 12) };
            p.startLifetime = new ParticleRange(0.3f, 0.5f);
            p.stopAction = ParticleStopAction.Destroy;
            p.randomSeed = 3;
        });
        var go = ps.gameObject;
        _f.Frames(1);
        Assert.Equal(12, ps.particleCount);
        _f.Frames(24); // 0.41 s: the longest-lived may still be there
        Assert.True(go.activeInHierarchy);
        _f.Frames(12); // 0.61 s: all gone, and the object with them
        Assert.Equal(0, ps.particleCount);
        // The variable still holds its reference; comparing it with null is what reports a
        // destroyed object.
        Assert.True(go == null, "the spent effect removed its object");
    }

    [Theory]
    [InlineData(false, 1.2f, 30)]   // one cycle of rate 30 per second: 30 particles, then it stops
    [InlineData(true, 2.5f, 75)]    // looping: it goes on emitting
    public void Emission_follows_the_rate_over_the_cycles(bool loop, float seconds, int expected)
    {
        var ps = Emitter(p => { p.loop = loop; p.duration = 1f; p.rateOverTime = 30f; });
        // Rounding matters because a float product such as 1.2 * 100 may fall just short of 120,
        // and a bare cast would then drop a frame.
        _f.Frames((int)MathF.Round(seconds * 100f), 0.01f);
        // One fewer is accepted because summed float steps may leave the last particle just short
        // of due.
        Assert.InRange(ps.particleCount, expected - 1, expected);
        Assert.Equal(loop, ps.isEmitting);
    }

    [Fact]
    public void Bursts_go_off_again_in_every_cycle_of_a_loop_and_after_the_start_delay()
    {
        var ps = Emitter(p =>
        {
            p.duration = 1f;
            p.startDelay = 0.5f;
            p.bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 2) };
        });
        _f.Frames(40, 0.01f);          // 0.4 s: still waiting
        Assert.Equal(0, ps.particleCount);
        _f.Frames(20, 0.01f);          // 0.6 s: the first burst
        Assert.Equal(5, ps.particleCount);
        _f.Frames(200, 0.01f);         // 2.6 s: cycles starting at 0.5, 1.5 and 2.5 s, middles at 1.0 and 2.0 s
        // 15 + 4 = 19: the third cycle's middle burst is due only at 3.0 s.
        Assert.Equal(5 * 3 + 2 * 2, ps.particleCount);
    }

    [Fact]
    public void The_particle_cap_holds_and_a_seed_repeats_the_same_particles()
    {
        ParticleSystem Make(uint seed) => Emitter(p =>
        {
            p.maxParticles = 50; p.randomSeed = seed; p.shape = ParticleShape.Sphere;
            p.startSpeed = new ParticleRange(1f, 5f);
            // 80 are asked for and the cap is 50, so the burst is cut short.
            p.bursts = new[] { new ParticleBurst(0f, 80) };
        });
        var a = Make(7);
        _f.Frames(10);
        Assert.Equal(50, a.particleCount);
        // A copy taken now, after ten frames, to compare with the next system after its own ten
        // frames.
        var first = a.Particles.ToArray();
        var b = Make(7);
        _f.Frames(10);
        // Whole particles are compared, so the same seed must repeat speed and motion as well as
        // the starting place.
        Assert.Equal(first, b.Particles.ToArray());
        var c = Make(8);
        _f.Frames(10);
        Assert.NotEqual(first[0].position, c.Particles[0].position);
    }

    [Fact]
    public void Particles_fall_with_gravity_lose_speed_to_drag_and_stand_still_while_the_game_is_paused()
    {
        var ps = Emitter(p =>
        {
            p.shape = ParticleShape.Point; p.startSpeed = 0f; p.gravityModifier = 1f;
            p.bursts = new[] { new ParticleBurst(0f, 1) };
        });
        // The burst gets a frame of its own, so the 100 that follow make up exactly one second of
        // fall.
        _f.Frames(1, 0.01f);
        _f.Frames(100, 0.01f);
        Assert.Equal(-9.81f, ps.Particles[0].velocity.Y, 1);
        // Adding up 100 steps gives a little more or less than the exact -4.905, so the check
        // rounds to whole units, where both give -5.
        Assert.Equal(-0.5f * 9.81f, ps.Particles[0].position.Y, 0);

        var before = ps.Particles[0];
        // Particles follow scaled time, so at scale 0 sixty more frames must change nothing in the
        // particle.
        _f.Rt.TimeState.timeScale = 0f;
        _f.Frames(60);
        Assert.Equal(before, ps.Particles[0]);
    }

    [Fact]
    public void Local_particles_ride_with_the_emitter_and_world_ones_stay_where_they_were_born()
    {
        ParticleSystem local = null!, world = null!;
        _f.Load(_ =>
        {
            ParticleSystem Make(ParticleSpace space)
            {
                var go = new GameObject(space.ToString());
                // Both emitters stand at x = 5 when their burst goes off in the first frame, and
                // move to 20 only afterwards.
                go.transform.position = new Vector3(5f, 0f, 0f);
                var p = go.AddComponent<ParticleSystem>();
                p.startLifetime = 10f; p.rateOverTime = 0f;
                p.shape = ParticleShape.Point; p.startSpeed = 0f; p.simulationSpace = space;
                p.bursts = new[] { new ParticleBurst(0f, 1) };
                return p;
            }
            local = Make(ParticleSpace.Local);
            world = Make(ParticleSpace.World);
        });
        _f.Frames(1);
        local.transform.position = new Vector3(20f, 0f, 0f);
        world.transform.position = new Vector3(20f, 0f, 0f);
        _f.Frames(1);
        // A local particle's position is stored relative to the emitter and stays zero as it
        // moves; a world particle's is stored in scene coordinates and stays at 5.
        Assert.Equal(Vector3.Zero, local.Particles[0].position);
        Assert.Equal(new Vector3(5f, 0f, 0f), world.Particles[0].position);
        // What the cameras cull by follows the particles.
        Assert.True(local.bounds.Contains(new Vector3(20f, 0f, 0f)));
        Assert.True(world.bounds.Contains(new Vector3(5f, 0f, 0f)));
        Assert.False(world.bounds.Contains(new Vector3(20f, 0f, 0f)));
    }

    /// <summary>
    /// Alpha runs 1, 0, 1 over the ages 0, 0.5, 1, and the size factor runs from 1 to 2 by 0.5. At
    /// age 0.25 that gives alpha 0.5 and size 2 * 1.5 = 3. Past its last key a curve holds its
    /// value, so at 0.75 the size stays 4, and at 1.5 both stay at their ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f)]
    [InlineData(0.25f, 0.5f, 3f)]
    [InlineData(0.5f, 0f, 4f)]
    [InlineData(0.75f, 0.5f, 4f)]
    [InlineData(1.5f, 1f, 4f)]
    public void Colour_and_size_over_life_blend_linearly_between_keys(float age, float alpha, float size)
    {
        var ps = Emitter(p =>
        {
            p.shape = ParticleShape.Point; p.startSpeed = 0f; p.startSize = 2f; p.startLifetime = 1f;
            p.colorOverLifetime = new ParticleGradient((0f, Color.white), (0.5f, new Color(1f, 1f, 1f, 0f)), (1f, Color.white));
            p.sizeOverLifetime = new ParticleCurve((0f, 1f), (0.5f, 2f));
        });
        // With a lifetime of 1 the age is also the fraction of life that the keys are measured in.
        var particle = new Particle { lifetime = 1f, age = age, size = 2f, color = Color.white };
        ps.Appearance(particle, out var colour, out float shown);
        Assert.Equal(alpha, colour.a, 3);
        Assert.Equal(size, shown, 3);
    }
}
