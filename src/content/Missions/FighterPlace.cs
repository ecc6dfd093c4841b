namespace TarvelHero.Content;

/// <summary>Where one of the level's fighters stands; each one taken down is a scoring event.</summary>
public sealed class FighterPlace : Behaviour
{
    /// <summary>"criminal", "gangster", "boss".</summary>
    public string kind = "criminal";
}
