namespace TarvelHero.Platform;

/// <summary>One card the house network can show: a headline and a line of text (a tip, a level, a skin).</summary>
public readonly record struct HouseAdOffer(string Title, string Body);

/// <summary>
/// Our own ad network: no downloads, no tracking. Its interstitial is a full-screen card whose close control works
/// after <see cref="CloseDelay"/> seconds; its rewarded video a <see cref="VideoLength"/>-second card with a progress
/// ring, closing early counts as not watched. So that the many requests of the game never flood the player, an
/// interstitial shows at most once per <see cref="InterstitialGap"/> seconds and never in the first
/// <see cref="QuietStart"/> seconds; a video is ready at start and again <see cref="VideoCooldown"/> seconds after the
/// last one closed. Clocks are unscaled, so the cards run while the game is paused.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    public const float CloseDelay = 2f, VideoLength = 10f, VideoCooldown = 30f, InterstitialGap = 180f, QuietStart = 120f;

    private readonly Runtime _rt;
    private bool _initialised, _bannerWanted;
    private float _startTime, _lastInterstitial = float.NegativeInfinity, _lastVideoClosed = float.NegativeInfinity;
    private float _cardOpened;
    private int _offerIndex;
    private Action<bool>? _videoCallback;
    private Overlay? _ui;

    /// <summary>What the interstitial cards advertise; the game sets its own.</summary>
    public List<HouseAdOffer> Offers = new() { new("Tip", "Take a break now and then.") };

    public HouseAdNetwork(Runtime runtime) { _rt = runtime; }

    private float Now => _rt.TimeState.unscaledTime;
    public bool IsInitialised => _initialised;
    public bool BannerShown => _ui?.Banner.activeSelf == true;
    public bool InterstitialOpen => _ui?.Interstitial.activeSelf == true;
    public bool VideoOpen => _ui?.Video.activeSelf == true;
    public bool IsShowingFullScreen => InterstitialOpen || VideoOpen;
    /// <summary>Seconds since the network started (its "play time").</summary>
    public float PlayTime => _initialised ? Now - _startTime : 0f;

    public void Initialize()
    {
        if (_initialised) return;
        _initialised = true;
        _startTime = Now;
    }

    public void ShowBanner() { _bannerWanted = true; if (_initialised || _ui is not null) Ui().Banner.SetActive(true); }
    public void HideBanner() { _bannerWanted = false; _ui?.Banner.SetActive(false); }

    public bool ShowInterstitial()
    {
        if (!_initialised || IsShowingFullScreen) return false;
        float t = Now;
        if (t - _startTime < QuietStart || t - _lastInterstitial < InterstitialGap) return false;
        _lastInterstitial = t;
        var ui = Ui();
        var offer = Offers.Count > 0 ? Offers[_offerIndex++ % Offers.Count] : new HouseAdOffer("Tarvel Hero", "");
        ui.AdTitle.text = offer.Title;
        ui.AdBody.text = offer.Body;
        _cardOpened = t;
        ui.Interstitial.SetActive(true);
        Step();
        return true;
    }

    public bool IsRewardedVideoAvailable() => _initialised && !IsShowingFullScreen && Now - _lastVideoClosed >= VideoCooldown;

    public bool ShowRewardedVideo(Action<bool> completed)
    {
        if (!IsRewardedVideoAvailable()) return false;
        _videoCallback = completed;
        _cardOpened = Now;
        Ui().Video.SetActive(true);
        Step();
        return true;
    }

    /// <summary>The close control of the interstitial: does nothing until the card has been up for the delay.</summary>
    public void CloseAd()
    {
        if (!InterstitialOpen || Now - _cardOpened < CloseDelay) return;
        _ui!.Interstitial.SetActive(false);
    }

    /// <summary>The close control of the video: reports whether it ran to its end.</summary>
    public void CloseVideo()
    {
        if (!VideoOpen) return;
        bool done = Now - _cardOpened >= VideoLength;
        _ui!.Video.SetActive(false);
        _lastVideoClosed = Now;
        var cb = _videoCallback;
        _videoCallback = null;
        cb?.Invoke(done);
    }

    /// <summary>Once a frame: the cards' countdowns, ring and keys (Enter or Escape close what may be closed).</summary>
    public void Step()
    {
        if (_ui is null) return;
        if (_bannerWanted != _ui.Banner.activeSelf) _ui.Banner.SetActive(_bannerWanted);
        float open = Now - _cardOpened;
        bool keyClose = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (InterstitialOpen)
        {
            bool ready = open >= CloseDelay;
            _ui.CloseAd.interactable = ready;
            int wait = (int)MathF.Ceiling(CloseDelay - open);
            _ui.CloseAdLabel.text = ready ? "Close" : (wait == 2 ? "Close in 2" : "Close in 1");
            if (ready && keyClose) CloseAd();
        }
        else if (VideoOpen)
        {
            float f = Math.Clamp(open / VideoLength, 0f, 1f);
            _ui.Ring.fillAmount = f;
            int left = (int)MathF.Ceiling(VideoLength - open);
            _ui.VideoLabel.text = f >= 1f ? "Reward earned: 25 coins" : CountText(left);
            _ui.CloseVideoLabel.text = f >= 1f ? "Collect" : "Skip";
            if (keyClose) CloseVideo();
        }
    }

    private static readonly string[] Counts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };
    private static string CountText(int s) => Counts[Math.Clamp(s, 0, 10)];

    private Overlay Ui()
    {
        if (_ui is not null && !_ui.Root.IsDestroyed) return _ui;
        _rt.BeginBuild();
        try { _ui = new Overlay(this); }
        finally { _rt.EndBuild(); }
        Component.DontDestroyOnLoad(_ui.Root);
        return _ui;
    }

    /// <summary>The cards and the banner, built once and kept across scenes.</summary>
    private sealed class Overlay
    {
        public readonly GameObject Root, Banner, Interstitial, Video;
        public readonly Text AdTitle, AdBody, CloseAdLabel, VideoLabel, CloseVideoLabel;
        public readonly Button CloseAd;
        public readonly Image Ring;

        private static readonly Color Dim = new(0f, 0f, 0f, 0.78f), Card = new(0.08f, 0.10f, 0.16f, 0.98f);
        private static readonly Color Gold = Color.FromHex(0xFFB020), Soft = new(0.80f, 0.84f, 0.92f, 1f);

        public Overlay(HouseAdNetwork n)
        {
            var canvas = UiFactory.Canvas("HouseAds", 1000);
            Root = canvas.gameObject;
            var root = canvas.transform;

            var banner = UiFactory.Image(root, "Banner", null, new Color(0.10f, 0.12f, 0.18f, 0.96f), new Vector2(1280f, 36f));
            banner.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(1280f, 36f));
            banner.raycastTarget = false;
            UiFactory.Text(banner.transform, "BannerText", "TARVEL HERO  -  new skins in the shop  -  20 missions over the city", 18, Soft).rectTransform.Stretch();
            Banner = banner.gameObject;
            Banner.SetActive(false);

            Interstitial = FullScreen(root, "Interstitial", out var card);
            var tag = UiFactory.Text(card, "AdTag", "HOUSE AD", 16, Soft);
            tag.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(300f, 24f));
            AdTitle = UiFactory.Text(card, "AdTitle", "", 44, Gold, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(640f, 64f));
            AdTitle.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(640f, 64f));
            AdBody = UiFactory.Text(card, "AdBody", "", 26, Color.white, TextAnchor.MiddleCenter, FontStyle.Normal, new Vector2(620f, 150f));
            AdBody.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(620f, 150f));
            CloseAd = UiFactory.Button(card, "CloseAd", "Close", new Vector2(220f, 60f), Color.FromHex(0x3B82F6));
            CloseAd.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(220f, 60f));
            CloseAd.onClick.AddListener(n.CloseAd);
            CloseAdLabel = CloseAd.GetComponentInChildren<Text>()!;
            Interstitial.SetActive(false);

            Video = FullScreen(root, "RewardedVideo", out var vcard);
            var vt = UiFactory.Text(vcard, "VideoTitle", "Watch to the end for 25 coins", 32, Gold, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(640f, 50f));
            vt.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(640f, 50f));
            var track = UiFactory.Image(vcard, "RingTrack", SpriteFactory.Ring(128, 14), new Color(1f, 1f, 1f, 0.15f), new Vector2(170f, 170f));
            track.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(170f, 170f));
            Ring = UiFactory.Image(track.transform, "Ring", SpriteFactory.Ring(128, 14), Gold);
            Ring.rectTransform.Stretch();
            Ring.type = Image.Type.Filled;
            Ring.fillMethod = Image.FillMethod.Radial360;
            Ring.fillOrigin = (int)Image.Origin360.Top;
            Ring.fillAmount = 0f;
            VideoLabel = UiFactory.Text(track.transform, "VideoCount", "10", 40, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
            VideoLabel.rectTransform.Stretch();
            var closeVideo = UiFactory.Button(vcard, "CloseVideo", "Skip", new Vector2(220f, 60f), Color.FromHex(0x3B82F6));
            closeVideo.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(220f, 60f));
            closeVideo.onClick.AddListener(n.CloseVideo);
            CloseVideoLabel = closeVideo.GetComponentInChildren<Text>()!;
            Video.SetActive(false);
        }

        private static GameObject FullScreen(Transform root, string name, out Transform card)
        {
            var dim = UiFactory.Image(root, name, null, Dim);
            dim.rectTransform.Stretch(); // catches every click behind the card
            var c = UiFactory.Image(dim.transform, name + "Card", SpriteFactory.RoundedRect(22), Card, new Vector2(760f, 440f));
            c.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 440f));
            card = c.transform;
            return dim.gameObject;
        }
    }
}
