namespace TarvelHero.Game;

/// <summary>
/// Follows the hero from behind with a yaw and pitch of its own (turned by "Mouse X" / "Mouse Y"), pulls in
/// along the view when something solid stands between it and the hero or a walker or fighter stands close to it,
/// and takes offsets, pitch limit and field of view from the hero's behaviours through its setters. Runs after every
/// Update and the animators.
/// </summary>
public sealed class ThirdPersonOrbitCamera : Behaviour
{
    public Transform player = null!;
    public Vector3 pivotOffset = new(0f, 1f, 0f);
    public Vector3 camOffset = new(0f, 0.7f, -3f);
    public float smooth = 10f;
    public float horizontalAimingSpeed = 400f;
    public float verticalAimingSpeed = 400f;
    public float maxVerticalAngle = 30f;
    public float minVerticalAngle = -60f;
    /// <summary>How far the camera keeps from a walker's or fighter's capsule: arms, fists and a kicking foot reach past it.</summary>
    public float personClearance = 0.35f;

    private float angleH;
    private float angleV;
    private Transform cam = null!;
    private Camera? camera;
    private CapsuleCollider? playerCapsule;
    private readonly Collider[] overlapBuffer = new Collider[8];
    private float nearPlane, nearPlaneRadius;
    private Vector3 relCameraPos;
    private float relCameraPosMag;
    private Vector3 smoothPivotOffset;
    private Vector3 smoothCamOffset;
    private Vector3 targetPivotOffset;
    private Vector3 targetCamOffset;
    private float defaultFOV;
    private float targetFOV;
    private float targetMaxVerticalAngle;

    public float AngleH => angleH;
    public float AngleV => angleV;
    public float TargetFOV => targetFOV;
    public float DefaultFOV => defaultFOV;
    public float TargetMaxVerticalAngle => targetMaxVerticalAngle;
    public Vector3 TargetPivotOffset => targetPivotOffset;
    public Vector3 TargetCamOffset => targetCamOffset;
    public Vector3 SmoothCamOffset => smoothCamOffset;
    public float FieldOfView => camera is null ? defaultFOV : camera.fieldOfView;

    public override void Awake()
    {
        cam = transform;
        camera = GetComponent<Camera>();
        playerCapsule = player.GetComponent<CapsuleCollider>();

        cam.position = player.position + pivotOffset + camOffset;
        cam.rotation = Quaternion.Identity;
        relCameraPos = cam.position - player.position;
        relCameraPosMag = relCameraPos.Length() - 0.5f;

        smoothPivotOffset = targetPivotOffset = pivotOffset;
        smoothCamOffset = targetCamOffset = camOffset;
        defaultFOV = targetFOV = camera is null ? 60f : camera.fieldOfView;
        targetMaxVerticalAngle = maxVerticalAngle;

        var probes = Runtime.Require.Probes;
        probes.Register("camera.position", () => cam.position);
        probes.Register("camera.fov", () => FieldOfView);
    }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        angleH += Mathf.Clamp(Input.GetAxis("Mouse X"), -1f, 1f) * horizontalAimingSpeed * dt;
        angleV += Mathf.Clamp(Input.GetAxis("Mouse Y"), -1f, 1f) * verticalAimingSpeed * dt;
        angleV = Mathf.Clamp(angleV, minVerticalAngle, targetMaxVerticalAngle);

        var camYRotation = Quaternion.Euler(0f, angleH, 0f);
        var aimRotation = Quaternion.Euler(-angleV, angleH, 0f);
        cam.rotation = aimRotation;

        if (camera is not null) camera.fieldOfView = Mathf.Lerp(camera.fieldOfView, targetFOV, dt);

        MeasureNearPlane();
        var playerPos = player.position;
        var baseTempPosition = playerPos + camYRotation.Rotate(targetPivotOffset);
        var noCollisionOffset = targetCamOffset;
        if (targetCamOffset.Z <= 0f)
        {
            // Step toward the pivot in halves of a unit until a spot sees the hero both ways.
            float z = targetCamOffset.Z;
            while (true)
            {
                noCollisionOffset.Z = z;
                var candidate = baseTempPosition + aimRotation.Rotate(noCollisionOffset);
                if (DoubleViewingPosCheck(candidate, MathF.Abs(z)) || z == 0f) break;
                if (z + 0.5f > 0f) break;
                z += 0.5f;
            }
        }

