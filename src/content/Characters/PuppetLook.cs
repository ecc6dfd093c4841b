namespace TarvelHero.Content;

/// <summary>Proportions and colours of a puppet. Heights are in world units; 1.8 is an adult.</summary>
public sealed class PuppetLook
{
    public string name = "Puppet";
    public float height = 1.8f;
    /// <summary>Shoulder and hip width relative to an average build.</summary>
    public float build = 1f;
    /// <summary>Limb thickness relative to an average build.</summary>
    public float bulk = 1f;
    public bool cape;
    public bool emblem;
    public Color skin = Color.FromHex(0xE0B090);
    public Color hair = Color.FromHex(0x3A2A1E);
    public Color shirt = Color.FromHex(0x4060A0);
    public Color sleeves = Color.FromHex(0x4060A0);
    public Color trousers = Color.FromHex(0x303848);
    public Color shoes = Color.FromHex(0x202020);
    public Color gloves = Color.FromHex(0xE0B090);
    public Color belt = Color.FromHex(0x202020);
    public Color capeColor = Color.FromHex(0xB01818);
    public Color emblemColor = Color.FromHex(0xF0C020);

    public PuppetLook Clone() => (PuppetLook)MemberwiseClone();

    /// <summary>The mark drawn on the emblem: a diamond ring in this colour on <see cref="emblemColor"/>.</summary>
    public Color emblemInk = Color.FromHex(0x11666E);

    /// <summary>The hero's display names of his four suits, by skin number.</summary>
    public static readonly string[] SuitNames = { "Skyline", "Ember", "Frost", "Dusk" };

    /// <summary>The hero in one of his four suits: 0 the default, 1 to 3 the skins the shop sells.</summary>
    public static PuppetLook Hero(int skin = 0)
    {
        var l = new PuppetLook { name = "Hero", height = 1.85f, build = 1.12f, bulk = 1.1f, cape = true, emblem = true };
        switch (skin)
        {
            case 1: // ember: burnt orange over black, a maroon cape, a gold mark
                l.shirt = l.sleeves = Color.FromHex(0xC2451E); l.trousers = Color.FromHex(0x201A18); l.gloves = l.shoes = Color.FromHex(0x201A18);
                l.belt = Color.FromHex(0xE8B04A); l.capeColor = Color.FromHex(0x4A1812); l.emblemColor = Color.FromHex(0xFFD27A); l.emblemInk = Color.FromHex(0xC2451E); break;
            case 2: // frost: white and ice blue, steel trims
                l.shirt = l.sleeves = Color.FromHex(0xE4EEF4); l.trousers = Color.FromHex(0x7FA8C8); l.gloves = l.shoes = Color.FromHex(0x36546E);
                l.belt = Color.FromHex(0x36546E); l.capeColor = Color.FromHex(0x9CC8E8); l.emblemColor = Color.FromHex(0x36546E); l.emblemInk = Color.FromHex(0xE4EEF4); break;
            case 3: // dusk: violet with lime trims
                l.shirt = l.sleeves = Color.FromHex(0x4B2A6E); l.trousers = Color.FromHex(0x2A1A3E); l.gloves = l.shoes = Color.FromHex(0x9BD444);
                l.belt = Color.FromHex(0x9BD444); l.capeColor = Color.FromHex(0x1E1430); l.emblemColor = Color.FromHex(0x9BD444); l.emblemInk = Color.FromHex(0x4B2A6E); break;
            default: // skyline: deep teal over slate, copper gloves and boots, a slate cape, the copper waypoint mark
                l.shirt = l.sleeves = Color.FromHex(0x11666E); l.trousers = Color.FromHex(0x26333D); l.gloves = l.shoes = Color.FromHex(0xE0743A);
                l.belt = Color.FromHex(0x1A1F24); l.capeColor = Color.FromHex(0x34495A); l.emblemColor = Color.FromHex(0xE0743A); l.emblemInk = Color.FromHex(0x11666E); break;
        }
        return l;
    }

    public static PuppetLook Gangster(bool male = true) => new()
    {
        name = male ? "Gangster" : "GangsterF",
        height = male ? 1.82f : 1.7f, build = male ? 1.05f : 0.9f, bulk = male ? 1.05f : 0.9f,
        skin = Color.FromHex(male ? 0xC89070u : 0xD8A888u), hair = Color.FromHex(0x141010),
        shirt = Color.FromHex(0x2A2A2A), sleeves = Color.FromHex(0x2A2A2A), trousers = Color.FromHex(0x33405A),
        shoes = Color.FromHex(0x101010), gloves = Color.FromHex(male ? 0xC89070u : 0xD8A888u), belt = Color.FromHex(0x8A1010),
    };

    public static PuppetLook Police() => new()
    {
        name = "Police", height = 1.83f, build = 1.05f, bulk = 1.0f,
        skin = Color.FromHex(0xB07850), hair = Color.FromHex(0x101830),
        shirt = Color.FromHex(0x22386A), sleeves = Color.FromHex(0x22386A), trousers = Color.FromHex(0x141C30),
        shoes = Color.FromHex(0x080808), gloves = Color.FromHex(0xB07850), belt = Color.FromHex(0x101010),
    };

    /// <summary>A civilian with clothes chosen from the seed.</summary>
    public static PuppetLook Civilian(int seed)
    {
        uint s = (uint)seed * 2654435761u + 12345u;
        float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s & 0xFFFF) / 65535f; }
        // Builds come in three widths and three bulks: nine bodies for the whole crowd, each made once and shared
        // (a continuous spread made a body of its own for each of the city's 300 walkers). Heights stay continuous.
        static float Third(float u) => MathF.Min(2f, MathF.Floor(u * 3f));
        uint[] skins = { 0xF0C8A8, 0xE0B090, 0xC08860, 0x8A5A3A, 0x5A3A24 };
        uint[] tops = { 0xC84040, 0x40A060, 0xE0C040, 0x6080C0, 0xE0E0E0, 0x805080, 0xE08040 };
        uint[] bottoms = { 0x303848, 0x5A4A3A, 0x202020, 0x4A5A7A, 0x807060 };
        uint[] hairs = { 0x1A1410, 0x4A3020, 0xC0A060, 0x808080, 0x6A2A10 };
        var skin = Color.FromHex(skins[(int)(Next() * skins.Length) % skins.Length]);
        var top = Color.FromHex(tops[(int)(Next() * tops.Length) % tops.Length]);
        return new PuppetLook
        {
            name = "Civilian",
            height = 1.6f + Next() * 0.3f, build = 0.9f + 0.1f * Third(Next()), bulk = 0.9f + 0.125f * Third(Next()),
            skin = skin, gloves = skin, hair = Color.FromHex(hairs[(int)(Next() * hairs.Length) % hairs.Length]),
            shirt = top, sleeves = Next() < 0.5f ? top : skin,
            trousers = Color.FromHex(bottoms[(int)(Next() * bottoms.Length) % bottoms.Length]),
            shoes = Color.FromHex(0x2A2420), belt = Color.FromHex(0x2A2420),
        };
    }
}
