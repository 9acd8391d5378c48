using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Bench;

/// <summary>The pieces the game-scene benches build their scenes from.</summary>
static class BenchScenes
{
    /// <summary>The main object with the controller registry, the screens and combat registered.</summary>
    public static MainController MainWithCombat(TestHost host)
    {
        var main = host.Create("Main");
        var registry = main.AddComponent<MainController>();
        var gui = main.AddComponent<GUIController>();
        registry.controllers.Add(gui);
        registry.controllers.Add(main.AddComponent<CombatController>());
        return registry;
    }

    /// <summary>The template of the destination marker wanderers walk to.</summary>
    public static IdleBehaivor IdleMarker()
    {
        var markerTemplate = new SceneObject("Marker", detached: true) { Layer = Layers.Trigger };
        var sphere = markerTemplate.AddComponent<SphereCollider>();
        sphere.radius = 1f;
        sphere.isTrigger = true;
        return markerTemplate.AddComponent<IdleBehaivor>();
    }

    /// <summary>The upright capsule every animal of the benches stands in.</summary>
    public static CapsuleCollider AddCapsule(SceneObject o)
    {
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.6f;
        capsule.center = new Vector3(0, 0.8f, 0);
        return capsule;
    }

    /// <summary>
    /// Makes the object a creature's body: creature tag and layer, a rigid body (upright, or moved only by the
    /// bench when <paramref name="kinematic"/>) and the capsule.
    /// </summary>
    public static void CreatureBody(SceneObject o, bool kinematic = false)
    {
        o.Tag = IdleBehaivor.NpcTag;
        o.Layer = Layers.Creature;
        var rb = o.AddComponent<Rigidbody>();
        if (kinematic)
        {
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        else rb.freezeRotation = true;
        AddCapsule(o);
    }

    /// <summary>Damage taking that never runs out within a run.</summary>
    public static DmgTaker AddEndlessTaker(SceneObject o, DmgTaker.Type attitude)
    {
        var taker = o.AddComponent<DmgTaker>();
        taker.maxHP = 1_000_000;
        taker.type = attitude;
        return taker;
    }

    /// <summary>A one-damage bite through an attack zone just in front of the creature.</summary>
    public static DmgDealer AddBiter(SceneObject o, float attackCD)
    {
        var zoneObject = new SceneObject("AttackZone", detached: o.IsDetached);
        zoneObject.Transform.SetParent(o.Transform, keepWorld: false);
        zoneObject.Transform.LocalPosition = new Vector3(0, 0.8f, 0.8f);
        var zone = zoneObject.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        var d = o.AddComponent<DmgDealer>();
        d.attackZone = zone;
        d.autoTargetRange = 2.5f;
        d.maxDmg = 1;
        d.attackCD = attackCD;
        return d;
    }

    /// <summary>The player's wolf template: body, capsule, animator and turning; the benches add the rest.</summary>
    public static Player WolfTemplate(float movementForce, bool gravity = true)
    {
        var t = new SceneObject("Wolf", detached: true) { Layer = Layers.Player, Tag = "Player" };
        var rb = t.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        if (!gravity) rb.useGravity = false;
        AddCapsule(t);
        var p = t.AddComponent<Player>();
        p.animator = t.AddComponent<Animator>();
        p.animalType = Kind.Wolf;
        p.rotationSpeed = 3f;
        p.movementForce = movementForce;
        return p;
    }

}
