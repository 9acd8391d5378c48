using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.World;

/// <summary>
/// The shared game scene (flat terrain 256 units across, the roster with the player's wolf) plus an interface and
/// a spawn pool with creature templates for a few kinds. Built unstarted: tune the pool and add lakes or biome
/// volumes, then <see cref="Start"/> spawns the player, which starts the pool.
/// </summary>
public sealed class PoolScene : IDisposable
{
    public const int GroundMask = 1 << Layers.Terrain;
    public const int WaterMask = 1 << Layers.Water;
    public const int BiomeMask = 1 << Layers.Biome;
    public static readonly Kind[] Kinds = { Kind.Deer, Kind.Boar, Kind.Stag, Kind.Fox };

    public readonly GameSceneFixture Game;
    public readonly GUIController Gui;
    public readonly PullController Pool;
    public readonly IdleBehaivor MarkerTemplate;
    public readonly Dictionary<Kind, NPC> Templates = new();

    public TestHost Host => Game.Host;
    public Player Player => Game.Player!;
    public List<string> Logs => Game.Logs;

    public PoolScene(Func<float, float, float>? terrainHeight = null, int seed = 1)
    {
        Game = new GameSceneFixture(new GameSceneFixture.Options
        {
            start = false, camera = false, heightSlider = false, sound = false,
            terrainSamples = 257, terrainHeight = terrainHeight, seed = seed,
        });
        var main = Game.Registry.Owner;
        Gui = main.AddComponent<GUIController>();
        Game.Registry.controllers.Add(Gui);
        Pool = Host.Create("Pool").AddComponent<PullController>();
        Pool.groundLayer = GroundMask;
        Pool.waterLayer = WaterMask;
        Pool.biomeLayer = BiomeMask;
        Pool.radiusOfSpawn = 30f;
        Pool.radiusOfPlayerZone = 6f;
        Pool.pullUpdateTime = 0.5f;
        Game.Registry.controllers.Add(Pool);

        var marker = new SceneObject("Marker", detached: true) { Layer = Layers.Trigger };
        var sphere = marker.AddComponent<SphereCollider>();
        sphere.radius = 1f;
        sphere.isTrigger = true;
        MarkerTemplate = marker.AddComponent<IdleBehaivor>();

        foreach (var kind in Kinds)
        {
            var t = CreatureTemplate(kind.ToString(), kind, MarkerTemplate);
            Templates[kind] = t;
            Pool.animalsSetttings.Add(new AnimalType { type = kind, animal = t.Owner });
        }
    }

    /// <summary>A detached wandering creature of the kind: body, capsule, animator, behaviour.</summary>
    public static NPC CreatureTemplate(string name, Kind kind, IdleBehaivor marker)
    {
        var o = new SceneObject(name, detached: true) { Tag = IdleBehaivor.NpcTag, Layer = Layers.Creature };
        var rb = o.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        var body = o.AddComponent<CapsuleCollider>();
        body.radius = 0.4f;
        body.height = 1.6f;
        body.center = new Vector3(0, 0.8f, 0);
        var npc = o.AddComponent<NPC>();
        npc.animator = o.AddComponent<Animator>();
        npc.type = kind;
        npc.currentBehaivorType = NPC.behaviorType.lookAround;
        npc.movementForce = 2f;
        npc.rotationSpeed = 5f;
        npc.groundLayer = GroundMask;
        npc.idleBehavorPrefub = marker;
        npc.radius = 8f;
        npc.minIdleTime = 0.5f; npc.maxIdleTime = 2f;
        npc.minTimeBeforeTurn = 0.2f; npc.maxTimeBeforeTurn = 0.5f;
        return npc;
    }

    public void Limits(params (Kind kind, int amount)[] entries)
    {
        Pool.limits.Clear();
        foreach (var (kind, amount) in entries) Pool.limits.Add(new LimitAnimal { type = kind, amount = amount });
    }

    /// <summary>A flat box on a layer, its top at <paramref name="top"/>, a trigger unless asked otherwise; a lake on the water layer, say.</summary>
    public BoxCollider Slab(string name, int layer, Vector3 centre, Vector2 size, float top = 0.5f, bool trigger = true)
    {
        var o = Host.Create(name, new Vector3(centre.X, top - 0.5f, centre.Z));
        o.Layer = layer;
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(size.X, 1f, size.Y);
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A biome volume: a trigger box on the biome layer standing on the ground, admitting the kinds.</summary>
    public BiomeSetUp Biome(string name, Vector3 centre, Vector2 size, params Kind[] allowed)
    {
        var o = Host.Create(name, new Vector3(centre.X, 10f, centre.Z));
        o.Layer = Layers.Biome;
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(size.X, 40f, size.Y);
        box.isTrigger = true;
        var biome = o.AddComponent<BiomeSetUp>();
        biome.allowedTypes.AddRange(allowed);
        biome.box = box;
        return biome;
    }

    /// <summary>Spawns the player's animal (which starts the pool) and runs the first frame.</summary>
    public void Start(bool predator = false, Vector3? at = null)
    {
        Game.WalkerTemplate.isPredator = predator;
        if (at != null) Game.SpawnPoint.Position = at.Value;
        Host.Step();
    }

    /// <summary>Live creatures the pool owns, of the kind.</summary>
    public List<NPC> Owned(Kind kind)
    {
        var list = new List<NPC>();
        foreach (var item in Pool.CurrentNPCs)
        {
            if (item?.transform == null || !item.transform.IsLive) continue;
            var npc = item.transform.Owner.GetComponent<NPC>();
            if (npc != null && npc.type == kind) list.Add(npc);
        }
        return list;
    }

    public int OwnedCount(Kind kind) => Owned(kind).Count;

    public void Seconds(float s) => Game.StepSeconds(s);

    public void MovePlayer(Vector3 to)
    {
        var p = Player;
        p.Transform.Position = to;
        var rb = p.GetComponent<Rigidbody>();
        if (rb != null) { rb.position = to; rb.velocity = Vector3.Zero; }
    }

    public static float Flat(Vector3 a, Vector3 b) { var d = a - b; d.Y = 0; return d.Length(); }

    public void Dispose() => Game.Dispose();
}
