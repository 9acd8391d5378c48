using System.Runtime.CompilerServices;

namespace Herdlands.Game.Tests;

static class GameDataSetup
{
    // Every test sees the game's looks, props, palettes and voices, as the game does from its first frame.
    [ModuleInitializer]
    internal static void Register() => GameData.Register();
}
