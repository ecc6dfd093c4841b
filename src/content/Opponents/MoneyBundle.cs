namespace TarvelHero.Content;

/// <summary>A bundle of banknotes turning slowly above the street: what a fallen police man leaves, for the hero to take.</summary>
public static class MoneyBundle
{
    private static Material? _notes, _band;

    public static readonly Prefab Template = new("Money", Build);

    private static GameObject Build()
    {
        _notes ??= new Material("Standard") { name = "Banknotes", color = Color.FromHex(0x4A9A4A) };
        _band ??= new Material("Standard") { name = "MoneyBand", color = Color.FromHex(0xE8D070) };
        var root = new GameObject("Money") { layer = HeroTemplate.IgnoreRaycastLayer };
        // Within the hero's reach as he walks over it or flies by.
        var grab = root.AddComponent<SphereCollider>();
        grab.isTrigger = true;
        grab.radius = 0.8f;
        root.AddComponent<MoneyPickup>();
        var spin = new GameObject("Bundle");
        spin.transform.SetParent(root.transform, false);
        spin.AddComponent<MoneySpin>();
        var notes = Primitives.CreateObject(PrimitiveType.Cube, "Notes", _notes);
        notes.transform.SetParent(spin.transform, false);
        notes.transform.localScale = new Vector3(0.5f, 0.16f, 0.26f);
        var band = Primitives.CreateObject(PrimitiveType.Cube, "Band", _band);
        band.transform.SetParent(spin.transform, false);
        band.transform.localScale = new Vector3(0.1f, 0.17f, 0.27f);
        return root;
    }
}
