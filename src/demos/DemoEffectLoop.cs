namespace TarvelHero.Demos;

/// <summary>Sets off the one-shot effects again and again: punch and kick sparks every second, a blast every four.</summary>
public sealed class DemoEffectLoop : Behaviour
{
    public Vector3 blastAt, punchAt, kickAt;
    public float blastEvery = 4f, hitEvery = 1f;
    private float _blast = 0.5f, _hit = 0.6f;

    public override void Update()
    {
        float dt = Time.deltaTime;
        _blast -= dt;
        _hit -= dt;
        if (_blast <= 0f)
        {
            _blast += blastEvery;
            Instantiate(EffectTemplates.BombBlast, blastAt, Quaternion.Identity);
        }
        if (_hit <= 0f)
        {
            _hit += hitEvery;
            Instantiate(EffectTemplates.PunchSpark, punchAt, Quaternion.Identity);
            Instantiate(EffectTemplates.KickSpark, kickAt, Quaternion.Identity);
        }
    }
}
