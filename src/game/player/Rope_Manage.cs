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

    // State of the pull in progress (shared by all pulls, as Projectile is).
    private float Vx, Vy, flightDuration, elapse_time;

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
        if (!Physics.Raycast(ct.position, ct.forward, out hit)) return;
        targetPos = hit.point;
        var target = hit.collider;
        if (target.CompareTag("Cube"))
        {
            lineRenderer.SetPosition(0, transform.position);
            StartCoroutine(SimulateProjectile(target.transform));
            // Until it comes near the hero the crate moves by translation alone.
            var body = target.GetComponent<Rigidbody>();
            if (body is not null) Destroy(body);
        }
    }

    private IEnumerator SimulateProjectile(Transform obj)
    {
        Projectile = obj;
        yield return new WaitForSeconds(0.2f);
        if (Projectile == null) yield break;

        float targetDistance = Vector3.Distance(Projectile.position, PlayerLeftSide.position);
        float angle = firingAngle * Mathf.Deg2Rad;
        float projectileVelocitySq = targetDistance / (MathF.Sin(2f * angle) / gravity);
        Vx = MathF.Sqrt(projectileVelocitySq) * MathF.Cos(angle);
        Vy = MathF.Sqrt(projectileVelocitySq) * MathF.Sin(angle);
        flightDuration = targetDistance / Vx;
        Projectile.rotation = Quaternion.LookRotation(PlayerLeftSide.position - Projectile.position, Vector3.up);

        elapse_time = 0f;
        while (elapse_time < flightDuration)
        {
            if (Projectile == null) yield break;
            if (Vector3.Distance(Projectile.position, PlayerLeftSide.position) < 3.8f)
            {
                // Close in: a body again, flung at the hero's side.
                Log.Info("rig");
                var body = Projectile.GetComponent<Rigidbody>() ?? Projectile.gameObject.AddComponent<Rigidbody>();
                Projectile.LookAt(PlayerLeftSide);
                body.AddForce(Projectile.forward * 500f, ForceMode.Force);
            }
            float dt = Time.deltaTime;
            Projectile.Translate(new Vector3(0f, (Vy - gravity * elapse_time) * dt, Vx * dt), Space.Self);
            elapse_time += dt;
            yield return null;
        }
    }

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
