using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// One form of a prop kind: code that adds the solids of the prop to a mesh, and the largest radius on screen (in
/// pixels) at which it is drawn instead of the finer form before it. The first form is the full mesh; its pixel
/// figure is not used.
/// </summary>
public readonly record struct PropForm(Action<MeshData> Build, float UpToPixels = float.PositiveInfinity);

/// <summary>A prop kind as the game describes it: its forms, finest first, how much it bends in the wind and its colour.</summary>
public sealed record PropKind(string Name, IReadOnlyList<PropForm> Forms, float Sway, Color Colour);

/// <summary>
/// The prop kinds the game registers at start, by name (case ignored). Renderers draw a prop by its kind's forms,
/// sway and colour; a kind nobody registered is drawn as <see cref="Fallback"/>, else as a small marker stone.
/// </summary>
public static class PropKinds
{
    static readonly Dictionary<string, PropKind> kinds = new(StringComparer.OrdinalIgnoreCase);
    static readonly List<string> names = new();

    /// <summary>The kind drawn for names nobody registered; empty for the marker stone.</summary>
    public static string Fallback { get => fallback; set { fallback = value ?? ""; PropMeshes.Forget(); } }
    static string fallback = "";

    /// <summary>Colour of a prop whose kind is not registered.</summary>
    public static readonly Color UnknownColour = Color.Hex("#B0B0B0");

    public static void Register(string name, IReadOnlyList<PropForm> forms, float sway, Color colour)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (forms == null || forms.Count == 0) throw new ArgumentException("a prop kind needs at least one form", nameof(forms));
        lock (kinds)
        {
            if (!kinds.ContainsKey(name)) names.Add(name);
            kinds[name] = new PropKind(name, forms.ToArray(), sway, colour);
        }
        PropMeshes.Forget();
    }

    public static PropKind? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (kinds) return kinds.TryGetValue(name, out var k) ? k : null;
    }

    /// <summary>Registered names, in the order they were registered.</summary>
    public static IReadOnlyList<string> Names { get { lock (kinds) return names.ToArray(); } }

    /// <summary>How much a kind bends in the wind (per metre of height, squared); 0 for stiff and unknown kinds.</summary>
    public static float SwayOf(string kind) => Get(kind)?.Sway ?? 0f;
}

/// <summary>
/// Low-poly meshes of the world's props, made from the registered kinds' forms. The part that takes the renderer's
/// colour (foliage, walls, paint) is tinted; the rest keeps its own colours. Sizes are in metres at scale 1,
/// standing on y = 0.
/// </summary>
public static class PropMeshes
{
    /// <summary>The registered kinds.</summary>
    public static IReadOnlyList<string> Kinds => PropKinds.Names;

    static readonly Dictionary<string, MeshData> cache = new(StringComparer.OrdinalIgnoreCase);

    public static bool IsKnown(string kind) => PropKinds.Get(kind) != null;

    /// <summary>The colour a prop of this kind gets when its renderer does not choose one.</summary>
    public static Color DefaultColor(string kind) => PropKinds.Get(kind)?.Colour ?? PropKinds.UnknownColour;

    /// <summary>The shared mesh of a kind; unknown kinds get the fallback kind or a marker stone (never null).</summary>
    public static MeshData Get(string kind) => Get(kind, 0);

    /// <summary>
    /// The shared mesh of a kind at a detail level: 0 is the full mesh, higher levels are the cheaper forms drawn when
    /// the prop is small on screen (see <see cref="LodPixels"/>); a level the kind does not have gives its coarsest.
    /// </summary>
    public static MeshData Get(string kind, int level)
    {
        level = Math.Clamp(level, 0, LodPixels(kind).Length);
        string key = level == 0 ? kind : kind + "#" + level;
        lock (cache)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            m = Build(kind, level) ?? (PropKinds.Get(PropKinds.Fallback) != null ? Build(PropKinds.Fallback, 0)! : Marker());
            cache[key] = m;
            return m;
        }
    }

    /// <summary>Drops the cached meshes: a kind was registered (or again), which may also change what unknown kinds show.</summary>
    internal static void Forget()
    {
        lock (cache) cache.Clear();
    }

    /// <summary>
    /// The cheaper forms of a kind: detail level i + 1 is drawn while the prop's radius on screen is at most entry i,
    /// in pixels (so each keeps its facets about as large on screen as the full mesh has them nearer). Same size, place
    /// and colours as the full mesh, with fewer sides and plainer solids. Empty for kinds that have nothing to spare.
    /// </summary>
    public static float[] LodPixels(string kind)
    {
        var k = PropKinds.Get(kind);
        if (k == null || k.Forms.Count < 2) return Array.Empty<float>();
        var px = new float[k.Forms.Count - 1];
        for (int i = 1; i < k.Forms.Count; i++) px[i - 1] = k.Forms[i].UpToPixels;
        return px;
    }

    public static MeshData? Build(string kind) => Build(kind, 0);

    /// <summary>A kind's mesh at a detail level, freshly built; null for kinds nobody registered.</summary>
    public static MeshData? Build(string kind, int level)
    {
        var k = PropKinds.Get(kind);
        if (k == null) return null;
        var m = new MeshData();
        k.Forms[Math.Clamp(level, 0, k.Forms.Count - 1)].Build(m);
        return m.Jitter(kind.Length * 31 + kind[0], 0.07f);
    }

    // A small grey stone that marks where a prop of an unknown kind stands.
    static MeshData Marker()
    {
        var m = new MeshData();
        Primitives.AddSphere(m, new Vector3(0, 0.3f, 0), new Vector3(0.8f, 0.6f, 0.8f), MeshData.Tinted(), 0);
        return m;
    }
}
