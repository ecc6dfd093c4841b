namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 5: an injured citizen at the back of the market hall on Market Square, in the south-east, across the city
/// from the spawn in the north-west; the hospital that takes them is the north-west one, back across the city by
/// the start. The hall is roofed and long: the hero lands at its opening, runs in for the citizen and out again
/// before taking off, which gives the level's long countdown something to ask of the player.
/// </summary>
public static class Level05
{
    /// <summary>The hall's opening faces north, toward the spawn; it runs south down the square's clear west side.</summary>
    public static readonly Vector3 HallDoor = new(168f, 0f, -279f);
    // Declared before the footprint, which reads it as the class is set up.
    private static readonly Vector3 HallInward = -Vector3.UnitZ;
    public const float HallLength = 62f, HallWidth = 7.6f, HallHeight = 4f;

    /// <summary>The ground under the hall, its ribs and eaves included.</summary>
    public static readonly Rect HallFootprint = MarketHall.Footprint(HallDoor, HallInward, HallLength, HallWidth);

    public static void Build(LevelContext level)
    {
        var door = LevelKit.OnGround(level, HallDoor);
        var feet = MarketHall.Build(level.Root.transform, door, HallInward, HallLength, HallWidth, HallHeight);
        // The lights flash against the hall's east side by its opening: seen on the way in, out of the way of the
        // landing. The emergency light stands 2.5 m east of the point it is given.
        var beside = door + new Vector3(HallWidth * 0.5f + 1.2f, 0f, -4f);
        var light = LevelKit.Emergency(level, beside - new Vector3(2.5f, 0f, 0f));
        var rescue = LevelKit.RescueChain(level, feet, 7, LevelKit.FarHospital(level, feet));
        rescue.Finder.Particles = light;
    }
}
