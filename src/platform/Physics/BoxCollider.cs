/*
 * Turns a centre and size into a solver box and into world bounds; setting either value goes
 * through the base class's Reshape, so a shape already in the world follows.
 */
using Jitter2.Collision.Shapes;

namespace TarvelHero.Platform;

/// <summary>A box given by its centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; Reshape(); } }
    public Vector3 size { get => _size; set { _size = value; Reshape(); } }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = ShapeSize(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    /// <summary>
    /// Negative sizes count by magnitude and a side is kept at MinSize or more: size (-2, 0, 1) at
    /// scale 1 gives (2, 0.0001, 1).
    /// </summary>
    private Vector3 ShapeSize(Vector3 scale) => Vector3.Max(Vector3.Abs(_size) * scale, new Vector3(MinSize));

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape box) return false;
        box.Size = ShapeSize(scale);
        return true;
    }

    internal override Bounds ComputeBounds(Transform t)
    {
        // Half extents: a side of 2 at scale 3 gives 3.
        var half = new Vector3(MathF.Abs(_size.X), MathF.Abs(_size.Y), MathF.Abs(_size.Z)) * AbsScale(t) * 0.5f;
        return new Bounds { center = t.TransformPoint(_center), extents = RotatedExtents(t.rotation, half) };
    }
}
