using System.Runtime.CompilerServices;

namespace Herdlands.Desktop.Tests;

static class GameDataSetup
{
    // The desktop sounds and draws what the game registers at start; the tests see the same.
    [ModuleInitializer]
    internal static void Register() => Herdlands.Game.GameData.Register();
}
