using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Static caches of scene objects must not outlive the engine they came from: a cached component counts
/// only while it is live and sits in the active scene or among the kept objects of the running engine.
/// </summary>
internal static class SceneStatics
{
    public static bool IsCurrent(Component? c)
    {
        if (c == null || !c.IsLive) return false;
        var rt = Runtime.Current;
        if (rt == null) return false;
        var scene = c.Owner.Scene;
        if (scene == null) return false;
        if (scene == rt.Scenes.ActiveScene) return true;
        if (!scene.IsKeptScene) return false;
        var root = c.Transform.Root.Owner;
        var kept = rt.Scenes.KeptObjects;
        for (int i = 0; i < kept.Count; i++) if (kept[i] == root) return true;
        return false;
    }
}
