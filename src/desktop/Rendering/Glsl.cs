namespace TarvelHero.Desktop.Rendering;

/// <summary>The renderer's own GLSL 330 programs.</summary>
internal static class Glsl
{
    /// <summary>Bones (or instances) one skinned draw can carry: three rows of an affine matrix and a tint each.</summary>
    public const int MaxBones = 128;

    // Hemispheric ambient and a wrapped sun term with a little sky-blue fill from below the terminator.
    private const string SunAndSkyFunction = @"
vec3 SunAndSky(vec3 n)
{
    float up = n.y;
    vec3 amb = up >= 0.0 ? mix(u_ambEquator, u_ambSky, up) : mix(u_ambEquator, u_ambGround, -up);
    float diffuse = clamp((dot(n, -u_sunDir) + 0.15) / 1.15, 0.0, 1.0);
    return amb + u_sunColor * diffuse;
}
";

    // Each vertex rides on one bone: its index comes in the second texture coordinate and picks three rows of a
    // world matrix (and a tint) from the uniform arrays. Posing parts this way costs one draw per model; the same
    // program draws copies of a small mesh, one "bone" per copy, with their own colours.
    private const string LitVertexBody = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 u_st;
uniform vec4 u_color;
uniform vec3 u_camPos;
#ifdef SKINNED
in vec2 vertexTexCoord2;
uniform vec4 u_bones[384];
uniform vec4 u_tints[128];
#endif
#ifdef LIT
#ifdef PIXEL_NORMAL
out vec3 fragNormal;
#else
out float fragFacing;
#endif
#ifndef SMOOTH
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;
uniform vec3 u_ambSky;
uniform vec3 u_ambEquator;
uniform vec3 u_ambGround;
out vec3 fragLight;
#endif
#endif
out vec3 fragView;
out vec2 fragUV;
out vec4 fragColor;
#if defined(LIT) && !defined(SMOOTH)
" + SunAndSkyFunction + @"
#endif
void main()
{
    fragUV = vertexTexCoord * u_st.xy + u_st.zw;
#ifdef SKINNED
    int b = int(vertexTexCoord2.x + 0.5);
    vec4 r0 = u_bones[b * 3], r1 = u_bones[b * 3 + 1], r2 = u_bones[b * 3 + 2];
    vec4 p = vec4(vertexPosition, 1.0);
    vec3 world = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
    vec3 normal = vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal));
    fragColor = vertexColor * u_tints[b] * u_color;
    gl_Position = mvp * vec4(world, 1.0);
#else
    vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
    fragColor = vertexColor * u_color;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    // The eye-to-surface vector is linear across a triangle, so it interpolates exactly.
    fragView = u_camPos - world;
#ifdef LIT
    vec3 n = normalize(normal);
#ifdef PIXEL_NORMAL
    fragNormal = n;
#else
    // With one normal across the face, its dot with the view vector is linear too: one value to interpolate.
    fragFacing = dot(n, fragView);
#endif
#ifndef SMOOTH
    // Ambient and sun depend on the normal only: constant across a flat face, so worked out per vertex.
    fragLight = SunAndSky(n);
#endif
#endif
}";

    /// <summary>What a lit program is built with: llvmpipe runs both sides of every branch, so work a draw does not need is left out of its program rather than skipped at run time.</summary>
    [Flags]
    public enum LitFeatures
    {
        None = 0,
        Skinned = 1,
        PointLights = 2,
        Textured = 4,
        Glossy = 8,
        Unlit = 16,
        /// <summary>A mesh whose triangles' corners differ in normal: ambient and sun per pixel too.</summary>
        Smooth = 32,
        /// <summary>Texture from a cell of a repeat atlas named by the vertex alpha, which also picks one of two glosses.</summary>
        Atlas = 64,
        Count = 128,
    }

    public const int FogModes = 4;

    // Rounded faces, highlights and point lights need the normal itself at each pixel.
    private static bool PixelNormal(LitFeatures f) => (f & (LitFeatures.Smooth | LitFeatures.Glossy | LitFeatures.PointLights)) != 0;

    public static string LitVertexFor(LitFeatures f)
    {
        var s = new System.Text.StringBuilder("#version 330\n");
        if ((f & LitFeatures.Skinned) != 0) s.Append("#define SKINNED\n");
        if ((f & LitFeatures.Unlit) == 0) s.Append("#define LIT\n");
        if ((f & LitFeatures.Smooth) != 0) s.Append("#define SMOOTH\n");
        if (PixelNormal(f)) s.Append("#define PIXEL_NORMAL\n");
        return s.Append(LitVertexBody).ToString();
    }

    // Ambient and sun per vertex on flat faces and per pixel on rounded ones; per pixel the sky rim, up to eight
    // point lights, Blinn specular scaled by glossiness, and distance fog.
    /// <summary>The fragment program with the given features and fog mode (0 none, 1 linear, 2 exponential, 3 squared exponential).</summary>
    public static string LitFragment(LitFeatures f, int fogMode)
    {
        var s = new System.Text.StringBuilder("#version 330\n");
        if ((f & LitFeatures.PointLights) != 0) s.Append("#define POINT_LIGHTS\n");
        if ((f & LitFeatures.Textured) != 0) s.Append("#define TEXTURED\n");
        if ((f & LitFeatures.Atlas) != 0) s.Append("#define ATLAS\n");
        if ((f & LitFeatures.Glossy) != 0) s.Append("#define GLOSSY\n");
        if ((f & LitFeatures.Unlit) == 0) s.Append("#define LIT\n");
        if ((f & LitFeatures.Smooth) != 0) s.Append("#define SMOOTH\n");
        if (PixelNormal(f)) s.Append("#define PIXEL_NORMAL\n");
        s.Append("#define FOG_MODE ").Append(fogMode).Append('\n');
        return s.Append(LitFragmentBody).ToString();
    }

    private const string LitFragmentBody = @"
