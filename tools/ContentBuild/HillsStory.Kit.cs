using System.Numerics;
using System.Text.Json.Nodes;

namespace Herdlands.ContentBuild;

/// <summary>Building blocks of the horses' stories: the kinds and creatures the shared builder does not offer.</summary>
public static partial class HillsStory
{
    /// <summary>Strike creatures of a kind once each with no arrow of its own: the arrow is shown the first of them.</summary>
    static JsonObject AttackUnguided(string type, int amount, string arrowAt) => Task("AttackSimple",
        Comp("TaskAttackSimple", new JsonObject { ["amount"] = amount, ["allowedTypes"] = new JsonArray(type) }), PointArrowAt(arrowAt));

    /// <summary>Knock things flying by charging into them: the animal's own body is the puncher, the arrow shows the nearest thing.</summary>
    static JsonObject Charge(int amount) => Task("Charge", Comp("TaskPunch", new JsonObject { ["amount"] = amount }));

    /// <summary>Push things into a pen, with the arrow on the pen.</summary>
    static JsonObject PushInto(string pen, int atLeast, params string[] things)
    {
        var task = MoveInside(pen, atLeast, things);
        task["components"]!.AsArray().Add(PointArrowAt(pen));
        return task;
    }

    /// <summary>A boulder for a pen: big and heavy enough that a horse shoves it along instead of stepping onto it.</summary>
    static JsonObject Boulder(string id, Vector2 at, float radius = 0.75f)
    {
        var o = Kit.Pushable(id, at, punch: false);
        var comps = o["components"]!.AsArray();
        comps[0] = Comp("Rigidbody", new JsonObject { ["mass"] = 1.2f });
        comps[1] = Comp("SphereCollider", new JsonObject { ["radius"] = radius, ["center"] = V(new Vector3(0, radius, 0)) });
        var look = comps[2]!["fields"]!.AsObject();
        look["size"] = V(new Vector3(radius * 2f, radius * 2f, radius * 2f));
        look["offset"] = V(new Vector3(0, radius, 0));
        return o;
    }

    /// <summary>A wild creature with some of its numbers changed (speed, sight, health, bite).</summary>
    static JsonObject Tuned(string id, string file, Vector2 at, float yaw, float? speed = null, float? vision = null, int? hp = null, int? dmg = null)
    {
        var o = new JsonObject();
        if (speed != null) o["NPC.movementForce"] = speed.Value;
        if (vision != null) o["NPC.visionDistance"] = vision.Value;
        if (hp != null) o["DmgTaker.maxHP"] = hp.Value;
        if (dmg != null) o["DmgDealer.maxDmg"] = dmg.Value;
        return Wild(id, file, at, yaw, o);
    }

    /// <summary>A young one of the herd that can be hurt, named over its head: what a horse guards.</summary>
    static JsonObject Foal(string id, string allyTemplate, Vector2 at, float yaw, string name, int hp) =>
        Creature(id, allyTemplate, at, yaw, new JsonObject { ["SquadMember._label"] = name, ["DmgTaker.canTakeDmg"] = true, ["DmgTaker.maxHP"] = hp });
}
