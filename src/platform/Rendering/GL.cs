namespace TarvelHero.Platform;

/// <summary>Global drawing switches.</summary>
public static class GL
{
    /// <summary>Draw back faces instead of front faces: for views through a mirror, which flips the triangles' winding.</summary>
    public static bool invertCulling;
}

/// <summary>Global quality switches.</summary>
public static class QualitySettings
{
    /// <summary>How many point lights light a surface per pixel (0 turns them off, as for reflection renders).</summary>
    public static int pixelLightCount = 8;
}

/// <summary>The size of the game's window in pixels; the host sets it every frame.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;

    /// <summary>The wanted full-screen state; the window host applies changes.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>Whether the window host shows frame time, draw calls and triangles.</summary>
    public static bool showFrameStats { get; set; }

    public static void SetResolution(int width, int height)
    {
        Screen.width = Math.Max(1, width);
        Screen.height = Math.Max(1, height);
    }
}
