using System.Numerics;
using Herdlands.Engine;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.Missions;

/// <summary>
/// The mission scene with what the task kinds work with: a player that fights, leads a squad and eats, a spawn
/// pool over the flat terrain with creature templates, and helpers for creatures, allies and missions of one task
/// kind followed by a plain task (so a finished kind shows in the runner stepping on).
/// </summary>
public sealed class TaskScene : IDisposable
{
    public readonly MissionScene M;
    public readonly PullController Pool;
    public readonly Dictionary<Kind, NPC> Templates = new();
    public const int GroundMask = 1 << Layers.Terrain;

    public TestHost Host => M.Host;
    public Player Player => M.Player;

    public TaskScene(DataController.mode mode = DataController.mode.MISSION)
    {
        M = new MissionScene(mode);
        foreach (var t in new[] { M.S.WalkerTemplate, M.S.FlyerTemplate })
        {
            var taker = t.Owner.AddComponent<DmgTaker>();
            taker.maxHP = 1000;
            taker.type = DmgTaker.Type.ally;
            var dealer = t.Owner.AddComponent<DmgDealer>();
            dealer.maxDmg = 10;
            t.Owner.AddComponent<SquadLeader>();
            t.Owner.AddComponent<FoodConsumer>();
        }
        Pool = Host.Create("Pool").AddComponent<PullController>();
        Pool.groundLayer = GroundMask;
        Pool.radiusOfSpawn = 500f;
        M.S.Registry.controllers.Add(Pool);
        foreach (var kind in new[] { Kind.Deer, Kind.Wolf, Kind.Bear })
        {
            var t = Creature(kind.ToString(), kind, Vector3.Zero, detached: true);
            Templates[kind] = t;
            Pool.animalsSetttings.Add(new AnimalType { type = kind, animal = t.Owner });
        }
    }

    /// <summary>A standing creature that can be hurt and can fight; detached ones are templates.</summary>
    public NPC Creature(string name, Kind kind, Vector3 at, bool detached = false, bool pooled = false)
    {
        var o = new SceneObject(name, detached) { Tag = IdleBehaivor.NpcTag, Layer = Layers.Creature };
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        var body = o.AddComponent<CapsuleCollider>();
        body.radius = 0.4f; body.height = 1.6f; body.center = new Vector3(0, 0.8f, 0);
        var taker = o.AddComponent<DmgTaker>();
        taker.maxHP = 10;
        taker.type = DmgTaker.Type.neutral;
        o.AddComponent<DmgDealer>().maxDmg = 5;
        var npc = o.AddComponent<NPC>();
        npc.animator = o.AddComponent<Animator>();
        npc.type = kind;
        npc.currentBehaivorType = NPC.behaviorType.standStill;
        npc.groundLayer = GroundMask;
        if (pooled) Pool.CurrentNPCs.Add(new PullItem { transform = o.Transform });
        return npc;
    }

    /// <summary>An ally template: a detached creature with a squad member part.</summary>
    public SquadMember AllyTemplate(string name)
    {
        var npc = Creature(name, Kind.Wolf, Vector3.Zero, detached: true);
        return npc.Owner.AddComponent<SquadMember>();
    }

    /// <summary>A story mission: a task of kind <typeparamref name="T"/> (set up by <paramref name="setup"/>), then a plain task.</summary>
    public T Mission<T>(Action<T>? setup = null) where T : Herdlands.Game.Task, new()
    {
        var mission = M.AddMission(Vector3.Zero);
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetParent(mission.Transform);
        var task = o.AddComponent<T>();
        setup?.Invoke(task);
        var after = new SceneObject("After");
        after.Transform.SetParent(mission.Transform);
        after.AddComponent<Herdlands.Game.Task>().repeatAmount = 1;
        return task;
    }

    public MultiMission Story => M.Missions.currentMission!;
    /// <summary>The kind's task is over and the runner moved on to the plain task after it.</summary>
    public bool SteppedOn => Story.currentTaskId == 2 && Story.currentTask is not null && Story.currentTask.GetType() == typeof(Herdlands.Game.Task);

    /// <summary>A blow from the player that kills a 10-point creature.</summary>
    public void PlayerKills(NPC npc) => npc.GetComponent<DmgTaker>()!.TakeDMG(100, Player.GetComponent<DmgDealer>());

    public void Dispose() => M.Dispose();
}
