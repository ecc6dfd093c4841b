namespace TarvelHero.Game;

/// <summary>Swaps the map panel's shape and background between the round corner map and the full-screen map.</summary>
public sealed class Km_MasksHelper : Behaviour
{
    public Sprite? MiniMapMask;
    public Sprite? WorldMapMask;
    public Image? Background;
    public Sprite? MiniMapBackGround;
    public Sprite? WorldMapBackGround;
    public Image? _image;

    public Image? m_image => _image ??= GetComponent<Image>();

    public override void Start()
    {
        if (m_image is not null) m_image.sprite = MiniMapMask;
    }

    public void OnChange(bool full)
    {
        if (m_image is not null) m_image.sprite = full ? WorldMapMask : MiniMapMask;
        if (Background is not null) Background.sprite = full ? WorldMapBackGround : MiniMapBackGround;
    }
}
