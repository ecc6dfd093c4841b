using In = TarvelHero.Platform.Input;

namespace TarvelHero.Platform.Tests.Input;

public class ScriptedGamepadTests
{
    [Fact]
    public void A_scripted_gamepad_reaches_the_game_only_through_the_pads_bindings()
    {
        var (rt, input, _, script) = InputRig.Make();
        using (rt)
        {
            script.Gamepad = input.Bindings;
            script.SetAxis("Horizontal", 3f);   // a stick goes no further than 1
            script.SetAxis("Mouse X", -0.4f);   // the right stick
            script.Hold("Jump");                // A
            script.Hold("Run");                 // the left trigger, pulled
            script.PressKey(KeyCode.K);         // B
            script.Touches = 2;                 // a pad has no touches
            rt.Tick(0.016f);
            Assert.Equal(1f, In.GetAxis("Horizontal"));
            Assert.Equal(-0.4f, In.GetAxis("Mouse X"), 5);
            Assert.True(In.GetButton("Jump"));
            Assert.True(In.GetKey(KeyCode.Return)); // A is the menus' Enter as well
            Assert.True(In.GetButton("Run"));
            Assert.True(In.GetKeyDown(KeyCode.K));
            Assert.True(In.GetKey(KeyCode.Escape)); // and B their Escape
            Assert.Equal(0, In.touchCount);

            // A table without a pad input for the jump leaves it unheld; the keyboard's keys play no part.
            var noPadJump = new List<InputBinding>(InputBindings.Default);
            int i = noPadJump.FindIndex(b => b.Action == "Jump");
            noPadJump[i] = new InputBinding("Jump", InputBindingKind.Button, positive: new[] { KeyCode.Space });
            script.Gamepad = noPadJump;
            input.SetBindings(noPadJump);
            rt.Tick(0.016f);
            Assert.False(In.GetButton("Jump"));
            Assert.False(In.GetKey(KeyCode.Space));
            Assert.True(In.GetButton("Run"));
        }
    }
}
