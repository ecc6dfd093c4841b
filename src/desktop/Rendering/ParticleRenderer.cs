using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using BlendMode = Raylib_cs.BlendMode;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;

namespace TarvelHero.Desktop.Rendering;

/// <summary>
/// Draws the particle systems a camera sees as camera-facing quads. Every particle of every system that shares a
/// material goes into one dynamic vertex buffer, so a few thousand particles cost one draw per material (and per
/// 4,096 quads). Alpha-blended materials go first, back to front by system and, within a system, by particle;
/// then the additive ones, whose order does not matter. Tint and fog go into each particle's colour on the CPU,
/// so the shaders are as cheap as software GL can run them.
/// </summary>
internal sealed unsafe class ParticleRenderer
{
    private const int QuadsPerMesh = 4096, VerticesPerMesh = QuadsPerMesh * 4;

    private readonly GpuResources _gpu;
    private readonly RlShader _shader;
    private RlMaterial _material;
    private readonly List<RlMesh> _meshes = new(4);
    private readonly float* _pos, _uv;
    private readonly byte* _col;
    private readonly ushort* _indices;
    private readonly List<ParticleSystem> _systems = new(64);
    private readonly List<Material> _order = new(8);
    private int _meshInUse, _quads;
    private Vector3 _camPos, _right, _up;
    private int _draws, _triangles;
    private RenderSettingsState _settings = new();
    private Color _tint;
    private bool _additive;
    private float[] _sortKeys = new float[256];
    private int[] _sortIndices = new int[256];

