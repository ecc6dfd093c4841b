/*
 * Shows one character at a time and keeps its buy, lock and select elements in line with two
 * stored flags. The arrows call MoveTo, which redraws these elements for the new position; buying
 * writes both flags, while selecting writes the Owned flag and the worn skin. Position counts from
 * 1, but the arrays and helper methods count from 0, so character 2 has index 1. Missing widgets
 * are tolerated, because the Show helpers ignore null.
 */
namespace TarvelHero.Game;

/// <summary>
/// The character shop: three heroes one at a time, each bought once with coins and then selectable. Ownership and
/// coins live in the settings store; the skin worn is the one last selected (see <see cref="PlayerTextures"/>).
/// </summary>
public sealed class PlayerSelect : Behaviour
{
    /// <summary>
    /// Indexed like Owned and Bought: index 1 is the second character, at 1000 coins.
    /// </summary>
    public static readonly int[] Prices = { 500, 1000, 2000 };
    /// <summary>Which skin the player chose to wear (0 none); a key of ours next to the ownership flags.</summary>
    public const string SelectedSkinKey = "SelectedSkin";

    public Animation? animation;
    /// <summary>
    /// Copy of the coin balance, refreshed in Start and in each Update. BuyCharacter checks the
    /// price against this copy but subtracts it from the stored balance.
    /// </summary>
    public int abc;
    public Button[] ButtonN = Array.Empty<Button>();
    public Button[] ButtonP = Array.Empty<Button>();
    public Text? TotalCoinsText;
    public Button? BuyP1, BuyP2, BuyP3;
    public GameObject? SuccessPanel, SorryPanel;
    public GameObject? Lock1, Lock2, Lock3;
    public Button? Backb;
    public Button[] SelectButton = Array.Empty<Button>();
    public GameObject[] player = Array.Empty<GameObject>();
    public GameObject? VideoButton;
    /// <summary>The "selected" badges of characters 1..3; the one worn shows.</summary>
    public GameObject[] SelectedMark = Array.Empty<GameObject>();

    /// <summary>The carousel position, 1..3.</summary>
    public int position = 1;
    private Button? _video;
    private int _shownCoins = int.MinValue;
    private readonly List<string> _shown = new();

    private static readonly string[] Owned = { ProgressKeys.Buy1, ProgressKeys.Buy2, ProgressKeys.Buy3 };
    /// <summary>
    /// Owned decides whether the select button shows, Bought whether the buy button and lock do.
    /// Both arrays must keep the order of Prices, since one index serves all three.
    /// </summary>
    private static readonly string[] Bought = { ProgressKeys.IfBuy1, ProgressKeys.IfBuy2, ProgressKeys.IfBuy3 };

    public override void Start()
    {
        Time.timeScale = 1f;
        // Only character 1 is set up here, matching the starting position; MoveTo handles the
        // elements of the others when they are reached.
        if (Settings.GetInt(ProgressKeys.Buy1, 0) == 1) Show(Select(0), true);
        else { Show(BuyP1, true); Show(Lock1, true); }
        Show(Backb, true);
        abc = Settings.GetInt(ProgressKeys.TotalCoins, 0);
        ShowCoins();
        _video = VideoButton?.GetComponent<Button>();
        ShowSelected();
        var probes = Runtime.Require.Probes;
        probes.Register("PlayerSelect.position", () => position);
        probes.Register("PlayerSelect.shown", ShownNames);
        probes.Register("menu.coins", () => TotalCoinsText?.text ?? "");
    }

    public override void Update()
    {
        if (_video is not null) _video.interactable = Ads.IsRewardedVideoAvailable();
        abc = Settings.GetInt(ProgressKeys.TotalCoins, 0);
        ShowCoins();
    }

    private void ShowCoins()
    {
        int coins = Settings.GetInt(ProgressKeys.TotalCoins, 0);
        // Leaves before recording the balance when there is no label, so a label assigned later
        // still gets its text.
        if (coins == _shownCoins || TotalCoinsText is null) return;
        _shownCoins = coins;
        TotalCoinsText.text = coins.ToString();
    }

    /// <summary>
    /// Each arrow has a fixed target rather than a step from the current position, which fits
    /// because MoveTo shows only the arrows that belong to that position. The clip name is passed
    /// whole, comma included.
    /// </summary>
    public void Next1() => MoveTo(2, "p1,p2");
    public void Next2() => MoveTo(3, "p2,p3");
    public void previous1() => MoveTo(1, "p2top1");
    public void previous2() => MoveTo(2, "p3top2");

