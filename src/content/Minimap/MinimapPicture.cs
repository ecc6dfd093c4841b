namespace TarvelHero.Content;

/// <summary>
/// The minimap's picture of the city, drawn at twice the city map's resolution so that streets, walks and
/// building edges stay sharp at the default zoom (sixty metres across the corner map).
/// </summary>
internal static class MinimapPicture
{
    public const int Size = 1024;

    public static Texture2D Build(CityLayout layout)
    {
        var map = CityMap.Draw(layout.Ground, layout.Buildings, layout.Trees, layout.Places, Size);
        var texture = new Texture2D(map.Width, map.Height) { name = "Minimap picture", wrapMode = TextureWrapMode.Clamp };
        texture.SetPixels(CityBuilder.TopDownToColors(map.Rgba, map.Width, map.Height));
        texture.Apply();
        return texture;
    }
}
