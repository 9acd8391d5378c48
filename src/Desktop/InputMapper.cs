using Herdlands.Engine;
using Raylib_cs;

namespace Herdlands.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad into the engine's device axes ("Horizontal", "Vertical", "Jump", "Attack") and raw keys.
/// WASD or the arrows move, Space jumps, the left mouse button or F attacks, Shift sprints, E eats or drinks, and a flier
/// climbs with Space and sinks with C; a gamepad's left stick, A, X, the left trigger and Y do the same. Dragging with
/// the right or middle mouse button, or the right stick, turns the camera; the wheel zooms it.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Keys passed to the engine by name for screens and shortcuts.</summary>
    static readonly (KeyboardKey Key, string Name)[] NamedKeys =
    {
        (KeyboardKey.Escape, "Escape"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "Enter"), (KeyboardKey.Space, "Space"),
        (KeyboardKey.Tab, "Tab"), (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
        (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.W, "W"), (KeyboardKey.A, "A"), (KeyboardKey.S, "S"),
        (KeyboardKey.D, "D"), (KeyboardKey.E, "E"), (KeyboardKey.F, "F"), (KeyboardKey.Q, "Q"), (KeyboardKey.R, "R"),
        (KeyboardKey.M, "M"), (KeyboardKey.P, "P"), (KeyboardKey.F1, "F1"), (KeyboardKey.F11, "F11"), (KeyboardKey.F12, "F12"),
        (KeyboardKey.LeftShift, "Shift"), (KeyboardKey.RightShift, "Shift"),
    };

    const float StickDeadZone = 0.15f;
    const float MouseDegreesPerPixel = 0.3f;
    const float StickDegreesPerSecond = 150f;
    readonly bool[] wasDown = new bool[NamedKeys.Length];

    /// <summary>Reads the devices for this frame. pointerOverInterface keeps mouse clicks on widgets out of the world.</summary>
    public void Update(InputState input, bool pointerOverInterface)
    {
        float h = 0, v = 0;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left)) h -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right)) h += 1;
        if (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up)) v += 1;
        if (Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down)) v -= 1;
        float jump = Raylib.IsKeyDown(KeyboardKey.Space) ? 1 : 0;
        float attack = Raylib.IsKeyDown(KeyboardKey.F) || (!pointerOverInterface && Raylib.IsMouseButtonDown(MouseButton.Left)) ? 1 : 0;
        float sprint = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? 1 : 0;
        float eat = Raylib.IsKeyDown(KeyboardKey.E) ? 1 : 0;
        float fly = (Raylib.IsKeyDown(KeyboardKey.Space) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.C) || Raylib.IsKeyDown(KeyboardKey.LeftControl) ? 1 : 0);
        bool escape = false;

        // The camera: a drag with the right or middle button turns it (degrees per pixel), the wheel zooms.
        float camYaw = 0, camPitch = 0, camZoom = 0;
        if (Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle))
        {
            var d = Raylib.GetMouseDelta();
            camYaw = d.X * MouseDegreesPerPixel;
            camPitch = d.Y * MouseDegreesPerPixel;
        }
        if (!pointerOverInterface) camZoom = -Raylib.GetMouseWheelMove();

        if (Raylib.IsGamepadAvailable(0))
        {
            float gx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float gy = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (h == 0 && MathF.Abs(gx) > StickDeadZone) h = gx;
            if (v == 0 && MathF.Abs(gy) > StickDeadZone) v = gy;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) h = -1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) h = 1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) v = 1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) v = -1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) jump = 1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f) attack = 1;
            escape = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
            if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0.5f || Raylib.IsGamepadButtonDown(0, GamepadButton.LeftThumb)) sprint = 1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp)) eat = 1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown)) fly = 1;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight)) fly = -1;
            float rx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
            float ry = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
            float dt = Raylib.GetFrameTime();
            if (MathF.Abs(rx) > StickDeadZone) camYaw += rx * StickDegreesPerSecond * dt;
            if (MathF.Abs(ry) > StickDeadZone) camPitch += ry * StickDegreesPerSecond * 0.5f * dt;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1)) camZoom += 4f * dt;
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1)) camZoom -= 4f * dt;
        }

        input.SetAxis(InputAxes.Horizontal, Math.Clamp(h, -1f, 1f));
        input.SetAxis(InputAxes.Vertical, Math.Clamp(v, -1f, 1f));
        input.SetAxis(InputAxes.Jump, jump);
        input.SetAxis(InputAxes.Attack, attack);
        input.SetAxis(InputAxes.Sprint, sprint);
        input.SetAxis(InputAxes.Eat, eat);
        input.SetAxis(InputAxes.Fly, fly);
        input.SetAxis(InputAxes.CameraYaw, camYaw);
        input.SetAxis(InputAxes.CameraPitch, camPitch);
        input.SetAxis(InputAxes.CameraZoom, camZoom);

        for (int i = 0; i < NamedKeys.Length; i++)
        {
            var (key, name) = NamedKeys[i];
            bool down = Raylib.IsKeyDown(key) || (escape && key == KeyboardKey.Escape);
            if (down == wasDown[i]) continue;
            wasDown[i] = down;
            // Two keys can share a name (both Enters); a release counts only when neither is held.
            if (!down && AnyOtherHeld(i, name)) continue;
            input.SetKey(name, down);
        }
    }

    bool AnyOtherHeld(int index, string name)
    {
        for (int j = 0; j < NamedKeys.Length; j++)
            if (j != index && wasDown[j] && ReferenceEquals(NamedKeys[j].Name, name)) return true;
        return false;
    }
}
