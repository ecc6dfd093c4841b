namespace TarvelHero.Content;

/// <summary>Makes a pointer arrow or the touch marker bob so the eye finds it; purely cosmetic.</summary>
public sealed class HudPulse : Behaviour
{
    public float amplitude = 0.12f;
    public float speed = 5f;
    public bool swing;
    private RectTransform? _rect;
    private Vector2 _home;

    public override void Start()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) _home = _rect.anchoredPosition;
    }

    public override void Update()
    {
        if (_rect is null) return;
        float t = Time.unscaledTime * speed;
        float s = 1f + amplitude * MathF.Sin(t);
        _rect.localScale = new Vector3(s, s, 1f);
        if (swing) _rect.anchoredPosition = _home + new Vector2(MathF.Sin(t * 0.4f) * 60f, 0f);
    }
}
