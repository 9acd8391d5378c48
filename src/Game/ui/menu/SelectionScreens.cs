using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>The title screen of the menu.</summary>
public class ScreenStart : Screen
{
    public ScreenStart() { hideOther = true; }
}

/// <summary>The location screen: every location stays visible; those without content read as locked.</summary>
public class ScreenSelectLocation : Screen
{
    public List<ButtonLocation> locationButtons = new();
    [NotSerialized] public DataController? data;

    public ScreenSelectLocation() { hideOther = true; }

    protected override void OnEnabled() => AnimalButtonsUnlock();

    /// <summary>The location screen's refresh (it keeps the animal screen's name).</summary>
    public void AnimalButtonsUnlock()
    {
        data = DataController.Instance;
        if (data == null) { Log.Warning("location screen: no game state to read the locks from"); return; }
        foreach (var b in locationButtons)
        {
            if (b == null || !b.IsLive) continue;
            ButtonParent.SetLocked(b.lockImg, b.btn, !data.dataContainsLocation(b.buttonLocation));
        }
    }
}

/// <summary>Background picture of the animal screen for one location.</summary>
public class ImageDataForBackgrounds
{
    public DataController.location locations;
    public Sprite? sprite;
}

/// <summary>
/// The animal screen: only the animals offered in the chosen location are shown, side by side in a horizontal
/// scroll area whose content is sized to them.
/// </summary>
public class ScreenSelectAnimal : Screen
{
    public List<ButtonAnimal> animalButtons = new();
    [NotSerialized] public DataController? data;
    /// <summary>The scroll area's content rectangle holding the entries.</summary>
    public UiRect? container;
    public float elementWidth = 200f;
    public float padding = 20f;
    public List<ImageDataForBackgrounds> imgsDataForBG = new();
    public Image? backGroundImg;
    /// <summary>The scroll area's visible rectangle: a list narrower than it is centred in it, a wider one starts at its left edge.</summary>
    public UiRect? viewport;

    public ScreenSelectAnimal() { hideOther = true; }

    protected override void OnEnabled() => AnimalButtonsUnlock();
    protected override void OnFirstActive() => AnimalButtonsUnlock();

    public void AnimalButtonsUnlock()
    {
        data = DataController.Instance;
        if (data == null) { Log.Warning("animal screen: no game state to read the locks from"); return; }
        int n = 0;
        foreach (var b in animalButtons)
        {
            if (b == null || !b.IsLive) continue;
            if (data.dataContainsLocation(data.currentLocation, b.buttonAnimal))
            {
                if (b.fullObject != null) b.fullObject.SetActive(true);
                ButtonParent.SetLocked(b.lockImg, b.btn, false);
                n++;
            }
            else if (b.fullObject != null) b.fullObject.SetActive(false);
        }
        PlayableFirst();
        if (container != null)
        {
            float width = elementWidth * n + padding * (n + 1);
            container.sizeDelta = new Vector2(width, container.sizeDelta.Y);
            if (viewport != null)
            {
                float view = viewport.IsLaidOut ? viewport.Rect.Width : viewport.sizeDelta.X;
                container.anchoredPosition = new Vector2(MathF.Max(0f, (view - width) * 0.5f), container.anchoredPosition.Y);
            }
        }
        if (backGroundImg != null)
        {
            foreach (var e in imgsDataForBG)
                if (e != null && e.locations == data.currentLocation && Enum.IsDefined(e.locations))
                    backGroundImg.sprite = e.sprite;
        }
    }

    /// <summary>
    /// The animals a player can start at once (built in, or already downloaded) lead the list; those still to
    /// download follow, each group in the menu's own order. Otherwise a location's own animals can sit behind a row
    /// of download offers.
    /// </summary>
    void PlayableFirst()
    {
        var d = data!;
        int at = 0;
        foreach (bool playable in new[] { true, false })
            foreach (var b in animalButtons)
            {
                if (b == null || !b.IsLive || b.fullObject == null || !b.fullObject.ActiveSelf) continue;
                if (Loading.IsPlayable(b.buttonAnimal, d.currentLocation) != playable) continue;
                b.fullObject.Transform.SetSiblingIndex(at++);
            }
    }

