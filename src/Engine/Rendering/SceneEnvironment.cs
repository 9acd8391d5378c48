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

    public static readonly BiomePalette Hills = new()
    {
        Name = "HILLS",
        grass = Color.Hex("#7DB451"), grassAlt = Color.Hex("#93C25A"), moss = Color.Hex("#5C9443"),
        earth = Color.Hex("#9A7450"), rock = Color.Hex("#8C97A3"), sand = Color.Hex("#D9C48E"),
        seabed = Color.Hex("#6F8A6A"), peak = Color.Hex("#A9B2BA"),
        water = Color.Hex("#3C8FC4"), waterRim = Color.Hex("#A8DCEB"),
        skyZenith = Color.Hex("#5E9FDB"), skyHorizon = Color.Hex("#CFE6F2"), fog = Color.Hex("#C6DEEC"),
        sun = Color.Hex("#FFF1D6"), ambientSky = Color.Hex("#8FB0CF"), ambientGround = Color.Hex("#5E6A4A"),
        fogStart = 60f, fogEnd = 260f, fogDensity = 0.002f,
        accent = Color.Hex("#6CC04A"),
    };

    public static readonly BiomePalette Savanna = new()
    {
        Name = "SAVANNA",
        grass = Color.Hex("#D2B25C"), grassAlt = Color.Hex("#C9A24E"), moss = Color.Hex("#B59447"),
        earth = Color.Hex("#A9613F"), rock = Color.Hex("#A38A76"), sand = Color.Hex("#D9BE8A"),
        seabed = Color.Hex("#7D6244"), peak = Color.Hex("#B9A58F"),
        water = Color.Hex("#7A8F6A"), waterRim = Color.Hex("#B8A878"),
        skyZenith = Color.Hex("#7FA9CF"), skyHorizon = Color.Hex("#F0DDB4"), fog = Color.Hex("#E8D3A8"),
        sun = Color.Hex("#FFE3B0"), ambientSky = Color.Hex("#B5A88E"), ambientGround = Color.Hex("#7A5E40"),
        fogStart = 40f, fogEnd = 220f, fogDensity = 0.004f,
        accent = Color.Hex("#E39A3B"),
    };

    public static readonly BiomePalette Fantasy = new()
    {
        Name = "FANTAZY",
        grass = Color.Hex("#9FE0C0"), grassAlt = Color.Hex("#C2B5EE"), moss = Color.Hex("#F5C3A8"),
        earth = Color.Hex("#C99AC4"), rock = Color.Hex("#B7A6E0"), sand = Color.Hex("#F6DDC4"),
        seabed = Color.Hex("#8C7FC0"), peak = Color.Hex("#E8E0FA"),
        water = Color.Hex("#6FD6E8"), waterRim = Color.Hex("#E6FBFF"),
        skyZenith = Color.Hex("#9C8FE0"), skyHorizon = Color.Hex("#F4D8EE"), fog = Color.Hex("#D9C6EE"),
        sun = Color.Hex("#FFF0F4"), ambientSky = Color.Hex("#B8A8E8"), ambientGround = Color.Hex("#8A7CA8"),
        fogStart = 45f, fogEnd = 230f, fogDensity = 0.003f,
        accent = Color.Hex("#B678E8"),
    };

    /// <summary>A palette by location name ("HILLS", "SAVANNA", "FANTAZY"; case ignored); Hills when unknown.</summary>
    public static BiomePalette Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Hills;
        if (name.Equals("SAVANNA", StringComparison.OrdinalIgnoreCase)) return Savanna;
        if (name.Equals("FANTAZY", StringComparison.OrdinalIgnoreCase) || name.Equals("FANTASY", StringComparison.OrdinalIgnoreCase)) return Fantasy;
        return Hills;
    }
}

/// <summary>
/// Light, sky and fog of a scene. One per scene; the renderer takes the first enabled one
/// and falls back to the hills look when there is none.
/// </summary>
public sealed class SceneEnvironment : Component
{
    /// <summary>The direction sunlight travels (from the sun towards the ground).</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));
    public Color sunColor = BiomePalette.Hills.sun;
    public float sunIntensity = 0.85f;
    /// <summary>Ambient light from above and from below (a cool sky and a warm bounce).</summary>
    public Color ambientSky = BiomePalette.Hills.ambientSky;
    public Color ambientGround = BiomePalette.Hills.ambientGround;
    public float ambientIntensity = 0.65f;
    public Color fogColor = BiomePalette.Hills.fog;
    /// <summary>Exponential fog density per unit; combined with the linear start/end band.</summary>
    public float fogDensity = BiomePalette.Hills.fogDensity;
    public float fogStart = BiomePalette.Hills.fogStart;
    public float fogEnd = BiomePalette.Hills.fogEnd;
    public Color skyZenith = BiomePalette.Hills.skyZenith;
    public Color skyHorizon = BiomePalette.Hills.skyHorizon;
    /// <summary>Location palette name used by terrain and water without their own ("HILLS", "SAVANNA", "FANTAZY").</summary>
    public string palette = "HILLS";
    /// <summary>Accent colour of the interface in this location.</summary>
    public Color accentColor = BiomePalette.Hills.accent;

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
