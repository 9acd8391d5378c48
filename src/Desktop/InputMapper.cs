using Herdlands.Engine;
using Raylib_cs;

namespace Herdlands.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad into the engine's device axes ("Horizontal", "Vertical", "Jump", "Attack" …) and raw
/// keys, through the player's key bindings (by default WASD moves, Space jumps, F or the left mouse button attacks,
/// Shift sprints, E eats or drinks, a flier climbs with Space and sinks with C; the arrows always move too). A gamepad's
/// left stick and cross move, its buttons follow their bindings, the right trigger attacks and the left one sprints.
/// Dragging with the right or middle mouse button, or the right stick, turns the camera (by the sensitivity and inverted
/// axes of the settings); the wheel zooms it.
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
    readonly IInputDevices dev;
    readonly Dictionary<string, KeyboardKey?> keyCache = new(StringComparer.Ordinal);
    readonly Dictionary<string, GamepadButton?> buttonCache = new(StringComparer.Ordinal);

    public InputMapper() : this(new RaylibDevices()) { }

    public InputMapper(IInputDevices devices)
    {
        dev = devices;
        foreach (var n in InputBindings.ReportedKeys) if (Enum.TryParse<KeyboardKey>(n, out var k)) reportKeys.Add((k, n));
        foreach (var n in InputBindings.ReportedButtons) if (Enum.TryParse<GamepadButton>(n, out var g)) reportButtons.Add((g, n));
        keyWasDown = new bool[reportKeys.Count];
        buttonWasDown = new bool[reportButtons.Count];
    }

    readonly List<(KeyboardKey Key, string Name)> reportKeys = new();
    readonly List<(GamepadButton Button, string Name)> reportButtons = new();
    readonly bool[] keyWasDown, buttonWasDown;

    /// <summary>Tells the engine of each new press, so a settings screen can bind whatever the player pressed.</summary>
    void ReportPresses(InputState input)
    {
        for (int i = 0; i < reportKeys.Count; i++)
        {
            bool d = dev.KeyDown(reportKeys[i].Key);
            if (d && !keyWasDown[i]) input.ReportPress(reportKeys[i].Name, gamepad: false);
            keyWasDown[i] = d;
        }
        bool pad = dev.GamepadAvailable;
        for (int i = 0; i < reportButtons.Count; i++)
        {
            bool d = pad && dev.ButtonDown(reportButtons[i].Button);
            if (d && !buttonWasDown[i]) input.ReportPress(reportButtons[i].Name, gamepad: true);
            buttonWasDown[i] = d;
        }
    }

    /// <summary>True once a key or the gamepad moved the game last (on-screen stick hidden); a mouse press sets it back.</summary>
    public bool KeysInUse { get; private set; }

    /// <summary>Reads the devices for this frame. pointerOverInterface keeps mouse clicks on widgets out of the world.</summary>
    public void Update(InputState input, bool pointerOverInterface)
    {
        var s = PlayerSettings.Current;
        var b = s.Bindings;
        ReportPresses(input);
        float h = 0, v = 0;
        if (Down(b, InputBindings.MoveLeft) || dev.KeyDown(KeyboardKey.Left)) h -= 1;
        if (Down(b, InputBindings.MoveRight) || dev.KeyDown(KeyboardKey.Right)) h += 1;
        if (Down(b, InputBindings.MoveForward) || dev.KeyDown(KeyboardKey.Up)) v += 1;
        if (Down(b, InputBindings.MoveBack) || dev.KeyDown(KeyboardKey.Down)) v -= 1;
        bool jumpKey = Down(b, InputBindings.Jump);
        float jump = jumpKey ? 1 : 0;
        float attack = Down(b, InputBindings.Attack) || (!pointerOverInterface && dev.MouseDown(MouseButton.Left)) ? 1 : 0;
        float sprint = Down(b, InputBindings.Sprint) ? 1 : 0;
        float eat = Down(b, InputBindings.Eat) ? 1 : 0;
        float fly = (jumpKey ? 1 : 0) - (Down(b, InputBindings.Descend) ? 1 : 0);
        bool escape = false;
        bool keyUsed = h != 0 || v != 0 || jump != 0 || sprint != 0 || eat != 0 || fly != 0;

        float sens = s.CameraSensitivity.Value;
        float signX = s.InvertCameraX.Value ? -1f : 1f, signY = s.InvertCameraY.Value ? -1f : 1f;
        // The camera: a drag with the right or middle button turns it (degrees per pixel), the wheel zooms.
        float camYaw = 0, camPitch = 0, camZoom = 0;
        if (dev.MouseDown(MouseButton.Right) || dev.MouseDown(MouseButton.Middle))
        {
            var d = dev.MouseDelta;
            camYaw = d.X * MouseDegreesPerPixel * sens * signX;
            camPitch = d.Y * MouseDegreesPerPixel * sens * signY;
        }
        if (!pointerOverInterface) camZoom = -dev.Wheel;

        bool padUsed = false;
        if (dev.GamepadAvailable)
        {
            float gx = dev.Axis(GamepadAxis.LeftX);
            float gy = -dev.Axis(GamepadAxis.LeftY);
            if (h == 0 && MathF.Abs(gx) > StickDeadZone) h = gx;
            if (v == 0 && MathF.Abs(gy) > StickDeadZone) v = gy;
            if (dev.ButtonDown(GamepadButton.LeftFaceLeft)) h = -1;
            if (dev.ButtonDown(GamepadButton.LeftFaceRight)) h = 1;
            if (dev.ButtonDown(GamepadButton.LeftFaceUp)) v = 1;
            if (dev.ButtonDown(GamepadButton.LeftFaceDown)) v = -1;
            bool padJump = Pressed(b, InputBindings.Jump);
            if (padJump) jump = 1;
            if (Pressed(b, InputBindings.Attack) || dev.Axis(GamepadAxis.RightTrigger) > 0.5f) attack = 1;
            escape = Pressed(b, InputBindings.Pause);
            if (dev.Axis(GamepadAxis.LeftTrigger) > 0.5f || Pressed(b, InputBindings.Sprint)) sprint = 1;
            if (Pressed(b, InputBindings.Eat)) eat = 1;
            if (padJump) fly = 1;
            if (Pressed(b, InputBindings.Descend)) fly = -1;
            float rx = dev.Axis(GamepadAxis.RightX);
            float ry = dev.Axis(GamepadAxis.RightY);
            float dt = dev.FrameTime;
            if (MathF.Abs(rx) > StickDeadZone) camYaw += rx * StickDegreesPerSecond * dt * sens * signX;
            if (MathF.Abs(ry) > StickDeadZone) camPitch += ry * StickDegreesPerSecond * 0.5f * dt * sens * signY;
            if (Pressed(b, InputBindings.ZoomOut)) camZoom += 4f * dt;
            if (Pressed(b, InputBindings.ZoomIn)) camZoom -= 4f * dt;
            padUsed = MathF.Abs(gx) > StickDeadZone || MathF.Abs(gy) > StickDeadZone || MathF.Abs(rx) > StickDeadZone || MathF.Abs(ry) > StickDeadZone
                || jump != 0 || attack != 0 || escape || eat != 0 || sprint != 0 || fly != 0 || h != 0 || v != 0;
        }
        if (keyUsed || padUsed) KeysInUse = true;
        if (dev.MousePressed(MouseButton.Left)) KeysInUse = false;
        input.PointerMode = !KeysInUse;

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
            bool down = dev.KeyDown(key) || (escape && key == KeyboardKey.Escape);
            if (down == wasDown[i]) continue;
            wasDown[i] = down;
            // Two keys can share a name (both Enters); a release counts only when neither is held.
            if (!down && AnyOtherHeld(i, name)) continue;
            input.SetKey(name, down);
        }
    }

    bool Down(InputBindings b, string action)
    {
        var name = b.Key(action);
        return name != null && ParseKey(name) is { } k && dev.KeyDown(k);
    }

    bool Pressed(InputBindings b, string action)
    {
        var name = b.Button(action);
        return name != null && ParseButton(name) is { } g && dev.ButtonDown(g);
    }

    KeyboardKey? ParseKey(string name)
    {
        if (!keyCache.TryGetValue(name, out var k))
            keyCache[name] = k = Enum.TryParse<KeyboardKey>(name, out var p) ? p : null;
        return k;
    }

    GamepadButton? ParseButton(string name)
    {
        if (!buttonCache.TryGetValue(name, out var g))
            buttonCache[name] = g = Enum.TryParse<GamepadButton>(name, out var p) ? p : null;
        return g;
    }

    bool AnyOtherHeld(int index, string name)
    {
        for (int j = 0; j < NamedKeys.Length; j++)
            if (j != index && wasDown[j] && ReferenceEquals(NamedKeys[j].Name, name)) return true;
        return false;
    }
}
