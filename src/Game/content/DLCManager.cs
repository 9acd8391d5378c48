using Herdlands.Engine;
using Herdlands.Game;

namespace DLCSystem;

/// <summary>
/// Loads game scenes that are not built into the game out of their downloaded bundles. The bundle catalogue and
/// the downloads are not here yet, so no bundle is ever found and nothing is loaded.
/// </summary>
public class DLCManager : Singleton<DLCManager>
{
    protected override void OnCreated()
    {
        Log.Info("DLCManager start");
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
        Owner.KeepAcrossLoads();
    }

    /// <summary>
    /// Starts loading the first scene of a bundle, reporting progress 0..1 during the scene load. Returns whether
    /// anything was started: false for a bundle that is not in the catalogue.
    /// </summary>
    public bool LoadSceneFromDLC(string dlcName, Action<float>? progressAction)
    {
        Log.Warning("no downloaded bundle '" + dlcName + "'");
        return false;
    }
}

/// <summary>Holds a bundle name for scene wiring; the entry check of the downloads sets it.</summary>
public class SampleLoadScene : Component
{
    public string bundleName = "";

    public void StartLoadScene() { }
}
