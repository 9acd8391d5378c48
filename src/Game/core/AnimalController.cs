using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>One playable animal of the roster: its template, its kind and its avatar picture.</summary>
public class PlayerAnimalType
{
    public Player? animalPrefub;
    public AnimalController.EntityTypes Etype;
    public Sprite? image;
}

/// <summary>
/// The scene's animal roster: creates the player's animal at the spawn point when the scene starts and
/// points the follow camera at it. Everything else reaches the player's animal through <see cref="currentPlayer"/>.
/// </summary>
public class AnimalController : Controller
{
    /// <summary>Kinds of creatures and objects; the values are stored in scenes and templates, never renumber them.</summary>
    public enum EntityTypes
    {
        ANIMAL = 0, PEOPLES = 1, Boy = 2, Women = 3, Man = 4, Troll = 5, Wolf = 6, Bear = 7, Pony = 8,
        Unicorn = 9, Pegas = 10, BlackHorse = 11, Cat = 12, Ship = 13, Goat = 14, Food = 15, FoodWater = 16,
        Boar = 17, Stag = 18, Fox = 19, Ram = 20, GrayHorse = 21, Elephant = 22, Zebre = 23, BrownHorse = 24,
        Rhinoceros = 25, Hippopotamus = 26, Crocodile = 27, Lion = 28, Cheetah = 29, Snake = 30, Gepard = 31,
        Deer = 32, Owl = 33, Crow = 34, Pigeon = 35, Eagle = 36,
    }

    public List<PlayerAnimalType> animals = new();
    public EntityTypes currentType;
    public Transform? spawnPos;
    [NotSerialized] public Player? currentPlayer;
    public Sprite? currentAvatarImage;
    public Action<int>? EatAction;

    protected override void OnFirstActive()
    {
        if (spawnPos == null) return;
        // The local rotation on purpose: spawn points are authored under rotated parents and the
        // animal is meant to face the way the point faces in its own frame.
        SpawnAnimal(currentType, spawnPos.Position, spawnPos.LocalRotation);
        if (currentPlayer == null) return;
        HandOverPlayer();
        var follow = Find.Component<SmoothFollow>();
        if (follow != null) follow.target = currentPlayer.Transform;
        HandOverFoodButtons();
    }

    public void SpawnAnimal(EntityTypes type, Vector3 position, Quaternion rotation)
    {
        var template = GetPlayer(type);
        currentPlayer = template;
        if (template == null) return;
        var copy = SceneObject.Instantiate(template.Owner, position, rotation);
        currentPlayer = copy.GetComponent<Player>();
    }

    public Player? GetPlayer(EntityTypes et)
    {
        foreach (var entry in animals)
        {
            if (entry == null || entry.Etype != et) continue;
            currentAvatarImage = entry.image;
            return entry.animalPrefub;
        }
        return null;
    }

    // ---------------- hand-overs of the spawned animal ----------------

    // In this order: the squad, the spawn pool, the heads-up bars, the family, the offspring, the avatar.
    void HandOverPlayer()
    {
        var gui = MainController.Get<GUIController>();
        HandOverSquad();
        HandOverSpawnPool();
        HandOverBars(gui);
        HandOverFamily(gui);
        HandOverOffspring(gui);
        HandOverAvatar(gui);
    }

    // Every active squad member placed in the scene joins the animal's squad-leader component.
    void HandOverSquad()
    {
        var leader = currentPlayer?.GetComponent<SquadLeader>();
        if (leader == null) return;
        foreach (var member in Find.Components<SquadMember>())
        {
            leader.squadMembers.Add(member);
            member.squadLeader = leader;
            member.Init();
        }
    }

    // The spawn pool learns of the animal and fills itself around it.
    void HandOverSpawnPool()
    {
        var pool = MainController.Get<PullController>();
        if (pool == null) return;
        pool.player = currentPlayer;
        pool.InitPull();
    }

    /// <summary>The health, hunger and thirst bars of the heads-up display follow the animal's own stats.</summary>
    void HandOverBars(GUIController? gui)
    {
        if (gui == null || currentPlayer == null) return;
        var taker = currentPlayer.GetComponent<DmgTaker>();
        if (taker != null && gui.hpIndicator != null) taker.hpIndicator = gui.hpIndicator;
        var hunger = currentPlayer.GetComponent<Hunger>();
        if (hunger != null && gui.hungerIndicator != null) hunger.indicator = gui.hungerIndicator;
        var thirst = currentPlayer.GetComponent<Thirst>();
        if (thirst != null && gui.thrustIndicator != null) thirst.indicator = gui.thrustIndicator;
    }

