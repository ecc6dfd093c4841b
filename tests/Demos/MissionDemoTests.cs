/*
 * Loads each mission demo from DemoList by its name and ticks it 100 times without any input; the
 * demo must reach exactly the expected score by itself within that time.
 */
using TarvelHero.Game;

namespace TarvelHero.Demos.Tests;

public class MissionDemoTests
{
    [Theory]
    [InlineData("bag", 60)]
    [InlineData("hospital", 60)]
    [InlineData("checkpoint", 30)]
    public void A_mission_demo_carries_the_hero_through_its_objective(string kind, int score)
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Scenes.LoadNow(new SceneDefinition(-1, "Demo:mission-" + kind, DemoList.All["mission-" + kind]));
        for (int i = 0; i < 100; i++) rt.Tick(1f / 60f);
        Assert.Equal(score, GamePlayManager.Score);
    }
}
