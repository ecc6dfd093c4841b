namespace TarvelHero.Game;

/// <summary>What the mission objects share: who counts as the hero, the score step, icons and switching.</summary>
public static class Missions
{
    public const int ScoreStep = 30;

    /// <summary>
    /// The hero's limbs and finders are separate colliders on the hero's body; any of them touching a pickup is the
    /// hero taking it, not a stranger consuming it.
    /// </summary>
    public static bool IsPlayer(Collider other)
    {
        if (other.gameObject.CompareTag("Player")) return true;
        var body = other.attachedRigidbody;
        return body is not null && body.gameObject.CompareTag("Player");
    }

    /// <summary>Removes the map icon of <paramref name="target"/>, if it carries one.</summary>
    public static void HideIcon(GameObject? target)
    {
        if (target is null) return;
        target.GetComponent<IMapIcon>()?.HideItem();
    }

    public static void Show(GameObject? target, bool on)
    {
        if (target is not null) target.SetActive(on);
    }
}
