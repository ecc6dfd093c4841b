/*
 * Checks how rigid bodies respond to forces, gravity, drag, root motion, teleports, constraints
 * and changes between static, dynamic and kinematic. Tests build a scene with PhysicsSim, give an
 * order to the body or its transform, tick, and compare with values worked out for steps of 0.02
 * seconds. Forces and MoveRotation take effect in the next step, so the order of call, tick and
 * check matters. Two tests also read the engine body behind the component to see which contact
 * pairs exist.
 */
namespace TarvelHero.Platform.Tests;

public class RigidbodyTests
{
    [Fact]
    public void Character_stands_on_the_ground_and_its_ground_ray_hits_the_ground_not_itself()
    {
        using var sim = new PhysicsSim();
        var ground = sim.Ground();
        // Starts 0.3 above the ground, so it has to fall and settle before the checks.
        var rb = sim.Character("Hero", new Vector3(0f, 0.3f, 0f));
        sim.Seconds(1.5f);

        Assert.InRange(rb.transform.position.Y, -0.02f, 0.02f);
        Assert.Equal(rb.position, rb.transform.position);
        // The extent is half the capsule's height, 1, so the ray is 1.1 long. It starts at the
        // feet, where the character's own capsule begins.
        float reach = rb.GetComponent<CapsuleCollider>()!.bounds.extents.Y + 0.1f;
        Assert.Equal(1f, reach - 0.1f, 3);
        Assert.True(Physics.Raycast(rb.transform.position, Vector3.down, out var hit, reach));
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(Vector3.UnitY, hit.normal);

        // In the air the same ray finds nothing: the character's own capsule is never hit from inside.
        rb.transform.position = new Vector3(0f, 5f, 0f);
        // No tick since the move: the query has to see the new place already. From y 5 the ray
        // ends at 3.9, far above the ground.
        Assert.False(Physics.Raycast(rb.transform.position, Vector3.down, reach));
    }

