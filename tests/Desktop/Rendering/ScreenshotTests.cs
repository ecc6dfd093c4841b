using TarvelHero.Desktop.Rendering;
using Raylib = Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace TarvelHero.Desktop.Tests.Rendering;

public class ScreenshotTests
{
    [DisplayFact]
    public void A_screenshot_is_reported_saved_only_when_written_and_a_bad_folder_does_not_stop_the_frame()
    {
        var root = Path.Combine(Path.GetTempPath(), "th-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var blocker = Path.Combine(root, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        TestWindow.Run(320, 180, () =>
        {
            var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            try
            {
                var renderer = RaylibRenderer.Install(rt, Path.Combine(root, "shots"));
                rt.Scenes.LoadNow(new SceneDefinition(-1, "Test", _ => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>()));

                renderer.RequestScreenshot();
                Frame(rt);
                var written = Directory.GetFiles(Path.Combine(root, "shots"), "*.png");
                Assert.Single(written);
                Assert.Contains(rt.LogLines, l => l.Level == LogLevel.Info && l.Message.Contains("Screenshot saved to") && l.Message.Contains(written[0]));

                // The folder cannot be made (a file stands in its way): a warning, no "saved", and the game runs on.
                renderer.ScreenshotFolder = Path.Combine(blocker, "shots");
                rt.LogLines.Clear();
                renderer.RequestScreenshot();
                Frame(rt);
                Frame(rt);
                Assert.DoesNotContain(rt.LogLines, l => l.Message.Contains("Screenshot saved"));
                Assert.Contains(rt.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("screenshot could not be written"));
            }
            finally
            {
                rt.Shutdown();
                Directory.Delete(root, true);
            }
        });
    }

    private static void Frame(Runtime rt)
    {
        Raylib.BeginDrawing();
        rt.Tick(1 / 60f);
        Raylib.EndDrawing();
    }
}
