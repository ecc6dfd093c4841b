/*
 * Plays level 6 from the spawn to check both sides of a street fight. One test lets the gang reach
 * an idle hero, then fights back through the scripted pad until a kill scores; the other leaves
 * the briefing open first and expects the gang to hold still until it is confirmed. Waiting loops
 * are capped by a frame count, at 60 frames to the second, so a gang that never comes ends in a
 * failed assertion and not in a hang.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class StreetFightTests
{
    [Fact]
    public void In_level_6_the_gang_finds_and_hurts_a_hero_standing_at_the_spawn_and_his_punches_and_kicks_score_a_kill()
    {
        using var run = new PlayedLevel(6);
        var (pad, g) = (run.Pad, run.Manager);
        var hero = g.Player.transform;
        // The points are indexed from zero, so level 6 starts at index 5.
        var spawn = g.PlayerPoints[5].transform.position;

        int frame = 0;
        while (GamePlayManager.Health >= 100f && frame < 30 * 60) { run.Ticks(1); frame++; }
        Assert.True(GamePlayManager.Health < 100f, "nobody hurt the hero in 30 s");
        Assert.True(Vector3.Distance(hero.position, spawn) < 1.5f, "the hero stood at the spawn");
        Assert.Equal(0, GamePlayManager.Score);

        // Turn to the nearest gangster with a touch of the stick, then punch and kick, and again.
        var cam = Camera.main!.transform;
        // The fight runs in rounds of 50 frames: frame 0 tilts the stick towards the target, frame
        // 6 lets it go, frame 12 punches and frame 32 kicks. The short tilt turns the hero without
        // walking him far past the target.
        int fought = 0;
        while (GamePlayManager.Score == 0 && GamePlayManager.Health > 0f && fought < 40 * 60)
        {
            var target = Nearest(hero.position);
            if (target is not null && fought % 50 == 0)
            {
                var to = target.transform.position - hero.position;
                // The stick is read relative to the camera, so the direction is split along the
                // camera's flattened forward and its right. With f = (0, 0, 1), r comes out as (1,
                // 0, 0), and a target due right gives Horizontal 1 and Vertical 0.
                var f = cam.forward; f.Y = 0f; f = Vector3.Normalize(f);
                var r = new Vector3(f.Z, 0f, -f.X);
                var dir = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
                pad.SetAxis("Horizontal", Vector3.Dot(dir, r));
                pad.SetAxis("Vertical", Vector3.Dot(dir, f));
            }
            if (fought % 50 == 6) { pad.SetAxis("Horizontal", 0f); pad.SetAxis("Vertical", 0f); }
            if (fought % 50 == 12) pad.PressKey(KeyCode.P);
            if (fought % 50 == 32) pad.PressKey(KeyCode.K);
            run.Ticks(1);
            fought++;
        }
        Assert.True(GamePlayManager.Score >= 30, $"no kill in {fought / 60f:F1} s; health {GamePlayManager.Health}");
        // A kill pays 30 and nothing else may add to the score, so it must be a whole multiple; a
        // score of 60 must match two dead below.
        Assert.Equal(0, GamePlayManager.Score % 30);
        // The killing blow sparked where it landed.
        int sparks = 0;
        foreach (var t in Component.FindObjectsOfType<Transform>())
            if (t.parent == null && (t.name == "PunchParticle" || t.name == "KickParticle")) sparks++;
        Assert.True(sparks > 0, "no spark where the blows landed");
        int dead = 0;
        foreach (var e in Component.FindObjectsOfType<EnemyAIManager>())
        {
            // The fallen leave the map at once; the rest stay red dots on it.
            Assert.Equal(!e.Death, e.GetComponent<Km_MiniMapItems>()!.IconShown);
            if (e.Death) dead++;
        }
        Assert.Equal(GamePlayManager.Score / 30, dead);
        foreach (var p in Component.FindObjectsOfType<Police_Man>()) Assert.True(p.GetComponent<Km_MiniMapItems>()!.IconShown);
    }

    [Fact]
    public void The_gang_waits_while_the_briefing_is_read_and_comes_for_the_hero_once_it_is_confirmed()
    {
        using var run = new PlayedLevel(6, confirmBriefing: false);
        // The array is fetched once and kept, so that index i means the same gangster in placed
        // and in both later checks.
        var enemies = Component.FindObjectsOfType<EnemyAIManager>();
        var placed = new Vector3[enemies.Length];
        for (int i = 0; i < enemies.Length; i++) placed[i] = enemies[i].transform.position;
        // Twenty seconds is ample time for an alerted gang to move or strike, so full health and
        // idle states here mean that it really waited.
        run.Ticks(20 * 60);
        Assert.Equal(100f, GamePlayManager.Health);
        for (int i = 0; i < enemies.Length; i++)
        {
            Assert.Equal(FighterState.Idle, enemies[i].State);
            Assert.True(Vector3.Distance(placed[i], enemies[i].transform.position) < 0.5f, $"{enemies[i].name} walked off during the briefing");
        }

        run.Manager.Desok();
        int frame = 0;
        while (GamePlayManager.Health >= 100f && frame < 30 * 60) { run.Ticks(1); frame++; }
        Assert.True(GamePlayManager.Health < 100f, "nobody came for the hero in 30 s after the briefing");
    }

    /// <summary>
    /// Finds the closest living gangster, passing over police and the dead. Squared distances are
    /// enough for comparing. The result is null when nobody is left, and the caller then leaves the
    /// stick alone.
    /// </summary>
    private static EnemyAIManager? Nearest(Vector3 from)
    {
        EnemyAIManager? best = null;
        float bd = float.MaxValue;
        foreach (var f in OpponentsSystem.Current.Fighters)
        {
            if (f is not EnemyAIManager e || e.Death) continue;
            float d = Vector3.DistanceSquared(e.transform.position, from);
            if (d < bd) { bd = d; best = e; }
        }
        return best;
    }
}
