namespace TarvelHero.Content;

/// <summary>
/// The level select's pictures, cut at run time from the city's map: each level's start and its surroundings,
/// as a region of one shared map texture.
/// </summary>
public sealed class LevelPictures
{
    public readonly Texture2D Map;
    private readonly CityLayout _city;

    public LevelPictures(CityLayout city)
    {
        _city = city;
        Map = new Texture2D(city.Map.Width, city.Map.Height) { name = "Level select map", wrapMode = TextureWrapMode.Clamp };
        Map.SetPixels(CityBuilder.TopDownToColors(city.Map.Rgba, city.Map.Width, city.Map.Height));
        Map.Apply();
    }

    public SpawnPoint Start(int level) => _city.PlayerPoints[level - 1];

    /// <summary>The map region (in texture coordinates) of <paramref name="halfWidth"/> × <paramref name="halfDepth"/> world units round level n's start, kept inside the map.</summary>
    public Rect Region(int level, float halfWidth, float halfDepth)
    {
        var p = Start(level).Position;
        var w = _city.Map.WorldRect;
        float uw = 2f * halfWidth / w.width, vh = 2f * halfDepth / w.height;
        float u = Math.Clamp((p.X - w.x) / w.width - uw * 0.5f, 0f, 1f - uw);
        float v = Math.Clamp((p.Z - w.y) / w.height - vh * 0.5f, 0f, 1f - vh);
        return new Rect(u, v, uw, vh);
    }

    /// <summary>Where level n's start lies inside its region, 0..1 from the bottom left.</summary>
    public Vector2 MarkIn(Rect region, int level)
    {
        var p = Start(level).Position;
        var w = _city.Map.WorldRect;
        float u = (p.X - w.x) / w.width, v = (p.Z - w.y) / w.height;
        return new Vector2((u - region.x) / region.width, (v - region.y) / region.height);
    }
}
