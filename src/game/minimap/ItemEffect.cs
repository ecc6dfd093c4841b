namespace TarvelHero.Game;

/// <summary>The looping animation of a map icon.</summary>
public enum ItemEffect { Pulsing = 0, Fade = 1, None = 2 }
