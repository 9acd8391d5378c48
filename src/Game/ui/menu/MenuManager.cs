/*
 * Locks or opens level and location buttons from one counter, levelUnloced in the shared
 * DataController, and starts the chosen level. On first activation UpdateAllowedLevels greys and
 * disables all buttons, then opens those the counter reaches. Nothing in this class watches the
 * counter, so a change shows only after UpdateAllowedLevels is called again. LoadGame writes the
 * chosen mission into the same state before it loads the game scene.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Button = Herdlands.Engine.UI.Button;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>A location button of the level grid and the level counter value from which it opens.</summary>
public class LocationLevel
{
    public SceneObject? locationButton;
    public int enableOnLevel;
}

/// <summary>
/// A simple level menu: a grid of numbered level buttons and location buttons unlocked by one level counter,
/// starting the scene "Game". It works on its own, apart from the selection screens.
/// </summary>
public class MenuManager : Component
{
    public LocationLevel[] locationButtons = Array.Empty<LocationLevel>();
    public SceneObject[] levelButtons = Array.Empty<SceneObject>();
    public SceneObject? loadingMenu;
    public SceneObject? loadingCanvas;
    public SceneObject? dataContainer;
    [NotSerialized] public DataController? data;

    public const string GameScene = "Game";
    const int DevelopmentUnlockedLevel = 63;
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    static readonly Color Open = new(1f, 1f, 1f, 1f);

    protected override void OnCreated() => data = MainController.Get<DataController>() ?? DataController.Instance;

    protected override void OnFirstActive()
    {
        // The time scale outlives a scene change, so a pause or slow motion set elsewhere would
        // otherwise carry on here.
        Time.TimeScale = 1f;
        UpdateAllowedLevels();
    }

    /// <summary>
    /// Looks the state up again when the cached component is missing or no longer live; the result
    /// can still be null, so callers check it.
    /// </summary>
    DataController? Data
    {
        get
        {
            if (data == null || !data.IsLive) data = DataController.Instance;
            return data;
        }
    }

    /// <summary>
    /// Takes a 1-based level number and stores a 0-based mission: level 1 becomes mission 0.
    /// Without game state it only warns, and the scene loads anyway.
    /// </summary>
    public void LoadGame(int loadingLevel)
    {
        if (loadingCanvas != null) loadingCanvas.SetActive(true);
        var d = Data;
        if (d != null) d.currentMission = loadingLevel - 1;
        else Log.Warning("level menu: no game state to store the mission in");
        if (loadingMenu != null) loadingMenu.SetActive(true);
        Runtime.CurrentOrThrow.Scenes.LoadScene(GameScene);
    }

    public void UpdateAllowedLevels()
    {
        LockAllLocations();
        LockAllLevels();
        // Must run before the counter is read below, because in a development build it raises
        // levelUnloced.
        OpenAllowedLocations();
        var d = Data;
        if (d == null) return;
        // The counter is the last open index, inclusive: 0 opens one button. With 20 buttons and a
        // counter of 63, last is 19; with no buttons it is -1 and the loop is skipped.
        int last = Math.Min(d.levelUnloced, levelButtons.Length - 1);
        for (int i = 0; i <= last; i++)
        {
            var b = levelButtons[i];
            if (b == null || b.IsDestroyed) continue;
            SetImageEnabled(b, "Mask/Lock", false);
            Tint(b, "Mask/ImageCar", Open);
            SetInteractable(b, true);
        }
    }

    public void LockAllLocations()
    {
        foreach (var l in locationButtons)
        {
            var b = l?.locationButton;
            if (b == null || b.IsDestroyed) continue;
            Tint(b, "ImageMask/ImageBG", Grey);
            SetImageEnabled(b, "ImageMask/ImageLock", true);
            SetInteractable(b, false);
        }
    }

    public void LockAllLevels()
    {
        foreach (var b in levelButtons)
        {
            if (b == null || b.IsDestroyed) continue;
            SetImageEnabled(b, "Mask/Lock", true);
            Tint(b, "Mask/ImageCar", Grey);
            SetInteractable(b, false);
        }
    }

    public void OpenAllowedLocations()
    {
        var d = Data;
        if (d == null) { Log.Warning("level menu: no game state, every location stays locked"); return; }
        if (AppInfo.IsDevelopmentBuild) d.levelUnloced = DevelopmentUnlockedLevel;
        foreach (var l in locationButtons)
        {
            var b = l?.locationButton;
            // The threshold is inclusive: a location with enableOnLevel 10 opens when the counter
            // is 10 and stays locked at 9.
            if (b == null || b.IsDestroyed || l!.enableOnLevel > d.levelUnloced) continue;
            Tint(b, "ImageMask/ImageBG", Open);
            SetImageEnabled(b, "ImageMask/ImageLock", false);
            SetInteractable(b, true);
        }
    }

    /// <summary>
    /// The path runs through child names below the button, so renaming those children makes this
    /// return null and the callers silently change nothing.
    /// </summary>
    static Image? ImageAt(SceneObject o, string path) => o.Transform.Find(path)?.Owner.GetComponent<Image>();

    static void Tint(SceneObject o, string path, Color c)
    {
        var img = ImageAt(o, path);
        if (img != null) img.color = c;
    }

    static void SetImageEnabled(SceneObject o, string path, bool on)
    {
        var img = ImageAt(o, path);
        if (img != null) img.Enabled = on;
    }

    static void SetInteractable(SceneObject o, bool on)
    {
        var b = o.GetComponent<Button>();
        if (b != null) b.interactable = on;
    }
}
