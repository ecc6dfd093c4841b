using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using BlendMode = Raylib_cs.BlendMode;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using Raymath = Raylib_cs.Raymath;
using ShaderLocationIndex = Raylib_cs.ShaderLocationIndex;

namespace TarvelHero.Desktop.Rendering;

/// <summary>
/// Draws the particle systems a camera sees, camera-facing. Every particle of every system that shares a material
/// goes into one dynamic vertex buffer, so a few thousand particles cost one draw per material (and per 4,096
/// quads or 8,192 points). Billboards small enough and wholly in view are GL points, one vertex each, which
/// software GL sets up for half the cost of a quad's two triangles, with the picture turned into the point's
/// square by the shader; stretched, large and edge-crossing particles are quads. Alpha-blended materials go first, back to front by system and, within a system, by particle; a
/// change between points and quads then ends a draw to keep that order (short runs of points are drawn as quads
/// instead). The additive ones follow, in any order. Tint and fog go into each particle's colour on the CPU, so
/// the shaders are as cheap as software GL can run them.
/// </summary>
internal sealed unsafe class ParticleRenderer
{
    private const int QuadsPerMesh = 4096, VerticesPerMesh = QuadsPerMesh * 4, PointsPerMesh = 8192;
    // A run of points shorter than this, between quads of a sorted material, is cheaper drawn as quads than as a draw of its own.
    private const int MinPointRun = 32;
    // Wider points are left to quads: GL's limit may lie near, and a sprite that big costs its pixels either way.
    private const float MaxPointSide = 256f;

    private readonly GpuResources _gpu;
    private readonly RlShader _shader;
    private RlMaterial _material;
    private readonly List<RlMesh> _meshes = new(4), _pointMeshes = new(4);
    private readonly float* _pos, _uv, _ptPos, _ptShape, _ptRow;
    private readonly byte* _col, _ptCol;
    private readonly RlShader _pointShader;
    private readonly int _pointMvp;
    private readonly float _maxPointSide;
    private uint _textureId;
    private Sprite[] _sprites = new Sprite[256];
    private readonly ushort* _indices;
    private readonly List<ParticleSystem> _systems = new(64);
    private readonly List<Material> _order = new(8);
    private int _meshInUse, _quads, _pointMeshInUse, _points;
    private ParticleSprite _fit;
    private Vector3 _camPos, _right, _up;
    private int _draws, _triangles;
    private RenderSettingsState _settings = new();
    private Color _tint;
    private Vector4 _fogColor;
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
        _ptPos = (float*)NativeMemory.AllocZeroed((nuint)(PointsPerMesh * 3 * sizeof(float)));
        _ptShape = (float*)NativeMemory.AllocZeroed((nuint)(PointsPerMesh * 3 * sizeof(float)));
        _ptRow = (float*)NativeMemory.AllocZeroed((nuint)(PointsPerMesh * 2 * sizeof(float)));
        _ptCol = (byte*)NativeMemory.AllocZeroed((nuint)(PointsPerMesh * 4));
        _maxPointSide = MathF.Min(GlNative.EnableShaderPointSize(), MaxPointSide);
        _pointShader = Raylib.LoadShaderFromMemory(PointVertex, PointFragment);
        _pointMvp = _pointShader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (_pointShader.Id == 0 || _pointMvp < 0) _maxPointSide = 0f;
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

    /// <summary>Sizes the working buffers for systems of up to <paramref name="particles"/> live particles, so a fire
    /// or a burst bigger than any drawn before does not grow them mid-play.</summary>
    public void Reserve(int particles)
    {
        if (_sprites.Length < particles) _sprites = new Sprite[particles];
        if (_sortKeys.Length < particles)
        {
            _sortKeys = new float[particles];
            _sortIndices = new int[particles];
        }
    }

    public void Collect(ParticleSystem ps) => _systems.Add(ps);

