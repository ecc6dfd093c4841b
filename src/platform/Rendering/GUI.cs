namespace TarvelHero.Platform;

/// <summary>One queued immediate-mode drawing: a texture in a rectangle of screen pixels, top-left origin.</summary>
public readonly record struct GuiCommand(Rect Position, Texture Texture, Color Color, ScaleMode ScaleMode);

/// <summary>
/// Immediate-mode drawing in screen pixels (x right, y down from the top-left corner). Calls queue commands
/// that the interface pass draws over everything else at the end of the frame.
/// </summary>
public static class GUI
{
    /// <summary>Tint of the next drawings.</summary>
    public static Color color = Color.white;

    public static void DrawTexture(Rect position, Texture? image) => DrawTexture(position, image, ScaleMode.StretchToFill);

    public static void DrawTexture(Rect position, Texture? image, ScaleMode scaleMode, bool alphaBlend = true)
    {
        if (image is null || Runtime.Current is not { } rt) return;
        GuiSystem.Of(rt).Queue(new GuiCommand(position, image, color, scaleMode));
    }
}
