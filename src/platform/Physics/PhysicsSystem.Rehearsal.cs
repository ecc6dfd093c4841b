using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TarvelHero.Platform;

public sealed partial class PhysicsSystem
{
    // Set while a rehearsal runs; a new physics system waits for it, so two worlds never start up side by side.
    private static readonly ManualResetEventSlim Rehearsed = new(true);

    /// <summary>
    /// A few steps of a throwaway world with the shapes the game uses (boxes, spheres and capsules falling onto a
    /// static floor and onto each other, a ray cast through them) on the calling thread. The physics library's step
    /// is generic code that compiles only when first run: in a level's first frame that took about 110 ms on the
    /// main thread. Run at an idle moment (the code warmer runs it first, while the menu shows).
    /// </summary>
    internal static void Rehearse()
    {
        try
        {
            using var sys = new PhysicsSystem(rehearsal: true);
            var w = sys._world;
            // Its bodies are bare library bodies: let every pair touch, so contacts are made and solved.
            w.BroadPhaseFilter = null;
            w.DynamicTree.Filter = Jitter2.World.DefaultDynamicTreeFilter;
            var floor = w.CreateRigidBody();
            floor.AddShape(new BoxShape(40f, 1f, 40f));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;
            for (int i = 0; i < 6; i++)
            {
                var b = w.CreateRigidBody();
                RigidBodyShape shape = (i % 3) switch { 0 => new BoxShape(1f), 1 => new SphereShape(0.5f), _ => new CapsuleShape(0.3f, 1.2f) };
                b.AddShape(shape);
                b.Position = new JVector(i * 0.4f, 0.6f + i * 0.9f, 0f);
                if (i == 5) b.MotionType = MotionType.Kinematic;
            }
            for (int i = 0; i < 30; i++) sys.FixedStep(1f / 60f);
            w.DynamicTree.RayCast(new JVector(0f, 10f, 0f), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
        }
        catch (Exception)
        {
            // Only a head start: whatever did not compile here compiles in the first real step as before.
        }
        finally
        {
            Rehearsed.Set();
        }
    }

    /// <summary>Marks a rehearsal as coming (before its thread starts), so no world starts up beside it meanwhile.</summary>
    internal static void ExpectRehearsal() => Rehearsed.Reset();

    // Bounded: a rehearsal that somehow never ends must not keep the game from starting.
    private static void AwaitRehearsal() => Rehearsed.Wait(TimeSpan.FromSeconds(5));
}
