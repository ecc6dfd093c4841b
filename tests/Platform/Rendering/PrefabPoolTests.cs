/*
 * Checks that a pool replays finished copies of an effect instead of creating and destroying
 * objects. The test plays two overlapping copies, lets both run out, then replays six times and
 * requires an old copy, showing all its particles at the new place, with no memory allocated after
 * the first round. Play starts a copy, and only running frames lets the pool put it away.
 */
namespace TarvelHero.Platform.Tests.Rendering;

public class PrefabPoolTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    // A spark: a burst that removes its object when its particles are gone, with a flash on a child.
    private static readonly Prefab Spark = new("Spark", () =>
    {
        var root = new GameObject("Spark");
        var ps = root.AddComponent<ParticleSystem>();
        ps.loop = false; ps.duration = 0.05f; ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, 10) };
        ps.startLifetime = 0.3f; ps.maxParticles = 10;
        // Left to itself this would destroy the object; in the pool a finished copy must be
        // switched off instead and survive, as the test checks.
        ps.stopAction = ParticleStopAction.Destroy;
        var flash = new GameObject("Flash");
        flash.transform.SetParent(root.transform, false);
        var f = flash.AddComponent<ParticleSystem>();
        f.loop = false; f.duration = 0.05f; f.rateOverTime = 0f;
        f.bursts = new[] { new ParticleBurst(0f, 1) };
        // Shorter than the root's 0.3 s, so the flash is over before the effect as a whole ends.
        f.startLifetime = 0.1f; f.maxParticles = 1;
        return root;
    });

    [Fact]
    public void A_played_effect_is_put_away_when_over_and_played_again_in_place_without_allocating()
    {
        PrefabPool pool = null!;
        _f.Load(_ => { });
        pool = PrefabPool.Prepared(Spark, 1)!;
        _f.Frames(1);

        // Two at once: the prepared copy, then a new one while it still shows.
        var first = pool.Play(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        // Two frames are far less than the 0.3 s lifetime, so the first copy is still busy and
        // cannot be handed out again.
        _f.Frames(2);
        var second = pool.Play(new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Assert.NotSame(first, second);
        _f.Frames(1);
        Assert.Equal(10, first.GetComponent<ParticleSystem>()!.particleCount);
        Assert.Equal(10, second.GetComponent<ParticleSystem>()!.particleCount);

        // About half a second, past the burst and its 0.3 s of life, so both copies are done.
        _f.Frames(30);
        Assert.False(first.activeSelf || second.activeSelf);
        Assert.True(first != null && second != null, "a copy removed itself");

        long allocated = 0;
        for (int round = 0; round < 6; round++)
        {
            // Allocation is measured in two stretches, around Play with its first frame and around
            // the run to the end, so that the assertions in between don't count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = pool.Play(new Vector3(round, 5f, 0f), Quaternion.Identity);
            _f.Frames(1);
            if (round > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;   // the first round warms the code up
            // Either old copy will do; a third object would mean the pool had not reused one.
            Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, second));
            // The whole effect shows again where it was asked for, the flash with it.
            Assert.Equal(new Vector3(round, 5f, 0f), again.transform.position);
            // A full count after one frame shows that the system started afresh rather than
            // carrying on from its spent state.
            Assert.Equal(10, again.GetComponent<ParticleSystem>()!.particleCount);
            Assert.Equal(1, again.transform.GetChild(0).GetComponent<ParticleSystem>()!.particleCount);
            before = GC.GetAllocatedBytesForCurrentThread();
            _f.Frames(30);
            if (round > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(again.activeSelf);
        }
        Assert.Equal(0, allocated);
    }
}
