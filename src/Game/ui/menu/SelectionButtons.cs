using Herdlands.Engine;
using Herdlands.Engine.UI;
using Button = Herdlands.Engine.UI.Button;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// A menu button that moves between panels: after a click it switches one scene object on and another off, as the
/// scene wires it. The selection buttons store their choice first; back buttons use this class as it is.
/// </summary>
public class ButtonParent : Component
{
    /// <summary>Switched on after a click; may be empty.</summary>
    public Transform? objectToOn;
    /// <summary>Switched off after a click (after the other is on); may be empty.</summary>
    public Transform? objectToOff;

    /// <summary>Bound to the button widget's click in the scene.</summary>
    public virtual void OnButtonClick()
    {
        if (objectToOn != null && objectToOn.IsLive) objectToOn.Owner.SetActive(true);
        if (objectToOff != null && objectToOff.IsLive) objectToOff.Owner.SetActive(false);
    }

    /// <summary>The persistent game state the choices go into; logs when the scene has none.</summary>
    protected DataController? Data
    {
        get
        {
            var d = DataController.Instance;
            if (d == null) Log.Warning(GetType().Name + " '" + Owner.Name + "': no game state to store the choice in");
            return d;
        }
    }

    /// <summary>Shows or hides a lock overlay and makes the button usable or not (the look shared by the selection screens).</summary>
    internal static void SetLocked(SceneObject? lockImg, Button? btn, bool locked)
    {
        if (lockImg != null && !lockImg.IsDestroyed) lockImg.SetActive(locked);
        if (btn != null && btn.IsLive) btn.interactable = !locked;
    }
}

/// <summary>A location card of the location screen.</summary>
public class ButtonLocation : ButtonParent
{
    public DataController.location buttonLocation;
    public SceneObject? lockImg;
    public Button? btn;
    public Image? btnImg;

    public override void OnButtonClick()
    {
        var d = Data;
        if (d != null) d.currentLocation = buttonLocation;
        base.OnButtonClick();
    }
}

/// <summary>An animal entry of the animal screen.</summary>
public class ButtonAnimal : ButtonParent
{
    public DataController.animal buttonAnimal;
    /// <summary>The whole entry; hidden when the animal is not offered in the chosen location.</summary>
    public SceneObject? fullObject;
    public SceneObject? lockImg;
    public Button? btn;
    public Image? btnImg;
    /// <summary>Raised each time the entry is switched on.</summary>
    public EventList onEnableEvent = new();

    protected override void OnEnabled() => onEnableEvent.Invoke();

    public override void OnButtonClick()
    {
        var d = Data;
        if (d != null) d.currentAnimal = buttonAnimal;
        base.OnButtonClick();
    }
}

/// <summary>A mode card of the mode screen: storing the mode also restores the saved progress of the choice.</summary>
public class ButtonMode : ButtonParent
{
    public DataController.mode buttonMode;
    public SceneObject? lockImg;
    public Button? btn;
    public Image? btnImg;

    public const string AnalyticsEvent = "selectModeLocationAnimal";

    public override void OnButtonClick()
    {
        var d = Data;
        if (d != null)
        {
            d.currentPlayMode = buttonMode;
            d.Load(d.currentAnimal, d.currentLocation, buttonMode);
            Analytics.CustomEvent(AnalyticsEvent,
                ("animal", d.currentAnimal.ToString()),
                ("location", d.currentLocation.ToString()),
                ("mode", d.currentPlayMode.ToString()));
        }
        base.OnButtonClick();
    }
}

/// <summary>A numbered story mission of the mission screen.</summary>
public class ButtonMission : ButtonParent
{
    /// <summary>The 0-based mission index this button starts.</summary>
    public int missionNumder;
    public SceneObject? lockImg;
    public Button? btn;
    public Image? btnImg;
    public List<Image> stars = new();

    public override void OnButtonClick()
    {
        var d = Data;
        if (d != null) d.currentMission = missionNumder;
        base.OnButtonClick();
    }

    public void OffStars()
    {
        foreach (var s in stars)
            if (s != null && s.IsLive) s.Owner.SetActive(false);
    }
}
