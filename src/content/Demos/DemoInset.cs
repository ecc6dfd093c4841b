namespace TarvelHero.Content;

/// <summary>Shows a camera's texture in the top-right corner with a thin frame, until an interface panel does it.</summary>
public sealed class DemoInset : Behaviour
{
    public Texture? texture;
    public float width = 384f, height = 216f, margin = 16f;
    private static Texture2D? _frame;

    public override void OnGUI()
    {
        if (texture is null) return;
        _frame ??= Solid(new Color(0.05f, 0.06f, 0.08f, 0.85f));
        var r = new Rect(Screen.width - width - margin, margin, width, height);
        GUI.DrawTexture(new Rect(r.x - 3, r.y - 3, r.width + 6, r.height + 6), _frame);
        GUI.DrawTexture(r, texture);
    }

    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(2, 2);
        t.Fill(c);
        t.Apply();
        return t;
    }
}
