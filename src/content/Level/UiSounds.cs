/*
 * One audio source on the root, reused when present, plays the clicks of the buttons found beneath
 * it.
 */
namespace TarvelHero.Content;

/// <summary>Gives every button under a root the click sound.</summary>
internal static class UiSounds
{
    public static void AddClicks(Transform root)
    {
        var clicker = root.gameObject.GetComponent<AudioSource>() ?? root.gameObject.AddComponent<AudioSource>();
        clicker.playOnAwake = false;
        var clip = SoundBank.Click;
        // Passing true also reaches buttons on inactive panels; ones created later are not
        // covered.
        foreach (var b in root.gameObject.GetComponentsInChildren<Button>(true))
            b.onClick.AddListener(() => clicker.PlayOneShot(clip, 0.8f));
    }
}
