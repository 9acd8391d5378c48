using System.Collections;
using Herdlands.Engine;
using Herdlands.Engine.Bundles;
using Herdlands.Engine.Documents;
using Singleton = Herdlands.Game.Singleton<DLCSystem.DLCManager>;

namespace DLCSystem;

/// <summary>When a component builds its state by itself.</summary>
public enum InitMode { ON_Enable = 0, On_Start = 1, Other = 2 }

/// <summary>
/// Keeps the catalogue of downloadable bundles (one per animal-and-location scene that is not built in), says where
/// each lives on the device and where it is fetched from, and loads a game scene out of a downloaded bundle.
/// Created once from the menu by <see cref="DLCManagerCreator"/> and kept across scene loads.
/// </summary>
public class DLCManager : Singleton
{
    /// <summary>Names a catalogue document to use instead of the game's (development: bundles of built-in scenes, served locally).</summary>
    public const string CatalogueVariable = "HERDLANDS_DLC_CATALOGUE";
    /// <summary>Overrides the bundle server's address from the menu's settings.</summary>
    public const string UrlVariable = "HERDLANDS_DLC_URL";
    public const string ConfigName = "dlcConfig";
    /// <summary>Suffix of a bundle's file name on the server.</summary>
    public const string ServerSuffix = "_Android";
    public const string DebugFolder = "AssetBundles_Editor";

    public string dlcUrl = "";
    public string projectName = "";
    public bool isDebug = true;
    public InitMode initMode = InitMode.On_Start;
    [NotSerialized] public Dictionary<string, DLCContent> dlcContent = new(StringComparer.Ordinal);
    [NotSerialized] public string dlcDir = "";
    [NotSerialized] public SceneLoadOperation? asyncLoader;
    [NotSerialized] public Action<float>? progressAction;

    protected override void OnCreated()
    {
        Log.Info("DLCManager start");
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
        Owner.KeepAcrossLoads();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (initMode == InitMode.ON_Enable) Init();
    }

    protected override void OnFirstActive()
    {
        if (initMode == InitMode.On_Start) Init();
    }

    protected override void OnUpdate()
    {
        if (asyncLoader is { IsDone: false } && progressAction != null) progressAction(asyncLoader.Progress);
    }

    public void CopyParams(string dlcUrl, string projectName, InitMode initMode, bool isDebug)
    {
        this.dlcUrl = dlcUrl ?? "";
        this.projectName = projectName ?? "";
        this.initMode = initMode;
        this.isDebug = isDebug;
        var url = Environment.GetEnvironmentVariable(UrlVariable);
        if (!string.IsNullOrWhiteSpace(url)) { this.dlcUrl = url.TrimEnd('/'); this.isDebug = false; }
    }

    /// <summary>Builds the catalogue from the "dlcConfig" content document; without one it keeps what it had.</summary>
    public void Init()
    {
        Log.Info("DLCManager start");
        dlcDir = Path.Combine(AppInfo.DataFolder, "dlc");
        var config = LoadConfig(out bool replacesBuilt);
        if (config == null) return;
        Init(config);
        if (replacesBuilt) TreatAsDownloads(config);
    }

    /// <summary>Builds the catalogue from these rows; names must be bundle names and unique.</summary>
    public void Init(DLCConfig config)
    {
        if (dlcDir.Length == 0) dlcDir = Path.Combine(AppInfo.DataFolder, "dlc");
        dlcContent.Clear();
        foreach (var row in config.dlcList)
        {
            if (row == null || !DLCData.IsBundleName(row.name)) { Log.Error($"DLCManager: catalogue row '{row?.name}' is not a bundle name; left out"); continue; }
            if (dlcContent.ContainsKey(row.name)) { Log.Error($"DLCManager: bundle '{row.name}' is listed twice; the first row counts"); continue; }
            dlcContent[row.name] = new DLCContent(row.name, Path.Combine(dlcDir, row.name), row);
        }
    }

    DLCConfig? LoadConfig(out bool fromFile)
    {
        fromFile = false;
        var file = Environment.GetEnvironmentVariable(CatalogueVariable);
        if (!string.IsNullOrWhiteSpace(file))
        {
            fromFile = true;
            var config = DLCConfig.ReadFile(file, out var error);
            if (config != null) return config;
            Log.Error($"DLCManager: {error}");
            return null;
        }
        return ContentCatalogue.Current?.LoadResource<DLCConfig>(ConfigName);
    }

