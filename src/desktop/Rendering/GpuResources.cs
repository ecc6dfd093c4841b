using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using System.Runtime.InteropServices;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace TarvelHero.Desktop.Rendering;

/// <summary>A mesh on the GPU, split into parts of at most 65,535 vertices (raylib's indices are 16-bit).</summary>
internal sealed class GpuMesh
{
    public readonly List<RlMesh> Parts = new(1);
    public int Version = -1;
    public int Layout = -1;
    public int Triangles;
    /// <summary>Some triangle's corners have different normals: lit per pixel, where flat faces are lit per vertex.</summary>
    public bool Smooth;
}

internal sealed class GpuTexture
{
    public RlTexture Texture;
    public int Version = -1;
    public FilterMode Filter;
    public TextureWrapMode Wrap;
}

/// <summary>
/// A camera target with two buffers. A camera that clears its target draws into the other buffer each frame,
/// so it never waits for last frame's drawing that still samples the old picture (software GL serialises that).
/// </summary>
internal sealed class GpuTarget
{
    public readonly Raylib_cs.RenderTexture2D[] Buffers = new Raylib_cs.RenderTexture2D[2];
    public int Current;
    public int LastFrame = -1;
    public int Version = -1;
    public Raylib_cs.RenderTexture2D Target => Buffers[Current];

    /// <summary>Picks the buffer for a camera about to draw in <paramref name="frame"/>.</summary>
    public void BeginFrame(int frame, bool clearsAll)
    {
        if (frame == LastFrame) return;
        LastFrame = frame;
        if (clearsAll) Current ^= 1;
    }
}

/// <summary>
/// Uploads meshes and textures once and again when their version changes, and frees them all when a scene
/// unloads (anything still in use is uploaded again on its next draw).
/// </summary>
internal sealed unsafe class GpuResources
{
    private readonly List<Mesh> _meshes = new();
    private readonly List<Texture> _textures = new();
    private RlTexture _white;

    private readonly Dictionary<(Mesh, int), GpuMesh> _repeated = new();

    public int Uploads { get; private set; }

    /// <summary>A mesh repeated for batched drawing (see <see cref="InstanceBatches.Repeat"/>), made once per mesh version and count.</summary>
    public GpuMesh Repeated(Mesh m, int copies, int bonesPerCopy)
    {
        if (!_repeated.TryGetValue((m, copies), out var g))
        {
            g = new GpuMesh();
            _repeated[(m, copies)] = g;
        }
        if (g.Version != m.Version)
        {
            InstanceBatches.Repeat(m, copies, bonesPerCopy, g);
            Uploads++;
        }
        return g;
    }

