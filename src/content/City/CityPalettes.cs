namespace TarvelHero.Content;

/// <summary>Colours of one façade family: wall, the band between floors, dark and lit window glass, window frames and roof.</summary>
public readonly record struct FacadePalette(string Name, uint Wall, uint Band, uint WindowDark, uint WindowLit, uint Frame, uint Roof);

/// <summary>
/// The city's colours, picked by hand so streets read as one place: warm brick and stucco for the houses,
/// sand and concrete for the flats, glass and steel for the towers, and plain colours for the civic buildings.
/// </summary>
public static class CityPalettes
{
    public static readonly FacadePalette[] Facades =
    [
        // Houses 0-4
        new("red brick",    0xA4563F, 0x8C4634, 0x2B3440, 0xF3D9A0, 0xE6DDD0, 0x5B5550),
        new("cream stucco", 0xE6D8B8, 0xD4C39E, 0x35404B, 0xF6DFA4, 0xFFFFFF, 0x6A625A),
        new("sage",         0xA9B596, 0x939F82, 0x2F3A42, 0xF1DCA2, 0xF2F0E6, 0x5F5D58),
        new("terracotta",   0xC7805A, 0xAE6B49, 0x313943, 0xF5D9A2, 0xF0E4D4, 0x655A52),
        new("slate blue",   0xA9B7C2, 0x93A1AD, 0x2C3641, 0xF2DCA6, 0xFFFFFF, 0x585B60),
        // Flats 5-8
        new("sandstone",    0xCFB38A, 0xB89C74, 0x2C3540, 0xF4D896, 0xE9E1D2, 0x6E6A64),
        new("brown brick",  0x87563C, 0x734832, 0x262E38, 0xF2D394, 0xD9CFC0, 0x55504B),
        new("concrete",     0xBCB9B1, 0xA5A29A, 0x2D3640, 0xF0DA9E, 0xE4E2DC, 0x6B6B69),
        new("ochre",        0xC8A05E, 0xB08B4E, 0x2E3640, 0xF5DA9A, 0xEFE6D6, 0x66605A),
        // Offices and towers 9-14
        new("blue glass",   0x5D7A96, 0x4A6279, 0x2A4058, 0xF7E8B4, 0x8FA3B5, 0x55606B),
        new("steel",        0x7F8994, 0x6B747E, 0x323E4A, 0xF4E4AE, 0xA9B2BB, 0x5C636B),
        new("dark glass",   0x34414D, 0x2A343E, 0x1E2A36, 0xF2DFA0, 0x56636F, 0x4A5057),
        new("teal glass",   0x4F8087, 0x426C72, 0x24434A, 0xF3E5B0, 0x8FB0B4, 0x53605F),
        new("bronze",       0x8E7154, 0x775E46, 0x2B2C30, 0xF6DE9E, 0xB59B7E, 0x5A524A),
        new("white stone",  0xDCDDD6, 0xC7C8C0, 0x3A4A5A, 0xF4E6B4, 0xF4F4F0, 0x707272),
        // Civic 15-17
        new("hospital",     0xF1F1EC, 0xDCDDD8, 0x6C8EA8, 0xF2F0DA, 0xFFFFFF, 0x8A8C8E),
        new("fire station", 0xB23B2E, 0x962F25, 0x2A2F36, 0xF4D9A0, 0xF0EBE2, 0x5C5654),
        new("police",       0x6F7C8E, 0x5C6877, 0x27313C, 0xF0DCA6, 0xDCE1E8, 0x535860),
    ];

    public const int HouseFirst = 0, HouseCount = 5;
    public const int FlatFirst = 5, FlatCount = 4;
    public const int TowerFirst = 9, TowerCount = 6;
    public const int Hospital = 15, FireStation = 16, Police = 17;

    // Ground colours, shared by the map picture and the ground textures.
    public const uint Grass = 0x6E9A52, ParkLawn = 0x5F9146, Path = 0xCBBE98, Asphalt = 0x3C3E42, Sidewalk = 0xA8A59D,
        Yard = 0x8F8B80, Plaza = 0xC8BEA8, Quay = 0xAFA68E, Water = 0x3B78A8, Bridge = 0x8C8782, Marking = 0xEDEDE4,
        MarkingYellow = 0xE8C24A, RedCross = 0xD62C2C, BombMark = 0xE8B022;

    public static Color ToColor(uint rgb) => Color.FromHex(rgb);
}
