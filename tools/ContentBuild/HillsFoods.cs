using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Food = Herdlands.Game.Food;
using FT = Herdlands.Game.Food.FoodType;
using Par = Herdlands.Game.Food.Parameter;

namespace Herdlands.ContentBuild;

/// <summary>
/// The foods of the hills as templates: what each looks like, what eating it gives back, and whether it lasts.
/// The same templates make up the animals' diets (an eater's filter lists the kinds it accepts).
/// </summary>
public sealed class HillsFoods : IContentGenerator
{
    public string Name => "hills-foods";
    public int Order => 5;

    public const string Folder = "scenes/hills/food/";

    public sealed record FoodSpec(string File, FT Type, (Par par, int amount)[] Restores, bool Endless, Action<SceneObject> Look, float ColliderRadius = 0.35f);

    static Color C(string hex) => Color.Hex(hex);

    static void Shape(SceneObject o, PrimitiveShape shape, Vector3 size, Vector3 offset, Color color, Vector3 rotation = default)
    {
        var r = o.AddComponent<ShapeRenderer>();
        r.shape = shape; r.size = size; r.offset = offset; r.color = color; r.rotation = rotation;
    }

    static void Prop(SceneObject o, string kind, float scale, Color? color = null)
    {
        var r = o.AddComponent<PropRenderer>();
        r.kind = kind; r.scale = scale;
        if (color != null) r.color = color.Value;
    }

    public static readonly FoodSpec[] Foods =
    {
        new("meat", FT.Meat, new[] { (Par.Hunger, 30), (Par.HP, 10) }, false, o =>
        {
            Shape(o, PrimitiveShape.Capsule, new(0.28f, 0.5f, 0.28f), new(0, 0.16f, 0), C("#B8473E"), new(0, 0, 90));
            Shape(o, PrimitiveShape.Cylinder, new(0.08f, 0.3f, 0.08f), new(0.33f, 0.16f, 0), C("#F1E6D2"), new(0, 0, 90));
        }),
        new("fish", FT.Fish, new[] { (Par.Hunger, 25), (Par.Thrust, 5) }, false, o =>
        {
            Shape(o, PrimitiveShape.Sphere, new(0.22f, 0.18f, 0.6f), new(0, 0.12f, 0), C("#9FB4C2"));
            Shape(o, PrimitiveShape.Cone, new(0.22f, 0.2f, 0.05f), new(0, 0.12f, -0.36f), C("#7D93A3"), new(-90, 0, 0));
        }),
        new("berries", FT.Plant, new[] { (Par.Hunger, 6), (Par.HP, 1) }, true, o =>
        {
            Prop(o, "bush", 0.7f, C("#4E8A3A"));
            foreach (var (x, z) in new[] { (0.3f, 0.2f), (-0.25f, 0.3f), (0.1f, -0.35f), (-0.3f, -0.15f) })
                Shape(o, PrimitiveShape.Sphere, new(0.14f, 0.14f, 0.14f), new(x, 0.75f, z), C("#C8324A"));
        }, 0.7f),
        new("grass", FT.Plant, new[] { (Par.Hunger, 14) }, false, o =>
        {
            // A little light of its own: grass stands in the shade of its own blades, and food must read among the wild tufts.
            Prop(o, "sweetGrass", 1.3f, C("#A6DC58"));
            o.GetComponent<PropRenderer>()!.emissive = 0.25f;
        }),
        new("flower", FT.Flower, new[] { (Par.Hunger, 9), (Par.HP, 4) }, false, o =>
        {
            // A plant of three heads, a little lit, like the grass: a flower to eat, not one of the meadow's own.
            Prop(o, "bloom", 1.6f, C("#FFD84A"));
            o.GetComponent<PropRenderer>()!.emissive = 0.3f;
        }),
        new("carrot", FT.Carrot, new[] { (Par.Hunger, 18), (Par.Thrust, 2) }, false, o =>
        {
            Shape(o, PrimitiveShape.Cone, new(0.14f, 0.45f, 0.14f), new(0, 0.12f, 0), C("#E8822E"), new(0, 0, 100));
            Shape(o, PrimitiveShape.Cone, new(0.16f, 0.25f, 0.16f), new(-0.28f, 0.2f, 0), C("#5FA33C"), new(0, 0, 70));
        }),
        new("cabbage", FT.Cabbage, new[] { (Par.Hunger, 22), (Par.Thrust, 6) }, false, o =>
            Shape(o, PrimitiveShape.Sphere, new(0.45f, 0.38f, 0.45f), new(0, 0.19f, 0), C("#8CC46A"))),
        new("mushroom", FT.Mushroom, new[] { (Par.Hunger, 14), (Par.HP, 6) }, false, o => Prop(o, "mushroom", 1.6f)),
        new("pie", FT.Pie, new[] { (Par.Hunger, 35), (Par.HP, 10) }, false, o =>
        {
            Shape(o, PrimitiveShape.Cylinder, new(0.5f, 0.14f, 0.5f), new(0, 0.07f, 0), C("#D4A25A"));
            Shape(o, PrimitiveShape.Cylinder, new(0.42f, 0.05f, 0.42f), new(0, 0.16f, 0), C("#A8432E"));
        }),
        new("trough", FT.Barel_water, new[] { (Par.Thrust, 20) }, true, o =>
        {
            Shape(o, PrimitiveShape.Box, new(1.8f, 0.6f, 0.8f), new(0, 0.3f, 0), C("#8A6446"));
            Shape(o, PrimitiveShape.Box, new(1.6f, 0.05f, 0.6f), new(0, 0.58f, 0), C("#5FA8D3"));
        }, 1.0f),
        // The water of lakes and rivers: drunk in water volumes, never lying about.
        new("water", FT.Water, new[] { (Par.Thrust, 15) }, true, _ => { }, 0f),
        // A killed creature's body, for the meat eaters' diets only (carcasses get their food on the spot).
        new("carcass", FT.Flour_sack, new[] { (Par.Hunger, 50), (Par.HP, 20) }, false, _ => { }, 0f),
    };

    public static string PathOf(string file) => Folder + file + ".json";

    /// <summary>The template a diet lists for a food kind.</summary>
    public static string FilterPath(FT t) => PathOf(Foods.First(f => f.Type == t).File);

    public void Generate(GenContext ctx)
    {
        foreach (var f in Foods) ctx.WriteTemplate(PathOf(f.File), Make(f));
    }

    public static SceneObject Make(FoodSpec f)
    {
        var o = new SceneObject(HillsCreatures.Title(f.File), detached: true) { Layer = Layers.Food };
        var food = o.AddComponent<Food>();
        food.currentFoodType = f.Type;
        food.foodEndless = f.Endless;
        food.paramsToRestore = f.Restores.Select(r => new RestoreData(r.par, r.amount)).ToList();
        if (f.ColliderRadius > 0)
        {
            var col = o.AddComponent<SphereCollider>();
            col.radius = f.ColliderRadius;
            col.center = new Vector3(0, f.ColliderRadius * 0.6f, 0);
        }
        f.Look(o);
        return o;
    }
}