    /// <summary>A development catalogue may list scenes that are also built in: they are taken out of the build, so the menu offers their download.</summary>
    void TreatAsDownloads(DLCConfig config)
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        var names = new HashSet<string>(config.dlcList.Where(r => r != null).Select(r => r.name.ToUpperInvariant()), StringComparer.Ordinal);
        var kept = rt.Scenes.BuildList.Where(s => !names.Contains(Herdlands.Game.Loading.NameOfPath(ContentCatalogue.Current?.ScenePath(s) ?? s))).ToList();
        if (kept.Count == rt.Scenes.BuildList.Count) return;
        Log.Info($"DLCManager: {rt.Scenes.BuildList.Count - kept.Count} built-in scene(s) are offered as downloads");
        rt.Scenes.SetBuildList(kept);
    }

    public DLCContent? FoundDLC(string bundleName) => bundleName != null && dlcContent.TryGetValue(bundleName, out var c) ? c : null;
    public bool IsDLCDownloaded(string bundleName) => FoundDLC(bundleName)?.IsDownloaded == true;
    public bool IsDLCLoaded(string bundleName) => FoundDLC(bundleName)?.IsLoaded == true;
    public string? GetDLCPath(string bundleName) => FoundDLC(bundleName)?.Path;

    /// <summary>Where a bundle is fetched from: the local folder of built bundles in debug, else the server.</summary>
    public string GetDLCUrl(string bundleName)
    {
        if (isDebug) return new Uri(Path.GetFullPath(Path.Combine(DebugFolder, bundleName))).AbsoluteUri;
        return dlcUrl.TrimEnd('/') + "/" + projectName + "/" + bundleName + ServerSuffix;
    }

    /// <summary>
    /// Starts loading the first scene of a downloaded bundle, reporting progress 0..1 during the scene load.
    /// False when the name is not in the catalogue or the loaded bundle has no scene; a bundle that turns out to be
    /// missing, altered or unreadable is reported through <paramref name="onFailed"/>.
    /// </summary>
    public bool LoadSceneFromDLC(string dlcName, Action<float>? progressAction, Action<string>? onFailed = null)
    {
        var content = FoundDLC(dlcName);
        if (content == null)
        {
            Log.Warning($"DLCManager: no bundle '{dlcName}' in the catalogue");
            return false;
        }
        this.progressAction = progressAction;
        if (!content.IsLoaded)
        {
            StartRoutine(asyncLoadDLCBundle(content, ok =>
            {
                if (!ok) { onFailed?.Invoke($"bundle '{dlcName}' could not be read"); return; }
                if (!LoadSceneFromDLC(dlcName, progressAction, onFailed)) onFailed?.Invoke($"bundle '{dlcName}' offers no scene");
            }));
            return true;
        }
        var scenes = content.AssetBundle!.ScenePaths;
        if (scenes.Count == 0) return false;
        StartRoutine(asyncLoadDLCScene(scenes[0], content, onFailed));
        return true;
    }

    /// <summary>Checks the file against the catalogue (off the main thread), then opens it; a file that fails the check is deleted.</summary>
    public IEnumerator asyncLoadDLCBundle(DLCContent content, Action<bool> onFinish)
    {
        var check = Task.Run(() => content.Verify());
        while (!check.IsCompleted) yield return null;
        var problem = check.IsCompletedSuccessfully ? check.Result : check.Exception?.GetBaseException().Message;
        if (problem != null)
        {
            Log.Error($"DLCManager: {problem}");
            content.DeleteFile();
            onFinish(false);
            yield break;
        }
        var open = Bundle.OpenAsync(content.Path);
        yield return open;
        content.AssetBundle = open.Bundle;
        onFinish(open.Bundle != null);
    }

    public IEnumerator asyncLoadDLCScene(string scenePath, DLCContent content, Action<string>? onFailed = null)
    {
        var op = content.AssetBundle!.LoadSceneAsync(scenePath);
        asyncLoader = op;
        while (!op.IsDone) yield return null;
        asyncLoader = null;
        op.AllowSceneActivation = true;
        content.AssetBundle?.Unload();
        if (op.Succeeded == false) { onFailed?.Invoke($"scene '{scenePath}' of bundle '{content.Name}' could not be loaded"); yield break; }
        Log.Info("Scene from bundle is loaded!");
    }
}

/// <summary>Made once from the menu: creates the bundle manager and hands it the menu's settings.</summary>
public class DLCManagerCreator : Component
{
    public string dlcUrl = "";
    public string projectName = "";
    public bool isDebug = true;
    public InitMode initMode = InitMode.On_Start;

    protected override void OnCreated()
    {
        if (DLCManager.IsAwake) return;
        var manager = DLCManager.Activate(null);
        manager.CopyParams(dlcUrl, projectName, initMode, isDebug);
    }
}

/// <summary>Holds a bundle name for scene wiring; the entry check of the downloads sets it.</summary>
public class SampleLoadScene : Component
{
    public string bundleName = "";

    /// <summary>Loading is the loading screen's work; this only carries the name.</summary>
    public void StartLoadScene() { }
}
