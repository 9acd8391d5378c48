using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Configuring each generated task kind and bringing the creatures it needs onto free ground.</summary>
public partial class RandomMissions
{
    public const string LoopingLog = "Looping in Random Mission";
    public const string LoopingNoGroundLog = "Looping in Random Mission 2";
    /// <summary>Failed placements allowed over the whole scene before placing gives up.</summary>
    public const int MaxPlacementFailures = 10000;
    /// <summary>Scatter around a destination for the creatures waiting there.</summary>
    public const float WaitingRadius = 15f;
    const float ProbeLength = 300f;
    const int GroundMask = (1 << Layers.Terrain) | (1 << Layers.Ground);
    const int WaterMask = 1 << Layers.Water;
    /// <summary>What a creature may not stand in: other creatures, the player, walls, rocks, trunks.</summary>
    const int TakenMask = (1 << Layers.Default) | (1 << Layers.Prop) | (1 << Layers.Vegetation) | (1 << Layers.Decoration)
        | (1 << Layers.Creature) | (1 << Layers.Player);

    /// <summary>Kill by kind: up to seven creatures of one kind, found wherever they live.</summary>
    void Settings_1()
    {
        if (generated is not TaskKill kill) return;
        amount = Rng.Range(1, 8);
        kill.amount = amount;
        if (Targets.Count == 0)
        {
            Log.Error("A kill mission needs creature templates of a named kind");
            return;
        }
        kill.allowedTypes = new List<AnimalController.EntityTypes> { GetRandomEnemy() };
        var name = Targets[rnd].Name;
        if (amount == 1) SetText(Pick(KillOne, Rng.Range(1, 100), 100), name.One, amount);
        else SetText(Pick(KillSome, Rng.Range(1, 300), 300), name.Some, amount);
    }

    /// <summary>Beat a group: copies of one template brought near one anchor; those are the targets.</summary>
    void Settings_2()
    {
        if (generated is not TaskKillSpecificAmounted group) return;
        group.dmgTakers = new List<DmgTaker>();
        amount = Rng.Range(1, 8);
        int kinds = Targets.Count;
        if (kinds == 0 || pointsForSpawn.Count == 0)
        {
            Log.Error("A beat-a-group mission needs creature templates and spawn anchors");
            return;
        }
        rnd = Rng.Range(0, kinds);
        rnd2 = Rng.Range(0, pointsForSpawn.Count);
        objectToKill = Targets[rnd].Template;
        foreach (var o in Place(pointsForSpawn[rnd2].Position, raduisOfSpawn, objectToKill, amount))
        {
            groupPlaced.Add(o);
            var taker = o.GetComponent<DmgTaker>();
            if (taker != null) group.dmgTakers.Add(taker);
        }
        // Asking for more than could be placed would leave a mission nobody can win.
        if (group.dmgTakers.Count < amount)
        {
            Log.Warning($"Only {group.dmgTakers.Count} of {amount} creatures found room near '{pointsForSpawn[rnd2].Owner.Name}'");
            amount = group.dmgTakers.Count;
        }
        if (amount == 0)
        {
            SceneObject.Destroy(group);
            AddComponentToObject(task!, 1);
            DrawnKind = 1;
            Settings_1();
            return;
        }
        group.amount = amount;
        var name = Targets[rnd].Name;
        int d = Rng.Range(1, 300);
        if (amount == 1) SetText(Pick(GroupOne, d, 300), name.One, amount);
        else SetText(Pick(GroupSome, d, 300), name.Some, amount);
    }

    /// <summary>Escort: allies join the squad and must be led along a road; maybe some of their kin wait at the end.</summary>
    void Settings_3()
    {
        if (generated is not TaskReachWithNPC escort) return;
        int allies = Allies.Count;
        if (allies == 0 || keyPoints.Count < 2)
        {
            Log.Error("An escort mission needs ally templates and at least two key points");
            return;
        }
        random = Rng.Range(0, Math.Max(0, maxCountOfAllies));
        rand = Rng.Range(0, allies);
        randCountOfAllyes = Rng.Range(1, Math.Max(1, maxCountOfAllies) + 1);
        DrawRoute();
        escort.pointStart = keyPoints[rnd];
        escort.pointFinish = keyPoints[rnd2];
        if (finishMarker != null) escort.finishPrefub = finishMarker;
        if (random > 0 && objectsToSpawn.Count > 0)
        {
            // The kin waiting at the end are of the escorted kind when the scene has such a creature.
            var template = KinOf(Allies[rand].Member) ?? objectsToSpawn[Rng.Range(0, objectsToSpawn.Count)];
            PlaceWaiting(escort.pointFinish, template);
        }
        escort.squadMembers = new List<SquadMember>();
        for (int i = 0; i < randCountOfAllyes; i++) escort.squadMembers.Add(Allies[rand].Member);
        var name = Allies[rand].Name;
        if (randCountOfAllyes == 1)
            SetText(Pick(random == 0 ? EscortOneAlone : EscortOneHome, Rng.Range(1, 300), 300), name.One, 1);
        else if (random == 0) SetText(Pick(EscortSomeAlone, Rng.Range(1, 300), 300), name.Some, randCountOfAllyes);
        else SetText(Pick(EscortSomeHome, Rng.Range(1, 200), 200), name.Some, randCountOfAllyes);
    }

