using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Npc;

/// <summary>
/// A flat game scene for creature behaviour: a registry with the interface, combat and spawn-pool controllers,
/// a wide ground slab, a destination-marker template, and builders for creatures and the player's animal.
/// </summary>
public sealed class NpcScene : IDisposable
{
    public const int GroundMask = 1 << Layers.Ground;

    public readonly TestHost Host;
    public readonly MainController Registry;
    public readonly GUIController Gui;
    public readonly PullController Pool;
    public readonly CombatController Combat;
    public readonly IdleBehaivor MarkerTemplate;
    public readonly List<string> Logs = new();
    readonly Action<LogLevel, string> recorder;

    public NpcScene(bool ground = true, int seed = 7)
    {
        Host = new TestHost(seed: seed);
        Log.EchoToConsole = false;
        recorder = (_, m) => Logs.Add(m);
        Log.MessageLogged += recorder;

        var reg = Host.Create("Main");
        Registry = reg.AddComponent<MainController>();
        Gui = reg.AddComponent<GUIController>();
        Registry.controllers.Add(Gui);
        Combat = reg.AddComponent<CombatController>();
        Registry.controllers.Add(Combat);
        Pool = Host.Create("Pool").AddComponent<PullController>();
        Registry.controllers.Add(Pool);

        if (ground)
        {
            var slab = Host.Create("Ground", new Vector3(0, -0.5f, 0));
            slab.Layer = Layers.Ground;
            slab.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        }

        var marker = new SceneObject("Marker", detached: true) { Layer = Layers.Trigger };
        var sphere = marker.AddComponent<SphereCollider>();
        sphere.radius = 1f;
        sphere.isTrigger = true;
        MarkerTemplate = marker.AddComponent<IdleBehaivor>();
        Host.Step();
    }

    /// <summary>A creature standing on the ground, tagged and layered as templates are; tune it before the next frame.</summary>
    public NPC Creature(string name, Vector3 position, NPC.behaviorType behaviour = NPC.behaviorType.standStill,
        DmgTaker.Type? attitude = null, bool dealer = false)
    {
        var o = Host.Create(name, position);
        o.Tag = IdleBehaivor.NpcTag;
        o.Layer = Layers.Creature;
        var rb = o.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        var body = o.AddComponent<CapsuleCollider>();
        body.radius = 0.4f;
        body.height = 1.6f;
        body.center = new Vector3(0, 0.8f, 0);
        o.AddComponent<Animator>();
        if (attitude != null)
        {
            var taker = o.AddComponent<DmgTaker>();
            taker.maxHP = 1000;
            taker.type = attitude.Value;
        }
        if (dealer) AddDealer(o);
        var npc = o.AddComponent<NPC>();
        npc.animator = o.GetComponent<Animator>();
        npc.currentBehaivorType = behaviour;
        npc.movementForce = 3f;
        npc.rotationSpeed = 5f;
        npc.groundLayer = GroundMask;
        npc.idleBehavorPrefub = MarkerTemplate;
        npc.radius = 10f;
        npc.visionDistance = 20f;
        npc.minDistanceToRunAway = 10f;
        return npc;
    }

    /// <summary>The player's animal: a damage taker and dealer that tests move by hand.</summary>
    public Player Player(Vector3 position)
    {
        var o = Host.Create("Player", position);
        o.Tag = "Player";
        o.Layer = Layers.Player;
        var body = o.AddComponent<CapsuleCollider>();
        body.radius = 0.4f;
        body.height = 1.6f;
        body.center = new Vector3(0, 0.8f, 0);
        var taker = o.AddComponent<DmgTaker>();
        taker.maxHP = 1000;
        AddDealer(o);
        return o.AddComponent<Player>();
    }

    static void AddDealer(SceneObject o)
    {
        var zoneObject = new SceneObject("AttackZone");
        zoneObject.Transform.SetParent(o.Transform, keepWorld: false);
        zoneObject.Transform.LocalPosition = new Vector3(0, 0.8f, 0.8f);
        var zone = zoneObject.AddComponent<SphereCollider>();
        zone.radius = 1f;
        zone.isTrigger = true;
        var dealer = o.AddComponent<DmgDealer>();
        dealer.attackZone = zone;
        dealer.autoTargetRange = 2.5f;
        dealer.maxDmg = 1;
        dealer.attackCD = 0.5f;
    }

    /// <summary>Runs frames until the condition holds or the seconds run out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    public static float Yaw(Component c) => c.Transform.EulerAngles.Y;

    public static float FlatDistance(Vector3 a, Vector3 b) { var d = a - b; d.Y = 0; return d.Length(); }

    public void Dispose()
    {
        Log.MessageLogged -= recorder;
        Host.Dispose();
    }
}
