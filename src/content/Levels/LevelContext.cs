namespace TarvelHero.Content.Levels;

/// <summary>
/// What a level layout builds from: its empty root (activated by the level controller for its level only), the
/// city's places and its spawn point. Layouts put every object of their level under <see cref="Root"/>.
/// </summary>
public sealed class LevelContext
{
    public required int Number { get; init; }
    public required GameObject Root { get; init; }
    public required CityLayout City { get; init; }
    public CityPlaces Places => City.Places;
    public SpawnPoint Spawn => City.PlayerPoints[Number - 1];
}
