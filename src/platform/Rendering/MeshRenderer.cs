namespace TarvelHero.Platform;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object. A part of a puppet names its
/// <see cref="skin"/>: it is then drawn with the skin's current material, so a new skin texture on the
/// skinned renderer reaches every part.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The puppet's skinned renderer whose material this part wears, or null for its own material.</summary>
    public SkinnedMeshRenderer? skin;

    public MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    public Mesh? Mesh => Filter?.sharedMesh;

    public override Material DrawMaterial => skin is not null && !skin.IsDestroyed ? skin.DrawMaterial : base.DrawMaterial;

    public override bool HasGeometry { get { var m = Mesh; return m is not null && m.vertexCount > 0; } }

    protected override object? BoundsSource(out int version)
    {
        var m = Mesh;
        version = m?.Version ?? 0;
        return m;
    }

    protected override Bounds ComputeWorldBounds()
    {
        var m = Mesh;
        if (m is null) return new Bounds(transform.position, Vector3.Zero);
        return BoundsMath.Transform(m.bounds, transform.localToWorldMatrix);
    }
}
