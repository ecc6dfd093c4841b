namespace TarvelHero.Desktop.Rendering;

/// <summary>How a camera-facing particle is drawn.</summary>
public enum SpriteFit
{
    /// <summary>Wholly outside the view or behind the eye: not drawn.</summary>
    Hidden,

    /// <summary>One GL point: software GL sets up one primitive instead of a quad's two triangles.</summary>
    Point,

    /// <summary>Two triangles: too big for a point, or crossing the view's edge, where GL would drop a point whose centre leaves it.</summary>
    Quad,
}
