using System.Numerics;
using Herdlands.Engine.Rendering;

namespace Herdlands.Engine.Tests.Rendering;

public class CreaturePoseTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    (CreatureModel model, Animator anim) Make(string kind)
    {
        var o = host.Create(kind);
        var anim = o.AddComponent<Animator>();
        var model = o.AddComponent<CreatureModel>().Use(CreatureModels.ForKind(kind));
        return (model, anim);
    }

    static Vector3 Center(CreatureModel m, int part) => Vector3.Transform(Vector3.Zero, m.PartMatrices[part]);
    static Vector3 Bottom(CreatureModel m, int part) => Vector3.Transform(new Vector3(0, -0.5f, 0), m.PartMatrices[part]);
    static int First(CreatureModel m, PartKind k) => m.parts.FindIndex(p => p.kind == k);

    void Run(CreatureModel m, float seconds, float groundHeight = 0f)
    {
        for (float t = 0; t < seconds; t += 1f / 60f) m.Advance(1f / 60f, groundHeight);
        m.UpdatePose();
    }

    [Fact]
    public void Standing_still_the_parts_sit_where_the_template_puts_them()
    {
        var (m, _) = Make("Wolf");
        Run(m, 1f);
        for (int i = 0; i < m.parts.Count; i++)
        {
            if (m.parts[i].kind == PartKind.Tail) continue; // the tail sways even at rest
            Assert.True(Vector3.Distance(m.parts[i].position, Center(m, i)) < 0.03f, $"{m.parts[i].kind} moved at rest");
        }
    }

    [Fact]
    public void Walking_swings_diagonal_legs_together_and_the_stride_follows_the_speed()
    {
        var (m, anim) = Make("Deer");
        anim.SetBool("isWalking", true); anim.SetFloat("speed", 2f);
        Run(m, 0.5f);
        var legs = Enumerable.Range(0, m.parts.Count).Where(i => m.parts[i].kind == PartKind.Leg).ToArray();
        Assert.Equal(4, legs.Length);
        float Swing(int i) => Bottom(m, i).Z - m.parts[i].position.Z;
        // Order from the builder: front-left, front-right, back-left, back-right.
        float fl = Swing(legs[0]), fr = Swing(legs[1]), bl = Swing(legs[2]), br = Swing(legs[3]);
        Assert.True(MathF.Abs(fl - br) < 0.02f, "diagonal pair in step");
        Assert.True(MathF.Abs(fr - bl) < 0.02f, "other diagonal pair in step");
        Assert.True(MathF.Sign(fl) != MathF.Sign(fr) || MathF.Abs(fl) < 0.01f, "left and right in opposite phase");

        float slow = m.State.walkPhase;
        anim.SetFloat("speed", 6f);
        Run(m, 0.5f);
        Assert.True(m.State.walkPhase - slow > 2.5f * slow, "a faster walk cycles faster");
    }

    [Fact]
    public void Eating_lowers_the_head_and_attacking_lunges_forward_then_back()
    {
        var (m, anim) = Make("Pony");
        int head = First(m, PartKind.Head), body = First(m, PartKind.Body);
        Run(m, 0.2f);
        float headY = Center(m, head).Y, bodyZ = Center(m, body).Z;
        anim.SetBool("isEat", true);
        Run(m, 1f);
        Assert.True(Center(m, head).Y < headY - 0.15f, "head down to graze");
        anim.SetBool("isEat", false);
        Run(m, 1f);
        Assert.Equal(headY, Center(m, head).Y, 1);

        anim.SetBool("isAttack", true);
        Run(m, CreaturePose.AttackSeconds * 0.5f);
        Assert.True(Center(m, body).Z > bodyZ + 0.05f, "lunges forward");
        anim.SetBool("isAttack", false);
        Run(m, CreaturePose.AttackSeconds);
        Assert.Equal(bodyZ, Center(m, body).Z, 2);
    }

    [Fact]
    public void The_dead_trigger_lays_a_walker_on_its_side_for_good()
    {
        var (m, anim) = Make("Bear");
        anim.SetBool("isWalking", true);
        anim.SetTrigger("Dead");
        Run(m, 2f);
        Assert.False(anim.IsTriggerSet("Dead"));
        int body = First(m, PartKind.Body);
        var up = Vector3.TransformNormal(Vector3.UnitY, m.PartMatrices[body]);
        Assert.True(MathF.Abs(up.Y) < 0.1f * up.Length(), "body rolled onto its side");
        Assert.True(Center(m, body).Y > 0f, "lying on the ground, not in it");
        anim.SetBool("isWalking", true); // the game may leave flags set; a carcass stays down
        Run(m, 1f);
        up = Vector3.TransformNormal(Vector3.UnitY, m.PartMatrices[body]);
        Assert.True(MathF.Abs(up.Y) < 0.1f * up.Length());
        m.Revive();
        Run(m, 0.1f);
        up = Vector3.TransformNormal(Vector3.UnitY, m.PartMatrices[body]);
        Assert.True(up.Y > 0.9f * up.Length());
    }

    [Fact]
    public void Fliers_are_not_rolled_because_the_game_turns_their_carcass_itself()
    {
        var (m, anim) = Make("Pigeon");
        Assert.Equal(0f, m.deadRoll);
        anim.SetTrigger("Dead");
        Run(m, 2f);
        int body = First(m, PartKind.Body);
        var up = Vector3.TransformNormal(Vector3.UnitY, m.PartMatrices[body]);
        Assert.True(up.Y > 0.9f * up.Length());
    }

    [Fact]
    public void Wings_beat_in_flight_and_rest_folded_on_the_ground()
    {
        var (m, _) = Make("Eagle");
        int wing = m.parts.FindIndex(p => p.kind == PartKind.Wing && p.position.X > 0); // its tip is at local +X
        Run(m, 1f, groundHeight: 0f);
        float restY = Vector3.Transform(new Vector3(0.5f, 0, 0), m.PartMatrices[wing]).Y;
        var tips = new List<float>();
        for (int i = 0; i < 60; i++) { m.Advance(1f / 60f, 10f); m.UpdatePose(); tips.Add(Vector3.Transform(new Vector3(0.5f, 0, 0), m.PartMatrices[wing]).Y); }
        Assert.True(tips.Max() - tips.Min() > 0.3f, "the wing tip travels while flying");
        Assert.True(m.State.flyBlend > 0.9f);
        Assert.True(restY < tips.Max());
    }

    [Fact]
    public void Broken_part_lists_from_a_document_are_drawn_without_the_broken_parts()
    {
        var (m, _) = Make("Wolf");
        m.parts[2] = null!;
        Run(m, 0.2f);
        Assert.Equal(0f, m.PartMatrices[2].M11);           // the hole draws nothing
        Assert.NotEqual(0f, m.PartMatrices[0].M11);
        m.parts = null!;
        Run(m, 0.2f);
        Assert.Equal(0, m.PartMatrices.Length);
        Assert.False(m.HasWings);
    }

    [Fact]
    public void A_model_without_an_animator_still_breathes_without_errors()
    {
        var o = host.Create("statue");
        var m = o.AddComponent<CreatureModel>().Use(CreatureModels.ForKind("Fox"));
        Run(m, 0.5f);
        Assert.Equal(m.parts.Count, m.PartMatrices.Length);
    }
}

