namespace TarvelHero.Content;

/// <summary>
/// On a level root: parts of the level that live elsewhere (the finders that ride on the hero) are on exactly while
/// the root is, so only the level being played meets its bomb or its citizen.
/// </summary>
public sealed class LevelAttachment : Behaviour
{
    public GameObject[] parts = Array.Empty<GameObject>();

    public override void OnEnable()
    {
        foreach (var p in parts) if (p != null) p.SetActive(true);
    }

    public override void OnDisable()
    {
        foreach (var p in parts) if (p != null) p.SetActive(false);
    }
}
