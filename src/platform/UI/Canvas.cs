namespace TarvelHero.Platform;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of an interface drawn over the screen. It lays out a rectangle of the reference resolution
/// (1280 × 720) scaled uniformly to fit the window, so nothing stretches; edge-anchored elements follow the
/// window's edges. Canvases draw in ascending <see cref="sortingOrder"/>, later ones on top.
/// Overlay canvases should be root objects. Camera and world modes are drawn as overlays too (the fields
/// exist for scripts that set them).
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>Scripts may set a camera and plane distance for camera mode; the overlay drawing ignores them.</summary>
    public object? worldCamera;
    public float planeDistance = 100f;
    internal int RegistrationOrder;

    /// <summary>Interface units to screen pixels.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform rectTransform => gameObject.RequireRect();

    /// <summary>A canvas inside another canvas is laid out as an ordinary element of its parent.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform._parent; t is not null; t = t._parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    public override void Awake() => _ = rectTransform;
    public override void OnEnable() => EventSystem.For(Runtime.Require).AddCanvas(this);
    public override void OnDisable() => EventSystem.For(Runtime.Require).RemoveCanvas(this);

    /// <summary>Fits the canvas rectangle to a screen of the given pixels.</summary>
    internal void Fit(float screenWidth, float screenHeight)
    {
        float s = MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        if (!(s > 0f)) s = 1f;
        scaleFactor = s;
        var r = rectTransform;
        var t = transform;
        if (t.localScale.X != s || t.localScale.Y != s) t.localScale = new Vector3(s, s, 1f);
        if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.Zero;
        r.pivot = new Vector2(0.5f, 0.5f);
        r.sizeDelta = new Vector2(screenWidth / s, screenHeight / s);
        r.anchoredPosition = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
    }
}
