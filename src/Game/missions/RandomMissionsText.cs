using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// The words of a generated mission: the phrase patterns of each kind and the names of the creatures, each a key of
/// the translation table with its English text as the source. A pattern takes the name as {0} and the count as {1},
/// so a language that cannot put a bare name into a sentence can say "Target: wolf ×3" instead.
/// </summary>
public partial class RandomMissions
{
    public readonly record struct Phrase(string Key, string English);

    /// <summary>One row of the creature names: the kind, then the singular and the plural, each a key and its English.</summary>
    public readonly record struct CreatureName(AnimalController.EntityTypes Kind, Phrase One, Phrase Some);

    /// <summary>
    /// The creatures a kill or visit mission can name, by kind. A scene's creature templates are named by their kind,
    /// and a template of a kind not listed here is left out of the missions (a target nobody could name).
    /// </summary>
    public static readonly CreatureName[] TargetNames =
    {
        new(AnimalController.EntityTypes.Bear, new("QUEST_ONE_BEAR", "a bear"), new("QUEST_SOME_BEAR", "bears")),
        new(AnimalController.EntityTypes.Boar, new("QUEST_ONE_BOAR", "a boar"), new("QUEST_SOME_BOAR", "boars")),
        new(AnimalController.EntityTypes.Deer, new("QUEST_ONE_DEER", "a deer"), new("QUEST_SOME_DEER", "deer")),
        new(AnimalController.EntityTypes.Fox, new("QUEST_ONE_FOX", "a fox"), new("QUEST_SOME_FOX", "foxes")),
        new(AnimalController.EntityTypes.Goat, new("QUEST_ONE_GOAT", "a goat"), new("QUEST_SOME_GOAT", "goats")),
        new(AnimalController.EntityTypes.Ram, new("QUEST_ONE_RAM", "a ram"), new("QUEST_SOME_RAM", "rams")),
        new(AnimalController.EntityTypes.Wolf, new("QUEST_ONE_WOLF", "a wolf"), new("QUEST_SOME_WOLF", "wolves")),
        new(AnimalController.EntityTypes.BrownHorse, new("QUEST_ONE_HORSE", "a horse"), new("QUEST_SOME_HORSE", "horses")),
        // The savanna's.
        new(AnimalController.EntityTypes.Zebre, new("QUEST_ONE_ZEBRA", "a zebra"), new("QUEST_SOME_ZEBRA", "zebras")),
        new(AnimalController.EntityTypes.Elephant, new("QUEST_ONE_ELEPHANT", "an elephant"), new("QUEST_SOME_ELEPHANT", "elephants")),
        new(AnimalController.EntityTypes.Rhinoceros, new("QUEST_ONE_RHINO", "a rhino"), new("QUEST_SOME_RHINO", "rhinos")),
        new(AnimalController.EntityTypes.Hippopotamus, new("QUEST_ONE_HIPPO", "a hippo"), new("QUEST_SOME_HIPPO", "hippos")),
        new(AnimalController.EntityTypes.Crocodile, new("QUEST_ONE_CROCODILE", "a crocodile"), new("QUEST_SOME_CROCODILE", "crocodiles")),
        new(AnimalController.EntityTypes.Lion, new("QUEST_ONE_LION", "a lion"), new("QUEST_SOME_LION", "lions")),
        new(AnimalController.EntityTypes.Cheetah, new("QUEST_ONE_CHEETAH", "a cheetah"), new("QUEST_SOME_CHEETAH", "cheetahs")),
        new(AnimalController.EntityTypes.Gepard, new("QUEST_ONE_LEOPARD", "a leopard"), new("QUEST_SOME_LEOPARD", "leopards")),
        new(AnimalController.EntityTypes.Snake, new("QUEST_ONE_SNAKE", "a snake"), new("QUEST_SOME_SNAKE", "snakes")),
        // The fantasy land's.
        new(AnimalController.EntityTypes.Troll, new("QUEST_ONE_TROLL", "a troll"), new("QUEST_SOME_TROLL", "trolls")),
        new(AnimalController.EntityTypes.Unicorn, new("QUEST_ONE_UNICORN", "a unicorn"), new("QUEST_SOME_UNICORN", "unicorns")),
        new(AnimalController.EntityTypes.Pegas, new("QUEST_ONE_PEGASUS", "a pegasus"), new("QUEST_SOME_PEGASUS", "pegasi")),
        new(AnimalController.EntityTypes.Pony, new("QUEST_ONE_PONY", "a pony"), new("QUEST_SOME_PONY", "ponies")),
        new(AnimalController.EntityTypes.Owl, new("QUEST_ONE_OWL", "an owl"), new("QUEST_SOME_OWL", "owls")),
        new(AnimalController.EntityTypes.Crow, new("QUEST_ONE_RAVEN", "a raven"), new("QUEST_SOME_RAVEN", "ravens")),
        new(AnimalController.EntityTypes.Eagle, new("QUEST_ONE_EAGLE", "an eagle"), new("QUEST_SOME_EAGLE", "eagles")),
    };

