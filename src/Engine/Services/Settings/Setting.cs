using System.Globalization;

namespace Herdlands.Engine;

/// <summary>
/// One player setting: its store key, default and the values it accepts. A stored value it does not accept (wrong
/// type, out of range, unknown choice) is replaced by the default with one warning line, so a hand-edited or old
/// store never breaks the game.
/// </summary>
public abstract class Setting
{
    protected Setting(string key) { Key = key; }

    /// <summary>The key in the store.</summary>
    public string Key { get; }

    /// <summary>Raised after the value changes (not on a load that finds the same value).</summary>
    public event Action? Changed;

    /// <summary>The value as the store holds it, for messages.</summary>
    public abstract string ValueText { get; }

    public abstract bool IsDefault { get; }

    public abstract void Reset();

    /// <summary>Reads the stored value; a missing key keeps the default silently, a bad one logs and keeps the default.</summary>
    public abstract void Load(KeyValueStore store);

    public abstract void Save(KeyValueStore store);

    protected void RaiseChanged() => Changed?.Invoke();

    protected void Refuse(string stored, string wanted)
        => Log.Warning($"Setting \"{Key}\" has a bad stored value ({stored}; {wanted}); using the default {ValueText}");

    protected static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>What a key of another type holds, for the warning.</summary>
    protected static string Describe(KeyValueStore s, string key)
    {
        if (IntOf(s, key) is int i) return i.ToString(CultureInfo.InvariantCulture);
        if (FloatOf(s, key) is float f) return F(f);
        string t = s.GetString(key, "\u0000");
        return t == "\u0000" ? "unknown" : "\"" + (t.Length > 40 ? t[..40] + "…" : t) + "\"";
    }

    /// <summary>The int under the key, or null when the key holds another type.</summary>
    protected static int? IntOf(KeyValueStore s, string key)
    {
        int a = s.GetInt(key, int.MinValue);
        if (a != int.MinValue) return a;
        return s.GetInt(key, int.MaxValue) == int.MinValue ? int.MinValue : null;
    }

    protected static float? FloatOf(KeyValueStore s, string key)
    {
        float a = s.GetFloat(key, float.NaN);
        return float.IsNaN(a) ? null : a;
    }
}

/// <summary>A number between two bounds (volumes, sensitivity, game speeds).</summary>
public sealed class FloatSetting : Setting
{
    public FloatSetting(string key, float defaultValue, float min, float max) : base(key)
    {
        Default = defaultValue; Min = min; Max = max; value = defaultValue;
    }

    public float Default { get; }
    public float Min { get; }
    public float Max { get; }
    float value;

    /// <summary>The value; a new one is clamped into the bounds (NaN keeps the old one).</summary>
    public float Value
    {
        get => value;
        set
        {
            if (float.IsNaN(value)) return;
            float v = Math.Clamp(value, Min, Max);
            if (v == this.value) return;
            this.value = v;
            RaiseChanged();
        }
    }

    public override string ValueText => F(value);
    public override bool IsDefault => value == Default;
    public override void Reset() => Value = Default;

    public override void Load(KeyValueStore store)
    {
        if (!store.HasKey(Key)) { Value = Default; return; }
        float? f = FloatOf(store, Key);
        // A whole number written by hand is still a number.
        if (f == null && IntOf(store, Key) is int i) f = i;
        if (f is float v && float.IsFinite(v) && v >= Min && v <= Max) { Value = v; return; }
        Value = Default;
        Refuse(f is float bad ? F(bad) : Describe(store, Key), $"a number from {F(Min)} to {F(Max)}");
    }

    public override void Save(KeyValueStore store) => store.SetFloat(Key, value);
}

/// <summary>On or off, kept as 1 or 0.</summary>
public sealed class BoolSetting : Setting
{
    public BoolSetting(string key, bool defaultValue) : base(key) { Default = defaultValue; value = defaultValue; }

    public bool Default { get; }
    bool value;

    public bool Value
    {
        get => value;
        set { if (value == this.value) return; this.value = value; RaiseChanged(); }
    }

    public override string ValueText => value ? "1" : "0";
    public override bool IsDefault => value == Default;
    public override void Reset() => Value = Default;

    public override void Load(KeyValueStore store)
    {
        if (!store.HasKey(Key)) { Value = Default; return; }
        if (IntOf(store, Key) is int i and (0 or 1)) { Value = i == 1; return; }
        Value = Default;
        Refuse(Describe(store, Key), "0 or 1");
    }

    public override void Save(KeyValueStore store) => store.SetInt(Key, value ? 1 : 0);
}

/// <summary>One of a fixed list of whole numbers (frame-rate caps, window sizes by index).</summary>
public sealed class ChoiceSetting : Setting
{
    public ChoiceSetting(string key, int defaultValue, params int[] allowed) : base(key)
    {
        if (Array.IndexOf(allowed, defaultValue) < 0) throw new ArgumentException("The default must be one of the choices", nameof(defaultValue));
        Default = defaultValue; Allowed = allowed; value = defaultValue;
    }

    public int Default { get; }
    public IReadOnlyList<int> Allowed { get; }
    int value;

    /// <summary>The value; one not in the list is ignored.</summary>
    public int Value
    {
        get => value;
        set
        {
            if (value == this.value || !Allows(value)) return;
            this.value = value;
            RaiseChanged();
        }
    }

    public bool Allows(int v) { foreach (var a in Allowed) if (a == v) return true; return false; }

    /// <summary>The next choice after the current one (wrapping), or the one before.</summary>
    public void Step(int by)
    {
        int n = Allowed.Count, i = 0;
        for (int k = 0; k < n; k++) if (Allowed[k] == value) i = k;
        Value = Allowed[((i + by) % n + n) % n];
    }

    public override string ValueText => value.ToString(CultureInfo.InvariantCulture);
    public override bool IsDefault => value == Default;
    public override void Reset() => Value = Default;

    public override void Load(KeyValueStore store)
    {
        if (!store.HasKey(Key)) { Value = Default; return; }
        if (IntOf(store, Key) is int i && Allows(i)) { Value = i; return; }
        Value = Default;
        Refuse(Describe(store, Key), "one of " + string.Join(", ", Allowed));
    }

    public override void Save(KeyValueStore store) => store.SetInt(Key, value);
}

/// <summary>One of a set of names (a bound key or button).</summary>
public sealed class NameSetting : Setting
{
    readonly Func<string, bool> accepts;

    public NameSetting(string key, string defaultValue, Func<string, bool> accepts) : base(key)
    {
        Default = defaultValue; value = defaultValue; this.accepts = accepts;
    }

    public string Default { get; }
    string value;

    public string Value
    {
        get => value;
        set
        {
            if (value == this.value || !accepts(value)) return;
            this.value = value;
            RaiseChanged();
        }
    }

    public override string ValueText => "\"" + value + "\"";
    public override bool IsDefault => value == Default;
    public override void Reset() => Value = Default;

    public override void Load(KeyValueStore store)
    {
        if (!store.HasKey(Key)) { Value = Default; return; }
        string s = store.GetString(Key, "\u0000");
        if (s != "\u0000" && accepts(s)) { Value = s; return; }
        Value = Default;
        Refuse(s == "\u0000" ? Describe(store, Key) : "\"" + s + "\"", "a known name");
    }

    public override void Save(KeyValueStore store)
    {
        // A string write goes to disk at once; only write when it changed.
        if (store.GetString(Key, "\u0000") != value) store.SetString(Key, value);
    }
}
