/*
 * Checks the two counters a mesh keeps for its users: Version must change on every edit tried
 * here, LayoutVersion only when the edit is more than new positions or normals for the same
 * vertices. Each case name in Changes selects one edit in the switch, applied to a fresh Quad, so
 * a new case needs both an entry and a matching branch.
 */
namespace TarvelHero.Platform.Tests.Rendering;

public class MeshLayoutTests
{
    private static Mesh Quad()
    {
        var m = new Mesh();
        m.vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1f, 0f, 1f) };
        m.normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        m.uv = new Vector2[4];
        m.triangles = new[] { 0, 2, 1, 1, 2, 3 };
        return m;
    }

    public static TheoryData<string, bool> Changes => new()
    {
        // Only new positions or normals for the same vertices may be written into the GPU buffers in place.
        { "same positions through SetVertices", false },
        { "same-length positions through the property", false },
        { "recomputed normals", false },
        { "same-length normals", false },
        { "more vertices", true },
        { "new texture coordinates", true },
        { "new triangles", true },
        { "colours", true },
        { "cleared", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_a_new_shape_for_the_same_vertices_keeps_the_layout(string change, bool newLayout)
    {
        var m = Quad();
        // Read after Quad has filled the mesh, because its own setters count as edits too.
        int version = m.Version, layout = m.LayoutVersion;
        // Four entries, as many as Quad has vertices, so that they fit as positions and as normals
        // alike.
        var moved = new[] { Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, Vector3.One };
        switch (change)
        {
            case "same positions through SetVertices": m.SetVertices(moved); break;
            case "same-length positions through the property": m.vertices = moved; break;
            case "recomputed normals": m.SetVertices(moved); m.RecalculateNormals(); break;
            case "same-length normals": m.normals = moved; break;
            case "more vertices": m.SetVertices(new Vector3[5]); break;
            // The length is the same as before, yet this still counts as a new layout, unlike
            // positions and normals.
            case "new texture coordinates": m.uv = new Vector2[4]; break;
            case "new triangles": m.triangles = new[] { 0, 1, 2 }; break;
            case "colours": m.colors = new Color[4]; break;
            case "cleared": m.Clear(); break;
        }
        Assert.NotEqual(version, m.Version);
        Assert.Equal(newLayout, m.LayoutVersion != layout);
    }
}
