namespace Herdlands.Engine;

/// <summary>
/// Named input axes from two sources: devices (keyboard, gamepad) and on-screen controls (stick, HUD buttons).
/// Hosts and tests write them; the game reads them. Buttons are axes that also track presses per frame.
/// </summary>
public sealed class InputState
{
    readonly Dictionary<string, float> device = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> onScreen = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> devicePressFrame = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> onScreenPressFrame = new(StringComparer.Ordinal);
    readonly HashSet<string> keysDown = new(StringComparer.Ordinal);
    readonly HashSet<string> keysPressed = new(StringComparer.Ordinal);
    int frame;

    public float GetAxis(string name) => device.TryGetValue(name, out var v) ? v : 0f;
    public void SetAxis(string name, float value) => Set(device, devicePressFrame, name, value);
    public float GetOnScreenAxis(string name) => onScreen.TryGetValue(name, out var v) ? v : 0f;
    public void SetOnScreenAxis(string name, float value) => Set(onScreen, onScreenPressFrame, name, value);

    public bool GetButton(string name) => GetAxis(name) > 0.5f;
    public bool GetButtonDown(string name) => devicePressFrame.TryGetValue(name, out var f) && f == frame;
    public bool GetOnScreenButton(string name) => GetOnScreenAxis(name) > 0.5f;
    public bool GetOnScreenButtonDown(string name) => onScreenPressFrame.TryGetValue(name, out var f) && f == frame;

    /// <summary>Raw keys by name ("Escape", "F12", ...), for host-level shortcuts.</summary>
    public void SetKey(string key, bool down)
    {
        if (down) { if (keysDown.Add(key)) keysPressed.Add(key); }
        else keysDown.Remove(key);
    }
    public bool GetKey(string key) => keysDown.Contains(key);

    /// <summary>The device name of the last key pressed (any key, bound or not), for binding it to an action.</summary>
    public string? LastKeyPressed { get; private set; }
    /// <summary>The device name of the last gamepad button pressed.</summary>
    public string? LastButtonPressed { get; private set; }
    /// <summary>The frame of the last of those presses.</summary>
    public int LastPressFrame { get; private set; } = -1;

    /// <summary>Hosts report each new key or button press here (names as the device layer spells them).</summary>
    public void ReportPress(string name, bool gamepad)
    {
        if (gamepad) { LastButtonPressed = name; LastKeyPressed = null; }
        else { LastKeyPressed = name; LastButtonPressed = null; }
        LastPressFrame = frame;
    }

    /// <summary>The input frame now (it advances at the end of each engine frame).</summary>
    public int Frame => frame;

    /// <summary>Whether the last key or button press happened in this frame.</summary>
    public bool PressedThisFrame => LastPressFrame == frame;

    /// <summary>Whether the player steers with the pointer (on-screen stick shown) rather than keys or a gamepad.</summary>
    public bool PointerMode { get; set; } = true;
    public bool GetKeyDown(string key) => keysPressed.Contains(key);

    void Set(Dictionary<string, float> map, Dictionary<string, int> press, string name, float value)
    {
        map.TryGetValue(name, out var old);
        if (old <= 0.5f && value > 0.5f) press[name] = frame;
        map[name] = value;
    }

    public void Clear() { device.Clear(); onScreen.Clear(); keysDown.Clear(); keysPressed.Clear(); }
    internal void EndFrame() { frame++; keysPressed.Clear(); }
}

/// <summary>The names of the movement and action axes that devices, on-screen controls and the game share.</summary>
public static class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string Attack = "Attack";
    /// <summary>Held to run faster.</summary>
    public const string Sprint = "Sprint";
    /// <summary>Pressed to use the eat or drink action on offer.</summary>
    public const string Eat = "Eat";
    /// <summary>+1 climbs, −1 sinks (flight).</summary>
    public const string Fly = "Fly";
    /// <summary>Camera turn this frame in degrees (right / down positive), and zoom steps (out positive).</summary>
    public const string CameraYaw = "CameraYaw";
    public const string CameraPitch = "CameraPitch";
    public const string CameraZoom = "CameraZoom";
}

/// <summary>Static access to the current runtime's input.</summary>
public static class Input
{
    static InputState I => Runtime.CurrentOrThrow.Input;
    public static float GetAxis(string name) => I.GetAxis(name);
    public static bool GetButton(string name) => I.GetButton(name);
    public static bool GetButtonDown(string name) => I.GetButtonDown(name);
    public static float GetOnScreenAxis(string name) => I.GetOnScreenAxis(name);
    public static bool GetOnScreenButton(string name) => I.GetOnScreenButton(name);
    public static bool GetOnScreenButtonDown(string name) => I.GetOnScreenButtonDown(name);
    public static bool GetKeyDown(string key) => I.GetKeyDown(key);
}
