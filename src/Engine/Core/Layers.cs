/*
 * Keeps the table of layer names and turns names or indices into bit masks. The static constructor
 * fills the table before first use, and later renaming affects every lookup, since the table is
 * shared. A layer with index n is bit n of a mask.
 */
namespace Herdlands.Engine;

/// <summary>The 32 named object layers and mask helpers. Masks are plain ints, one bit per layer.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Terrain = 8;
    public const int Ground = 9;
    public const int Biome = 10;
    public const int Creature = 11;
    public const int Player = 12;
    public const int Food = 13;
    public const int Prop = 14;
    public const int Trigger = 15;
    public const int Vegetation = 16;
    public const int Decoration = 17;

    /// <summary>
    /// All 32 bits set, which as a signed int is -1.
    /// </summary>
    public const int AllMask = ~0;

    /// <summary>
    /// Unnamed slots stay null, which LayerToName reports as an empty string.
    /// </summary>
    static readonly string[] names = new string[32];

    static Layers()
    {
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Terrain] = "Terrain";
        names[Ground] = "Ground";
        names[Biome] = "Biome";
        names[Creature] = "Creature";
        names[Player] = "Player";
        names[Food] = "Food";
        names[Prop] = "Prop";
        names[Trigger] = "Trigger";
        names[Vegetation] = "Vegetation";
        names[Decoration] = "Decoration";
    }

    /// <summary>Index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        // The comparison is case-sensitive, and the lowest index wins if two slots share a name.
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";
    /// <summary>Names a free layer slot (for scenes that bring their own layers).</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }
    public static int Mask(params string[] layerNames)
    {
        int m = 0;
        // Unknown names add no bit. "Water" and "UI" give 16 | 32 = 48.
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
    public static int MaskOf(params int[] layers)
    {
        int m = 0;
        // Indices must be 0 to 31: C# uses only the low five bits of the shift count, so 32 would
        // set bit 0.
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
    /// <summary>
    /// Tested against zero rather than for a positive value because layer 31 is the sign bit.
    /// </summary>
    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