in vec3 fragView;
in vec2 fragUV;
in vec4 fragColor;
#ifdef LIT
#ifdef PIXEL_NORMAL
in vec3 fragNormal;
#else
in float fragFacing;
#endif
#ifndef SMOOTH
in vec3 fragLight;
#endif
#endif
uniform sampler2D texture0;
uniform float u_gloss;
#ifdef ATLAS
// x the cell pitch in texels (a border texel each side), y cells per row, zw one over the texture's size.
uniform vec4 u_atlas;
uniform float u_glossHigh;
#endif
uniform vec3 u_emission;
uniform vec3 u_camPos;
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;
uniform vec3 u_ambSky;
uniform vec3 u_ambEquator;
uniform vec3 u_ambGround;
#ifdef POINT_LIGHTS
uniform int u_pointCount;
uniform vec4 u_pointPos[8];
uniform vec4 u_pointColor[8];
#endif
uniform vec4 u_fog;
uniform vec4 u_fogParams;
out vec4 finalColor;
#if defined(LIT) && defined(SMOOTH)
" + SunAndSkyFunction + @"
#endif
void main()
{
    float gloss = u_gloss;
#ifdef ATLAS
    // The face's cell (and whether it takes the higher gloss) comes as a whole number in the vertex alpha, the same
    // at every corner; the texture repeats inside the cell's border.
    float code = floor(fragColor.a * 255.0 + 0.5);
    float high = step(127.5, code);
    float cell = code - 128.0 * high;
    float row = floor((cell + 0.5) / u_atlas.y);
    vec2 origin = vec2(cell - row * u_atlas.y, row) * u_atlas.x + 1.0;
    vec4 base = vec4(texture(texture0, (origin + fract(fragUV) * (u_atlas.x - 2.0)) * u_atlas.zw).rgb * fragColor.rgb, 1.0);
    gloss = mix(u_gloss, u_glossHigh, high);
#elif defined(TEXTURED)
    vec4 base = texture(texture0, fragUV) * fragColor;
#else
    vec4 base = fragColor;
#endif
    vec3 col = base.rgb;
    float dd = dot(fragView, fragView);
    float invDist = inversesqrt(max(dd, 1e-8));
#ifdef LIT
#ifdef SMOOTH
    vec3 n = normalize(fragNormal);
    vec3 light = SunAndSky(n);
#else
    vec3 light = fragLight;
#ifdef PIXEL_NORMAL
    // A flat face's corners share one unit normal: it interpolates to itself.
    vec3 n = fragNormal;
#endif
#endif
#ifdef POINT_LIGHTS
    vec3 fragPos = u_camPos - fragView;
    for (int i = 0; i < u_pointCount; i++)
    {
        vec3 d = u_pointPos[i].xyz - fragPos;
        float dist = length(d);
        float att = clamp(1.0 - dist / u_pointPos[i].w, 0.0, 1.0);
        att *= att;
        light += u_pointColor[i].rgb * att * max(dot(n, d / max(dist, 1e-4)), 0.0);
    }
#endif
    // A soft rim from the sky keeps faces turned away from the sun from going flat.
#ifdef PIXEL_NORMAL
    float facing = dot(n, fragView);
#else
    float facing = fragFacing;
#endif
    float r = 1.0 - max(facing * invDist, 0.0);
    col = base.rgb * (light + u_ambSky * (r * r * r * 0.25));
#ifdef GLOSSY
    vec3 v = fragView * invDist;
    float spec = 0.0;
    if (dot(n, -u_sunDir) > 0.0) spec = pow(max(dot(n, normalize(v - u_sunDir)), 0.0), 8.0 + 120.0 * gloss) * gloss;
    col += u_sunColor * spec * 0.5;
#endif
#endif
    col += u_emission;
    // A soft shoulder instead of a hard clip: sunlit pale surfaces keep some shading. 1 - exp(-t) as q / (1 + q)
    // with q the start of exp(t)'s series: within 1/400 everywhere, and no exponential per channel and pixel.
    vec3 t = max(col - 0.8, 0.0) * 5.0;
    vec3 q = t * (1.0 + t * (0.5 + t * (1.0 / 6.0 + t * (1.0 / 24.0))));
    col = min(col, 0.8) + 0.2 * q / (1.0 + q);
#if FOG_MODE > 0
    float dist = dd * invDist;
#if FOG_MODE == 1
    float f = clamp((u_fogParams.z - dist) / max(u_fogParams.z - u_fogParams.y, 1e-4), 0.0, 1.0);
#elif FOG_MODE == 2
    float f = exp(-u_fogParams.x * dist);
#else
    float e = u_fogParams.x * dist;
    float f = exp(-e * e);
#endif
    col = mix(u_fog.rgb, col, f);
#endif
    finalColor = vec4(col, base.a);
}";

    // A full-screen triangle pair; the view direction comes from the inverse view-projection.
    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 u_invViewProj;
