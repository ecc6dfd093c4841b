/*
 * Holds the fixed colours and anchor points that LevelHud hands to its card, label and button
 * helpers, so changing a value here restyles whatever uses it.
 */
namespace TarvelHero.Content;

/// <summary>The level interface's palette and sizes, in one place so every panel matches.</summary>
internal static class HudStyle
{
    public static readonly Color Card = new(0.07f, 0.09f, 0.14f, 0.94f);
    public static readonly Color CardEdge = new(1f, 1f, 1f, 0.10f);
    public static readonly Color Accent = Color.FromHex(0xFFB020);
    public static readonly Color Good = Color.FromHex(0x35C46A);
    public static readonly Color Bad = Color.FromHex(0xE5484D);
    public static readonly Color Calm = Color.FromHex(0x3B82F6);
    public static readonly Color Muted = new(0.80f, 0.84f, 0.92f, 1f);
    public static readonly Color ControlFill = new(0.08f, 0.10f, 0.16f, 0.62f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// Anchors are fractions of the parent with (0, 0) at the bottom left, so offsets from a top
    /// anchor go down with negative y.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f), BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f), Bottom = new(0.5f, 0f);
}
