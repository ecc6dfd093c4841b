namespace TarvelHero.Game;

/// <summary>
/// The level select screen: hides the locks of unlocked levels, marks the newest one, and shows the large preview of
/// the thumbnail the carousel has enlarged.
/// </summary>
public sealed class LevelSelec : Behaviour
{
    public GameObject[] Level = Array.Empty<GameObject>();
    /// <summary>Lock markers of levels 2..20 in order (level 1 has none).</summary>
    public GameObject[] Lock = Array.Empty<GameObject>();
    public GameObject[] LevelImages = Array.Empty<GameObject>();
    /// <summary>Preview images of levels 1..20 (the scene's Image1..Image20).</summary>
    public GameObject[] Images = Array.Empty<GameObject>();
    public int temp;
    public GameObject? LoadingScreen;
    public AsyncOperation? asyncOperation;
    public Image? loadingBar;

    private readonly List<string> _locksShown = new();
    private int _shownPreview = -1;

    /// <summary>The unlock count as the screens use it: 1..20.</summary>
    public static int Unlocked => Math.Clamp(Settings.GetInt(ProgressKeys.UnlockedLevels, 0), 1, 20);

    public override void Start()
    {
        LoadingScreen?.SetActive(false);
        ShowUnlocks();
        var probes = Runtime.Require.Probes;
        probes.Register("LevelSelec.temp", () => temp);
        probes.Register("LevelSelec.locks", LocksShown);
    }

    private void ShowUnlocks()
    {
        int u = Unlocked;
        for (int j = 0; j <= u - 2 && j < Lock.Length; j++) Lock[j].SetActive(false);
        if (u - 1 < Level.Length) Level[u - 1].SetActive(true);
    }

    public override void Update()
    {
        if (Unlocked == 20) ShowUnlocks();
        for (int i = 0; i < LevelImages.Length && i < 20; i++)
            if (LevelImages[i].transform.localScale.LengthSquared() > 3f) temp = i;
        if (temp == _shownPreview) return;
        _shownPreview = temp;
        for (int i = 0; i < Images.Length; i++) Images[i].SetActive(i == temp);
    }

    /// <summary>The levels whose lock marker shows (only read by the trace).</summary>
    private List<string> LocksShown()
    {
        _locksShown.Clear();
        for (int j = 0; j < Lock.Length; j++) if (Lock[j].activeSelf) _locksShown.Add((j + 2).ToString());
        return _locksShown;
    }

    /// <summary>Loads the named scene behind this screen's own loading bar.</summary>
    public void LoadingScreen1(string level) => StartCoroutine(LoadBehindBar(level));

    private System.Collections.IEnumerator LoadBehindBar(string level)
    {
        asyncOperation = SceneManager.LoadSceneAsync(level);
        if (asyncOperation is null) yield break;
        while (!asyncOperation.isDone)
        {
            if (loadingBar is not null) loadingBar.fillAmount = asyncOperation.progress;
            yield return null;
        }
    }
}
