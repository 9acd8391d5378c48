using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// Story missions of the hills scenes, written into each animal's scene. A mission is an ordered list of tasks
/// with a start, the things it brings (food, a ring, coins, creatures: switched on only when the mission starts, so
/// survival never sees them), a briefing of translated slides and a title, and its gold and experience.
/// Texts are keyed ANIMAL_HILLS_MISSION_n (the one-line summary), _TITLE and _SLIDE_k in both tables.
/// A scene with no story here offers survival only.
/// </summary>
public static partial class HillsStory
{
    /// <summary>One mission: its tasks (each a child object's components), what it brings, and its reward.</summary>
    public sealed record Mission(int Slides, int Gold, int Exp, Vector2 Start, float Yaw, Func<Ids, JsonArray> Props, Func<Ids, JsonArray> Tasks);

    /// <summary>Ids of a mission's objects: prefixed so missions of a scene never clash.</summary>
    public sealed record Ids(string Prefix)
    {
        public string this[string name] => Prefix + name;
    }

    static Dictionary<DataController.animal, Mission[]>? stories;
    // Built on first use: the stories read places other parts of this class define.
    static Dictionary<DataController.animal, Mission[]> Stories => stories ??= new()
    {
        [DataController.animal.WOLF] = Wolf,
        [DataController.animal.FOX] = Fox,
        [DataController.animal.GRAY_HORSE] = GrayHorse,
        [DataController.animal.BLACK_HORSE] = BlackHorse,
        [DataController.animal.BEAR] = Bear,
        [DataController.animal.DEER] = Deer,
        [DataController.animal.BROWN_HORSE] = BrownHorse,
        [DataController.animal.PIGEON] = Pigeon,
    };

    /// <summary>Story missions of the animal's hills scene; 1 (the menu's least) when it has none.</summary>
    public static int Count(DataController.animal animal) => Stories.TryGetValue(animal, out var m) ? m.Length : 1;

    public static bool Has(DataController.animal animal) => Stories.ContainsKey(animal);

    public static string Key(PlayerSpec p, int n) => p.Key + "_HILLS_MISSION_" + n;

    /// <summary>Places of the hills' stories are on the hills' ground.</summary>
    public static readonly StoryBuilder Kit = new(HillsWorld.OnGround);

    /// <summary>Adds the animal's story to its scene: the missions' objects and the mission controller's list.</summary>
    public static void AddTo(PlayerSpec p, JsonObject overrides, JsonArray objects)
    {
        if (Stories.TryGetValue(p.Animal, out var story)) Kit.AddTo(p.Key + "_HILLS", story, overrides, objects);
    }

    // ---------------- building blocks (the hills' ground) ----------------

    public static Vector2 Ahead(Vector2 from, float yaw, float ahead, float right = 0f) => StoryBuilder.Ahead(from, yaw, ahead, right);
    static JsonArray V(Vector3 v) => StoryBuilder.V(v);
    static JsonArray Ground(Vector2 p, float lift = 0f) => Kit.Ground(p, lift);
    static JsonObject Ref(string id, string? component = null) => StoryBuilder.Ref(id, component);
    static JsonObject Comp(string type, JsonObject fields) => StoryBuilder.Comp(type, fields);
    static JsonObject Task(string name, params JsonObject[] components) => StoryBuilder.Task(name, components);
    static JsonObject PointArrowAt(string id) => StoryBuilder.PointArrowAt(id);
    static JsonObject Food(string id, string file, Vector2 at) => Kit.Food(id, file, at);
    static JsonObject Creature(string id, string template, Vector2 at, float yaw, JsonObject? overrides = null) => Kit.Creature(id, template, at, yaw, overrides);
    static JsonObject Wild(string id, string file, Vector2 at, float yaw, JsonObject? overrides = null) => Kit.Wild(id, file, at, yaw, overrides);
    static JsonObject Item(string id, string type, Vector2 at, string color, float lift = 0.4f) => Kit.Item(id, type, at, color, lift);
    static JsonObject Ring(string id, Vector2 at, float size = 8f) => Kit.Ring(id, at, size);
    static JsonObject Eat(string food, int amount, string arrowAt) => StoryBuilder.Eat(food, amount, arrowAt);
    static JsonObject Reach(string from, string to) => StoryBuilder.Reach(from, to);
    static JsonObject Jump(int times, string ring) => StoryBuilder.Jump(times, ring);
    static JsonObject PickUp(string type, IEnumerable<string> items) => StoryBuilder.PickUp(type, items);
    static JsonObject Kill(string type, int amount) => StoryBuilder.Kill(type, amount);
    static JsonObject KillWithAllies(string type, int amount, IEnumerable<string> allyTemplates) => StoryBuilder.KillWithAllies(type, amount, allyTemplates);
    static JsonObject KillThese(params string[] ids) => StoryBuilder.KillThese(ids);
    static JsonObject RunFrom(params string[] ids) => StoryBuilder.RunFrom(ids);
    static JsonObject Protect(string who, params string[] attackers) => StoryBuilder.Protect(who, attackers);
    static JsonObject Attack(string type, int amount) => StoryBuilder.Attack(type, amount);
    static JsonObject KillSomeOf(int amount, params string[] ids) => StoryBuilder.KillSomeOf(amount, ids);
    static JsonObject KillSomeOfWithAllies(int amount, IEnumerable<string> ids, IEnumerable<string> allyTemplates) => StoryBuilder.KillSomeOfWithAllies(amount, ids, allyTemplates);
    static JsonObject ProtectWithAllies(string who, int amount, IEnumerable<string> allyTemplates, params string[] attackers) => StoryBuilder.ProtectWithAllies(who, amount, allyTemplates, attackers);
    static JsonObject Escort(string from, string to, params string[] allyTemplates) => StoryBuilder.Escort(from, to, allyTemplates);
    static JsonObject LookAt(params string[] sights) => StoryBuilder.LookAt(sights);
    static JsonObject Punch(string puncher, int times) => StoryBuilder.Punch(puncher, times);
    static JsonObject Destroy(Decoration.TypeOfDecoration kind, int amount, string arrowAt) => StoryBuilder.Destroy(kind, amount, arrowAt);
    static JsonObject MoveInside(string pen, int atLeast, params string[] things) => StoryBuilder.MoveInside(pen, things, atLeast);
    /// <summary>Sights for a camera sequence: each one's post and its flash.</summary>
    static IEnumerable<JsonObject> Sight(string id, Vector2 at, string color = "#FFD23F")
    {
        var (post, flash) = Kit.Sight(id, at, color);
        yield return post;
        yield return flash;
    }
    static JsonArray Arr(IEnumerable<JsonObject> items) => new(items.Select(i => (JsonNode)i).ToArray());
    static PlayerSpec Spec(DataController.animal a) => HillsPlayers.Animals.First(p => p.Animal == a);
}