    // The add-to-herd button goes to the animal's family leader, which also leads the family members placed in the scene.
    void HandOverFamily(GUIController? gui)
    {
        var family = currentPlayer?.GetComponent<FamilyLeader>();
        if (family == null || gui == null || gui.addToHeard == null) return;
        family.AddToHerdButton = gui.addToHeard;
        foreach (var member in Find.Components<FamilyMember>()) member.squadLeader = family;
    }

    // The make-baby button goes to the animal's offspring leader, which also leads the offspring placed in the scene.
    void HandOverOffspring(GUIController? gui)
    {
        var babies = currentPlayer?.GetComponent<BabyLeader>();
        if (babies == null || gui == null || gui.makeBaby == null) return;
        babies.makeBabyButton = gui.makeBaby;
        foreach (var member in Find.Components<BabyMember>()) member.squadLeader = babies;
    }

    /// <summary>The portrait of the heads-up display and of every family row shows the spawned animal.</summary>
    void HandOverAvatar(GUIController? gui)
    {
        if (gui == null) return;
        if (gui.avatarImage != null && currentAvatarImage != null) gui.SetAvatar(currentAvatarImage);
        if (gui.familyAvatars == null) return;
        foreach (var image in gui.familyAvatars)
            if (image != null) image.sprite = currentAvatarImage;
    }

    /// <summary>The eat and drink buttons of the heads-up display go to the animal's food consumer.</summary>
    void HandOverFoodButtons()
    {
        var consumer = currentPlayer?.GetComponent<FoodConsumer>();
        var gui = MainController.Get<GUIController>();
        if (consumer == null || gui == null) return;
        if (gui.eatButton != null) consumer.eatButton = gui.eatButton;
        if (gui.drinkButton != null) consumer.drinkButton = gui.drinkButton;
    }

    // ---------------- interface handlers ----------------

    public void OnEatClick() => EatOrDrink(SoundController.npsSoundType.eating, 0);

    // Drinking is the same consumer operation: standing in water makes the water the food it consumes.
    public void OnDrinkClick() => EatOrDrink(SoundController.npsSoundType.drink, 1);

    void EatOrDrink(SoundController.npsSoundType sound, int action)
    {
        var player = currentPlayer;
        if (player == null || !player.IsLive)
        {
            Log.Warning("No player's animal to eat or drink");
            return;
        }
        MainController.Get<SoundController>()?.PlayMonoSoundForNPC(player.animalType, sound, false, true);
        player.GetComponent<FoodConsumer>()?.OnClickEatFood();
        EatAction?.Invoke(action);
    }

    public void OnUpgradeHPClick() => Upgrade<DmgTaker>();
    public void OnUpgradeHungerClick() => Upgrade<Hunger>();
    public void OnUpgradeThrustClick() => Upgrade<Thirst>();
    public void OnUpgradeDmgClick() => Upgrade<DmgDealer>();
    public void OnUpgradeDefenceClick() => Upgrade<Defense>();
    public void OnUpgradeCritClick() => Upgrade<Crit>();

    void Upgrade<T>() where T : Upgradeble
    {
        var stat = currentPlayer != null && currentPlayer.IsLive ? currentPlayer.GetComponent<T>() : null;
        if (stat == null)
        {
            Log.Warning("The player's animal has no " + typeof(T).Name + " to upgrade");
            return;
        }
        stat.UpgradeStat();
    }

    public void OnAddToFamilyClick()
    {
        var family = Live.Is(currentPlayer) ? currentPlayer!.GetComponent<FamilyLeader>() : null;
        if (family == null)
        {
            Log.Warning("The player's animal has no family to add to");
            return;
        }
        family.OnClickAddToFamily();
    }

    public void OnMakeBabyClick()
    {
        var babies = Live.Is(currentPlayer) ? currentPlayer!.GetComponent<BabyLeader>() : null;
        if (babies == null)
        {
            Log.Warning("The player's animal has no offspring leader");
            return;
        }
        babies.OnClickAddToFamily();
    }
}
