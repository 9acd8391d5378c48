using System.Collections;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Reach a place, passing the checkpoints of its route: the route comes from the road network, its checkpoints
/// are shown, the player starts on the first and the arrow points at the next one to pass.
/// </summary>
public class TaskReach : Task, ITaskGoal
{
    public KeyWayPoint? pointStart;
    public KeyWayPoint? pointFinish;
    /// <summary>The finish marker moved to the destination; the mission controller's finish zone when unset.</summary>
    public SceneObject? finishPrefub;
    /// <summary>Share of its thirst the animal is left with when the task starts (never raised); 0 leaves it as it is. A trip to water starts thirsty.</summary>
    public float thirstyAtStart;
    /// <summary>The route's checkpoints in travel order.</summary>
    [NotSerialized] public List<WayPoint> wayPoints = new();
    /// <summary>Index in <see cref="wayPoints"/> of the checkpoint the arrow points at.</summary>
    [NotSerialized] public int currentId;

    public const float ArrowInterval = 0.4f;
    public const float SearchRadius = 1000f;
    static readonly WaitSeconds arrowWait = new(ArrowInterval);

    public Transform? Goal => wayPoints != null && currentId >= 0 && currentId < wayPoints.Count && Live.Is(wayPoints[currentId])
        ? wayPoints[currentId].Transform : finishPrefub?.Transform;

    public override void Init()
    {
        if (finishPrefub == null || finishPrefub.IsDestroyed)
        {
            var finish = MainController.Get<MissionController>()?.finish;
            if (finish != null && !finish.Owner.IsDestroyed) finishPrefub = finish.Owner;
            else
            {
                // Without a goal the task could never complete: say so and leave it unstarted.
                Log.Error($"MISSION CONTROLLER FINISH ZONE = NULL: give the scene's mission controller a finish zone, or task '{Name}' a finish marker");
                return;
            }
        }
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        var nav = MainController.Get<NavigationController>();
        if (data != null && data.currentPlayMode == DataController.mode.SURVIVLE) pointStart = NearestKeyPoint(nav) ?? pointStart;
        if (pointFinish == null)
        {
            Log.Error($"Reach task '{Name}' has no destination");
            return;
        }
        finishPrefub.Transform.Position = pointFinish.Transform.Position;
        finishPrefub.SetActive(true);

        wayPoints = new List<WayPoint>();
        if (nav != null)
        {
            nav.TurnOffAllWaypoints();
            // Starting where it ends: the route is that one point.
            if (pointStart == pointFinish) wayPoints.Add(pointFinish);
            else wayPoints = nav.GetLongPathFromAToB(pointStart, pointFinish);
        }
        else Log.Warning($"Reach task '{Name}': the scene has no road network, only the finish is shown");
        RemoveLoops(wayPoints);
        for (int i = 0; i < wayPoints.Count; i++)
        {
            wayPoints[i].id = i;
            wayPoints[i].Owner.SetActive(true);
        }
        currentId = 0;
        StartRoutine(FindArrow(), nameof(FindArrow));

        var player = TaskGuide.CurrentPlayer;
        if (MainController.Get<AnimalController>() != null && Live.Is(player) && wayPoints.Count > 1)
        {
            var at = wayPoints[0].Transform.Position;
            if (player!.rb != null) player.rb.position = at;
            player.Transform.Position = at;
            var d = wayPoints[1].Transform.Position - at;
            var euler = player.Transform.LocalEulerAngles;
            float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
            player.Transform.LocalRotation = MathX.Euler(euler.X, yaw, euler.Z);
        }
        MakeThirsty(player);
        repeatAmount = 1;
    }

    void MakeThirsty(Player? player)
    {
        if (thirstyAtStart <= 0f || !Live.Is(player)) return;
        var thirst = player!.GetComponent<Thirst>();
        if (thirst != null) StartRoutine(LowerThirst(thirst), nameof(LowerThirst));
    }

    // A new animal fills its stocks when it first runs, after the task starts: lower it from the next frame on.
    IEnumerator LowerThirst(Thirst thirst)
    {
        yield return null;
        if (!Live.Is(thirst)) yield break;
        int low = Math.Max(1, (int)MathF.Round(thirst.maxValue * Math.Clamp(thirstyAtStart, 0f, 1f)));
        if (thirst.currentValue > low) thirst.currentValue = low;
    }

    /// <summary>
    /// A route that comes back through a checkpoint it passed loses the detour between: a checkpoint has one index
    /// and switches off when passed, so a second visit could never be counted.
    /// </summary>
    public static void RemoveLoops(List<WayPoint> route)
    {
        for (int i = 0; i < route.Count; i++)
        {
            int again = route.LastIndexOf(route[i]);
            if (again > i) route.RemoveRange(i + 1, again - i);
        }
    }

    /// <summary>Survival routes start at the key point nearest the player, the first one when all are far.</summary>
    static KeyWayPoint? NearestKeyPoint(NavigationController? nav)
    {
        var keys = nav?.paths?.keyPoints;
        if (keys == null || keys.Count == 0) return null;
        var player = TaskGuide.CurrentPlayer;
        if (!Live.Is(player)) return keys[0];
        var at = player!.Transform.Position;
        float best = SearchRadius;
        int index = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == null) continue;
            float d = Vector3.Distance(keys[i].Transform.Position, at);
            if (d < best) { best = d; index = i; }
        }
        return keys[index];
    }

    /// <summary>Keeps the arrow on the checkpoint to pass next.</summary>
    public IEnumerator FindArrow()
    {
        while (true)
        {
            var arrow = NavigationArrow.Instance;
            if (arrow != null && currentId >= 0 && currentId < wayPoints.Count) arrow.StartArrow(wayPoints[currentId].Transform);
            yield return arrowWait;
        }
    }

    public override void StopUpdatingArrow()
    {
        if (IsLive) StopRoutine(nameof(FindArrow));
    }

    /// <summary>The player passed checkpoint <paramref name="id"/>: the arrow moves on to the one after it, if any.</summary>
    public void NextCheckPoint(int id)
    {
        int next = id + 1;
        if (wayPoints == null || next < 0 || next >= wayPoints.Count) return;
        currentId = next;
        var wp = wayPoints[next];
        if (wp == null || !wp.IsLive) return;
        var arrow = NavigationArrow.Instance;
        if (arrow != null) arrow.targetPos = wp.Transform;
        wp.Owner.SetActive(true);
    }
}
