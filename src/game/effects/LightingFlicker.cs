/*
 * Update counts flickerCount down by frame time and at zero rerolls both intensity and wait, on
 * the Light cached by Awake.
 */
namespace TarvelHero.Game;

/// <summary>Jumps the light to a random intensity at random short intervals: firelight.</summary>
public sealed class LightingFlicker : Behaviour
{
    public float flickerMin = 0.1f;
    public float flickerMax = 0.3f;
    public float flickerCount = 0.3f;
    public float intensityMin = 0.9f;
    public float intensityMax = 1.1f;

    private Light? _light;

    public override void Awake() => _light = GetComponent<Light>();

    public override void Update()
    {
        if (_light is null) return;
        // The clamp turns an overshoot into exactly 0 (0.05 left, 0.1 s frame), so the equality
        // test below holds.
        flickerCount = Mathf.Clamp(flickerCount - Time.deltaTime, 0f, flickerMax);
        if (flickerCount == 0f)
        {
            _light.intensity = Random.Range(intensityMin, intensityMax);
            flickerCount = Random.Range(flickerMin, flickerMax);
        }
    }
}
