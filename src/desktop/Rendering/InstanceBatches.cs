using System.Runtime.InteropServices;

namespace TarvelHero.Desktop.Rendering;

/// <summary>What copies of one mesh must share to be drawn together: the mesh and every material setting but the colour.</summary>
internal readonly record struct InstanceKey(Mesh Mesh, Texture? Texture, Shader Shader, Vector4 ST, float Gloss, Color Emission, bool Skinned);

/// <summary>Visible renderers that draw the same mesh the same way; drawn a batch of copies per call.</summary>
internal sealed class InstanceGroup
{
    public InstanceKey Key;
    public Material Material = null!;
    public readonly List<Renderer> Members = new(32);
    public int BonesPerCopy;
    public int LastFrame = -1;
}

/// <summary>
/// Gathers a camera's visible renderers of repeated meshes (vehicles, props, people of one kind) into groups, so
/// each group costs one draw per batch of copies instead of one per copy: the skinned program poses copy i from
/// matrices i·n to i·n + n − 1 of its uniform array, and tints it with its material's colour.
/// </summary>
internal sealed class InstanceBatches
{
    /// <summary>Vertices a batched mesh may have: the copies of a batch must fit 16-bit indices.</summary>
    public const int MaxVertices = 8192;

    // Room made up front: a mesh first seen mid-run (a detail chunk coming back, a fighter arriving) takes a
    // spare group instead of allocating one.
    private readonly Dictionary<InstanceKey, InstanceGroup> _groups = new(1024);
    private readonly Stack<InstanceGroup> _spare = new(64);

    public InstanceBatches()
    {
        for (int i = 0; i < 64; i++) _spare.Push(new InstanceGroup());
    }
    public readonly List<InstanceGroup> Active = new(32);
    private int _stamp;

    /// <summary>Starts a camera's collection.</summary>
    public void Begin()
    {
        _stamp++;
        Active.Clear();
    }

    /// <summary>Takes the renderer into its group when it can be batched; the mesh is the one to draw for this camera.</summary>
    public bool TryAdd(Renderer r, Mesh mesh, Material mat, int bones)
    {
        var g = GroupFor(mesh, mat, bones);
        if (g is null) return false;
        if (g.LastFrame != _stamp)
        {
            g.LastFrame = _stamp;
            g.Members.Clear();
            g.Material = mat;
            g.BonesPerCopy = Math.Max(1, bones);
            Active.Add(g);
        }
        g.Members.Add(r);
        return true;
    }

    /// <summary>The group of a mesh drawn with a material, made on first sight; null when it cannot be batched.</summary>
    public InstanceGroup? GroupFor(Mesh mesh, Material mat, int bones)
    {
        if (mesh.vertexCount > MaxVertices || mat.shader.VertexSource is not null || bones > Glsl.MaxBones) return null;
        var key = new InstanceKey(mesh, mat.mainTexture, mat.shader, mat.GetVector("_MainTex_ST"), mat.GetFloat("_Glossiness"),
            mat.GetColor("_EmissionColor"), bones > 0);
        if (!_groups.TryGetValue(key, out var g))
        {
            g = _spare.Count > 0 ? _spare.Pop() : new InstanceGroup();
            g.Key = key;
            _groups[key] = g;
        }
        return g;
    }

    /// <summary>
    /// Makes the groups of a loaded scene's renderers up front, each with room for all the copies that may join it,
    /// so a crowd (or a street of lamps) coming into view costs no allocation.
    /// </summary>
    public void Prepare(IReadOnlyList<Renderer> renderers)
    {
        var copies = new Dictionary<InstanceGroup, int>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.DrawMaterial;
            if (r is SkinnedMeshRenderer { IsSkinned: true } sr)
            {
                Count(GroupFor(sr.sharedMesh!, mat, sr.bones.Length));
                if (sr.lodMesh is { } coarse) Count(GroupFor(coarse, mat, sr.bones.Length));
                if (sr.farMesh is { } far) Count(GroupFor(far, mat, sr.bones.Length));
            }
            else if (r is MeshRenderer { Mesh: { } m })
            {
                var g = GroupFor(m, mat, 0);
                // A merged static member is drawn with its chunk: its group is only for when the chunk breaks up.
                if (r.RendererHandle is not StaticMember) Count(g);
            }
        }
        foreach (var (g, n) in copies) g.Members.EnsureCapacity(n);
        // A wide view may see every group at once, those made later from the spares too.
        Active.EnsureCapacity(_groups.Count + _spare.Count);

        void Count(InstanceGroup? g)
        {
            if (g is not null) copies[g] = copies.GetValueOrDefault(g) + 1;
        }
    }

    /// <summary>Copies a batch may hold for a group's mesh.</summary>
    public static int CopiesPerBatch(InstanceGroup g) =>
        Math.Max(1, Math.Min(Glsl.MaxBones / g.BonesPerCopy, 65535 / Math.Max(1, g.Key.Mesh.vertexCount)));

    /// <summary>Forgets groups (a scene unloads): their meshes go with it.</summary>
    public void Clear()
    {
        foreach (var g in _groups.Values)
        {
            if (_spare.Count >= 64) break;
            g.Members.Clear();
            g.LastFrame = -1;
            g.Material = null!;
            _spare.Push(g);
        }
        _groups.Clear();
        Active.Clear();
    }

    /// <summary>
    /// The mesh repeated <paramref name="copies"/> times, copy c's vertices on bone (own bone + c·<paramref name="bonesPerCopy"/>);
    /// a rigid mesh counts as one bone.
    /// </summary>
    public static void Repeat(Mesh mesh, int copies, int bonesPerCopy, GpuMesh into)
    {
        int n = mesh.vertexCount;
        var pos = new Vector3[n * copies];
        var nrm = new Vector3[n * copies];
        var uv = new Vector2[n * copies];
        var col = mesh.ColorSpan.Length > 0 ? new Color[n * copies] : Array.Empty<Color>();
        var bone = new byte[n * copies];
        var tris = new int[mesh.TriangleSpan.Length * copies];
        var own = mesh.BoneIndexSpan;
        var src = mesh.TriangleSpan;
        for (int c = 0; c < copies; c++)
        {
            mesh.VertexSpan.CopyTo(pos.AsSpan(c * n));
            if (mesh.NormalSpan.Length > 0) mesh.NormalSpan.CopyTo(nrm.AsSpan(c * n));
            if (mesh.UvSpan.Length > 0) mesh.UvSpan.CopyTo(uv.AsSpan(c * n));
            if (col.Length > 0) mesh.ColorSpan.CopyTo(col.AsSpan(c * n));
            for (int i = 0; i < n; i++) bone[c * n + i] = (byte)((own.Length > 0 ? own[i] : 0) + c * bonesPerCopy);
            for (int i = 0; i < src.Length; i++) tris[c * src.Length + i] = src[i] + c * n;
        }
        GpuResources.Free(into);
        into.Triangles = GpuResources.Build(pos, nrm, uv, col, tris, into.Parts, bone);
        into.Smooth = GpuResources.HasSmoothNormals(mesh.NormalSpan, src);
        into.Version = mesh.Version;
    }
}
