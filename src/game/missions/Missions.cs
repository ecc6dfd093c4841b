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
        target.GetComponent<Km_MiniMapItems>()?.HideItem();
    }

    /// <summary>
    /// What any collider entering a checkpoint, collectible or ring does: the hero is paid once, and whoever it was
    /// consumes the object (gone at the end of the frame, with its sound and its map icon).
    /// </summary>
    public static void Consume(Behaviour pickup, Collider other, ref bool unpaid, MovingBehaviour? player)
    {
        if (IsPlayer(other) && unpaid) GamePlayManager.Score += ScoreStep;
        unpaid = false;
        Component.Destroy(pickup.gameObject);
        player?.triggerSoundT();
        HideIcon(pickup.gameObject);
    }

    public static void Show(GameObject? target, bool on)
    {
        if (target is not null) target.SetActive(on);
    }
}
