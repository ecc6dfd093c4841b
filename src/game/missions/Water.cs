namespace TarvelHero.Game;

/// <summary>
/// The river drowns the hero: from one second after the first touch, 15 health a second, for the rest of the run,
/// even after leaving the water. Because one touch is fatal, the touch is made loud: a warning on screen, a splash
/// where the hero went in, a drowning sound and a pulsing health bar for as long as the drain lasts.
/// </summary>
public sealed class Water : Behaviour
{
    public const float Delay = 1f;
    public const float DrainPerSecond = 15f;

    public bool aa;

    /// <summary>Shown at the touch and left on: the drain never stops.</summary>
    public GameObject? Warning;
    /// <summary>Moved to where the hero went in and switched on.</summary>
    public GameObject? Splash;
    public AudioSource? DrownSource;
    public AudioClip? SplashSound;
    /// <summary>Switched on at the touch: makes the health bar pulse.</summary>
    public Behaviour? HealthPulse;

    private float _touchedAt;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player") || aa) return;
        aa = true;
        _touchedAt = Time.time;
        if (Warning is not null) Warning.SetActive(true);
        if (Splash is not null)
        {
            var p = other.transform.position;
            Splash.transform.position = new Vector3(p.X, Splash.transform.position.Y, p.Z);
            Splash.SetActive(false);
            Splash.SetActive(true);
        }
        if (DrownSource is not null)
        {
            if (SplashSound is not null) DrownSource.PlayOneShot(SplashSound);
            DrownSource.Play();
        }
        if (HealthPulse is not null) HealthPulse.enabled = true;
    }

    // Waits and frame time are scaled, so the drain holds while the game is paused.
    public override void Update()
    {
        if (!aa) return;
        if (Time.time - _touchedAt >= Delay) GamePlayManager.Health -= DrainPerSecond * Time.deltaTime;
        // The gurgle ends with the hero; it would otherwise go on under the result panel.
        if (GamePlayManager.Health <= 0f && DrownSource is not null && DrownSource.isPlaying) DrownSource.Stop();
    }
}
