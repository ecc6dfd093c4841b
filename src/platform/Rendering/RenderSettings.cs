/*
 * Holds one scene's ambient light, fog, sky and sun as plain fields, and gives scripts static
 * access to them. Each static property looks up the current runtime's render system and reads or
 * writes its state object directly, with no copy in between. When a scene unloads, the render
 * system replaces that object with a new one, so a reference kept across the unload no longer
 * affects what the static properties return.
 */
namespace TarvelHero.Platform;

/// <summary>The lighting and atmosphere of the loaded scene. Back to the defaults when a scene unloads.</summary>
public sealed class RenderSettingsState
{
    /// <summary>
    /// These initialisers are also the reset values: unloading a scene constructs a new instance
    /// and copies nothing over.
    /// </summary>
    public AmbientMode ambientMode = AmbientMode.Trilight;
    public Color ambientSkyColor = new(0.55f, 0.62f, 0.75f);
    public Color ambientEquatorColor = new(0.40f, 0.40f, 0.42f);
    public Color ambientGroundColor = new(0.22f, 0.20f, 0.18f);
    public float ambientIntensity = 1f;
    public bool fog;
    public Color fogColor = new(0.62f, 0.70f, 0.80f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    /// <summary>The sky material ("Skybox/Gradient" reads _TopColor, _HorizonColor, _BottomColor); null draws the colours below.</summary>
    public Material? skybox;
    public Color skyTopColor = new(0.25f, 0.45f, 0.80f);
    public Color skyHorizonColor = new(0.72f, 0.80f, 0.90f);
    public Color skyGroundColor = new(0.35f, 0.33f, 0.30f);
    /// <summary>The directional light that is the sun; else the brightest enabled directional light.</summary>
    public Light? sun;
}

/// <summary>The current scene's lighting and atmosphere.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on each access, so it follows both a change of runtime and the replacement at
    /// scene unload. Even a read creates the render system if the runtime has none yet.
    /// </summary>
    private static RenderSettingsState S => RenderSystem.Of(Runtime.Require).Settings;

    public static AmbientMode ambientMode { get => S.ambientMode; set => S.ambientMode = value; }
    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }
    public static Color ambientEquatorColor { get => S.ambientEquatorColor; set => S.ambientEquatorColor = value; }
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }

    /// <summary>One flat ambient colour: switches the ambient mode to flat.</summary>
    public static Color ambientLight
    {
        // Under Trilight this is only the sky part; the equator and ground colours may differ.
        get => S.ambientSkyColor;
        // Overwrites all three colours, so switching back to Trilight afterwards blends three
        // equal ones until they are set again. The intensity stays as it was.
        set { var s = S; s.ambientMode = AmbientMode.Flat; s.ambientSkyColor = s.ambientEquatorColor = s.ambientGroundColor = value; }
    }

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static Color skyTopColor { get => S.skyTopColor; set => S.skyTopColor = value; }
    public static Color skyHorizonColor { get => S.skyHorizonColor; set => S.skyHorizonColor = value; }
    public static Color skyGroundColor { get => S.skyGroundColor; set => S.skyGroundColor = value; }
    /// <summary>
    /// Returns only the chosen light, so it can be null or disabled while RenderSystem.Sun still
    /// finds a directional light to use.
    /// </summary>
    public static Light? sun { get => S.sun; set => S.sun = value; }
}
