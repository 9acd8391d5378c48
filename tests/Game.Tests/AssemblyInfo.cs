// The engine keeps one current runtime and static services; tests share them, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Herdlands.Game.Tests
{
    static class TestDefaults
    {
        // The machine's locale must not choose the language of the texts tests read: they start in English.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void NoSystemLanguage() => Herdlands.Game.LanguageChoice.SystemLanguage = () => null;
    }
}
