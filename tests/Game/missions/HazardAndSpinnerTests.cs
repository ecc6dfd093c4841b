/*
 * Checks the water hazard and the two spinning objects against the clock, at several frame rates
 * and across a pause. MissionRig supplies a level with a hero. Water is started by calling
 * OnTriggerEnter directly, and the drain and the rotations then advance as LevelFixture runs
 * frames. Health is static on GamePlayManager, so it is read there and not from the hero.
 */
namespace TarvelHero.Game.Tests;

public class HazardAndSpinnerTests
{
    /// <summary>
    /// One second of grace plus 100 / 15 = 6.67 s of drain gives 7.67 s, inside the accepted 7.6 to
    /// 7.75 at each of the three frame rates.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void One_touch_of_the_water_drains_15_a_second_from_a_second_later_and_loses_the_run_at_about_7_7_s(float dt)
    {
        using var r = new MissionRig(11);
        var warning = MissionRig.Plain("DrownWarning", false);
        var water = r.Trigger<Water>("Water", new Vector3(0f, -5f, 0f));
        water.Warning = warning;
        r.F.Frames(1);
        // There is a single call and no further contact, so the drain has to carry on by itself
        // once started.
        water.OnTriggerEnter(r.HeroCollider);                    // one frame in, then out again
        Assert.True(warning.activeSelf);
        float t0 = Time.time;
        // Stops short of the one-second delay, so health must still be full.
        r.F.Frames((int)(0.9f / dt), dt);
        Assert.Equal(100f, GamePlayManager.Health);
        r.F.FramesUntil(() => GamePlayManager.Health <= 0f, 100_000, dt);
        Assert.InRange(Time.time - t0, 7.6f, 7.75f);
        r.F.FramesUntil(() => r.F.Gm.Pnl == "FailPnl", 1000, dt);
    }

    [Fact]
    public void The_drain_holds_while_paused_and_only_the_hero_starts_it()
    {
        using var r = new MissionRig(11);
        var water = r.Trigger<Water>("Water", new Vector3(0f, -5f, 0f));
        // Tagged "Cube" and not as the hero, so two seconds after it enters nothing has been
        // drained.
        var crate = new GameObject("Crate") { tag = "Cube" }.AddComponent<BoxCollider>();
        r.F.Frames(1);
        water.OnTriggerEnter(crate);
        r.F.Frames(120);
        Assert.Equal(100f, GamePlayManager.Health);
        water.OnTriggerEnter(r.HeroCollider);
        r.F.Frames(120);
        // 120 frames are two seconds: one of delay and one of drain, so about 85 remains.
        Assert.InRange(GamePlayManager.Health, 84f, 86.5f);
        r.F.Gm.pause();
        r.F.Frames(1);                                           // the panel pass stops time
        float h = GamePlayManager.Health;
        r.F.Frames(600);
        Assert.Equal(h, GamePlayManager.Health);
        r.F.Gm.Resume();
        r.F.Frames(60);
        Assert.InRange(GamePlayManager.Health, h - 15.5f, h - 14f); // a second's worth, not the paused frames piled up
    }

    /// <summary>
    /// Half a second keeps the turn at 150 degrees. Quaternion.Angle reports at most 180, so a
    /// longer run could not tell one turn from another.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_coin_turns_300_degrees_a_second_at_any_frame_rate_and_stops_when_paused(int fps)
    {
        using var r = new MissionRig(4);
        var coin = MissionRig.Plain("Coin", true, r.Root).AddComponent<CoinRotation>();
        r.F.Frames(1);
        var start = coin.transform.rotation;
        r.F.Frames(fps / 2, 1f / fps);                            // half a second: 150 degrees
        float turned = Quaternion.Angle(start, coin.transform.rotation);
        Assert.InRange(turned, 149f, 151f);
        r.F.Gm.pause();
        // The pause takes effect as frames run, so the held rotation is read after two of them.
        r.F.Frames(2);
        var held = coin.transform.rotation;
        r.F.Frames(30);
        Assert.Equal(held, coin.transform.rotation);
    }

    [Fact]
    public void A_kunai_turns_by_its_speeds_times_the_frame_time()
    {
        using var r = new MissionRig(4);
        var k = MissionRig.Plain("Kunai", true, r.Root).AddComponent<KunaiRotate>();
        // Sixty frames make one second, hence 90 degrees. The upper limit of 91.6 also admits the
        // single frame run before, which adds 1.5.
        k.zSpeed = 90f;
        r.F.Frames(1);
        r.F.Frames(60);
        Assert.InRange(k.transform.localEulerAngles.Z, 89f, 91.6f);
    }
}
