using System.Numerics;
using Herdlands.Game;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;

namespace Herdlands.ContentBuild;

/// <summary>
/// The fantasy land as its stories tell it: the home meadow and the lake shore under the rainbow waterfall, the long
/// way east to the Moon Glade, the way west to the Silver Glade and the troll bridge; goats to hunt, a billy goat at
/// the lake, castle guards to run from, young trolls after the little ones, the old troll of the bridge, and the
/// trolls' traps across the animals' path.
/// </summary>
public static class FantasyStory
{
    static StoryPlace Place(string key, string toEn, string toRu, string atEn, string atRu)
        => new(key, FantasyRoads.Keys.First(k => k.Name == key).At, new(toEn, toRu), new(atEn, atRu));

    static StoryLand? land;

    public static StoryLand Land => land ??= new(
        DataController.location.FANTAZY, new StoryBuilder(FantasyWorld.OnGround), FantasyWorld.Spawn, FantasyWorld.SpawnYaw,
        Home: Place("StartMeadow", "to the home meadow", "на родной луг", "on the home meadow", "на родном лугу"),
        Water: Place("LakeShore", "to the lake shore", "к берегу озера", "on the lake shore", "на берегу озера"),
        RouteMid: Place("EastMeadow", "to the east meadow", "на восточный луг", "on the east meadow", "на восточном лугу"),
        RouteEnd: Place("MoonGlade", "to the Moon Glade", "на Лунную поляну", "in the Moon Glade", "на Лунной поляне"),
        FarMid: Place("SilverGlade", "to the Silver Glade", "на Серебряную поляну", "in the Silver Glade", "на Серебряной поляне"),
        FarEnd: Place("BridgeSouth", "to the troll bridge", "к мосту троллей", "by the troll bridge", "у моста троллей"),
        Prey: new("goat", "Goat", new("the goat", "коза"), new("a goat", "козу"), new("two goats", "двух коз"), new("goats", "козы")),
        Pest: new("goat", "Goat", new("the billy goat", "козёл"), new("the billy goat", "козла"), new("two billy goats", "двух козлов"), new("billy goats", "козлы")),
        Hunter: new("guard", "Man", new("the guard", "стражник"), new("a guard", "стражника"), new("two guards", "двух стражников"), new("the castle guards", "стражники из замка")),
        Bully: new("troll", "Troll", new("the young troll", "молодой тролль"), new("a young troll", "молодого тролля"), new("two young trolls", "двух молодых троллей"), new("young trolls", "молодые тролли")),
        Boss: new("troll", "Troll", new("the old troll of the bridge", "старый тролль с моста"), new("the old troll of the bridge", "старого тролля с моста"), new("two old trolls", "двух старых троллей"), new("old trolls", "старые тролли")),
        Breakable: new(Deco.Object, new Vector3(1.6f, 1.2f, 1.6f), "#7A4FA0",
            new("the trolls' traps on the path", "ловушки троллей на тропе"),
            new("The trolls have set traps on the animals' path.", "Тролли поставили на звериной тропе ловушки."),
            new("There are three traps. Attack each one until it breaks.", "Ловушек три. Атакуй каждую, пока она не сломается.")),
        SightA: new(FantasyWorld.FallTop, new("the rainbow waterfall", "радужный водопад")),
        SightB: new(FantasyWorld.BridgeCenter, new("the troll bridge", "мост троллей")),
        // Past the bridge's south end lies the trolls' own ground under it: a wild troll there (hitting far harder
        // than the old one) would join the fight. The old troll waits on the way there, out of their sight.
        BossAhead: -30f);
}
