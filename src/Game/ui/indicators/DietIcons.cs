using Herdlands.Engine;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// The attack and eat buttons drawn for the animal that uses them: claws and meat for a hunter, hooves and a leaf
/// for a grazer, a beak and a leaf for a bird.
/// </summary>
public class DietIcons : Component
{
    public Image? attackIcon;
    public Image? eatIcon;
    [NotSerialized] Player? shownFor;

    protected override void OnLateUpdate()
    {
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        if (player == null || player == shownFor) return;
        shownFor = player;
        var (attack, eat) = IconsFor(player);
        if (attackIcon != null) attackIcon.sprite = UiBuild.SpriteFor(attack);
        if (eatIcon != null) eatIcon.sprite = UiBuild.SpriteFor(eat);
    }

    public static (string attack, string eat) IconsFor(Player player)
    {
        if (player.canFly) return ("icon:beak", player.isPredator ? "icon:drumstick" : "icon:leaf");
        return player.isPredator ? ("icon:claw", "icon:drumstick") : ("icon:hoof", "icon:leaf");
    }
}
