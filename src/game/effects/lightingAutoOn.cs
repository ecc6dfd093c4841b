namespace TarvelHero.Game;

/// <summary>
/// After <see cref="fadeLimit"/> seconds brightens the light up to <see cref="maxIntensity"/>. A non-zero
/// <see cref="maxTime"/> gives up after that many seconds, leaving the light as bright as it got.
/// </summary>
public sealed class lightingAutoOn : Behaviour
{
    public float fadeLimit = 1f;
    public float fadePassed;
    public float fadeSpeed = 1f;
    public float maxIntensity = 0.8f;
    public bool done;
    public float maxTime;
    public float timePassed;

    private Light? _light;

    public override void Awake() => _light = GetComponent<Light>();

    public override void Update()
    {
        if (_light is null) return;
        float dt = Time.deltaTime;
        if (maxTime != 0f)
        {
            if (done) return;
            timePassed += dt;
            if (timePassed >= maxTime) { done = true; return; }
        }
        if (done) return;
        fadePassed += dt;
        if (fadePassed < fadeLimit) return;
        _light.intensity = Mathf.Clamp(_light.intensity + dt * fadeSpeed, 0f, maxIntensity);
        if (_light.intensity == maxIntensity) done = true;
    }
}
