namespace TarvelHero.Game.Tests;

public class WaterAnimatorTests
{
    [Fact]
    public void Water_move_scrolls_its_own_material_to_and_fro_and_sets_alpha_and_tiling()
    {
        var shared = new Material("Standard") { color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        MeshRenderer renderer = null!, neighbour = null!;
        using var f = new EffectFixture(() =>
        {
            renderer = Primitives.CreateObject(PrimitiveType.Plane, "Water", shared).GetComponent<MeshRenderer>()!;
            renderer.gameObject.AddComponent<WaterMove>();
            neighbour = Primitives.CreateObject(PrimitiveType.Plane, "Pond", shared).GetComponent<MeshRenderer>()!;
        });
        f.Seconds(10f, 0.1f);
        var mat = renderer.sharedMaterial!;
        Assert.NotSame(shared, mat);
        float p = 10f * 0.7f * 0.15f;
        Assert.Equal(p, mat.mainTextureOffset.X, 2);
        Assert.Equal(p, mat.mainTextureOffset.Y, 2);
        Assert.Equal(new Vector2(3f, 3f), mat.mainTextureScale);
        Assert.Equal(0.5f, mat.color.a);
        Assert.Equal(0.4f, mat.color.g, 5);
        Assert.Same(shared, neighbour.sharedMaterial);
        Assert.Equal(1f, shared.color.a);
        // Past the turn at 100 / 0.7 seconds the offset runs back.
        f.Seconds(150f, 0.25f);
        float t = f.Rt.TimeState.time;
        Assert.Equal((200f - t * 0.7f) * 0.15f, mat.mainTextureOffset.X, 1);
    }

    [Fact]
    public void Waves_are_computed_from_the_rest_shape_so_they_never_drift()
    {
        WavesManage waves = null!;
        Vector3[] rest = null!;
        using var f = new EffectFixture(() =>
        {
            var go = Primitives.CreateObject(PrimitiveType.Plane, "Water");
            rest = go.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
            waves = go.AddComponent<WavesManage>();
            waves.scale = 0.5f;
        });
        f.Frames(10_000, 1f / 60f);
        var mesh = waves.mesh!;
        Assert.Equal(rest, waves.height);
        float t = f.Rt.TimeState.time;
        var now = mesh.VertexSpan;
        for (int i = 0; i < rest.Length; i++)
        {
            var v = rest[i];
            float y = v.Y + MathF.Sin(t * 1f + v.X + v.Y + v.Z) * 0.5f + Mathf.PerlinNoise(v.X, v.Y + MathF.Sin(t * 0.1f)) * 0.3f;
            Assert.Equal(v.X, now[i].X);
            Assert.Equal(v.Z, now[i].Z);
            Assert.Equal(y, now[i].Y, 4);
        }
        Assert.NotEqual(Vector3.UnitY, mesh.NormalSpan[rest.Length / 2]);
    }
}