    public RlTexture White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = Raylib.GenImageColor(4, 4, new Raylib_cs.Color(255, 255, 255, 255));
                _white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return _white;
        }
    }

    public GpuMesh? Mesh(Mesh m)
    {
        if (m.vertexCount == 0 || m.TriangleSpan.Length == 0) return null;
        var g = m.RendererHandle as GpuMesh;
        if (g is null)
        {
            g = new GpuMesh();
            m.RendererHandle = g;
            _meshes.Add(m);
        }
        if (g.Version != m.Version)
        {
            if (g.Layout == m.LayoutVersion && g.Parts.Count == 1 && g.Parts[0].VertexCount == m.vertexCount)
            {
                UpdateShape(g.Parts[0], m);
                g.Smooth = HasSmoothNormals(m.NormalSpan, m.TriangleSpan);
            }
            else
            {
                Free(g);
                g.Triangles = Build(m.VertexSpan, m.NormalSpan, m.UvSpan, m.ColorSpan, m.TriangleSpan, g.Parts, m.BoneIndexSpan);
                g.Smooth = HasSmoothNormals(m.NormalSpan, m.TriangleSpan);
                g.Layout = m.LayoutVersion;
                Uploads++;
            }
            g.Version = m.Version;
        }
        return g;
    }

    /// <summary>Meshes whose positions or normals were rewritten in place since the start (the rest of their buffers kept).</summary>
    public int ShapeUpdates { get; private set; }

    // Same vertices, new positions and normals: two buffer writes instead of a new mesh.
    private void UpdateShape(RlMesh part, Mesh m)
    {
        var pos = m.VertexSpan;
        fixed (Vector3* p = pos) Raylib.UpdateMeshBuffer(part, 0, p, pos.Length * sizeof(Vector3), 0);
        var nrm = m.NormalSpan;
        if (nrm.Length > 0) fixed (Vector3* n = nrm) Raylib.UpdateMeshBuffer(part, 2, n, nrm.Length * sizeof(Vector3), 0);
        ShapeUpdates++;
    }

    /// <summary>
    /// Makes the (empty) GPU records of a loaded scene's meshes and textures up front, so a mesh or picture first
    /// coming into view later (a walker first seen far off, on its coarsest mesh) costs an upload but no garbage.
    /// </summary>
    public void Prepare(IReadOnlyList<Renderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].DrawMaterial.mainTexture is Texture2D picture && picture.RendererHandle is not GpuTexture)
            {
                picture.RendererHandle = new GpuTexture();
                _textures.Add(picture);
            }
            switch (renderers[i])
            {
                case MeshRenderer { Mesh: { } mesh }: Record(mesh); break;
                case SkinnedMeshRenderer sr:
                    if (sr.sharedMesh is { } shared) Record(shared);
                    if (sr.lodMesh is { } lod) Record(lod);
                    if (sr.farMesh is { } far) Record(far);
                    break;
            }
        }
    }

    private void Record(Mesh m)
    {
        if (m.RendererHandle is GpuMesh) return;
        m.RendererHandle = new GpuMesh();
        _meshes.Add(m);
    }

    /// <summary>The texture to sample for a platform texture: a picture or a camera target.</summary>
    public RlTexture Texture(Texture? t)
    {
        if (t is null) return White;
        if (t is RenderTexture rt) return Target(rt)?.Target.Texture ?? White;
        if (t is not Texture2D t2) return White;
        var g = t.RendererHandle as GpuTexture;
        if (g is null)
        {
            g = new GpuTexture();
            t.RendererHandle = g;
            _textures.Add(t);
        }
        if (g.Version != t.Version)
        {
            if (g.Texture.Id != 0 && g.Texture.Width == t2.width && g.Texture.Height == t2.height && g.Filter != FilterMode.Trilinear)
            {
                fixed (byte* p = t2.RawPixels) Raylib.UpdateTexture(g.Texture, p);
            }
            else
            {
                if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
                fixed (byte* p = t2.RawPixels)
                {
                    var img = new Raylib_cs.Image { Data = p, Width = t2.width, Height = t2.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                    g.Texture = Raylib.LoadTextureFromImage(img);
                }
                g.Filter = (FilterMode)(-1);
            }
            g.Version = t.Version;
            Uploads++;
        }
        if (g.Filter != t.filterMode || g.Wrap != t.wrapMode)
        {
            if (t.filterMode == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref g.Texture);
            Raylib.SetTextureFilter(g.Texture, t.filterMode switch
            {
                FilterMode.Point => Raylib_cs.TextureFilter.Point,
                FilterMode.Trilinear => Raylib_cs.TextureFilter.Trilinear,
                _ => Raylib_cs.TextureFilter.Bilinear,
            });
            Raylib.SetTextureWrap(g.Texture, t.wrapMode == TextureWrapMode.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
            g.Filter = t.filterMode;
            g.Wrap = t.wrapMode;
        }
        return g.Texture;
    }

    /// <summary>The GPU target of a render texture, made or remade to its current size; null once released.</summary>
    public GpuTarget? Target(RenderTexture rt)
    {
        var g = rt.RendererHandle as GpuTarget;
        if (g is null)
        {
            g = new GpuTarget();
            rt.RendererHandle = g;
            _textures.Add(rt);
        }
        if (g.Version != rt.Version)
        {
            FreeTarget(g);
            if (!rt.IsReleased)
            {
                for (int i = 0; i < 2; i++)
                {
                    var b = Raylib.LoadRenderTexture(rt.width, rt.height);
                    Raylib.SetTextureFilter(b.Texture, rt.filterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
                    Raylib.SetTextureWrap(b.Texture, rt.wrapMode == TextureWrapMode.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
                    g.Buffers[i] = b;
                }
            }
            g.Version = rt.Version;
            Uploads++;
        }
        return g.Target.Id == 0 ? null : g;
    }

    private static void FreeTarget(GpuTarget g)
    {
        for (int i = 0; i < 2; i++)
        {
            if (g.Buffers[i].Id != 0) Raylib.UnloadRenderTexture(g.Buffers[i]);
            g.Buffers[i] = default;
        }
    }

    private int _releasesSeen;

    /// <summary>Frees the GPU buffers of render textures released since the last call (a reflection that was switched off or resized).</summary>
    public void FreeReleasedTargets()
    {
        int releases = RenderTexture.Releases;
        if (releases == _releasesSeen) return;
        _releasesSeen = releases;
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var t = _textures[i];
            if (t is not RenderTexture { IsReleased: true } || t.RendererHandle is not GpuTarget g) continue;
            FreeTarget(g);
            t.RendererHandle = null;
            _textures.RemoveAt(i);
        }
    }

    public void FreeAll()
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var m in _meshes)
        {
            if (m.RendererHandle is GpuMesh g) Free(g);
            m.RendererHandle = null;
        }
        _meshes.Clear();
        foreach (var g in _repeated.Values) Free(g);
        _repeated.Clear();
        foreach (var t in _textures)
        {
            if (t.RendererHandle is GpuTexture g && g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
            if (t.RendererHandle is GpuTarget r) FreeTarget(r);
            t.RendererHandle = null;
        }
        _textures.Clear();
    }

    public void Shutdown()
    {
        FreeAll();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _white = default;
    }

    public static void Free(GpuMesh g)
    {
        foreach (var part in g.Parts)
        {
            var p = part;
            // Our own allocation: free it here rather than across the native library's allocator.
            if (p.Indices != null) { NativeMemory.Free(p.Indices); p.Indices = null; }
            Raylib.UnloadMesh(p);
        }
        g.Parts.Clear();
        g.Triangles = 0;
        g.Layout = -1;
    }

    /// <summary>
    /// True when some triangle's corners do not share one normal. Light that depends only on the normal is then
    /// not constant across the face; on the flat faces of the rest it is, and can be worked out per vertex.
    /// </summary>
    public static bool HasSmoothNormals(ReadOnlySpan<Vector3> nrm, ReadOnlySpan<int> tris)
    {
        if (nrm.Length == 0) return false;
        const float Same = 0.9999f;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = nrm[tris[t]];
            var b = nrm[tris[t + 1]];
            var c = nrm[tris[t + 2]];
            float la = a.LengthSquared(), lb = b.LengthSquared(), lc = c.LengthSquared();
            // Cosines squared, so no square roots: the corners point the same way when both are near 1.
            float ab = Vector3.Dot(a, b), ac = Vector3.Dot(a, c);
            if (ab < 0f || ac < 0f || ab * ab < Same * la * lb || ac * ac < Same * la * lc) return true;
        }
        return false;
    }

    /// <summary>Uploads vertex data as one or more raylib meshes of at most 65,535 vertices; returns the triangle count.</summary>
    public static int Build(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> col,
        ReadOnlySpan<int> tris, List<RlMesh> into, ReadOnlySpan<byte> bones = default)
    {
        const int Limit = 65535;
        if (pos.Length <= Limit)
        {
            into.Add(Upload(pos, nrm, uv, col, bones, tris, null, pos.Length));
            return tris.Length / 3;
        }
        // Split by triangles, renumbering the vertices each part uses.
        var remap = new int[pos.Length];
        var used = new List<int>(Limit);
        var local = new List<int>(Limit * 3);
        int start = 0;
        while (start < tris.Length)
        {
            Array.Fill(remap, -1);
            used.Clear();
            local.Clear();
            int t = start;
            for (; t + 2 < tris.Length; t += 3)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (remap[tris[t + k]] < 0) fresh++;
                if (used.Count + fresh > Limit) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                    local.Add(remap[v]);
                }
            }
            into.Add(Upload(pos, nrm, uv, col, bones, CollectionsMarshal.AsSpan(local), CollectionsMarshal.AsSpan(used), used.Count));
            start = t;
        }
        return tris.Length / 3;
    }

    private static RlMesh Upload(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> col,
        ReadOnlySpan<byte> bones, ReadOnlySpan<int> tris, ReadOnlySpan<int> pick, int count)
    {
        var m = new RlMesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        m.Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.Alloc((nuint)(count * 2 * sizeof(float)));
        if (col.Length > 0) m.Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4));
        // The bone of each vertex travels as the second texture coordinate: the skinned program reads it there.
        if (bones.Length > 0) m.TexCoords2 = (float*)NativeMemory.Alloc((nuint)(count * 2 * sizeof(float)));
        m.Indices = (ushort*)NativeMemory.Alloc((nuint)(tris.Length * sizeof(ushort)));
        bool hasN = nrm.Length > 0, hasUv = uv.Length > 0;
        for (int i = 0; i < count; i++)
        {
            int s = pick.Length > 0 ? pick[i] : i;
            var p = pos[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var n = hasN ? nrm[s] : Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var t = hasUv ? uv[s] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            if (m.TexCoords2 != null) { m.TexCoords2[i * 2] = bones[s]; m.TexCoords2[i * 2 + 1] = 0f; }
            if (m.Colors != null)
            {
                var c = col[s];
                m.Colors[i * 4] = B(c.r); m.Colors[i * 4 + 1] = B(c.g); m.Colors[i * 4 + 2] = B(c.b); m.Colors[i * 4 + 3] = B(c.a);
            }
        }
        for (int i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(&m, false);
        // The GPU holds the data now. The indices stay: DrawMesh picks indexed drawing by their pointer.
        NativeMemory.Free(m.Vertices); m.Vertices = null;
        NativeMemory.Free(m.Normals); m.Normals = null;
        NativeMemory.Free(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { NativeMemory.Free(m.Colors); m.Colors = null; }
        if (m.TexCoords2 != null) { NativeMemory.Free(m.TexCoords2); m.TexCoords2 = null; }
        return m;
    }

    private static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
