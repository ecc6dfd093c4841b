/*
 * Builds a runtime with one small scene and keeps the parts a test needs in public fields, which
 * are filled while the constructor loads the scene. A test then changes Pad or a component, calls
 * Step to let frames run, and reads the result from the fields, the probes or Count. Controller
 * makes an animator with one state for each name in Triggers, and the Counter in that state adds
 * its entries to the shared Entered dictionary, which Count reads. The rig owns the runtime and
 * ends it in Dispose, so tests hold it in a using declaration.
 */
using TarvelHero.Game;

namespace TarvelHero.Game.Tests;

/// <summary>
/// A headless level in miniature: a ground plate, the hero with all behaviours, the orbit camera and the rope
/// launcher, driven by scripted input at one physics step per frame.
/// </summary>
internal sealed class HeroRig : IDisposable
{
    /// <summary>
    /// Seconds per frame; tests turn times into frames with it, so 50 frames are one second and a
    /// change here shifts their timing.
    /// </summary>
    public const float Dt = 0.02f;

    /// <summary>
    /// Messages stay off the console but can still be read from LogLines, which the jump tests do.
    /// </summary>
    public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
    public readonly ScriptedInputSource Pad = new();
    public GameObject Hero = null!;
    public Rigidbody Body = null!;
    public CapsuleCollider Capsule = null!;
    public Animator Anim = null!;
    public BasicOfBehaviour Manager = null!;
    public MovingBehaviour Moving = null!;
    public FlyingBehaviour Flying = null!;
    public Aim_Behaviour Aim = null!;
    public ThirdPersonOrbitCamera Orbit = null!;
    public Camera Camera = null!;
    public Rope_Manage Rope = null!;
    public RopeKeys RopeKeys = null!;
    public Transform LeftSide = null!;
    public GameObject FlyButton = null!, RunButton = null!, RopeButton = null!;
    public GameObject[] FlyColliders = new GameObject[3];
    public AudioClip HitClip = null!, KickClip = null!;
    public readonly Dictionary<string, int> Entered = new();

    /// <summary>
    /// Each name becomes a trigger parameter and a counted state of the same name, so adding one
    /// here is enough to count it.
    /// </summary>
    private static readonly string[] Triggers = { "StartFly", "Kick", "Punch", "Hit", "Death" };

