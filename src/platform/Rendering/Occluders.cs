namespace TarvelHero.Platform;

/// <summary>
/// Solid boxes that hide what stands behind them (a city's buildings, each box wholly inside its walls): while this
/// is enabled every perspective camera, the screen's and the reflections', leaves out renderers that lie wholly
/// behind them (see <see cref="OcclusionBuffer"/>). Headless nothing is drawn, and nothing is left out.
/// </summary>
public sealed class Occluders : Behaviour
{
    /// <summary>The boxes, in world space; read in every frame.</summary>
    public Bounds[] boxes = [];
    /// <summary>Boxes further than this from the eye are not drawn into the depth picture: they hide little.</summary>
    public float reach = 600f;

    public override void OnEnable() => RenderSystem.Of(gameObject._runtime).AddOccluders(this);
    public override void OnDisable() => RenderSystem.Of(gameObject._runtime).RemoveOccluders(this);
}
