namespace TarvelHero.Platform;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>What an animator does while none of its renderers is seen.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses the bones every frame, seen or not.</summary>
    AlwaysAnimate,
    /// <summary>Runs states, transitions and events every frame, but poses the bones only while some camera saw one of its renderers in the last frame.</summary>
    CullUpdateTransforms,
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object's bones: parameters, layers of states with
/// transitions and blends, the pose, root motion, animation events and state hooks. Stepped by the
/// <see cref="AnimationSystem"/> once per frame after the updates and sequences.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private sealed class Layer
    {
        public float Weight;
        public AnimatorState? Cur, Next, Pending;
        public float CurTime, NextTime, PendingTime, PendingFade;
        public bool CurFresh, NextFresh, Started;
        public float Elapsed, Duration;
    }

    private AnimatorController? _controller;
    public float speed = 1f;
    public bool applyRootMotion;
    public AnimatorUpdateMode updateMode;
    public AnimatorCullingMode cullingMode;
    /// <summary>
    /// Beyond this distance from the nearest camera that saw it, the pose is written every second frame, beyond 2.5
    /// times it every fourth (states and events still run every frame); 0 poses every frame at any distance.
    /// </summary>
    public float lodDistance;

    /// <summary>World velocity of the root motion of the last step (horizontal), whether applied or not.</summary>
    public Vector3 velocity { get; private set; }
    /// <summary>Root motion of the last step, whether applied or not.</summary>
    public Vector3 deltaPosition { get; private set; }

    private AnimatorControllerParameterType[] _types = Array.Empty<AnimatorControllerParameterType>();
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private float[] _dampVelocity = Array.Empty<float>();
    private Layer[] _layers = Array.Empty<Layer>();
    private HashSet<int>? _reported;
    private bool _ready, _bound, _noControllerLogged;

    private PoseRig? _rig;
    private Pose _final = new(), _tmp = new();
    private Pose[] _layerPoses = Array.Empty<Pose>();
    private bool[]?[] _masks = Array.Empty<bool[]?>();
    private int[][] _clipMaps = Array.Empty<int[]>();
    private int[][] _propMaps = Array.Empty<int[]>();
    private StateMachineBehaviour[][] _hooks = Array.Empty<StateMachineBehaviour[]>();
    private EventDispatcher? _events;
    private IRootMotionReceiver? _receiver;
    private Rigidbody? _body;
    private int _receiverScan = -1;
    private AnimationSystem? _system;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _ready = false;
            _bound = false;
        }
    }

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, so hashes may be stored as constants.
        uint h = 2166136261u;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        return (int)h;
    }

    public override void OnEnable()
    {
        _system = Runtime.Require.GetSystem<AnimationSystem>();
        _system.Add(this);
    }

    public override void OnDisable() => _system?.Remove(this);
}
