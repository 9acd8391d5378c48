using Herdlands.Engine;
using Raylib_cs;

namespace Herdlands.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad into the engine's device axes ("Horizontal", "Vertical", "Jump", "Attack") and raw keys.
/// WASD or the arrows move, Space jumps, the left mouse button or F attacks; a gamepad's left stick, A and X do the same.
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
        bool escape = false;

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
        }

        input.SetAxis(InputAxes.Horizontal, Math.Clamp(h, -1f, 1f));
        input.SetAxis(InputAxes.Vertical, Math.Clamp(v, -1f, 1f));
        input.SetAxis(InputAxes.Jump, jump);
        input.SetAxis(InputAxes.Attack, attack);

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
