using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>Colours of one location: terrain bands, water, vegetation, sky and fog.</summary>
public sealed class BiomePalette
{
    public string Name = "";
    public Color grass, grassAlt, moss, earth, rock, sand, seabed, peak;
    public Color water, waterRim;
    public Color skyZenith, skyHorizon, fog;
    public Color sun, ambientSky, ambientGround;
    public float fogStart, fogEnd, fogDensity;
    /// <summary>Interface accent of the location.</summary>
    public Color accent;

    /// <summary>
    /// A temperate outdoor look (green ground, blue sky), used until the game registers its palettes and for names
    /// nobody registered when none is.
    /// </summary>
    public static readonly BiomePalette Neutral = new()
    {
        grass = Color.Hex("#7DB451"), grassAlt = Color.Hex("#93C25A"), moss = Color.Hex("#5C9443"),
        earth = Color.Hex("#9A7450"), rock = Color.Hex("#8C97A3"), sand = Color.Hex("#D9C48E"),
        seabed = Color.Hex("#6F8A6A"), peak = Color.Hex("#A9B2BA"),
        water = Color.Hex("#3C8FC4"), waterRim = Color.Hex("#A8DCEB"),
        skyZenith = Color.Hex("#5E9FDB"), skyHorizon = Color.Hex("#CFE6F2"), fog = Color.Hex("#C6DEEC"),
        sun = Color.Hex("#FFF1D6"), ambientSky = Color.Hex("#8FB0CF"), ambientGround = Color.Hex("#5E6A4A"),
        fogStart = 60f, fogEnd = 260f, fogDensity = 0.002f,
        accent = Color.Hex("#6CC04A"),
    };

    /// <summary>A registered palette by name (case ignored); the default palette when unknown or empty.</summary>
    public static BiomePalette Get(string? name) => Palettes.Get(name);

    /// <summary>A copy under another name, for registering one look under several names.</summary>
    public BiomePalette Named(string name)
    {
        var p = (BiomePalette)MemberwiseClone();
        p.Name = name;
        return p;
    }
}

/// <summary>
/// The location palettes the game registers at start, by name (case ignored). The first one registered is the
/// default: scenes without a palette of their own, and names nobody registered, use it.
/// </summary>
public static class Palettes
{
    static readonly Dictionary<string, BiomePalette> palettes = new(StringComparer.OrdinalIgnoreCase);
    static string? first;

    /// <summary>Registers a palette; its <see cref="BiomePalette.Name"/> becomes the name given.</summary>
    public static void Register(string name, BiomePalette palette)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(palette);
        lock (palettes)
        {
            if (palette.Name != name) palette = palette.Named(name);
            palettes[name] = palette;
            first ??= name;
        }
    }

    /// <summary>Registers another name for an already registered palette (which keeps its own name).</summary>
    public static void Alias(string alias, string name)
    {
        lock (palettes)
            if (palettes.TryGetValue(name, out var p)) palettes[alias] = p;
    }

    public static BiomePalette Default { get { lock (palettes) return first != null ? palettes[first] : BiomePalette.Neutral; } }

    public static bool IsRegistered(string name) { lock (palettes) return palettes.ContainsKey(name); }

    public static BiomePalette Get(string? name)
    {
        lock (palettes)
        {
            if (!string.IsNullOrEmpty(name) && palettes.TryGetValue(name, out var p)) return p;
            return first != null ? palettes[first] : BiomePalette.Neutral;
        }
    }
}

/// <summary>
/// Light, sky and fog of a scene. One per scene; the renderer takes the first enabled one
/// and falls back to the default palette when there is none.
/// </summary>
public sealed class SceneEnvironment : Component
{
    /// <summary>The direction sunlight travels (from the sun towards the ground).</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));
    public Color sunColor = Palettes.Default.sun;
    public float sunIntensity = 0.85f;
    /// <summary>Ambient light from above and from below (a cool sky and a warm bounce).</summary>
    public Color ambientSky = Palettes.Default.ambientSky;
    public Color ambientGround = Palettes.Default.ambientGround;
    public float ambientIntensity = 0.65f;
    public Color fogColor = Palettes.Default.fog;
    /// <summary>Exponential fog density per unit; combined with the linear start/end band.</summary>
    public float fogDensity = Palettes.Default.fogDensity;
    public float fogStart = Palettes.Default.fogStart;
    public float fogEnd = Palettes.Default.fogEnd;
    public Color skyZenith = Palettes.Default.skyZenith;
    public Color skyHorizon = Palettes.Default.skyHorizon;
    /// <summary>Location palette name used by terrain and water without their own (see <see cref="Palettes"/>).</summary>
    public string palette = Palettes.Default.Name;
    /// <summary>Accent colour of the interface in this location.</summary>
    public Color accentColor = Palettes.Default.accent;

    public BiomePalette Palette => BiomePalette.Get(palette);

    /// <summary>Sets light, sky, fog and accent from a location palette.</summary>
    public void ApplyPalette(string name)
    {
        var p = BiomePalette.Get(name);
        palette = p.Name;
        sunColor = p.sun; ambientSky = p.ambientSky; ambientGround = p.ambientGround;
        fogColor = p.fog; fogDensity = p.fogDensity; fogStart = p.fogStart; fogEnd = p.fogEnd;
        skyZenith = p.skyZenith; skyHorizon = p.skyHorizon; accentColor = p.accent;
    }

    /// <summary>The first enabled environment of the current runtime, or null.</summary>
    public static SceneEnvironment? Current
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            var l = RenderRegistry.Of(rt).Environments;
            for (int i = 0; i < l.Count; i++) if (l[i].IsActiveAndEnabled) return l[i];
            return null;
        }
    }

    /// <summary>The environment a camera sees: its own when it has a live one, else the scene's.</summary>
    public static SceneEnvironment? For(Camera? camera)
        => camera != null && camera.environment != null && camera.environment.IsActiveAndEnabled ? camera.environment : Current;

    protected override void OnEnabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Environments.Add(this);
    protected override void OnDisabled() => RenderRegistry.Of(Runtime.CurrentOrThrow).Environments.Remove(this);

    /// <summary>Fog amount 0..1 at a distance: the stronger of the linear band and the exponential term.</summary>
    public static float FogFactor(float distance, float start, float end, float density)
    {
        float lin = end > start ? MathX.Clamp01((distance - start) / (end - start)) : 0f;
        float exp = density > 0 ? 1f - MathF.Exp(-density * MathF.Max(0f, distance)) : 0f;
        return MathF.Max(lin, exp);
    }
}
