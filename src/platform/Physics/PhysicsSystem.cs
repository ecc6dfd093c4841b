using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TarvelHero.Platform;

/// <summary>
/// The physics world of one runtime on Jitter2: fixed steps of the runtime's fixed delta (two substeps each),
/// single-threaded so runs repeat exactly. Bodies and colliders register here as they are enabled.
/// A step: hand-moved transforms into bodies, pending moves and forces, drag, the solver, results back into
/// transforms, then the trigger enter and exit calls. The step, registration, triggers and queries each have a file.
/// </summary>
public sealed partial class PhysicsSystem : RuntimeSystem, IBroadPhaseFilter, IDisposable
{
    /// <summary>Above this speed a body gets continuous collision detection so it cannot pass through thin walls.</summary>
    internal float ContinuousSpeed = 8f;

    /// <summary>A ray starting this far inside a surface it is entering still hits it (a body resting on the ground sinks in a little).</summary>
    internal const float SurfaceSkin = 0.02f;

    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _statics = new(256);
    private readonly List<Collider> _triggers = new(32);
    private readonly List<Collider> _rehome = new(32); // the colliders of destroyed bodies, made up front
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    private int _regCounter;
    private bool _frictionPending;
    private bool _disposed;


    public PhysicsSystem() : this(rehearsal: false) { }

    private PhysicsSystem(bool rehearsal)
    {
        if (!rehearsal) AwaitRehearsal();
        _world = new World
        {
            SubstepCount = 2,
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = this,
            // The regular solver gives different results from one process to the next; replays need the same run every time.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        BodyRoom.ForWorld(_world);
        _world.PreSubStep += OnPreSubStep;
        _world.DynamicTree.Filter = MayTouch;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    public override int Order => -100;

    public Vector3 gravity
    {
        get => _world.Gravity;
        set
        {
            _world.Gravity = value;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i]._body?.SetActivationState(true);
        }
    }

    /// <summary>The Jitter world, for tools and tests.</summary>
    internal World World => _world;

    public int BodyCount => _bodies.Count;

    /// <summary>The live bodies, in no particular order; read it, never keep it across a step.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;
    public int StaticColliderCount => _statics.Count;

    // ---- contact filter ------------------------------------------------------------------------

    /// <summary>Triggers never touch anything; pairs without a dynamic body make no contacts (kinematic against static or kinematic would upset the solver).</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        return proxyA is ColliderShape a && proxyB is ColliderShape b && Touches(a, b);
    }

    private static bool Touches(ColliderShape a, ColliderShape b)
    {
        if (a.Owner.isTrigger || b.Owner.isTrigger) return false;
        return a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
    }

    // The tree keeps the pairs whose padded boxes overlap and the step walks them all, twice a step. Pairs that the
    // filter above turns down every time (a walker or fighter on the street, two of them side by side) are kept out
    // of it when they are made. They depend on the bodies' motion types: when one changes, its pairs are made again.
    private static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!World.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
        return proxyA is not ColliderShape a || proxyB is not ColliderShape b || Touches(a, b);
    }

    /// <summary>A body turned kinematic or dynamic: its shapes look for the pairs their new type makes.</summary>
    internal void MotionTypeChanged(Rigidbody rb)
    {
        if (_disposed) return;
        var cols = rb._colliders;
        for (int k = 0; k < cols.Count; k++)
            if (cols[k]._shape is { } s) _world.DynamicTree.Update(s);
    }

    // ---- lifetime ------------------------------------------------------------------------------

    public override void Shutdown() => Dispose();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
