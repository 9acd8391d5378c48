namespace Herdlands.Engine.UI;

/// <summary>The ear shape of a portrait, which also picks the head's drawing: four-legged heads (a long face for Long), a bird, a dove.</summary>
public enum AvatarEars { Pointed, Round, Long, Bird, Dove }

/// <summary>
/// How an animal's round portrait ("avatar:NAME") is drawn: the creature kind whose model is pictured, and for a
/// flat drawing (where no picture of the model can be made) fur, snout and mane colours, ears and extras.
/// </summary>
public sealed record AvatarLook(Color Fur, Color Snout, AvatarEars Ears, bool Horn, bool Antlers, bool Stripes, bool Wings, Color Mane, string? Kind = null);

/// <summary>
/// The portraits the game registers at start, by name (case ignored); a name may be registered for several looks'
/// aliases. A portrait nobody registered is drawn as <see cref="Default"/>.
/// </summary>
public static class AvatarLooks
{
    static readonly Dictionary<string, AvatarLook> looks = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A plain tawny round-eared head.</summary>
    public static readonly AvatarLook Default = new(C(170, 150, 120), C(230, 214, 190), AvatarEars.Round, false, false, false, false, C(120, 100, 80));

    /// <summary>A colour from 0..255 channels, as portraits are specified.</summary>
    public static Color C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public static void Register(AvatarLook look, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(look);
        lock (looks) foreach (var n in names) looks[n] = look;
    }

    /// <summary>Every registered portrait (once each, whatever the number of its names).</summary>
    public static IReadOnlyList<AvatarLook> All { get { lock (looks) return looks.Values.Distinct().ToList(); } }

    public static AvatarLook For(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Default;
        lock (looks) return looks.TryGetValue(name, out var l) ? l : Default;
    }
}
