namespace TarvelHero.Platform.Tests.Rendering;

public class PrimitiveShapeTests
{
    /// <summary>
    /// Rounded primitives are lathed, and their rows at a pole meet in one point. Facets without area there cost the
    /// GPU a vertex and a setup each and draw nothing.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Sphere, 20 * 12 * 2 - 2 * 20)]
    [InlineData(PrimitiveType.Capsule, 16 * 11 * 2 - 2 * 16)]
    [InlineData(PrimitiveType.Cylinder, 16 * 2 + 2 * 16)]
    [InlineData(PrimitiveType.Cube, 12)]
    public void Primitives_have_no_facets_without_area(PrimitiveType type, int facets)
    {
        var m = Primitives.Create(type);
        var v = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-9f, $"{type}: facet {i / 3} has no area");
        }
        // Every other facet is still there: only the pole's collapsed ones went.
        Assert.Equal(facets, t.Length / 3);
    }
}
