namespace TarvelHero.Demos;

/// <summary>Draws a crosshair at the screen centre in the immediate-mode pass, as aiming does.</summary>
public sealed class DemoCrosshair : Behaviour
{
    public Texture2D? crosshair;

    public override void OnGUI()
    {
        if (crosshair is null) return;
        GUI.DrawTexture(new Rect(Screen.width / 2 - crosshair.width / 2, Screen.height / 2 - crosshair.height / 2, crosshair.width, crosshair.height), crosshair);
    }

    /// <summary>A ring with a gap at each quarter, white with a dark edge.</summary>
    public static Texture2D MakeTexture(int size = 32)
    {
        var t = new Texture2D(size, size) { name = "Crosshair", filterMode = FilterMode.Point };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                bool gap = MathF.Abs(dx) < 2f || MathF.Abs(dy) < 2f;
                var col = Color.clear;
                if (!gap && d > size * 0.30f && d < size * 0.40f) col = Color.white;
                else if (!gap && d > size * 0.26f && d < size * 0.44f) col = new Color(0, 0, 0, 0.6f);
                if (d < 1.6f) col = Color.white;
                t.SetPixel(x, y, col);
            }
        t.Apply();
        return t;
    }
}
