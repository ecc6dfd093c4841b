/*
 * Update turns the clock, a running timer and the two sliders into values and pushes them to
 * whichever widgets are assigned; a null widget is skipped. Labels are rewritten only when the
 * whole number they show changes, while fills, colour and map rotation are set each frame.
 * CountPlay and CountShop refresh their shared label at once, but FireRope only sets state that
 * the next Update draws.
 */
namespace TarvelHero.Demos;

/// <summary>Brings the interface demo to life: countdown, health, value labels, the rope cooldown and the turning map.</summary>
public sealed class UiDemoDriver : Behaviour
{
    public Image? healthFill, ropeCooldown;
    public Text? healthText, timerText, clickText, musicValue, soundValue;
    public Slider? musicSlider, soundSlider;
    public RectTransform? mapContent;
    public float timer = 180f;
    public float ropeCooldownSeconds = 4f;

    /// <summary>
    /// Starting at -1, which the countdown and health never reach, makes the first Update fill
    /// those labels.
    /// </summary>
    private int _plays, _shops, _shownSecond = -1, _shownHealth = -1, _shownMusic = -1, _shownSound = -1;
    private float _rope = 0.65f;

    public int plays => _plays;

    public void CountPlay() { _plays++; ShowClicks(); }
    public void CountShop() { _shops++; ShowClicks(); }

    public void FireRope()
    {
        // 1 is a full cooldown and 0 is ready, so calls while it drains are ignored.
        if (_rope <= 0f) _rope = 1f;
    }

    private void ShowClicks()
    {
        if (clickText is not null) clickText.text = $"PLAY pressed {_plays}×  —  SHOP pressed {_shops}×";
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        timer = MathF.Max(0f, timer - dt);
        int sec = (int)timer;
        if (sec != _shownSecond && timerText is not null)
        {
            _shownSecond = sec;
            // 125 seconds gives 2 and 05.
            timerText.text = $" {sec / 60} : {sec % 60:00}";
        }
        // Swings between 32 and 92, so the bar turns red near the bottom of each cycle.
        float health = 62f + 30f * MathF.Sin(Time.time * 0.7f);
        if (healthFill is not null)
        {
            healthFill.fillAmount = health / 100f;
            healthFill.color = health < 40f ? Color.FromHex(0xE8423F) : Color.FromHex(0x2FBF5B);
        }
        if ((int)health != _shownHealth && healthText is not null) { _shownHealth = (int)health; healthText.text = _shownHealth.ToString(); }
        Percent(musicSlider, musicValue, ref _shownMusic);
        Percent(soundSlider, soundValue, ref _shownSound);
        if (_rope > 0f) _rope = MathF.Max(0f, _rope - dt / ropeCooldownSeconds);
        if (ropeCooldown is not null) ropeCooldown.fillAmount = _rope;
        if (mapContent is not null) mapContent.localEulerAngles = new Vector3(0f, 0f, Time.time * 12f);
    }

    private static void Percent(Slider? s, Text? label, ref int shown)
    {
        if (s is null || label is null) return;
        int p = (int)MathF.Round(s.normalizedValue * 100f);
        if (p == shown) return;
        shown = p;
        label.text = $"{p}%";
    }
}
