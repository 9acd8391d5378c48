/*
 * Builds localization keys from enum member names and uses them to label a panel with the
 * backdrop's current animal and location. MenuChoiceLabel polls the backdrop in each late update
 * and rewrites its widgets only when the pair or the localization revision has changed.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>The table keys of what the menu calls the animals and locations.</summary>
public static class MenuTexts
{
    /// <summary>
    /// The enum member's name becomes part of the key, so WOLF gives "ANIMAL_WOLF"; renaming a
    /// member means renaming its table entries too.
    /// </summary>
    public static string AnimalNameKey(DataController.animal a) => "ANIMAL_" + a;
    /// <summary>A short line on how the animal lives.</summary>
    public static string AnimalTraitKey(DataController.animal a) => "ANIMAL_" + a + "_TRAIT";
    public static string LocationNameKey(DataController.location l) => "LOCATION_" + l;
    public static string LocationBlurbKey(DataController.location l) => "LOCATION_" + l + "_BLURB";

    public static string AnimalName(DataController.animal a) => LocalizationController.Tr(AnimalNameKey(a));
    public static string AnimalTrait(DataController.animal a) => LocalizationController.Tr(AnimalTraitKey(a));
    public static string LocationName(DataController.location l) => LocalizationController.Tr(LocationNameKey(l));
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
    [NotSerialized] int shownRevision = -1;

    /// <summary>
    /// No pair of non-negative enum values gives -1, so the next late update with a shown world
    /// rewrites everything.
    /// </summary>
    protected override void OnEnabled() => shown = -1;

    protected override void OnLateUpdate()
    {
        var b = backdrop;
        if (b == null || b.shownWorld == null) return;
        var a = b.shownAnimal;
        var l = b.shownWorld.location;
        // Packs the pair into one number: animal 2 with location 3 gives 35. Pairs stay distinct
        // only while location values lie between 0 and 15.
        int key = (int)a * 16 + (int)l;
        // The revision check refreshes the texts when the localization changes under an unchanged
        // choice.
        if (key == shown && shownRevision == LocalizationController.Revision) return;
        shown = key;
        shownRevision = LocalizationController.Revision;
        if (animalName != null) animalName.text = MenuTexts.AnimalName(a);
        if (animalTrait != null) animalTrait.text = MenuTexts.AnimalTrait(a);
        if (locationName != null) locationName.text = MenuTexts.LocationName(l);
        if (summary != null) summary.text = MenuTexts.AnimalName(a) + "  ·  " + MenuTexts.LocationName(l);
        if (portrait != null) portrait.sprite = UiBuild.SpriteFor("avatar:" + a);
    }
}
