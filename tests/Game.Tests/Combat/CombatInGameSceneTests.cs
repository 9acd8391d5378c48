/*
 * Plays one fight from key press to death in a full game scene. Scene puts combat parts on the
 * walker template before anything has started, the first steps bring in the player that carries
 * them, and Prey places two targets that cannot move. The test then holds the Attack input and
 * follows the health of both creatures over simulated time.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Combat;

/// <summary>The spawned player's animal fighting in a full game scene, driven by the attack input.</summary>
public class CombatInGameSceneTests
{
    static GameSceneFixture Scene(bool predator)
    {
        // Not started yet, so the template can be given its combat parts before the player
        // appears.
        var f = new GameSceneFixture(new GameSceneFixture.Options { start = false });
        var t = f.WalkerTemplate;
        t.isPredator = predator;
        var o = t.Owner;
        o.AddComponent<Crit>();
        o.AddComponent<Defense>();
        o.AddComponent<DmgTaker>().maxHP = 100;
        var zoneObject = new SceneObject("AttackZone", detached: true);
        zoneObject.Transform.SetParent(o.Transform, keepWorld: false);
        // With radius 0.75 and its centre 1 ahead, the zone reaches from 0.25 to 1.75 in front of
        // the animal.
        zoneObject.Transform.LocalPosition = new Vector3(0, 0.8f, 1f);
        zoneObject.AddComponent<AttackZone>();
        var zone = zoneObject.AddComponent<SphereCollider>();
        zone.radius = 0.75f;
        zone.isTrigger = true;
        var dealer = o.AddComponent<DmgDealer>();
        dealer.maxDmg = 10;
        dealer.autoTargetRange = 5f;
        dealer.attackCD = 0.5f;
        dealer.attackZone = zone;
        var cc = f.Registry.Owner.AddComponent<CombatController>();
        f.Registry.controllers.Add(cc);
        return f;
    }

    static NPC Prey(GameSceneFixture f, string name, Vector3 pos, int hp)
    {
        var o = f.Host.Create(name, pos);
        var rb = o.AddComponent<Rigidbody>();
        // Kinematic, weightless and standing still, so the distances chosen by the test hold for
        // the whole fight.
        rb.isKinematic = true;
        rb.useGravity = false;
        var body = o.AddComponent<SphereCollider>();
        body.radius = 0.5f;
        body.center = new Vector3(0, 0.5f, 0);
        var npc = o.AddComponent<NPC>();
        npc.type = AnimalController.EntityTypes.Deer;
        npc.currentBehaivorType = NPC.behaviorType.standStill;
        var taker = o.AddComponent<DmgTaker>();
        taker.maxHP = hp;
        taker.type = DmgTaker.Type.ally;
        return npc;
    }

    /// <summary>
    /// Both diets run the same fight because they differ at its end: a predator's kill stays as
    /// food, otherwise the body is removed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Held_attack_hits_the_nearest_creature_in_contact_until_it_dies(bool predator)
    {
        using var f = Scene(predator);
        var near = Prey(f, "Near", new Vector3(0, 0, 1.6f), hp: 25);
        var far = Prey(f, "Far", new Vector3(0, 0, 3.5f), hp: 25);
        f.Step(5);
        var player = f.Player!;
        var dealer = player.GetComponent<DmgDealer>()!;
        var nearTaker = near.GetComponent<DmgTaker>()!;
        var farTaker = far.GetComponent<DmgTaker>()!;
        Assert.Contains(nearTaker, dealer.dmgTakers);
        Assert.DoesNotContain(farTaker, dealer.dmgTakers);

        f.Device("Attack", 1f);
        f.Step(1);
        Assert.Equal(15, nearTaker.currentHP);
        f.StepSeconds(0.3f);
        Assert.Equal(15, nearTaker.currentHP); // cooling down
        // With 10 damage and a cooldown of 0.5 the health goes 25, 15, 5 and then below zero. The
        // third hit falls about one second after the first, well within the 1.5 seconds the attack
        // is held.
        f.StepSeconds(1.2f);
        f.Device("Attack", 0f);
        f.Step(2);

        Assert.True(nearTaker.isDead);
        Assert.Equal(predator, !near.Owner.IsDestroyed);
        if (predator) Assert.Equal(AnimalController.EntityTypes.Food, near.type);
        // The attack was still held after the near creature died, so this also shows that the
        // blows did not pass on to one out of contact.
        Assert.Equal(25, farTaker.currentHP);
        Assert.Null(dealer.currentTarget);
    }
}
