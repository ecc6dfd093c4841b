namespace TarvelHero.Content;

/// <summary>
/// The minimap's picture of the city, drawn at twice the city map's resolution so that streets, walks and
/// building edges stay sharp at the default zoom (sixty metres across the corner map).
/// </summary>
internal static class MinimapPicture
{
    public const int Size = 2048;

    /// <summary>
    /// The picture as drawn, unlit and without fog: the map camera fills every pixel of its texture with it each
    /// time it draws, so the shader is kept to one texture read.
    /// </summary>
    public static readonly Shader Shader = Shader.Register("Minimap/Picture", Vertex, Fragment,
        new[] { "_MainTex", "_EmissionMap", "_EmissionScaleUI", "_EmissionColor", "_SpecColor" });

    private const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    private const string Fragment = @"#version 330
in vec2 uv;
uniform sampler2D _MainTex;
out vec4 finalColor;
void main()
{
    finalColor = vec4(texture(_MainTex, uv).rgb, 1.0);
}";

    private static readonly object Gate = new();
    private static CityLayout? _drawnFor;
    private static Texture2D? _drawn;

    /// <summary>The picture of a city, drawn once per process for the same layout (every level shares the city).</summary>
    public static Texture2D Build(CityLayout layout)
    {
        lock (Gate)
        {
            if (ReferenceEquals(layout, _drawnFor) && _drawn is not null) return _drawn;
            var map = CityMap.Draw(layout.Ground, layout.Buildings, layout.Trees, layout.Places, Size);
            var texture = new Texture2D(map.Width, map.Height) { name = "Minimap picture", wrapMode = TextureWrapMode.Clamp };
            texture.SetPixels(CityBuilder.TopDownToColors(map.Rgba, map.Width, map.Height));
            texture.Apply();
            _drawnFor = layout;
            _drawn = texture;
            return texture;
        }
    }
}
