namespace TarvelHero.Game;

/// <summary>A minimap icon on a mission object: taking the object removes its icon from the map.</summary>
public interface IMapIcon
{
    void HideItem();
}
