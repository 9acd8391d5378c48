/*
 * Puts keyboard, mouse and gamepad behind one interface, so the input mapper can run without a
 * window. RaylibDevices holds no state: each member asks raylib when read, and the gamepad members
 * use index 0.
 */
using System.Numerics;
using Raylib_cs;

namespace Herdlands.Desktop;

/// <summary>What the input mapper reads from the devices each frame; the window's devices, or a test's.</summary>
public interface IInputDevices
{
    bool KeyDown(KeyboardKey key);
    bool MouseDown(MouseButton button);
    /// <summary>
    /// True only in the frame the button goes down, while MouseDown stays true as long as it is
    /// held.
    /// </summary>
    bool MousePressed(MouseButton button);
    Vector2 MouseDelta { get; }
    float Wheel { get; }
    bool GamepadAvailable { get; }
    bool ButtonDown(GamepadButton button);
    float Axis(GamepadAxis axis);
    /// <summary>
    /// In seconds; it scales stick turning: 150 degrees per second over 0.02 gives 3.
    /// </summary>
    float FrameTime { get; }
}

/// <summary>The real keyboard, mouse and first gamepad.</summary>
public sealed class RaylibDevices : IInputDevices
{
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool MouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public bool MousePressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public float Wheel => Raylib.GetMouseWheelMove();
    public bool GamepadAvailable => Raylib.IsGamepadAvailable(0);
    public bool ButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public float Axis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
    public float FrameTime => Raylib.GetFrameTime();
}
