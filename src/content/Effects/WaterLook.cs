namespace TarvelHero.Content;

/// <summary>
/// Our water surface: the live reflection looked up in screen space through "_ProjMatrix", bent a little by two
/// layers of a scrolling ripple pattern ("_MainTex", a normal map made in code), and mixed with the water's own
/// colour by a Fresnel term: the water mirrors the town at a glancing look and shows its colour from above.
/// </summary>
public static class WaterLook
{
    public const string ShaderName = "Tarvel/Water";

    private static Texture2D? _ripples;

    public static Shader Shader => Platform.Shader.Find(ShaderName) ?? Platform.Shader.Register(ShaderName, Vertex, Fragment,
        new[] { "_Color", "_MainTex", "_ReflectionTex", "_ProjMatrix", "_Distortion", "_ReflectionStrength" });

    /// <summary>A fresh water material: deep green-blue, ripples tiled every few metres.</summary>
    public static Material Create(Color deep)
    {
        var m = new Material(Shader) { name = "River water" };
        m.color = deep;
        m.mainTexture = Ripples;
        m.SetFloat("_Distortion", 0.012f);
        m.SetFloat("_ReflectionStrength", 0.9f);
        return m;
    }

    /// <summary>A tiling normal map of crossing ripples: sines of whole periods, so its edges meet.</summary>
    public static Texture2D Ripples
    {
        get
        {
            if (_ripples is not null) return _ripples;
            const int n = 128;
            var h = new float[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = x * MathF.Tau / n, v = y * MathF.Tau / n;
                    h[y * n + x] = MathF.Sin(u * 3f + v * 2f) * 0.35f + MathF.Sin(u * -2f + v * 5f + 1.3f) * 0.25f
                                   + MathF.Sin(u * 7f + v * 1f + 2.1f) * 0.15f + MathF.Sin(u * 4f - v * 9f + 0.4f) * 0.1f;
                }
            var tex = new Texture2D(n, n) { name = "Water ripples", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Bilinear };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = h[y * n + (x + 1) % n] - h[y * n + (x + n - 1) % n];
                    float dy = h[((y + 1) % n) * n + x] - h[((y + n - 1) % n) * n + x];
                    var nrm = Vector3.Normalize(new Vector3(-dx * 2f, 1f, -dy * 2f));
                    tex.SetPixel(x, y, new Color(nrm.X * 0.5f + 0.5f, nrm.Z * 0.5f + 0.5f, nrm.Y, 1f));
                }
            tex.Apply();
            return _ripples = tex;
        }
    }

    private const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 _ProjMatrix;
uniform vec4 _MainTex_ST;
out vec4 projPos;
out vec3 worldPos;
out vec2 uv;
out vec3 waveNormal;
void main()
{
    vec4 p = vec4(vertexPosition, 1.0);
    projPos = _ProjMatrix * p;
    worldPos = (matModel * p).xyz;
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    waveNormal = normalize(mat3(matModel) * vertexNormal);
    gl_Position = mvp * p;
}";

    private const string Fragment = "#version 330\n" + Platform.Shader.FogGlsl + @"
in vec4 projPos;
in vec3 worldPos;
in vec2 uv;
in vec3 waveNormal;
uniform sampler2D _MainTex;
uniform sampler2D _ReflectionTex;
uniform vec4 _Color;
uniform vec4 _Time;
uniform float _Distortion;
uniform float _ReflectionStrength;
uniform vec3 _WorldSpaceCameraPos;
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;
out vec4 finalColor;
void main()
{
    // Two ripple layers drifting apart; the second against the scroll the animator gives the first.
    vec2 a = texture(_MainTex, uv).rg * 2.0 - 1.0;
    vec2 b = texture(_MainTex, uv * 0.57 + vec2(0.31, -0.17) * _Time.y * 0.05).rg * 2.0 - 1.0;
    vec2 ripple = (a + b) * 0.5;
    vec3 n = normalize(waveNormal + vec3(ripple.x, 0.0, ripple.y) * 0.6);
    vec3 v = normalize(_WorldSpaceCameraPos - worldPos);
    vec2 screen = projPos.xy / max(projPos.w, 1e-4) + ripple * _Distortion;
    vec3 reflection = texture(_ReflectionTex, screen).rgb;
    float facing = clamp(dot(v, n), 0.0, 1.0);
    float fresnel = 0.12 + 0.88 * pow(1.0 - facing, 4.0);
    // The colour's alpha: how much of the water's own body shows through the mirror at a steep look.
    float mirror = clamp(mix(fresnel, 1.0, 1.0 - _Color.a) * _ReflectionStrength + fresnel * 0.25, 0.0, 1.0);
    vec3 col = mix(_Color.rgb, reflection, mirror);
    vec3 h = normalize(v - u_sunDir);
    col += u_sunColor * pow(max(dot(n, h), 0.0), 400.0) * 0.5;
    col = mix(u_fog.rgb, col, fogFactor(length(_WorldSpaceCameraPos - worldPos)));
    finalColor = vec4(col, 1.0);
}";
}
