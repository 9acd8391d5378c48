using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using FT = Herdlands.Game.Food.FoodType;
using Par = Herdlands.Game.Food.Parameter;
using static Herdlands.ContentBuild.HillsFoods;

namespace Herdlands.ContentBuild;

/// <summary>
/// The fantasy land's own foods as templates: magic fruit on candy bushes, which feeds and heals more than berries
/// and grows back, and glowing star flowers. The land's water is its lake, its river and its crystal springs.
/// </summary>
public sealed class FantasyFoods : IContentGenerator
{
    public string Name => "fantasy-foods";
    public int Order => 6;
    public IReadOnlyList<string> BuildsOn => new[] { "hills-foods" };

    public const string Folder = "scenes/fantasy/food/";

    static Color C(string hex) => Color.Hex(hex);

    static void Glow(SceneObject o, Vector3 at, float size, Color c)
    {
        var r = o.AddComponent<ShapeRenderer>();
        r.shape = PrimitiveShape.Sphere; r.size = new Vector3(size); r.offset = at; r.color = c; r.emissive = 0.55f;
    }

    public static readonly FoodSpec[] Foods =
    {
        new("magic_fruit", FT.Plant, new[] { (Par.Hunger, 12), (Par.HP, 5) }, true, o =>
        {
            var bush = o.AddComponent<PropRenderer>();
            bush.kind = "bush"; bush.scale = 0.8f; bush.color = C("#B57FD8");
            Color[] fruit = { C("#FFD36E"), C("#7FE0D0"), C("#FF8FB8"), C("#FFD36E") };
            var spots = new[] { (0.32f, 0.22f), (-0.28f, 0.3f), (0.12f, -0.36f), (-0.3f, -0.18f) };
            for (int i = 0; i < spots.Length; i++) Glow(o, new(spots[i].Item1, 0.82f, spots[i].Item2), 0.2f, fruit[i]);
        }, 0.7f),
        new("star_flower", FT.Flower, new[] { (Par.Hunger, 10), (Par.HP, 6) }, false, o =>
        {
            var f = o.AddComponent<PropRenderer>();
            f.kind = "flower"; f.scale = 1.7f; f.color = C("#9FE8FF"); f.emissive = 0.3f;
        }),
    };

    public static string PathOf(string file) => Folder + file + ".json";

    public void Generate(GenContext ctx)
    {
        foreach (var f in Foods) ctx.WriteTemplate(PathOf(f.File), Make(f));
    }
}
