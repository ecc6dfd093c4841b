using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TarvelHero.Platform;

/// <summary>
/// Puts an object under the physics engine's control: gravity, forces, contacts. The colliders on the
/// object and its children (up to the next body) move with it. The body and the transform stay in step
/// both ways: the step writes its result to the transform, and a transform moved by hand (a teleport)
/// moves the body before the next step.
/// </summary>
public sealed class Rigidbody : Component, IRootMotionReceiver
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity, _angularVelocity; // held while there is no body

    internal PhysicsSystem? _system;
    internal JBody? _body;
    internal readonly List<Collider> _colliders = new(2);
    internal uint _seenStamp;
    internal int _bodyIndex = -1;
    internal PhysicMaterial _material = PhysicMaterial.Default;

    // Pending for the next step.
    internal Vector3 _force, _acceleration, _impulse, _velocityChange;
    internal Vector3 _torque, _angularAcceleration, _angularImpulse, _angularVelocityChange;
    internal bool _hasForces;
    internal bool _hasMovePosition, _hasMoveRotation;
    internal Vector3 _movePosition;
    internal Quaternion _moveRotation;

    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-7f);
            if (_body is not null) { _body.SetMassInertia(_mass); _body.SetActivationState(true); }
        }
    }

    /// <summary>Linear drag per second: each step divides the velocity by (1 + drag × step).</summary>
    public float drag { get => _drag; set => _drag = MathF.Max(value, 0f); }

    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(value, 0f); }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body is not null) { _body.AffectedByGravity = value; _body.SetActivationState(true); }
        }
    }

    /// <summary>A kinematic body is moved only by MovePosition, MoveRotation or its transform; it pushes dynamic bodies and is never pushed.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body is null) return;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            _system?.MotionTypeChanged(this);
            if (value) { _body.Velocity = JVector.Zero; _body.AngularVelocity = JVector.Zero; }
            _body.SetActivationState(true);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (_body is not null) _body.AllowedMotion = ToMotionAxes(value);
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => _body is not null ? (Vector3)_body.Velocity : _velocity;
        set
        {
            if (_body is null) { _velocity = value; return; }
            _body.Velocity = value;
            _body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _body is not null ? (Vector3)_body.AngularVelocity : _angularVelocity;
        set
        {
            if (_body is null) { _angularVelocity = value; return; }
            _body.AngularVelocity = value;
            _body.SetActivationState(true);
        }
    }

    /// <summary>The body's position; setting it moves body and transform at once.</summary>
    public Vector3 position
    {
        get => _body is not null ? (Vector3)_body.Position : transform.position;
        set
        {
            if (_body is null) { transform.position = value; return; }
            _body.Position = value;
            transform.SetWorldFromPhysics(value, (Quaternion)_body.Orientation);
            _system!.MarkSynced(this);
        }
    }

    public Quaternion rotation
    {
        get => _body is not null ? (Quaternion)_body.Orientation : transform.rotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (_body is null) { transform.rotation = q; return; }
            _body.Orientation = q;
            transform.SetWorldFromPhysics((Vector3)_body.Position, q);
            _system!.MarkSynced(this);
        }
    }

    public Vector3 worldCenterOfMass => position;

    /// <summary>Moves the body to the position in the next physics step (a kinematic body sweeps there and pushes what is in its way).</summary>
    public void MovePosition(Vector3 target)
    {
        if (_body is null) { transform.position = target; return; }
        _movePosition = target;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to the rotation in the next physics step; works with frozen rotation too.</summary>
    public void MoveRotation(Quaternion target)
    {
        var q = Quaternion.Normalize(target);
        if (_body is null) { transform.rotation = q; return; }
        _moveRotation = q;
        _hasMoveRotation = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _velocityChange += force; break;
        }
        _hasForces = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            default: _angularVelocityChange += torque; break;
        }
        _hasForces = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force applied at a world point: the force plus the torque it makes about the body's position.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - position, force), mode);
    }

    /// <summary>
    /// Animated walking: a dynamic body takes the animation's horizontal velocity and keeps its vertical one,
    /// so walls stop it and gravity still acts; a kinematic body moves there in the next step.
    /// </summary>
    public void ApplyRootMotion(Vector3 horizontalVelocity, Vector3 deltaPosition)
    {
        if (_body is null) { transform.position += deltaPosition; return; }
        if (_isKinematic)
        {
            if (deltaPosition != Vector3.Zero) MovePosition((_hasMovePosition ? _movePosition : (Vector3)_body.Position) + deltaPosition);
            return;
        }
        var v = (Vector3)_body.Velocity;
        var want = new Vector3(horizontalVelocity.X, v.Y, horizontalVelocity.Z);
        if (want != v) velocity = want;
    }

    public void Sleep() => _body?.SetActivationState(false);
    public void WakeUp() => _body?.SetActivationState(true);
    public bool IsSleeping() => _body is not null && !_body.IsActive;

    public override void OnEnable() => gameObject._runtime.GetSystem<PhysicsSystem>().AddBody(this);

    public override void OnDisable() => _system?.RemoveBody(this);

    /// <summary>Pushes the settings made before the body existed into the new body.</summary>
    internal void Configure(JBody body)
    {
        body.Damping = (0f, 0f); // drag is ours, per second
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToMotionAxes(_constraints);
        body.SetMassInertia(_mass);
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>Keeps the motion when the body goes away, so a body switched off and on again resumes.</summary>
    internal void Retire()
    {
        if (_body is null) return;
        _velocity = _body.Velocity;
        _angularVelocity = _body.AngularVelocity;
        _body = null;
    }

    internal void ClearPending()
    {
        _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
        _torque = _angularAcceleration = _angularImpulse = _angularVelocityChange = Vector3.Zero;
        _hasForces = false;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