    /// <summary>
    /// Draws what was collected for the camera whose view (world to camera) and projection (rows) are given, into a
    /// viewport of <paramref name="targetWidth"/> by <paramref name="targetHeight"/> pixels; adds its draws and triangles.
    /// </summary>
    public void Draw(Camera cam, in Matrix4x4 view, in Matrix4x4 proj, int targetWidth, int targetHeight, RenderSettingsState settings, ref int drawCalls, ref int triangles)
    {
        if (_systems.Count == 0) return;
        Matrix4x4.Invert(view, out var camToWorld);
        _camPos = camToWorld.Translation;
        _right = Vector3.Normalize(new Vector3(camToWorld.M11, camToWorld.M12, camToWorld.M13));
        _up = Vector3.Normalize(new Vector3(camToWorld.M21, camToWorld.M22, camToWorld.M23));
        _fit = new ParticleSprite(view, proj, targetWidth, targetHeight, _maxPointSide);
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
        _fogColor = new Vector4(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b, settings.fogColor.a);
        _draws = 0;
        _triangles = 0;
        _meshInUse = 0;
        _pointMeshInUse = 0;
        for (int k = 0; k < _order.Count; k++)
        {
            var mat = _order[k];
            bool additive = IsAdditive(mat);
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            _tint = mat.color;
            _additive = additive;
            var texture = _gpu.Texture(mat.mainTexture ?? ParticleTextures.Glow);
            _material.Maps[0].Texture = texture;
            _textureId = texture.Id;
            _quads = 0;
            _points = 0;
            for (int i = 0; i < _systems.Count; i++)
                if (ReferenceEquals(_systems[i].DrawMaterial, mat)) Fill(_systems[i], sorted: !additive);
            Flush();
            FlushPoints();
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
    private Vector4 Fogged(Vector4 c, float distance)
    {
        float f = FogFactor(_settings, distance);
        if (f >= 1f) return c;
        if (_additive) { c.W *= f; return c; }
        var fog = _fogColor;
        return new Vector4(fog.X + (c.X - fog.X) * f, fog.Y + (c.Y - fog.Y) * f, fog.Z + (c.Z - fog.Z) * f, c.W);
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

    /// <summary>One particle as it will be drawn.</summary>
    private struct Sprite
    {
        public Vector3 Centre, Ax, Ay;
        public PointShape Shape;
        public byte R, G, B, A, PointA;
        public bool Point;
    }

    private void Fill(ParticleSystem ps, bool sorted)
    {
        int count = Prepare(ps, sorted);
        var sprites = _sprites;
        int n = 0;
        while (n < count)
        {
            if (!sprites[n].Point) { PutQuad(sprites[n++], sorted); continue; }
            int end = n + 1;
            while (end < count && sprites[end].Point) end++;
            // In a sorted stream a change between points and quads ends a draw: a short run of points goes as quads.
            bool asPoints = !sorted || end - n >= MinPointRun;
            for (; n < end; n++)
            {
                if (asPoints) PutPoint(sprites[n], sorted);
                else PutQuad(sprites[n], sorted);
            }
        }
    }

    /// <summary>The system's visible particles in drawing order, with their colour, fit and corners.</summary>
    private int Prepare(ParticleSystem ps, bool sorted)
    {
        var particles = ps.Particles;
        if (_sprites.Length < particles.Length) _sprites = new Sprite[Math.Max(particles.Length, _sprites.Length * 2)];
        bool local = ps.simulationSpace == ParticleSpace.Local;
        var toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        bool stretched = ps.renderMode == ParticleRenderMode.Stretched;
        var order = sorted ? ParticleDepthOrder.BackToFront(particles, local, toWorld, _camPos, ref _sortKeys, ref _sortIndices) : default;
        // Read once per system, not once per particle.
        var colorOverLife = ps.colorOverLifetime;
        var sizeOverLife = ps.sizeOverLifetime;
        float lengthScale = ps.lengthScale, velocityScale = ps.velocityScale;
        Vector3 camPos = _camPos, right = _right, up = _up;
        var tint = new Vector4(_tint.r, _tint.g, _tint.b, _tint.a);
        var sprites = _sprites;
        int count = 0;
        for (int n = 0; n < particles.Length; n++)
        {
            ref readonly var p = ref particles[sorted ? order[n] : n];
            float t = p.NormalizedAge;
            float size = sizeOverLife is null ? p.size : p.size * sizeOverLife.Evaluate(t);
            if (size <= 0f) continue;
            var c = colorOverLife is null ? p.color : p.color * colorOverLife.Evaluate(t);
            if (c.a <= 0f) continue;
            var centre = local ? Vector3.Transform(p.position, toWorld) : p.position;
            float h = size * 0.5f;
            Vector3 ax, ay;
            if (stretched)
            {
                var vel = local ? Vector3.TransformNormal(p.velocity, toWorld) : p.velocity;
                float speed = vel.Length();
                var along = speed > 1e-4f ? vel / speed : up;
                var sideAxis = Vector3.Cross(along, centre - camPos);
                float sl = sideAxis.Length();
                sideAxis = sl > 1e-5f ? sideAxis / sl : right;
                ax = sideAxis * h;
                ay = along * (0.5f * (size * lengthScale + speed * velocityScale));
            }
            else if (p.rotation != 0f)
            {
                float r = p.rotation * Mathf.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
                ax = (right * cos + up * sin) * h;
                ay = (up * cos - right * sin) * h;
            }
            else
            {
                ax = right * h;
                ay = up * h;
            }
            // A streak stays a quad: the square holding it would shade several times its pixels, and the fit,
            // projecting from the centre alone, is only near for it.
            PointShape shape = default;
            var fit = stretched ? SpriteFit.Quad : _fit.Fit(centre, ax, ay, out shape);
            if (fit == SpriteFit.Hidden) continue;
            var color = Fogged(new Vector4(c.r, c.g, c.b, c.a) * tint, Vector3.Distance(centre, camPos));
            if (color.W < MinAlpha) continue;
            ref var s = ref sprites[count++];
            s.Centre = centre;
            s.Ax = ax;
            s.Ay = ay;
            s.Shape = shape;
            s.Point = fit == SpriteFit.Point;
            var q = Vector4.Clamp(color * 255f + new Vector4(0.5f), Vector4.Zero, new Vector4(255f));
            s.R = (byte)q.X; s.G = (byte)q.Y; s.B = (byte)q.Z; s.A = (byte)q.W;
            s.PointA = s.Point && shape.Cover < 1f ? B(color.W * shape.Cover) : s.A;
        }
        return count;
    }

    private void PutQuad(in Sprite s, bool sorted)
    {
        if (sorted) FlushPoints();
        if (_quads == QuadsPerMesh) Flush();
        float* v = _pos + _quads * 12;
        var centre = s.Centre;
        Put(v, centre - s.Ax - s.Ay);
        Put(v + 3, centre + s.Ax - s.Ay);
        Put(v + 6, centre + s.Ax + s.Ay);
        Put(v + 9, centre - s.Ax + s.Ay);
        byte* c4 = _col + _quads * 16;
        for (int k = 0; k < 16; k += 4) { c4[k] = s.R; c4[k + 1] = s.G; c4[k + 2] = s.B; c4[k + 3] = s.A; }
        _quads++;
    }

    private void PutPoint(in Sprite s, bool sorted)
    {
        if (sorted) Flush();
        if (_points == PointsPerMesh) FlushPoints();
        Put(_ptPos + _points * 3, s.Centre);
        float* shape = _ptShape + _points * 3;
        shape[0] = s.Shape.Side; shape[1] = s.Shape.M00; shape[2] = s.Shape.M01;
        float* row = _ptRow + _points * 2;
        row[0] = s.Shape.M10; row[1] = s.Shape.M11;
        byte* c4 = _ptCol + _points * 4;
        c4[0] = s.R; c4[1] = s.G; c4[2] = s.B; c4[3] = s.PointA;
        _points++;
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

    private void FlushPoints()
    {
        if (_points == 0) return;
        if (_pointMeshInUse == _pointMeshes.Count) _pointMeshes.Add(MakePointMesh());
        var mesh = _pointMeshes[_pointMeshInUse++];
        Raylib.UpdateMeshBuffer(mesh, 0, _ptPos, _points * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, _ptRow, _points * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, _ptShape, _points * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, _ptCol, _points * 4, 0);
        // What DrawMesh does for the quads, with points instead of indexed triangles.
        Rlgl.EnableShader(_pointShader.Id);
        Rlgl.SetUniformMatrix(_pointMvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_textureId);
        Rlgl.EnableVertexArray(mesh.VaoId);
        GlNative.DrawPoints(_points);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _draws++;
        _points = 0;
    }

    // Position; the side and the picture's first mapping row in the normal, its second row in the texture coordinates; colour.
    private RlMesh MakePointMesh() => Upload(PointsPerMesh, 0, _ptPos, _ptRow, _ptShape, _ptCol, null);

    private RlMesh MakeMesh() => Upload(VerticesPerMesh, QuadsPerMesh * 2, _pos, _uv, null, _col, _indices);

    private static RlMesh Upload(int vertices, int triangles, float* pos, float* uv, float* normals, byte* colours, ushort* indices)
    {
        var m = new RlMesh { VertexCount = vertices, TriangleCount = triangles };
        m.Vertices = pos;
        m.TexCoords = uv;
        m.Normals = normals;
        m.Colors = colours;
        m.Indices = indices;
        Raylib.UploadMesh(&m, true);
        // The buffers stay ours; the index pointer stays set because raylib draws indexed only when it is.
        m.Vertices = null;
        m.TexCoords = null;
        m.Normals = null;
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
        for (int i = 0; i < _pointMeshes.Count; i++) Raylib.UnloadMesh(_pointMeshes[i]);
        _pointMeshes.Clear();
        _material.Maps[0].Texture = default;
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_pointShader);
        NativeMemory.Free(_pos);
        NativeMemory.Free(_uv);
        NativeMemory.Free(_col);
        NativeMemory.Free(_indices);
        NativeMemory.Free(_ptPos);
        NativeMemory.Free(_ptShape);
        NativeMemory.Free(_ptRow);
        NativeMemory.Free(_ptCol);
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

    // One vertex per particle: its side in pixels and the picture's mapping come in the normal and texture coordinates.
    private const string PointVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
flat out vec4 fragMap;
flat out vec4 fragColor;
void main()
{
    fragMap = vec4(vertexNormal.yz, vertexTexCoord);
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    gl_PointSize = vertexNormal.x;
}";

    // The point's square, y up as on the quad, mapped into the picture; what falls outside the picture is clear.
    private const string PointFragment = @"#version 330
flat in vec4 fragMap;
flat in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    vec2 q = vec2(gl_PointCoord.x - 0.5, 0.5 - gl_PointCoord.y);
    vec2 uv = vec2(dot(fragMap.xy, q), dot(fragMap.zw, q)) + 0.5;
    vec2 inside = step(abs(uv - 0.5), vec2(0.5));
    finalColor = texture(texture0, uv) * fragColor * (inside.x * inside.y);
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
