namespace TarvelHero.Content;

/// <summary>Loads the menu asynchronously as soon as the game starts.</summary>
internal sealed class StartupLoader : Behaviour
{
    public override void Start() => SceneManager.LoadSceneAsync(SceneList.Menu);
}
