namespace TarvelHero.Platform;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of an interface drawn over the screen. It lays out a rectangle of the reference resolution
/// (1280 × 720) scaled uniformly to fit the window, so nothing stretches; edge-anchored elements follow the
/// window's edges. Canvases draw in ascending <see cref="sortingOrder"/>, later ones on top.
/// Overlay canvases should be root objects. A canvas in camera mode is seen through its camera's field of view: flat
/// elements sit where an overlay puts them, tilted ones are drawn in perspective. World mode is drawn as an overlay.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>The camera whose field of view gives camera mode its perspective (60 degrees when unset).</summary>
    public Camera? worldCamera;
    /// <summary>Where the canvas plane sits in front of the camera; the picture on screen does not depend on it.</summary>
    public float planeDistance = 100f;
    internal int RegistrationOrder;
    private Vector2 _screen;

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

    /// <summary>The perspective the canvas is drawn with, for the screen it was last fitted to.</summary>
    internal UiPerspective Perspective
    {
        get
        {
            if (renderMode != RenderMode.ScreenSpaceCamera || _screen.Y <= 0f) return default;
            float fov = worldCamera is { } cam && cam.fieldOfView > 1f ? cam.fieldOfView : 60f;
            float eye = _screen.Y * 0.5f / MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
            return new UiPerspective(eye, _screen * 0.5f);
        }
    }

    /// <summary>Fits the canvas rectangle to a screen of the given pixels.</summary>
    internal void Fit(float screenWidth, float screenHeight)
    {
        _screen = new Vector2(screenWidth, screenHeight);
        float s = MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        if (!(s > 0f)) s = 1f;
        scaleFactor = s;
        var r = rectTransform;
        var t = transform;
        // Depth scales with the rest, so a tilted element keeps its shape at every window size.
        if (t.localScale.X != s || t.localScale.Y != s || t.localScale.Z != s) t.localScale = new Vector3(s, s, s);
        if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.Zero;
        r.pivot = new Vector2(0.5f, 0.5f);
        r.sizeDelta = new Vector2(screenWidth / s, screenHeight / s);
        r.anchoredPosition = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
    }
}
