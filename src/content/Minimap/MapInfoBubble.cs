namespace TarvelHero.Content;

/// <summary>
/// Keeps an open information bubble whole inside its map: above its icon, or under it near the top, slid sideways
/// (and, in the round corner map, towards the middle) where the map's edge would cut it; the pointer stays over the
/// icon while the bubble is beside it. A closed bubble costs one test a frame.
/// </summary>
public sealed class MapInfoBubble : Behaviour
{
    public RectTransform bubble = null!, pointer = null!, icon = null!;
    public CanvasGroup group = null!;
    public float gap = 8f, margin = 4f;

    private RectTransform? _panel;
    private Mask? _mask;

    public override void LateUpdate()
    {
        if (group.alpha <= 0f) return;
        if (_panel is null || !ReferenceEquals(_panel.transform, icon.parent))
        {
            _panel = icon.parent?.rectTransform;
            _mask = _panel?.GetComponent<Mask>();
            if (_panel is null) return;
        }
        var half = _panel.rect.size * 0.5f;
        var size = bubble.sizeDelta;
        var at = icon.anchoredPosition;
        float lift = icon.rect.height * 0.5f + gap + size.Y * 0.5f;
        float bx = at.X, by = at.Y + lift;
        bool round = _mask is { shape: SpriteShape.Circle };
        // The highest the bubble's centre may stand: under the top edge, or where the circle is still as wide as it.
        float radius = MathF.Min(half.X, half.Y) - margin;
        float top = round ? Root(radius, size.X * 0.5f) - size.Y * 0.5f : half.Y - margin - size.Y * 0.5f;
        bool below = by > top;
        if (below) by = at.Y - lift;
        by = Math.Clamp(by, -top, top);
        float side = round ? Root(radius, MathF.Abs(by) + size.Y * 0.5f) - size.X * 0.5f : half.X - margin - size.X * 0.5f;
        bx = side > 0f ? Math.Clamp(bx, -side, side) : 0f;
        bubble.anchoredPosition = new Vector2(bx - at.X, by - at.Y);
        // The pointer on the edge that faces the icon, over it as far as the card reaches.
        float reach = size.X * 0.5f - 8f;
        pointer.anchorMin = pointer.anchorMax = new Vector2(0.5f, below ? 1f : 0f);
        pointer.anchoredPosition = new Vector2(Math.Clamp(at.X - bx, -reach, reach), 0f);
    }

    private static float Root(float r, float x) => x >= r ? 0f : MathF.Sqrt(r * r - x * x);
}