    /// <summary>The escorted allies' names, by kind (some languages name a companion in another form than a target).</summary>
    public static readonly CreatureName[] AllyNames =
    {
        new(AnimalController.EntityTypes.Deer, new("QUEST_ALLY_ONE_DEER", "a deer"), new("QUEST_ALLY_SOME_DEER", "deer")),
        new(AnimalController.EntityTypes.BrownHorse, new("QUEST_ALLY_ONE_HORSE", "a horse"), new("QUEST_ALLY_SOME_HORSE", "horses")),
        new(AnimalController.EntityTypes.Pigeon, new("QUEST_ALLY_ONE_PIGEON", "a pigeon"), new("QUEST_ALLY_SOME_PIGEON", "pigeons")),
        new(AnimalController.EntityTypes.Fox, new("QUEST_ALLY_ONE_FOX", "a fox"), new("QUEST_ALLY_SOME_FOX", "foxes")),
        new(AnimalController.EntityTypes.Wolf, new("QUEST_ALLY_ONE_WOLF", "a wolf"), new("QUEST_ALLY_SOME_WOLF", "wolves")),
        new(AnimalController.EntityTypes.Bear, new("QUEST_ALLY_ONE_BEAR", "a bear"), new("QUEST_ALLY_SOME_BEAR", "bears")),
        // The savanna's.
        new(AnimalController.EntityTypes.Zebre, new("QUEST_ALLY_ONE_ZEBRA", "a zebra"), new("QUEST_ALLY_SOME_ZEBRA", "zebras")),
        new(AnimalController.EntityTypes.GrayHorse, new("QUEST_ALLY_ONE_GRAY_HORSE", "a grey horse"), new("QUEST_ALLY_SOME_GRAY_HORSE", "grey horses")),
        new(AnimalController.EntityTypes.BlackHorse, new("QUEST_ALLY_ONE_BLACK_HORSE", "a black horse"), new("QUEST_ALLY_SOME_BLACK_HORSE", "black horses")),
        // The fantasy land's.
        new(AnimalController.EntityTypes.Unicorn, new("QUEST_ALLY_ONE_UNICORN", "a unicorn"), new("QUEST_ALLY_SOME_UNICORN", "unicorns")),
        new(AnimalController.EntityTypes.Pegas, new("QUEST_ALLY_ONE_PEGASUS", "a pegasus"), new("QUEST_ALLY_SOME_PEGASUS", "pegasi")),
        new(AnimalController.EntityTypes.Pony, new("QUEST_ALLY_ONE_PONY", "a pony"), new("QUEST_ALLY_SOME_PONY", "ponies")),
        new(AnimalController.EntityTypes.Owl, new("QUEST_ALLY_ONE_OWL", "an owl"), new("QUEST_ALLY_SOME_OWL", "owls")),
    };

