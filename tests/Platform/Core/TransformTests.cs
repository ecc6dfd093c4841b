/*
 * Checks the rotation conventions, parent and child arithmetic and change stamps that the rest of
 * the engine relies on. The first tests work on bare quaternions; the others build game objects
 * inside a Fixture's Load callback, keep their transforms in captured locals, and then move them
 * and compare world and local values through Near. The expected numbers are worked out by hand for
 * a left-handed space with forward on +Z, so a changed sign or multiplication order shows up as a
 * wrong vector. The statements within a test build on each other: later expectations depend on the
 * placement left by earlier lines.
 */
namespace TarvelHero.Platform.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by straight-line distance, so the errors of the three components share one
    /// tolerance. The default of 1e-4 leaves room for float rounding in a few chained rotations.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows turn forward, (0, 0, 1), because its landing place shows the sign of the angle. A
    /// pitch of -45 raises it, giving sin 45 = cos 45 = 0.7071 in both Y and Z.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward onto +X
    [InlineData(90, 0, 0, 0, -1, 0)]   // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(-45, 0, 0, 0, 0.70710677f, 0.70710677f)]
    public void Euler_angles_follow_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(x, y, z)));

    /// <summary>
    /// The pitches lie within 90 degrees of level (350 is the same as -10), so the angles can be
    /// compared one by one after the round trip. A pitch past straight up or down has a second
    /// triple for the same rotation and could read back differently.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 190, 5)]
    [InlineData(80, 300, 270)]
    [InlineData(0, 359, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        // Angle compares the rotations themselves, and the next check compares the numbers. Both
        // are needed, since different triples can describe one rotation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), Quaternion.Euler(e)) < 0.01f);
        Near(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void Look_rotation_turns_forward_onto_the_direction_with_right_as_documented()
    {
        var f = Vector3.Normalize(new Vector3(1, 0, 1));
        var q = Quaternion.LookRotation(f, Vector3.UnitY);
        Near(f, Vector3.Transform(Vector3.UnitZ, q));
        // Right is up cross forward: (0, 1, 0) x (f.X, 0, f.Z) = (f.Z, 0, -f.X). Here that is
        // (0.7071, 0, -0.7071); a right-handed build would give the opposite sign.
        Near(Vector3.Normalize(new Vector3(f.Z, 0, -f.X)), Vector3.Transform(Vector3.UnitX, q));
        Assert.Equal(45f, q.eulerAngles.Y, 2);
    }

    [Fact]
    public void Hierarchy_keeps_world_placement_when_asked_and_converts_points_both_ways()
    {
        using var f = new Fixture();
        Transform parent = null!, child = null!;
        // The locals are filled by the callback, so the lines below depend on Load having run it
        // before returning.
        f.Load(_ =>
        {
            parent = new GameObject("p").transform;
            child = new GameObject("c").transform;
        });
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        child.position = new Vector3(10, 0, 5);
        // Passing true keeps the world placement, so the local values must be recomputed. The
        // offset from the parent is (0, 0, 5); undoing the 90 degree yaw makes it (-5, 0, 0), and
        // dividing by the scale of 2 gives (-2.5, 0, 0). The local scale becomes 1 / 2 = 0.5,
        // which leaves the world scale at 1.
        child.SetParent(parent, true);
        Near(new Vector3(10, 0, 5), child.position);
        Near(new Vector3(-2.5f, 0, 0), child.localPosition);
        Near(Vector3.One * 0.5f, child.localScale);
        Near(Vector3.One, child.lossyScale);

        // A point takes scale, rotation and translation in that order: (0, 0, 1) becomes (0, 0,
        // 2), then (2, 0, 0), then (12, 0, 0). The directions below only rotate, so they keep
        // length 1 despite the parent's scale of 2.
        var world = parent.TransformPoint(new Vector3(0, 0, 1));
        Near(new Vector3(12, 0, 0), world);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(world));
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));

        // Passing false keeps the local values instead, so the old local position (-2.5, 0, 0) is
        // now read as the world position and the child jumps.
        child.SetParent(null, false);
        Near(new Vector3(-2.5f, 0, 0), child.position);
        Assert.Same(child, child.root);
    }

    [Fact]
    public void A_child_placed_in_the_world_under_a_parent_that_keeps_moving_lands_where_it_was_put()
    {
        using var f = new Fixture();
        Transform parent = null!, child = null!;
        f.Load(_ =>
        {
            parent = new GameObject("p").transform;
            child = new GameObject("c").transform;
            child.SetParent(parent, false);
        });
        (Vector3 at, Vector3 turn, Vector3 scale)[] placements =
        {
            (new(3, 0, -2), new(0, 30, 0), new(1, 1, 1)),
            (new(3, 0, -2), new(0, 30, 0), new(2, 0.5f, 3)),   // only the scale changed
            (new(-7, 4, 1), new(20, 200, -10), new(2, 0.5f, 3)),
            (new(-7, 4, 1), new(20, 200, -10), new(0.25f, 4, 1)),
        };
        foreach (var (at, turn, scale) in placements)
        {
            // The three setters run one after another on a parent that already has a child.
            // Anything the transform remembers from the previous placement must be renewed,
            // including when only the scale differs, as in the second and fourth rows.
            parent.position = at;
            parent.rotation = Quaternion.Euler(turn);
            parent.localScale = scale;
            // Row vectors are multiplied from the left, so scale comes first and translation last.
            // Another order would let the uneven scales stretch the rotation or the position.
            var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(parent.rotation) * Matrix4x4.CreateTranslation(at);
            var m = parent.localToWorldMatrix;
            // i / 4 is the row and i % 4 the column, so i = 14 reads row 3, column 2, the Z
            // translation. Values are compared to five decimals.
            for (int i = 0; i < 16; i++) Assert.Equal(product[i / 4, i % 4], m[i / 4, i % 4], 5);
            // The goal moves along with the parent, so a position worked out from the previous
            // parent matrix would miss it. In the first row it is (4.5, -2, -1.5).
            var goal = at + new Vector3(1.5f, -2f, 0.5f);
            child.position = goal;
            Near(goal, child.position);
        }
    }

    [Fact]
    public void Rotate_in_own_and_world_space_and_sibling_order()
    {
        using var f = new Fixture();
        Transform t = null!, p = null!;
        f.Load(_ =>
        {
            p = new GameObject("p").transform;
            t = new GameObject("t").transform;
            for (int i = 0; i < 3; i++) new GameObject($"k{i}").transform.SetParent(p);
        });
        t.rotation = Quaternion.Euler(0, 90, 0);
        t.Rotate(new Vector3(90, 0, 0), Space.Self);   // pitch about its own right (world -Z... after yaw, +X maps to -Z)
        Near(new Vector3(0, -1, 0), t.forward);
        // The yaw is set afresh so that both Rotate calls start from the same pose and differ only
        // in their space.
        t.rotation = Quaternion.Euler(0, 90, 0);
        t.Rotate(new Vector3(90, 0, 0), Space.World);  // pitch about world X turns its forward (+X) not at all
        Near(Vector3.UnitX, t.forward);

        p.GetChild(0).SetAsLastSibling();
        Assert.Equal(new[] { "k1", "k2", "k0" }, Enumerable.Range(0, p.childCount).Select(i => p.GetChild(i).name));
        // The target is given relative to t, so the expected forward does not depend on where t
        // stands.
        t.LookAt(t.position + new Vector3(0, 0, -3));
        Near(-Vector3.UnitZ, t.forward);
    }

    [Fact]
    public void Every_move_after_a_look_at_the_stamps_changes_them_however_moves_are_batched()
    {
        using var f = new Fixture();
        Transform root = null!, mid = null!, leaf = null!, other = null!;
        f.Load(_ =>
        {
            root = new GameObject("Root").transform;
            mid = new GameObject("Mid").transform; mid.SetParent(root, false);
            leaf = new GameObject("Leaf").transform; leaf.SetParent(mid, false);
            other = new GameObject("Other").transform;
        });
        // Moves nobody looked at in between may share one stamp; the first after a look may not.
        uint seen = leaf.ChangeStamp;
        // The moves touch the leaf's ancestors and not the leaf, so its stamp has to reflect
        // changes further up the chain.
        root.position = new Vector3(1f, 0f, 0f);
        root.rotation = Quaternion.Euler(0f, 30f, 0f);
        mid.localPosition = new Vector3(0f, 1f, 0f);
        Assert.NotEqual(seen, leaf.ChangeStamp);
        seen = leaf.WorldStamp;
        // Reading WorldStamp counts as a look, so this single move must yield a new value. The yaw
        // of 30 does not shift the leaf, as mid's offset lies along the Y axis.
        root.position = new Vector3(2f, 0f, 0f);
        Assert.NotEqual(seen, leaf.WorldStamp);
        Near(new Vector3(2f, 1f, 0f), leaf.position);

        // Looked at under one parent, moved under another that nobody looked at.
        var stampOfLeaf = leaf.ChangeStamp;
        // The leaf keeps its world place (2, 1, 0) under a parent at the origin, so its local
        // position is the same. Moving the parent by 5 along Z then carries it to (2, 1, 5).
        leaf.SetParent(other, true);
        other.position = new Vector3(0f, 0f, 5f);
        Assert.NotEqual(stampOfLeaf, leaf.ChangeStamp);
        Near(new Vector3(2f, 1f, 5f), leaf.position);

        // A physics write-back keeps the change stamp; a hand-made move right after it still changes it.
        seen = other.ChangeStamp;
        // The new position still has to take effect even though the stamp stands still, so code
        // watching ChangeStamp does not take the physics result for a move made by hand.
        other.SetWorldFromPhysics(new Vector3(0f, 0f, 6f), Quaternion.Identity);
        Assert.Equal(seen, other.ChangeStamp);
        other.position = new Vector3(0f, 0f, 7f);
        Assert.NotEqual(seen, other.ChangeStamp);
        Near(new Vector3(2f, 1f, 7f), leaf.position);
    }
}
