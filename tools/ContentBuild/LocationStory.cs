using System.Text.Json.Nodes;
using Herdlands.Game;
using Loc = Herdlands.Game.DataController.location;

namespace Herdlands.ContentBuild;

/// <summary>
/// The generated stories of the locations beyond the hills: every animal's scene there gets the ten missions its
/// role plays, laid out on the location's places. Texts are keyed ANIMAL_LOCATION_MISSION_n, _TITLE and _SLIDE_k.
/// </summary>
public static class LocationStory
{
    /// <summary>The locations that tell generated stories, by the base their scenes include.</summary>
    static IEnumerable<StoryLand> Lands()
    {
        yield return SavannaStory.Land;
        yield return FantasyStory.Land;
    }

    public static StoryLand? LandOf(Loc location) => Lands().FirstOrDefault(l => l.Location == location);

    /// <summary>Story missions of an animal's scene in a location with a generated story; 1 (survival only) elsewhere.</summary>
    public static int Count(DataController.animal animal, Loc location)
        => LandOf(location) != null ? StoryPlan.Beats(StoryPlan.RoleOf(animal)).Length : 1;

    /// <summary>What lays the location's stories into an animal's scene, for its scenes' layout.</summary>
    public static Action<PlayerSpec, JsonObject, JsonArray> Teller(Loc location) => (p, overrides, objects) => AddTo(location, p, overrides, objects);

    /// <summary>Adds the animal's story to its scene of the location (nothing for a location without one).</summary>
    public static void AddTo(Loc location, PlayerSpec p, JsonObject overrides, JsonArray objects)
    {
        var land = LandOf(location);
        if (land == null) return;
        land.Kit.AddTo(p.Key + "_" + land.Name, StoryPlan.Missions(land, p), overrides, objects);
        lock (Told) Told[(p.Animal, land.Location)] = p;
    }

    /// <summary>The animal as its scene's story was made for it (its diet and young), for that story's texts.</summary>
    static readonly Dictionary<(DataController.animal, Loc), PlayerSpec> Told = new();

    public static PlayerSpec? ToldFor(DataController.animal animal, Loc location)
    {
        lock (Told) return Told.TryGetValue((animal, location), out var p) ? p : null;
    }
}
