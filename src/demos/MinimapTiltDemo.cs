namespace TarvelHero.Demos;

/// <summary>
/// The level scene (level 2, the checkpoints' flags on the map) with the map in its tilted mode: the interface is seen
/// through the hero's camera, the round corner map leans back, drawn in
/// perspective with its icons and mask, and eases flat when E opens the full-screen map.
/// </summary>
public static class MinimapTiltDemo
{
    public const int Level = 2;
    public static readonly Vector3 CornerTilt = new(35f, 0f, 0f);

    public static void Build(Scene scene)
    {
        var settings = Runtime.Require.Settings;
        settings.SetInt(ProgressKeys.LevelNumber, Level);
        settings.SetInt(ProgressKeys.Tutorial, 1);
        LevelScene.Build(scene);
        // Set before the scene comes alive: the minimap captures the corner layout from the panel as it stands.
        var map = Component.FindObjectOfType<Km_MiniMaps>(true)!;
        map.m_Mode = Km_MiniMaps.RenderMode.Mode3D;
        if (map.m_Canvas is not null) map.m_Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        // Turned about its centre rather than its top-right corner, so the tilt leans the map back where it stands.
        var panel = map.MMUIRoot!;
        var shift = (new Vector2(0.5f, 0.5f) - panel.pivot) * panel.sizeDelta;
        panel.pivot = new Vector2(0.5f, 0.5f);
        // A little in from the corner: the near edge comes towards the eye and grows, out towards the screen's edge.
        panel.anchoredPosition += shift + new Vector2(-40f, -10f);
        map.FullMapPosition += new Vector3((new Vector2(0.5f, 0.5f) - new Vector2(1f, 1f)) * map.FullMapSize, 0f);
        panel.localEulerAngles = CornerTilt;
        new GameObject("Tilt demo start").AddComponent<DemoStartLevel>();
    }
}
