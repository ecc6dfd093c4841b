namespace TarvelHero.Platform;

/// <summary>
/// A named shader: the properties it declares and, for custom effects, its GLSL 330 sources. The built-in names
/// ("Standard", "Unlit/Color", "Unlit/Texture", "Unlit/Transparent", "Transparent/Diffuse", "Skybox/Gradient")
/// are drawn by the renderer's own programs; a registered shader with sources is compiled by the renderer on first use.
/// </summary>
/// <remarks>
/// Contract of a custom shader's sources: vertex inputs <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexNormal</c>,
/// <c>vertexColor</c>; uniforms <c>mvp</c> (object to clip), <c>matModel</c> (object to world), <c>matNormal</c>,
/// <c>_Time</c> (vec4: t/20, t, 2t, 3t), <c>_WorldSpaceCameraPos</c> (vec3), and every material property by its name:
/// floats as <c>float</c>, colours and vectors as <c>vec4</c>, matrices as <c>mat4</c> (applied to column vectors, as GLSL does),
/// textures as <c>sampler2D</c> with their tiling and offset in <c>NAME_ST</c> (vec4: scale x, scale y, offset x, offset y).
/// </remarks>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private readonly HashSet<string> _properties;

    public string name { get; }
    public string? VertexSource { get; }
    public string? FragmentSource { get; }

    /// <summary>Built-in shaders are lit or unlit; custom ones are drawn with their sources.</summary>
    public bool Lit { get; }
    public bool Transparent { get; }
    public int renderQueue { get; }
    public IReadOnlyCollection<string> Properties => _properties;

    private Shader(string name, string? vs, string? fs, bool lit, bool transparent, int queue, IEnumerable<string> properties)
    {
        this.name = name;
        VertexSource = vs;
        FragmentSource = fs;
        Lit = lit;
        Transparent = transparent;
        renderQueue = queue;
        _properties = new HashSet<string>(properties, StringComparer.Ordinal);
    }

    public bool HasProperty(string property) => _properties.Contains(property);

    static Shader()
    {
        string[] standard = { "_Color", "_MainTex", "_Glossiness", "_Metallic", "_EmissionColor", "_EmissionMap", "_SpecColor", "_BumpMap" };
        Add(new Shader("Standard", null, null, true, false, 2000, standard));
        Add(new Shader("Legacy Shaders/Diffuse", null, null, true, false, 2000, new[] { "_Color", "_MainTex" }));
        Add(new Shader("Unlit/Color", null, null, false, false, 2000, new[] { "_Color" }));
        Add(new Shader("Unlit/Texture", null, null, false, false, 2000, new[] { "_Color", "_MainTex" }));
        Add(new Shader("Unlit/Transparent", null, null, false, true, 3000, new[] { "_Color", "_MainTex" }));
        Add(new Shader("Transparent/Diffuse", null, null, true, true, 3000, new[] { "_Color", "_MainTex" }));
        Add(new Shader("Sprites/Default", null, null, false, true, 3000, new[] { "_Color", "_MainTex" }));
        // Particles: drawn by the renderer's particle batches, tinted by _Color, shaped by _MainTex's alpha.
        Add(new Shader("Particles/Additive", null, null, false, true, 3100, new[] { "_Color", "_MainTex" }));
        Add(new Shader("Particles/Alpha Blended", null, null, false, true, 3050, new[] { "_Color", "_MainTex" }));
        Add(new Shader("Skybox/Gradient", null, null, false, false, 1000, new[] { "_TopColor", "_HorizonColor", "_BottomColor", "_Exponent" }));
    }

    private static void Add(Shader s) { lock (Registry) Registry[s.name] = s; }

    /// <summary>The shader of that name, or null when none is registered.</summary>
    public static Shader? Find(string name)
    {
        lock (Registry) return Registry.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>
    /// Registers a custom shader (an effect's water surface, say). <paramref name="properties"/> are the property names
    /// that <see cref="Material.HasProperty"/> reports. Registering a name again replaces it.
    /// </summary>
    public static Shader Register(string name, string vertexSource, string fragmentSource, IEnumerable<string> properties,
        bool transparent = false, int renderQueue = -1)
    {
        var s = new Shader(name, vertexSource, fragmentSource, false, transparent, renderQueue >= 0 ? renderQueue : transparent ? 3000 : 2000, properties);
        Add(s);
        return s;
    }

    /// <summary>
    /// GLSL for custom sources: the renderer's fog uniforms and <c>float fogFactor(float dist)</c>, 1 in clear air and 0
    /// in full fog, for the scene's fog mode. Paste it into a fragment source after the version line.
    /// </summary>
    public const string FogGlsl = @"
uniform vec4 u_fog;
uniform vec4 u_fogParams;
float fogFactor(float dist)
{
    if (u_fog.w < 0.5) return 1.0;
    if (u_fog.w < 1.5) return clamp((u_fogParams.z - dist) / max(u_fogParams.z - u_fogParams.y, 1e-4), 0.0, 1.0);
    if (u_fog.w < 2.5) return exp(-u_fogParams.x * dist);
    float e = u_fogParams.x * dist;
    return exp(-e * e);
}
";

    public override string ToString() => name;
}
