/*
 * Runs the program through Exe and judges it by its exit code and the PNG it leaves. Two tests
 * share ShotIsNotFlat and differ only in the extra arguments they pass. The third gives no frame
 * count and ends the run by a signal, so its picture has to come from the closing path.
 */
using Raylib_cs;

namespace TarvelHero.Desktop.Tests;

public class WindowTests
{
    [DisplayFact]
    public void Sixty_frames_in_a_window_leave_a_screenshot_that_is_not_one_flat_colour() => ShotIsNotFlat();

    // Multisampling is a different window set-up on the GL side: it must open and draw as well.
    [DisplayFact]
    public void With_multisampling_the_window_draws_as_well() => ShotIsNotFlat("--msaa");

    [DisplayFact]
    public async Task A_screenshot_without_a_frame_count_is_written_when_the_window_closes()
    {
        var dir = Exe.TempDir();
        string png = Path.Combine(dir, "shot.png"), trace = Path.Combine(dir, "t.jsonl");
        // With no --frames argument the TERM signal ends the run, and exit code 0 then shows an
        // orderly close.
        var r = await Exe.RunUntilSignal(["--demo", "core", "--screenshot", png, "--data-dir", dir, "--trace", trace], trace, 4_000, "TERM");
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.True(File.Exists(png) && new FileInfo(png).Length > 1000, "no screenshot written at close: " + r.Err);
    }

    private static void ShotIsNotFlat(params string[] extra)
    {
        var dir = Exe.TempDir();
        var png = Path.Combine(dir, "shot.png");
        var r = Exe.Run(new[] { "--frames", "60", "--screenshot", png, "--data-dir", dir }.Concat(extra));
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.True(File.Exists(png), "no screenshot written: " + r.Err);

        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colours = new HashSet<(byte, byte, byte)>();
            // Every 16th pixel each way gives 80 × 45 = 3600 samples.
            for (int y = 0; y < image.Height; y += 16)
                for (int x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 20, $"the picture has only {colours.Count} colours");
        }
        finally
        {
            // The pixels are native memory, so they are freed even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }
}
