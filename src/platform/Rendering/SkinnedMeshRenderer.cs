namespace TarvelHero.Platform;

/// <summary>
/// The renderer of an animated model. Given a <see cref="sharedMesh"/> with <see cref="Mesh.boneIndices"/>, it is
/// one mesh whose every vertex rides on one of <see cref="bones"/>: the desktop renderer poses it in the vertex
/// shader from <see cref="GetSkinMatrices"/>, one draw for the whole model. Without bone indices the mesh is drawn
/// rigidly at this object's transform.
/// <para>A model may instead be built of ordinary part renderers bound with <see cref="Bind"/>: each part then wears
/// this renderer's material, so a new skin reaches every part.</para>
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<MeshRenderer> _parts = new();
    private Bounds[] _boneBounds = Array.Empty<Bounds>();
    private bool[] _boneUsed = Array.Empty<bool>();
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion = -1;
    private uint _poseStamp;
    private Bounds _poseBounds;

    public Mesh? sharedMesh;
    /// <summary>
    /// A coarser mesh on the same bones, drawn instead of <see cref="sharedMesh"/> beyond <see cref="lodDistance"/>
    /// from a camera (times its <see cref="Camera.detailScale"/>); the silhouette matches, only the facets grow.
    /// </summary>
    public Mesh? lodMesh;
    public float lodDistance;
    /// <summary>
    /// A coarser mesh still, on the same bones, drawn beyond <see cref="farDistance"/> (times the camera's detail
    /// scale), where a model is a few dozen pixels tall.
    /// </summary>
    public Mesh? farMesh;
    public float farDistance;
    public Transform[] bones = Array.Empty<Transform>();
    public Transform? rootBone;
    /// <summary>
    /// With <see cref="useLocalBounds"/>, the box in this object's space that holds the model in any pose it takes: the
    /// world bounds then follow this object alone, and the bones are not measured every time one of them moves.
    /// </summary>
    public Bounds localBounds { get => _localBounds; set { _localBounds = value; _boundsEdits++; } }
    public bool useLocalBounds { get => _useLocalBounds; set { _useLocalBounds = value; _boundsEdits++; } }
    private Bounds _localBounds;
    private bool _useLocalBounds;
    private int _boundsEdits;

    public IReadOnlyList<MeshRenderer> Parts => _parts;

    /// <summary>Makes a part wear this renderer's material.</summary>
    public void Bind(MeshRenderer part)
    {
        part.skin = this;
        if (!_parts.Contains(part)) _parts.Add(part);
    }

    public override bool HasGeometry => sharedMesh is not null && sharedMesh.vertexCount > 0;

    /// <summary>Whether the mesh is posed by the bones (else it is drawn at this object's transform).</summary>
    public bool IsSkinned => sharedMesh is not null && bones.Length > 0 && sharedMesh.BoneIndexSpan.Length > 0;

    /// <summary>The mesh to draw for a camera at <paramref name="eye"/> with the given detail scale.</summary>
    public Mesh? MeshFor(Vector3 eye, float detailScale)
    {
        bool lod = Usable(lodMesh, lodDistance), far = Usable(farMesh, farDistance);
        if (!lod && !far) return sharedMesh;
        var b = bounds;
        float d2 = b.SqrDistance(eye), scale = MathF.Max(detailScale, 0f);
        if (far && d2 > farDistance * farDistance * scale * scale) return farMesh;
        return lod && d2 > lodDistance * lodDistance * scale * scale ? lodMesh : sharedMesh;
    }

    private static bool Usable(Mesh? m, float distance) => m is not null && m.BoneIndexSpan.Length > 0 && distance > 0f;

    /// <summary>
    /// Writes, per bone, the matrix from mesh space to the world as the bone stands now (bind pose, then the bone);
    /// returns how many were written (at most the span's length).
    /// </summary>
    public int GetSkinMatrices(Span<Matrix4x4> into)
    {
        var bind = sharedMesh is null ? ReadOnlySpan<Matrix4x4>.Empty : sharedMesh.BindposeSpan;
        int n = Math.Min(bones.Length, into.Length);
        for (int i = 0; i < n; i++)
        {
            var b = bones[i];
            var world = b is null || b.IsDestroyed ? transform.localToWorldMatrix : b.localToWorldMatrix;
            into[i] = i < bind.Length ? bind[i] * world : world;
        }
        return n;
    }

    // The cheap flag first: a crowd puppet with fixed local bounds is asked this for every camera, every frame.
    protected override bool AlwaysRecomputeBounds => _parts.Count > 0 || (!_useLocalBounds && IsSkinned);

    protected override object? BoundsSource(out int version)
    {
        version = (sharedMesh?.Version ?? 0) * 7919 + _boundsEdits;
        return sharedMesh;
    }

    /// <summary>The box around the mesh as posed (each bone's share of it where it stands now) and every live part.</summary>
    protected override Bounds ComputeWorldBounds()
    {
        bool any = false;
        Bounds b = default;
        if (sharedMesh is not null)
        {
            b = useLocalBounds ? BoundsMath.Transform(localBounds, transform.localToWorldMatrix)
                : IsSkinned ? PosedBounds() : BoundsMath.Transform(sharedMesh.bounds, transform.localToWorldMatrix);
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

    private Bounds PosedBounds()
    {
        var mesh = sharedMesh!;
        if (!ReferenceEquals(mesh, _boundsMesh) || mesh.Version != _boundsMeshVersion) MeasureBones(mesh);
        // The bones' change stamps sum to a new value whenever one of them moves: recompute only then.
        uint stamp = transform.WorldStamp;
        for (int i = 0; i < bones.Length; i++) if (bones[i] is { } t) stamp = stamp * 31u + t.WorldStamp;
        if (stamp == _poseStamp && _poseStamp != 0) return _poseBounds;
        Span<Matrix4x4> skin = stackalloc Matrix4x4[Math.Min(bones.Length, 256)];
        int n = GetSkinMatrices(skin);
        bool any = false;
        Bounds b = default;
        for (int i = 0; i < n && i < _boneBounds.Length; i++)
        {
            if (!_boneUsed[i]) continue;
            var wb = BoundsMath.Transform(_boneBounds[i], skin[i]);
            if (!any) { b = wb; any = true; }
            else b.Encapsulate(wb);
        }
        _poseStamp = stamp;
        _poseBounds = any ? b : new Bounds(transform.position, Vector3.Zero);
        return _poseBounds;
    }

    // The mesh-space box of each bone's vertices, found once per mesh.
    private void MeasureBones(Mesh mesh)
    {
        _boundsMesh = mesh;
        _boundsMeshVersion = mesh.Version;
        _poseStamp = 0;
        int n = bones.Length;
        _boneBounds = new Bounds[n];
        _boneUsed = new bool[n];
        var v = mesh.VertexSpan;
        var bi = mesh.BoneIndexSpan;
        for (int i = 0; i < bi.Length; i++)
        {
            int k = bi[i];
            if (k >= n) continue;
            if (!_boneUsed[k]) { _boneBounds[k] = new Bounds(v[i], Vector3.Zero); _boneUsed[k] = true; }
            else _boneBounds[k].Encapsulate(v[i]);
        }
    }
}