    [Fact]
    public void Gravity_switched_off_mid_flight_keeps_the_velocity_of_that_moment()
    {
        using var sim = new PhysicsSim();
        var rb = sim.Ball("Ball", new Vector3(0f, 50f, 0f));
        sim.Seconds(0.5f);
        float vy = rb.velocity.Y;
        // 25 steps of 9.81 * 0.02 add up to 4.905 units per second, with no drag taking any away.
        Assert.Equal(-9.81f * 0.5f, vy, 3);

        rb.useGravity = false;
        float y0 = rb.position.Y;
        sim.Seconds(1f);
        Assert.Equal(vy, rb.velocity.Y, 3);
        // One second at a constant speed covers a distance equal to that speed, about 4.9 units
        // down. Had gravity stayed on, the ball would be a further 4.9 lower.
        Assert.Equal(y0 + vy, rb.position.Y, 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    public void Acceleration_ignores_mass_and_impulse_divides_by_it(float mass)
    {
        using var sim = new PhysicsSim();
        var a = sim.Ball("A", new Vector3(0f, 10f, 0f), gravity: false);
        var b = sim.Ball("B", new Vector3(10f, 10f, 0f), gravity: false);
        var f = sim.Ball("F", new Vector3(20f, 10f, 0f), gravity: false);
        a.mass = b.mass = f.mass = mass;
        a.AddForce(new Vector3(400f, 0f, 0f), ForceMode.Acceleration);
        // The impulse is scaled by the mass and divided by it again: 2 * 5 / 5 = 2.
        b.AddForce(Vector3.up * 2f * mass, ForceMode.Impulse); // a jump of 2 units per second whatever the mass
        f.AddForce(new Vector3(500f, 0f, 0f));                 // continuous force for one step
        Assert.Equal(Vector3.Zero, a.velocity);                // carried out in the next step
        sim.Steps(1);
        Assert.Equal(400f * 0.02f, a.velocity.X, 3);
        Assert.Equal(2f, b.velocity.Y, 3);
        // Force is divided by mass: 500 / 5 * 0.02 = 2 for a mass of 5, and 10 for a mass of 1.
        Assert.Equal(500f / mass * 0.02f, f.velocity.X, 3);
        sim.Steps(1);
        Assert.Equal(400f * 0.02f, a.velocity.X, 3); // a force lasts one step only
    }

    [Fact]
    public void Drag_is_per_second_and_bounds_a_thrusted_speed()
    {
        using var sim = new PhysicsSim();
        var rb = sim.Ball("Flyer", new Vector3(0f, 10f, 0f), gravity: false);
        rb.drag = 5f;
        // Each step shrinks the gap to the final speed by 1 / (1 + 5 * 0.02) = 1 / 1.1, so 200
        // steps leave practically nothing of it.
        for (int i = 0; i < 200; i++)
        {
            rb.AddForce(new Vector3(0f, 0f, 400f), ForceMode.Acceleration);
            sim.Steps(1);
        }
        // v = (v + a dt) / (1 + k dt) settles at a / k.
        Assert.Equal(400f / 5f, rb.velocity.Z, 0);
    }

    [Fact]
    public void A_body_added_at_run_time_falls_and_once_removed_its_collider_is_static_and_follows_the_transform()
    {
        using var sim = new PhysicsSim();
        sim.Ground();
        var crate = sim.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        sim.Seconds(0.5f);
        // A collider without a body is static, so half a second of gravity must not move it.
        Assert.Equal(3f, crate.transform.position.Y, 4);
        Assert.Null(crate.GetComponent<BoxCollider>()!.attachedRigidbody);

        var rb = crate.AddComponent<Rigidbody>();
        // Checked before any tick: the collider has to know its body as soon as the component is
        // added.
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.attachedRigidbody);
        sim.Seconds(1.5f);
        Assert.InRange(crate.transform.position.Y, 0.47f, 0.52f);

        Component.Destroy(rb);
        // Destroy is carried out by the tick, not by the call, so the checks have to come after
        // it.
        sim.Steps(1);
        // The variable still holds the old object; the comparison with null reports it as
        // destroyed.
        Assert.True(rb == null);
        Assert.Null(crate.GetComponent<BoxCollider>()!.attachedRigidbody);
        crate.transform.position = new Vector3(30f, 2f, 0f); // moved by its transform alone
        sim.Seconds(0.5f);
        Assert.Equal(new Vector3(30f, 2f, 0f), crate.transform.position);
        Assert.True(Physics.Raycast(new Vector3(30f, 10f, 0f), Vector3.down, out var hit));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.collider);
        // The top face is at 2 + 0.5, so a ray from y 10 travels 7.5.
        Assert.Equal(7.5f, hit.distance, 3);

        // And a body again later, as the rope does once the crate is near the player.
        var again = crate.AddComponent<Rigidbody>();
        again.AddForce(new Vector3(500f, 0f, 0f));
        sim.Steps(1);
        // 500 * 0.02 = 10 holds for a mass of 1, the value a fresh body has here.
        Assert.Equal(10f, again.velocity.X, 2);
    }

    [Fact]
    public void Teleporting_the_transform_moves_the_body_and_wakes_it()
    {
        using var sim = new PhysicsSim();
        sim.Ground();
        var rb = sim.Character("Hero", Vector3.Zero);
        sim.Seconds(4f);
        // Has to be asleep first, or the fall after the teleport would not show that the move woke
        // it.
        Assert.True(rb.IsSleeping());

        rb.transform.position = new Vector3(40f, 5f, -3f);
        sim.Steps(1);
        Assert.Equal(40f, rb.position.X, 3);
        Assert.Equal(-3f, rb.position.Z, 3);
        // One step of gravity lowers it by 9.81 * 0.02 * 0.02, about 0.004, so it is just under 5.
        // A body still asleep would stay there and fail the check two seconds later.
        Assert.InRange(rb.position.Y, 4.9f, 5f);
        sim.Seconds(2f);
        Assert.InRange(rb.transform.position.Y, -0.02f, 0.02f);
        Assert.Equal(40f, rb.transform.position.X, 2);
    }

    [Fact]
    public void Root_motion_walks_a_character_until_a_wall_stops_it_and_gravity_still_holds_it_down()
    {
        using var sim = new PhysicsSim();
        sim.Ground();
        sim.Box("Wall", new Vector3(5f, 2f, 0f), new Vector3(1f, 4f, 10f));
        var rb = sim.Character("Hero", new Vector3(0f, 0f, 0f));
        IRootMotionReceiver receiver = rb;
        for (int i = 0; i < 150; i++)
        {
            // A velocity of 3 and the matching shift of 0.06 for one step. Unhindered, 150 steps
            // would carry the character 9 units, well past the wall.
            receiver.ApplyRootMotion(new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 0f) * 0.02f);
            sim.Steps(1);
        }
        Assert.InRange(rb.position.X, 3.9f, 4.05f); // capsule radius 0.5 against the wall face at 4.5
        Assert.InRange(rb.position.Y, -0.02f, 0.02f);

