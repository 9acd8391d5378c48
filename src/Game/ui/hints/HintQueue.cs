using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// First-play hints in turn: each waits until it is useful, shows alone for a while (or until the player has done
/// it), and is remembered in the store so it never shows again. The game's hint component supplies when each is
/// useful and done; this keeps the order, the timing and the memory.
/// </summary>
public sealed class HintQueue
{
    public sealed record Hint(string Id, Func<bool> Useful, Func<bool> Done);

    /// <summary>How long a hint stays up at most, and at least before its action ends it.</summary>
    public const float ShowSeconds = 7f, MinSeconds = 1.5f;

    readonly List<Hint> hints;
    // Each hint's store key, made once: the queue looks at them every frame.
    readonly string[] keys;
    Hint? current;
    float shownFor;

    public HintQueue(IEnumerable<Hint> hints)
    {
        this.hints = hints.ToList();
        keys = this.hints.Select(h => StoreKey(h.Id)).ToArray();
    }

    /// <summary>The store key that remembers a hint was shown.</summary>
    public static string StoreKey(string id) => "hints.shown." + id;

    public static bool WasShown(string id) => Store.GetInt(StoreKey(id), 0) == 1;

    /// <summary>Forgets every hint (for a player who wants them again).</summary>
    public void ForgetAll() { foreach (var h in hints) Store.DeleteKey(StoreKey(h.Id)); }

    /// <summary>The hint on screen, or null.</summary>
    public Hint? Current => current;

    /// <summary>
    /// Advances by dt seconds: the hint up goes when its time is over or its action is done; with none up, the first
    /// useful hint not yet shown comes up. Returns the hint on screen.
    /// </summary>
    public Hint? Update(float dt, bool allowed)
    {
        if (current != null)
        {
            shownFor += dt;
            if (shownFor >= ShowSeconds || (shownFor >= MinSeconds && current.Done()) || !allowed) current = null;
            return current;
        }
        if (!allowed) return null;
        for (int i = 0; i < hints.Count; i++)
        {
            var h = hints[i];
            if (Store.GetInt(keys[i], 0) == 1 || !h.Useful()) continue;
            // Remembered as soon as it shows: a hint is not repeated after a restart mid-hint.
            Store.SetInt(keys[i], 1);
            current = h;
            shownFor = 0f;
            return h;
        }
        return null;
    }
}
