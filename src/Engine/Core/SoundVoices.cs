namespace Herdlands.Engine;

/// <summary>
/// How a creature kind sounds: base pitch (Hz), length (seconds), overtone strengths, vibrato depth, breathiness,
/// and how far the pitch rises (above 1) or falls (below 1) over the call; growls, hoots and hisses are shaped apart.
/// </summary>
public sealed record CreatureVoice(float Pitch, float Length, float[] Harmonics, float Vibrato, float Breath, float Rise, bool Growl = false, bool Hoot = false, bool Hiss = false);

/// <summary>The character of a location's background loop: wind with birdsong, wind with insects, or a soft pad with sparkles.</summary>
public enum AmbientStyle { Birdsong = 0, Insects = 1, Shimmer = 2 }

/// <summary>
/// The voices and background loops the game registers at start: a voice per creature kind (its attack cry and dying
/// call are made from it) and a loop style per location. The sound backend synthesises what is registered.
/// </summary>
public static class SoundVoices
{
    static readonly List<(string Kind, CreatureVoice Voice)> voices = new();
    static readonly List<(string Location, AmbientStyle Style)> ambients = new();

    public static void Register(string kind, CreatureVoice voice)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(voice);
        lock (voices)
        {
            voices.RemoveAll(v => v.Kind == kind);
            voices.Add((kind, voice));
        }
    }

    public static void RegisterAmbient(string location, AmbientStyle style)
    {
        ArgumentException.ThrowIfNullOrEmpty(location);
        lock (ambients)
        {
            ambients.RemoveAll(a => a.Location == location);
            ambients.Add((location, style));
        }
    }

    /// <summary>The registered voices, in the order they were registered.</summary>
    public static IReadOnlyList<(string Kind, CreatureVoice Voice)> Voices { get { lock (voices) return voices.ToArray(); } }

    /// <summary>The registered loops, in the order they were registered.</summary>
    public static IReadOnlyList<(string Location, AmbientStyle Style)> Ambients { get { lock (ambients) return ambients.ToArray(); } }
}

/// <summary>
/// A location's music: the key (root in Hz and the scale's steps in semitones), tempo in beats a minute, a seed
/// for the generated melody, and how bright its lead is (0 a soft reed, 1 a bell).
/// </summary>
public sealed record MusicTheme(float Root, int[] Scale, float Tempo, uint Seed, float Brightness);

public static class SoundMusic
{
    static readonly List<(string Location, MusicTheme Theme)> themes = new();

    public static void Register(string location, MusicTheme theme)
    {
        ArgumentException.ThrowIfNullOrEmpty(location);
        ArgumentNullException.ThrowIfNull(theme);
        lock (themes)
        {
            themes.RemoveAll(t => t.Location == location);
            themes.Add((location, theme));
        }
    }

    /// <summary>The registered themes, in the order they were registered.</summary>
    public static IReadOnlyList<(string Location, MusicTheme Theme)> Themes { get { lock (themes) return themes.ToArray(); } }
}
