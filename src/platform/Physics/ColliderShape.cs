using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TarvelHero.Platform;

/// <summary>A collider's shape in the physics world, placed within its host body and pointing back at the collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, RigidBodyShape inner, in JVector translation, in JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }
}
