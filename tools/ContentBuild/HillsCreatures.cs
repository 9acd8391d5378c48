/*
 * Builds the templates of the wild creatures from a table of figures, and holds the building steps
 * that HillsPlayers reuses for the playable animals and their kin. Generate writes the idle marker
 * and the coin drops first, then one template for each entry of Wild, and last the wolf pack,
 * because later templates refer to earlier ones by path. Npc assembles a creature: Body gives it
 * physics, animator and model, and health, bite, behaviour, stamina and drops go on top. Sizes
 * pass through a factor k, the spec's ModelScale times the caller's scale, so that body, bite and
 * model grow together.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.ContentBuild;

/// <summary>How one kind of creature looks and fights. Shared by the wild creatures, the mates and young, and the player's animals.</summary>
public sealed record CreatureSpec(
    string File, Kind Type, string Look,
    float Speed, float Turn, int Hp, DmgTaker.Type Attitude, int Dmg, float Cooldown, float Reach,
    int Exp, int Coins, float Vision, float Wander,
    float Radius, float Height, bool Flier = false, bool Predator = false)
{
    /// <summary>Changes to the ready-made look (antlers off for a doe, darker coat for a stag, ...).</summary>
    public Action<CreatureShape>? Tweak { get; init; }
    /// <summary>
    /// Multiplies size only: capsule, model, shadow, bite and the height of the health bar. Health
    /// and experience follow the scale argument of Npc instead, so the stag at 1.15 keeps its 120
    /// health.
    /// </summary>
    public float ModelScale { get; init; } = 1f;
    public float Mass { get; init; } = 1f;
    /// <summary>Running away stops this far from the attacker.</summary>
    public float FleeDistance { get; init; } = 25f;
    public float IdleMin { get; init; } = 1.5f;
    public float IdleMax { get; init; } = 5f;

    /// <summary>
    /// Tweak edits the shape in place, so this counts on ForKind giving a new shape at each call.
    /// With a shared one, the antlers taken off the wild deer would be gone from the playable deer
    /// too, which asks for the same look and has no Tweak.
    /// </summary>
    public CreatureShape Shape()
    {
        var s = CreatureModels.ForKind(Look);
        Tweak?.Invoke(s);
        return s;
    }
}

/// <summary>
/// The wild creatures of the hills, one template each: body and capsule, animator, behaviour, health and attitude,
/// bite, experience, the coins they leave, a floating health bar, and a model assembled from parts.
/// </summary>
public sealed class HillsCreatures : IContentGenerator
{
    /// <summary>
    /// HillsPlayers lists this string in BuildsOn, so the two must change together.
    /// </summary>
    public string Name => "hills-creatures";
    public int Order => 10;

    public const string Folder = "templates/creatures/";
    public const string MarkerPath = Folder + "marker.json";

    static Color C(string hex) => Color.Hex(hex);

    static void Recolor(CreatureShape s, PartKind kind, Color c)
    {
        foreach (var p in s.parts) if (p.kind == kind) p.color = c;
    }

    static void Drop(CreatureShape s, PartKind kind) => s.parts.RemoveAll(p => p.kind == kind);

    /// <summary>The wild kinds. Speeds in units per second; reach is the auto-target range of the bite.</summary>
    public static readonly CreatureSpec[] Wild =
    {
        new("deer", Kind.Deer, "Deer", 4.2f, 5f, 55, DmgTaker.Type.neutral, 0, 1f, 2f, 20, 3, 18f, 30f, 0.38f, 1.55f)
            { Tweak = s => Drop(s, PartKind.Antlers), FleeDistance = 35f },
        new("stag", Kind.Stag, "Stag", 4.0f, 4.5f, 120, DmgTaker.Type.enemy, 11, 1.3f, 2.4f, 45, 6, 20f, 30f, 0.42f, 1.75f)
            { ModelScale = 1.15f, Tweak = s => { Recolor(s, PartKind.Body, C("#8E5E38")); Recolor(s, PartKind.Neck, C("#8E5E38")); Recolor(s, PartKind.Head, C("#94633D")); } },
        new("boar", Kind.Boar, "Boar", 3.4f, 5f, 95, DmgTaker.Type.enemy, 12, 1.1f, 2.1f, 40, 5, 14f, 22f, 0.42f, 0.95f) { Mass = 2f },
        new("fox", Kind.Fox, "Fox", 4.4f, 6f, 40, DmgTaker.Type.enemy, 6, 0.8f, 1.6f, 18, 3, 16f, 28f, 0.28f, 0.7f, Predator: true),
        new("wolf", Kind.Wolf, "Wolf", 4.6f, 5.5f, 85, DmgTaker.Type.agressor, 9, 1f, 2.1f, 40, 6, 24f, 35f, 0.36f, 1.0f, Predator: true),
        new("bear", Kind.Bear, "Bear", 3.4f, 3.5f, 320, DmgTaker.Type.agressor, 26, 1.6f, 2.8f, 120, 18, 20f, 18f, 0.7f, 1.5f, Predator: true) { Mass = 4f },
        new("ram", Kind.Ram, "Ram", 3.2f, 5f, 75, DmgTaker.Type.enemy, 9, 1.2f, 2f, 28, 4, 14f, 22f, 0.38f, 1.0f),
        new("goat", Kind.Goat, "Goat", 3.3f, 5.5f, 45, DmgTaker.Type.neutral, 0, 1f, 1.8f, 15, 3, 14f, 22f, 0.34f, 0.95f),
        new("cat", Kind.Cat, "Cat", 3.6f, 7f, 22, DmgTaker.Type.neutral, 0, 0.8f, 1.2f, 8, 2, 12f, 14f, 0.2f, 0.5f),
        new("crow", Kind.Crow, "Crow", 3.0f, 7f, 14, DmgTaker.Type.neutral, 0, 1f, 1f, 6, 1, 12f, 20f, 0.18f, 0.4f, Flier: true),
        new("pigeon", Kind.Pigeon, "Pigeon", 2.8f, 7f, 12, DmgTaker.Type.neutral, 0, 1f, 1f, 5, 1, 10f, 16f, 0.16f, 0.36f, Flier: true),
        new("eagle", Kind.Eagle, "Eagle", 3.4f, 5f, 45, DmgTaker.Type.enemy, 8, 1.1f, 1.8f, 25, 4, 20f, 30f, 0.26f, 0.6f, Flier: true),
        new("man", Kind.Man, "Man", 2.6f, 5f, 80, DmgTaker.Type.enemy, 8, 1.2f, 1.9f, 30, 8, 16f, 18f, 0.3f, 1.75f),
        new("woman", Kind.Women, "Women", 2.4f, 5f, 50, DmgTaker.Type.neutral, 0, 1f, 1.5f, 18, 5, 14f, 16f, 0.28f, 1.65f),
        new("boy", Kind.Boy, "Boy", 3.0f, 6f, 35, DmgTaker.Type.neutral, 0, 1f, 1.4f, 12, 3, 14f, 18f, 0.24f, 1.2f),
        new("horse", Kind.BrownHorse, "BrownHorse", 4.8f, 4f, 130, DmgTaker.Type.neutral, 0, 1.2f, 2.4f, 40, 5, 20f, 32f, 0.5f, 1.9f)
            { Tweak = s => { Recolor(s, PartKind.Body, C("#9A6A44")); Recolor(s, PartKind.Neck, C("#9A6A44")); Recolor(s, PartKind.Head, C("#A0714A")); }, Mass = 3f },
    };

    /// <summary>How many coins a kill leaves, as the drop templates exist.</summary>
    public static string CoinsPath(int coins) => Folder + "coins_" + coins + ".json";

    public void Generate(GenContext ctx)
    {
        WriteMarker(ctx);
        // One coin template for each distinct count, shared by the creatures that leave as many:
        // the two tables give 1, 2, 3, 4, 5, 6, 8 and 18. The playable animals are read from their
        // static table, so HillsPlayers need not have generated anything yet.
        var coinCounts = Wild.Select(w => w.Coins).Concat(HillsPlayers.Animals.Select(a => a.Creature.Coins)).Distinct().OrderBy(c => c);
        foreach (int n in coinCounts) WriteCoins(ctx, n);
        var marker = ctx.Template<IdleBehaivor>(MarkerPath);
        foreach (var w in Wild)
            ctx.WriteTemplate(Folder + w.File + ".json", Npc(ctx, w, marker).Owner);

        // Wolves roam in packs: a leader that brings two more to its side.
        var wolf = Wild.Single(w => w.File == "wolf");
        // Must follow the loop above, which writes the wolf.json that the members come from. At
        // scale 1.08 the leader gets 85 × 1.08² = 99 health and 40 × 1.08 = 43 experience, but
        // still leaves 6 coins, as the scale does not touch the coin count.
        WritePack(ctx, wolf, marker, Folder + "wolf.json", PackPath, 2, 1.08f);
    }

    /// <summary>A pack's leader: a little bigger than its kind, bringing <paramref name="members"/> of the member template to its side.</summary>
    public static void WritePack(GenContext ctx, CreatureSpec s, IdleBehaivor marker, string memberPath, string path, int members, float scale)
    {
        var leader = Npc(ctx, s, marker, scale, "PackLeader");
        var pack = leader.Owner.AddComponent<PackSpawner>();
        // The member is looked up as an NPC, so memberPath must name a creature template, not a
        // marker or a coin drop.
        pack.member = ctx.Template<NPC>(memberPath);
        pack.count = members;
        ctx.WriteTemplate(path, leader.Owner);
    }

    public const string PackPath = Folder + "wolf_pack.json";

    /// <summary>
    /// Npc hands this template to each creature as its idleBehavorPrefub; HillsPlayers loads it
    /// through MarkerPath for the kin.
    /// </summary>
    static void WriteMarker(GenContext ctx)
    {
        var m = new SceneObject("Marker", detached: true) { Layer = Layers.Trigger };
        var sphere = m.AddComponent<SphereCollider>();
        sphere.radius = 1.2f;
        sphere.isTrigger = true;
        m.AddComponent<IdleBehaivor>();
        ctx.WriteTemplate(MarkerPath, m);
    }

    /// <summary>
    /// Puts n coins under one root, so that a single dropped entity carries the whole reward. With
    /// n at 0 it would write a bare root with its timer.
    /// </summary>
    public static void WriteCoins(GenContext ctx, int n)
    {
        var root = new SceneObject("Coins", detached: true) { Layer = Layers.Prop };
        // The drop tidies itself away: creatures removed far from the player leave theirs too.
        var timer = root.AddComponent<Food>();
        // Food is used here for its disappearing timer. The root gets no collider of its own, and
        // no Diet in HillsPlayers lists this type.
        timer.currentFoodType = Food.FoodType.Barel_water;
        timer.isDesapear = true;
        timer.desapearTime = 45f;
        for (int i = 0; i < n; i++)
        {
            // Each coin turns about 137.5 degrees from the last and lies 0.18 further out, so they
            // wind outwards instead of forming a line. A lone coin sits at the centre. Of 18 coins
            // the first is 0.45 from the centre and the last 0.45 + 0.18 × 17 = 3.51.
            float a = i * 2.39996f, r = n == 1 ? 0f : 0.45f + 0.18f * i;
            var coin = Child(root, "Coin", new Vector3(MathF.Cos(a) * r, 0.45f, MathF.Sin(a) * r));
            coin.Layer = Layers.Prop;
            var col = coin.AddComponent<SphereCollider>();
            col.radius = 0.4f;
            coin.AddComponent<Item>().currentType = Item.ItemType.COIN;
            var shape = coin.AddComponent<ShapeRenderer>();
            shape.shape = PrimitiveShape.Cylinder;
            shape.size = new Vector3(0.42f, 0.07f, 0.42f);
            shape.rotation = new Vector3(90f, 0f, 0f);
            shape.color = C("#F2C23A");
            shape.emissive = 0.25f;
            coin.AddComponent<Herdlands.Game.Rotate>();
        }
        ctx.WriteTemplate(CoinsPath(n), root);
    }

    /// <summary>
    /// The child takes over the parent's detached state, and with keepWorld false its position
    /// counts from the parent's origin, so callers give offsets as if the creature stood at zero.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, detached: parent.IsDetached);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>Body, capsule, animator, model and shadow shared by every creature and animal.</summary>
    public static (SceneObject root, Animator animator, CreatureModel model) Body(CreatureSpec s, string name, int layer, string tag, float scale = 1f)
    {
        var root = new SceneObject(name, detached: true) { Layer = layer, Tag = tag };
        var rb = root.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        rb.mass = s.Mass;
        var capsule = root.AddComponent<CapsuleCollider>();
        float k = s.ModelScale * scale;
        capsule.radius = s.Radius * k;
        // The two round ends take up twice the radius, so the height is kept just above that:
        // radius 0.5 with height 0.9 would become 1.02.
        capsule.height = MathF.Max(s.Height * k, capsule.radius * 2f + 0.02f);
        // Half the height up, so the capsule's lowest point lies at the root's origin. Offsets for
        // the bite, mouth and health bar are measured from there.
        capsule.center = new Vector3(0, capsule.height * 0.5f, 0);
        var animator = root.AddComponent<Animator>();
        var shadow = root.AddComponent<BlobShadow>();
        var model = root.AddComponent<CreatureModel>().Use(s.Shape());
        model.scale = k;
        // Multiplies the component's own starting radius instead of setting one, so it must run
        // once only for each shadow.
        shadow.radius *= k;
        return (root, animator, model);
    }

    /// <summary>The bite: a trigger sphere in front of the mouth and the dealer that uses it.</summary>
    public static DmgDealer Dealer(SceneObject root, CreatureSpec s, float scale = 1f)
    {
        float k = s.ModelScale * scale;
        var zoneObj = Child(root, "AttackZone", new Vector3(0, s.Height * 0.5f * k, (s.Radius + 0.5f) * k));
        zoneObj.Layer = Layers.Trigger;
        var zone = zoneObj.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        // Small bodies keep a usable bite, because the factor does not fall below 0.7 here, while
        // the zone's position uses the true k. A young wolf has k = 1.08 × 0.55 = 0.59, so its
        // radius is 2.3 × 0.55 × 0.7 = 0.89.
        zone.radius = MathF.Max(0.6f, s.Reach * 0.55f) * MathF.Max(k, 0.7f);
        var d = root.AddComponent<DmgDealer>();
        d.attackZone = zone;
        d.maxDmg = s.Dmg;
        d.attackCD = s.Cooldown;
        // Uses the same floor as the zone, so the range and the sphere stay in proportion: 2.3 ×
        // 0.7 = 1.61 for the young wolf.
        d.autoTargetRange = s.Reach * MathF.Max(k, 0.7f);
        return d;
    }

    public static HealthIndicator HealthBar(SceneObject root, CreatureSpec s, float scale = 1f)
        => WorldIndicators.CreateHealthBar(root.Transform, new Vector3(0, s.Height * s.ModelScale * scale + 0.45f, 0));

    /// <summary>A wild creature of a kind (also the base of mates and young).</summary>
    public static NPC Npc(GenContext ctx, CreatureSpec s, IdleBehaivor marker, float scale = 1f, string? name = null, bool coins = true)
    {
        var (root, animator, _) = Body(s, name ?? Title(s.File), Layers.Creature, IdleBehaivor.NpcTag, scale);
        var taker = root.AddComponent<DmgTaker>();
        // Health goes with the square of the scale and never drops below 1. A young wolf: 88 ×
        // 0.55² = 26.6, rounded to 27.
        taker.maxHP = Math.Max(1, (int)MathF.Round(s.Hp * scale * scale));
        taker.type = s.Attitude;
        taker.hpBar = HealthBar(root, s, scale);
        // Without damage there is no dealer at all; in Wild that is the case for exactly the
        // neutral kinds.
        if (s.Dmg > 0) Dealer(root, s, scale);
        var npc = root.AddComponent<NPC>();
        npc.animator = animator;
        npc.type = s.Type;
        npc.movementForce = s.Speed;
        npc.rotationSpeed = s.Turn;
        npc.jumpSpeed = 4f;
        npc.jumpCD = 1f;
        npc.groundLayer = 1 << Layers.Terrain;
        npc.canFly = s.Flier;
        npc.isPredator = s.Predator;
        npc.visionDistance = s.Vision;
        npc.radius = s.Wander;
        npc.intervalTime = 0.2f;
        npc.minIdleTime = s.IdleMin;
        npc.maxIdleTime = s.IdleMax;
        npc.minTimeBeforeTurn = 0.3f;
        npc.maxTimeBeforeTurn = 1.2f;
        npc.minDistanceToRunAway = s.FleeDistance;
        npc.idleBehavorPrefub = marker;
        npc.currentBehaivorType = NPC.behaviorType.lookAround;
        // A few seconds' burst when fleeing or chasing, then winded: a hunter that keeps on catches up.
        var breath = root.AddComponent<Stamina>();
        // A second of sprint costs 25 and takes a little over two seconds to win back at 12. The
        // playable animals, with 18 and 16, need little more than one.
        breath.sprintFactor = 1.4f;
        breath.drainPerSecond = 25f;
        breath.regenPerSecond = 12f;
        breath.tiredFactor = 0.7f;
        // Goes straight with the scale and is at least 1, so the kin in HillsPlayers, whose Exp is
        // 0, still get 1.
        root.AddComponent<ExpSource>().expForKilling = Math.Max(1, (int)MathF.Round(s.Exp * scale));
        // The count must be one that Generate wrote a drop for, since the path is made from it.
        if (coins && s.Coins > 0)
            root.AddComponent<DropAfterDeath>().dropedEntity = ctx.Template(CoinsPath(s.Coins));
        return npc;
    }

    /// <summary>
    /// Splits at underscores and joins the capitalised pieces: gray_horse becomes GrayHorse. An
    /// empty piece, as from a double underscore, passes through unchanged, because w[0] would throw
    /// on it.
    /// </summary>
    public static string Title(string file)
        => string.Concat(file.Split('_').Select(w => w.Length == 0 ? w : char.ToUpperInvariant(w[0]) + w[1..]));
}
