/*
 * Drives an InputMapper with fake devices and checks the axes, key presses and reported names that
 * land in InputState. A test changes the held keys or buttons, calls Update to play one frame,
 * then asserts on the result. The bindings come from the process-wide PlayerSettings.Current, so
 * each test gets fresh settings and the previous ones are restored on disposal.
 */
using System.Numerics;
using Herdlands.Desktop;
using Herdlands.Engine;
using Raylib_cs;

namespace Herdlands.Desktop.Tests;

/// <summary>Keys and buttons through the player's bindings into the engine's axes, as the window's frame reads them.</summary>
[Collection("Player settings")]
public class InputMapperTests : IDisposable
{
    /// <summary>
    /// Holds only what a test adds: mouse, wheel and sticks stay at rest, so a nonzero axis can
    /// come only from a key or button. Buttons count only while Pad is true.
    /// </summary>
    sealed class FakeDevices : IInputDevices
    {
        public readonly HashSet<KeyboardKey> Keys = new();
        public readonly HashSet<GamepadButton> Buttons = new();
        public bool Pad;
        public bool KeyDown(KeyboardKey key) => Keys.Contains(key);
        public bool MouseDown(MouseButton button) => false;
        public bool MousePressed(MouseButton button) => false;
        public Vector2 MouseDelta => Vector2.Zero;
        public float Wheel => 0;
        public bool GamepadAvailable => Pad;
        public bool ButtonDown(GamepadButton button) => Pad && Buttons.Contains(button);
        public float Axis(GamepadAxis axis) => 0;
        public float FrameTime => 1f / 60f;
    }

    /// <summary>
    /// Field initializers run before the constructor body, so this captures the settings that were
    /// current before the test replaces them.
    /// </summary>
    readonly PlayerSettings before = PlayerSettings.Current;

    public InputMapperTests() { PlayerSettings.Current = new PlayerSettings(); }

    public void Dispose() => PlayerSettings.Current = before;

    [Fact]
    public void A_rebound_key_drives_its_action_and_the_old_key_no_longer_does()
    {
        var dev = new FakeDevices();
        var mapper = new InputMapper(dev);
        var input = new InputState();
        var b = PlayerSettings.Current.Bindings;

        dev.Keys.Add(KeyboardKey.Space);
        mapper.Update(input, false);
        Assert.Equal(1f, input.GetAxis(InputAxes.Jump));

        // W still belongs to moving forward here, so the binding is refused and Jump stays free to
        // take J on the next line.
        Assert.Equal(BindRefusal.Conflict, b.BindKey(InputBindings.Jump, "W").Refusal);
        Assert.True(b.BindKey(InputBindings.Jump, "J").Ok);
        // Space is still held in this frame, so the zero shows that the old key has lost its
        // action, not that it was released.
        mapper.Update(input, false);
        Assert.Equal(0f, input.GetAxis(InputAxes.Jump));
        dev.Keys.Clear();
        dev.Keys.Add(KeyboardKey.J);
        mapper.Update(input, false);
        Assert.Equal(1f, input.GetAxis(InputAxes.Jump));
        // The one binding feeds both axes: J, bound to Jump, raises Fly as well.
        Assert.Equal(1f, input.GetAxis(InputAxes.Fly));

        // Movement follows its bindings too; the arrows always move.
        Assert.True(b.BindKey(InputBindings.MoveForward, "I").Ok);
        dev.Keys.Clear();
        dev.Keys.Add(KeyboardKey.W);
        mapper.Update(input, false);
        Assert.Equal(0f, input.GetAxis(InputAxes.Vertical));
        dev.Keys.Add(KeyboardKey.I);
        mapper.Update(input, false);
        Assert.Equal(1f, input.GetAxis(InputAxes.Vertical));
        dev.Keys.Clear();
        dev.Keys.Add(KeyboardKey.Up);
        mapper.Update(input, false);
        Assert.Equal(1f, input.GetAxis(InputAxes.Vertical));
    }

    [Fact]
    public void A_rebound_gamepad_button_drives_its_action_and_pausing_presses_escape()
    {
        var dev = new FakeDevices { Pad = true };
        var mapper = new InputMapper(dev);
        var input = new InputState();
        var b = PlayerSettings.Current.Bindings;
        Assert.True(b.BindButton(InputBindings.Attack, "RightTrigger2").Ok);
        // Pressed alone first, to show that this button does not attack once the action sits on
        // RightTrigger2.
        dev.Buttons.Add(GamepadButton.RightFaceLeft);
        mapper.Update(input, false);
        Assert.Equal(0f, input.GetAxis(InputAxes.Attack));
        dev.Buttons.Add(GamepadButton.RightTrigger2);
        mapper.Update(input, false);
        Assert.Equal(1f, input.GetAxis(InputAxes.Attack));
        Assert.False(mapper.KeysInUse && input.PointerMode);
        Assert.False(input.PointerMode);

        dev.Buttons.Clear();
        // The pad's middle button arrives as an Escape key press, with no keyboard key held.
        dev.Buttons.Add(GamepadButton.MiddleRight);
        mapper.Update(input, false);
        Assert.True(input.GetKeyDown("Escape"));
    }

    [Fact]
    public void Each_new_press_is_reported_by_its_name_for_binding()
    {
        var dev = new FakeDevices { Pad = true };
        var mapper = new InputMapper(dev);
        var input = new InputState();
        dev.Keys.Add(KeyboardKey.K);
        mapper.Update(input, false);
        Assert.Equal("K", input.LastKeyPressed);
        Assert.True(input.PressedThisFrame);
        // K is still held in this second frame, yet the last key becomes null: a press is reported
        // only in the frame where it begins.
        dev.Buttons.Add(GamepadButton.RightThumb);
        mapper.Update(input, false);
        Assert.Equal("RightThumb", input.LastButtonPressed);
        Assert.Null(input.LastKeyPressed);
    }

    [Fact]
    public void Every_name_the_bindings_know_is_a_device_key_or_button()
    {
        // The names are plain strings, so a misspelt one would only show up here; the name is
        // passed as the failure message to tell which one it was.
        foreach (var k in InputBindings.ReportedKeys) Assert.True(Enum.TryParse<KeyboardKey>(k, out _), k);
        foreach (var g in InputBindings.ReportedButtons) Assert.True(Enum.TryParse<GamepadButton>(g, out _), g);
        foreach (var (_, k) in InputBindings.KeyboardDefaults) Assert.True(Enum.TryParse<KeyboardKey>(k, out _), k);
    }
}
