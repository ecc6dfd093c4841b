namespace TarvelHero.Demos;

/// <summary>
/// Walks a rigid-body capsule with the movement stick, relative to the camera that films it: Shift goes faster,
/// Jump lifts it when a short ray under the feet finds ground. Input is read every frame and applied in the
/// physics step; the visible body is drawn between the last two steps so it glides at any frame rate.
/// </summary>
public sealed class DemoPlayer : Behaviour
{
    public float walkSpeed = 5f, sprintSpeed = 9f, jumpSpeed = 6.5f;
    /// <summary>How fast the ground speed reaches the wanted speed, units per second per second; a share of it in the air.</summary>
    public float acceleration = 45f, airControl = 0.35f;
    /// <summary>The ground ray starts this far above the feet (inside the capsule, which it does not see) and reaches this far below.</summary>
    public float groundProbeUp = 0.3f, groundProbeDown = 0.15f;
    public Transform? view;
    public Transform? visual;
    public Vector3 visualOffset = new(0f, 1f, 0f);

    private Rigidbody _rb = null!;
    private Vector2 _stick;
    private bool _sprint, _jumpQueued;
    private Vector3 _prevStep, _lastStep, _beforeLast;
    private bool _stepped;
    private Vector3 _facing = Vector3.UnitZ;

    public bool grounded { get; private set; }
    /// <summary>The direction the player wants to move in, flat and at most one long (for the camera).</summary>
    public Vector3 moveDirection { get; private set; }

    public override void Awake()
    {
        _rb = GetComponent<Rigidbody>()!;
        _prevStep = _lastStep = transform.position;
        Runtime.Require.Probes.Register("demo.player", () => transform.position);
    }

    public override void Update()
    {
        _stick = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        _sprint = Input.GetButton("Sprint");
        if (Input.GetButtonDown("Jump")) _jumpQueued = true;

        var move = CameraRelative(_stick);
        moveDirection = move;
        if (move.LengthSquared() > 0.01f) _facing = Vector3.Normalize(move);
    }

    public override void FixedUpdate()
    {
        var pos = _rb.position;
        _beforeLast = pos;
        _stepped = true;
        grounded = Physics.Raycast(pos + new Vector3(0f, groundProbeUp, 0f), -Vector3.UnitY, groundProbeUp + groundProbeDown);

        var v = _rb.velocity;
        var want = moveDirection * (_sprint ? sprintSpeed : walkSpeed);
        float step = acceleration * (grounded ? 1f : airControl) * Time.fixedDeltaTime;
        var flat = new Vector3(v.X, 0f, v.Z);
        var diff = new Vector3(want.X, 0f, want.Z) - flat;
        float len = diff.Length();
        flat = len <= step ? new Vector3(want.X, 0f, want.Z) : flat + diff * (step / len);
        float vy = v.Y;
        if (_jumpQueued && grounded && vy < 1f) vy = jumpSpeed;
        _jumpQueued = false;
        _rb.velocity = new Vector3(flat.X, vy, flat.Z);
    }

    public override void LateUpdate()
    {
        if (visual is null) return;
        // The body moves in fixed steps; show it between the last two, one step behind, so it glides at any frame rate.
        if (_stepped) { _prevStep = _beforeLast; _lastStep = _rb.position; _stepped = false; }
        float alpha = Mathf.Clamp01((Time.time - Time.fixedTime) / Time.fixedDeltaTime);
        var shown = Vector3.Lerp(_prevStep, _lastStep, alpha);
        visual.position = shown + visualOffset;
        var look = Quaternion.LookRotation(_facing, Vector3.UnitY);
        visual.rotation = Quaternion.RotateTowards(visual.rotation, look, 720f * Time.deltaTime);
    }

    /// <summary>The stick turned into the world: up is away from the camera along the ground.</summary>
    private Vector3 CameraRelative(Vector2 stick)
    {
        var fwd = view is not null ? view.forward : Vector3.UnitZ;
        fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var move = fwd * stick.Y + right * stick.X;
        float m = move.Length();
        return m > 1f ? move / m : move;
    }
}
