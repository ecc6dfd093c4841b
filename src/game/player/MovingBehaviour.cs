namespace TarvelHero.Game;

/// <summary>
/// The hero on foot, and the default behaviour. Ground speed comes from the locomotion clips' root motion, chosen
/// by the damped "Speed" float; this behaviour only turns the body, gives the jump impulse, starts kick and punch,
/// plays the hit and death reactions and owns the hero's sounds.
/// </summary>
public class MovingBehaviour : GenericBehaviourControll, IPlayerDeath
{
    public float walkSpeed = 0.15f;
    public float runSpeed = 1f;
    public float sprintSpeed = 2f;
    public float speedDampTime = 0.1f;
    public float jumpHeight = 1f;

    private float speed;
    private int jumpBool;
    private int groundedBool;
    private bool run;
    private bool jump;

    // Process-wide so the fist and kick volumes can read them; reset on the first frame of every run.
    public static bool IsFight;
    public static bool IsFightKick;
    public static bool PlayerHitb;

    public AudioSource PlayerSource = null!;
    public AudioClip PunchSound = null!;
    public AudioClip KickSound = null!;
    public AudioClip DeathSound = null!;
    public AudioClip HitSound = null!;
    public AudioClip JumpSound = null!;
    public AudioClip MoneySound = null!;
    public AudioClip triggerSound = null!;

    /// <summary>How the capsule lies once the hero is dead (axis X), in the hero's local units.</summary>
    public Vector3 deathColliderCenter = new(0f, 2.16f, 0f);
    public float deathColliderHeight = 0.8f;

    private static readonly int KickTrigger = Animator.StringToHash("Kick");
    private static readonly int PunchTrigger = Animator.StringToHash("Punch");
    private static readonly int HitTrigger = Animator.StringToHash("Hit");
    private static readonly int DeathTrigger = Animator.StringToHash("Death");

    public float Speed => speed;
    public bool JumpPending => jump;
    public bool Running => run;

    public override void Awake()
    {
        base.Awake();
        Runtime.Require.Probes.Register("player.grounded", () => IsGrounded());
    }

    public override void Start()
    {
        PrepareInvoke(nameof(HitCheck));
        IsFight = false;
        IsFightKick = false;
        PlayerHitb = true;
        jumpBool = Animator.StringToHash("Jump");
        groundedBool = Animator.StringToHash("Grounded");
        anim.SetBool(groundedBool, true);
        behaviourManager.SubscribeBehaviour(this);
        behaviourManager.RegisterDefaultBehaviour(behaviourCode);
    }

    public override void Update()
    {
        if (behaviourManager.IsDead) return;
        run = Input.GetButton("Run");
        // A press stays pending until a jump is carried out; letting go does not cancel it.
        if (Input.GetButtonDown("Jump")) jump = true;
        if (Input.GetKeyDown(KeyCode.K))
        {
            anim.SetTrigger(KickTrigger);
            kickSound();
        }
        if (Input.GetKeyDown(KeyCode.P)) anim.SetTrigger(PunchTrigger);
    }

    public override void LocalFixedUpdate()
    {
        MovementManagement(behaviourManager.GetH, behaviourManager.GetV, run);
        JumpManagement();
    }

    private void JumpManagement()
    {
        if (anim.GetBool(jumpBool) && rbody.velocity.Y < 0f)
        {
            // Past the top of the jump: the request is done.
            jump = false;
            anim.SetBool(jumpBool, false);
        }
        else if (jump && !anim.GetBool(jumpBool) && IsGrounded())
        {
            anim.SetBool(jumpBool, true);
            Log.Info(" Set jump vertical impulse when moving.");
            rbody.AddForce(Vector3.up * (jumpHeight * rbody.mass * 1.0f), ForceMode.Impulse);
        }
    }

    private void MovementManagement(float horizontal, float vertical, bool running)
    {
        if (anim.GetBool(groundedBool)) rbody.useGravity = true;
        if (!behaviourManager.IsDead) Rotating(horizontal, vertical);

        float target;
        if (!behaviourManager.IsMoving()) target = 0f;
        else if (behaviourManager.isSprinting()) target = sprintSpeed;
        else if (running) target = runSpeed;
        else target = walkSpeed;
        speed = target;
        anim.SetFloat(speedFloat, speed, speedDampTime, Time.deltaTime);
    }

    private Vector3 Rotating(float horizontal, float vertical) =>
        StickTurn(CameraForward(flat: true), horizontal, vertical, headFirst: false);

    /// <summary>The death reaction; only once health has run out (a run lost on time has none).</summary>
    public void Death()
    {
        if (!(GamePlayManager.Health <= 0f)) return;
        // First, so a flight that ends here does not put its own drag back over the death's.
        behaviourManager.Die();
        anim.SetTrigger(DeathTrigger);
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule is not null) LieDown(capsule);
        rbody.useGravity = true;
        rbody.drag = 3f;
        DeathSoundP();
    }

    /// <summary>
    /// Stands the body upright on its heading and lays the capsule along X, where the body was and no lower than its
    /// lowest point. A flight leaves the body pitched head first (past level in a dive), and the lying capsule, hung
    /// below the pivot in the body's frame, would then lie beside or above it: the pivot sank into the floor and the
    /// death clip played on its side.
    /// </summary>
    private void LieDown(CapsuleCollider capsule)
    {
        var before = capsule.bounds;
        // Flight pitches the body about its right axis, which therefore still gives the heading.
        var right = transform.right;
        var heading = new Vector3(-right.Z, 0f, right.X);
        if (heading.LengthSquared() > 1e-6f) transform.rotation = Quaternion.LookRotation(Vector3.Normalize(heading), Vector3.up);
        capsule.direction = 0;
        capsule.center = deathColliderCenter;
        capsule.height = deathColliderHeight;
        var after = capsule.bounds;
        transform.position += new Vector3(before.center.X - after.center.X, before.min.Y - after.min.Y, before.center.Z - after.center.Z);
    }

    /// <summary>The hit reaction: at most one per 2 seconds; interrupts the hero's own punch or kick.</summary>
    public void PlayerHit()
    {
        if (!PlayerHitb) return;
        IsFightKick = false;
        IsFight = false;
        anim.SetTrigger(HitTrigger);
        HitSoundP();
        Invoke(nameof(HitCheck), 2f);
        PlayerHitb = false;
    }

    public override void HeroDied()
    {
        run = false;
        jump = false;
    }

    public void HitCheck() => PlayerHitb = true;

    public void PunchPlayer() => IsFight = true;
    public void PunchPlayerfalse() => IsFight = false;
    public void KickPlayer() => IsFightKick = true;
    public void KickPlayerfalse() => IsFightKick = false;

    public void PlayerPunch()
    {
        Play(PunchSound);
        // From the first punch on the hero's own source plays everything.
        PlayerSource = GetComponent<AudioSource>()!;
    }

    public void JumpSoundP() => Play(JumpSound);
    public void kickSound() => Play(KickSound);
    public void HitSoundP() => Play(HitSound);
    public void DeathSoundP() => Play(DeathSound);
    public void MoneySoundE() => Play(MoneySound);
    public void triggerSoundT() => Play(triggerSound);

    private void Play(AudioClip clip)
    {
        if (PlayerSource is null) return;
        PlayerSource.clip = clip;
        PlayerSource.PlayOneShot(clip);
    }
}
