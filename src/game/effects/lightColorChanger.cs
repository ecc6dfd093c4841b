namespace TarvelHero.Game;

/// <summary>Gives the light a colour picked at random from <see cref="colors"/>, at random short intervals or every frame (light bars).</summary>
public sealed class lightColorChanger : Behaviour
{
    public Color[] colors = Array.Empty<Color>();
    public float minTime = 0.1f;
    public float maxTime = 0.25f;
    public float curTime;
    public bool everyFrame;

    private Light? _light;

    public override void Awake() => _light = GetComponent<Light>();

    public override void Update()
    {
        if (_light is null || colors is null || colors.Length == 0) return;
        curTime = Mathf.Clamp(curTime - Time.deltaTime, 0f, maxTime);
        if (curTime == 0f || everyFrame)
        {
            curTime = Random.Range(minTime, maxTime);
            _light.color = colors[Random.Range(0, colors.Length)];
        }
    }
}
