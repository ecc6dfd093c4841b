namespace TarvelHero.Content;

/// <summary>
/// One material of the city: a tint (multiplied with the texture), the code-made texture it uses (by
/// <see cref="CityTexture.Name"/>, or none), and whether it is drawn without lighting (lamp glass, signals).
/// </summary>
public readonly record struct CityMaterialSpec(int Id, string Name, uint Tint, string? Texture, bool Unlit = false, float Alpha = 1f);

/// <summary>
/// A merged piece of static city geometry with one material, at most <see cref="CityMeshData.MaxVertices"/> vertices.
/// Triangles wind clockwise seen from the front, the engine's left-handed convention. Chunks are cut by ground tiles,
/// so the renderer can cull them by frustum; <see cref="DrawDistance"/> is how far from the camera the chunk is still
/// worth drawing (infinite for structure, short for street furniture and trees: far detail is dropped).
/// <see cref="Colors"/> multiply the material colour: white on textured materials, the paint of plain-coloured ones.
/// </summary>
public sealed record CityMeshChunk(string Name, int Material, Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, Color[] Colors, int[] Triangles,
    Bounds Bounds, float DrawDistance, CityDetail Detail = CityDetail.Structure, int TileX = 0, int TileZ = 0);

/// <summary>The city as merged meshes per material and tile, with its materials and textures.</summary>
public sealed class CityMeshData
{
    public const int MaxVertices = 65535;
    public required CityMaterialSpec[] Materials { get; init; }
    public required CityTexture[] Textures { get; init; }
    /// <summary>Static structure: ground, roads, markings, pavements, buildings, roofs, bridges, quays.</summary>
    public required CityMeshChunk[] Chunks { get; init; }
    /// <summary>The water surface alone, so it can be its own object (the drowning volume and reflections sit on it).</summary>
    public required CityMeshChunk Water { get; init; }

    public int VertexCount
    {
        get
        {
            int n = Water.Positions.Length;
            foreach (var c in Chunks) n += c.Positions.Length;
            return n;
        }
    }
}

/// <summary>
/// Material ids of the city; façades follow from <see cref="FacadeFirst"/> + palette index. The two atlas materials
/// are what a tile's structure is drawn with once <see cref="CityAtlas"/> has merged it: the upright part the river
/// mirrors, and the flat rest.
/// </summary>
public static class CityMaterials
{
    public const int Grass = 0, Lawn = 1, Asphalt = 2, Marking = 3, MarkingYellow = 4, Pavement = 5, Kerb = 6, Yard = 7, Plaza = 8,
        Gravel = 9, Quay = 10, QuayWall = 11, RiverBed = 12, Water = 13, Concrete = 14, RoofGravel = 15, RoofTar = 16, RoofHouse = 17,
        Bark = 18, Leaves = 19, LeavesDark = 20, Pine = 21, Metal = 22, LampGlass = 23, Wood = 24, Glass = 25, RedCross = 26,
        BombMark = 27, Signal = 28, FountainWater = 29, Awning = 30, HydrantRed = 31, GarageDoor = 32, PoliceBlue = 33, White = 34, Garden = 35, Painted = 36, Glow = 37, RoofUnit = 38, Tank = 39,
        AtlasUpright = 40, AtlasFlat = 41, FacadeFirst = 42;

    public static CityMaterialSpec[] All()
    {
        var list = new List<CityMaterialSpec>
        {
            new(Grass, "Grass", 0xFFFFFF, "Grass"),
            new(Lawn, "Lawn", 0xFFFFFF, "Lawn"),
            new(Asphalt, "Asphalt", 0xFFFFFF, "Asphalt"),
            new(Marking, "Road marking", CityPalettes.Marking, null),
            new(MarkingYellow, "Centre line", CityPalettes.MarkingYellow, null),
            new(Pavement, "Pavement", 0xFFFFFF, "Pavement"),
            new(Kerb, "Kerb", 0xB9B5AC, "Concrete"),
            new(Yard, "Yard", 0xFFFFFF, "Yard"),
            new(Plaza, "Square", 0xFFFFFF, "Square stones"),
            new(Gravel, "Path", 0xFFFFFF, "Gravel"),
            new(Quay, "Quay", 0xFFFFFF, "Quay stones"),
            new(QuayWall, "Quay wall", 0x9C9480, "Quay stones"),
            new(RiverBed, "River bed", 0x3E4A44, null),
            new(Water, "Water", 0xFFFFFF, "Water"),
            new(Concrete, "Concrete", 0xFFFFFF, "Concrete"),
            new(RoofGravel, "Roof gravel", 0xFFFFFF, "Roof gravel"),
            new(RoofTar, "Roof tar", 0xFFFFFF, "Roof tar"),
            new(RoofHouse, "House roof", 0x6A625A, "Roof gravel"),
            new(Bark, "Bark", 0x5A4634, null),
            new(Leaves, "Leaves", 0x4F8A3A, null),
            new(LeavesDark, "Dark leaves", 0x3E6F34, null),
            new(Pine, "Pine", 0x2F5A37, null),
            new(Metal, "Painted metal", 0x3A4046, null),
            new(LampGlass, "Lamp glass", 0xFFF1C4, null, Unlit: true),
            new(Wood, "Bench wood", 0x9A6B43, null),
            new(Glass, "Shelter glass", 0xA9C6D6, null, Alpha: 0.5f),
            new(RedCross, "Red cross", CityPalettes.RedCross, null),
            new(BombMark, "Destination mark", CityPalettes.BombMark, null, Unlit: true),
            new(Signal, "Signal lamps", 0xF2E6A0, null, Unlit: true),
            new(FountainWater, "Fountain water", 0x6FA8CF, null, Alpha: 0.8f),
            new(Awning, "Awning", 0x2E7D6B, null),
            new(HydrantRed, "Hydrant", 0xC23B2B, null),
            new(GarageDoor, "Garage door", 0xC9C3B8, null),
            new(PoliceBlue, "Police sign", 0x2C4F9E, null, Unlit: true),
            new(White, "White", 0xF4F4F0, null),
            new(Garden, "Garden", 0xD8E0C8, "Grass"),
            // What the plain-coloured materials above are drawn with: white, coloured per vertex.
            new(Painted, "Painted", 0xFFFFFF, null),
            new(Glow, "Glow", 0xFFFFFF, null, Unlit: true),
            new(RoofUnit, "Roof unit", 0xA7ABAE, null),
            new(Tank, "Water tank", 0x7C6450, null),
            new(AtlasUpright, "Structure upright", 0xFFFFFF, CityAtlas.TextureName),
            new(AtlasFlat, "Structure flat", 0xFFFFFF, CityAtlas.TextureName),
        };
        for (int p = 0; p < CityPalettes.Facades.Length; p++)
            list.Add(new CityMaterialSpec(FacadeFirst + p, "Facade " + CityPalettes.Facades[p].Name, 0xFFFFFF, "Facade " + CityPalettes.Facades[p].Name));
        return [.. list];
    }
}
