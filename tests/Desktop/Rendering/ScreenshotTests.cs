/*
 * Checks in the shared hidden window that scripted F12 and F3 presses save one PNG and flip the
 * overlay, and that an unusable screenshot folder costs only a warning. The whole test body runs
 * on the window's thread through TestWindow.Run, which rethrows a failed assertion to the test.
 * Key presses and screenshot requests are only queued, so a Frame call has to come between each of
 * them and its check.
 */
using TarvelHero.Desktop.Rendering;
using Raylib = Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace TarvelHero.Desktop.Tests.Rendering;

public class ScreenshotTests
{
    [DisplayFact]
    public void F12_and_F3_from_a_script_save_a_screenshot_and_switch_the_overlay_and_a_bad_folder_does_not_stop_the_frame()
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
                var renderer = RaylibRenderer.Install(rt);
                var window = WindowActions.Install(rt, renderer, Path.Combine(root, "shots"));
                var keys = new ScriptedInputSource();
                rt.GetSystem<InputSystem>().AddSource(keys);
                rt.Scenes.LoadNow(new SceneDefinition(-1, "Test", _ => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>()));

                // The window keys go through the input layer, so a script's keys work as the keyboard's do.
                // The overlay's switch is the process-wide frame-stats setting: F3 turns it over, whatever it was.
                bool overlay = renderer.OverlayVisible;
                keys.PressKey(KeyCode.F12);
                keys.PressKey(KeyCode.F3);
                Frame(rt);
                Assert.True(renderer.OverlayVisible != overlay, "F3 did not switch the overlay");
                renderer.OverlayVisible = overlay;
                // The test itself created only the root folder, and GetFiles throws on a missing
                // one, so this also shows that "shots" was made on demand.
                var written = Directory.GetFiles(Path.Combine(root, "shots"), "*.png");
                Assert.Single(written);
                Assert.Contains(rt.LogLines, l => l.Level == LogLevel.Info && l.Message.Contains("Screenshot saved to") && l.Message.Contains(written[0]));

                // The folder cannot be made (a file stands in its way): a warning, no "saved", and the game runs on.
                window.ScreenshotFolder = Path.Combine(blocker, "shots");
                // Without this, the "Screenshot saved to" line of the first shot would fail the
                // DoesNotContain check below.
                rt.LogLines.Clear();
                window.RequestScreenshot();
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

    /// <summary>
    /// The tick sits between BeginDrawing and EndDrawing so that whatever the runtime draws lands
    /// in that frame.
    /// </summary>
    private static void Frame(Runtime rt)
    {
        Raylib.BeginDrawing();
        rt.Tick(1 / 60f);
        Raylib.EndDrawing();
    }
}
