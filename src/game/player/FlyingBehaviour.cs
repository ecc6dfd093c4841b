namespace TarvelHero.Game;

/// <summary>
/// Flight, toggled by "Fly": gravity off, thrust along the camera's full view by the forward stick, the body
/// pitched into a flying pose, the camera held level with a higher pitch limit. Keeps "Grounded" and "Fly"
/// current in every frame, flying or not.
/// </summary>
public class FlyingBehaviour : GenericBehaviourControll
{
    public float flySpeed = 4f;
    private readonly float sprintFactor = 2f;
    public float flyMaxVerticalAngle = 60f;
    public GameObject straitFlyButton = null!;
    public GameObject RunButton = null!;
    private int flyBool;
    private int groundedBool;
    private bool fly;
    public Vector3 PosOffset = new(0f, 1f, 0f);
    public GameObject flyCollider = null!;
    public GameObject flyCollider2 = null!;
    public GameObject flyCollider3 = null!;
    public GameObject RopeButton = null!;
    private bool isFlying;

    /// <summary>
    /// The body's drag while flying, which bounds the thrust (top speed = thrust / drag). On foot the same drag
    /// would slow walking, jumping and falling, so the drag the body had before take-off comes back on landing.
    /// </summary>
    public float flyingDrag;
    private float groundDrag;

    private static readonly int StartFlyTrigger = Animator.StringToHash("StartFly");

    public bool Flying => fly;

    public override void Awake()
    {
        base.Awake();
        Runtime.Require.Probes.Register("player.fly", () => fly);
    }

    public override void Start()
    {
        SetActive(flyCollider, false);
        SetActive(flyCollider2, false);
        SetActive(flyCollider3, false);
        flyBool = Animator.StringToHash("Fly");
        groundedBool = Animator.StringToHash("Grounded");
        behaviourManager.SubscribeBehaviour(this);
    }

    public override void Update()
    {
        if (Input.GetButtonDown("Fly") && !behaviourManager.IsDead)
        {
            if (!fly)
            {
                behaviourManager.RegisterBehaviour(behaviourCode);
                // While aiming holds control the request is dropped, and nothing of the flight may switch on:
                // a half-switched flight would hide RUN and ROPE and leave gravity off without flying.
                if (behaviourManager.IsCurrentBehaviour(behaviourCode)) SwitchFlight(true);
            }
            else
            {
                Land();
            }
        }
        // Flight that lost control is dropped here, with everything it switched.
        if (fly && !behaviourManager.IsCurrentBehaviour(behaviourCode)) SwitchFlight(false);
        anim.SetBool(groundedBool, IsGrounded());
        anim.SetBool(flyBool, fly);
        StartFlying(fly);
    }

    // The flight's swaps: its control, colliders, gravity and drag, and back on foot the camera's resting
    // offsets and its on-foot pitch limit.
    private void SwitchFlight(bool on)
    {
        fly = on;
        SetActive(straitFlyButton, on);
        SetActive(RunButton, !on);
        SetActive(flyCollider, on);
        SetActive(flyCollider2, on);
        SetActive(flyCollider3, on);
        SetActive(RopeButton, !on);
        rbody.useGravity = !on;
        if (on) groundDrag = rbody.drag;
        rbody.drag = on ? flyingDrag : groundDrag;
        if (on) return;
        camScript.ResetTargetOffsets();
        camScript.ResetMaxVerticalAngle();
    }

    private void Land()
    {
        SwitchFlight(false);
        behaviourManager.UnregisterBehaviour(behaviourCode);
    }

    /// <summary>A dead hero falls: flight ends at once, without the landing animation over the death reaction.</summary>
    public override void HeroDied()
    {
        if (fly) Land();
        isFlying = false;
        anim.SetBool(flyBool, false);
    }

    private void StartFlying(bool isOn)
    {
        if (isOn != isFlying)
        {
            // Only a take-off from the ground lifts the hero clear of it; landing near the ground must not.
            if (isOn && IsGrounded()) transform.position += PosOffset;
            anim.SetTrigger(StartFlyTrigger);
        }
        isFlying = isOn;
    }

    public override void LocalFixedUpdate()
    {
        camScript.SetMaxVerticalAngle(flyMaxVerticalAngle);
        camScript.SetYCamOffset(0f);
        FlyManagement(behaviourManager.GetH, behaviourManager.GetV);
    }

    private void FlyManagement(float horizontal, float vertical)
    {
        // Only the forward stick flies; the sideways stick plays no part.
        var direction = Rotating(0f, vertical);
        if (!fly) return;
        var thrust = direction * (flySpeed * 100f * (behaviourManager.isSprinting() ? sprintFactor : 1f));
        rbody.AddForce(thrust, ForceMode.Acceleration);
    }

    // Unlike the ground turn, the view's pitch is kept: the hero flies where the camera looks, head first.
    private Vector3 Rotating(float horizontal, float vertical) =>
        StickTurn(CameraForward(flat: false), horizontal, vertical, headFirst: fly);

    private static void SetActive(GameObject? obj, bool value)
    {
        if (obj is not null) obj.SetActive(value);
    }
}
