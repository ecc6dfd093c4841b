using TarvelHero.Platform;

namespace TarvelHero.Platform.Tests;

public class BodyRoomTests
{
    /// <summary>
    /// Ten fighters close in on one spot from all sides, so pairs touch for the first time, crowd round each other and
    /// their islands merge, then they are pushed back out; returns the bytes the steps of that allocated.
    /// </summary>
    private static long Scrum(PhysicsSim sim, Vector3 centre, out int crowded)
    {
        var fighters = new Rigidbody[10];
        for (int i = 0; i < fighters.Length; i++)
        {
            float a = i * MathF.Tau / fighters.Length;
            fighters[i] = sim.Character("Fighter " + i, centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 8f);
        }
        void Push(float towards)
        {
            for (int i = 0; i < fighters.Length; i++)
            {
                var p = fighters[i].position - centre;
                var flat = Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z));
                fighters[i].velocity = flat * towards + new Vector3(0f, fighters[i].velocity.Y, 0f);
            }
        }
        // Settled on the ground first: the count starts with the fighters standing apart.
        for (int s = 0; s < 30; s++) { Push(0f); sim.Steps(1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 150; s++) { Push(3f); sim.Steps(1); }
        crowded = 0;
        for (int i = 0; i < fighters.Length; i++) if ((fighters[i].position - centre).Length() < 2.5f) crowded++;
        for (int s = 0; s < 100; s++) { Push(-3f); sim.Steps(1); }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Some of the world's own lists reach their size in a level's first frames (the first scrum stands for
    /// those); fresh gangs' first contacts and merged islands after that must not allocate.
    /// </summary>
    [Fact]
    public void A_fresh_gang_forming_a_scrum_and_breaking_up_allocates_nothing()
    {
        using var sim = new PhysicsSim();
        sim.Ground();
        Scrum(sim, Vector3.Zero, out int first);
        // Two more gangs: each brings more bodies and more touching pairs into the world than it had before.
        long second = Scrum(sim, new Vector3(40f, 0f, 0f), out int crowdedSecond);
        long third = Scrum(sim, new Vector3(-40f, 0f, 0f), out int crowdedThird);
        Assert.True(first >= 6 && crowdedSecond >= 6 && crowdedThird >= 6, $"only {first}, {crowdedSecond} and {crowdedThird} fighters reached the scrums");
        Assert.Equal((0L, 0L), (second, third));
    }

    [Fact]
    public void Bodies_and_the_world_are_made_with_room_for_their_contacts()
    {
        using var sim = new PhysicsSim();
        var ground = sim.Ground();
        var rb = sim.Character("Fighter", Vector3.Zero);
        sim.Steps(1);
        var (contacts, connections, island) = BodyRoom.Of(rb._body!);
        Assert.True(contacts >= BodyRoom.MovingContacts && connections >= BodyRoom.MovingContacts && island >= BodyRoom.IslandBodies,
            $"a moving body has room for {contacts} contacts, {connections} connections, {island} island members");
        Assert.True(BodyRoom.Of(ground.GetComponent<BoxCollider>()!._static!).contacts >= BodyRoom.FixedContacts);
        // Found by name in the library: a version that keeps its table elsewhere shows here.
        Assert.True(BodyRoom.WorldRoom(sim.System.World) >= BodyRoom.WorldContacts);
    }
}
