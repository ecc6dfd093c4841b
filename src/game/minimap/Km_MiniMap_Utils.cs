namespace TarvelHero.Game;

/// <summary>Converts points of the map camera's view into positions inside the map panel.</summary>
public static class Km_MiniMap_Utils
{
    /// <summary>
    /// A viewport point (0..1 from the bottom-left of the map camera's view) as an anchored position in
    /// <paramref name="maxAnchor"/>, whose centre is (0, 0); the edge of the view lands on the panel's edge. z is ignored.
    /// </summary>
    public static Vector3 CalculateMiniMapPosition(Vector3 viewPoint, RectTransform maxAnchor)
    {
        var size = maxAnchor.rect.size;
        return PanelPoint(viewPoint, size.X, size.Y);
    }

    /// <summary>The same conversion for a panel of <paramref name="w"/> × <paramref name="h"/> units.</summary>
    public static Vector3 PanelPoint(Vector3 viewPoint, float w, float h) =>
        new(viewPoint.X * w - w * 0.5f, viewPoint.Y * h - h * 0.5f, 0f);
}
