namespace TarvelHero.Game;

/// <summary>What a map item made at run time looks like: where it stands or what it follows, and its icon.</summary>
public sealed class Km_ItemInfoMM
{
    public Vector3 Position;
    public Transform? Target;
    public float Size = 12f;
    public Color Color = new(1f, 1f, 1f, 0.95f);
    public bool Interactable;
    public Sprite? Sprite;
    public ItemEffect Effect = ItemEffect.Fade;

    public Km_ItemInfoMM(Vector3 position) { Position = position; }

    public Km_ItemInfoMM(Transform target) { Target = target; }
}
