namespace TarvelHero.Demos;

/// <summary>A free camera for the city demo: flies along its view with the movement axes, turns with "Mouse X".</summary>
public sealed class CityDemoCamera : Behaviour
{
    public float speed = 40f;
    public float turnSpeed = 90f;

    public override void Update()
    {
        float dt = Time.deltaTime;
        var t = transform;
        var move = t.forward * Input.GetAxis("Vertical") + t.right * Input.GetAxis("Horizontal");
        if (Input.GetButton("Jump")) move += Vector3.UnitY;
        if (Input.GetButton("Run")) move -= Vector3.UnitY;
        if (move.LengthSquared() > 0f) t.position += move * (speed * dt);
        float yaw = Input.GetAxis("Mouse X");
        if (yaw != 0f) t.Rotate(0f, yaw * turnSpeed * dt, 0f, Space.World);
    }
}
