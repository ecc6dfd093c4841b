namespace TarvelHero.Platform;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and optional colours. Front faces wind
/// clockwise seen from the front (left-handed), so <c>cross(b − a, c − a)</c> is the outward normal.
/// Arrays read through the properties are copies, as in the editor-style API; every assignment bumps
/// <see cref="Version"/> so the renderer uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private byte[] _boneIndices = Array.Empty<byte>();
    private Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    private Bounds _bounds;

    public string name = "";

    public Mesh() { InstanceId = Interlocked.Increment(ref _nextId); }

    public int InstanceId { get; }
    public int Version { get; private set; }

    /// <summary>
    /// Bumped by every change except new positions or normals for the same vertices: while it holds, the renderer
    /// rewrites those two buffers in place (a wave surface each frame) instead of uploading the whole mesh.
    /// </summary>
    public int LayoutVersion { get; private set; }

    /// <summary>The renderer's GPU resource for this mesh; only the renderer reads or writes it.</summary>
    internal object? RendererHandle { get; set; }

    public int vertexCount => _vertices.Length;

    /// <summary>Setting the positions also recomputes the bounds.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            var v = value ?? Array.Empty<Vector3>();
            if (v.Length != _vertices.Length) LayoutVersion++;
            _vertices = (Vector3[])v.Clone();
            RecalculateBounds();
            Version++;
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            var n = value ?? Array.Empty<Vector3>();
            if (n.Length != _normals.Length) LayoutVersion++;
            _normals = (Vector3[])n.Clone();
            Version++;
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone(); Version++; LayoutVersion++; }
    }

    /// <summary>Optional vertex colours; they multiply the material colour.</summary>
    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set { _colors = (Color[])(value ?? Array.Empty<Color>()).Clone(); Version++; LayoutVersion++; }
    }

    /// <summary>Vertex indices, three per triangle; each must name an existing vertex.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var t = value ?? Array.Empty<int>();
            if (t.Length % 3 != 0) throw new ArgumentException("the triangle list needs three indices per triangle");
            for (int i = 0; i < t.Length; i++)
                if ((uint)t[i] >= (uint)_vertices.Length)
                    throw new ArgumentException($"triangle index {t[i]} is out of range for {_vertices.Length} vertices");
            _triangles = (int[])t.Clone();
            Version++;
            LayoutVersion++;
        }
    }

    /// <summary>
    /// For a skinned mesh, the one bone (an index into the renderer's bones) that carries each vertex: rigid parts
    /// need no weights, and the vertex shader poses them from one matrix each.
    /// </summary>
    public byte[] boneIndices
    {
        get => (byte[])_boneIndices.Clone();
        set { _boneIndices = (byte[])(value ?? Array.Empty<byte>()).Clone(); Version++; LayoutVersion++; }
    }

    /// <summary>Per bone, mesh space to the bone's space at rest; none means the vertices are already in bone space.</summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])_bindposes.Clone();
        set { _bindposes = (Matrix4x4[])(value ?? Array.Empty<Matrix4x4>()).Clone(); Version++; LayoutVersion++; }
    }

    // Read-only views for the renderer and the merge step: no copies.
    public ReadOnlySpan<byte> BoneIndexSpan => _boneIndices.Length == _vertices.Length ? _boneIndices : ReadOnlySpan<byte>.Empty;
    public ReadOnlySpan<Matrix4x4> BindposeSpan => _bindposes;
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals.Length == _vertices.Length ? _normals : ReadOnlySpan<Vector3>.Empty;
    public ReadOnlySpan<Vector2> UvSpan => _uv.Length == _vertices.Length ? _uv : ReadOnlySpan<Vector2>.Empty;
    public ReadOnlySpan<Color> ColorSpan => _colors.Length == _vertices.Length ? _colors : ReadOnlySpan<Color>.Empty;
    public ReadOnlySpan<int> TriangleSpan => _triangles;

    public Bounds bounds { get => _bounds; set => _bounds = value; }

    /// <summary>Sets positions in place from a span (no copy of the caller's array is kept).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (_vertices.Length != positions.Length)
        {
            _vertices = new Vector3[positions.Length];
            LayoutVersion++;
        }
        positions.CopyTo(_vertices);
        RecalculateBounds();
        Version++;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        _boneIndices = Array.Empty<byte>();
        _bindposes = Array.Empty<Matrix4x4>();
        _bounds = default;
        Version++;
        LayoutVersion++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 mn = _vertices[0], mx = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            mn = Vector3.Min(mn, _vertices[i]);
            mx = Vector3.Max(mx, _vertices[i]);
        }
        _bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        if (!ReferenceEquals(n, _normals)) LayoutVersion++;
        Array.Clear(n);
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = _vertices[t[i]], b = _vertices[t[i + 1]], c = _vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            n[t[i]] += face;
            n[t[i + 1]] += face;
            n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        _normals = n;
        Version++;
    }

    /// <summary>Marks a mesh that changes often; kept for scripts that call it.</summary>
    public void MarkDynamic() { }

    public int GetInstanceID() => InstanceId;
    public override string ToString() => $"Mesh '{name}' ({vertexCount} vertices, {_triangles.Length / 3} triangles)";
}

public static class MeshCopy
{
    /// <summary>An independent copy of a mesh.</summary>
    public static Mesh Clone(this Mesh source)
    {
        var m = new Mesh { name = source.name + " Instance" };
        m.vertices = source.VertexSpan.ToArray();
        m.normals = source.normals;
        m.uv = source.uv;
        m.colors = source.colors;
        m.triangles = source.TriangleSpan.ToArray();
        m.boneIndices = source.boneIndices;
        m.bindposes = source.bindposes;
        m.bounds = source.bounds;
        return m;
    }
}
