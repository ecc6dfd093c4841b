namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 1, on foot: walk to the bomb on its mark in the old town square, then across the old town to the bag it
/// reveals, by the river at the far end of the district.
/// </summary>
internal static class Level01
{
    public static void Build(LevelContext level)
    {
        var root = level.Root.transform;
        var bomb = MissionTemplates.Bomb(root, LevelKit.OnGround(level, level.Places.BombSite));
        var bagAt = LevelKit.Open(level, -330f, -48f);
        var bagMark = MissionTemplates.Destination(root, "bumbDres", bagAt, MissionLook.Destination, active: false);
        var bag = MissionTemplates.Bag(root, bagAt, bagMark);
        var finder = MissionTemplates.Finder<BombScr>(level.Root, "BombFinder");
        finder.BombBlast = bomb.Blast;
        finder.bombParticle = bomb.Idle;
        finder.BagBumb = bag.gameObject;
        finder.bumbDres = bagMark;
    }
}
