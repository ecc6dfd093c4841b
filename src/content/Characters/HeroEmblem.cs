namespace TarvelHero.Content;

/// <summary>The hero's badge for the interface: a copper hexagon carrying the teal waypoint diamond and a rope line.</summary>
public static class HeroEmblem
{
    private static Sprite? _sprite;

    public static Sprite Sprite => _sprite ??= Paint(128);

    /// <summary>Places the badge under <paramref name="parent"/>, centred at <paramref name="position"/>.</summary>
    public static Image Build(Transform parent, Vector2 position, float size)
    {
        var img = UiFactory.Image(parent, "HeroEmblem", Sprite, Color.white, new Vector2(size, size));
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        img.raycastTarget = false;
        return img;
    }

    private static Sprite Paint(int n)
    {
        var rgba = new byte[n * n * 4];
        var copper = Color.FromHex(0xE0743A);
        var teal = Color.FromHex(0x11666E);
        var rim = Color.FromHex(0x1A1F24);
        float c = (n - 1) * 0.5f, r = n * 0.47f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - c, dy = y - c;
                // A flat-topped hexagon: inside all three pairs of edges.
                float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
                float hex = MathF.Max(ay / 0.866f, (ax + ay * 0.577f) / 1f);
                if (hex > r) continue;
                var col = hex > r - n * 0.05f ? rim : copper;
                float diamond = ax + ay;
                if (diamond <= n * 0.30f && diamond >= n * 0.18f) col = teal;
                // The rope: a thin line from the diamond's centre up to the right edge.
                if (MathF.Abs(dy + dx) < n * 0.025f && dx > n * 0.05f && dx < n * 0.36f) col = rim;
                int o = (y * n + x) * 4;
                rgba[o] = (byte)(col.r * 255f); rgba[o + 1] = (byte)(col.g * 255f); rgba[o + 2] = (byte)(col.b * 255f); rgba[o + 3] = 255;
            }
        return Sprite.FromPixels("Hero emblem", n, n, rgba);
    }
}
