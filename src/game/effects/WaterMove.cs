namespace TarvelHero.Game;

/// <summary>
/// Drifts a water surface's texture diagonally to and fro, and keeps its transparency and tiling. Works on the
/// renderer's own material so other objects sharing the material keep still.
/// </summary>
public sealed class WaterMove : Behaviour
{
    public float speed = 0.7f;
    public float alpha = 0.5f;
    public float waveScale = 3f;

    private Material? _material;

    public override void Start()
    {
        var r = GetComponent<Renderer>();
        if (r is not null) _material = r.material;
    }

    public override void Update()
    {
        if (_material is null) return;
        float p = Mathf.PingPong(Time.time * speed, 100f) * 0.15f;
        _material.mainTextureOffset = new Vector2(p, p);
        var c = _material.color;
        c.a = alpha;
        _material.color = c;
        _material.mainTextureScale = new Vector2(waveScale, waveScale);
    }
}
