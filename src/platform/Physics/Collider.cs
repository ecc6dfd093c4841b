using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TarvelHero.Platform;

/// <summary>
/// A physics shape on an object. Without a <see cref="Rigidbody"/> on the object or a parent it is static;
/// otherwise it moves with the nearest parent body. Trigger colliders make no contacts and report
/// overlaps through OnTriggerEnter and OnTriggerExit instead.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicMaterial? _material;

    internal PhysicsSystem? _system;
    internal ColliderShape? _shape;     // in the world; null while unregistered or waiting for a new host
    internal Rigidbody? _attached;       // host body; null: static
    internal JBody? _static;             // own static body when there is no Rigidbody
    internal int _regId;                 // fresh on every registration, 0 while unregistered: trigger pairs remember it
    internal uint _seenStamp;            // transform stamp the shape was last placed from
    internal Vector3 _builtScale;        // lossy scale the shape was built with
    internal int _staticIndex = -1;
    internal int _triggerIndex = -1;
    // Kept while switched off, so a volume switched on and off again (a fist's hit box) costs no allocation:
    // the shape as last built, and the static body that carried it.
    internal ColliderShape? _spareShape;
    internal JBody? _spareStatic;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _system?.TriggerFlagChanged(this);
        }
    }

    /// <summary>Surface values; null means the default material.</summary>
    public PhysicMaterial? material
    {
        get => _material;
        set
        {
            _material = value;
            _system?.MaterialChanged(this);
        }
    }

    public PhysicMaterial? sharedMaterial { get => material; set => material = value; }

    internal PhysicMaterial EffectiveMaterial => _material ?? PhysicMaterial.Default;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (_attached is not null && !_attached.IsDestroyed) return _attached;
            return _regId == 0 ? PhysicsSystem.FindBody(_gameObject?.transform) : null;
        }
    }

    /// <summary>The world-space box around the shape, from the transform as it is now.</summary>
    public Bounds bounds => ComputeBounds(transform);

    public override void OnEnable() => gameObject._runtime.GetSystem<PhysicsSystem>().Register(this);

    public override void OnDisable() => _system?.Unregister(this);

    public override void OnDestroy() => _system?.DropSpare(this);

    /// <summary>The solver's shape for this collider at a world scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    /// <summary>Gives an existing solver shape of this kind the collider's dimensions at a world scale; false when it
    /// is of another kind and a new one must be built.</summary>
    internal abstract bool Resize(RigidBodyShape shape, Vector3 scale);

    /// <summary>The shape's centre in the object's unscaled local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>How the solver's shape is turned within the object's local space.</summary>
    internal virtual Quaternion LocalRotation => Quaternion.Identity;

    internal abstract Bounds ComputeBounds(Transform t);

    /// <summary>Shape values changed: rebuild it in place.</summary>
    protected void Reshape()
    {
        _spareShape = null;
        _system?.Reshape(this);
    }

    internal static Vector3 AbsScale(Transform t)
    {
        var s = t.lossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    /// <summary>World half extents of a local box of half size <paramref name="half"/> turned by <paramref name="q"/>.</summary>
    internal static Vector3 RotatedExtents(Quaternion q, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    internal const float MinSize = 1e-4f;
}
