namespace TarvelHero.Game;

/// <summary>Leaves the light alone for <see cref="fadeLimit"/> seconds, then dims it to nothing and removes its object (a blast's flash).</summary>
public sealed class lightingAutoOff : Behaviour
{
    public float fadeLimit = 1f;
    public float fadePassed;
    public float fadeSpeed = 1f;

    private Light? _light;

    public override void Awake() => _light = GetComponent<Light>();

    public override void Update()
    {
        if (_light is null) return;
        float dt = Time.deltaTime;
        fadePassed += dt;
        if (fadePassed < fadeLimit) return;
        _light.intensity = MathF.Max(0f, _light.intensity - dt * fadeSpeed);
        if (_light.intensity == 0f) Destroy(gameObject);
    }
}
