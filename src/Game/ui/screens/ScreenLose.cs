using Herdlands.Engine;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// Shown when the mission is lost or the player's animal dies; says why, and offers restart and the menu. The world
/// stands still behind it, so nothing goes on happening to an animal whose game is over.
/// </summary>
public class ScreenLose : Screen
{
    /// <summary>Why the run ended ("You starved", "Killed by a bear").</summary>
    public Text? cause;

    public const string HungerKey = "LOSE_CAUSE_HUNGER";
    public const string ThirstKey = "LOSE_CAUSE_THIRST";
    public const string KilledKey = "LOSE_CAUSE_KILLED";
    public const string KilledByKey = "LOSE_CAUSE_KILLED_BY";
    public const string ProtectKey = "LOSE_CAUSE_PROTECT";
    public const string EscortKey = "LOSE_CAUSE_ESCORT";

    public ScreenLose() { hideOther = true; screenPauseGame = true; }

    protected override void OnEnabled() => PlayGuiSound(SoundController.gameSoundType.lose);

    /// <summary>Writes the cause on the screen of the scene, if it has one.</summary>
    public static void Tell(string text)
    {
        var screen = MainController.Get<GUIController>()?.FindScreen<ScreenLose>();
        if (screen?.cause != null) screen.cause.text = text;
    }

    /// <summary>"Killed by a wolf", or plainly "You were killed" when the killer is not a creature with a name.</summary>
    public static string KilledBy(DmgDealer? killer)
    {
        var npc = killer != null && killer.IsLive ? killer.GetComponent<NPC>() : null;
        string? name = npc != null ? CreatureName(npc.type) : null;
        return name == null ? LocalizationController.Tr(KilledKey) : string.Format(LocalizationController.Tr(KilledByKey), name);
    }

    /// <summary>The name of a creature kind as the loss screen says it.</summary>
    public static string? CreatureName(AnimalController.EntityTypes kind)
    {
        string? key = kind switch
        {
            AnimalController.EntityTypes.Wolf => "CREATURE_WOLF",
            AnimalController.EntityTypes.Bear => "CREATURE_BEAR",
            AnimalController.EntityTypes.Boar => "CREATURE_BOAR",
            AnimalController.EntityTypes.Fox => "CREATURE_FOX",
            AnimalController.EntityTypes.Stag => "CREATURE_STAG",
            AnimalController.EntityTypes.Ram => "CREATURE_RAM",
            AnimalController.EntityTypes.Eagle => "CREATURE_EAGLE",
            // In the fantasy land the armed men are the castle's guards, not hunters.
            AnimalController.EntityTypes.Man => DataController.Instance?.currentLocation == DataController.location.FANTAZY ? "CREATURE_GUARD" : "CREATURE_MAN",
            AnimalController.EntityTypes.Elephant => "CREATURE_ELEPHANT",
            AnimalController.EntityTypes.Rhinoceros => "CREATURE_RHINOCEROS",
            AnimalController.EntityTypes.Hippopotamus => "CREATURE_HIPPOPOTAMUS",
            AnimalController.EntityTypes.Crocodile => "CREATURE_CROCODILE",
            AnimalController.EntityTypes.Lion => "CREATURE_LION",
            AnimalController.EntityTypes.Cheetah => "CREATURE_CHEETAH",
            AnimalController.EntityTypes.Gepard => "CREATURE_LEOPARD",
            AnimalController.EntityTypes.Snake => "CREATURE_SNAKE",
            AnimalController.EntityTypes.Troll => "CREATURE_TROLL",
            AnimalController.EntityTypes.Unicorn => "CREATURE_UNICORN",
            _ => null,
        };
        return key == null ? null : LocalizationController.Tr(key);
    }
}
