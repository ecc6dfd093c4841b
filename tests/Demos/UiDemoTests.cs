/*
 * Loads the demo's interface scene into a runtime and clicks its objects by name, reading the
 * returned bool as whether the click landed. The clicks go from plain buttons to a strip of levels
 * that is scrolled partway through the test, so the later expectations hold only for the scroll
 * position set before them.
 */
namespace TarvelHero.Demos.Tests;

public class UiDemoTests
{
    [Fact]
    public void The_interface_demo_answers_scripted_clicks_and_its_locked_entries_take_the_taps()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Scenes.LoadNow(new SceneDefinition(-1, "Demo:ui", UiDemo.Build));
        rt.Tick(1f / 60f);
        var driver = Component.FindObjectOfType<UiDemoDriver>()!;

        // Both clicks come before the one tick, and both must count.
        Assert.True(EventSystem.ClickObject(rt, "Play"));
        Assert.True(EventSystem.ClickObject(rt, "Play"));
        rt.Tick(1f / 60f);
        Assert.Equal(2, driver.plays);
        Assert.Contains("PLAY pressed 2", driver.clickText!.text);

        Assert.False(EventSystem.ClickObject(rt, "Locked"));   // not interactable
        Assert.True(EventSystem.ClickObject(rt, "Level1"));    // unlocked and in view
        Assert.False(EventSystem.ClickObject(rt, "Level12"));  // out of view: the strip's mask hides it

        var strip = rt.FindAnyByName("LevelScroll")!.GetComponent<ScrollRect>()!;
        strip.horizontalNormalizedPosition = 0.2f;             // levels 4 to 8 in view
        Assert.Equal(0.2f, strip.horizontalNormalizedPosition, 3);
        Assert.True(strip.content!.anchoredPosition.X < -250f, strip.content.anchoredPosition.ToString());
        Assert.False(EventSystem.ClickObject(rt, "Level1"));   // scrolled out of view
        Assert.False(EventSystem.ClickObject(rt, "Level6"));   // its lock covers it
        // The log tells the two refusals apart: Level1 is scrolled away, while Level6 is in view
        // under its lock.
        Assert.Contains(rt.LogLines, l => l.Message.Contains("'Lock' covers it"));
        Assert.True(EventSystem.ClickObject(rt, "Level5"));
    }
}
