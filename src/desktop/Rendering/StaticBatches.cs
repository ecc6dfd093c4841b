namespace TarvelHero.Desktop.Rendering;

/// <summary>One merged piece of static geometry: one material, one layer, one cell of the ground grid.</summary>
internal sealed class StaticChunk
{
    public required Material Material;
    public required int Layer;
    public readonly List<MeshRenderer> Members = new();
    public readonly GpuMesh Gpu = new();
    public Bounds Bounds;
    public bool Dirty;
    public float SortKey;
}

/// <summary>Marks a renderer whose geometry lives in a chunk (kept in its RendererHandle).</summary>
internal sealed class StaticMember
{
    public required StaticChunk Chunk;
}

/// <summary>
/// Merges the static mesh renderers that are live when a scene has loaded: grouped by material, layer and a
/// square cell of <see cref="CellSize"/> units so culling still works per district. A member that is switched
/// off or given another material later leaves its chunk, which is rebuilt once, and is drawn on its own.
/// Static objects are expected to stay where they are.
/// </summary>
internal sealed class StaticBatches
{
    public const float CellSize = 64f;
    public readonly List<StaticChunk> Chunks = new();
    private readonly MeshCombiner _merged = new();

    public int MergedRenderers { get; private set; }

    public void Build(IReadOnlyList<Renderer> renderers)
    {
        Clear();
        var groups = new Dictionary<(Material, int, int, int), StaticChunk>();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !r.isStatic || r.skin is not null || !r.isActiveAndEnabled || !r.HasGeometry) continue;
            var mat = r.DrawMaterial;
            // Custom shaders get per-object uniforms and transparent surfaces need sorting: both stay single.
            if (mat.shader.VertexSource is not null || mat.shader.Transparent || mat.renderQueue >= 2500) continue;
            var c = r.bounds.center;
            var key = (mat, r.gameObject.layer, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!groups.TryGetValue(key, out var chunk))
            {
                chunk = new StaticChunk { Material = mat, Layer = r.gameObject.layer };
                groups[key] = chunk;
                Chunks.Add(chunk);
            }
            chunk.Members.Add(r);
            r.RendererHandle = new StaticMember { Chunk = chunk };
        }
        foreach (var chunk in Chunks) Merge(chunk);
    }

    /// <summary>Drops members that changed since the merge; returns false when nothing is left to draw.</summary>
    public bool Validate(StaticChunk chunk)
    {
        var members = chunk.Members;
        for (int i = members.Count - 1; i >= 0; i--)
        {
            var r = members[i];
            if (r.isActiveAndEnabled && ReferenceEquals(r.DrawMaterial, chunk.Material) && r.RendererHandle is StaticMember) continue;
            if (!r.IsDestroyedOrNull()) r.RendererHandle = null;
            members.RemoveAt(i);
            chunk.Dirty = true;
        }
        if (chunk.Dirty) Merge(chunk);
        return chunk.Gpu.Parts.Count > 0;
    }

    private void Merge(StaticChunk chunk)
    {
        GpuResources.Free(chunk.Gpu);
        chunk.Dirty = false;
        _merged.Clear();
        bool first = true;
        foreach (var r in chunk.Members)
        {
            _merged.Add(r.Mesh!, r.transform.localToWorldMatrix);
            var b = r.bounds;
            if (first) { chunk.Bounds = b; first = false; }
            else chunk.Bounds.Encapsulate(b);
        }
        MergedRenderers += chunk.Members.Count;
        if (_merged.Triangles.Length == 0) return;
        chunk.Gpu.Triangles = GpuResources.Build(_merged.Positions, _merged.Normals, _merged.Uvs, _merged.Colors, _merged.Triangles, chunk.Gpu.Parts);
        chunk.Gpu.Smooth = GpuResources.HasSmoothNormals(_merged.Normals, _merged.Triangles);
    }

    public void Clear()
    {
        foreach (var chunk in Chunks)
        {
            GpuResources.Free(chunk.Gpu);
            foreach (var r in chunk.Members) if (!r.IsDestroyedOrNull()) r.RendererHandle = null;
        }
        Chunks.Clear();
        MergedRenderers = 0;
    }
}

internal static class RendererNullCheck
{
    // Components overload ==, so a destroyed one equals null.
    public static bool IsDestroyedOrNull(this Component? c) => c == null;
}
