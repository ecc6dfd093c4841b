namespace TarvelHero.Content;

/// <summary>
/// Fits the map's picture to its panel: the camera's aspect follows the panel while it eases, the texture is sized
/// for the layout, the full-screen map draws over the other controls and shows its zoom buttons, and a hit on the
/// hero blinks the map, at most once in <see cref="flashGap"/> seconds. The map camera is drawn here, and only in
/// frames in which its view changed: a hero who stands still costs no map drawing.
/// </summary>
public sealed class MinimapScreen : Behaviour
{
    public Km_MiniMaps minimap = null!;
    public RenderTexture texture = null!;
    public GameObject[] zoomButtons = Array.Empty<GameObject>();
    public RectTransform layer = null!;

    // Texture pixels per panel unit. The picture has about 1.3 texels a metre: the full-screen view (160 m tall in
    // 672 units) holds a third of a texel per unit, so half resolution loses nothing but fill work.
    public const float FullTextureScale = 0.5f;

    /// <summary>
    /// Seconds from one hit flash to the next. In a fight blows land several times a second (and water drains health
    /// every frame): a flash started over at each would keep the map red, and a red map says nothing.
    /// </summary>
    public float flashGap = 1.5f;

    private bool _full;
    private Vector3 _drawnAt;
    private Quaternion _drawnTurn;
    private float _drawnSize, _drawnAspect;
    private int _drawnWidth;
    private int _cornerIndex = -1;
    private float _lastHealth = float.NaN;
    private float _flashedAt = float.NegativeInfinity;

    public override void Start()
    {
        _cornerIndex = layer.transform.GetSiblingIndex();
        if (minimap.MMCamera is not null) minimap.MMCamera.enabled = false;   // drawn on demand below
        _full = !Km_MiniMaps.isFullScreen;   // the first frame applies the layout the process is in
    }

    public override void LateUpdate()
    {
        if (minimap == null) return;
        bool full = Km_MiniMaps.isFullScreen;
        if (full != _full)
        {
            _full = full;
            for (int i = 0; i < zoomButtons.Length; i++) zoomButtons[i].SetActive(full);
            if (full) layer.transform.SetAsLastSibling();
            else layer.transform.SetSiblingIndex(_cornerIndex);
            if (full)
            {
                var size = minimap.FullMapSize * FullTextureScale;
                texture.SetSize(Math.Max(1, (int)MathF.Round(size.X)), Math.Max(1, (int)MathF.Round(size.Y)));
            }
            else texture.SetSize(MinimapRig.CornerTexture, MinimapRig.CornerTexture);
        }
        var cam = minimap.MMCamera;
        var panel = minimap.MMUIRoot;
        if (cam is not null && panel is not null)
        {
            var r = panel.rect;
            if (r.width > 0f && r.height > 0f) cam.aspect = r.width / r.height;
            DrawIfMoved(cam);
        }

        float health = GamePlayManager.Health;
        if (health < _lastHealth && Time.time - _flashedAt >= flashGap)
        {
            minimap.DoHitEffect();
            _flashedAt = Time.time;
        }
        _lastHealth = health;
    }

    private void DrawIfMoved(Camera cam)
    {
        var t = cam.transform;
        t.GetPositionAndRotation(out var at, out var turn);
        if (at == _drawnAt && turn == _drawnTurn && cam.orthographicSize == _drawnSize && cam.aspect == _drawnAspect && texture.width == _drawnWidth) return;
        _drawnAt = at;
        _drawnTurn = turn;
        _drawnSize = cam.orthographicSize;
        _drawnAspect = cam.aspect;
        _drawnWidth = texture.width;
        cam.Render();
    }
}
