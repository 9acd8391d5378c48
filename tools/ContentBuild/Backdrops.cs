/*
 * Generates the scene behind the menu for each location. A Look lists what differs between
 * locations, and Build turns it into objects under a parent: terrain first, since everything else
 * takes its height from it, then lake, stage, plants and creatures. Dice supplies all the scatter
 * from the look's seed, so the order of its calls is part of the result: one draw more or less
 * changes every later plant.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>A small deterministic random source, so generated documents come out the same on every run.</summary>
public sealed class Dice
{
    uint state;
    /// <summary>
    /// The added constant keeps seed 0 from giving a state of 0, which the shifts in Value could
    /// never leave.
    /// </summary>
    public Dice(uint seed) { state = seed * 2654435761u + 1013904223u; }
    public float Value()
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        // Keeps the low 24 bits, which a float holds exactly, so the result runs from 0 up to but
        // never reaching 1.
        return (state & 0xFFFFFF) / 16777216f;
    }
    public float Range(float a, float b) => a + (b - a) * Value();
    /// <summary>
    /// The upper bound is excluded: Range(0, 3) gives 0, 1 or 2.
    /// </summary>
    public int Range(int a, int b) => a + (int)(Value() * (b - a));
    /// <summary>
    /// The list must not be empty, since index 0 is asked for even then.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> list) => list[Range(0, list.Count)];
}

/// <summary>
/// Location backdrops: a small terrain with its lake, plants and rocks, a few local creatures and the spot where the
/// chosen animal stands.
/// </summary>
public static class Backdrops
{
    /// <summary>
    /// Weights are relative and need no fixed sum. A Circle above 0 marks a flyer, whose Position.Y
    /// is its height over the ground; for the others that Y is ignored.
    /// </summary>
    public sealed record Look(
        DataController.location Location,
        string Name,
        int Seed,
        DataController.animal DefaultAnimal,
        (string Kind, float Weight, float MinScale, float MaxScale, int Layer)[] Plants,
        (string Kind, Vector3 Position, float Yaw, float Circle)[] Creatures,
        Color[] Tints);

    public static readonly Look Hills = new(DataController.location.HILLS, "Hills", 3, DataController.animal.WOLF,
        new[]
        {
            ("oak", 3f, 0.9f, 1.35f, Layers.Vegetation), ("pine", 4f, 0.9f, 1.5f, Layers.Vegetation), ("bush", 3f, 0.7f, 1.2f, Layers.Vegetation),
            ("rock", 1.5f, 0.6f, 1.8f, Layers.Prop), ("grass", 5f, 0.9f, 1.5f, Layers.Decoration), ("flower", 3f, 0.9f, 1.3f, Layers.Decoration),
        },
        new[] { ("Deer", new Vector3(-9f, 0, 14f), 120f, 0f), ("Ram", new Vector3(8f, 0, 17f), 250f, 0f), ("Crow", new Vector3(4f, 14f, 24f), 0f, 12f) },
        new[] { Color.Hex("#F2D14B"), Color.Hex("#E86B8A"), Color.Hex("#F4F1EA"), Color.Hex("#9B7BE0") });

    public static readonly Look Savanna = new(DataController.location.SAVANNA, "Savanna", 7, DataController.animal.ZEBRE,
        new[]
        {
            ("acacia", 4f, 0.9f, 1.4f, Layers.Vegetation), ("bush", 3f, 0.6f, 1.1f, Layers.Vegetation), ("rock", 2f, 0.7f, 2f, Layers.Prop),
            ("grass", 7f, 0.9f, 1.5f, Layers.Decoration), ("log", 0.6f, 0.8f, 1.2f, Layers.Prop),
        },
        new[] { ("Elephant", new Vector3(-12f, 0, 20f), 100f, 0f), ("Zebre", new Vector3(9f, 0, 15f), 230f, 0f), ("Eagle", new Vector3(0f, 16f, 26f), 0f, 14f) },
        new[] { Color.Hex("#C9A24E"), Color.Hex("#D8B866") });

    public static readonly Look Fantasy = new(DataController.location.FANTAZY, "Fantasy", 11, DataController.animal.UNICORN,
        new[]
        {
            ("candyTree", 4f, 0.9f, 1.4f, Layers.Vegetation), ("crystal", 2f, 0.7f, 1.6f, Layers.Prop), ("mushroom", 3f, 0.9f, 2.2f, Layers.Decoration),
            ("bush", 2f, 0.6f, 1f, Layers.Vegetation), ("flower", 6f, 0.9f, 1.4f, Layers.Decoration),
        },
        new[] { ("Pony", new Vector3(-9f, 0, 13f), 140f, 0f), ("Pegas", new Vector3(10f, 0, 18f), 220f, 0f), ("Owl", new Vector3(2f, 13f, 22f), 0f, 11f) },
        new[] { Color.Hex("#F3A6C8"), Color.Hex("#A8E6CF"), Color.Hex("#FFD3B6"), Color.Hex("#C3B1F0") });

    public static readonly Look[] All = { Fantasy, Hills, Savanna };

    /// <summary>
    /// Any location without a look of its own gets the hills.
    /// </summary>
    public static Look For(DataController.location l) => l switch
    {
        DataController.location.SAVANNA => Savanna,
        DataController.location.FANTAZY => Fantasy,
        _ => Hills,
    };

    public const float WaterLevel = 0.35f;

    /// <summary>
    /// Rounds to two decimals, 1.234 to 1.23, so that positions and scales are written as short
    /// numbers.
    /// </summary>
    static float R(float v) => MathF.Round(v * 100f) / 100f;
    static Vector3 R(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));

    /// <summary>
    /// The child takes over the parent's detached state and, with keepWorld false, its position
    /// counts from the parent.
    /// </summary>
    static SceneObject Child(Transform parent, string name, int layer = Layers.Default)
    {
        var o = new SceneObject(name, detached: parent.Owner.IsDetached) { Layer = layer };
        o.Transform.SetParent(parent, keepWorld: false);
        return o;
    }

    /// <summary>Builds one location's world under a parent; the world's stage sits in the meadow at the origin.</summary>
    public static MenuWorld Build(Transform parent, Look look, int plantCount = 150)
    {
        var root = Child(parent, look.Name);
        var world = root.AddComponent<MenuWorld>();
        world.location = look.Location;
        world.defaultAnimal = look.DefaultAnimal;
        world.ambientClip = "ambient_" + look.Location;
        var env = root.AddComponent<SceneEnvironment>();
        env.ApplyPalette(look.Location.ToString());
        var audio = root.AddComponent<AudioSource>();
        audio.loop = true;
        audio.volume = 0.4f;

        var ground = Child(root.Transform, "Terrain", Layers.Terrain);
        ground.AddComponent<TerrainRenderer>();
        var terrain = ground.AddComponent<MenuTerrain>();
        terrain.seed = look.Seed;
        var field = terrain.Build();
        float H(float x, float z) => field.SampleHeight(x, z);

        var lake = Child(root.Transform, "Lake", Layers.Water);
        // The lake's centre is a point on the map, so its Y is the world's Z.
        lake.Transform.LocalPosition = new Vector3(terrain.lakeCenter.X, WaterLevel, terrain.lakeCenter.Y);
        var water = lake.AddComponent<WaterSurface>();
        // A side of 3.2 radii reaches 0.6 of a radius past the shore on each side, so no edge of
        // the sheet shows within the lake.
        water.size = new Vector2(terrain.lakeRadius * 3.2f, terrain.lakeRadius * 3.2f);
        if (look.Location == DataController.location.FANTAZY) water.emissive = 0.25f;

        var stage = Child(root.Transform, "Stage");
        stage.Transform.LocalPosition = new Vector3(0, R(H(0, 0)), 0);
        world.stage = stage.Transform;

        var dice = new Dice((uint)look.Seed);
        var plants = Child(root.Transform, "Plants");
        float total = 0;
        foreach (var p in look.Plants) total += p.Weight;
        float reach = terrain.HalfSize - 4f;
        // Trees stand in groves around the meadow, so the land reads as woods and clearings.
        var groves = new List<Vector2>();
        for (int g = 0; g < 9; g++)
        {
            // The angle covers little more than the half circle towards positive z, so the groves
            // stand mainly beyond the stage.
            float a = dice.Range(-0.25f, MathF.PI + 0.25f), r = dice.Range(16f, reach * 0.8f);
            groves.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + 4f));
        }
        int placed = 0, guard = 0;
        // A refused spot costs an attempt but places nothing. The guard ends the loop on land with
        // too little room, so fewer than plantCount plants may result.
        while (placed < plantCount && guard++ < 40000)
        {
            float roll = dice.Range(0f, total);
            var pick = look.Plants[0];
            // Walks the weights, taking each off the roll. In the hills a roll of 5 passes the
            // oak's 3, leaving 2, which is under the pine's 4, so a pine is chosen. If rounding
            // lets the roll run past the end, the first plant stands.
            foreach (var p in look.Plants) { if (roll < p.Weight) { pick = p; break; } roll -= p.Weight; }
            bool small = pick.Layer == Layers.Decoration;
            float x, z;
            // About 70 percent of the larger plants go within 9 units of a grove's centre on each
            // axis; the rest, and all small ones, are strewn over the land.
            if (!small && dice.Value() < 0.7f)
            {
                var c = dice.Pick(groves);
                x = c.X + dice.Range(-9f, 9f); z = c.Y + dice.Range(-9f, 9f);
            }
            else { x = dice.Range(-reach, reach); z = dice.Range(small ? -6f : -reach * 0.3f, reach); }
            // Needed for the groves, whose offset can lead past the edge.
            if (MathF.Abs(x) > reach || MathF.Abs(z) > reach) continue;
            float h = H(x, z);
            // Keeps plants off the lake bed and the wet shore: with water at 0.35, ground below
            // 0.75 is refused.
            if (h < WaterLevel + 0.4f) continue;
            float fromStage = MathF.Sqrt(x * x + z * z);
            // The meadow stays open around the animal and nothing tall stands between it and the camera.
            if (!small && (fromStage < 15f || (z < 8f && MathF.Abs(x) < 18f))) continue;
            if (small && fromStage < 1.8f) continue;
            Color? tint = null;
            // Flowers and candy trees take a tint whole, greenery moves at most a quarter of the
            // way towards one, and other kinds keep a null tint and so their own colour.
            if (pick.Kind is "flower" or "candyTree") tint = dice.Pick(look.Tints);
            else if (pick.Kind is "oak" or "pine" or "bush" or "acacia" or "grass")
                tint = Color.Lerp(PropMeshes.DefaultColor(pick.Kind), dice.Pick(look.Tints), dice.Range(0f, 0.25f));
            var o = Child(plants.Transform, pick.Kind, pick.Layer);
            // Sunk by 0.05 so that the base does not hover where the ground slopes.
            o.Transform.LocalPosition = new Vector3(R(x), R(h - 0.05f), R(z));
            o.Transform.LocalRotation = MathX.Euler(0, MathF.Round(dice.Range(0f, 360f)), 0);
            var prop = o.AddComponent<PropRenderer>();
            prop.kind = pick.Kind;
            prop.scale = R(dice.Range(pick.MinScale, pick.MaxScale));
            if (tint != null) prop.color = Quantize(tint.Value);
            if (pick.Kind == "crystal") prop.emissive = 0.35f;
            placed++;
        }

        var herd = Child(root.Transform, "Creatures");
        foreach (var (kind, at, yaw, circle) in look.Creatures)
        {
            var o = Child(herd.Transform, kind, Layers.Creature);
            var pos = at;
            // A crow with Y = 14 flies 14 above the ground under its listed point, while walkers
            // stand right on it.
            pos.Y = circle > 0 ? H(at.X, at.Z) + at.Y : H(at.X, at.Z);
            o.Transform.LocalPosition = R(pos);
            o.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
            o.AddComponent<Animator>();
            // Flyers get no shadow blob, as they are well off the ground.
            if (circle <= 0) o.AddComponent<BlobShadow>();
            o.AddComponent<CreatureModel>();
            var idle = o.AddComponent<MenuIdle>();
            idle.modelKind = kind;
            idle.circleRadius = circle;
        }
        return world;
    }

    /// <summary>A colour on whole 1/255 steps, so it is written as "#RRGGBB".</summary>
    public static Color Quantize(Color c)
    {
        // Clamps before rounding, so values outside 0 to 1 end at the nearest limit; 0.5 becomes
        // 128/255.
        static float Q(float v) => MathF.Round(MathX.Clamp01(v) * 255f) / 255f;
        return new Color(Q(c.R), Q(c.G), Q(c.B), Q(c.A));
    }
}
