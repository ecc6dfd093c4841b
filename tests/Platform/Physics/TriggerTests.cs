/*
 * Checks when trigger volumes report entering and leaving, and to which objects. TriggerLog
 * components on both sides write down the calls they get, and the tests compare the whole list, so
 * a repeated or missing call fails as well. Overlaps are reported during ticks, which is why each
 * change to the scene is followed by a step before the lists are read. Removing or switching off
 * one side ends an overlap silently; moving apart produces an exit.
 */
namespace TarvelHero.Platform.Tests;

public class TriggerTests
{
    [Theory]
    [InlineData(false)] // a trigger with no body detects a body flying through
    [InlineData(true)]  // a trigger carried by a moving body passes through a static box
    public void A_trigger_is_entered_and_left_once_and_both_objects_hear_it(bool triggerMoves)
    {
        using var sim = new PhysicsSim();
        GameObject trigger, mover;
        if (!triggerMoves)
        {
            trigger = sim.Box("Checkpoint", new Vector3(10f, 5f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            mover = sim.Ball("Hero", new Vector3(0f, 5f, 0f), gravity: false).gameObject;
        }
        else
        {
            trigger = sim.Box("Van", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            trigger.AddComponent<Rigidbody>().useGravity = false;
            mover = sim.Box("Hero", new Vector3(10f, 5f, 0f), Vector3.One); // static: the trigger does the moving
        }
        var tlog = trigger.AddComponent<TriggerLog>();
        var mlog = mover.AddComponent<TriggerLog>();
        var body = (triggerMoves ? trigger : mover).GetComponent<Rigidbody>()!;
        // 5 units per second puts the mover at x 10 after two seconds, centred on the other
        // object, and at x 20 after four.
        body.velocity = new Vector3(5f, 0f, 0f);

        sim.Seconds(2f); // reaches x = 10: the two overlap
        // The two first touch at x 8.5, about 0.3 seconds earlier, so the overlap has lasted many
        // steps and must still count as one entry.
        Assert.Equal(new[] { "enter " + mover.name }, tlog.Events);
        Assert.Equal(new[] { "enter " + trigger.name }, mlog.Events);
        sim.Seconds(2f);   // well past
        Assert.Equal(new[] { "enter " + mover.name, "exit " + mover.name }, tlog.Events);
        Assert.Equal(new[] { "enter " + trigger.name, "exit " + trigger.name }, mlog.Events);
    }

    [Fact]
    public void A_trigger_ignores_its_own_objects_colliders_but_hears_others()
    {
        using var sim = new PhysicsSim();
        var hero = sim.Character("Hero", new Vector3(0f, 5f, 0f));
        hero.useGravity = false;
        var fist = new GameObject("Fist");
        fist.transform.SetParent(hero.transform, false);
        // Sits at the capsule's mid height and reaches z 0.7, past the capsule's surface at 0.5.
        // It overlaps its own body and also sticks out in front.
        fist.transform.localPosition = new Vector3(0f, 1f, 0.4f);
        var sphere = fist.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        sphere.isTrigger = true;
        var fistLog = fist.AddComponent<TriggerLog>();
        var heroLog = hero.gameObject.AddComponent<TriggerLog>();
        sim.Seconds(0.5f);
        // The fist has been inside the hero's capsule for 25 steps without a call on either
        // object.
        Assert.Empty(fistLog.Events);
        Assert.Empty(heroLog.Events);

        // Its near face is at z 0.55: within the fist's reach of 0.7 but clear of the capsule at
        // 0.5, so the entry can come from the fist alone.
        var enemy = sim.Box("Enemy", new Vector3(0f, 6f, 0.8f), new Vector3(0.5f, 0.5f, 0.5f));
        enemy.AddComponent<Rigidbody>().useGravity = false;
        sim.Steps(1);
        Assert.Equal(new[] { "enter Enemy" }, fistLog.Events);
        Assert.Equal(new[] { "enter Enemy" }, heroLog.Events); // the body's object hears its child's trigger too
    }

    [Theory]
    [InlineData("destroy other")]
    [InlineData("deactivate other")]
    [InlineData("destroy trigger")]
    [InlineData("disable trigger collider")]
    public void Removing_an_object_inside_a_volume_ends_the_overlap_without_exit_calls(string how)
    {
        using var sim = new PhysicsSim();
        var trigger = sim.Box("Water", new Vector3(0f, 0f, 0f), new Vector3(10f, 2f, 10f), trigger: true);
        var tlog = trigger.AddComponent<TriggerLog>();
        var swimmers = new List<Rigidbody>();
        var logs = new List<TriggerLog>();
        for (int i = 0; i < 3; i++)
        {
            // Placed at x -2, 0 and 2 with a radius of 0.4, so the swimmers lie inside the water
            // and do not touch each other.
            var rb = sim.Ball("Swimmer" + i, new Vector3(i * 2f - 2f, 0f, 0f), 0.4f, gravity: false);
            swimmers.Add(rb);
            logs.Add(rb.gameObject.AddComponent<TriggerLog>());
        }
        sim.Steps(2);
        // One entry for each swimmer; the later counts build on these three.
        Assert.Equal(3, tlog.Events.Count);

        switch (how)
        {
            case "destroy other": foreach (var s in swimmers) Component.Destroy(s.gameObject); break;
            case "deactivate other": foreach (var s in swimmers) s.gameObject.SetActive(false); break;
            case "destroy trigger": Component.Destroy(trigger); break;
            case "disable trigger collider": trigger.GetComponent<BoxCollider>()!.enabled = false; break;
        }
        sim.Steps(3);
        // Still three: ending the overlap from either side adds no exit. The list can be read even
        // where the trigger itself was destroyed.
        Assert.Equal(3, tlog.Events.Count);
        Assert.All(logs, l => Assert.Equal(new[] { "enter Water" }, l.Events));

        if (how == "disable trigger collider")
        {
            // Switched on again with the swimmers still inside: a fresh entry for each.
            trigger.GetComponent<BoxCollider>()!.enabled = true;
            sim.Steps(1);
            // The three old entries plus three new ones: switching the collider off made the
            // trigger forget who was inside.
            Assert.Equal(6, tlog.Events.Count);
            Assert.All(logs, l => Assert.Equal(new[] { "enter Water", "enter Water" }, l.Events));
        }
    }

    [Fact]
    public void Entry_that_destroys_the_trigger_calls_nothing_on_it_later()
    {
        using var sim = new PhysicsSim();
        var ring = sim.Box("Ring", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 0.2f), trigger: true);
        var consumer = ring.AddComponent<ConsumeOnEnter>();
        // The capsule spans the ring's height and meets it at z -0.6, after about half a second.
        // By the end of the two seconds the hero is at z 7, where a live ring would long since
        // have been left.
        var hero = sim.Character("Hero", new Vector3(0f, 4f, -3f));
        hero.useGravity = false;
        hero.velocity = new Vector3(0f, 0f, 5f);
        var heroLog = hero.gameObject.AddComponent<TriggerLog>();
        sim.Seconds(2f);
        // The count is read from the kept reference, as the ring is destroyed by now.
        Assert.Equal(1, consumer.Entries);
        Assert.True(ring == null);
        // The hero hears the entry although the ring destroys itself in its own handler, and hears
        // no exit afterwards.
        Assert.Equal(new[] { "enter Ring" }, heroLog.Events);
    }

    private sealed class ConsumeOnEnter : Behaviour
    {
        public int Entries;

        public override void OnTriggerEnter(Collider other)
        {
            Entries++;
            // Called from inside the entry itself, so the volume goes away while the hero is still
            // in it.
            Destroy(gameObject);
        }

        public override void OnTriggerExit(Collider other) => throw new InvalidOperationException("exit on a destroyed ring");
    }

    [Theory]
    [InlineData(0.1f)]   // a walker's steps: it travels there during each step
    [InlineData(3f)]     // far at once: it jumps
    public void A_kinematic_body_moved_by_its_transform_is_found_where_it_stands_by_rays_and_triggers(float stride)
    {
        using var sim = new PhysicsSim();
        var gate = sim.Box("Gate", new Vector3(6f, 0.25f, 0f), new Vector3(1f, 0.5f, 4f), trigger: true);   // low: a ray from above meets the walker first
        var log = gate.AddComponent<TriggerLog>();
        var walker = sim.Box("Walker", new Vector3(0f, 1f, 0f), new Vector3(0.6f, 1.8f, 0.6f));
        var body = walker.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        sim.Steps(2);
        var start = walker.transform.position;
        // The small margin lets the last position through when adding 0.1 over and over has
        // drifted slightly above 12.
        for (float x = stride; x <= 12f + 1e-3f; x += stride)
        {
            // Turns as it goes, 10 degrees per unit, so both position and rotation are taken from
            // the transform.
            walker.transform.SetPositionAndRotation(new Vector3(x, 1f, 0f), Quaternion.Euler(0f, x * 10f, 0f));
            sim.Steps(1);
            // Its transform stays where it was put, and a ray down finds the body right there.
            Assert.Equal(new Vector3(x, 1f, 0f), walker.transform.position);
            Assert.True(Physics.Raycast(new Vector3(x, 5f, 0f), Vector3.down, out var hit, 10f) && hit.collider.gameObject == walker, $"no body under x = {x}");
            // The gate spans x 5.5 to 6.5. With a stride of 3 the walker stands at 3, 6, 9 and 12,
            // so a single step inside has to be enough for an entry.
            if (MathF.Abs(x - 6f) < 0.5f) Assert.Equal(new[] { "enter Walker" }, log.Events);
        }
        // Many steps inside or just one, the whole walk gives one entry and one exit.
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, log.Events);
        Assert.NotEqual(start, walker.transform.position);
    }

    [Fact]
    public void A_volume_switched_off_and_on_again_is_entered_again_and_keeps_a_new_size_given_while_off()
    {
        using var sim = new PhysicsSim();
        var owner = sim.Box("Fighter", new Vector3(0f, 1f, 0f), new Vector3(0.6f, 1.8f, 0.6f));
        owner.AddComponent<Rigidbody>().isKinematic = true;
        var fist = new GameObject("Fist");
        fist.transform.SetParent(owner.transform, false);
        fist.transform.localPosition = new Vector3(0f, 0f, 1f);
        var box = fist.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.4f, 0.4f, 0.4f);
        var log = fist.AddComponent<TriggerLog>();
        // Its near face is at z 1.65, while the fist ends at 1.2, so they start apart. Both bodies
        // are kinematic, and the trigger must report them all the same.
        sim.Box("Hero", new Vector3(0f, 1f, 1.9f), new Vector3(0.5f, 1.8f, 0.5f)).AddComponent<Rigidbody>().isKinematic = true;
        sim.Steps(2);
        Assert.Empty(log.Events);
        fist.SetActive(false);
        // Half of 1.6 takes the fist to z 1.8, past the hero's face. It also reaches back to 0.2,
        // into its owner, which must not be reported.
        box.size = new Vector3(0.4f, 0.4f, 1.6f);   // now it reaches the hero
        // Off and on with no step between; the new size must still be in force.
        fist.SetActive(true);
        sim.Steps(2);
        Assert.Equal(new[] { "enter Hero" }, log.Events);
        fist.SetActive(false);
        // This time a step passes while the volume is off.
        sim.Steps(1);
        fist.SetActive(true);
        sim.Steps(1);
        // A second entry with no exit before it: switching off ends the overlap without a call.
        Assert.Equal(new[] { "enter Hero", "enter Hero" }, log.Events);
    }
}
