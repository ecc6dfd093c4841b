namespace TarvelHero.Platform;

/// <summary>
/// The renderer of a puppet built from primitive parts. It holds the skin material; each part is an
/// ordinary <see cref="MeshRenderer"/> on a bone whose <see cref="MeshRenderer.skin"/> points here
/// (<see cref="Bind"/> sets that up), so changing this renderer's material — shared or its own instance —
/// re-skins the whole puppet. <see cref="sharedMesh"/> may stay null; a mesh given here is drawn unskinned
/// at this object's transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<MeshRenderer> _parts = new();

    public Mesh? sharedMesh;
    public Transform[] bones = Array.Empty<Transform>();
    public Transform? rootBone;

    public IReadOnlyList<MeshRenderer> Parts => _parts;

    /// <summary>Makes a part wear this renderer's material.</summary>
    public void Bind(MeshRenderer part)
    {
        part.skin = this;
        if (!_parts.Contains(part)) _parts.Add(part);
    }

    public override bool HasGeometry => sharedMesh is not null && sharedMesh.vertexCount > 0;

    protected override bool AlwaysRecomputeBounds => _parts.Count > 0;

    protected override object? BoundsSource(out int version)
    {
        version = sharedMesh?.Version ?? 0;
        return sharedMesh;
    }

    /// <summary>The box around the own mesh and every live part.</summary>
    protected override Bounds ComputeWorldBounds()
    {
        bool any = false;
        Bounds b = default;
        if (sharedMesh is not null)
        {
            b = BoundsMath.Transform(sharedMesh.bounds, transform.localToWorldMatrix);
            any = true;
        }
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            if (p.IsDestroyed || !p.HasGeometry) continue;
            var pb = p.bounds;
            if (!any) { b = pb; any = true; }
            else b.Encapsulate(pb);
        }
        return any ? b : new Bounds(transform.position, Vector3.Zero);
    }
}
