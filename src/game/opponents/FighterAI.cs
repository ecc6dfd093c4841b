namespace TarvelHero.Game;

/// <summary>What a fighter is doing this frame, for the trace.</summary>
public enum FighterState { Idle, Chase, Hold, Strike, Keep, Dead }

/// <summary>
/// The state machine that enemy and police fighters share: steer towards the hero every frame, run at him when he
/// is near and at a height they can reach, strike within arm's reach, show landed blows, die when health runs out.
/// The two kinds differ only in their <see cref="Variant"/> and in what their death leaves behind.
/// </summary>
public abstract class FighterAI : Behaviour
{
    public GameObject Player = null!;
    public Animator EnemyAnimator = null!;
    public NavMeshAgent agent = null!;
    public Rigidbody EnemyRigdbody = null!;
    public bool Death;
    public bool IsHit;

    /// <summary>Hit points; every blow of the hero takes 3, below 1 the fighter dies.</summary>
    public int Health;
    public AudioClip? HitSound;
    public AudioClip? DeathSound;
    public AudioClip? DeathSoundF;
    public AudioClip? HitSoundF;
    public AudioSource? HitAudioSource;
    public bool audiocheck = true;
    public Prefab? Money;
    public GamePlayManager? GameplayScript;
    public bool Male = true;
    public GameObject[] AttackCollider = Array.Empty<GameObject>();

    public const float ChaseSpeed = 5f;
    public const float DestroyDelay = 5f;

    private static readonly int RunBool = Animator.StringToHash("Run");
    private static readonly int KickPunchBool = Animator.StringToHash("KickPunch");
    private static readonly int HitTrigger = Animator.StringToHash("Hit");
    private static readonly int DeathTrigger = Animator.StringToHash("Death");

    private Transform _target = null!;
    private bool _held;

    public abstract FighterVariant Variant { get; }

    /// <summary>The rule that matched in the last frame (Keep when none changed anything), or Dead.</summary>
    public FighterState State { get; private set; } = FighterState.Keep;

    // Dying fighters stay listed (they lie there until removed); only a destroyed or switched-off one leaves.
    public override void OnEnable() => OpponentsSystem.Current.Add(this);
    public override void OnDestroy() => OpponentsSystem.Current.Remove(this);

    public override void Start()
    {
        PrepareInvoke(nameof(HitSoundPlay));
        GameplayScript = FindObjectOfType<GamePlayManager>();
        Player = GameObject.FindWithTag("Player")!;
        _target = Player.transform;
        EnemyAnimator = GetComponent<Animator>()!;
        agent = GetComponent<NavMeshAgent>()!;
        EnemyRigdbody = GetComponent<Rigidbody>()!;
        audiocheck = true;
        Death = false;
        IsHit = false;
        FirstFrame();
        WarmAttackVolumes();
    }

    // Switching the volumes on the first time builds their physics shapes: do that now, both at once as a strike does
    // and within one frame (no step sees it), so a crowd's first strikes build nothing.
    private void WarmAttackVolumes()
    {
        var was = AttackCollider.Length <= 8 ? stackalloc bool[AttackCollider.Length] : new bool[AttackCollider.Length];
        for (int i = 0; i < AttackCollider.Length; i++)
        {
            if (AttackCollider[i] is not { } v) continue;
            was[i] = v.activeSelf;
            v.SetActive(true);
        }
        for (int i = 0; i < AttackCollider.Length; i++)
            if (AttackCollider[i] is { } v && !was[i]) v.SetActive(false);
    }

    /// <summary>What the variant itself sets on its first frame.</summary>
    protected virtual void FirstFrame() { }

