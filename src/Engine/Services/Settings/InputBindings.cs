namespace Herdlands.Engine;

/// <summary>Why a key could not be bound to an action.</summary>
public enum BindRefusal { None, Reserved, Unknown, Conflict }

/// <summary>The result of asking to bind a key: refused ones say why, and a conflict names the action that has it.</summary>
public readonly record struct BindResult(BindRefusal Refusal, string? ConflictAction = null)
{
    public bool Ok => Refusal == BindRefusal.None;
}

/// <summary>
/// The keys and gamepad buttons the player has bound to each action. Names are the device layer's own key names
/// ("W", "Space", "LeftShift"; gamepad "RightFaceDown" …). Two actions of one device never share a key: such a bind is
/// refused and the caller tells the player which action has it. Keys the menus need (Escape, Enter, Tab, the arrows,
/// Backspace, F11, F12) and the gamepad's cross (movement and menu moves) cannot be bound.
/// </summary>
public sealed class InputBindings
{
    public const string MoveForward = "MoveForward", MoveBack = "MoveBack", MoveLeft = "MoveLeft", MoveRight = "MoveRight";
    public const string Jump = InputAxes.Jump, Attack = InputAxes.Attack, Sprint = InputAxes.Sprint, Eat = InputAxes.Eat;
    public const string Descend = "Descend", Pause = "Pause", ZoomIn = "ZoomIn", ZoomOut = "ZoomOut";

    /// <summary>Keyboard actions in the order the settings list shows them, with their default keys.</summary>
    public static readonly (string Action, string Key)[] KeyboardDefaults =
    {
        (MoveForward, "W"), (MoveBack, "S"), (MoveLeft, "A"), (MoveRight, "D"), (Jump, "Space"), (Attack, "F"),
        (Sprint, "LeftShift"), (Eat, "E"), (Descend, "C"),
    };

    /// <summary>Gamepad actions with their default buttons (A jumps, X attacks, Y eats, B sinks, Start pauses).</summary>
    public static readonly (string Action, string Button)[] GamepadDefaults =
    {
        (Jump, "RightFaceDown"), (Attack, "RightFaceLeft"), (Eat, "RightFaceUp"), (Descend, "RightFaceRight"),
        (Sprint, "LeftThumb"), (Pause, "MiddleRight"), (ZoomIn, "RightTrigger1"), (ZoomOut, "LeftTrigger1"),
    };

    static readonly HashSet<string> ReservedKeys = new(StringComparer.Ordinal)
    { "Escape", "Enter", "KpEnter", "Tab", "Up", "Down", "Left", "Right", "Backspace", "F11", "F12" };

    static readonly HashSet<string> BindableKeys = BuildKeys();

    static readonly HashSet<string> ReservedButtons = new(StringComparer.Ordinal)
    { "LeftFaceUp", "LeftFaceDown", "LeftFaceLeft", "LeftFaceRight" };

    static readonly Dictionary<string, string> ButtonLabels = new(StringComparer.Ordinal)
    {
        ["RightFaceDown"] = "A", ["RightFaceRight"] = "B", ["RightFaceLeft"] = "X", ["RightFaceUp"] = "Y",
        ["LeftTrigger1"] = "LB", ["RightTrigger1"] = "RB", ["LeftTrigger2"] = "LT", ["RightTrigger2"] = "RT",
        ["LeftThumb"] = "L3", ["RightThumb"] = "R3", ["MiddleLeft"] = "Back", ["MiddleRight"] = "Start",
    };

