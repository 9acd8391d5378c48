using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The animal scenes of a location (scenes/ANIMAL_LOCATION.json): each includes the location's base, names its
/// animal, sets the camera for its size, and places allies by the start and candidate mates of its kind.
/// </summary>
public static class LocationScenes
{
    /// <summary>
    /// How a location lays out its animal scenes: its base, its ground, the allies' names, how many allies each
    /// animal has, where its mates wait, and the story missions (none where it is left out).
    /// </summary>
    public sealed record Layout(
        string BasePath, LocationWorld World, string[] AllyNames, Func<PlayerSpec, int> Allies, Func<PlayerSpec, Vector2[]> MateSpots,
        Action<PlayerSpec, JsonObject, JsonArray>? Story = null);

    /// <summary>
    /// One animal's scene of a location: the base with the animal named and the camera set for its size, allies by
    /// the start and candidate mates at the given spots.
    /// </summary>
    public static void Write(GenContext ctx, PlayerSpec p, string path, Layout layout)
    {
        var world = layout.World;
        float spawnYaw = world.SpawnYaw;
        var mateSpots = layout.MateSpots(p);
        var objects = new JsonArray();
        var overrides = new JsonObject
        {
            ["Main/AnimalController.currentType"] = p.Creature.Type.ToString(),
            ["Data/DataController.currentAnimal"] = p.Animal.ToString(),
        };
        // The camera trails each animal by its size: close and low for the small ones, higher over the horses.
        float size = p.Creature.Height * p.Creature.ModelScale;
        overrides["Main Camera/SmoothFollow.distance"] = MathF.Round(4.6f + size * 2.3f, 1);
        overrides["Main Camera/SmoothFollow.height"] = MathF.Round(2.2f + size * 1.2f, 1);
        overrides["Main Camera/SmoothFollow.lookAtHeight"] = MathF.Round(MathF.Max(0.5f, size * 0.75f), 1);
        objects.Add(new JsonObject { ["include"] = layout.BasePath, ["overrides"] = overrides });

        for (int i = 0, allies = layout.Allies(p); i < allies; i++)
        {
            float a = (spawnYaw + 140f + i * 55f) * MathX.Deg2Rad;
            var at = world.Spawn + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (4f + i * 1.5f);
            objects.Add(Instance(HillsPlayers.AllyPath(p), layout.AllyNames[i], world.OnGround(at.X, at.Y, 0.2f), spawnYaw + Rng.Range(-30f, 30f),
                new JsonObject { ["SquadMember._label"] = layout.AllyNames[i] }));
        }
        for (int i = 0; i < mateSpots.Length; i++)
            objects.Add(Instance(HillsPlayers.MatePath(p), HillsCreatures.Title(p.File) + "Mate" + (i + 1), world.At(mateSpots[i], 0.2f), Rng.Range(0f, 360f), null));

        // The story missions are laid out on the location's own roads and places.
        layout.Story?.Invoke(p, overrides, objects);
        var doc = new JsonObject { ["format"] = 1, ["objects"] = objects };
        ctx.Write(path, JsonPrinter.Print(doc));
        ctx.ReadScene(path);
    }

    static JsonObject Instance(string template, string name, Vector3 pos, float yaw, JsonObject? overrides)
    {
        var o = new JsonObject
        {
            ["instance"] = template,
            ["name"] = name,
            ["position"] = new JsonArray(MathF.Round(pos.X, 2), MathF.Round(pos.Y, 2), MathF.Round(pos.Z, 2)),
            ["rotation"] = new JsonArray(0, MathF.Round(yaw), 0),
        };
        if (overrides != null) o["overrides"] = overrides;
        return o;
    }
}
