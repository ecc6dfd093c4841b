using Jitter2.Collision.Shapes;

namespace TarvelHero.Platform;

/// <summary>
/// A capsule along a local axis (0 X, 1 Y, 2 Z). The height includes both caps; a height below twice the
/// radius gives a sphere. The radius scales with the larger of the other two axes. Changing any value
/// while the game runs reshapes the collider at once.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; Reshape(); } }
    public float radius { get => _radius; set { _radius = value; Reshape(); } }
    public float height { get => _height; set { _height = value; Reshape(); } }

    public int direction
    {
        get => _direction;
        set
        {
            if (value < 0 || value > 2) throw new ArgumentOutOfRangeException(nameof(value), "capsule axis is 0 (X), 1 (Y) or 2 (Z)");
            _direction = value;
            Reshape();
        }
    }

    private void Dimensions(Vector3 scale, out float radius, out float halfSegment)
    {
        float axisScale = _direction == 0 ? scale.X : _direction == 1 ? scale.Y : scale.Z;
        float radialScale = _direction == 0 ? MathF.Max(scale.Y, scale.Z) : _direction == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        radius = MathF.Max(MathF.Abs(_radius) * radialScale, MinSize);
        halfSegment = MathF.Max(MathF.Abs(_height) * axisScale * 0.5f - radius, 0f);
    }

    // The solver's capsule runs along Y; turn it onto the chosen axis.
    internal override Quaternion LocalRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private Vector3 LocalAxis => _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        Dimensions(scale, out float r, out float halfSeg);
        return new CapsuleShape(r, halfSeg * 2f);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not CapsuleShape capsule) return false;
        Dimensions(scale, out float r, out float halfSeg);
        capsule.Radius = r;
        capsule.Length = halfSeg * 2f;
        return true;
    }

    internal override Bounds ComputeBounds(Transform t)
    {
        Dimensions(AbsScale(t), out float r, out float halfSeg);
        var axis = Vector3.Transform(LocalAxis, t.rotation);
        var ext = new Vector3(MathF.Abs(axis.X), MathF.Abs(axis.Y), MathF.Abs(axis.Z)) * halfSeg + new Vector3(r);
        return new Bounds { center = t.TransformPoint(_center), extents = ext };
    }
}
