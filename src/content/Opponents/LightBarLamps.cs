namespace TarvelHero.Content;

/// <summary>
/// A police car's light bar: each lamp burns while the bar's light has the lamp's colour and stands dim otherwise, and
/// the glow above takes the light's colour. The light itself (switched by its colour changer) lights nothing around it:
/// on software rendering a moving light makes every street surface it reaches pay for it at every pixel.
/// </summary>
public sealed class LightBarLamps : Behaviour
{
    public Light? source;
    public Renderer[] lamps = [];
    /// <summary>Per lamp: its colour, and the materials it wears lit and unlit (shared, so the lamps still draw together).</summary>
    public Color[] colours = [];
    public Material[] lit = [], unlit = [];
    public ParticleSystem? glow;

    private Color _shown;
    private bool _any;

    public override void LateUpdate()
    {
        if (source is null) return;
        var c = source.color;
        if (_any && c == _shown) return;
        _any = true;
        _shown = c;
        for (int i = 0; i < lamps.Length; i++) lamps[i].sharedMaterial = colours[i] == c ? lit[i] : unlit[i];
        if (glow is not null) glow.startColor = glow.startColorAlt = c;
    }
}
