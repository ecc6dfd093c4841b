using TarvelHero.Game;

namespace TarvelHero.Content;

/// <summary>What the hero template made, for the scene that places it.</summary>
public sealed class HeroRefs
{
    public GameObject Player = null!;
    public GameObject CameraObject = null!;
    public Camera Camera = null!;
    public ThirdPersonOrbitCamera Orbit = null!;
    public Rigidbody Body = null!;
    public Animator Animator = null!;
    public BasicOfBehaviour Manager = null!;
    public MovingBehaviour Moving = null!;
    public FlyingBehaviour Flying = null!;
    public Aim_Behaviour Aim = null!;
    public Rope_Manage Rope = null!;
    public RopeKeys RopeKeys = null!;
    public Transform Puppet = null!;
    public Transform PlayerLeftSide = null!;
    public GameObject[] FlyColliders = new GameObject[3];
}

/// <summary>Sounds the hero plays; any may be null (silent).</summary>
public sealed class HeroSounds
{
    public AudioClip? Punch, Kick, Death, Hit, Jump, Money, Trigger;

    /// <summary>The synthesized sounds of the game's sound bank.</summary>
    public static HeroSounds FromBank() => new()
    {
        Punch = SoundBank.Punch, Kick = SoundBank.Kick, Death = SoundBank.DeathMale, Hit = SoundBank.HitMale,
        Jump = SoundBank.Jump, Money = SoundBank.Money, Trigger = SoundBank.Checkpoint,
    };
}

/// <summary>
/// The hero: a body standing 1.85 tall whose pivot is the middle of its capsule (so the ground test reaches
/// 0.1 below the feet and the flying pose turns about the chest), the behaviours, the launcher point with
/// the rope line, the arrival point for pulled crates, and the orbit camera on the main camera.
/// </summary>
public static class HeroTemplate
{
    public const float Height = 1.8f, Radius = 0.32f, HalfHeight = Height * 0.5f;

