namespace TarvelHero.Game;

/// <summary>
/// The hero's behaviour manager: reads the movement stick each frame, lets exactly one behaviour (the current
/// one) do its physics work each step, and holds what all behaviours share: the movement and sprint tests and
/// the last movement direction with the turn toward it.
/// </summary>
public class BasicOfBehaviour : Behaviour
{
    public Transform playerCamera = null!;
    public float turnSmoothing = 3f;
    public float sprintFOV = 100f;

    private float h;
    private float v;
    private int currentBehaviour;
    private int defaultBehaviour;
    private Vector3 lastDirection;
    private Animator anim = null!;
    private ThirdPersonOrbitCamera camScript = null!;
    private bool sprint;
    private int hFloat;
    private int vFloat;
    private List<GenericBehaviourControll> behaviours = null!;
    private Rigidbody rbody = null!;

    public float GetH => h;
    public float GetV => v;
    public Vector3 LastDirection => lastDirection;
    public int CurrentBehaviourCode => currentBehaviour;
    public int DefaultBehaviourCode => defaultBehaviour;

    /// <summary>The death reaction has played: from then on the hero takes no input.</summary>
    public bool IsDead { get; private set; }

    public override void Awake()
    {
        behaviours = new List<GenericBehaviourControll>();
        anim = GetComponent<Animator>()!;
        hFloat = Animator.StringToHash("H");
        vFloat = Animator.StringToHash("V");
        camScript = playerCamera.GetComponent<ThirdPersonOrbitCamera>()!;
        rbody = GetComponent<Rigidbody>()!;

        var probes = Runtime.Require.Probes;
        probes.Register("player.position", () => transform.position);
        probes.Register("player.velocity", () => rbody.velocity);
        probes.Register("player.yaw", () => transform.eulerAngles.Y);
        probes.Register("player.behaviour", () => RunningBehaviourName());
    }

    public override void Update()
    {
        h = IsDead ? 0f : Input.GetAxis("Horizontal");
        v = IsDead ? 0f : Input.GetAxis("Vertical");
        anim.SetFloat(hFloat, h);
        anim.SetFloat(vFloat, v);
        sprint = !IsDead && Input.GetButton("Sprint");
        if (isSprinting()) camScript.SetFOV(sprintFOV);
        else camScript.ResetFOV();
    }

    public override void FixedUpdate()
    {
        bool isAnyBehaviourActive = false;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour.isActiveAndEnabled && currentBehaviour == behaviour.GetBehaviourCode())
            {
                isAnyBehaviourActive = true;
                behaviour.LocalFixedUpdate();
            }
        }
        if (!isAnyBehaviourActive)
        {
            rbody.useGravity = true;
            Repositioning();
        }
    }

    /// <summary>The class name of the behaviour that runs in physics steps, or "none".</summary>
    public string RunningBehaviourName()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.isActiveAndEnabled && b.GetBehaviourCode() == currentBehaviour) return b.GetType().Name;
        }
        return "none";
    }

    public void SubscribeBehaviour(GenericBehaviourControll behaviour) => behaviours.Add(behaviour);

    /// <summary>Stops the hero's input for good: the stick and sprint read nothing, and every behaviour lets go.</summary>
    public void Die()
    {
        if (IsDead) return;
        IsDead = true;
        h = v = 0f;
        sprint = false;
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].HeroDied();
    }

    public void RegisterDefaultBehaviour(int behaviourCode)
    {
        defaultBehaviour = behaviourCode;
        currentBehaviour = behaviourCode;
    }

    /// <summary>Takes control only from the default behaviour; a request while another holds control is dropped.</summary>
    public void RegisterBehaviour(int behaviourCode)
    {
        if (currentBehaviour == defaultBehaviour) currentBehaviour = behaviourCode;
    }

    public void UnregisterBehaviour(int behaviourCode)
    {
        if (currentBehaviour == behaviourCode) currentBehaviour = defaultBehaviour;
    }

    public bool IsCurrentBehaviour(int behaviourCode) => currentBehaviour == behaviourCode;

    public virtual bool isSprinting() => sprint && IsMoving() && CanSprint();

    public bool CanSprint()
    {
        for (int i = 0; i < behaviours.Count; i++)
            if (!behaviours[i].AllowSprint()) return false;
        return true;
    }

    // The stick threshold is judged in double precision: the float nearest 0.1 lies just above it.
    public bool IsHorizontalMoving() => Math.Abs((double)h) > 0.1;

    public bool IsMoving() => Math.Abs((double)h) > 0.1 || Math.Abs((double)v) > 0.1;

    public void SetLastDirection(Vector3 direction) => lastDirection = direction;

    /// <summary>One turning step of the body toward the last movement direction, kept upright.</summary>
    public void Repositioning()
    {
        if (lastDirection.LengthSquared() < 1e-10f) return;
        lastDirection.Y = 0f;
        // A purely vertical direction flattens to nothing: there is no facing to turn to.
        if (lastDirection.LengthSquared() < 1e-10f) return;
        Turning.Toward(rbody, lastDirection, turnSmoothing);
    }
}