    // Kill by kind: one target, then several.
    static readonly Phrase[] KillOne =
    {
        new("QUEST_KILL_ONE_1", "Find {0} and fight it!"),
        new("QUEST_KILL_ONE_2", "Can you beat {0}? Find it and try!"),
    };
    static readonly Phrase[] KillSome =
    {
        new("QUEST_KILL_SOME_1", "This land is crowded with {0}! Hunt them down."),
        new("QUEST_KILL_SOME_2", "Show your might! Find some {0} and beat them."),
        new("QUEST_KILL_SOME_3", "It's open season on {0}! Go and beat some."),
    };
    // Beat particular creatures brought near one place.
    static readonly Phrase[] GroupOne =
    {
        new("QUEST_GROUP_ONE_1", "There's {0} causing us trouble, find and beat it!"),
        new("QUEST_GROUP_ONE_2", "There's {0} that wants to fight you! Give it a beating!"),
        new("QUEST_GROUP_ONE_3", "I'm threatened by {0}! Can you defend me and beat it?"),
    };
    static readonly Phrase[] GroupSome =
    {
        new("QUEST_GROUP_SOME_1", "A group of {0} steals our food! Find and beat them."),
        new("QUEST_GROUP_SOME_2", "Those {0} beat us all the time! Fight them back!"),
        new("QUEST_GROUP_SOME_3", "There's a group of {0} planning to attack us! Stop them!"),
    };
    // Escort: one ally or several, with nobody or somebody waiting at the destination.
    static readonly Phrase[] EscortOneAlone =
    {
        new("QUEST_ESCORT_ONE_1", "Help {0}, show it the road!"),
        new("QUEST_ESCORT_ONE_2", "Can you escort my friend, {0}? It doesn't know the road."),
        new("QUEST_ESCORT_ONE_3", "It's dangerous to go alone! Go with {0}."),
    };
    static readonly Phrase[] EscortOneHome =
    {
        new("QUEST_ESCORT_HOME_1", "Can you take {0} back to its family, please?"),
        new("QUEST_ESCORT_HOME_2", "Show the road back home to {0}."),
        new("QUEST_ESCORT_HOME_3", "You know the way around, show {0} the road home."),
    };
    static readonly Phrase[] EscortSomeAlone =
    {
        new("QUEST_ESCORT_SOME_1", "Those {0} don't know the way around, show them the road."),
        new("QUEST_ESCORT_SOME_2", "This group of {0} is new here, show them around."),
        new("QUEST_ESCORT_SOME_3", "Take those {0} to their destination, before they get in trouble."),
    };
    static readonly Phrase[] EscortSomeHome =
    {
        new("QUEST_ESCORT_FAMILY_1", "This family of {0} has lost one of them! Help them find it!"),
        new("QUEST_ESCORT_FAMILY_2", "A group of {0} have come to visit a relative, show them the road."),
    };
    // Visit a place: nobody there, one creature or several.
    static readonly Phrase VisitEmpty = new("QUEST_VISIT_EMPTY", "Walk this path and see if it is safe.");
    static readonly Phrase[] VisitOne =
    {
        new("QUEST_VISIT_ONE_1", "Pay a visit to {0}, our old friend."),
        new("QUEST_VISIT_ONE_2", "Go and say hello to {0}, our good neighbour."),
        new("QUEST_VISIT_ONE_3", "Have you ever seen {0}? Go and take a look!"),
    };
    static readonly Phrase[] VisitSome =
    {
        new("QUEST_VISIT_SOME_1", "Go and watch a migration of {0}!"),
        new("QUEST_VISIT_SOME_2", "A group of {0} have settled nearby, go and see them."),
        new("QUEST_VISIT_SOME_3", "The family of {0} has invited you to dinner!"),
    };

    /// <summary>What the shown text is made of, so it can be composed again in another language.</summary>
    [NotSerialized] Phrase textPattern;
    [NotSerialized] Phrase textName;
    [NotSerialized] int textCount;
    [NotSerialized] int textRevision = int.MinValue;

    /// <summary>Picks a phrase by a draw over [1, span): equal shares of the range, in order.</summary>
    static Phrase Pick(Phrase[] phrases, int draw, int span)
    {
        int i = (int)((long)(draw - 1) * phrases.Length / Math.Max(1, span - 1));
        return phrases[Math.Clamp(i, 0, phrases.Length - 1)];
    }

    void SetText(Phrase pattern, Phrase name, int count)
    {
        textPattern = pattern;
        textName = name;
        textCount = count;
        ShowText();
    }

    /// <summary>The mission text in the current language.</summary>
    public string ComposedText
    {
        get
        {
            if (textPattern.Key == null) return "";
            string pattern = Words(textPattern);
            string name = textName.Key == null ? "" : Words(textName);
            try { return string.Format(CultureInfo.InvariantCulture, pattern, name, textCount); }
            catch (FormatException)
            {
                // A broken pattern in a table must not cost the mission: the English one is known to be sound.
                Log.Warning($"text '{textPattern.Key}' is not a valid pattern; the English one is shown");
                return string.Format(CultureInfo.InvariantCulture, textPattern.English, textName.English, textCount);
            }
        }
    }

    static string Words(Phrase p)
    {
        var loc = MainController.Get<LocalizationController>();
        if (loc != null && loc.currentTranslation.TryGetValue(p.Key, out var t) && !string.IsNullOrEmpty(t)) return t;
        return p.English;
    }

    void ShowText()
    {
        textRevision = LocalizationController.Revision;
        if (infoField != null) infoField.text = ComposedText;
    }

    protected override void OnLateUpdate()
    {
        // A language switch while a mission is offered or running writes its text again.
        if (textPattern.Key != null && textRevision != LocalizationController.Revision) ShowText();
    }
}