out vec3 dir;
void main()
{
    vec4 farPoint = u_invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
    vec4 nearPoint = u_invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
    dir = farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w;
    // On the far plane: drawn after the opaque geometry, the depth test leaves only the open sky to shade.
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}";

    public const string SkyFragment = @"#version 330
in vec3 dir;
uniform vec3 u_top;
uniform vec3 u_horizon;
uniform vec3 u_bottom;
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;
uniform vec4 u_fog;
uniform sampler2D texture0;
// Clouds and far hills, when the sky material asks for them: x cloud cover, y hill height, z time.
uniform vec4 u_cloud;
uniform vec3 u_hillColor;
out vec4 finalColor;
void main()
{
    vec3 d = normalize(dir);
    float h = d.y;
    vec3 col = h >= 0.0 ? mix(u_horizon, u_top, pow(h, 0.6)) : mix(u_horizon, u_bottom, pow(-h, 0.4));
    float s = max(dot(d, -u_sunDir), 0.0);
    col += u_sunColor * (pow(s, 600.0) * 2.0 + pow(s, 12.0) * 0.12);
    if (u_cloud.x > 0.0 && h > 0.0)
    {
        // A cloud deck overhead, seen in perspective: thinner and hazier towards the horizon.
        vec2 p = d.xz / (h + 0.12) * 0.16 + vec2(u_cloud.z * 0.0015, u_cloud.z * 0.0006);
        float c = texture(texture0, p).a * smoothstep(0.02, 0.3, h) * u_cloud.x * 1.8;
        vec3 lit = vec3(0.97, 0.97, 0.99) + u_sunColor * 0.08 * pow(s, 4.0);
        vec3 shade = mix(u_horizon, vec3(0.72, 0.75, 0.82), 0.5);
        col = mix(col, mix(shade, lit, clamp(h * 2.5 + 0.3, 0.0, 1.0)), clamp(c, 0.0, 1.0));
    }
    if (u_fog.w > 0.5) col = mix(col, u_fog.rgb, clamp(1.0 - abs(h) * 6.0, 0.0, 1.0) * 0.85);
    if (u_cloud.y > 0.0)
    {
        // Low hills round the horizon: a ridge from a few sines of the bearing, bluer where it is lower.
        float az = atan(d.z, d.x);
        float ridge = u_cloud.y * (0.55 + 0.22 * sin(az * 3.0 + 0.7) + 0.12 * sin(az * 7.0 + 2.1) + 0.07 * sin(az * 17.0 + 0.3) + 0.04 * sin(az * 41.0));
        float hill = (1.0 - smoothstep(ridge - 0.0012, ridge + 0.0004, h)) * step(-0.004, h);
        vec3 hc = mix(u_hillColor, u_horizon, 0.2 + 0.4 * clamp(1.0 - h / max(ridge, 1e-4), 0.0, 1.0));
        col = mix(col, hc, hill);
    }
    finalColor = vec4(col, 1.0);
}";
}
