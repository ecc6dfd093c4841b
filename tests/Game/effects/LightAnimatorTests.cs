/*
 * Checks the components that animate a light by stepping a scene in frames of 0.01 s and reading
 * the light's intensity or colour between steps. Each test builds its scene in the EffectFixture
 * constructor, then advances simulated time with Seconds or Frames, so no test waits on a real
 * clock. Expected values follow from the time stepped so far, which adds up over the calls within
 * a test.
 */
namespace TarvelHero.Game.Tests;

public class LightAnimatorTests
{
    [Fact]
    public void The_auto_off_light_waits_a_second_then_dims_by_one_a_second_and_removes_its_object()
    {
        // The build action runs inside the fixture's constructor, so this is set before the first
        // read below.
        Light light = null!;
        using var f = new EffectFixture(() => { light = EffectFixture.LightOn("Flash", 1f); light.gameObject.AddComponent<lightingAutoOff>(); });
        var go = light.gameObject;
        f.Seconds(0.99f);
        Assert.Equal(1f, light.intensity);
        f.Seconds(0.5f);
        // At 1.49 s the fade has run 0.49 s, leaving about 0.51, which rounds to 0.5.
        Assert.Equal(0.5f, light.intensity, 1);
        f.Seconds(0.45f);
        Assert.True(go.activeInHierarchy, "still fading just before the second second ends");
        f.Seconds(0.1f);
        // The variable still holds a reference; comparing with == is what reports the object as
        // destroyed.
        Assert.True(go == null, "the faded light removed its object");
    }

    [Fact]
    public void The_auto_on_light_brightens_after_a_second_reaches_its_maximum_and_stays()
    {
        Light light = null!;
        lightingAutoOn on = null!;
        using var f = new EffectFixture(() => { light = EffectFixture.LightOn("Lamp", 0f); on = light.gameObject.AddComponent<lightingAutoOn>(); });
        f.Seconds(1f);
        Assert.Equal(0f, light.intensity, 3);
        f.Seconds(0.4f);
        Assert.Equal(0.4f, light.intensity, 1);
        Assert.False(on.done);
        f.Seconds(0.45f);
        // At 1.85 s an unbounded fade would stand near 0.85, so exactly 0.8 shows the cap.
        Assert.Equal(0.8f, light.intensity, 5);
        Assert.True(on.done);
        light.intensity = 0.3f; // once done it never touches the light again
        f.Seconds(1f);
        Assert.Equal(0.3f, light.intensity);
    }

    [Theory]
    [InlineData(0.5f, 0f)]     // the limit runs out before the fade was due to start: never brightens
    [InlineData(1.25f, 0.25f)] // gives up a quarter second into the fade, leaving the light where it got to
    public void A_time_limit_freezes_the_auto_on_light_where_it_is(float maxTime, float expected)
    {
        Light light = null!;
        lightingAutoOn on = null!;
        using var f = new EffectFixture(() =>
        {
            light = EffectFixture.LightOn("Lamp", 0f);
            on = light.gameObject.AddComponent<lightingAutoOn>();
            on.maxTime = maxTime;
        });
        f.Seconds(3f);
        // The tolerance of 0.02 allows two frames of fading at one unit a second.
        Assert.Equal(expected, light.intensity, 0.02f);
        Assert.True(on.done);
    }

    [Fact]
    public void Flicker_first_changes_after_its_starting_count_then_every_tenth_to_third_of_a_second_within_its_range()
    {
        Light light = null!;
        using var f = new EffectFixture(() => { light = EffectFixture.LightOn("Fire", 5f); light.gameObject.AddComponent<LightingFlicker>(); });
        f.Seconds(0.28f);
        Assert.Equal(5f, light.intensity);
        var changes = new List<float>();
        float last = light.intensity;
        for (int i = 0; i < 1000; i++)
        {
            f.Frames(1);
            if (light.intensity != last) { changes.Add(f.Rt.TimeState.time); last = light.intensity; }
            Assert.InRange(light.intensity, 0.9f, 5f);
            // The starting 5 lies outside the flicker range, so the tight bounds apply only after
            // the first change.
            if (changes.Count > 0) Assert.InRange(light.intensity, 0.9f, 1.1f);
        }
        Assert.InRange(changes[0], 0.29f, 0.32f);
        for (int i = 1; i < changes.Count; i++) Assert.InRange(changes[i] - changes[i - 1], 0.09f, 0.31f);
        // The loop covers 10 s; even with gaps of 0.31 s that gives about 32 changes.
        Assert.True(changes.Count > 30, "it keeps flickering");
    }

    [Fact]
    public void The_colour_changer_picks_from_its_colours_at_once_and_then_at_random_short_intervals()
    {
        var colours = new[] { new Color(1f, 0f, 0f), new Color(0f, 0f, 1f) };
        Light light = null!, idle = null!;
        using var f = new EffectFixture(() =>
        {
            light = EffectFixture.LightOn("Bar", 1f);
            light.color = Color.white;
            light.gameObject.AddComponent<lightColorChanger>().colors = colours;
            idle = EffectFixture.LightOn("Empty bar", 1f);
            idle.color = Color.white;
            // No colours are assigned here, so this light must keep its white.
            idle.gameObject.AddComponent<lightColorChanger>();
        });
        f.Frames(1);
        Assert.Contains(light.color, colours);
        int blue = 0, red = 0;
        for (int i = 0; i < 2000; i++)
        {
            f.Frames(1);
            if (light.color == colours[0]) red++; else if (light.color == colours[1]) blue++;
        }
        Assert.Equal(2000, red + blue);
        // An even split would be about 1000 each; 500 leaves room for chance.
        Assert.True(red > 500 && blue > 500, $"both colours show: {red} red frames, {blue} blue");
        Assert.Equal(Color.white, idle.color);
    }
}
