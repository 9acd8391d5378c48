namespace Herdlands.Game;

/// <summary>
/// Fills the engine's registries with the game's own data: creature looks (read from the content folder), prop kinds, location palettes and
/// accents, voices and background loops, portraits. Runs once; everything that draws, sounds or writes content
/// calls it first (the executable, the tools, the benchmarks and the tests).
/// </summary>
public static class GameData
{
    static readonly object gate = new();
    static bool done;

    /// <param name="contentRoot">The content folder the creature looks are read from; by default the one the game finds.</param>
    public static void Register(string? contentRoot = null)
    {
        lock (gate)
        {
            if (done) return;
            PaletteTable.Register();
            CreatureLookDocuments.LoadFolder(contentRoot ?? GameSetup.FindContent());
            PropKindTable.Register();
            VoiceTable.Register();
            AvatarTable.Register();
            done = true;
        }
    }
}
