/*
 * Switching panels here means writing a name into Pnl; PanelPass in the frame loop then shows that
 * panel and, for all but the loading one, sets the time scale. The exits first book a decided run,
 * then restore time and start an asynchronous scene load that FollowLoad tracks. LevelComp and
 * Levelfail are called by the booking code to announce the result.
 */
namespace TarvelHero.Game;

// The operations the panels' buttons call.
public sealed partial class GamePlayManager
{
    public void Desok()
    {
        if (tutorial2) TutorialPnl.SetActive(true);
        // Update counts Timer down only once this is set, so reading the briefing costs no time.
        tutorial1 = true;
        Time.timeScale = 1f;
        DesPnl.SetActive(false);
        // Play starts: the mouse looks around, unless the tutorial's card wants a click first.
        if (!tutorial2) Input.pointerCaptured = true;
    }

    public void ok()
    {
        TutorialPnl.SetActive(false);
        Input.pointerCaptured = true;
    }

    public void pause()
    {
        Pnl = "PausePnl";
        Input.pointerCaptured = false;
        LevelAds.Shared?.PauseAndExitNoButtonFnWithoutChartboost();
    }

    public void Resume()
    {
        Pnl = "GamePnl";
        // The tutorial's card still wants its click, as it did before the pause.
        Input.pointerCaptured = !TutorialPnl.activeSelf;
    }

    public void Restart()
    {
        BookBeforeLeaving();
        // The result and pause panels hold time at 0 and the LoadingPnl case leaves the scale
        // alone, so it is restored here.
        Time.timeScale = 1f;
        LevelAds.Shared?.LevelFailedAndClearAdsWithOutChartBoost();
        Pnl = "LoadingPnl";
        asyncOperation = SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex);
        StartCoroutine(FollowLoad());
    }

    public void Menu()
    {
        BookBeforeLeaving();
        Time.timeScale = 1f;
        LevelAds.Shared?.ShowAdmobInterstitial();
        Pnl = "LoadingPnl";
        StartCoroutine(LoadingScreen1("Menu"));
    }

    public void Next()
    {
        BookBeforeLeaving();
        Time.timeScale = 1f;
        LevelAds.Shared?.LevelFailedAndClearAdsWithOutChartBoost();
        NextButtonClicked = true;
        Pnl = "LoadingPnl";
        StartCoroutine(LoadingScreen1("Menu"));
    }

    public void Rate()
    {
        RatePnl.SetActive(false);
        Pnl = "CompletePnl";
        Application.OpenURL(StoreLink.DetailsPage(Application.identifier));
        // With this stored, SuccessSequence goes straight to the result panel after later wins.
        Settings.SetInt(ProgressKeys.RateUs, 1);
    }

    /// <summary>
    /// The prompt itself is hidden by PanelPass when it handles CompletePnl.
    /// </summary>
    public void RateNo() => Pnl = "CompletePnl";

    public void LevelComp()
    {
        BookCoins();
        if (Levelcomp is not null)
        {
            Gamesource.clip = Levelcomp;
            Gamesource.PlayOneShot(Levelcomp);
        }
    }

    public void Levelfail()
    {
        if (LevelFail is not null)
        {
            Gamesource.clip = LevelFail;
            Gamesource.PlayOneShot(LevelFail);
        }
    }
}