    public ParticleRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _pos = (float*)NativeMemory.AllocZeroed((nuint)(VerticesPerMesh * 3 * sizeof(float)));
        _uv = (float*)NativeMemory.AllocZeroed((nuint)(VerticesPerMesh * 2 * sizeof(float)));
        _col = (byte*)NativeMemory.AllocZeroed((nuint)(VerticesPerMesh * 4));
        _indices = (ushort*)NativeMemory.Alloc((nuint)(QuadsPerMesh * 6 * sizeof(ushort)));
        for (int q = 0; q < QuadsPerMesh; q++)
        {
            ushort v = (ushort)(q * 4);
            ushort* i = _indices + q * 6;
            i[0] = v; i[1] = (ushort)(v + 1); i[2] = (ushort)(v + 2);
            i[3] = v; i[4] = (ushort)(v + 2); i[5] = (ushort)(v + 3);
        }
        // The corners' texture coordinates never change.
        for (int q = 0; q < QuadsPerMesh; q++)
        {
            float* t = _uv + q * 8;
            t[0] = 0; t[1] = 0; t[2] = 1; t[3] = 0; t[4] = 1; t[5] = 1; t[6] = 0; t[7] = 1;
        }
    }

    /// <summary>Forgets the systems of the last camera.</summary>
    public void Begin() => _systems.Clear();

    public void Collect(ParticleSystem ps) => _systems.Add(ps);

    /// <summary>Draws what was collected for the camera whose view (world to camera, rows) is given; adds its draws and triangles.</summary>
    public void Draw(Camera cam, in Matrix4x4 view, RenderSettingsState settings, ref int drawCalls, ref int triangles)
    {
        if (_systems.Count == 0) return;
        Matrix4x4.Invert(view, out var camToWorld);
        _camPos = camToWorld.Translation;
        _right = Vector3.Normalize(new Vector3(camToWorld.M11, camToWorld.M12, camToWorld.M13));
        _up = Vector3.Normalize(new Vector3(camToWorld.M21, camToWorld.M22, camToWorld.M23));
        SortBackToFront();

        _order.Clear();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _systems.Count; i++)
            {
                var m = _systems[i].DrawMaterial;
                if (IsAdditive(m) == (pass == 1) && !_order.Contains(m)) _order.Add(m);
            }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _settings = settings;
        _draws = 0;
        _triangles = 0;
        _meshInUse = 0;
        for (int k = 0; k < _order.Count; k++)
        {
            var mat = _order[k];
            bool additive = IsAdditive(mat);
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            _tint = mat.color;
            _additive = additive;
            _material.Maps[0].Texture = _gpu.Texture(mat.mainTexture ?? ParticleTextures.Glow);
            _quads = 0;
            for (int i = 0; i < _systems.Count; i++)
                if (ReferenceEquals(_systems[i].DrawMaterial, mat)) Fill(_systems[i], sorted: !additive);
            Flush();
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        drawCalls += _draws;
        triangles += _triangles;
        _systems.Clear();
    }

    private static bool IsAdditive(Material m) => m.shader.name == "Particles/Additive";

    // Less than half a step of an 8-bit channel: the quad would change no pixel.
    private const float MinAlpha = 0.5f / 255f;

    /// <summary>
    /// The material's tint and the fog worked into a particle's colour, once per particle: additive ones fade into the
    /// fog (they add nothing far away), alpha ones take its colour. Exact for the soft white pictures particles use.
    /// </summary>
    private Color Fogged(Color c, float distance)
    {
        float f = FogFactor(_settings, distance);
        if (f >= 1f) return c;
        if (_additive) { c.a *= f; return c; }
        var fog = _settings.fogColor;
        return new Color(fog.r + (c.r - fog.r) * f, fog.g + (c.g - fog.g) * f, fog.b + (c.b - fog.b) * f, c.a);
    }

    /// <summary>How much of a surface at this distance shows through the fog: the shaders' fog in C#.</summary>
    public static float FogFactor(RenderSettingsState s, float distance)
    {
        if (!s.fog) return 1f;
        switch (s.fogMode)
        {
            case FogMode.Linear:
                return Math.Clamp((s.fogEndDistance - distance) / MathF.Max(s.fogEndDistance - s.fogStartDistance, 1e-4f), 0f, 1f);
            case FogMode.Exponential:
                return MathF.Exp(-s.fogDensity * distance);
            default:
                float e = s.fogDensity * distance;
                return MathF.Exp(-e * e);
        }
    }

    private void Fill(ParticleSystem ps, bool sorted)
    {
        var particles = ps.Particles;
        bool local = ps.simulationSpace == ParticleSpace.Local;
        var toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        bool stretched = ps.renderMode == ParticleRenderMode.Stretched;
        var order = sorted ? ParticleDepthOrder.BackToFront(particles, local, toWorld, _camPos, ref _sortKeys, ref _sortIndices) : default;
        for (int n = 0; n < particles.Length; n++)
        {
            ref readonly var p = ref particles[sorted ? order[n] : n];
            ps.Appearance(p, out var color, out float size);
            if (size <= 0f || color.a <= 0f) continue;
            var centre = local ? Vector3.Transform(p.position, toWorld) : p.position;
            color = Fogged(color * _tint, Vector3.Distance(centre, _camPos));
            if (color.a < MinAlpha) continue;
            float h = size * 0.5f;
            Vector3 ax, ay;
            if (stretched)
            {
                var vel = local ? Vector3.TransformNormal(p.velocity, toWorld) : p.velocity;
                float speed = vel.Length();
                var along = speed > 1e-4f ? vel / speed : _up;
                var side = Vector3.Cross(along, centre - _camPos);
                float sl = side.Length();
                side = sl > 1e-5f ? side / sl : _right;
                ax = side * h;
                ay = along * (0.5f * (size * ps.lengthScale + speed * ps.velocityScale));
            }
            else if (p.rotation != 0f)
            {
                float r = p.rotation * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
                ax = (_right * c + _up * s) * h;
                ay = (_up * c - _right * s) * h;
            }
            else
            {
                ax = _right * h;
                ay = _up * h;
            }
            if (_quads == QuadsPerMesh) Flush();
            float* v = _pos + _quads * 12;
            Put(v, centre - ax - ay);
            Put(v + 3, centre + ax - ay);
            Put(v + 6, centre + ax + ay);
            Put(v + 9, centre - ax + ay);
            byte r8 = B(color.r), g8 = B(color.g), b8 = B(color.b), a8 = B(color.a);
            byte* c4 = _col + _quads * 16;
            for (int k = 0; k < 16; k += 4) { c4[k] = r8; c4[k + 1] = g8; c4[k + 2] = b8; c4[k + 3] = a8; }
            _quads++;
        }
    }

    private void Flush()
    {
        if (_quads == 0) return;
        if (_meshInUse == _meshes.Count) _meshes.Add(MakeMesh());
        var mesh = _meshes[_meshInUse++];
        Raylib.UpdateMeshBuffer(mesh, 0, _pos, _quads * 12 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, _col, _quads * 16, 0);
        mesh.TriangleCount = _quads * 2;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        _draws++;
        _triangles += _quads * 2;
        _quads = 0;
    }

    private RlMesh MakeMesh()
    {
        var m = new RlMesh { VertexCount = VerticesPerMesh, TriangleCount = QuadsPerMesh * 2 };
        m.Vertices = _pos;
        m.TexCoords = _uv;
        m.Colors = _col;
        m.Indices = _indices;
        Raylib.UploadMesh(&m, true);
        // The buffers stay ours; the index pointer stays set because raylib draws indexed only when it is.
        m.Vertices = null;
        m.TexCoords = null;
        m.Colors = null;
        return m;
    }

    private void SortBackToFront()
    {
        var list = _systems;
        for (int i = 0; i < list.Count; i++) list[i].SortKey = Vector3.DistanceSquared(list[i].bounds.center, _camPos);
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortKey < x.SortKey) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    public void Unload()
    {
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            m.Indices = null;
            Raylib.UnloadMesh(m);
        }
        _meshes.Clear();
        _material.Maps[0].Texture = default;
        Raylib.UnloadShader(_shader);
        NativeMemory.Free(_pos);
        NativeMemory.Free(_uv);
        NativeMemory.Free(_col);
        NativeMemory.Free(_indices);
    }

    private static void Put(float* v, Vector3 p) { v[0] = p.X; v[1] = p.Y; v[2] = p.Z; }

    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragUV;
out vec4 fragColor;
void main()
{
    fragUV = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // Tint and fog are in the vertex colour already. No discard: a clear texel changes nothing under either
    // blend, and software GL shades cheaper without it.
    private const string Fragment = @"#version 330
in vec2 fragUV;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    finalColor = texture(texture0, fragUV) * fragColor;
}";
}