        float k = smooth * dt;
        smoothPivotOffset = Vector3.LerpClamped(smoothPivotOffset, targetPivotOffset, k);
        smoothCamOffset = Vector3.LerpClamped(smoothCamOffset, noCollisionOffset, k);
        // Easing in past a wall would leave the camera inside it for the frames it takes: where the wall search
        // moved the camera in, pull in at once. Any other shortening (starting to aim) eases like the rest.
        if (noCollisionOffset.Z > targetCamOffset.Z && smoothCamOffset.Z < noCollisionOffset.Z) smoothCamOffset.Z = noCollisionOffset.Z;
        var pivot = playerPos + camYRotation.Rotate(smoothPivotOffset);
        var position = pivot + aimRotation.Rotate(smoothCamOffset);
        // The smoothed offset lags the tested one and the search moves only along the view (an aiming shoulder
        // against a wall stays in it): slide the camera toward the pivot until its near plane is out of the wall.
        if (InsideSolid(position))
        {
            var from = position;
            int steps = (int)MathF.Ceiling(Vector3.Distance(from, pivot) / 0.25f);
            for (int i = 1; i <= steps; i++)
            {
                position = Vector3.Lerp(from, pivot, i / (float)steps);
                if (!InsideSolid(position)) break;
            }
        }
        cam.position = position;
    }

    // Distance of the near plane and the radius from its centre to its corners (with this frame's field of view).
    private void MeasureNearPlane()
    {
        if (camera is null) { nearPlane = nearPlaneRadius = 0f; return; }
        float ty = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad), tx = ty * camera.aspect;
        nearPlane = camera.nearClipPlane;
        nearPlaneRadius = nearPlane * MathF.Sqrt(tx * tx + ty * ty);
    }

    // The middle of the hero's body, wherever its pivot sits (the middle here, not the feet), so a low wall
    // that hides the body pulls the camera in although the head shows over it.
    private Vector3 Focus => playerCapsule is null ? player.position : playerCapsule.bounds.center;

    private bool DoubleViewingPosCheck(Vector3 checkPos, float offset)
    {
        var focus = Focus;
        return ViewingPosCheck(checkPos, focus) && ReverseViewingPosCheck(checkPos, focus, offset) && !InsideSolid(checkPos);
    }

    // Rays that start inside a wall do not see it, and the reverse ray stops short of the candidate,
    // so a spot inside a thick building would pass both checks: test the spot itself.
    // The near plane is tested too, by the sphere round it: a camera close in front of a wall would show the
    // inside of the building at the edge of the screen.
    private bool InsideSolid(Vector3 checkPos) =>
        Overlaps(checkPos, 0.1f) || Overlaps(checkPos + cam.forward * nearPlane, nearPlaneRadius) || NearPerson(checkPos);

    // People are capsules on bodies their feet move (kinematic); the hero's own body is pushed by physics.
    private bool NearPerson(Vector3 checkPos)
    {
        int n = Physics.OverlapSphereNonAlloc(checkPos, 0.1f + personClearance, overlapBuffer, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        bool near = false;
        for (int i = 0; i < n; i++)
        {
            var c = overlapBuffer[i];
            overlapBuffer[i] = null!;
            if (near || c is not CapsuleCollider) continue;
            var body = c.attachedRigidbody;
            near = body is not null && body.isKinematic && body.transform != player;
        }
        return near;
    }

    private bool Overlaps(Vector3 checkPos, float radius)
    {
        int n = Physics.OverlapSphereNonAlloc(checkPos, radius, overlapBuffer, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        bool inside = false;
        for (int i = 0; i < n; i++)
        {
            var c = overlapBuffer[i];
            overlapBuffer[i] = null!;
            if (inside) continue;
            var body = c.attachedRigidbody;
            var owner = body is not null ? body.transform : c.transform;
            inside = owner != player && owner != transform;
        }
        return inside;
    }

    // From the candidate toward the hero's middle: nothing solid may be in the way.
    private bool ViewingPosCheck(Vector3 checkPos, Vector3 focus)
    {
        if (Physics.Raycast(checkPos, focus - checkPos, out var hit, relCameraPosMag))
        {
            var t = hit.transform;
            if (t != player && !FirstColliderIsTrigger(t)) return false;
        }
        return true;
    }

    // From the hero's middle back out to the candidate, so a camera inside a wall is caught too.
    private bool ReverseViewingPosCheck(Vector3 checkPos, Vector3 focus, float maxDistance)
    {
        if (Physics.Raycast(focus, checkPos - player.position, out var hit, maxDistance))
        {
            var t = hit.transform;
            if (t != player && t != transform && !FirstColliderIsTrigger(t)) return false;
        }
        return true;
    }

    private static bool FirstColliderIsTrigger(Transform t)
    {
        var c = t.GetComponent<Collider>();
        return c is not null && c.isTrigger;
    }

    public void SetTargetOffsets(Vector3 newPivotOffset, Vector3 newCamOffset)
    {
        targetPivotOffset = newPivotOffset;
        targetCamOffset = newCamOffset;
    }

    public void ResetTargetOffsets()
    {
        targetPivotOffset = pivotOffset;
        targetCamOffset = camOffset;
    }

    public void SetYCamOffset(float y) => targetCamOffset.Y = y;

    public void SetFOV(float customFOV) => targetFOV = customFOV;

    public void ResetFOV() => targetFOV = defaultFOV;

    public void SetMaxVerticalAngle(float angle) => targetMaxVerticalAngle = angle;

    public void ResetMaxVerticalAngle() => targetMaxVerticalAngle = maxVerticalAngle;

    public float getCurrentPivotMagnitude(Vector3 finalPivotOffset) => (finalPivotOffset - smoothPivotOffset).Length();
}
