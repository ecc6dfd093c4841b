using Raylib_cs;

namespace TarvelHero.Desktop.Tests;

public class HeroWindowTests
{
    private static Raylib_cs.Color[] Shoot(string name, string script, params (int X, int Y)[] points)
    {
        var dir = Exe.TempDir();
        var png = Path.Combine(dir, name + ".png");
        var file = Path.Combine(dir, name + ".txt");
        File.WriteAllText(file, script);
        var r = Exe.Run(new[] { "--demo", "hero", "--frames", "90", "--screenshot", png, "--data-dir", dir, "--input", file });
        Assert.True(r.ExitCode == 0, r.Err);
        return Exe.Pixels(png, points);
    }

    [DisplayFact]
    public void The_aiming_crosshair_is_drawn_over_the_scene_and_the_on_screen_controls()
    {
        // The crosshair's lower-right corner sits on the screen centre (640, 360): its dark rim crosses (623, 343)
        // and its white ring (625, 345); behind them the demo shows a light wall.
        (int, int) rim = (623, 343), ring = (625, 345);
        var aiming = Shoot("aim", "20 hold Aim\n", rim, ring);
        Assert.True(aiming[1].R > 200 && aiming[1].G > 200 && aiming[1].B > 200, $"no white ring: {aiming[1]}");
        Assert.True(aiming[0].R < 150 && aiming[0].G < 150, $"no dark rim: {aiming[0]}");
    }
}
