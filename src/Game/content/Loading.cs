using System.Collections;
using System.Globalization;
using DLCSystem;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.UI;
using Slider = Herdlands.Engine.UI.Slider;

namespace Herdlands.Game;

/// <summary>
/// Takes the player from the menu into a game scene: shows the loading backdrop, reports the choice, then loads
/// the scene from the build, or out of its downloaded bundle, with the progress bar following the load.
/// </summary>
public class Loading : Component
{
    /// <summary>The loading backdrop, shown when loading starts.</summary>
    public SceneObject? Back;
    /// <summary>Load progress, 0..1.</summary>
    public Slider? Progress;
    /// <summary>Shown in place of the progress bar, with a way back, when the scene can be loaded neither from the build nor from a bundle.</summary>
    public SceneObject? failedInfo;

    static Loading? instance;

    /// <summary>The scene load in progress, if any.</summary>
    [NotSerialized] public SceneLoadOperation? operation;

    public const string AnalyticsEvent = "selectModeLocationAnimal";

    /// <summary>The stored instance; else the scene's first one; else a bare new one (which can show nothing).</summary>
    public static Loading Instance
    {
        get
        {
            if (SceneStatics.IsCurrent(instance)) return instance!;
            instance = Find.Component<Loading>();
            if (instance == null)
            {
                Log.Warning("no loading screen in the scene: loading without a backdrop or progress bar");
                instance = new SceneObject("Loading").AddComponent<Loading>();
            }
            return instance;
        }
    }

    protected override void OnCreated()
    {
        if (failedInfo != null) failedInfo.SetActive(false);
    }

    public static void LoadLevel(string LevelName)
    {
        var loading = Instance;
        if (loading.Back != null) loading.Back.SetActive(true);
        if (loading.failedInfo != null) loading.failedInfo.SetActive(false);
        if (loading.Progress != null) loading.Progress.Owner.SetActive(true);

        var d = DataController.Instance;
        if (d != null)
            Analytics.CustomEvent(AnalyticsEvent,
                ("animal", d.currentAnimal.ToString()),
                ("location", d.currentLocation.ToString()),
                ("mode", d.currentPlayMode.ToString()),
                ("mission", d.currentMission.ToString(CultureInfo.InvariantCulture)));

        if (IsContain(LevelName))
        {
            loading.StartRoutine(loading.cr_LoadLevel(LevelName));
            return;
        }
        // The callbacks may come after the menu is gone: they only touch this loading screen, never make a new one.
        bool started = DLCManager.Instance.LoadSceneFromDLC(LevelName.ToLowerInvariant(), p =>
        {
            if (loading.IsLive && loading.Progress != null) loading.Progress.value = p;
        }, why => { if (loading.IsLive) loading.Fail(why); else Log.Error("Loading: " + why); });
        // Nothing else would ever happen: let the player see that and go back.
        if (!started) loading.Fail("scene '" + LevelName + "' is neither in the game nor in a downloaded bundle");
    }

    /// <summary>Whether the animal's scene in the location can be started now: built in, or downloaded.</summary>
    public static bool IsPlayable(DataController.animal animal, DataController.location location)
    {
        string scene = animal + "_" + location;
        return IsContain(scene) || DLCSystem.DLCManager.Instance.IsDLCDownloaded(scene.ToLowerInvariant());
    }

    /// <summary>Whether the build has a scene of exactly this name (case matters).</summary>
    public static bool IsContain(string sceneName)
    {
        var rt = Runtime.Current;
        if (rt == null) return false;
        var catalogue = ContentCatalogue.Current;
        foreach (var entry in rt.Scenes.BuildList)
        {
            var path = catalogue?.ScenePath(entry) ?? entry;
            if (NameOfPath(path) == sceneName) return true;
        }
        return false;
    }

    /// <summary>The part of a scene path after the last "/" and before the last ".".</summary>
    public static string NameOfPath(string path)
    {
        int slash = path.LastIndexOf('/');
        var file = slash >= 0 ? path.Substring(slash + 1) : path;
        int dot = file.LastIndexOf('.');
        return dot >= 0 ? file.Substring(0, dot) : file;
    }

    public IEnumerator cr_LoadLevel(string LevelName)
    {
        // Let the backdrop be drawn first.
        yield return Wait.EndOfFrame;
        var op = Runtime.CurrentOrThrow.Scenes.LoadSceneAsync(LevelName);
        operation = op;
        while (!op.IsDone)
        {
            if (Progress != null) Progress.value = op.Progress;
            yield return null;
        }
        operation = null;
        op.AllowSceneActivation = true;
        // Still here: the scene switch did not happen (a broken scene keeps the menu).
        if (!op.Succeeded) Fail("scene '" + LevelName + "' could not be loaded");
    }

    void Fail(string why)
    {
        Log.Error("Loading: " + why);
        if (failedInfo == null) return;
        failedInfo.SetActive(true);
        // The bar has nothing more to say; the message takes its place.
        if (Progress != null) Progress.Owner.SetActive(false);
    }
}
