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

    // The squad, spawn pool, heads-up bars, family, offspring and avatar hand-overs of the spawned animal go here.
    void HandOverPlayer() { }

    // The eat and drink buttons of the heads-up display go to the animal's food consumer here.
    void HandOverFoodButtons() { }
}
