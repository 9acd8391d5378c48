using System.Numerics;
using Herdlands.Game;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;

namespace Herdlands.ContentBuild;

/// <summary>
/// The savanna as its stories tell it: the plain by the start and the waterhole, the long way east past the rocks,
/// the way north-west to the west plain; goats to hunt, a snake at the water, lions to run from, cheetahs after the
/// young, the old leopard of the west plain, and the villagers' thorn fence across the animals' path.
/// </summary>
public static class SavannaStory
{
    static StoryPlace Place(string key, string toEn, string toRu, string atEn, string atRu)
        => new(key, SavannaRoads.Keys.First(k => k.Name == key).At, new(toEn, toRu), new(atEn, atRu));

    static StoryLand? land;

    public static StoryLand Land => land ??= new(
        DataController.location.SAVANNA, new StoryBuilder(SavannaWorld.OnGround), SavannaWorld.Spawn, SavannaWorld.SpawnYaw,
        Home: Place("StartPlain", "to the open plain", "на открытую равнину", "on the open plain", "на открытой равнине"),
        Water: Place("Waterhole", "to the waterhole", "к водопою", "at the waterhole", "у водопоя"),
        RouteMid: Place("EastKopje", "to the east rocks", "к восточным скалам", "by the east rocks", "у восточных скал"),
        RouteEnd: Place("EastPlain", "to the east plain", "на восточную равнину", "on the east plain", "на восточной равнине"),
        FarMid: Place("NorthKopje", "to the north rocks", "к северным скалам", "by the north rocks", "у северных скал"),
        FarEnd: Place("WestPlain", "to the west plain", "на западную равнину", "on the west plain", "на западной равнине"),
        Prey: new("goat", "Goat", new("the goat", "коза"), new("a goat", "козу"), new("two goats", "двух коз"), new("goats", "козы")),
        Pest: new("snake", "Snake", new("the snake", "змея"), new("the snake", "змею"), new("two snakes", "двух змей"), new("snakes", "змеи")),
        Hunter: new("lion", "Lion", new("the lion", "лев"), new("a lion", "льва"), new("two lions", "двух львов"), new("lions", "львы")),
        Bully: new("cheetah", "Cheetah", new("the cheetah", "гепард"), new("a cheetah", "гепарда"), new("two cheetahs", "двух гепардов"), new("cheetahs", "гепарды")),
        Boss: new("leopard", "Gepard", new("the old leopard", "старый леопард"), new("the old leopard", "старого леопарда"), new("two leopards", "двух леопардов"), new("leopards", "леопарды")),
        Breakable: new(Deco.Fence, new Vector3(2.2f, 1.1f, 0.3f), "#8A6A3A",
            new("the thorn fence across the path", "колючую изгородь поперёк тропы"),
            new("People from the village have blocked the animals' path with thorns.", "Люди из деревни перегородили звериную тропу колючками."),
            new("The fence has three pieces. Attack each one until it breaks.", "Изгородь из трёх частей. Атакуй каждую, пока она не сломается.")),
        SightA: new(SavannaWorld.Outcrops[1].Center, new("the lions' rocks in the north", "львиные скалы на севере")),
        SightB: new(SavannaWorld.Sandbanks[1], new("the sandbank on the river", "отмель на реке")));
}
