/*
 * Records 300 frames of varied input and shows that the recorded text alone brings back the same
 * readings without devices. The first runtime is fed by the fake devices and the script from
 * InputRig while the input system writes to a list of lines; a second runtime then plays those
 * lines through a ScriptedInputSource. After each tick both runs take a Snapshot, and the two
 * lists must match frame by frame. The first runtime is disposed before the second is made,
 * because Snapshot reads through the static input class.
 */
using In = TarvelHero.Platform.Input;

namespace TarvelHero.Platform.Tests.Input;

public class InputRecordingTests
{
    /// <summary>
    /// Flattens the readings into one string, so a failing comparison shows the frame as its list
    /// index and the differing value in the text.
    /// </summary>
    private static string Snapshot() =>
        string.Join(",",
            In.GetAxis("Horizontal"), In.GetAxis("Vertical"), In.GetAxis("Mouse X"), In.GetAxis("Mouse Y"),
            In.GetButton("Jump"), In.GetButtonDown("Jump"), In.GetButton("Aim"), In.GetButtonUp("Sprint"), In.GetButtonDown("Fly"),
            In.GetKeyDown(KeyCode.K), In.GetKey(KeyCode.P), In.GetKeyDown(KeyCode.KeypadPlus), In.GetMouseButton(1),
            In.touchCount, In.mousePosition, In.pointerCaptured, In.anyKeyDown);

    [Fact]
    public void A_recorded_run_replays_the_same_readings_headless()
    {
        var original = new List<string>();
        var lines = new List<string>();
        var (rt, input, dev, script) = InputRig.Make();
        using (rt)
        {
            FakeControl jump = null!;
            rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ =>
            {
                jump = new GameObject("Jump").AddComponent<FakeControl>();
            }));
            // Recording starts after the scene is loaded and before the first tick, so the first
            // recorded frame lines up with the first replayed one.
            input.RecordTo = lines;
            // The fixed seed makes the run repeatable, so a failure comes back with the same
            // frames.
            var rng = new System.Random(7);
            KeyCode[] keys = { KeyCode.W, KeyCode.A, KeyCode.Space, KeyCode.Mouse1, KeyCode.LeftShift, KeyCode.K, KeyCode.P, KeyCode.Tab, KeyCode.F, KeyCode.KeypadPlus };
            for (int f = 0; f < 300; f++)
            {
                // Each key has an 8 percent chance per frame of changing state: Remove returns
                // false for a key that is not held, and only then is it added. Keys therefore stay
                // down for varying stretches.
                foreach (var k in keys)
                    if (rng.NextDouble() < 0.08) { if (!dev.Keys.Remove(k)) dev.Keys.Add(k); }
                dev.Sticks[GamepadAxis.LeftX] = (float)(rng.NextDouble() * 2 - 1);
                dev.Sticks[GamepadAxis.RightY] = rng.NextDouble() < 0.5 ? 0f : 0.37f;
                dev.MouseDelta = new Vector2(rng.Next(-9, 10), rng.Next(-9, 10));
                dev.Pointer = new Vector2(rng.Next(0, 1280), rng.Next(0, 720));
                if (rng.NextDouble() < 0.05) dev.Pad.Add(GamepadButton.B); else dev.Pad.Clear();
                // Taken from the frame number and not from the generator, so the replay can repeat
                // it without drawing the same random numbers.
                jump.shown = f % 50 < 35;
                jump.pointerHeld = f % 23 < 4;
                script.Touches = f % 40 < 10 ? 1 : 0;
                rt.Tick(0.016f);
                original.Add(Snapshot());
            }
        }

        var replay = new List<string>();
        using var rt2 = new Runtime(new RuntimeOptions { LogToConsole = false });
        var player = new ScriptedInputSource();
        player.Load(string.Join("\n", lines));
        rt2.GetSystem<InputSystem>().AddSource(player);
        FakeControl jump2 = null!;
        rt2.Scenes.LoadNow(new SceneDefinition(2, "Level", _ => jump2 = new GameObject("Jump").AddComponent<FakeControl>()));
        for (int f = 0; f < 300; f++)
        {
            // Visibility belongs to the scene and must be repeated here. The pointer's hold and
            // the touches are deliberately not set, so they can only come from the recorded lines.
            jump2.shown = f % 50 < 35; // the scene does the same thing again
            rt2.Tick(0.016f);
            replay.Add(Snapshot());
        }
        Assert.Equal(original, replay);
        Assert.Contains(lines, l => l.Contains(" axis Mouse X "));
        Assert.Contains(lines, l => l.EndsWith(" holdkey K"));
    }
}
