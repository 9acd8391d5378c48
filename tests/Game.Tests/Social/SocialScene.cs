/*
 * Assembles the scene in its constructor and leaves it stopped, so that a test can still place
 * creatures and edit templates. The constructor wires the interface, the spawn pool and the mate
 * and young templates, then adds experience, a reach zone and the chosen leaders to the walker
 * template. Start spawns the player from that template, and Seconds lets simulated time pass. The
 * template fields matter before Start, while Player, Family, Babies, FirstLeader and Exp look up
 * the live animal and are for use after it. Dispose ends the underlying fixture.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;
using Button = Herdlands.Engine.UI.Button;
using Image = Herdlands.Engine.UI.Image;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game.Tests.Social;

/// <summary>
/// The shared game scene (flat terrain 256 units across, the roster with the player's wolf) with what the social
/// groups talk to: an interface with the add-to-herd and make-baby buttons, the ally message and a stats screen
/// with family and offspring rows, and a spawn pool for its ground layers. The wolf template carries the leaders
/// the options ask for (in this order: squad, family, offspring) and an experience component; mate and young
/// templates carry a label widget. Built unstarted: place creatures, then <see cref="Start"/>.
/// </summary>
public sealed class SocialScene : IDisposable
{
    /// <summary>
    /// A bit mask with just the terrain bit set, not a layer number; the pool and the creatures
    /// take it as their groundLayer.
    /// </summary>
    public const int GroundMask = 1 << Layers.Terrain;
    public const string FamilyKey = "WOLF_family";
    public const string BabyKey = "WOLF_babies";
    /// <summary>
    /// The order is part of the tests: the first restored mate is Bella and the second Luna, as Pip
    /// and Kit are among the young.
    /// </summary>
    public static readonly string[] FamilyNames = { "Bella", "Luna", "Max" };
    public static readonly string[] BabyNames = { "Pip", "Kit", "Bo" };

    /// <summary>
    /// The defaults give a family and an offspring leader but no plain squad leader. Scenes given
    /// the same store see each other's saved values.
    /// </summary>
    public sealed class Options
    {
        public KeyValueStore? store;
        public bool squad;
        public bool family = true;
        public bool babies = true;
        public string familyKey = FamilyKey;
        public string babyKey = BabyKey;
        /// <summary>Offspring (and family) rows of the stats screen; no stats screen at all when negative.</summary>
        public int rows = 3;
        /// <summary>
        /// Radius of the zone the family and offspring leaders share; NextToPlayer puts a creature
        /// 1.5 units away, inside the default.
        /// </summary>
        public float reach = 3f;
    }

    public readonly GameSceneFixture Game;
    public readonly GUIController Gui;
    public readonly PullController Pool;
    public readonly ScreenStats? Stats;
    public readonly Button AddToHerd;
    public readonly Button MakeBaby;
    public readonly Text AllyMessage;
    public readonly NPC AdultTemplate;
    public readonly NPC YoungTemplate;
    public readonly IdleBehaivor MarkerTemplate;
    /// <summary>
    /// These are the components on the template, null when their option is off. Change them before
    /// Start; Family and Babies reach the ones on the spawned animal.
    /// </summary>
    public readonly SquadLeader? SquadTemplate;
    public readonly FamilyLeader? FamilyTemplate;
    public readonly BabyLeader? BabyTemplate;

    public TestHost Host => Game.Host;
    public Player Player => Game.Player!;
    public List<string> Logs => Game.Logs;
    public FamilyLeader Family => Player.GetComponent<FamilyLeader>()!;
    public BabyLeader Babies => Player.GetComponent<BabyLeader>()!;
    /// <summary>
    /// Finds the first leader on the animal, whatever its kind, since the family and offspring
    /// leaders are squad leaders too. With the squad option on it is the plain leader, otherwise
    /// the family leader if there is one.
    /// </summary>
    public SquadLeader FirstLeader => Player.GetComponent<SquadLeader>()!;
    public Experience Exp => Player.GetComponent<Experience>()!;

    public SocialScene(Options? options = null)
    {
        var o = options ?? new Options();
        // Starting is held back so that everything below is in place before the first frame. The
        // 257 terrain samples make 256 intervals, one per unit of the terrain.
        Game = new GameSceneFixture(new GameSceneFixture.Options
        {
            start = false, camera = false, heightSlider = false, sound = false, terrainSamples = 257, store = o.store,
        });
        var main = Game.Registry.Owner;
        Gui = main.AddComponent<GUIController>();
        Game.Registry.controllers.Add(Gui);
        AddToHerd = HudObject<Button>("AddToHerd");
        MakeBaby = HudObject<Button>("MakeBaby");
        AllyMessage = HudObject<Text>("AllyMessage");
        Gui.addToHeard = AddToHerd;
        Gui.makeBaby = MakeBaby;
        Gui.allyMessage = AllyMessage;
        // Zero still makes a stats screen, only without rows; a negative number leaves Stats null.
        if (o.rows >= 0)
        {
            var screen = Host.Create("Stats");
            Stats = screen.AddComponent<ScreenStats>();
            Stats.canvases.Add(screen);
            Stats.Init(Gui);
            Gui.screens.Add(Stats);
            for (int i = 0; i < o.rows; i++)
            {
                // Family and offspring rows are added in pairs, so three rows means three of each
                // kind.
                Stats.familyMembers.Add(Row(screen, "Family" + i));
                Stats.familyChildes.Add(Row(screen, "Young" + i));
            }
        }

        Pool = Host.Create("Pool").AddComponent<PullController>();
        Pool.groundLayer = GroundMask;
        Pool.limits.Add(new LimitAnimal { type = AnimalController.EntityTypes.Deer });
        Pool.limits.Add(new LimitAnimal { type = AnimalController.EntityTypes.Fox });
        Game.Registry.controllers.Add(Pool);

        // The marker and the creature templates are detached objects, meant to be copied rather
        // than to take part in the scene themselves.
        var marker = new SceneObject("Marker", detached: true) { Layer = Layers.Trigger };
        var sphere = marker.AddComponent<SphereCollider>();
        sphere.radius = 1f;
        sphere.isTrigger = true;
        MarkerTemplate = marker.AddComponent<IdleBehaivor>();
        AdultTemplate = LabelledTemplate("Mate", MarkerTemplate);
        YoungTemplate = LabelledTemplate("Cub", MarkerTemplate);

        // What is added to this template is there on the animal that Start spawns, which is why
        // the leaders have to be attached here.
        var wolf = Game.WalkerTemplate;
        var exp = wolf.Owner.AddComponent<Experience>();
        exp.expToReach.AddRange(new[] { 10, 10, 10, 10, 10, 10, 10, 10 });
        // Parented without keeping its world position, the zone sits at the wolf's own origin and
        // moves with it. The family and offspring leaders both refer to this one collider.
        var zoneObject = new SceneObject("Reach", detached: true);
        zoneObject.Transform.SetParent(wolf.Transform, keepWorld: false);
        var zone = zoneObject.AddComponent<SphereCollider>();
        zone.radius = o.reach;
        zone.isTrigger = true;
        // The plain leader has to be added first, because FirstLeader returns the first match on
        // the animal.
        if (o.squad) SquadTemplate = wolf.Owner.AddComponent<SquadLeader>();
        if (o.family)
        {
            var f = FamilyTemplate = wolf.Owner.AddComponent<FamilyLeader>();
            f.player = wolf;
            f.names.AddRange(FamilyNames);
            f.zoneToInteract = zone;
            f.AdultFamilyMemberPrefab = AdultTemplate;
            f.PrefsName = o.familyKey;
            // The three entries ask for level 0 only, so size alone limits the family: up to three
            // members whatever the experience.
            f.familySizeLimits.Add(new LimitFamilySize { level = 0, FamilySize = 1 });
            f.familySizeLimits.Add(new LimitFamilySize { level = 0, FamilySize = 2 });
            f.familySizeLimits.Add(new LimitFamilySize { level = 0, FamilySize = 3 });
        }
        if (o.babies)
        {
            var b = BabyTemplate = wolf.Owner.AddComponent<BabyLeader>();
            b.player = wolf;
            b.names.AddRange(BabyNames);
            b.zoneToInteract = zone;
            b.ChildeFamilyMemberPrefab = YoungTemplate;
            b.PrefsName = o.babyKey;
            // Same pattern as the family limits; OffspringTests replaces this list when a level
            // should matter.
            b.perLevelLimits.Add(new LimitBabyPerLevel { level = 0, FamilySize = 1 });
            b.perLevelLimits.Add(new LimitBabyPerLevel { level = 0, FamilySize = 2 });
            b.perLevelLimits.Add(new LimitBabyPerLevel { level = 0, FamilySize = 3 });
        }
        // Every leader counts the others' members as the same squad, so each one may bring its own back.
        var leaders = new List<SquadLeader>();
        // With all three leaders on, each one lists the two others, six links in total; a single
        // leader lists none.
        if (SquadTemplate != null) leaders.Add(SquadTemplate);
        if (FamilyTemplate != null) leaders.Add(FamilyTemplate);
        if (BabyTemplate != null) leaders.Add(BabyTemplate);
        foreach (var l in leaders)
            foreach (var other in leaders)
                if (other != l) l.OtherLeaders.Add(other);
    }

    /// <summary>
    /// The object is switched off before the widget is added, so a test that finds it active knows
    /// the game code has shown it.
    /// </summary>
    T HudObject<T>(string name) where T : Component, new()
    {
        var o = Host.Create(name);
        o.SetActive(false);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The row starts hidden with its icon and name under it, so showing the container shows the
    /// whole row.
    /// </summary>
    FamilyMemberGUI Row(SceneObject screen, string name)
    {
        var row = Host.Create(name);
        row.Transform.SetParent(screen.Transform);
        row.SetActive(false);
        var icon = Host.Create("Icon").AddComponent<Image>();
        icon.Transform.SetParent(row.Transform);
        var label = Host.Create("Name").AddComponent<Text>();
        label.Transform.SetParent(row.Transform);
        return new FamilyMemberGUI { container = row.Transform, animalIcon = icon, familyName = label };
    }

    /// <summary>A detached creature with a label widget as a child.</summary>
    public static NPC LabelledTemplate(string name, IdleBehaivor marker)
    {
        // The label hangs at a height of 2.2, clear of the 1.6 tall body.
        var o = new SceneObject(name, detached: true);
        Body(o, marker);
        var label = new SceneObject("Label", detached: true);
        label.Transform.SetParent(o.Transform, keepWorld: false);
        label.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        label.AddComponent<TextIndicator>();
        return o.GetComponent<NPC>()!;
    }

    /// <summary>
    /// Gives templates and placed creatures the same build. A capsule 1.6 high centred at 0.8 has
    /// its lowest point at the object's origin, so a creature placed at height 0 stands on the flat
    /// ground.
    /// </summary>
    static NPC Body(SceneObject o, IdleBehaivor marker)
    {
        o.Tag = IdleBehaivor.NpcTag;
        o.Layer = Layers.Creature;
        var rb = o.AddComponent<Rigidbody>();
        // Without this, physics contacts could tip the capsule over.
        rb.freezeRotation = true;
        var body = o.AddComponent<CapsuleCollider>();
        body.radius = 0.4f;
        body.height = 1.6f;
        body.center = new Vector3(0, 0.8f, 0);
        var npc = o.AddComponent<NPC>();
        npc.animator = o.AddComponent<Animator>();
        npc.type = AnimalController.EntityTypes.Wolf;
        npc.currentBehaivorType = NPC.behaviorType.standStill;
        npc.groundLayer = GroundMask;
        npc.idleBehavorPrefub = marker;
        npc.radius = 5f;
        npc.rotationSpeed = 5f;
        return npc;
    }

    /// <summary>A creature standing in the scene; it does not walk unless given a speed.</summary>
    public NPC Creature(string name, Vector3 at, float speed = 0f)
    {
        var o = Host.Create(name, at);
        var npc = Body(o, MarkerTemplate);
        npc.movementForce = speed;
        return npc;
    }

    /// <summary>A creature that may join the family, labelled by its own widget.</summary>
    public NPC Candidate(string name, Vector3 at)
    {
        // Unlike a template's label, this widget is handed to PossibleFamilyMember directly. The
        // creature is not a family member yet and gets no SquadMember here.
        var npc = Creature(name, at);
        var label = Host.Create(name + "Label");
        label.Transform.SetParent(npc.Transform, keepWorld: false);
        var widget = label.AddComponent<TextIndicator>();
        npc.Owner.AddComponent<PossibleFamilyMember>().textIndicator = widget;
        return npc;
    }

    /// <summary>Spawns the player's animal, which hands itself to the groups, and runs a couple of frames.</summary>
    public void Start()
    {
        Host.Step(2);
    }

    public void Seconds(float s) => Game.StepSeconds(s);

    /// <summary>
    /// Moves the transform and the physics body together and stops the body. With the transform
    /// alone, the body could keep its old position or carry on with its old speed.
    /// </summary>
    public void MoveTo(Component c, Vector3 to)
    {
        c.Transform.Position = to;
        var rb = c.GetComponent<Rigidbody>();
        if (rb != null) { rb.position = to; rb.velocity = Vector3.Zero; }
    }

    /// <summary>Puts the creature next to the player, within reach.</summary>
    public void NextToPlayer(Component c) => MoveTo(c, Player.Transform.Position + new Vector3(1.5f, 0, 0));

    /// <summary>
    /// Distance along the ground: (3, 7, 4) against the origin gives 5, as the height difference is
    /// dropped.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) { var d = a - b; d.Y = 0; return d.Length(); }

    public void Dispose() => Game.Dispose();
}
