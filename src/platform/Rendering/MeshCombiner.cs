namespace TarvelHero.Platform;

/// <summary>
/// Merges meshes, each carried by a matrix into one space, into one mesh: a model made of parts draws with one
/// call. Given bone indices, every vertex remembers the bone its part hangs on, for a skinned renderer to pose.
/// </summary>
public sealed class MeshCombiner
{
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<byte> _bone = new();
    private readonly List<int> _t = new();
    private bool _anyColours;

    public int VertexCount => _p.Count;

    /// <summary>Adds <paramref name="mesh"/> carried by <paramref name="toTarget"/>, its vertices on bone <paramref name="bone"/>.</summary>
    public void Add(Mesh mesh, in Matrix4x4 toTarget, int bone = 0) => Add(mesh, toTarget, bone, null);

    /// <summary>As <see cref="Add(Mesh, in Matrix4x4, int)"/>, every vertex tinted <paramref name="tint"/>.</summary>
    public void Add(Mesh mesh, in Matrix4x4 toTarget, int bone, Color? tint)
    {
        if ((uint)bone > byte.MaxValue) throw new ArgumentOutOfRangeException(nameof(bone), "a mesh carries at most 256 bones");
        Matrix4x4.Invert(toTarget, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var uv = mesh.UvSpan;
        var col = mesh.ColorSpan;
        if ((col.Length > 0 || tint.HasValue) && !_anyColours)
        {
            _anyColours = true;
            for (int i = 0; i < _p.Count; i++) _c.Add(Color.white);
        }
        int start = _p.Count;
        for (int i = 0; i < v.Length; i++)
        {
            _p.Add(Vector3.Transform(v[i], toTarget));
            _n.Add(n.Length > 0 ? Vector3.Normalize(Vector3.TransformNormal(n[i], nm)) : Vector3.UnitY);
            _uv.Add(uv.Length > 0 ? uv[i] : Vector2.Zero);
            _bone.Add((byte)bone);
            if (_anyColours) _c.Add((col.Length > 0 ? col[i] : Color.white) * (tint ?? Color.white));
        }
        foreach (int t in mesh.TriangleSpan) _t.Add(start + t);
    }

    // The merged arrays as they stand, for uploading without a copy.
    public ReadOnlySpan<Vector3> Positions => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_p);
    public ReadOnlySpan<Vector3> Normals => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_n);
    public ReadOnlySpan<Vector2> Uvs => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uv);
    public ReadOnlySpan<Color> Colors => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_c);
    public ReadOnlySpan<int> Triangles => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_t);

    /// <summary>Empties the combiner for the next merge, keeping its buffers.</summary>
    public void Clear()
    {
        _p.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _bone.Clear(); _t.Clear();
        _anyColours = false;
    }

    /// <summary>The merged mesh; with <paramref name="skinned"/> it keeps the bone of every vertex.</summary>
    public Mesh ToMesh(string name, bool skinned)
    {
        var m = new Mesh { name = name, vertices = _p.ToArray(), normals = _n.ToArray(), uv = _uv.ToArray() };
        if (_anyColours) m.colors = _c.ToArray();
        if (skinned) m.boneIndices = _bone.ToArray();
        m.triangles = _t.ToArray();
        return m;
    }
}