        // Walking off a ledge: the vertical velocity is the body's own.
        rb.transform.position = new Vector3(0f, 3f, -20f);
        // Half a second of falling covers about 1.2 of the 3 units, so the character is still in
        // the air when its velocity is read.
        for (int i = 0; i < 25; i++)
        {
            receiver.ApplyRootMotion(new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, -0.04f));
            sim.Steps(1);
        }
        // Root motion passes a vertical velocity of 0 in each step; had it been applied, gravity
        // could not have built up to 4.9.
        Assert.Equal(-9.81f * 0.5f, rb.velocity.Y, 1);
        Assert.Equal(-2f, rb.velocity.Z, 3);
    }

    [Fact]
    public void MoveRotation_turns_a_frozen_body_in_the_next_step_and_it_keeps_standing()
    {
        using var sim = new PhysicsSim();
        sim.Ground();
        var rb = sim.Character("Hero", Vector3.Zero);
        sim.Seconds(1f);
        // Starts at 1, so the first target is 2 degrees and already differs from the current
        // rotation.
        for (int i = 1; i <= 90; i++)
        {
            var q = Quaternion.Euler(0f, i * 2f, 0f);
            rb.MoveRotation(q);
            // The order waits for the step; the transform must not turn at the call itself.
            Assert.NotEqual(q, rb.transform.rotation);
            sim.Steps(1);
            Assert.True(Quaternion.Angle(q, rb.transform.rotation) < 0.01f);
        }
        Assert.InRange(rb.transform.position.Y, -0.02f, 0.02f);
        // Turning on the spot must not make the feet wander: at most 0.01 away from the origin
        // after half a turn.
        Assert.InRange(new Vector2(rb.position.X, rb.position.Z).Length(), 0f, 0.01f);
    }

    [Fact]
    public void The_same_scene_stepped_twice_ends_in_exactly_the_same_place()
    {
        // Builds, steps and disposes a whole simulation, so the second run starts from a fresh
        // runtime and shares no bodies with the first.
        static Vector3[] Run()
        {
            using var sim = new PhysicsSim();
            sim.Ground();
            var bodies = new List<Rigidbody>();
            // A tumbling heap: any change in the order contacts are solved in shows up in the end positions.
            for (int i = 0; i < 150; i++)
            {
                // Column and row repeat every 10 and 7 crates while the height grows by 0.8, so
                // the last crate starts at 119.7 and the crates land on one another at different
                // times.
                var go = sim.Box("Crate" + i, new Vector3((i % 10) * 0.7f, 0.5f + i * 0.8f, (i % 7) * 0.3f), new Vector3(0.6f, 0.6f, 0.6f));
                go.transform.rotation = Quaternion.Euler(i * 7f, i * 13f, 0f);
                bodies.Add(go.AddComponent<Rigidbody>());
            }
            sim.Seconds(6f);
            return bodies.Select(b => b.position).ToArray();
        }
        var first = Run();
        // Compared without a tolerance: one differing bit in any position fails the test.
        Assert.Equal(first, Run());
        Assert.Contains(first, p => p.Y < 2f); // they did fall and pile up
    }

    [Fact]
    public void Objects_destroyed_after_the_runtime_shut_down_leave_quietly()
    {
        // Not held in a using statement, because the runtime has to be gone before the objects are
        // destroyed.
        var sim = new PhysicsSim();
        sim.Ground();
        var rb = sim.Character("Hero", Vector3.Zero);
        sim.Steps(2);
        sim.Dispose();
        var errors = new StringWriter();
        var keep = Console.Error;
        Console.SetError(errors); // with no runtime left, a failure in OnDisable would be logged here
        // The error stream belongs to the whole process, so it is put back even when the
        // destruction throws.
        try { sim.Rt.DestroyNow(rb.gameObject); }
        finally { Console.SetError(keep); }
        Assert.True(rb == null);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void Frozen_position_axes_hold_under_a_push()
    {
        using var sim = new PhysicsSim();
        var rb = sim.Ball("Bead", new Vector3(0f, 5f, 0f));
        rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // Gives 5 units per second on each axis at once. Gravity is on as well, so the frozen Y
        // has to withstand both, while Z travels 5 units in the second.
        rb.AddForce(new Vector3(5f, 5f, 5f), ForceMode.VelocityChange);
        sim.Seconds(1f);
        Assert.Equal(0f, rb.position.X, 4);
        Assert.Equal(5f, rb.position.Y, 4);
        Assert.Equal(5f, rb.position.Z, 1);
    }

    [Fact]
    public void Kinematic_body_pushes_dynamic_bodies_and_makes_no_contacts_with_static_or_kinematic_ones()
    {
        using var sim = new PhysicsSim();
        sim.Ground();
        var pusherGo = sim.Box("Pusher", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var pusher = pusherGo.AddComponent<Rigidbody>();
        pusher.isKinematic = true;
        // Overlaps the pusher from z 0 to 0.5, and both stand on the ground, so pairs without a
        // dynamic body are there to be refused.
        var other = sim.Box("OtherKinematic", new Vector3(0f, 0.5f, 0.5f), Vector3.One).AddComponent<Rigidbody>();
        other.isKinematic = true;
        var crate = sim.Box("Crate", new Vector3(3f, 0.5f, 0f), Vector3.One).AddComponent<Rigidbody>();
        sim.Seconds(0.5f);
        for (int i = 1; i <= 100; i++)
        {
            // Moves 0.05 per step. The pusher's face ends at 5.5, so a crate pushed ahead of it
            // has its centre near 6.
            pusher.MovePosition(new Vector3(i * 0.05f, 0.5f, 0f));
            sim.Steps(1);
            // Checked after each step, since a wrong pair could appear and vanish during the push.
            foreach (var arbiter in pusher._body!.Contacts)
                Assert.True(arbiter.Body1.MotionType == Jitter2.Dynamics.MotionType.Dynamic || arbiter.Body2.MotionType == Jitter2.Dynamics.MotionType.Dynamic);
        }
        Assert.Equal(5f, pusher.position.X, 3);
        Assert.Equal(0.5f, pusher.position.Y, 3); // never pushed up by the ground
        Assert.True(crate.position.X > 5.4f, $"crate at {crate.position.X}");

        // A body resting on the ground that turns kinematic drops its ground contact.
        Assert.True(crate._body!.Contacts.Count > 0);
        crate.isKinematic = true;
        sim.Steps(2);
        foreach (var arbiter in crate._body!.Contacts)
            Assert.True(arbiter.Body1.MotionType == Jitter2.Dynamics.MotionType.Dynamic || arbiter.Body2.MotionType == Jitter2.Dynamics.MotionType.Dynamic);
    }

    [Fact]
    public void A_kinematic_body_carried_by_its_transform_that_turns_dynamic_is_held_by_the_ground_from_its_first_step()
    {
        using var sim = new PhysicsSim();
        sim.Ground();
        // Kinematic before it has a shape, as the walker and fighter templates are: it never had a pair with the ground.
        var go = new GameObject("Crate");
        // Half the box's height, so its underside lies exactly on the ground.
        go.transform.position = new Vector3(0f, 0.5f, 0f);
        var crate = go.AddComponent<Rigidbody>();
        crate.isKinematic = true;
        go.AddComponent<BoxCollider>().size = Vector3.One;
        // Walked along the ground at a run by hand, as the agents move them: no contacts.
        for (int i = 1; i <= 20; i++)
        {
            crate.transform.position = new Vector3(i * 0.1f, 0.5f, 0f);
            sim.Steps(1);
        }
        // Confirms the starting point: with no pair yet, the ground contact has to be made after
        // the body turns dynamic.
        Assert.Empty(crate._body!.Contacts);
        crate.isKinematic = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            sim.Steps(1);
            // Keeps the deepest point, because a body that sinks at first and is pushed out again
            // would pass a check of the end position alone.
            lowest = MathF.Min(lowest, crate.position.Y);
        }
        Assert.True(lowest > 0.49f, $"sank to {lowest}");
        Assert.Equal(0.5f, crate.position.Y, 2);
    }
}
