namespace TarvelHero.Game;

/// <summary>
/// The start-up splash: shows the boot load's progress and holds the menu back for a short moment so the title
/// is seen at all (the load itself takes a few frames).
/// </summary>
public sealed class SplashScreen : Behaviour
{
    public Image? progressBar;
    public float minimumSeconds = 0.6f;
    private float _start = -1f;

    public override void Update()
    {
        if (_start < 0f) _start = Time.unscaledTime;
        var load = Ads_Manager.Instance?.bootLoad;
        if (load is null) return;
        float shown = Math.Clamp((Time.unscaledTime - _start) / minimumSeconds, 0f, 1f);
        load.allowSceneActivation = shown >= 1f;
        if (progressBar is not null) progressBar.fillAmount = MathF.Min(shown, load.progress / 0.9f);
    }
}