    /// <summary>How many animal entries the last refresh showed.</summary>
    public int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var b in animalButtons) if (b != null && b.fullObject != null && b.fullObject.ActiveSelf) n++;
            return n;
        }
    }
}

/// <summary>Pictures of the two modes for one location.</summary>
public class ModeSpriteInfo
{
    public DataController.location location;
    public Sprite? mode_mission_img;
    public Sprite? mode_survive_img;
}

/// <summary>The mode screen: survival is always open; story missions only where there is more than one.</summary>
public class ScreenSelectMode : Screen
{
    public List<ButtonMode> modeButtons = new();
    [NotSerialized] public DataController? data;
    public List<ModeSpriteInfo> sprites = new();
    public Image? mission_mode;
    public Image? survive_mode;

    public ScreenSelectMode() { hideOther = true; }

    protected override void OnEnabled() => ModeUnlock();

    public void ModeUnlock()
    {
        data = DataController.Instance;
        if (data == null) { Log.Warning("mode screen: no game state to read the locks from"); return; }
        foreach (var b in modeButtons)
        {
            if (b == null || !b.IsLive) continue;
            bool open = b.buttonMode == DataController.mode.SURVIVLE || data.dataContainsMission(1);
            ButtonParent.SetLocked(b.lockImg, b.btn, !open);
        }
        ShowPicture(mission_mode, FindSprite(data.currentLocation, DataController.mode.MISSION));
        ShowPicture(survive_mode, FindSprite(data.currentLocation, DataController.mode.SURVIVLE));
    }

    static void ShowPicture(Image? img, Sprite? sprite)
    {
        if (img == null || !img.IsLive) return;
        img.sprite = sprite;
        // Without a picture the image would draw as a plain block.
        img.Enabled = sprite != null;
    }

    /// <summary>The picture of a mode for a location from the first matching entry, or null.</summary>
    public Sprite? FindSprite(DataController.location location, DataController.mode mode)
    {
        foreach (var s in sprites)
        {
            if (s == null || s.location != location) continue;
            return mode == DataController.mode.MISSION ? s.mode_mission_img : s.mode_survive_img;
        }
        return null;
    }
}

/// <summary>The mission screen: missions that exist are shown, those beyond the unlocked one locked with their stars off.</summary>
public class ScreenSelectMission : Screen
{
    public List<ButtonMission> missionButtons = new();
    public Sprite? disableBTN;
    public Sprite? enableBTN;
    [NotSerialized] public DataController? data;

    public ScreenSelectMission() { hideOther = true; }

    protected override void OnEnabled() => HideShowButton();

    public void HideShowButton()
    {
        data = DataController.Instance;
        if (data == null) { Log.Warning("mission screen: no game state to read the locks from"); return; }
        data.Load(data.currentAnimal, data.currentLocation, data.currentPlayMode);
        int unlocked = data.levelUnloced;
        foreach (var b in missionButtons)
        {
            if (b == null || !b.IsLive) continue;
            if (!data.dataContainsMission(b.missionNumder)) { b.Owner.SetActive(false); continue; }
            b.Owner.SetActive(true);
            if (b.missionNumder > unlocked)
            {
                if (b.btn != null) b.btn.interactable = false;
                if (b.btnImg != null) b.btnImg.sprite = disableBTN;
                if (b.lockImg != null) b.lockImg.SetActive(true);
                b.OffStars();
            }
            else
            {
                if (b.btn != null) b.btn.interactable = true;
                if (b.btnImg != null) b.btnImg.sprite = enableBTN;
                if (b.lockImg != null) b.lockImg.SetActive(false);
            }
        }
    }
}

/// <summary>The loading screen: once shown it starts loading the game scene of the current choice.</summary>
public class ScreenLoading : Screen
{
    public ScreenLoading() { hideOther = true; }

    protected override void OnEnabled()
    {
        var d = DataController.Instance;
        if (d == null) { Log.Error("loading screen: no game state, so no scene to load"); return; }
        Loading.LoadLevel(d.GetSceneName());
    }
}
