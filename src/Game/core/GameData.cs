namespace Herdlands.Game;

/// <summary>
/// Fills the engine's registries with the game's own data: creature looks, prop kinds, location palettes and
/// accents, voices and background loops, portraits. Runs once; everything that draws, sounds or writes content
/// calls it first (the executable, the tools, the benchmarks and the tests).
/// </summary>
public static class GameData
{
    static readonly object gate = new();
    static bool done;

    public static void Register()
    {
        lock (gate)
        {
            if (done) return;
            PaletteTable.Register();
            CreatureLookTable.Register();
            PropKindTable.Register();
            VoiceTable.Register();
            AvatarTable.Register();
            done = true;
        }
    }
}
