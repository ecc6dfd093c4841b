using Raylib_cs;

namespace TarvelHero.Desktop.Tests;

public class UiWindowTests
{
    private static Raylib_cs.Color[] Shoot(string name, string? script, params (int X, int Y)[] points)
    {
        var dir = Exe.TempDir();
        var png = Path.Combine(dir, name + ".png");
        var args = new List<string> { "--demo", "ui", "--frames", "8", "--screenshot", png, "--data-dir", dir };
        if (script is not null)
        {
            var file = Path.Combine(dir, name + ".txt");
            File.WriteAllText(file, script);
            args.Add("--input");
            args.Add(file);
        }
        var r = Exe.Run(args);
        Assert.True(r.ExitCode == 0, r.Err);
        return Exe.Pixels(png, points);
    }

    [DisplayFact]
    public void The_interface_demo_draws_its_buttons_round_and_a_held_button_darkens()
    {
        // Points in the picture (origin top-left): the PLAY button's face, its rounded corner, the stick's knob.
        (int, int) face = (412, 346), corner = (401, 337), knob = (150, 580);
        var idle = Shoot("idle", null, face, corner, knob);
        // Pointer over PLAY (origin bottom-left for scripts), left button held from frame 3.
        var held = Shoot("held", "2 pointer 475 356\n3 holdkey Mouse0\n", face, corner, knob);

        Assert.True(idle[0].G > 150 && idle[0].G > idle[0].R + 80, $"PLAY is not green: {idle[0]}");
        Assert.True(held[0].G < idle[0].G - 25, $"a held PLAY is not darker: {held[0]} vs {idle[0]}");
        Assert.True(idle[1].G < idle[0].G - 60, $"the button's corner is not rounded off: {idle[1]}");
        Assert.Equal(idle[2], held[2]); // the rest of the screen does not change with the press
    }
}
