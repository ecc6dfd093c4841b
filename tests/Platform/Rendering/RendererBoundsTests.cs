/*
 * Lets the physics drop a crate and checks that its renderer's bounds are still centred on the
 * transform afterwards.
 */
namespace TarvelHero.Platform.Tests.Rendering;

public class RendererBoundsTests
{
    [Fact]
    public void Render_bounds_follow_an_object_the_physics_moves()
    {
        // Culling uses these bounds: left where the body started, a pushed crate vanished from the picture.
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var crate = Primitives.CreateObject(PrimitiveType.Cube, "Crate");
        crate.transform.position = new Vector3(0f, 10f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        var r = crate.GetComponent<MeshRenderer>()!;
        Assert.Equal(10f, r.bounds.center.Y, 3);

        // 50 ticks of 0.02 s make one second. Under ordinary gravity a body falls about 4.9 in
        // that time, from 10 to about 5.1, below the limit of 6.
        for (int i = 0; i < 50; i++) rt.Tick(0.02f);
        var p = crate.transform.position;
        Assert.True(p.Y < 6f, $"did not fall: {p}");
        Assert.True(Vector3.Distance(r.bounds.center, p) < 1e-3f, $"bounds at {r.bounds.center}, object at {p}");
    }
}
