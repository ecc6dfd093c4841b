using System.Collections;

namespace TarvelHero.Game;

/// <summary>
/// The rope launcher on the hero's launcher point. Firing casts through the screen centre, draws the rope line
/// to what it hits, and pulls a crate tagged "Cube" to the hero's side along a ballistic arc.
/// </summary>
public class Rope_Manage : Behaviour
{
    public Vector3 targetPos;
    private LineRenderer lineRenderer = null!;
    private RaycastHit hit;
    private Aim_Behaviour AimBehaviourScript = null!;
    private BasicOfBehaviour? hero;
    public Animator Anim = null!;
    public Transform PlayerLeftSide = null!;
    public Transform? Projectile;
    public float firingAngle = 45f;
    public float gravity = 9.8f;
    private bool OneTime;

    /// <summary>How far along the aim a shot that catches nothing is drawn.</summary>
    public float missLength = 40f;

    // The crates on their way in: a crate is pulled by one sequence at a time.
    private readonly List<Transform> pulling = new();

    private static readonly int RopeHitBool = Animator.StringToHash("RopeHit");
    private const int RopeLayer = 2;

    public LineRenderer Line => lineRenderer;

    public override void Awake()
    {
        var probes = Runtime.Require.Probes;
        probes.Register("rope.enabled", () => lineRenderer is not null && lineRenderer.enabled);
        probes.Register("rope.target", () => targetPos);
    }

    public override void Start()
    {
        PrepareInvoke(nameof(Up));
        OneTime = true;
        AimBehaviourScript = FindObjectOfType<Aim_Behaviour>()!;
        hero = GetComponentInParent<BasicOfBehaviour>() ?? FindObjectOfType<BasicOfBehaviour>();
        lineRenderer = GetComponent<LineRenderer>()!;
    }

    public override void Update()
    {
        if (AimBehaviourScript.aim && OneTime)
        {
            // Once per run, on the first frame of aiming, pin the far end to what the launcher points at.
            var camera = Camera.main;
            if (camera is not null && Physics.Raycast(transform.position, camera.transform.forward, out hit))
            {
                targetPos = hit.point;
                lineRenderer.SetPosition(1, transform.position);
            }
            OneTime = false;
        }
        lineRenderer.SetPosition(0, targetPos);
    }

    /// <summary>Fires the rope (bound to the rope control).</summary>
    public void Rayhit()
    {
        if (hero is not null && hero.IsDead) return;
        Down();
        lineRenderer.enabled = true;
        lineRenderer.SetPosition(1, transform.position);
        AimBehaviourScript.AimManagement();

        var camera = Camera.main;
        if (camera is null) return;
        var ct = camera.transform;
        if (!Physics.Raycast(ct.position, ct.forward, out hit))
        {
            // Into the open: out to its length along the aim, never to an old point or the world's origin.
            targetPos = ct.position + ct.forward * missLength;
            return;
        }
        targetPos = hit.point;
        var target = hit.collider;
        if (target.CompareTag("Cube") && !pulling.Contains(target.transform))
        {
            lineRenderer.SetPosition(0, transform.position);
            // Until it comes near the hero the crate moves by translation alone; the body it gets back then is
            // like the one it had (a default body of mass 1 would be flung far past the hero by the pull).
            var body = target.GetComponent<Rigidbody>();
            StartCoroutine(SimulateProjectile(target.transform, body is null ? null : CrateBody.Of(body)));
            if (body is not null) Destroy(body);
        }
    }

    // Each pull keeps its own crate and arc, so a second pull neither takes over the first crate's flight
    // nor strands it in mid-air.
    private IEnumerator SimulateProjectile(Transform crate, CrateBody? had)
    {
        Projectile = crate;
        pulling.Add(crate);
        yield return new WaitForSeconds(0.2f);
        if (Gone(crate)) { pulling.Remove(crate); yield break; }

        float targetDistance = Vector3.Distance(crate.position, PlayerLeftSide.position);
        float angle = firingAngle * Mathf.Deg2Rad;
        float projectileVelocitySq = targetDistance / (MathF.Sin(2f * angle) / gravity);
        float vx = MathF.Sqrt(projectileVelocitySq) * MathF.Cos(angle);
        float vy = MathF.Sqrt(projectileVelocitySq) * MathF.Sin(angle);
        float flightDuration = targetDistance / vx;
        crate.rotation = Quaternion.LookRotation(PlayerLeftSide.position - crate.position, Vector3.up);

        float elapsed = 0f;
        while (elapsed < flightDuration && !Gone(crate))
        {
            if (Vector3.Distance(crate.position, PlayerLeftSide.position) < 3.8f)
            {
                // Close in: a body again, flung at the hero's side.
                Log.Info("rig");
                var body = crate.GetComponent<Rigidbody>() ?? CrateBody.GiveBack(crate.gameObject, had);
                crate.LookAt(PlayerLeftSide);
                body.AddForce(crate.forward * 500f, ForceMode.Force);
            }
            float dt = Time.deltaTime;
            crate.Translate(new Vector3(0f, (vy - gravity * elapsed) * dt, vx * dt), Space.Self);
            elapsed += dt;
            yield return null;
        }
        pulling.Remove(crate);
        // A crate whose arc ended short of the hero (the hero moved on) falls again instead of hanging there.
        if (!Gone(crate) && crate.GetComponent<Rigidbody>() is null) CrateBody.GiveBack(crate.gameObject, had);
    }

    private readonly record struct CrateBody(float Mass, float Drag, float AngularDrag, bool UseGravity)
    {
        public static CrateBody Of(Rigidbody b) => new(b.mass, b.drag, b.angularDrag, b.useGravity);

        /// <summary>A body again, set up as the crate's own was (a new body's defaults if it had none).</summary>
        public static Rigidbody GiveBack(GameObject crate, CrateBody? had)
        {
            var b = crate.AddComponent<Rigidbody>();
            if (had is not { } h) return b;
            b.mass = h.Mass;
            b.drag = h.Drag;
            b.angularDrag = h.AngularDrag;
            b.useGravity = h.UseGravity;
            return b;
        }
    }

    // A destroyed crate (collected, or its level ended) compares equal to null.
    private static bool Gone(Transform crate) => crate == null;

    /// <summary>Hides the rope line after 0.8 seconds.</summary>
    public void LineRendrerOff() => StartCoroutine(HideLine());

    private IEnumerator HideLine()
    {
        yield return new WaitForSeconds(0.8f);
        lineRenderer.enabled = false;
    }

    /// <summary>Shooting pose on its own layer for 2 seconds.</summary>
    public void Down()
    {
        Anim.SetLayerWeight(RopeLayer, 1f);
        Anim.SetBool(RopeHitBool, true);
        Invoke(nameof(Up), 2f);
    }

    public void Up()
    {
        Anim.SetLayerWeight(RopeLayer, 0f);
        Anim.SetBool(RopeHitBool, false);
    }
}
