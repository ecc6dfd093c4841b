namespace TarvelHero.Platform;

/// <summary>A point of an element's triangles: position in 0..1 of the element's rectangle, sprite coordinates in 0..1 (v up).</summary>
internal readonly struct UiVertex
{
    public readonly Vector2 Position;
    public readonly Vector2 Uv;
    public UiVertex(Vector2 position, Vector2 uv) { Position = position; Uv = uv; }
    public override string ToString() => $"{Position} uv {Uv}";
}

/// <summary>Triangles an image draws, three vertices each; reused from frame to frame.</summary>
internal sealed class UiGeometry
{
    private UiVertex[] _v = new UiVertex[64];
    public int Count { get; private set; }
    public ReadOnlySpan<UiVertex> Vertices => _v.AsSpan(0, Count);
    public int TriangleCount => Count / 3;

    public void Clear() => Count = 0;

    public void Add(in UiVertex v)
    {
        if (Count == _v.Length) Array.Resize(ref _v, _v.Length * 2);
        _v[Count++] = v;
    }

    public void AddTriangle(in UiVertex a, in UiVertex b, in UiVertex c) { Add(a); Add(b); Add(c); }

    /// <summary>A rectangle from p0 to p1 (positions) showing sprite coordinates uv0 to uv1.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 uv0, Vector2 uv1)
    {
        var a = new UiVertex(p0, uv0);
        var b = new UiVertex(new Vector2(p0.X, p1.Y), new Vector2(uv0.X, uv1.Y));
        var c = new UiVertex(p1, uv1);
        var d = new UiVertex(new Vector2(p1.X, p0.Y), new Vector2(uv1.X, uv0.Y));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The covered area in units of the element's rectangle (0..1): what a fill shows.</summary>
    public float Area()
    {
        float sum = 0f;
        for (int i = 0; i + 2 < Count; i += 3)
        {
            var a = _v[i].Position; var b = _v[i + 1].Position; var c = _v[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
