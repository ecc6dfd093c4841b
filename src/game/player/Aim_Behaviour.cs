namespace TarvelHero.Game;

/// <summary>
/// Aiming while "Aim" is held: the camera goes over the shoulder ("Fire3" switches shoulders), the hero faces the
/// camera's horizontal view, sprinting is off, and the crosshair shows once the camera has settled.
/// </summary>
public class Aim_Behaviour : GenericBehaviourControll
{
    public Texture2D? crosshair;
    public float aimTurnSmoothing = 15f;
    public Vector3 aimPivotOffset = new(0f, 1.7f, -0.3f);
    public Vector3 aimCamOffset = new(0.8f, 0f, -1f);
    private int aimBool;
    public bool aim;

    /// <summary>Whether the last interface pass drew the crosshair.</summary>
    public bool CrosshairShown { get; private set; }

    public override void Awake()
    {
        base.Awake();
        Runtime.Require.Probes.Register("player.aim", () => aim);
    }

    public override void Start()
    {
        aimBool = Animator.StringToHash("Aim");
        behaviourManager.SubscribeBehaviour(this);
    }

    public override void Update()
    {
        aim = !behaviourManager.IsDead && Input.GetButton("Aim");
        if (aim) behaviourManager.RegisterBehaviour(behaviourCode);
        else EndAim();
        canSprint = !aim;
        if (aim && Input.GetButtonDown("Fire3")) aimCamOffset.X = -aimCamOffset.X;
        anim.SetBool(aimBool, aim);
    }

    // Only when aiming was granted: an aim held while flying never moved the camera.
    private void EndAim()
    {
        if (!behaviourManager.IsCurrentBehaviour(behaviourCode)) return;
        camScript.ResetTargetOffsets();
        camScript.ResetMaxVerticalAngle();
        behaviourManager.UnregisterBehaviour(behaviourCode);
    }

    public override void HeroDied()
    {
        aim = false;
        canSprint = true;
        anim.SetBool(aimBool, false);
        EndAim();
    }

    public override void LocalFixedUpdate()
    {
        camScript.SetTargetOffsets(aimPivotOffset, aimCamOffset);
        Rotating();
    }

    /// <summary>One aiming turn step; the rope launcher calls it when it fires, aiming or not.</summary>
    public void AimManagement() => Rotating();

    public void Rotating()
    {
        var forward = CameraForward(flat: true);
        Turning.Toward(rbody, forward, aimTurnSmoothing);
        behaviourManager.SetLastDirection(forward);
    }

    public override void OnGUI()
    {
        // Only once the camera's pivot has nearly reached the shoulder: no crosshair while it swings over.
        CrosshairShown = crosshair is not null && camScript.getCurrentPivotMagnitude(aimPivotOffset) < 0.05f;
        if (!CrosshairShown) return;
        GUI.DrawTexture(new Rect(Screen.width / 2 - crosshair!.width, Screen.height / 2 - crosshair.height, crosshair.width, crosshair.height), crosshair);
    }
}
