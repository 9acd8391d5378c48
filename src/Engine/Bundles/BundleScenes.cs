using System.Runtime.CompilerServices;
using Herdlands.Engine.Documents;

namespace Herdlands.Engine.Bundles;

/// <summary>
/// Scenes once loaded from a bundle stay loadable by name (restart, next level, reload), although the bundle is
/// released after each load: a later start reads the bundle file again, before the current scene is torn down,
/// so a bundle that has gone missing or bad meanwhile leaves the player where they are.
/// </summary>
public static class BundleScenes
{
    sealed class Known
    {
        public readonly Dictionary<string, (string File, string Path, ContentCatalogue? Fallback)> scenes = new(StringComparer.Ordinal);
        public ScenePreparer? preparer;
    }

    static readonly ConditionalWeakTable<SceneManager, Known> known = new();

    /// <summary>Records where a scene name comes from, and lets the scene manager load it by that name from now on.</summary>
    internal static void Remember(this SceneManager scenes, string name, string file, string path, ContentCatalogue? fallback)
    {
        var k = known.GetOrCreateValue(scenes);
        k.scenes[name] = (file, path, fallback);
        if (k.preparer != null) return;
        k.preparer = (string n, out string? error) => Prepare(k, n, out error);
        scenes.AddPreparer(k.preparer);
    }

    /// <summary>The bundle file a scene name was last loaded from in this scene manager, if any.</summary>
    public static string? FileOf(SceneManager scenes, string name)
        => known.TryGetValue(scenes, out var k) && k.scenes.TryGetValue(name, out var e) ? e.File : null;

    static Action<Scene>? Prepare(Known k, string name, out string? error)
    {
        error = null;
        if (!k.scenes.TryGetValue(name, out var e)) return null;
        var bundle = Bundle.Open(e.File, out error, e.Fallback);
        if (bundle == null) return null;
        var doc = bundle.ReadScene(e.Path, out error);
        bundle.Unload();
        if (doc == null) return null;
        var label = bundle.Name;
        return scene =>
        {
            scene.Source = $"bundle {label}: {e.Path}";
            doc.Attach();
        };
    }
}
