/*
 * Stores a line's points, widths and colours and supplies its world bounds. The point array may be
 * longer than the line, so _count, not the array's length, marks the end. Edits to the points or
 * their number raise _version, which BoundsSource reports for the data that ComputeWorldBounds
 * measures.
 */
namespace TarvelHero.Platform;

/// <summary>
/// A polyline drawn as a ribbon that faces the camera, its width and colour blended from start to end.
/// Without a material it is drawn unlit in its colours.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;
    private int _version;

    public float startWidth = 1f, endWidth = 1f, widthMultiplier = 1f;
    public Color startColor = Color.white, endColor = Color.white;

    /// <summary>Positions are world points; otherwise they are in this object's local space.</summary>
    public bool useWorldSpace = true;

    public int positionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            // Shrinking leaves old points in the array, so slots taken back into use are zeroed:
            // going from 5 to 2 and back to 5 clears slots 2 to 4.
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
            _version++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"the line has {_count} positions");
        _positions[index] = position;
        _version++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"the line has {_count} positions");
        return _positions[index];
    }

    public void SetPositions(Vector3[] positions)
    {
        // Sizing first gives CopyTo enough room.
        positionCount = positions.Length;
        positions.CopyTo(_positions, 0);
        _version++;
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, _count);
        Array.Copy(_positions, into, n);
        return n;
    }

    public ReadOnlySpan<Vector3> PositionSpan => _positions.AsSpan(0, _count);

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? _positions[index] : transform.TransformPoint(_positions[index]);

    public override bool HasGeometry => _count >= 2;

    /// <summary>
    /// Local points move with the transform, which does not raise _version.
    /// </summary>
    protected override bool AlwaysRecomputeBounds => !useWorldSpace;

    protected override object? BoundsSource(out int version)
    {
        version = _version;
        return this;
    }

    protected override Bounds ComputeWorldBounds()
    {
        if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
        var first = WorldPosition(0);
        var b = new Bounds(first, Vector3.Zero);
        for (int i = 1; i < _count; i++) b.Encapsulate(WorldPosition(i));
        // The ribbon turns to face the camera, so half the wider end pads every axis: widths 1 and
        // 3 with multiplier 2 give w = 6, or 3 units each way.
        float w = MathF.Max(startWidth, endWidth) * widthMultiplier;
        b.extents += new Vector3(w, w, w) * 0.5f;
        return b;
    }
}
