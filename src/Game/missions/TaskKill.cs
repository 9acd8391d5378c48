using System.Collections;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Kill a number of creatures of the allowed kinds, alone or with the squad. The arrow leads to the nearest one;
/// when the world holds none, one of the first allowed kind is brought onto open ground near the player.
/// </summary>
public class TaskKill : Task, ITaskGoal
{
    public int amount;
    /// <summary>Kinds that count; the first names the kind of a replacement target.</summary>
    public List<AnimalController.EntityTypes> allowedTypes = new();
    [NotSerialized] public NavigationArrow? navArrow;
    [NotSerialized] RaycastHit hitPointGround;
    [NotSerialized] Vector3 rayStartPos, rayEndPos;

    /// <summary>A replacement stands this far from the player: near enough to find, not on top of it.</summary>
    public const float ReplacementMinDistance = 12f, ReplacementMaxDistance = 28f;
    /// <summary>Ground probes one search makes before it waits for the next.</summary>
    public const int ReplacementProbes = 24;
    /// <summary>Room a creature needs: nothing solid within this radius of its middle.</summary>
    public const float ReplacementClearance = 0.9f;
    const float ProbeHeight = 300f, ProbeLength = 1000f;
    const int WaterMask = 1 << Layers.Water;
    const int GroundMask = (1 << Layers.Terrain) | (1 << Layers.Ground);
    const int SolidMask = (1 << Layers.Default) | (1 << Layers.Prop) | (1 << Layers.Vegetation) | (1 << Layers.Decoration) | (1 << Layers.Creature);

    public const float ArrowInterval = 1f;
    static readonly WaitSeconds arrowWait = new(ArrowInterval);
    readonly List<Transform> candidates = new();
    /// <summary>Creatures this task brought; they go when it ends.</summary>
    [NotSerialized] public readonly List<SceneObject> spawned = new();

    protected override void OnFirstActive() => repeatAmount = amount;

    public bool isTypeAllowed(AnimalController.EntityTypes type) => allowedTypes.Contains(type);

    public Transform? Goal => navArrow?.targetPos;

    /// <summary>Where the latest replacement was placed: ends of the probe and the ground it hit.</summary>
    public Vector3 ProbeStart => rayStartPos;
    public Vector3 ProbeEnd => rayEndPos;

    public override void Init()
    {
        base.Init();
        if (allowedTypes != null && allowedTypes.Count > 0)
        {
            navArrow = TaskGuide.TakeArrow();
            TaskGuide.Point(navArrow, findClosedTarget());
        }
        StartRoutine(cr_UpdateArrowPosition(), nameof(cr_UpdateArrowPosition));
    }

    public Transform? findClosedTarget()
    {
        if (repeatAmount <= 0) return null;
        Collect();
        if (candidates.Count == 0 && allowedTypes.Count > 0 && TryFindGround())
        {
            rayEndPos = hitPointGround.point;
            var template = MainController.Get<PullController>()?.findNPCFromAnimalSettings(allowedTypes[0]);
            if (template != null)
            {
                Log.Info("!!!Additional adding!!!");
                var copy = SceneObject.Instantiate(template, hitPointGround.point, Quaternion.Identity, Transform);
                copy.SetActive(true);
                spawned.Add(copy);
                MainController.Get<PullController>()!.CurrentNPCs.Add(new PullItem { transform = copy.Transform });
                Collect();
            }
        }
        var best = TaskGuide.Nearest(candidates);
        candidates.Clear();
        return best;
    }

    void Collect()
    {
        candidates.Clear();
        var pool = MainController.Get<PullController>();
        if (pool == null) return;
        foreach (var item in pool.CurrentNPCs)
        {
            var t = item?.transform;
            if (t == null || t.Owner.IsDestroyed || !t.Owner.ActiveInHierarchy) continue;
            var npc = t.Owner.GetComponent<NPC>();
            if (npc != null && isTypeAllowed(npc.type)) candidates.Add(t);
        }
    }

    /// <summary>
    /// Open dry ground in a ring around the player: a ray straight down onto the ground layers, refused where it
    /// meets something solid first (a roof, a rock), where water stands over the point, or where anything solid
    /// stands within a creature's room.
    /// </summary>
    bool TryFindGround()
    {
        var player = TaskGuide.CurrentPlayer;
        if (!Live.Is(player)) return false;
        var centre = player!.Transform.Position;
        for (int i = 0; i < ReplacementProbes; i++)
        {
            float angle = Rng.Range(0f, MathF.PI * 2f);
            float r = Rng.Range(ReplacementMinDistance, ReplacementMaxDistance);
            var start = new Vector3(centre.X + MathF.Sin(angle) * r, centre.Y + ProbeHeight, centre.Z + MathF.Cos(angle) * r);
            if (!Physics.Raycast(start, -Vector3.UnitY, out var hit, ProbeLength, GroundMask | SolidMask | WaterMask, QueryTriggers.Ignore)) continue;
            if (hit.collider == null || ((1 << hit.collider.Owner.Layer) & GroundMask) == 0) continue;
            if (Water.DepthAt(hit.point) > 0f) continue;
            var middle = hit.point + Vector3.UnitY * (ReplacementClearance + 0.2f);
            if (Physics.CheckSphere(middle, ReplacementClearance, SolidMask, QueryTriggers.Ignore)) continue;
            rayStartPos = start;
            hitPointGround = hit;
            return true;
        }
        return false;
    }

    public IEnumerator cr_UpdateArrowPosition()
    {
        while (true)
        {
            TaskGuide.Point(navArrow, findClosedTarget());
            yield return arrowWait;
        }
    }

    public override void StopUpdatingArrow()
    {
        if (IsLive) StopRoutine(nameof(cr_UpdateArrowPosition));
    }

    protected override void OnDisabled() => TaskGuide.Remove(spawned);
}

/// <summary>A kill task that brings allies into the player's squad when it starts.</summary>
public class TaskKillWithNPC : TaskKill
{
    public List<SquadMember> squadMembers = new();
    [NotSerialized] public readonly List<SceneObject> allies = new();

    public override void Init()
    {
        base.Init();
        allies.AddRange(TaskGuide.CreateAllies(squadMembers, logNames: false, forRandomMission: false));
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        TaskGuide.Remove(allies);
    }
}