    private void MoveTo(int to, string clip)
    {
        animation?.Play(clip);
        position = to;
        // The arrows of the new position.
        Show(Arrow(ButtonN, 0), to == 1);
        // The middle position shows two arrows, ButtonN[1] onward and ButtonP[0] back; each end
        // shows one.
        Show(Arrow(ButtonN, 1), to == 2);
        Show(Arrow(ButtonP, 0), to == 2);
        Show(Arrow(ButtonP, 1), to == 3);
        int c = to - 1;
        for (int i = 0; i < player.Length; i++) player[i].SetActive(i == c);
        // The two checks are independent and the later one wins. With Bought 0 and Owned 1, this
        // block shows the buy button and lock, then the next block hides them and shows the select
        // button.
        if (Settings.GetInt(Bought[c], 0) == 0)
        {
            // Goes over all three characters so that the elements of the one just left are hidden
            // too.
            for (int i = 0; i < 3; i++)
            {
                Show(Buy(i), i == c);
                Show(LockOf(i), i == c);
                Show(Select(i), false);
            }
        }
        if (Settings.GetInt(Owned[c], 0) == 1)
        {
            for (int i = 0; i < 3; i++)
            {
                Show(Select(i), i == c);
                Show(Buy(i), false);
                Show(LockOf(i), false);
            }
        }
    }

    public void BuyPlayer1() => BuyCharacter(0);
    public void BuyPlayer2() => BuyCharacter(1);
    public void BuyPlayer3() => BuyCharacter(2);

    private void BuyCharacter(int c)
    {
        int price = Prices[c];
        // A balance equal to the price is enough: 500 coins buy the first character and leave 0. A
        // refusal returns before any setting is written.
        if (abc < price)
        {
            Show(SorryPanel, true);
            Show(Backb, false);
            return;
        }
        Settings.SetInt(ProgressKeys.TotalCoins, Settings.GetInt(ProgressKeys.TotalCoins, 0) - price);
        Show(SuccessPanel, true);
        // The back button stays hidden while a result panel is open; SuccessOk or SorryOk brings
        // it back.
        Show(Backb, false);
        Show(LockOf(c), false);
        Show(Buy(c), false);
        Settings.SetInt(Owned[c], 1);
        Settings.SetInt(Bought[c], 1);
        Show(Select(c), true);
        for (int i = 0; i < player.Length; i++) player[i].SetActive(i == c);
    }

    // Selecting keeps the stored flag as it always was and also records which skin to wear.
    public void select1() => SelectCharacter(0);
    public void select2() => SelectCharacter(1);
    public void select3() => SelectCharacter(2);

    private void SelectCharacter(int c)
    {
        // PlayerTextures.SkinToWear honours a selected skin only while its ownership flag is 1, so
        // the flag is written along with the choice.
        Settings.SetInt(Owned[c], 1);
        // Stored from 1 because 0 means no choice: the third character is saved as 3.
        Settings.SetInt(SelectedSkinKey, c + 1);
        // Must follow both writes, as the badges are worked out from the stored values.
        ShowSelected();
    }

    private void ShowSelected()
    {
        int worn = PlayerTextures.SkinToWear();
        // With no skin worn the value is 0, which matches no badge, so all are hidden.
        for (int i = 0; i < SelectedMark.Length; i++) SelectedMark[i].SetActive(worn == i + 1);
    }

    /// <summary>Closes the success panel and gives the back button back.</summary>
    public void SuccessOk() { Show(SuccessPanel, false); Show(Backb, true); }

    public void SorryOk() { Show(SorryPanel, false); Show(Backb, true); }

    public void WatchVideo() => Ads_Manager.Instance?.ZentraRewardedvideo();

    public void Back()
    {
        // Cleared before the load so that MainMenuManager.Start opens on its main panel instead of
        // the level list.
        GamePlayManager.NextButtonClicked = false;
        SceneManager.LoadScene(1);
    }

    /// <summary>
    /// Any index other than 0 or 1 gives the third character, so callers must stay within 0..2.
    /// </summary>
    private Button? Buy(int i) => i switch { 0 => BuyP1, 1 => BuyP2, _ => BuyP3 };
    private GameObject? LockOf(int i) => i switch { 0 => Lock1, 1 => Lock2, _ => Lock3 };
    /// <summary>
    /// An index past the end gives null, which Show ignores, so a scene may assign fewer buttons.
    /// </summary>
    private Button? Select(int i) => i < SelectButton.Length ? SelectButton[i] : null;
    private static Button? Arrow(Button[] arrows, int i) => i < arrows.Length ? arrows[i] : null;

    private static void Show(Component? c, bool on) { if (c is not null) c.gameObject.SetActive(on); }
    private static void Show(GameObject? g, bool on) => g?.SetActive(on);

    /// <summary>Names of the shown buy, lock, select, arrow and panel elements (read by the trace and tests).</summary>
    public List<string> ShownNames()
    {
        // The same list is cleared and refilled on each call, so a caller that wants to keep a
        // result must copy it.
        _shown.Clear();
        Add(BuyP1); Add(BuyP2); Add(BuyP3);
        Add(Lock1); Add(Lock2); Add(Lock3);
        foreach (var s in SelectButton) Add(s);
        foreach (var a in ButtonN) Add(a);
        foreach (var a in ButtonP) Add(a);
        Add(SuccessPanel); Add(SorryPanel);
        return _shown;
    }

    private void Add(Component? c) { if (c is not null) Add(c.gameObject); }
    /// <summary>
    /// Tests the element's own flag only, so one that is switched on under a hidden parent is still
    /// listed.
    /// </summary>
    private void Add(GameObject? g) { if (g is not null && g.activeSelf) _shown.Add(g.name); }
}
