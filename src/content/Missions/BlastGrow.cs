namespace TarvelHero.Content;

/// <summary>A blast: swells from nothing to its full size over <see cref="duration"/>, then switches itself off.</summary>
public sealed class BlastGrow : Behaviour
{
    public float size = 9f;
    public float duration = 0.8f;
    private float _t;

    public override void OnEnable()
    {
        _t = 0f;
        transform.localScale = Vector3.One * 0.1f;
    }

    public override void Update()
    {
        _t += Time.deltaTime;
        float k = Mathf.Clamp01(_t / duration);
        transform.localScale = Vector3.One * MathF.Max(0.1f, size * (1f - (1f - k) * (1f - k)));
        if (k >= 1f) gameObject.SetActive(false);
    }
}
