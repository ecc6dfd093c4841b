namespace TarvelHero.Demos;

/// <summary>
/// Follows a walking player from behind and above, easing towards its place so steps and jumps do not shake the
/// picture. It swings round behind the player only as far as the player walks away from it, so walking sideways
/// strafes instead of circling.
/// </summary>
public sealed class DemoFollowCamera : Behaviour
{
    public Transform? target;
    public DemoPlayer? player;
    public float distance = 8f, height = 4f, lookHeight = 1.3f;
    /// <summary>Rates of the exponential easing, per second.</summary>
    public float followRate = 6f, swingRate = 1.6f;

    private float _yaw;
    private Vector3 _focus;
    private bool _placed;

    public override void LateUpdate()
    {
        if (target is null) return;
        var aim = target.position + new Vector3(0f, lookHeight, 0f);
        float dt = Time.deltaTime;
        if (!_placed)
        {
            _yaw = target.eulerAngles.Y * Mathf.Deg2Rad;
            _focus = aim;
            _placed = true;
        }
        else
        {
            _focus = Vector3.Lerp(_focus, aim, 1f - MathF.Exp(-followRate * dt));
            if (player is not null)
            {
                var m = player.moveDirection;
                var fwd = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
                float away = Vector3.Dot(m, fwd);
                if (away > 0.1f)
                {
                    float wanted = MathF.Atan2(m.X, m.Z);
                    float delta = MathF.IEEERemainder(wanted - _yaw, MathF.Tau);
                    _yaw += delta * (1f - MathF.Exp(-swingRate * away * dt));
                }
            }
        }
        var back = new Vector3(-MathF.Sin(_yaw) * distance, height, -MathF.Cos(_yaw) * distance);
        transform.position = _focus + back;
        transform.LookAt(_focus);
    }
}
