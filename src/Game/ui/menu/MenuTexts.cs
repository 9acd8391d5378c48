using Herdlands.Engine;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>What the menu calls the animals and locations.</summary>
public static class MenuTexts
{
    public static string AnimalName(DataController.animal a) => a switch
    {
        DataController.animal.PEGAS => "Pegasus",
        DataController.animal.UNICORN => "Unicorn",
        DataController.animal.GRAY_HORSE => "Gray horse",
        DataController.animal.BLACK_HORSE => "Black horse",
        DataController.animal.BROWN_HORSE => "Brown horse",
        DataController.animal.ZEBRE => "Zebra",
        DataController.animal.PONY => "Pony",
        DataController.animal.WOLF => "Wolf",
        DataController.animal.PIGEON => "Pigeon",
        DataController.animal.OWL => "Owl",
        DataController.animal.DEER => "Deer",
        DataController.animal.BEAR => "Bear",
        DataController.animal.FOX => "Fox",
        _ => a.ToString(),
    };

    /// <summary>A short line on how the animal lives.</summary>
    public static string AnimalTrait(DataController.animal a) => a switch
    {
        DataController.animal.PEGAS => "Flies over the land",
        DataController.animal.UNICORN => "Gentle and strong",
        DataController.animal.GRAY_HORSE or DataController.animal.BLACK_HORSE or DataController.animal.BROWN_HORSE => "Fast runner of the herd",
        DataController.animal.ZEBRE => "Lives in big herds",
        DataController.animal.PONY => "Small and tough",
        DataController.animal.WOLF => "Hunts with the pack",
        DataController.animal.PIGEON => "Flies, eats seeds",
        DataController.animal.OWL => "Silent night hunter",
        DataController.animal.DEER => "Quick and watchful",
        DataController.animal.BEAR => "Huge and powerful",
        DataController.animal.FOX => "Clever hunter",
        _ => "",
    };

    public static string LocationName(DataController.location l) => l switch
    {
        DataController.location.FANTAZY => "Fantasy land",
        DataController.location.HILLS => "Hills",
        DataController.location.SAVANNA => "Savanna",
        _ => l.ToString(),
    };

    public static string LocationBlurb(DataController.location l) => l switch
    {
        DataController.location.FANTAZY => "Pastel meadows, crystal rocks and candy trees under a violet sky.",
        DataController.location.HILLS => "Green slopes, pine woods and clear lakes where wolves and deer roam.",
        DataController.location.SAVANNA => "Golden grass, flat acacias and a muddy water hole in the warm haze.",
        _ => "",
    };
}

/// <summary>Writes the animal and location the backdrop shows into the texts and portrait of a panel.</summary>
public class MenuChoiceLabel : Component
{
    public MenuBackdrop? backdrop;
    public Text? animalName;
    public Text? animalTrait;
    public Text? locationName;
    /// <summary>"Animal · Location" in one line.</summary>
    public Text? summary;
    public Image? portrait;

    [NotSerialized] int shown = -1;

    protected override void OnEnabled() => shown = -1;

    protected override void OnLateUpdate()
    {
        var b = backdrop;
        if (b == null || b.shownWorld == null) return;
        var a = b.shownAnimal;
        var l = b.shownWorld.location;
        int key = (int)a * 16 + (int)l;
        if (key == shown) return;
        shown = key;
        if (animalName != null) animalName.text = MenuTexts.AnimalName(a);
        if (animalTrait != null) animalTrait.text = MenuTexts.AnimalTrait(a);
        if (locationName != null) locationName.text = MenuTexts.LocationName(l);
        if (summary != null) summary.text = MenuTexts.AnimalName(a) + "  ·  " + MenuTexts.LocationName(l);
        if (portrait != null) portrait.sprite = UiBuild.SpriteFor("avatar:" + a);
    }
}
