namespace TarvelHero.Game;

/// <summary>
/// Base of the hero's behaviours. Each one reads its own buttons every frame; its physics work
/// (<see cref="LocalFixedUpdate"/>) runs only while the manager has it as the current behaviour.
/// </summary>
public abstract class GenericBehaviourControll : Behaviour
{
    protected Rigidbody rbody = null!;
    protected Animator anim = null!;
    protected int speedFloat;
    protected BasicOfBehaviour behaviourManager = null!;
    protected ThirdPersonOrbitCamera camScript = null!;
    protected int behaviourCode;
    protected bool canSprint;
    protected float distToGround;

    private static readonly Dictionary<Type, int> Codes = new();

    public override void Awake()
    {
        anim = GetComponent<Animator>()!;
        rbody = GetComponent<Rigidbody>()!;
        behaviourManager = GetComponent<BasicOfBehaviour>()!;
        // From the manager's scene field, so it does not matter whether the manager woke first.
        camScript = behaviourManager.playerCamera.GetComponent<ThirdPersonOrbitCamera>()!;
        speedFloat = Animator.StringToHash("Speed");
        canSprint = true;
        behaviourCode = CodeOf(GetType());
        var col = GetComponent<Collider>();
        distToGround = col is null ? 0f : col.bounds.extents.Y;
    }

    /// <summary>One code per behaviour class, never 0 (0 is "nothing registered yet").</summary>
    public static int CodeOf(Type type)
    {
        lock (Codes)
        {
            if (!Codes.TryGetValue(type, out int code)) Codes[type] = code = Codes.Count + 1;
            return code;
        }
    }

    public abstract void LocalFixedUpdate();

    /// <summary>The hero has died: let go of whatever this behaviour holds (flight, aim); it takes no input after.</summary>
    public virtual void HeroDied() { }

    public int GetBehaviourCode() => behaviourCode;

    public bool AllowSprint() => canSprint;

    /// <summary>The camera's forward axis, normalised; <paramref name="flat"/> drops its pitch first.</summary>
    protected Vector3 CameraForward(bool flat)
    {
        var forward = behaviourManager.playerCamera.TransformDirection(Vector3.forward);
        if (flat) forward.Y = 0f;
        return forward.normalized;
    }

    /// <summary>
    /// The ground and flight turn: toward the stick's direction relative to <paramref name="forward"/> while the
    /// stick moves, and with neither axis pushed beyond 0.9 once more upright toward the last direction.
    /// Returns the stick's direction (not normalised: its length follows the stick).
    /// </summary>
    protected Vector3 StickTurn(Vector3 forward, float horizontal, float vertical, bool headFirst)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var direction = forward * vertical + right * horizontal;
        if (behaviourManager.IsMoving() && direction.LengthSquared() >= 1e-10f)
        {
            Turning.Toward(rbody, direction, behaviourManager.turnSmoothing, headFirst);
            behaviourManager.SetLastDirection(direction);
        }
        if (!(Math.Abs((double)horizontal) > 0.9 || Math.Abs((double)vertical) > 0.9))
            behaviourManager.Repositioning();
        return direction;
    }

    /// <summary>A ray from the pivot straight down, just past the collider's half height.</summary>
    public bool IsGrounded() => Physics.Raycast(transform.position, Vector3.down, distToGround + 0.1f);
}
