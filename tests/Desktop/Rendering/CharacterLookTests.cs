/*
 * Checks that merging a character's parts into one mesh saves draw calls without changing the
 * picture. Draw opens a test window, builds the same posed hero in a fresh runtime and returns the
 * last frame with its draw count. The test calls it once merged and once in parts, then compares
 * the two images pixel by pixel, so everything but the merged flag must stay equal between the
 * calls.
 */
using TarvelHero.Content;
using TarvelHero.Desktop.Rendering;
using Xunit.Abstractions;
using Raylib = Raylib_cs.Raylib;

namespace TarvelHero.Desktop.Tests.Rendering;

public class CharacterLookTests
{
    private readonly ITestOutputHelper _out;

    public CharacterLookTests(ITestOutputHelper output) { _out = output; }

    /// <summary>A posed hero close up, drawn once from its merged mesh and once part by part.</summary>
    private static (Raylib_cs.Image Shot, int Draws) Draw(bool merged)
    {
        Raylib_cs.Image shot = default;
        int draws = 0;
        TestWindow.Run(320, 480, () =>
        {
            var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            try
            {
                var renderer = RaylibRenderer.Install(rt);
                // The overlay's switch is process-wide; another test may have left it on.
                renderer.OverlayVisible = false;
                rt.Scenes.LoadNow(new SceneDefinition(-1, "Look", _ =>
                {
                    var sun = new GameObject("Sun").AddComponent<Light>();
                    sun.type = LightType.Directional;
                    sun.transform.eulerAngles = new Vector3(40, 150, 0);
                    var cam = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
                    cam.clearFlags = CameraClearFlags.SolidColor;
                    cam.backgroundColor = Color.black;
                    cam.transform.position = new Vector3(0.6f, 1.2f, 2.6f);
                    // The view direction is the target minus the camera's position, normalised,
                    // which aims the camera at a point one unit above the hero's origin.
                    cam.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(new Vector3(0, 1.0f, 0) - cam.transform.position), Vector3.UnitY);
                    var hero = PuppetBuilder.Build(PuppetLook.Hero(), PuppetBuilder.HeroSkin(0), merged);
                    hero.transform.eulerAngles = new Vector3(0, 160, 0);
                    // A pose away from rest: every bone's matrix matters.
                    hero.transform.FindDeep("UpperArm.R")!.localEulerAngles = new Vector3(-70, 0, 20);
                    hero.transform.FindDeep("LowerArm.R")!.localEulerAngles = new Vector3(-40, 0, 0);
                    hero.transform.FindDeep("UpperLeg.L")!.localEulerAngles = new Vector3(-30, 0, 0);
                    hero.transform.FindDeep("Head")!.localEulerAngles = new Vector3(10, 25, 0);
                    hero.transform.FindDeep("Cape")!.localEulerAngles = new Vector3(25, 0, 0);
                }));
                for (int i = 0; i < 2; i++) { Raylib.BeginDrawing(); rt.Tick(1 / 60f); Raylib.EndDrawing(); }
                Raylib.BeginDrawing();
                rt.Tick(1 / 60f);
                // The screen is read before EndDrawing, which swaps the buffers; after that the
                // frame just drawn could no longer be relied on here.
                shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                draws = renderer.DrawCalls;
            }
            finally
            {
                // Runs even when a frame throws, so the runtime is shut down before the window's
                // callback is left.
                rt.Shutdown();
            }
        });
        return (shot, draws);
    }

    [DisplayFact]
    public void A_character_drawn_from_its_merged_mesh_looks_as_it_does_part_by_part_in_one_draw()
    {
        var (merged, mergedDraws) = Draw(merged: true);
        var (parts, partDraws) = Draw(merged: false);
        try
        {
            int body = 0, differ = 0;
            for (int y = 0; y < merged.Height; y++)
                for (int x = 0; x < merged.Width; x++)
                {
                    var a = Raylib.GetImageColor(merged, x, y);
                    var b = Raylib.GetImageColor(parts, x, y);
                    // The background is black, so a channel sum above 30 in either picture marks
                    // the hero. Counting both pictures means a part missing from one still counts
                    // as body.
                    if (a.R + a.G + a.B > 30 || b.R + b.G + b.B > 30) body++;
                    // One channel more than 24 levels apart is enough; smaller shifts, such as
                    // slight shading differences, pass.
                    if (Math.Abs(a.R - b.R) > 24 || Math.Abs(a.G - b.G) > 24 || Math.Abs(a.B - b.B) > 24) differ++;
                }
            _out.WriteLine($"{body} body pixels, {differ} differ; draws {mergedDraws} merged, {partDraws} part by part");
            // Two black pictures would agree perfectly, so the hero must first cover more than
            // 10000 of the 153600 pixels.
            Assert.True(body > 10000, "the hero is not in the picture");
            // Integer division sets the limit at half a percent: with 20000 body pixels, 99 may
            // differ and 100 fail.
            Assert.True(differ < body / 200, $"{differ} of {body} pixels differ from the part-by-part look");
            Assert.Equal(1, mergedDraws);
            // Shows that the reference really was drawn in parts; otherwise the comparison would
            // set the merged mesh against itself.
            Assert.True(partDraws >= 20, $"the reference drew in {partDraws} calls");
        }
        finally
        {
            // The images hold native memory that the garbage collector does not free, and Draw
            // hands them over to its caller.
            Raylib.UnloadImage(merged);
            Raylib.UnloadImage(parts);
        }
    }
}