    /// <summary>Counts how often each trigger's state was entered.</summary>
    private sealed class Counter : StateMachineBehaviour
    {
        /// <summary>
        /// Points at the rig's Entered dictionary, the same one for all counters; State is the key
        /// this counter writes to.
        /// </summary>
        public Dictionary<string, int> Into = null!;
        public string State = "";
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) =>
            Into[State] = Into.GetValueOrDefault(State) + 1;
    }

    /// <summary>The hero's pivot standing on the ground.</summary>
    public static readonly Vector3 Standing = new(0f, 0.9f, 0f);

    /// <summary>
    /// The extra callback runs inside the scene load, after the hero is built, so it can add walls
    /// and already use the rig's fields. Without heroAt the hero stands on the ground.
    /// </summary>
    public HeroRig(Action<HeroRig>? extra = null, Vector3? heroAt = null)
    {
        Rt.GetSystem<InputSystem>().AddSource(Pad);
        Rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ =>
        {
            var ground = new GameObject("Ground");
            // The plate is 1 thick, so its centre at -0.5 puts the surface at exactly 0.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
            BuildHero(heroAt ?? new Vector3(0f, 0.9f, 0f));
            extra?.Invoke(this);
        }));
    }

    private AnimatorController Controller()
    {
        var c = new AnimatorController("TestHero");
        foreach (var f in new[] { "H", "V", "Speed" }) c.AddParameter(f, AnimatorControllerParameterType.Float);
        foreach (var b in new[] { "Jump", "Grounded", "Fly", "Aim", "RopeHit" }) c.AddParameter(b, AnimatorControllerParameterType.Bool);
        foreach (var t in Triggers) c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        foreach (var t in Triggers)
        {
            var s = layer.AddState(t);
            var counter = s.AddStateMachineBehaviour<Counter>();
            counter.Into = Entered;
            counter.State = t;
            // Leaving from any state lets a trigger be counted whichever state the animator is in.
            layer.AddAnyStateTransition(s, 0f).When(t);
        }
        c.AddLayer("Upper", 0f).AddState("Idle");
        c.AddLayer("Rope", 0f).AddState("Shoot");
        return c;
    }

    /// <summary>
    /// The argument is used as the hero's pivot position, the middle of the body, not as the height
    /// of its soles: 0.9 stands on the ground.
    /// </summary>
    private void BuildHero(Vector3 feet)
    {
        // The camera object comes first because the manager needs its transform, while the orbit
        // script is added only after the hero, which it follows.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera = camGo.AddComponent<Camera>();
        Camera.fieldOfView = 60f;

        Hero = new GameObject("Hero") { tag = "Player" };
        Hero.transform.position = feet;
        Capsule = Hero.AddComponent<CapsuleCollider>();
        Capsule.center = Vector3.Zero;   // pivot at the middle of the body: the ground test reaches 0.1 below the feet
        Capsule.height = 1.8f;
        Capsule.radius = 0.3f;
        Body = Hero.AddComponent<Rigidbody>();
        Body.mass = 70f;
        // Collisions cannot tip the hero over, so a change of rotation in a test comes from code.
        Body.constraints = RigidbodyConstraints.FreezeRotation;
        Anim = Hero.AddComponent<Animator>();
        Anim.runtimeAnimatorController = Controller();
        var source = Hero.AddComponent<AudioSource>();
        // Nothing sounds by itself, so the recorder holds only plays that code asked for.
        source.playOnAwake = false;

        Orbit = camGo.AddComponent<ThirdPersonOrbitCamera>();
        Orbit.player = Hero.transform;

        Manager = Hero.AddComponent<BasicOfBehaviour>();
        Manager.playerCamera = camGo.transform;
        Moving = Hero.AddComponent<MovingBehaviour>();
        Moving.PlayerSource = source;
        // The names "hit" and "kick" are what tests count by. 441 samples at 44100 a second last a
        // hundredth of a second.
        HitClip = AudioClip.Create("hit", 441, 1, 44100);
        KickClip = AudioClip.Create("kick", 441, 1, 44100);
        Moving.HitSound = HitClip;
        Moving.KickSound = KickClip;
        // The other sounds share one clip called "s", which keeps them out of the hit and kick
        // counts.
        Moving.PunchSound = Moving.DeathSound = Moving.JumpSound = Moving.MoneySound = Moving.triggerSound = AudioClip.Create("s", 441, 1, 44100);

        Flying = Hero.AddComponent<FlyingBehaviour>();
        FlyButton = new GameObject("straitFlyButton");
        RunButton = new GameObject("RunButton");
        RopeButton = new GameObject("RopeButton");
        Flying.straitFlyButton = FlyButton;
        Flying.RunButton = RunButton;
        Flying.RopeButton = RopeButton;
        for (int i = 0; i < 3; i++)
        {
            var fc = new GameObject("flyCollider" + (i + 1)) { layer = 2 };
            // Parented without keeping the world position, so the local position below is relative
            // to the hero wherever it was placed.
            fc.transform.SetParent(Hero.transform, false);
            fc.transform.localPosition = Vector3.Zero;
            fc.AddComponent<SphereCollider>().radius = 0.3f;
            FlyColliders[i] = fc;
        }
        Flying.flyCollider = FlyColliders[0];
        Flying.flyCollider2 = FlyColliders[1];
        Flying.flyCollider3 = FlyColliders[2];

        Aim = Hero.AddComponent<Aim_Behaviour>();
        Aim.crosshair = new Texture2D(32, 32);

        var left = new GameObject("PlayerLeftSide");
        left.transform.SetParent(Hero.transform, false);
        left.transform.localPosition = new Vector3(-0.7f, 0.3f, 0.3f);
        LeftSide = left.transform;
        var launcher = new GameObject("RopeLauncher");
        launcher.transform.SetParent(Hero.transform, false);
        launcher.transform.localPosition = new Vector3(0.35f, 0.4f, 0.2f);
        var line = launcher.AddComponent<LineRenderer>();
        line.positionCount = 2;
        // Starts hidden, so a visible line in a test means the rope was launched.
        line.enabled = false;
        Rope = launcher.AddComponent<Rope_Manage>();
        Rope.Anim = Anim;
        Rope.PlayerLeftSide = LeftSide;
        RopeKeys = launcher.AddComponent<RopeKeys>();
        RopeKeys.rope = Rope;
        // The same object that flight hides and landing shows again.
        RopeKeys.control = RopeButton;
    }

    /// <summary>
    /// The size goes into the collider and the object's scale is left alone, so centre and size
    /// read directly as world units.
    /// </summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Tick(Dt);
    }

    /// <summary>Frames until the hero stands still on the ground.</summary>
    public void Settle() => Step(30);

    /// <summary>
    /// A state that was never entered has no key and counts as 0.
    /// </summary>
    public int Count(string state) => Entered.GetValueOrDefault(state);

    public void Dispose() => Rt.Dispose();
}
