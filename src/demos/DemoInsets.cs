namespace TarvelHero.Demos;

/// <summary>Shows the map and the reflection textures in the top corners, so the extra cameras' work is seen.</summary>
public sealed class DemoInsets : Behaviour
{
    public Texture? map;
    public Texture? reflection;

    public override void OnGUI()
    {
        if (map is not null) GUI.DrawTexture(new Rect(Screen.width - 196, 16, 180, 180), map);
        if (reflection is not null) GUI.DrawTexture(new Rect(16, 16, 240, 135), reflection);
    }
}
