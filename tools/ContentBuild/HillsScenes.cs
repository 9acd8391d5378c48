using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The eight animal scenes of the hills (scenes/ANIMAL_HILLS.json): each includes the base, names its animal, sets
/// the camera for its size, and places its allies by the start and candidate mates of its kind in the world.
/// </summary>
public sealed class HillsScenes : IContentGenerator
{
    public string Name => "hills-scenes";
    public int Order => 32;
    public IReadOnlyList<string> BuildsOn => new[] { "hills-base" };

    public static string SceneName(PlayerSpec p) => GameScenes.Name(p.Animal, DataController.location.HILLS);
    public static string ScenePath(PlayerSpec p) => "scenes/" + SceneName(p) + ".json";

    /// <summary>Where mates wait: by the start, then on the meadows or in the woods that suit the kind.</summary>
    static Vector2[] MateSpots(PlayerSpec p)
    {
        var near = HillsWorld.Spawn + new Vector2(22f, 14f);
        return p.File switch
        {
            "wolf" or "bear" or "fox" => new[] { near, HillsWorld.Forests[0].Center + new Vector2(30f, -20f), HillsWorld.Forests[1].Center + new Vector2(-25f, 10f), HillsWorld.Forests[2].Center + new Vector2(10f, 30f), HillsWorld.Meadows[1].Center },
            "pigeon" => new[] { near, HillsWorld.VillageCenter + new Vector2(12f, 6f), HillsWorld.VillageCenter + new Vector2(-30f, -8f), HillsWorld.Meadows[2].Center, HillsWorld.Meadows[3].Center },
            _ => new[] { near, HillsWorld.Meadows[1].Center, HillsWorld.Meadows[2].Center, HillsWorld.Meadows[3].Center, HillsWorld.Meadows[0].Center + new Vector2(-20f, 25f) },
        };
    }

    static int AllyCount(PlayerSpec p) => p.File switch { "pigeon" => 3, "bear" => 1, "fox" => 1, _ => 2 };

    public static readonly string[] AllyNames = { "Scout", "Bramble", "Thistle", "Rowan" };

    public void Generate(GenContext ctx)
    {
        // Listed before the menu is built, so its list of animals and locations takes them in.
        foreach (var p in HillsPlayers.Animals) ctx.BuildScenes.Add(ScenePath(p));
        foreach (var p in HillsPlayers.Animals)
            Write(ctx, p, ScenePath(p), HillsBase.BasePath, HillsWorld.Spawn, HillsWorld.SpawnYaw, AllyCount(p), MateSpots(p), HillsWorld.OnGround);
    }

    /// <summary>
    /// One animal's scene of a location: the base with the animal named and the camera set for its size, allies by
    /// the start and candidate mates at the given spots.
    /// </summary>
    public static void Write(GenContext ctx, PlayerSpec p, string path, string basePath, Vector2 spawn, float spawnYaw, int allies, Vector2[] mateSpots, Func<float, float, float, Vector3> onGround)
    {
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
        objects.Add(new JsonObject { ["include"] = basePath, ["overrides"] = overrides });

        for (int i = 0; i < allies; i++)
        {
            float a = (spawnYaw + 140f + i * 55f) * MathX.Deg2Rad;
            var at = spawn + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (4f + i * 1.5f);
            objects.Add(Instance(HillsPlayers.AllyPath(p), AllyNames[i], onGround(at.X, at.Y, 0.2f), spawnYaw + Rng.Range(-30f, 30f),
                new JsonObject { ["SquadMember._label"] = AllyNames[i] }));
        }
        for (int i = 0; i < mateSpots.Length; i++)
            objects.Add(Instance(HillsPlayers.MatePath(p), HillsCreatures.Title(p.File) + "Mate" + (i + 1), onGround(mateSpots[i].X, mateSpots[i].Y, 0.2f), Rng.Range(0f, 360f), null));

        // The hills' stories are laid out on the hills' roads and places.
        if (basePath == HillsBase.BasePath) HillsStory.AddTo(p, overrides, objects);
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