    public override void Update()
    {
        // A landed blow shows for one frame; the later steps may set the bools again.
        if (IsHit && !Death)
        {
            EnemyAnimator.SetBool(RunBool, false);
            EnemyAnimator.SetBool(KickPunchBool, false);
            EnemyAnimator.SetTrigger(HitTrigger);
            IsHit = false;
        }
        if (Health < 1 && !Death)
        {
            DeathSequence();
            return;
        }
        if (Death) return;
        if (WaitingForStart())
        {
            // Standing where placed while the player reads the briefing: a group near the spawn would otherwise
            // beat the hero before the countdown has even begun.
            State = FighterState.Idle;
            agent.isStopped = true;
            _held = true;
            EnemyAnimator.SetBool(RunBool, false);
            EnemyAnimator.SetBool(KickPunchBool, false);
            return;
        }
        if (_held) { agent.isStopped = false; _held = false; }

        var target = _target.position;
        agent.SetDestination(target);
        float d2 = Vector3.DistanceSquared(transform.position, target);
        var v = Variant;
        if (d2 >= FighterVariant.IdleFrom)
        {
            State = FighterState.Idle;
            agent.speed = 0f;
            EnemyAnimator.SetBool(RunBool, false);
            EnemyAnimator.SetBool(KickPunchBool, v.IdleKickPunch);
        }
        else if (d2 > v.ChaseMin && d2 < v.ChaseMax)
        {
            agent.speed = ChaseSpeed;
            if (v.InHeightBands(target.Y))
            {
                State = FighterState.Chase;
                EnemyAnimator.SetBool(RunBool, true);
                EnemyAnimator.SetBool(KickPunchBool, false);
            }
            else
            {
                State = FighterState.Hold;
                agent.speed = 0f;
                EnemyAnimator.SetBool(RunBool, false);
                EnemyAnimator.SetBool(KickPunchBool, false);
            }
        }
        else if (d2 <= v.StrikeReach)
        {
            State = FighterState.Strike;
            agent.speed = 0f;
            transform.LookAt(target);
            EnemyAnimator.SetBool(RunBool, false);
            EnemyAnimator.SetBool(KickPunchBool, true);
        }
        else
        {
            State = FighterState.Keep;
        }
    }

    /// <summary>In a level whose briefing has not been confirmed yet (outside a level, fighters never wait).</summary>
    private bool WaitingForStart() => GameplayScript is not null && !GameplayScript.tutorial1;

    private void DeathSequence()
    {
        IsHit = false;
        Death = true;
        State = FighterState.Dead;
        agent.enabled = false;
        EnemyAnimator.SetBool(RunBool, false);
        EnemyAnimator.SetBool(KickPunchBool, false);
        DeathSoundpPlay();
        EnemyRigdbody.useGravity = true;
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule is not null)
        {
            var v = Variant;
            capsule.direction = v.DeathCapsuleAxis;
            if (v.DeathCapsuleCenter is { } c) capsule.center = c;
            if (v.DeathCapsuleHeight is { } h) capsule.height = h;
        }
        EnemyAnimator.SetTrigger(DeathTrigger);
        GetComponent<Km_MiniMapItems>()?.HideItem();
        enabled = false;
        Destroy(gameObject, DestroyDelay);
        DeathReward();
    }

    /// <summary>What a death leaves behind: the enemy's score or the police man's money.</summary>
    protected abstract void DeathReward();

    /// <summary>One landed blow: shows the hit next frame and cries, unless the fighter is already dying.</summary>
    public void gotHit()
    {
        if (Health < 1) return;
        IsHit = true;
        if (audiocheck)
        {
            PlayCry(HitSound);
            audiocheck = false;
        }
        Invoke(nameof(HitSoundPlay), 2f);
    }

    public void HitSoundPlay()
    {
        if (Male)
        {
            audiocheck = true;
            PlayCry(HitSound);
        }
        else PlayCry(HitSoundF);
    }

    public void DeathSoundpPlay()
    {
        if (Male)
        {
            audiocheck = true;
            PlayCry(DeathSound);
        }
        else PlayCry(DeathSoundF);
    }

    /// <summary>Switches both attack volumes; the strike clip's events call it.</summary>
    public void FncAttack(bool isOn)
    {
        AttackCollider[0].SetActive(isOn);
        AttackCollider[1].SetActive(isOn);
    }

    private void PlayCry(AudioClip? clip)
    {
        if (clip is not null && HitAudioSource is not null) HitAudioSource.PlayOneShot(clip);
    }
}
