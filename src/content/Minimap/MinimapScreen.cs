namespace TarvelHero.Content;

/// <summary>
/// Fits the map's picture to its panel: the camera's aspect follows the panel while it eases, the texture is sized
/// for the layout, the full-screen map draws over the other controls and shows its zoom buttons, and a hit on the
/// hero blinks the map.
/// </summary>
public sealed class MinimapScreen : Behaviour
{
    public Km_MiniMaps minimap = null!;
    public RenderTexture texture = null!;
    public GameObject[] zoomButtons = Array.Empty<GameObject>();
    public RectTransform layer = null!;

    /// <summary>Texture pixels per panel unit in full screen; the corner map keeps a fixed small texture.</summary>
    public const int FullTextureWidth = 1024;

    private bool _full;
    private int _cornerIndex = -1;
    private float _lastHealth = float.NaN;

    public override void Start()
    {
        _cornerIndex = layer.transform.GetSiblingIndex();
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
                var size = minimap.FullMapSize;
                int h = Math.Max(1, (int)MathF.Round(FullTextureWidth * size.Y / Math.Max(1f, size.X)));
                texture.SetSize(FullTextureWidth, h);
            }
            else texture.SetSize(MinimapRig.CornerTexture, MinimapRig.CornerTexture);
        }
        var cam = minimap.MMCamera;
        var panel = minimap.MMUIRoot;
        if (cam is not null && panel is not null)
        {
            var r = panel.rect;
            if (r.width > 0f && r.height > 0f) cam.aspect = r.width / r.height;
        }

        float health = GamePlayManager.Health;
        if (health < _lastHealth) minimap.DoHitEffect();
        _lastHealth = health;
    }
}
