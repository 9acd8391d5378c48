using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Npc;

/// <summary>
/// The shared game scene (terrain, registry, roster with the player's wolf) plus what creature behaviour talks to:
/// the interface, combat and spawn-pool controllers, a destination-marker template, and builders for creatures.
/// The player's animal bites and can be bitten.
/// </summary>
public sealed class NpcScene : IDisposable
{
    public const int GroundMask = 1 << Layers.Terrain;
    /// <summary>A layer nothing lies on: destinations searched on it find no ground.</summary>
    public const int NoGroundMask = 1 << Layers.Ground;

    public readonly GameSceneFixture Game;
    public readonly GUIController Gui;
    public readonly PullController Pool;
    public readonly CombatController Combat;
    public readonly IdleBehaivor MarkerTemplate;

    public TestHost Host => Game.Host;
    public List<string> Logs => Game.Logs;

    public NpcScene()
    {
        Game = new GameSceneFixture(new GameSceneFixture.Options { start = false, camera = false, heightSlider = false, sound = false });
        var main = Game.Registry.Owner;
        Gui = main.AddComponent<GUIController>();
        Game.Registry.controllers.Add(Gui);
        Combat = main.AddComponent<CombatController>();
        Game.Registry.controllers.Add(Combat);
        Pool = Host.Create("Pool").AddComponent<PullController>();
        Game.Registry.controllers.Add(Pool);

        var wolf = Game.WalkerTemplate.Owner;
        wolf.AddComponent<DmgTaker>().maxHP = 1000;
        AddDealer(wolf);

        var marker = new SceneObject("Marker", detached: true) { Layer = Layers.Trigger };
        var sphere = marker.AddComponent<SphereCollider>();
        sphere.radius = 1f;
        sphere.isTrigger = true;
        MarkerTemplate = marker.AddComponent<IdleBehaivor>();
        Game.Step();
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

    /// <summary>The player's animal, put where the test wants it.</summary>
    public Player Player(Vector3 position)
    {
        var p = Game.Player!;
        p.GetComponent<Rigidbody>()!.position = position;
        return p;
    }

    static void AddDealer(SceneObject o)
    {
        var zoneObject = new SceneObject("AttackZone", o.IsDetached);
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

    public void Dispose() => Game.Dispose();
}
