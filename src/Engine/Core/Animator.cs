namespace Herdlands.Engine;

/// <summary>Animation parameters of a model. The game sets them; the renderer animates from them.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> triggers = new(StringComparer.Ordinal);
    /// <summary>Overall playback speed multiplier.</summary>
    public float speed = 1f;

    public void SetBool(string name, bool v) => bools[name] = v;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInteger(string name, int v) => ints[name] = v;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    /// <summary>Sets a trigger; it stays set until consumed by the renderer or reset.</summary>
    public void SetTrigger(string name) { triggers.TryGetValue(name, out var n); triggers[name] = n + 1; }
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.TryGetValue(name, out var n) && n > 0;
    /// <summary>Reads and clears a trigger (the renderer's side).</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!triggers.TryGetValue(name, out var n) || n == 0) return false;
        triggers[name] = 0;
        return true;
    }
    /// <summary>Number of times a trigger was set since it was last consumed or reset.</summary>
    public int TriggerCount(string name) => triggers.TryGetValue(name, out var n) ? n : 0;
}
