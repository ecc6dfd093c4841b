namespace TarvelHero.Platform.Tests;

public class ColliderTests
{
    [Fact]
    public void Capsule_reshaped_at_run_time_changes_what_rays_and_bounds_see()
    {
        using var sim = new PhysicsSim();
        var rb = sim.Character("Fighter", Vector3.Zero);
        rb.isKinematic = true;
        var cap = rb.GetComponent<CapsuleCollider>()!;
        sim.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(-5f, 1.8f, 0f), Vector3.right, 10f));
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), cap.bounds.extents);

        // Lying down along X, as a fighter does when it dies.
        cap.direction = 0;
        cap.center = new Vector3(0f, 1.38f, 0f);
        cap.height = 0.8f;
        Assert.False(Physics.Raycast(new Vector3(-5f, 1.95f, 0f), Vector3.right, 10f));
        Assert.True(Physics.Raycast(new Vector3(-5f, 1.38f, 0f), Vector3.right, out var hit, 10f));
        Assert.Equal(5f - 0.5f, hit.distance, 2);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), cap.bounds.extents);

        cap.height = 3f; // now longer than wide: the ends reach 1.5 along X
        Assert.True(Physics.Raycast(new Vector3(-5f, 1.38f, 0f), Vector3.right, out hit, 10f));
        Assert.Equal(5f - 1.5f, hit.distance, 2);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), cap.bounds.extents);

        // The next fighter's death, mid-fight: its capsule takes the new size without a new shape.
        var other = sim.Character("Fighter 2", new Vector3(0f, 0f, 10f)).GetComponent<CapsuleCollider>()!;
        sim.Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        other.direction = 0;
        other.center = new Vector3(0f, 1.38f, 0f);
        other.height = 0.8f;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Physics.Raycast(new Vector3(-5f, 1.38f, 10f), Vector3.right, out hit, 10f));
        Assert.Equal(5f - 0.5f, hit.distance, 2);
        Assert.False(Physics.Raycast(new Vector3(-5f, 1.95f, 10f), Vector3.right, 10f));
    }

    [Theory]
    [InlineData(false)] // a static volume
    [InlineData(true)]  // a fist's hit box on a character's body
    public void A_volume_switched_off_and_on_again_allocates_nothing_and_keeps_its_place_and_size(bool onBody)
    {
        using var sim = new PhysicsSim();
        var hitBox = sim.Box("Hit box", new Vector3(0f, 1f, 5f), new Vector3(1f, 1f, 1f));
        if (onBody)
        {
            var rb = sim.Character("Fighter", new Vector3(0f, 0f, 4f));
            rb.isKinematic = true;
            hitBox.transform.SetParent(rb.transform, true);
        }
        bool Seen(float height) => Physics.Raycast(new Vector3(-5f, height, 5f), Vector3.right, out var hit, 10f) && hit.collider.gameObject == hitBox;
        void Flicker(int times)
        {
            for (int i = 0; i < times; i++)
            {
                hitBox.SetActive(false);
                sim.Steps(1);
                hitBox.SetActive(true);
                sim.Steps(1);
            }
        }
        Flicker(5); // the first rounds make what the world keeps
        long before = GC.GetAllocatedBytesForCurrentThread();
        Flicker(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Seen(1f));

        // Off, moved and resized while off: it comes back where it is now, at its new size.
        hitBox.SetActive(false);
        Assert.False(Seen(1f));
        hitBox.transform.position = new Vector3(0f, 3f, 5f);
        hitBox.GetComponent<BoxCollider>()!.size = new Vector3(1f, 3f, 1f);
        hitBox.SetActive(true);
        sim.Steps(1);
        Assert.True(Seen(4.3f));
        Assert.False(Seen(1f));

        // Destroyed while off: nothing of it is left to hit.
        hitBox.SetActive(false);
        Component.Destroy(hitBox);
        sim.Steps(1);
        Assert.False(Seen(3f));
    }

    [Fact]
    public void Transform_scale_and_rotation_apply_to_shapes_and_bounds()
    {
        using var sim = new PhysicsSim();
        var go = sim.Box("Slab", new Vector3(0f, 0f, 10f), Vector3.One);
        go.transform.localScale = new Vector3(2f, 4f, 6f);
        go.transform.rotation = Quaternion.Euler(0f, 90f, 0f); // local X now along world -Z or +Z, Z along X
        var box = go.GetComponent<BoxCollider>()!;
        box.center = new Vector3(0f, 0.25f, 0f);
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 1f), box.bounds.extents) < 1e-4f, box.bounds.ToString());
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 10f), box.bounds.center) < 1e-4f, box.bounds.ToString());
        sim.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.forward, out var hit));
        Assert.Equal(9f, hit.distance, 3);
        Assert.True(Physics.Raycast(new Vector3(10f, 1f, 10f), Vector3.left, out hit));
        Assert.Equal(7f, hit.distance, 3);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 10f), Vector3.down, out hit));
        Assert.Equal(7f, hit.distance, 3);

        // Scaled again while the game runs: the shape follows at the next step.
        go.transform.localScale = new Vector3(2f, 8f, 6f);
        sim.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 10f), Vector3.down, out hit));
        Assert.Equal(4f, hit.distance, 3);
    }

    [Fact]
    public void Colliders_on_children_move_with_the_parent_body_and_rays_report_the_body()
    {
        using var sim = new PhysicsSim();
        sim.Ground();
        var root = new GameObject("Cart");
        root.transform.position = new Vector3(0f, 3f, 0f);
        var child = new GameObject("Bumper");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(2f, 0f, 0f);
        child.AddComponent<BoxCollider>();
        root.AddComponent<BoxCollider>();
        var rb = root.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        sim.Seconds(1.5f);
        Assert.InRange(root.transform.position.Y, 0.47f, 0.52f);
        Assert.True(Physics.Raycast(new Vector3(2f, 5f, 0f), Vector3.down, out var hit));
        Assert.Same(child.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(root.transform, hit.transform);

        // Moving the child on its own (an animated limb) moves its shape within the body.
        child.transform.localPosition = new Vector3(-2f, 0f, 0f);
        sim.Steps(1);
        Assert.False(Physics.Raycast(new Vector3(2f, 5f, 0f), Vector3.down, out hit, 10f) && hit.collider == child.GetComponent<BoxCollider>());
        Assert.True(Physics.Raycast(new Vector3(-2f, 5f, 0f), Vector3.down, out hit));
        Assert.Same(child.GetComponent<BoxCollider>(), hit.collider);
    }

    [Theory]
    [InlineData(0f, 0f, true)]          // both slippery: slides along the wall
    [InlineData(0f, 0.6f, true)]        // a slippery hero whose material takes the smaller value slides along any wall
    [InlineData(0.6f, 0.6f, false)]     // default friction against a wall it is pressed into: sticks
    public void Character_pressed_into_a_wall_slides_along_it_when_friction_is_low(float heroFriction, float wallFriction, bool slides)
    {
        using var sim = new PhysicsSim();
        sim.Ground();
        var wall = sim.Box("Wall", new Vector3(1.5f, 2f, 0f), new Vector3(1f, 4f, 40f));
        wall.GetComponent<BoxCollider>()!.material = new PhysicMaterial { dynamicFriction = wallFriction, staticFriction = wallFriction };
        var rb = sim.Character("Hero", new Vector3(0f, 0f, 0f));
        rb.GetComponent<CapsuleCollider>()!.material = new PhysicMaterial { dynamicFriction = heroFriction, staticFriction = heroFriction, frictionCombine = PhysicMaterialCombine.Minimum };
        var ground = Physics.Raycast(Vector3.up, Vector3.down, out var g) ? g.collider : null;
        ground!.material = new PhysicMaterial { dynamicFriction = 0f, staticFriction = 0f };
        sim.Seconds(0.5f);
        for (int i = 0; i < 50; i++)
        {
            // Pushed into the wall and along it, as a walk against a wall at an angle.
            rb.AddForce(new Vector3(60f, 0f, 10f), ForceMode.Acceleration);
            sim.Steps(1);
        }
        Assert.True(rb.position.X < 1f, $"inside the wall at {rb.position.X}");
        if (slides) Assert.True(rb.position.Z > 3f, $"stuck at z {rb.position.Z}");
        else Assert.True(rb.position.Z < 1f, $"slid to z {rb.position.Z}");
    }

    [Theory]
    [InlineData(60f, 0.1f)]
    [InlineData(120f, 0.1f)]
    [InlineData(60f, 0.02f)]
    public void Fast_character_does_not_tunnel_through_a_thin_static_box(float speed, float thickness)
    {
        using var sim = new PhysicsSim();
        sim.Box("Wall", new Vector3(20f, 5f, 0f), new Vector3(thickness, 10f, 10f));
        var rb = sim.Character("Hero", new Vector3(0f, 2f, 0f));
        rb.useGravity = false;
        for (int i = 0; i < 60; i++)
        {
            rb.velocity = new Vector3(speed, 0f, 0f); // a flight controller keeps pushing
            sim.Steps(1);
            Assert.True(rb.position.X < 20f - 0.45f, $"through the wall at {rb.position.X} in step {i}");
        }
        Assert.True(rb.position.X > 19f);
    }
}
