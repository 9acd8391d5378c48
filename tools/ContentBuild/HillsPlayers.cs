/*
 * Builds four templates for each playable animal: a mate, a young, an ally and the animal the
 * player steers. WriteAll writes them in an order that puts the player's last, because
 * PlayerAnimal looks the mate and the young up by path. The three companions start from Kin, which
 * overrides the fighting numbers of the animal's CreatureSpec, and go through HillsCreatures.Npc
 * at different scales before they get their own member component. PlayerAnimal shares only Body,
 * Dealer and Child with them, and adds growth, needs, diet and three leaders. The idle marker and
 * the food templates must have been written before, by HillsCreatures and HillsFoods.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;
using Food = Herdlands.Game.Food;

namespace Herdlands.ContentBuild;

/// <summary>One playable animal: its look and fighting numbers, its stats' growth, its needs and its diet.</summary>
public sealed record PlayerSpec(
    string File, string Key, DataController.animal Animal, CreatureSpec Creature,
    float Speed, float TurnPerStep, int Hp, int Dmg, float Cooldown, float Reach,
    int HungerMax, int HungerInterval, int ThirstMax, int ThirstInterval,
    Food.FoodType[] Diet, string[] MateNames, string[] YoungNames)
{
    /// <summary>
    /// A fraction, not a percentage: PlayerAnimal turns 0.1 into a startVal of 10.
    /// </summary>
    public float CritStart { get; init; } = 0f;
    public float JumpSpeed { get; init; } = 5f;
    public float JumpCooldown { get; init; } = 1f;
    /// <summary>
    /// The gain put into each price step that Levels makes for health; DmgPerLevel does the same
    /// for the bite.
    /// </summary>
    public int HpPerLevel { get; init; } = 12;
    public int DmgPerLevel { get; init; } = 2;
    /// <summary>Small animals hunt small prey: their levels and prices come sooner in proportion.</summary>
    public float ExpScale { get; init; } = 1f;
    public float PriceScale { get; init; } = 1f;

    /// <summary>
    /// Scales each threshold and rounds it to a multiple of 5, never under 5. For the pigeon at
    /// 0.45, 40 becomes 18, which is 3.6 fives and so gives 20; 80 becomes 36, or 7.2 fives, and
    /// gives 35.
    /// </summary>
    public List<int> Exp() => HillsPlayers.ExpTable.Select(e => Math.Max(5, (int)MathF.Round(e * ExpScale / 5f) * 5)).ToList();
    /// <summary>
    /// The level counts from 0 and must be below Prices.Length, or the index throws. The floor of 2
    /// keeps a small scale from making a step free. At 0.5 the pigeon pays 3 for the first step and
    /// 78 for the last, as Round takes 77.5 to the even number.
    /// </summary>
    public int Price(int level) => Math.Max(2, (int)MathF.Round(HillsPlayers.Prices[level] * PriceScale));
}

/// <summary>
/// The playable animals of the hills, one template each (templates/players), with their mates' and young's
/// templates (templates/creatures/mate_*.json, young_*.json).
/// </summary>
public sealed class HillsPlayers : IContentGenerator
{
    public string Name => "hills-players";
    public int Order => 20;
    /// <summary>
    /// The marker comes from the first and the diet filters from the second. Both strings must
    /// match the Name of those generators.
    /// </summary>
    public IReadOnlyList<string> BuildsOn => new[] { "hills-creatures", "hills-foods" };

    public const string Folder = "templates/players/";

    static Color C(string hex) => Color.Hex(hex);

    /// <summary>
    /// Meat and Grazer must stay above Animals: static fields are set in the order they are
    /// written, so further down they would still be null when the specs are built. Flour_sack is
    /// the type of the carcass template, which puts killed creatures on the menu.
    /// </summary>
    static readonly Food.FoodType[] Meat = { Food.FoodType.Meat, Food.FoodType.Flour_sack, Food.FoodType.Fish };
    internal static readonly Food.FoodType[] Grazer = { Food.FoodType.Plant, Food.FoodType.Flower, Food.FoodType.Carrot, Food.FoodType.Cabbage, Food.FoodType.Mushroom };

    /// <summary>
    /// Gives a CreatureSpec its look, size and flags. The numbers for speed, fighting and sight set
    /// here do not reach a template: Kin replaces them for the companions, and PlayerAnimal takes
    /// its own from the PlayerSpec. The coin count matters to HillsCreatures, which writes a drop
    /// for it.
    /// </summary>
    internal static CreatureSpec Look(string file, Kind kind, string look, float radius, float height, bool predator = false, bool flier = false, int coins = 4)
        => new(file, kind, look, 4f, 5f, 100, DmgTaker.Type.ally, 8, 1f, 2f, 30, coins, 18f, 20f, radius, height, flier, predator);

    /// <summary>
    /// ExpTable and Prices may stand below this table because building a spec does not read them;
    /// Exp and Price do so when called. File goes into the template paths and Key into the
    /// preference names, so neither may repeat.
    /// </summary>
    public static readonly PlayerSpec[] Animals =
    {
        new("wolf", "WOLF", DataController.animal.WOLF, Look("wolf", Kind.Wolf, "Wolf", 0.36f, 1.0f, predator: true) with { ModelScale = 1.08f },
            6.5f, 3.2f, 110, 13, 0.8f, 2.3f, 100, 4, 100, 3, Meat,
            new[] { "Luna", "Shadow", "Ash", "Fang" }, new[] { "Pip", "Scout", "Dusk", "Pebble" }),
        new("fox", "FOX", DataController.animal.FOX, Look("fox", Kind.Fox, "Fox", 0.28f, 0.7f, predator: true) with { ModelScale = 1.12f },
            7f, 3.6f, 80, 10, 0.6f, 1.9f, 90, 4, 90, 3, new[] { Food.FoodType.Meat, Food.FoodType.Flour_sack, Food.FoodType.Fish, Food.FoodType.Pie, Food.FoodType.Mushroom },
            new[] { "Ember", "Rusty", "Vixen", "Sage" }, new[] { "Kit", "Spark", "Tuft", "Cinder" }) { CritStart = 0.1f, ExpScale = 0.8f, PriceScale = 0.8f },
        new("bear", "BEAR", DataController.animal.BEAR, Look("bear", Kind.Bear, "Bear", 0.7f, 1.5f, predator: true) with { Mass = 4f },
            5.2f, 2.6f, 230, 24, 1.3f, 3f, 140, 4, 120, 3, new[] { Food.FoodType.Meat, Food.FoodType.Flour_sack, Food.FoodType.Fish, Food.FoodType.Pie, Food.FoodType.Mushroom, Food.FoodType.Plant },
            new[] { "Ursa", "Bruno", "Honey", "Moss" }, new[] { "Cubby", "Bramble", "Nutmeg", "Barley" }) { HpPerLevel = 25, DmgPerLevel = 4 },
        new("deer", "DEER", DataController.animal.DEER, Look("deer", Kind.Deer, "Deer", 0.4f, 1.6f) with { ModelScale = 1.05f },
            8f, 3.6f, 90, 11, 1f, 2.3f, 100, 4, 100, 3, Grazer,
            new[] { "Willow", "Fern", "Hazel", "Birch" }, new[] { "Fawn", "Dapple", "Clover", "Speck" }),
        new("gray_horse", "GRAY_HORSE", DataController.animal.GRAY_HORSE, Look("gray_horse", Kind.GrayHorse, "GrayHorse", 0.5f, 1.9f) with { Mass = 3f },
            9f, 3f, 140, 14, 1.1f, 2.6f, 110, 4, 110, 3, Grazer,
            new[] { "Silver", "Misty", "Storm", "Pearl" }, new[] { "Dusty", "Flint", "Smoke", "Pebble" }),
        new("black_horse", "BLACK_HORSE", DataController.animal.BLACK_HORSE, Look("black_horse", Kind.BlackHorse, "BlackHorse", 0.5f, 1.9f) with { Mass = 3f },
            9f, 3f, 150, 15, 1.1f, 2.6f, 110, 4, 110, 3, Grazer,
            new[] { "Raven", "Onyx", "Midnight", "Sable" }, new[] { "Coal", "Inky", "Jet", "Shade" }),
        new("brown_horse", "BROWN_HORSE", DataController.animal.BROWN_HORSE, Look("brown_horse", Kind.BrownHorse, "BrownHorse", 0.5f, 1.9f) with { Mass = 3f },
            9.5f, 3f, 140, 14, 1.1f, 2.6f, 110, 4, 110, 3, Grazer,
            new[] { "Chestnut", "Maple", "Cocoa", "Ginger" }, new[] { "Acorn", "Toffee", "Biscuit", "Nutmeg" }),
        new("pigeon", "PIGEON", DataController.animal.PIGEON, Look("pigeon", Kind.Pigeon, "Pigeon", 0.2f, 0.45f, flier: true) with { ModelScale = 1.5f },
            7f, 4f, 45, 6, 0.6f, 1.6f, 80, 4, 80, 3, new[] { Food.FoodType.Plant, Food.FoodType.Pie, Food.FoodType.Carrot, Food.FoodType.Cabbage, Food.FoodType.Flower },
            new[] { "Coo", "Skye", "Dove", "Feather" }, new[] { "Squab", "Fluff", "Peep", "Puff" }) { CritStart = 0.15f, JumpSpeed = 4f, HpPerLevel = 6, DmgPerLevel = 1, ExpScale = 0.45f, PriceScale = 0.5f },
    };

    /// <summary>Experience needed for each level, from the first; reached by a few small kills at first, steeper later.</summary>
    public static readonly int[] ExpTable = { 40, 80, 130, 190, 260, 340, 430, 530, 640, 760, 900, 1050, 1220, 1400, 1600, 1820, 2060, 2320, 2600, 2900 };

    /// <summary>Gold price of each level of a stat (the first after a few kills).</summary>
    public static readonly int[] Prices = { 6, 12, 20, 30, 42, 56, 74, 96, 122, 155 };

    /// <summary>Level (from 0) from which the family may hold 1, 2, 3, 4 members; the young follow a level later.</summary>
    public static readonly int[] FamilyLevels = { 1, 3, 5, 8 };
    /// <summary>
    /// Position counts, as in FamilyLevels: PlayerAnimal turns entry i into a limit of i + 1. At
    /// level 4 that makes two young and, by the other table, two mates.
    /// </summary>
    public static readonly int[] YoungLevels = { 2, 4, 6, 9 };

    /// <summary>How hard a charging horse sends a punchable thing off (its launch speed along the ground).</summary>
    public const float ChargeForce = 7f;

    /// <summary>
    /// The prefix keeps a companion apart from the wild creature in the same folder: mate_wolf.json
    /// beside wolf.json. PlayerPath needs none, as it has a folder of its own.
    /// </summary>
    public static string MatePath(PlayerSpec p) => HillsCreatures.Folder + "mate_" + p.File + ".json";
    public static string YoungPath(PlayerSpec p) => HillsCreatures.Folder + "young_" + p.File + ".json";
    public static string PlayerPath(PlayerSpec p) => Folder + p.File + ".json";
    public static string AllyPath(PlayerSpec p) => HillsCreatures.Folder + "ally_" + p.File + ".json";

    /// <summary>
    /// One entry for each price, all with the same gain, so only the cost climbs. The wolf's health
    /// gets ten steps of 12, priced from 6 to 155.
    /// </summary>
    static List<ValueUpInfo> Levels(PlayerSpec p, int gain) => Enumerable.Range(0, Prices.Length).Select(i => new ValueUpInfo(gain, p.Price(i))).ToList();

    public void Generate(GenContext ctx)
    {
        var marker = ctx.Template<IdleBehaivor>(HillsCreatures.MarkerPath);
        WriteAll(ctx, Animals, marker);
    }

    /// <summary>Each animal's mate, young, ally and player templates.</summary>
    public static void WriteAll(GenContext ctx, IEnumerable<PlayerSpec> animals, IdleBehaivor marker)
    {
        foreach (var p in animals)
        {
            ctx.WriteTemplate(MatePath(p), Mate(ctx, p, marker).Owner);
            ctx.WriteTemplate(YoungPath(p), Young(ctx, p, marker).Owner);
            ctx.WriteTemplate(AllyPath(p), Ally(ctx, p, marker).Owner);
            ctx.WriteTemplate(PlayerPath(p), PlayerAnimal(ctx, p).Owner);
        }
    }

    /// <summary>
    /// The creature tuning a mate, ally or young of the player's kind moves and bites with. They bite weakly: the
    /// experience of a kill goes to whoever lands the last bite, and that should mostly be the player.
    /// </summary>
    static CreatureSpec Kin(PlayerSpec p) => p.Creature with
    {
        Speed = p.Speed * 0.85f, Turn = 5f, Hp = (int)(p.Hp * 0.8f), Dmg = Math.Max(1, (int)(p.Dmg * 0.3f)),
        Cooldown = p.Cooldown * 1.3f, Reach = p.Reach, Vision = 18f, Wander = 14f, Exp = 0, Coins = 0,
        Attitude = DmgTaker.Type.ally, FleeDistance = 20f,
    };

    /// <summary>
    /// Starts switched off, so no name shows until something activates it. The scale must be the
    /// one given to Npc; then the label floats half a unit above the health bar, which sits at
    /// 0.45.
    /// </summary>
    static TextIndicator Label(SceneObject root, CreatureSpec s, float scale)
    {
        var label = WorldIndicators.CreateLabel(root.Transform, new Vector3(0, s.Height * s.ModelScale * scale + 0.95f, 0));
        label.Owner.SetActive(false);
        return label;
    }

    /// <summary>A candidate mate of the player's kind: friendly, cannot be hurt by the player, labelled when in the family.</summary>
    internal static NPC Mate(GenContext ctx, PlayerSpec p, IdleBehaivor marker)
    {
        // For the wolf, Kin gives 110 × 0.8 = 88 health, and the scale of 0.95 makes that 88 ×
        // 0.95² = 79. Its bite is 13 × 0.3 = 3.9, cut to 3, and does not change with the scale.
        var s = Kin(p);
        var npc = HillsCreatures.Npc(ctx, s, marker, 0.95f, HillsCreatures.Title(p.File) + "Mate", coins: false);
        var taker = npc.GetComponent<DmgTaker>()!;
        taker.canTakeDmg = false;
        var label = Label(npc.Owner, s, 0.95f);
        npc.Owner.AddComponent<PossibleFamilyMember>().textIndicator = label;
        return npc;
    }

    /// <summary>An ally placed near the start: of the player's kind, joins the player's squad when the animal arrives.</summary>
    internal static NPC Ally(GenContext ctx, PlayerSpec p, IdleBehaivor marker)
    {
        var s = Kin(p);
        var npc = HillsCreatures.Npc(ctx, s, marker, 0.92f, HillsCreatures.Title(p.File) + "Ally", coins: false);
        npc.GetComponent<DmgTaker>()!.canTakeDmg = false;
        // This component is what sets an ally apart from a mate, which carries
        // PossibleFamilyMember; the rest differs only in scale and name.
        var member = npc.Owner.AddComponent<SquadMember>();
        member.textIndicator = Label(npc.Owner, s, 0.92f);
        return npc;
    }

    /// <summary>A young of the player's kind: small, follows its parents, named over its head.</summary>
    internal static NPC Young(GenContext ctx, PlayerSpec p, IdleBehaivor marker)
    {
        // Slows the young to 0.8 of the player's speed, where Kin gives 0.85. The damage formula
        // is the same as Kin's, so a young wolf bites for 3 like its elders; the scale of 0.55
        // shrinks its body and health, not its damage.
        var s = Kin(p) with { Speed = p.Speed * 0.8f, Dmg = Math.Max(1, (int)(p.Dmg * 0.3f)) };
        var npc = HillsCreatures.Npc(ctx, s, marker, 0.55f, HillsCreatures.Title(p.File) + "Young", coins: false);
        npc.GetComponent<DmgTaker>()!.canTakeDmg = false;
        var member = npc.Owner.AddComponent<BabyMember>();
        member.textIndicator = Label(npc.Owner, s, 0.55f);
        npc.minAreaForAlly = 5f;
        return npc;
    }

    /// <summary>
    /// Puts together the animal the player steers: look and size come from p.Creature, the numbers
    /// from p itself. Order matters where one component points to another: Crit comes before the
    /// dealer, and Player and the herd zone before the leaders that hold them.
    /// </summary>
    internal static Player PlayerAnimal(GenContext ctx, PlayerSpec p)
    {
        var s = p.Creature;
        // Runs at scale 1, so ModelScale alone sets the size. The mouth and the quest sensor below
        // multiply their offsets by it themselves.
        var (root, animator, _) = HillsCreatures.Body(s, HillsCreatures.Title(p.File), Layers.Player, "Player");
        // Body has just added the Rigidbody, so the lookup finds one. A flier is not pulled down
        // and gets the flight settings below instead.
        if (s.Flier) root.GetComponent<Rigidbody>()!.useGravity = false;

        var player = root.AddComponent<Player>();
        player.animator = animator;
        player.animalType = s.Type;
        player.movementForce = p.Speed;
        player.rotationSpeed = p.TurnPerStep;
        player.jumpSpeed = p.JumpSpeed;
        player.jumpCD = p.JumpCooldown;
        player.canFly = s.Flier;
        player.isPredator = s.Predator;
        player.groundLayer = 1 << Layers.Terrain;
        if (s.Flier) { player.coefForFly = 6f; player.flySpeed = 1.2f; player.minHeight = 1.5f; }

        // Enough breath to run down prey that bursts away: about five seconds' sprint, back in six at rest.
        var breath = root.AddComponent<Stamina>();
        breath.sprintFactor = 1.5f;
        breath.drainPerSecond = 18f;
        breath.regenPerSecond = 16f;
        breath.tiredFactor = 0.85f;
        breath.recoverFraction = 0.3f;

        var def = root.AddComponent<Defense>();
        // Each preference name in this method starts with p.Key, which keeps the progress of one
        // animal apart from another's: WOLF_DEFENCE_LVL, FOX_DEFENCE_LVL. Changing a Key changes
        // all of these names at once.
        def.PrefsKey = p.Key + "_DEFENCE_LVL";
        def.valuePerLevel = Levels(p, 20);
        var crit = root.AddComponent<Crit>();
        crit.PrefsKey = p.Key + "_CRIT_LVL";
        crit.valuePerLevel = Levels(p, 3);
        crit.stepOfCritUpgrade = p.CritStart;
        // Rounded before the cast, because a float product just under a whole number would
        // otherwise lose a point.
        crit.startVal = (int)MathF.Round(p.CritStart * 100f);

        var taker = root.AddComponent<DmgTaker>();
        taker.maxHP = p.Hp;
        taker.type = DmgTaker.Type.ally;
        taker.PrefsKey = p.Key + "_HP_LVL";
        taker.valuePerLevel = Levels(p, p.HpPerLevel);

        // Dealer reads a CreatureSpec, so it gets a copy carrying the player's own numbers. For
        // the wolf, reach 2.3 at ModelScale 1.08 gives a zone radius of 2.3 × 0.55 × 1.08 = 1.37
        // and an auto-target range of 2.48.
        var dealer = HillsCreatures.Dealer(root, s with { Dmg = p.Dmg, Cooldown = p.Cooldown, Reach = p.Reach });
        dealer.PrefsKey = p.Key + "_DMG_LVL";
        dealer.valuePerLevel = Levels(p, p.DmgPerLevel);
        dealer.critCoef = crit;

        // A horse's charging body knocks loose things (barrels, bales) flying.
        if (s.Type is Kind.GrayHorse or Kind.BlackHorse or Kind.BrownHorse)
        {
            // Chosen by kind and not by a field of the spec, so another kind of charging animal
            // has to be added to the condition above.
            var body = root.AddComponent<Puncher>();
            body.punchForce = ChargeForce;
            body.punchFlyForce = ChargeForce;
        }

        var hunger = root.AddComponent<Hunger>();
        hunger.maxValue = p.HungerMax;
        hunger.interval = p.HungerInterval;
        hunger.barDrainerVal = 1;
        hunger.PrefsKey = p.Key + "_HUNGER_LVL";
        hunger.valuePerLevel = Levels(p, 10);
        // Built like hunger, with its own maximum and interval. In the table each animal has 3
        // here against 4 for hunger.
        var thirst = root.AddComponent<Thirst>();
        thirst.maxValue = p.ThirstMax;
        thirst.interval = p.ThirstInterval;
        thirst.barDrainerVal = 1;
        thirst.PrefsKey = p.Key + "_THIRST_LVL";
        thirst.valuePerLevel = Levels(p, 10);

        // Just ahead of the body and at two fifths of its height. For the wolf that is 1.0 × 1.08
        // × 0.4 = 0.43 up and (0.36 + 0.4) × 1.08 = 0.82 forward.
        var mouth = HillsCreatures.Child(root, "Mouth", new Vector3(0, s.Height * s.ModelScale * 0.4f, (s.Radius + 0.4f) * s.ModelScale));
        mouth.Layer = Layers.Trigger;
        var reach = mouth.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        // The floor of 1.6 lets small animals reach food without standing on it. In the table only
        // the bear exceeds it, with 0.7 × 2.5 = 1.75; the wolf's own figure would be 0.97.
        reach.radius = MathF.Max(1.6f, s.Radius * s.ModelScale * 2.5f);
        var eater = root.AddComponent<FoodConsumer>();
        eater.foodEatRange = reach;
        eater.intervalTime = 0.25f;
        // The filter holds one template for each accepted type. FilterPath takes the first entry
        // of HillsFoods.Foods with that type, so berries stand for Plant although grass has the
        // same type. A diet type without an entry there makes First throw.
        foreach (var t in p.Diet) eater.foodFilter.Add(ctx.Template<Food>(HillsFoods.FilterPath(t)));

        // What quest givers answer to: a small sensor at the animal's middle.
        var sensor = HillsCreatures.Child(root, "QuestSensor", new Vector3(0, s.Height * s.ModelScale * 0.5f, 0));
        sensor.Layer = Layers.Trigger;
        // The quest tag goes on a child because the root already carries the tag "Player".
        sensor.Tag = QuestGiver.QuestTag;
        var touch = sensor.AddComponent<SphereCollider>();
        touch.isTrigger = true;
        touch.radius = 0.5f;

        var xp = root.AddComponent<Experience>();
        xp.PrefsExp = p.Key + "_EXP";
        xp.PrefsLvl = p.Key + "_LVL";
        xp.LocalizationKeyLevel = "LEVEL";
        xp.LocalizationKeyExp = "EXPERIENCE";
        xp.expToReach = p.Exp();

        // The plain squad leader comes first: allies placed in the scene join it, and it counts the family
        // and the young as the same squad.
        var squad = root.AddComponent<SquadLeader>();
        squad.maxDistance = 45f;
        squad.radiusOfTP = 12f;

        var zoneObj = HillsCreatures.Child(root, "HerdZone", new Vector3(0, s.Height * 0.5f, 0));
        zoneObj.Layer = Layers.Trigger;
        var zone = zoneObj.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        // The radius stays at 6 for each animal in the table: even the bear comes only to 0.7 × 7
        // = 4.9. The second figure takes over once radius times ModelScale passes about 0.86.
        zone.radius = MathF.Max(6f, s.Radius * s.ModelScale * 7f);

        var family = root.AddComponent<FamilyLeader>();
        family.player = player;
        family.maxDistance = 45f;
        family.radiusOfTP = 10f;
        family.names = p.MateNames.ToList();
        family.zoneToInteract = zone;
        family.familySizeLimits = FamilyLevels.Select((lvl, i) => new LimitFamilySize { level = lvl, FamilySize = i + 1 }).ToList();
        // Looked up by path, so the mate template has to be written before this method runs, and
        // likewise the young one below. WriteAll sees to that; another caller must do the same.
        family.AdultFamilyMemberPrefab = ctx.Template<NPC>(MatePath(p));
        family.PrefsName = p.Key + "_FAMILY";

        var young = root.AddComponent<BabyLeader>();
        young.player = player;
        young.maxDistance = 40f;
        young.radiusOfTP = 8f;
        young.names = p.YoungNames.ToList();
        // The same sphere the family uses, so a change to its radius affects both leaders.
        young.zoneToInteract = zone;
        young.perLevelLimits = YoungLevels.Select((lvl, i) => new LimitBabyPerLevel { level = lvl, FamilySize = i + 1 }).ToList();
        young.ChildeFamilyMemberPrefab = ctx.Template<NPC>(YoungPath(p));
        young.PrefsName = p.Key + "_BABY";

        // Linked only here, because the squad leader was added before the other two existed.
        squad.OtherLeaders.Add(family);
        squad.OtherLeaders.Add(young);
        squad.player = player;
        return player;
    }
}
