namespace TarvelHero.Game;

/// <summary>How a run has ended: open while it is played, then won or lost for good.</summary>
public enum RunOutcome { Open, Won, Lost }
