namespace TarvelHero.Content;

/// <summary>What covers a cell of the ground grid. Everything but <see cref="Water"/> and <see cref="Building"/> can be walked on.</summary>
public enum CellKind : byte { Grass, Road, Sidewalk, Yard, Plaza, Park, Path, Quay, Water, Bridge, Building }

/// <summary>
/// The ground on a square grid of <see cref="CellSize"/> units: one <see cref="CellKind"/> per cell, later paint over
/// earlier. Cell (i, j) covers x in [min.x + i·s, min.x + (i+1)·s) and z in [min.z + j·s, ...); a rectangle paints the
/// cells whose centres lie inside it (min edge included, max edge not).
/// </summary>
public sealed class CityRaster
{
    public readonly Rect Extent;
    public readonly float CellSize;
    public readonly int Width, Height;
    private readonly CellKind[] _cells;

    public CityRaster(Rect extent, float cellSize)
    {
        Extent = extent;
        CellSize = cellSize;
        Width = (int)MathF.Ceiling(extent.width / cellSize);
        Height = (int)MathF.Ceiling(extent.height / cellSize);
        _cells = new CellKind[Width * Height];
    }

    public CellKind this[int i, int j] => _cells[j * Width + i];

    public bool InRange(int i, int j) => (uint)i < (uint)Width && (uint)j < (uint)Height;

    public (int I, int J) CellOf(float x, float z) =>
        ((int)MathF.Floor((x - Extent.x) / CellSize), (int)MathF.Floor((z - Extent.y) / CellSize));

    public Vector2 CellCenter(int i, int j) => new(Extent.x + (i + 0.5f) * CellSize, Extent.y + (j + 0.5f) * CellSize);

    /// <summary>The cell kind under a world point; outside the extent counts as water so nothing walks off the edge.</summary>
    public CellKind KindAt(float x, float z)
    {
        var (i, j) = CellOf(x, z);
        return InRange(i, j) ? _cells[j * Width + i] : CellKind.Water;
    }

    public static bool IsWalkable(CellKind k) => k != CellKind.Water && k != CellKind.Building;
    public static bool IsStreet(CellKind k) => k == CellKind.Road || k == CellKind.Bridge;

    // Cells whose centres c satisfy min <= c < max: two rectangles that share an edge never both claim a cell.
    private (int, int, int, int) Span(Rect r) =>
        (Math.Max(0, (int)MathF.Ceiling((r.xMin - Extent.x) / CellSize - 0.5f)),
         Math.Min(Width - 1, (int)MathF.Ceiling((r.xMax - Extent.x) / CellSize - 0.5f) - 1),
         Math.Max(0, (int)MathF.Ceiling((r.yMin - Extent.y) / CellSize - 0.5f)),
         Math.Min(Height - 1, (int)MathF.Ceiling((r.yMax - Extent.y) / CellSize - 0.5f) - 1));

    public void Fill(Rect r, CellKind kind)
    {
        var (i0, i1, j0, j1) = Span(r);
        for (int j = j0; j <= j1; j++)
        {
            int row = j * Width;
            for (int i = i0; i <= i1; i++) _cells[row + i] = kind;
        }
    }

    /// <summary>Fills only the cells that currently hold <paramref name="only"/>.</summary>
    public void Replace(Rect r, CellKind only, CellKind kind)
    {
        var (i0, i1, j0, j1) = Span(r);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                if (_cells[j * Width + i] == only) _cells[j * Width + i] = kind;
    }

    /// <summary>
    /// Labels the 4-connected regions of cells that pass <paramref name="member"/>: returns the label per cell
    /// (-1 for non-members) and the number of regions.
    /// </summary>
    public (int[] Labels, int Count) Regions(Func<CellKind, bool> member)
    {
        var labels = new int[_cells.Length];
        Array.Fill(labels, -1);
        var stack = new Stack<int>();
        int count = 0;
        for (int start = 0; start < _cells.Length; start++)
        {
            if (labels[start] >= 0 || !member(_cells[start])) continue;
            labels[start] = count;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                int i = c % Width, j = c / Width;
                if (i > 0) Visit(c - 1);
                if (i < Width - 1) Visit(c + 1);
                if (j > 0) Visit(c - Width);
                if (j < Height - 1) Visit(c + Width);
            }
            count++;
        }
        return (labels, count);

        void Visit(int n)
        {
            if (labels[n] >= 0 || !member(_cells[n])) return;
            labels[n] = count;
            stack.Push(n);
        }
    }
}
