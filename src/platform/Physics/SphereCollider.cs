/*
 * Gives the physics engine a ball and reports its world bounds, with building, resizing and bounds
 * all taking the radius from ScaledRadius so they agree.
 */
using Jitter2.Collision.Shapes;

namespace TarvelHero.Platform;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; Reshape(); } }
    public float radius { get => _radius; set { _radius = value; Reshape(); } }

    /// <summary>
    /// A negative radius counts as positive and MinSize is the floor: 0.5 at scale (1, 3, 2) gives
    /// 1.5 before that floor.
    /// </summary>
    private float ScaledRadius(Vector3 scale) => MathF.Max(MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinSize);

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape BuildShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        // Another kind of shape is left untouched, and false tells the caller so.
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    internal override Bounds ComputeBounds(Transform t)
    {
        float r = ScaledRadius(AbsScale(t));
        // Turning a sphere doesn't change its box, so rotation plays no part in the extents.
        return new Bounds { center = t.TransformPoint(_center), extents = new Vector3(r) };
    }
}
