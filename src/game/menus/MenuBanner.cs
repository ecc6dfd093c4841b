namespace TarvelHero.Game;

/// <summary>The thin house banner belongs to the menu: shown while the menu is, hidden when it goes.</summary>
public sealed class MenuBanner : Behaviour
{
    public override void OnEnable() => Ads_Manager.Instance?.ShowBanner();
    public override void OnDisable() => Ads_Manager.Instance?.HideBanner();
}