    static HashSet<string> BuildKeys()
    {
        var s = new HashSet<string>(StringComparer.Ordinal);
        for (char c = 'A'; c <= 'Z'; c++) s.Add(c.ToString());
        foreach (var d in new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }) s.Add(d);
        for (int i = 0; i <= 9; i++) s.Add("Kp" + i);
        for (int i = 1; i <= 10; i++) s.Add("F" + i);
        foreach (var k in new[] { "Space", "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt", "CapsLock",
                     "Comma", "Period", "Slash", "Semicolon", "Apostrophe", "Minus", "Equal", "LeftBracket", "RightBracket", "Backslash",
                     "Grave", "Insert", "Delete", "Home", "End", "PageUp", "PageDown" })
            s.Add(k);
        return s;
    }

    /// <summary>Every key a host should report presses of for binding: the bindable ones and the reserved ones (refused with a reason).</summary>
    public static IEnumerable<string> ReportedKeys => BindableKeys.Concat(ReservedKeys.Where(k => k != "Escape"));

    /// <summary>Every gamepad button reported for binding.</summary>
    public static IEnumerable<string> ReportedButtons => ButtonLabels.Keys.Concat(ReservedButtons);

    readonly Dictionary<string, NameSetting> keys = new(StringComparer.Ordinal);
    readonly Dictionary<string, NameSetting> buttons = new(StringComparer.Ordinal);

    public InputBindings()
    {
        foreach (var (a, k) in KeyboardDefaults) keys[a] = new NameSetting("settings.key." + a, k, BindableKeys.Contains);
        foreach (var (a, b) in GamepadDefaults) buttons[a] = new NameSetting("settings.pad." + a, b, IsBindableButton);
    }

    /// <summary>Every binding as a setting (store key, default, load and save).</summary>
    public IEnumerable<NameSetting> All => keys.Values.Concat(buttons.Values);

    public static bool IsBindableButton(string b) => ButtonLabels.ContainsKey(b);

    /// <summary>The key bound to a keyboard action, or null for an action the keyboard does not have.</summary>
    public string? Key(string action) => keys.TryGetValue(action, out var s) ? s.Value : null;

    public string? Button(string action) => buttons.TryGetValue(action, out var s) ? s.Value : null;

    public BindResult BindKey(string action, string key) => Bind(keys, action, key, ReservedKeys.Contains(key), BindableKeys.Contains(key));

    public BindResult BindButton(string action, string button) => Bind(buttons, action, button, ReservedButtons.Contains(button), IsBindableButton(button));

    static BindResult Bind(Dictionary<string, NameSetting> map, string action, string name, bool reserved, bool known)
    {
        if (!map.TryGetValue(action, out var target)) return new BindResult(BindRefusal.Unknown);
        if (reserved) return new BindResult(BindRefusal.Reserved);
        if (!known) return new BindResult(BindRefusal.Unknown);
        foreach (var (other, s) in map)
            if (other != action && s.Value == name) return new BindResult(BindRefusal.Conflict, other);
        target.Value = name;
        return new BindResult(BindRefusal.None);
    }

    public void ResetToDefaults()
    {
        foreach (var s in All) s.Reset();
    }

    /// <summary>After loading, two actions may share a key (a hand-edited store): the later ones go back to their defaults.</summary>
    internal void MendClashes()
    {
        Mend(keys);
        Mend(buttons);
    }

    static void Mend(Dictionary<string, NameSetting> map)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (action, s) in map)
        {
            if (seen.Add(s.Value)) continue;
            Log.Warning($"Setting \"{s.Key}\" shares {s.Value} with another action; using the default \"{s.Default}\"");
            s.Reset();
            if (!seen.Add(s.Value))
                foreach (var (_, o) in map) if (o != s && o.Value == s.Value) o.Reset();
        }
    }

    /// <summary>A key's name as a player reads it: "LeftShift" as "Left Shift", "Zero" as "0".</summary>
    public static string KeyLabel(string key)
    {
        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        int d = Array.IndexOf(digits, key);
        if (d >= 0) return d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (key.StartsWith("Kp", StringComparison.Ordinal) && key.Length == 3) return "Num " + key[2];
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < key.Length; i++)
        {
            if (i > 0 && char.IsUpper(key[i]) && !char.IsUpper(key[i - 1])) sb.Append(' ');
            sb.Append(key[i]);
        }
        return sb.ToString();
    }

    public static string ButtonLabel(string button) => ButtonLabels.TryGetValue(button, out var l) ? l : button;
}
