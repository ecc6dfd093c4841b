/*
 * Checks how the level carousel picks, glides to and previews a thumbnail, and how locks and
 * markers follow the number of unlocked levels. Open builds a menu with a chosen unlock count and
 * brings up the level panel, since the carousel runs there. Tests then press arrows, drag or
 * simply let frames pass, and compare the focus index, the scroll bar value and the active
 * objects. Indexes count from 0 and levels from 1, so level u sits at index u - 1.
 */
namespace TarvelHero.Game.Tests;

public class LevelCarouselTests
{
    private static MenuFixture Open(int unlocked, bool next)
    {
        // First is set to 1 so the menu treats this as a later start and does not write its
        // first-start defaults over the unlock count.
        var f = new MenuFixture(setup: s => { s.SetInt("First", 1); s.SetInt("ToatalUnlockLevels", unlocked); }, nextClicked: next);
        f.Frames(1);
        if (!next) { f.M.play(); f.Frames(1); } // the carousel lives on the level panel
        return f;
    }

    public static IEnumerable<object[]> AllUnlockCounts()
    {
        // Starts at 2 because one unlocked level means no glide; that case has its own test below.
        for (int u = 2; u <= 20; u++) yield return new object[] { u };
    }

    [Theory]
    [MemberData(nameof(AllUnlockCounts))]
    public void Back_from_a_level_the_carousel_glides_to_the_newest_unlocked_level_and_previews_it(int u)
    {
        using var f = Open(u, next: true);
        Assert.True(f.Carousel.ButtonClicked);
        // 240 frames are four seconds, time for the glide to settle. With u = 5 the focus must be
        // 4 and the bar four scroll steps along, compared to three decimals because the glide only
        // has to come close.
        f.Frames(240);
        Assert.Equal(u - 1, f.Carousel.Focus);
        Assert.Equal(f.Carousel.ScrollSteps * (u - 1), f.Bar.value, 3);
        Assert.Equal(u - 1, f.Select.temp);
        Assert.True(f.Select.Images[u - 1].activeSelf);
        Assert.Single(f.Select.Images, i => i.activeSelf);
    }

    [Fact]
    public void A_fresh_install_starts_on_thumbnail_0_with_the_first_preview()
    {
        using var f = Open(1, next: true);
        Assert.Equal(0f, f.Carousel.k);
        f.Frames(120);
        Assert.Equal(0, f.Carousel.Focus);
        Assert.True(f.Select.Images[0].activeSelf);
    }

    [Fact]
    public void Three_right_arrows_from_0_end_on_thumbnail_3_and_the_arrow_at_the_end_keeps_1()
    {
        using var f = Open(1, next: false);
        for (int i = 0; i < 3; i++) { f.Carousel.NextButton(); f.Frames(30); }
        f.Frames(120);
        Assert.Equal(3, f.Carousel.Focus);
        // From thumbnail 3 sixteen presses reach the last one, so 25 without a frame between them
        // overshoot. The target k must stop at 1 instead of running past the bar's range.
        for (int i = 0; i < 25; i++) f.Carousel.NextButton();
        Assert.Equal(1f, f.Carousel.k);
        f.Carousel.NextButton();
        Assert.Equal(1f, f.Carousel.k);
        f.Frames(240);
        Assert.Equal(19, f.Carousel.Focus);
    }

    [Fact]
    public void No_snapping_while_a_finger_rests_and_the_nearest_thumbnail_after_it_lifts()
    {
        using var f = Open(1, next: false);
        f.Carousel.ContentDrag(0.3f);
        f.Input.Touches = 1;
        // The bar is put at 0.3 by hand while a touch is down; after 60 frames it must still be
        // there, so the carousel may not pull at it under a finger.
        f.Bar.value = 0.3f;
        f.Frames(60);
        Assert.Equal(0.3f, f.Bar.value, 5);
        f.Input.Touches = 0;
        f.Frames(240);
        // The expected thumbnail is the drag position in scroll steps, rounded. If a step is 1/19,
        // 0.3 is 5.7 steps and the bar should settle on index 6.
        int nearest = (int)MathF.Round(0.3f / f.Carousel.ScrollSteps);
        Assert.Equal(f.Carousel.ScrollSteps * nearest, f.Bar.value, 3);
        Assert.Equal(nearest, f.Carousel.Focus);
    }

    [Fact]
    public void Only_the_focused_thumbnail_takes_a_click()
    {
        // Every level is unlocked here, so a refused click on Thumbnail2 comes from its lack of
        // focus and not from a lock.
        using var f = Open(20, next: false);
        f.Frames(30);
        for (int i = 0; i < 20; i++) Assert.Equal(i == 0, f.Thumbs[i].interactable);
        Assert.False(EventSystem.ClickObject(f.Rt, "Thumbnail2"));
        Assert.Equal("LevelPnl", f.M.pnl);
        Assert.True(EventSystem.ClickObject(f.Rt, "Thumbnail1"));
        Assert.Equal(1, f.Rt.Settings.GetInt("LevelNumber"));
        Assert.Equal("LoadingPnl", f.M.pnl);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void The_carousel_settles_in_the_same_time_at_any_frame_rate(float fps)
    {
        using var f60 = Open(1, next: false);
        f60.Carousel.NextButton();
        f60.Carousel.NextButton();
        f60.Frames(30);
        float at60 = f60.Bar.value;
        f60.Frames(30);
        float scale60 = f60.Thumbs[2].transform.localScale.X;
        using var f = Open(1, next: false);
        f.Carousel.NextButton();
        f.Carousel.NextButton();
        // Half a second is 15 frames at 30 fps and 72 at 144 fps, against 30 in the 60 fps
        // reference. Comparing midway as well as after a full second catches easing that depends
        // on the frame count even if it ends in the same place.
        f.Frames((int)(fps / 2f), 1f / fps);
        Assert.Equal(at60, f.Bar.value, 2);
        f.Frames((int)(fps / 2f), 1f / fps);
        Assert.True(MathF.Abs(scale60 - f.Thumbs[2].transform.localScale.X) < 0.03f, $"{scale60} at 60 fps, {f.Thumbs[2].transform.localScale.X} at {fps}");
    }

    [Theory]
    [InlineData(1, new int[0], 0)]
    [InlineData(5, new[] { 2, 3, 4, 5 }, 4)]
    [InlineData(20, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, 19)]
    [InlineData(0, new int[0], 0)]     // below 1 counts as 1
    [InlineData(21, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, 19)] // above 20 as 20
    public void Locks_of_levels_2_to_U_go_and_level_U_is_marked(int u, int[] unlockedWithoutLock, int marked)
    {
        using var f = Open(u, next: false);
        for (int level = 2; level <= 20; level++)
            Assert.Equal(Array.IndexOf(unlockedWithoutLock, level) < 0, f.Select.Lock[level - 2].activeSelf);
        for (int i = 0; i < 20; i++) Assert.Equal(i == marked, f.Select.Level[i].activeSelf);
    }

    [Fact]
    public void The_carousels_play_opens_the_level_panel_at_the_newest_level()
    {
        using var f = Open(9, next: false);
        f.M.pnl = "MenuPnl";
        f.Frames(1);
        f.Carousel.play();
        Assert.Equal("LevelPnl", f.M.pnl);
        // The position table begins at level 2, so level 9 reads entry 7, while its thumbnail has
        // index 8.
        Assert.Equal(Slider_Menu.UnlockPositions[7], f.Carousel.k);
        f.Frames(240);
        Assert.Equal(8, f.Carousel.Focus);
    }
}