public class CreatureModelsTests
{
    static float Lowest(CreaturePart p)
    {
        var q = MathX.Euler(p.rotation);
        float low = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * p.size;
            low = MathF.Min(low, p.position.Y + q.Rotate(c).Y);
        }
        return low;
    }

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
        Assert.True(Part(wolf, PartKind.Tail, p => p.size.Z) > 3f * Part(bear, PartKind.Tail, p => p.size.Z), "wolf's long tail");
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
        float span = s.parts.Where(p => p.kind == PartKind.Wing).Sum(p => p.size.X);
        Assert.True(span > 1.8f * Part(s, PartKind.Body, p => p.size.Z), "wingspan well beyond the body");
        Assert.Equal(0f, s.deadRoll);
    }

    [Fact]
    public void People_stand_upright_and_every_kind_has_a_look()
    {
        var man = CreatureModels.ForKind("Man");
        float top = man.parts.Max(p => p.position.Y + p.size.Y / 2);
        float width = man.parts.Max(p => MathF.Abs(p.position.X) + p.size.X / 2) * 2;
        Assert.True(top > 2.2f * width);
        Assert.True(CreatureModels.ForKind("Boy").parts.Max(p => p.position.Y) < man.parts.Max(p => p.position.Y));
        foreach (var k in new[] { "Wolf", "Bear", "Pony", "Unicorn", "Pegas", "BlackHorse", "Cat", "Goat", "Boar", "Stag", "Fox", "Ram", "GrayHorse",
                     "Elephant", "Zebre", "BrownHorse", "Rhinoceros", "Hippopotamus", "Crocodile", "Lion", "Cheetah", "Snake", "Gepard", "Deer",
                     "Owl", "Crow", "Pigeon", "Eagle", "Boy", "Women", "Man", "Troll", "SomethingNew" })
        {
            var s = CreatureModels.ForKind(k);
            Assert.True(s.parts.Count >= 5, k);
            Assert.All(s.parts, p => Assert.True(p.size.X > 0 && p.size.Y > 0 && p.size.Z > 0, $"{k} {p.kind}"));
            Assert.True(s.parts.Min(Lowest) > -0.1f, $"{k} sinks into the ground");
        }
    }

    [Fact]
    public void Zebra_stripes_alternate_along_the_body()
    {
        var z = CreatureModels.ForKind("Zebre");
        var body = z.parts.Where(p => p.kind == PartKind.Body).OrderBy(p => p.position.Z).ToList();
        Assert.True(body.Count >= 5);
        for (int i = 1; i < body.Count; i++) Assert.NotEqual(body[i - 1].color, body[i].color);
    }
}