    /// <summary>Visit a place along a road; maybe some creatures wait there to be seen.</summary>
    void Settings_4()
    {
        if (generated is not TaskReach reach) return;
        if (keyPoints.Count < 2)
        {
            Log.Error("A visit mission needs at least two key points");
            return;
        }
        random = Rng.Range(0, Math.Max(0, maxCountOfAllies));
        int kinds = Targets.Count;
        int t = Rng.Range(0, Math.Max(1, kinds));
        DrawRoute();
        reach.pointStart = keyPoints[rnd];
        reach.pointFinish = keyPoints[rnd2];
        if (finishMarker != null) reach.finishPrefub = finishMarker;
        if (random == 0 || kinds == 0)
        {
            SetText(VisitEmpty, default, 0);
            return;
        }
        PlaceWaiting(reach.pointFinish, Targets[t].Template);
        var name = Targets[t].Name;
        int c = Rng.Range(1, 300);
        if (random == 1) SetText(Pick(VisitOne, c, 300), name.One, 1);
        else SetText(Pick(VisitSome, c, 300), name.Some, random);
    }

    /// <summary>Everything a beat-a-group quest placed, the beaten ones' carcasses included.</summary>
    [NotSerialized] readonly List<SceneObject> groupPlaced = new();

    /// <summary>
    /// After a won group quest what it placed belongs to the wild: the spawn pool takes the carcasses and any left
    /// standing, and clears them away as it does its own.
    /// </summary>
    void HandGroupToPool()
    {
        var pool = MainController.Get<PullController>();
        foreach (var o in groupPlaced)
            if (pool != null && o != null && !o.IsDestroyed) pool.CurrentNPCs.Add(new PullItem { transform = o.Transform });
        groupPlaced.Clear();
    }

    /// <summary>A start and a different destination among the key points.</summary>
    void DrawRoute()
    {
        rnd = Rng.Range(0, keyPoints.Count);
        do rnd2 = Rng.Range(0, keyPoints.Count); while (rnd2 == rnd);
    }

    SceneObject? KinOf(SquadMember ally)
    {
        var kind = ally.GetComponent<NPC>()?.type;
        foreach (var o in objectsToSpawn)
            if (o != null && kind != null && o.GetComponent<NPC>()?.type == kind) return o;
        return null;
    }

    void PlaceWaiting(KeyWayPoint? at, SceneObject template)
    {
        if (at == null) return;
        foreach (var o in Place(at.Transform.Position, WaitingRadius, template, random))
        {
            var npc = o.GetComponent<NPC>();
            if (npc != null) npc.currentBehaivorType = NPC.behaviorType.standStill;
            listToDelete.Add(o);
        }
    }

    /// <summary>The kind a kill-by-kind mission asks for, one of the scene's named creatures; <see cref="rnd"/> keeps its index for the text.</summary>
    public AnimalController.EntityTypes GetRandomEnemy()
    {
        rnd = Rng.Range(0, Targets.Count);
        return Targets[rnd].Name.Kind;
    }

    /// <summary>
    /// Free-spot placement: a random point of the sphere of radius <paramref name="radius"/> round the anchor, a probe
    /// straight down from above it, and a copy where the probe meets dry open ground with nothing within the test
    /// radius. A taken spot or no dry ground is retried; past the failure limit placing stops with fewer copies.
    /// </summary>
    public List<SceneObject> Place(Vector3 anchor, float radius, SceneObject? template, int n)
    {
        var placed = new List<SceneObject>();
        if (template == null) return placed;
        // The budget is per call: counted over the whole scene, a long game would end with groups nobody can place.
        int taken = 0, noGround = 0;
        while (placed.Count < n)
        {
            var p = anchor + Rng.OnUnitSphere * radius;
            var from = p + Vector3.UnitY * radius;
            if (TryGround(from, out var spot))
            {
                isPlaceForSpawn = Physics.CheckSphere(spot + Vector3.UnitY * (testRadiusForCheckSphere + 0.2f), testRadiusForCheckSphere, TakenMask, QueryTriggers.Ignore);
                if (!isPlaceForSpawn)
                {
                    var copy = SceneObject.Instantiate(template, spot, Quaternion.Identity);
                    copy.SetActive(true);
                    placed.Add(copy);
                    continue;
                }
                count++;
                if (++taken >= MaxPlacementFailures) { Log.Error(LoopingLog); break; }
            }
            else
            {
                count2++;
                if (++noGround >= MaxPlacementFailures) { Log.Error(LoopingNoGroundLog); break; }
            }
        }
        return placed;
    }

    /// <summary>Dry ground straight below <paramref name="from"/>: the first thing the probe meets must be ground, with no water over it.</summary>
    static bool TryGround(Vector3 from, out Vector3 spot)
    {
        spot = default;
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, ProbeLength, GroundMask | WaterMask | TakenMask, QueryTriggers.Ignore)) return false;
        if (hit.collider == null || ((1 << hit.collider.Owner.Layer) & GroundMask) == 0) return false;
        if (Water.DepthAt(hit.point) > 0f) return false;
        spot = hit.point;
        return true;
    }
}
