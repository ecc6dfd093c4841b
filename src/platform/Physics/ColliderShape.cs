using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TarvelHero.Platform;

/// <summary>A collider's shape in the physics world, placed within its host body and pointing back at the collider.</summary>
internal sealed class ColliderShape : TransformedShape, IDynamicTreeProxy
{
    public readonly Collider Owner;

    /// <summary>How fast a body that is carried by writing its position moved in the last step (Jitter sees it standing).</summary>
    public JVector CarriedVelocity;

    // The broad phase pads a shape's box by its velocity, so a moving shape leaves its box only every few steps. A
    // body carried by hand has no velocity of its own: without this its box would be refitted in the tree at almost
    // every step, and a crowd walking at one pace would do so all in the same steps.
    JVector IDynamicTreeProxy.Velocity => RigidBody.Velocity + CarriedVelocity;

    public ColliderShape(Collider owner, RigidBodyShape inner, in JVector translation, in JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }

    // Hand the ray to the inner shape in its own frame: boxes and spheres answer exactly and much faster
    // than the general support-map ray cast. The placement is a rotation and a translation only (scale is
    // built into the inner shape), so the transpose undoes it.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var rot = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, rot);
        var d = JVector.TransposedTransform(direction, rot);
        bool hit = OriginalShape.LocalRayCast(o, d, out var n, out lambda);
        normal = JVector.Transform(n, rot);
        return hit;
    }
}
