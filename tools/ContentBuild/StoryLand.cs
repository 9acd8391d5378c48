using System.Numerics;
using Herdlands.Game;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;

namespace Herdlands.ContentBuild;

/// <summary>Words in both languages, written whole: Russian forms are given per use, never inflected by code.</summary>
public sealed record Words(string En, string Ru);

/// <summary>
/// A key point of a location's road network as the stories speak of it: "to" and "at" forms in both languages
/// (the Russian ones written out: к водопою, у водопоя).
/// </summary>
public sealed record StoryPlace(string Key, Vector2 At, Words To, Words AtPlace);

/// <summary>
/// A creature kind of a location as the stories speak of it: its template file, its kind name for kill tasks, and
/// its names: the one (nominative: "the old leopard", "старый леопард"), one (accusative: "the snake", "змею"), two
/// (accusative: "two goats", "двух коз"), and many (nominative plural: "lions", "львы").
/// </summary>
public sealed record StoryKind(string File, string Type, Words The, Words One, Words Two, Words Many);

/// <summary>Something worth a look: where it is and its name (accusative: "the baobab", "баобаб").</summary>
public sealed record StorySight(Vector2 At, Words Name);

/// <summary>
/// Something breakable a story brings (three of it): its decoration kind, size and colour, its name (accusative: "the
/// thorn fence", "колючую изгородь"), why it must go and how, whole sentences.
/// </summary>
public sealed record StoryBreakable(Deco Kind, Vector3 Size, string Color, Words Name, Words Why, Words How);

/// <summary>
/// What a location gives its stories: its ground, where the player starts, the places of its road network the
/// missions lead to, the kinds to hunt, to fear and to fight, what to break, and two sights for a look around.
/// </summary>
public sealed record StoryLand(
    DataController.location Location,
    StoryBuilder Kit,
    Vector2 Spawn,
    float SpawnYaw,
    /// <summary>The key point by the start, and the water the animals drink at.</summary>
    StoryPlace Home,
    StoryPlace Water,
    /// <summary>The first long way: from the water over a middle point to a far one.</summary>
    StoryPlace RouteMid,
    StoryPlace RouteEnd,
    /// <summary>The second long way, from the start, for the escort and the last missions.</summary>
    StoryPlace FarMid,
    StoryPlace FarEnd,
    /// <summary>Small prey for hunters; a pest that bites grazers; hunters to run from; a beast to stand up to at the end.</summary>
    StoryKind Prey,
    StoryKind Pest,
    StoryKind Hunter,
    StoryKind Bully,
    StoryKind Boss,
    StoryBreakable Breakable,
    /// <summary>Two sights a look-around shows.</summary>
    StorySight SightA,
    StorySight SightB,
    /// <summary>
    /// Where the boss waits for the last fight: metres past the far end on the way there, or, negative, short of it
    /// (where the ground past the far end belongs to the land's own fierce creatures, who would join the fight).
    /// </summary>
    float BossAhead = 12f)
{
    public string Name => Location.ToString();
}