    /// <summary>Flight colliders and other hero-only shapes stay out of ray casts (ground test, camera, rope).</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Builds the hero with its feet at <paramref name="feet"/>; adds the orbit camera to <paramref name="cameraObject"/>.</summary>
    public static HeroRefs Build(Vector3 feet, float yaw, GameObject cameraObject, HeroSounds? sounds = null, int skin = 0)
    {
        var r = new HeroRefs { CameraObject = cameraObject };
        var player = new GameObject("Player") { tag = "Player" };
        r.Player = player;
        player.transform.SetPositionAndRotation(feet + new Vector3(0f, HalfHeight, 0f), Quaternion.Euler(0f, yaw, 0f));

        // The puppet stands with its feet at its origin: hang it half a body below the pivot.
        var puppet = PuppetBuilder.Build(PuppetLook.Hero(skin), PuppetBuilder.HeroSkin(skin));
        puppet.transform.SetParent(player.transform, false);
        puppet.transform.localPosition = new Vector3(0f, -HalfHeight, 0f);
        r.Puppet = puppet.transform;

        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.center = Vector3.Zero;
        capsule.height = Height;
        capsule.radius = Radius;
        capsule.material = new PhysicMaterial("Hero") { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };
        var body = player.AddComponent<Rigidbody>();
        body.mass = 80f;
        body.drag = 0f;      // the flight raises it while flying
        body.angularDrag = 0f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        r.Body = body;

        var anim = player.AddComponent<Animator>();
        anim.runtimeAnimatorController = PuppetControllers.Hero(new RootMotionOff());
        anim.applyRootMotion = true;
        r.Animator = anim;
        var source = player.AddComponent<AudioSource>();
        source.playOnAwake = false;

        // Three shapes that fill out the flying pose: arms stretched ahead and the shoulders.
        var flyShapes = new (string name, Vector3 at, float radius)[]
        {
            ("FlyColliderArms", new Vector3(0f, 1.15f, 0f), 0.22f),
            ("FlyColliderLeft", new Vector3(-0.42f, 0.45f, 0f), 0.18f),
            ("FlyColliderRight", new Vector3(0.42f, 0.45f, 0f), 0.18f),
        };
        for (int i = 0; i < 3; i++)
        {
            var fc = new GameObject(flyShapes[i].name) { layer = IgnoreRaycastLayer };
            fc.transform.SetParent(player.transform, false);
            fc.transform.localPosition = flyShapes[i].at;
            fc.AddComponent<SphereCollider>().radius = flyShapes[i].radius;
            r.FlyColliders[i] = fc;
        }

        var left = new GameObject("PlayerLeftSide");
        left.transform.SetParent(player.transform, false);
        left.transform.localPosition = new Vector3(-0.9f, 0.2f, 0.5f);
        r.PlayerLeftSide = left.transform;

        var cam = cameraObject.GetComponent<Camera>() ?? cameraObject.AddComponent<Camera>();
        r.Camera = cam;
        var orbit = cameraObject.AddComponent<ThirdPersonOrbitCamera>();
        orbit.player = player.transform;
        // The resting offsets measured from the body's middle: pivot at the chest, camera behind the head.
        orbit.pivotOffset = new Vector3(0f, 0.55f, 0f);
        orbit.camOffset = new Vector3(0f, 0.5f, -4f);
        orbit.smooth = 10f;
        r.Orbit = orbit;

        var manager = player.AddComponent<BasicOfBehaviour>();
        manager.playerCamera = cameraObject.transform;
        // Keys turn all or nothing: at the default 3 the hero takes about a second to face a new key direction.
        manager.turnSmoothing = 6f;
        // The default 100 suits a narrow phone view; from this camera's 60 it bends the street at the edges.
        manager.sprintFOV = 75f;
        r.Manager = manager;

        var moving = player.AddComponent<MovingBehaviour>();
        // The default 1 (units per second upward) is a hop of 5 cm; 6 lifts the feet about 1.8 (v² / 2g).
        moving.jumpHeight = 6f;
        moving.PlayerSource = source;
        moving.deathColliderCenter = new Vector3(0f, -HalfHeight + Radius, 0f);
        moving.deathColliderHeight = Height;
        if (sounds is not null)
        {
            moving.PunchSound = sounds.Punch!; moving.KickSound = sounds.Kick!; moving.DeathSound = sounds.Death!;
            moving.HitSound = sounds.Hit!; moving.JumpSound = sounds.Jump!; moving.MoneySound = sounds.Money!;
            moving.triggerSound = sounds.Trigger!;
        }
        r.Moving = moving;

        var flying = player.AddComponent<FlyingBehaviour>();
        flying.flyCollider = r.FlyColliders[0];
        flying.flyCollider2 = r.FlyColliders[1];
        flying.flyCollider3 = r.FlyColliders[2];
        // The thrust of 400 (800 sprinting) against a drag of 8 levels off at 50 units per second, 100 sprinting:
        // fast across the city, still steerable between its towers.
        flying.flyingDrag = 8f;
        r.Flying = flying;

        var aim = player.AddComponent<Aim_Behaviour>();
        aim.crosshair = Crosshair();
        // Over the right shoulder, measured from the body's middle.
        aim.aimPivotOffset = new Vector3(0f, 0.75f, -0.3f);
        aim.aimCamOffset = new Vector3(0.85f, 0.1f, -1.8f);
        r.Aim = aim;

        var launcher = new GameObject("RopeLauncher");
        launcher.transform.SetParent(player.transform, false);
        // Where the right hand is once the shooting arm is up, so the rope leaves from the fist.
        launcher.transform.localPosition = new Vector3(0.25f, 0.7f, 0.55f);
        var line = launcher.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.startWidth = line.endWidth = 0.05f;
        line.startColor = line.endColor = new Color(0.92f, 0.92f, 0.95f, 1f);
        line.sharedMaterial = new Material("Unlit/Color") { name = "Rope", color = new Color(0.92f, 0.92f, 0.95f, 1f) };
        line.enabled = false;
        var rope = launcher.AddComponent<Rope_Manage>();
        rope.Anim = anim;
        rope.PlayerLeftSide = left.transform;
        r.Rope = rope;
        // On the launcher, not on the rope control: a control that hides must not swallow the release.
        r.RopeKeys = launcher.AddComponent<RopeKeys>();
        r.RopeKeys.rope = rope;
        return r;
    }

    /// <summary>Hooks the level's on-screen controls to the hero (any may be null in a scene without them).</summary>
    public static void WireControls(HeroRefs hero, GameObject? runButton, GameObject? straitFlyButton, GameObject? ropeButton)
    {
        hero.Flying.RunButton = runButton!;
        hero.Flying.straitFlyButton = straitFlyButton!;
        hero.Flying.RopeButton = ropeButton!;
        straitFlyButton?.SetActive(false);
    }

    /// <summary>
    /// A quarter ring with a dot, 64 pixels, centred on its lower-right corner: the aim drawing puts that corner
    /// on the screen centre, so the ring's middle marks where the rope goes. White with a dark rim for contrast.
    /// </summary>
    public static Texture2D Crosshair()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { name = "Crosshair" };
        var clear = new Color(0f, 0f, 0f, 0f);
        var ink = new Color(1f, 1f, 1f, 0.95f);
        var rim = new Color(0f, 0f, 0f, 0.6f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - (n - 1), dy = y;   // row 0 is the bottom row
                float d = MathF.Sqrt(dx * dx + dy * dy);
                var c = clear;
                if ((d > 17f && d < 22f) || d < 3.5f) c = ink;
                else if ((d > 15f && d <= 17f) || (d >= 22f && d < 24f) || (d >= 3.5f && d < 5f)) c = rim;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
