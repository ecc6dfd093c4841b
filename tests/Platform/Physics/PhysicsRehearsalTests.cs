using System.Diagnostics;

namespace TarvelHero.Platform.Tests;

public class PhysicsRehearsalTests
{
    [Fact]
    public void A_physics_system_made_while_the_rehearsal_runs_starts_after_it_and_steps_as_ever()
    {
        PhysicsSystem.ExpectRehearsal();
        var rehearsal = new Thread(() => { Thread.Sleep(300); PhysicsSystem.Rehearse(); });
        var clock = Stopwatch.StartNew();
        rehearsal.Start();
        using var sys = new PhysicsSystem();
        // The two worlds never start up side by side: the new one waited for the rehearsal's to be gone.
        Assert.True(clock.ElapsedMilliseconds >= 300, $"the new world was made after {clock.ElapsedMilliseconds} ms, while the rehearsal ran");
        Assert.True(rehearsal.Join(5000));
        sys.FixedStep(1f / 60f);
        Assert.Equal(0, sys.BodyCount);
    }
}
