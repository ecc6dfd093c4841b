namespace TarvelHero.Platform;

/// <summary>Surface values of a collider. Colliders without one behave as <see cref="Default"/>.</summary>
public sealed class PhysicMaterial
{
    /// <summary>Friction while sliding; the solver has a single coefficient and uses this one.</summary>
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;
    public string name = "Default";

    public PhysicMaterial() { }

    public PhysicMaterial(string name) { this.name = name; }

    internal static readonly PhysicMaterial Default = new();

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        var mode = ma > mb ? ma : mb;
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
