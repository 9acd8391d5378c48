using DLCSystem;
using Herdlands.Engine;
using Herdlands.Engine.Bundles;
using Herdlands.Engine.Documents;

namespace Herdlands.Game;

/// <summary>
/// Starting a downloadable scene by its name (the command line's scene): the bundle of that name in this device's
/// download folder, checked against the catalogue as the menu checks it, then opened and its scene loaded.
/// </summary>
public static class DownloadedScenes
{
    /// <summary>
    /// False when the catalogue lists no bundle of that name (the scene is simply unknown). Otherwise true, with
    /// <paramref name="failure"/> null once the scene is loading, or saying why it cannot: not downloaded yet, a file
    /// that fails its check (deleted, so the menu offers the download again), or a bundle that does not read.
    /// </summary>
    public static bool TryLoad(string sceneName, out string? failure)
    {
        failure = null;
        var name = sceneName.ToLowerInvariant();
        if (!DLCData.IsBundleName(name)) return false;
        var config = ContentCatalogue.Current?.LoadResource<DLCConfig>(DLCManager.ConfigName);
        var row = config?.dlcList.FirstOrDefault(r => r != null && r.name == name);
        if (row == null) return false;
        var content = new DLCContent(name, Path.Combine(AppInfo.DataFolder, "dlc", name), row);
        if (!content.IsDownloaded)
        {
            failure = $"scene '{sceneName}' is a download that is not on this device yet: get it from the menu";
            return true;
        }
        if (content.Verify() is { } problem)
        {
            content.DeleteFile();
            failure = problem;
            return true;
        }
        var bundle = Bundle.Open(content.Path, out var error);
        if (bundle == null) { failure = $"bundle '{name}' could not be read: {error}"; return true; }
        if (bundle.ScenePaths.Count == 0) { failure = $"bundle '{name}' offers no scene"; return true; }
        Log.Info($"Starting '{sceneName}' from its downloaded bundle");
        if (!bundle.LoadScene(bundle.ScenePaths[0])) failure = $"scene '{sceneName}' of bundle '{name}' does not read";
        return true;
    }
}
