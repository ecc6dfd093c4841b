/*
 * Holds the fixed setup data of the levels as an array of immutable rows, which Awake reads
 * through Find with the stored level number. A row's Timer is in seconds and starts the countdown,
 * while TotalCash is the score that wins the run, not money paid out. Fly turns on the fly button,
 * and FlyTutorial adds its arrow and description. Find answers null for a number out of range, and
 * the caller then skips the whole level setup.
 */
namespace TarvelHero.Game;

/// <summary>One level's setup: countdown, score target, spawn point, and whether it switches on the fly button.</summary>
public readonly record struct LevelRow(int Level, float Timer, int TotalCash, int SpawnPoint, bool Fly, bool FlyTutorial, string Mission);

/// <summary>The twenty levels. Mission texts are shown exactly as written, leading and doubled blanks included.</summary>
public static class LevelTable
{
    /// <summary>
    /// Find checks against this instead of the array's length, so the two must change together: a
    /// larger value would let Find index past the end, a smaller one would hide the last rows. A
    /// new level also needs its own case in LevelRoot, which throws otherwise.
    /// </summary>
    public const int Count = 20;

    /// <summary>
    /// Order matters: Find takes level n from index n - 1 and does not look at the Level field,
    /// while Awake uses that field to choose the level root, so both must agree. Row 2, for
    /// example, starts at " 01 : 10", places the player at point 1, is won at a score of 240 and is
    /// lost once fewer than one of its 70 seconds is left. The 170 seconds of level 1 are tied to
    /// TutorialStarts, whose first step begins just below 170; a shorter time would skip the early
    /// steps.
    /// </summary>
    public static readonly LevelRow[] Rows =
    {
        new(1, 170, 60, 0, false, false, "Hero, city is in great danger please save your city and nation, reach as soon as possible to the destination mark and defuse the bomb"),
        new(2, 70, 240, 1, true, true, "Flying is best ability of Super Tarvel Hero, Show your flying skills by moving through the points over city to complete this awesome level"),
        new(3, 100, 60, 2, true, false, "Tarvel, a house/building is in fire go and rescue the citizens and do your best to save lives"),
        new(4, 100, 270, 3, true, false, "Flying is best ability of Super Tarvel Hero, Show your flying skills by Getting the Coins"),
        new(5, 240, 60, 4, true, false, " Hero, we have an emergency somewhere in the city, please rescue the citizen to hospital immediately"),
        new(6, 210, 150, 5, true, false, " City police is calling for support. Hero, we need you to help them out against gangsters"),
        new(7, 210, 450, 6, true, false, " Hero, its your duty to fly around the city and fight with criminals to provide safety"),
        new(8, 210, 150, 7, true, false, "Gangster Boss is continuously making trouble in the city. Hero, teach them a lesson by fighting with them and taking them down"),
        new(9, 210, 210, 8, true, false, "Hero, your task to complete this level is to rescue the citizen and fight with gangster boss"),
        new(10, 210, 300, 9, true, false, "Lets have a final fight with Criminals in the given time to complete this super fighting mission"),
        new(11, 400, 360, 10, true, false, "Flying is best ability of Super Tarvel Hero, Show your flying skills by moving through the Rings"),
        new(12, 400, 240, 11, true, false, "Hello Tarvel Hero, your task is to fight with Criminals to clear this level"),
        new(13, 400, 540, 12, true, false, "Flying is best ability of Super Tarvel Hero, Show your flying skills by moving through the Rings"),
        new(14, 400, 300, 13, true, false, "Hello Tarvel Hero, your task is to fight with enemies to clear this level"),
        new(15, 400, 210, 14, true, false, " City police is calling for support. Hero, we need you to help them out against gangsters"),
        new(16, 300, 720, 15, true, false, " Flying is best ability of Super Tarvel Hero, Show your flying skills by moving through the points over city to complete this awesome level"),
        new(17, 400, 270, 16, true, false, " Hero, we have an emergency somewhere in the city, please rescue the citizen to hospital immediately"),
        new(18, 400, 300, 17, true, false, " Hero, we believe in your super fighting skills fight with  dangerous enemies to clear this level"),
        new(19, 400, 150, 18, true, false, "Gangster Boss is continuously making trouble in the city. Hero, teach them a lesson by fighting with them and taking them down"),
        new(20, 400, 870, 19, true, false, " Flying is best ability of Super Tarvel Hero, Show your flying skills by moving through the points over city to complete this awesome level"),
    };

    /// <summary>The row of a level, or null for a number outside 1..20.</summary>
    public static LevelRow? Find(int level) => level >= 1 && level <= Count ? Rows[level - 1] : null;
}
