/*
 * Checks what rays and sphere overlaps find, given a layer mask, a trigger policy and the global
 * trigger setting. The scenes are boxes and a ball at known distances, and most are queried
 * without a single tick, so new colliders must be visible to queries at once. The layer name table
 * is tested on its own, with no simulation.
 */
namespace TarvelHero.Platform.Tests;

public class QueryTests
{
    [Theory]
    // layer, trigger, global setting, policy, hit
    [InlineData(0, false, true, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(2, false, true, QueryTriggerInteraction.UseGlobal, false)]   // "Ignore Raycast" is not in the default layers
    [InlineData(0, true, true, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(0, true, false, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(0, true, false, QueryTriggerInteraction.Collide, true)]
    [InlineData(0, true, true, QueryTriggerInteraction.Ignore, false)]
    [InlineData(2, true, true, QueryTriggerInteraction.Collide, false)]
    public void Ray_casts_follow_the_layer_mask_and_the_trigger_policy(int layer, bool trigger, bool global, QueryTriggerInteraction policy, bool hits)
    {
        using var sim = new PhysicsSim();
        // Half a unit deep on each side, so the ray meets this box at 4.5 and the far one at 19.5.
        var near = sim.Box("Near", new Vector3(0f, 0f, 5f), Vector3.One, trigger, layer);
        var far = sim.Box("Far", new Vector3(0f, 0f, 20f), Vector3.One);
        Physics.queriesHitTriggers = global;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.forward, out var hit, 100f, Physics.DefaultRaycastLayers, policy));
        // When the near box is filtered out, the ray must go on through it and report the far box.
        Assert.Same(hits ? near : far, hit.collider.gameObject);
        Assert.Equal(hits ? 4.5f : 19.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0f, 0f, hit.distance), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        // Stops short of the near face at 4.5, so it misses in every case of the table.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.forward, 4f));
        Assert.Equal(hits ? 2 : 1, Physics.RaycastAll(Vector3.Zero, Vector3.forward, 100f, Physics.DefaultRaycastLayers, policy).Length);
    }

    [Fact]
    public void Layers_have_names_and_masks()
    {
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal("MiniMap", LayerMask.LayerToName(10));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        // An unknown name adds no bit: the mask is 1 + 16 = 17.
        Assert.Equal((1 << 0) | (1 << 4), LayerMask.GetMask("Default", "Water", "No Such Layer"));
        LayerMask.SetLayerName(20, "Fighters");
        Assert.Equal(20, LayerMask.NameToLayer("Fighters"));
        LayerMask m = LayerMask.GetMask("Fighters");
        int bits = m;
        Assert.Equal(1 << 20, bits);
        Assert.Equal(~(1 << 2), Physics.DefaultRaycastLayers);
    }

    [Fact]
    public void OverlapSphere_finds_the_colliders_it_touches()
    {
        using var sim = new PhysicsSim();
        sim.Box("A", new Vector3(1.2f, 0f, 0f), Vector3.One);                  // face at 0.7: touched by a radius of 1
        sim.Box("B", new Vector3(3f, 0f, 0f), Vector3.One);                    // out of reach
        sim.Box("C", new Vector3(-1f, 0f, 0f), Vector3.One, trigger: true);
        // Touched, its face being 0.5 away. Layer 2 is outside the ray casts' default mask, yet
        // the call without a mask below must still find it.
        sim.Box("D", new Vector3(0f, 1f, 0f), Vector3.One, layer: 2);
        // Centres 1.2 apart against radii of 1 + 0.5, so the two overlap.
        sim.Ball("E", new Vector3(0f, 0f, -1.2f), 0.5f, gravity: false);
        // Sorted by name so that the test does not depend on the order of the results.
        var all = Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "A", "C", "D", "E" }, all);
        // The policy drops C, a trigger, and the mask drops D, on layer 2.
        var solidDefault = Physics.OverlapSphere(Vector3.Zero, 1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore).Select(c => c.name).OrderBy(n => n);
        Assert.Equal(new[] { "A", "E" }, solidDefault);
    }
}
