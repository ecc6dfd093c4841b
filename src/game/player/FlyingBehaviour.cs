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
        if (Input.GetButtonDown("Fly"))
        {
            fly = !fly;
            SetActive(straitFlyButton, true);
            SetActive(RunButton, false);
            SetActive(flyCollider, true);
            SetActive(flyCollider2, true);
            SetActive(flyCollider3, true);
            SetActive(RopeButton, false);
            rbody.useGravity = !fly;
            if (fly)
            {
                behaviourManager.RegisterBehaviour(behaviourCode);
            }
            else
            {
                camScript.ResetTargetOffsets();
                SetActive(flyCollider, false);
                SetActive(straitFlyButton, false);
                SetActive(RunButton, true);
                SetActive(flyCollider2, false);
                SetActive(flyCollider3, false);
                SetActive(RopeButton, true);
                behaviourManager.UnregisterBehaviour(behaviourCode);
            }
        }
        // Flight that did not get control (aiming holds it) or lost it is dropped here.
        fly = fly && behaviourManager.IsCurrentBehaviour(behaviourCode);
        anim.SetBool(groundedBool, IsGrounded());
        anim.SetBool(flyBool, fly);
        StartFlying(fly);
    }

    private void StartFlying(bool isOn)
    {
        if (isOn != isFlying)
        {
            if (IsGrounded()) transform.position += PosOffset;
            anim.SetTrigger(StartFlyTrigger);
            if (isOn) groundDrag = rbody.drag;
            rbody.drag = isOn ? flyingDrag : groundDrag;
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
