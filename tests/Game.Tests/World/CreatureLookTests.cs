/*
 * Checks the shapes CreatureModels builds for creature kinds, and the portraits AvatarLooks
 * derives from the same looks. The shape tests ask for relations between part sizes, counts and
 * positions rather than exact numbers, so a look can be retuned within those bounds. Lowest and
 * Part do the measuring. The portrait test registers the game's data first, because its lookups
 * read it.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;

namespace Herdlands.Game.Tests.World;

/// <summary>The game's creature looks, built by the engine's body plans.</summary>
public class CreatureLookTests
{
    /// <summary>
    /// Height of the lowest corner of the part's box once turned. Position and size alone would
    /// miss a tilted leg, whose corner dips below its unturned underside.
    /// </summary>
    static float Lowest(CreaturePart p)
    {
        var q = MathX.Euler(p.rotation);
        float low = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on X, Y and Z, so 0 to 7 covers all eight
            // corners: i = 5 (binary 101) gives +X, -Y, +Z.
            var c = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * p.size;
            low = MathF.Min(low, p.position.Y + q.Rotate(c).Y);
        }
        return low;
    }

    /// <summary>
    /// Largest value of f over the parts of one kind. Max throws on an empty sequence, so a shape
    /// without such a part fails the test here.
    /// </summary>
    static float Part(CreatureShape s, PartKind k, Func<CreaturePart, float> f) => s.parts.Where(p => p.kind == k).Max(f);

    [Fact]
    public void Proportions_carry_the_species()
    {
        var deer = CreatureModels.ForKind("Deer");
        var bear = CreatureModels.ForKind("Bear");
        var pony = CreatureModels.ForKind("Pony");
        var horse = CreatureModels.ForKind("GrayHorse");
        var wolf = CreatureModels.ForKind("Wolf");
        float LegToBody(CreatureShape s) => Part(s, PartKind.Leg, p => p.size.Y) / Part(s, PartKind.Body, p => p.size.Y);
        Assert.True(LegToBody(deer) > 1.5f * LegToBody(bear), "deer long-legged, bear low");
        Assert.True(Part(bear, PartKind.Body, p => p.size.X) > 1.8f * Part(deer, PartKind.Body, p => p.size.X), "bear heavy, deer slender");
        Assert.True(Part(pony, PartKind.Leg, p => p.size.Y) < 0.7f * Part(horse, PartKind.Leg, p => p.size.Y), "pony short");
        // Adds up the longer of height and depth of each tail part, so a tail built of several
        // pieces counts in full. Unlike Part, it gives 0 for a shape with no tail.
        float Tail(CreatureShape s) => s.parts.Where(p => p.kind == PartKind.Tail).Sum(p => MathF.Max(p.size.Y, p.size.Z));
        Assert.True(Tail(wolf) > 3f * Tail(bear), "wolf's long tail");
        Assert.Contains(deer.parts, p => p.kind == PartKind.Antlers);
        Assert.Contains(CreatureModels.ForKind("Unicorn").parts, p => p.kind == PartKind.Horns);
    }

    [Theory]
    [InlineData("Pigeon")]
    [InlineData("Owl")]
    [InlineData("Eagle")]
    [InlineData("Crow")]
    public void Birds_have_broad_wings_and_lie_as_the_game_leaves_them(string kind)
    {
        var s = CreatureModels.ForKind(kind);
        // Wing widths are summed, so the span leaves out the body between them.
        float span = s.parts.Where(p => p.kind == PartKind.Wing).Sum(p => p.size.X);
        Assert.True(span > 1.8f * Part(s, PartKind.Body, p => p.size.Z), "wingspan well beyond the body");
        Assert.Equal(0f, s.deadRoll);
    }

    [Fact]
    public void People_stand_upright_and_every_kind_has_a_look()
    {
        var man = CreatureModels.ForKind("Man");
        float top = man.parts.Max(p => p.position.Y + p.size.Y / 2);
        // Twice the farthest reach from the centre line: a part at X = 0.3 that is 0.2 wide
        // reaches 0.4, which makes the width 0.8.
        float width = man.parts.Max(p => MathF.Abs(p.position.X) + p.size.X / 2) * 2;
        Assert.True(top > 2.2f * width);
        Assert.True(CreatureModels.ForKind("Boy").parts.Max(p => p.position.Y) < man.parts.Max(p => p.position.Y));
        // The list ends in SomethingNew to hold ForKind to the same checks for a name it has no
        // special look for.
        foreach (var k in new[] { "Wolf", "Bear", "Pony", "Unicorn", "Pegas", "BlackHorse", "Cat", "Goat", "Boar", "Stag", "Fox", "Ram", "GrayHorse",
                     "Elephant", "Zebre", "BrownHorse", "Rhinoceros", "Hippopotamus", "Crocodile", "Lion", "Cheetah", "Snake", "Gepard", "Deer",
                     "Owl", "Crow", "Pigeon", "Eagle", "Boy", "Women", "Man", "Troll", "SomethingNew" })
        {
            var s = CreatureModels.ForKind(k);
            Assert.True(s.parts.Count >= 5, k);
            Assert.All(s.parts, p => Assert.True(p.size.X > 0 && p.size.Y > 0 && p.size.Z > 0, $"{k} {p.kind}"));
            // Up to 0.1 below zero is tolerated, which leaves room for corners of tilted parts.
            Assert.True(s.parts.Min(Lowest) > -0.1f, $"{k} sinks into the ground");
        }
    }

    [Fact]
    public void Zebra_stripes_band_the_body_and_cats_carry_spots()
    {
        var z = CreatureModels.ForKind("Zebre");
        // Single also asserts that the body is one part; the measurements below are taken against
        // it.
        var body = z.parts.Single(p => p.kind == PartKind.Body);
        var bands = z.parts.Where(p => p.kind == PartKind.Pattern && p.shape == PrimitiveShape.Band).OrderBy(p => p.position.Z).ToList();
        Assert.True(bands.Count >= 5);
        Assert.All(bands, b => Assert.NotEqual(body.color, b.color));
        // Spread along the body with gaps of coat between them, each round the body, not inside it.
        Assert.True(bands[^1].position.Z - bands[0].position.Z > body.size.Z * 0.6f);
        // Distances run between centres, so the factor leaves coat showing: bands 0.1 deep must be
        // more than 0.15 apart, a gap of over 0.05. Sorting by Z above makes neighbours adjacent.
        for (int i = 1; i < bands.Count; i++) Assert.True(bands[i].position.Z - bands[i - 1].position.Z > bands[i].size.Z * 1.5f);
        Assert.All(bands, b => Assert.True(b.size.Y > body.size.Y * 0.5f));
        var cheetah = CreatureModels.ForKind("Cheetah");
        Assert.True(cheetah.parts.Count(p => p.kind == PartKind.Pattern && p.shape == PrimitiveShape.Spot) >= 10);
        Assert.DoesNotContain(CreatureModels.ForKind("Lion").parts, p => p.shape == PrimitiveShape.Spot);
    }

    [Fact]
    public void Portraits_are_drawn_from_the_creature_looks()
    {
        // Must run before the lookups: Find may return null, and the casts below count on
        // registered looks.
        GameData.Register();
        var zebra = (QuadrupedLook)CreatureLooks.Find("Zebre")!;
        // Portraits go by the names of DataController.animal, looks by creature kind: BLACK_HORSE
        // here is BlackHorse there.
        var z = AvatarLooks.For("ZEBRE");
        Assert.True(z.Stripes);
        Assert.Equal(zebra.head, z.Fur);
        Assert.True(AvatarLooks.For("UNICORN").Horn);
        Assert.True(AvatarLooks.For("DEER").Antlers);
        Assert.True(AvatarLooks.For("PEGAS").Wings && !AvatarLooks.For("PEGAS").Horn);
        Assert.Equal(AvatarEars.Bird, AvatarLooks.For("OWL").Ears);
        Assert.Equal(((QuadrupedLook)CreatureLooks.Find("BlackHorse")!).accent, AvatarLooks.For("BLACK_HORSE").Mane);
        // A humanoid look yields no animal portrait, and the answer is null rather than a default.
        Assert.Null(AvatarTable.From(new HumanoidLook()));
        // The desktop pictures each playable animal's own model: every portrait names a kind with a look.
        foreach (var a in Enum.GetNames<DataController.animal>())
        {
            var kind = AvatarLooks.For(a).Kind;
            Assert.True(kind != null && CreatureLooks.IsRegistered(kind), $"portrait of {a} pictures no creature kind");
        }
    }
}
