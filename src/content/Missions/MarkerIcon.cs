namespace TarvelHero.Content;

/// <summary>
/// Keeps a marker's map icon in step with the marker: markers are switched on and off by the mission objects
/// (a drop point's hospitals close at the delivery), and an icon left behind would point the player at nothing.
/// </summary>
public sealed class MarkerIcon : Behaviour
{
    private Km_MiniMapItems? _item;

    public override void OnEnable()
    {
        _item ??= GetComponent<Km_MiniMapItems>();
        // Before the item's first frame there is no icon yet; it is made shown.
        if (_item is { IconRect: not null }) _item.ShowItem();
    }

    public override void OnDisable()
    {
        if (_item is { IconRect: not null }) _item.HideItem();
    }

    /// <summary>Puts a destination icon on <paramref name="marker"/> that shows only while the marker does.</summary>
    public static void Attach(GameObject marker)
    {
        MapIcons.Attach(marker, MapIconKind.Destination);
        marker.AddComponent<MarkerIcon>();
    }
}
