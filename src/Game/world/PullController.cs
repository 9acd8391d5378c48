using System.Collections;
using System.Numerics;
using Herdlands.Engine;
using EntityTypes = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game;

/// <summary>One creature the spawn pool owns.</summary>
[Serializable]
public class PullItem
{
    public Transform? transform;
    /// <summary>Never removed for distance; only scene-authored entries carry it.</summary>
    public bool isQuestItem;

    // The kind the pool spawned this creature as. A killed creature may change its own kind (a carcass is food),
    // yet its replacement must be of the kind that was counted. Scene-authored entries have none and go by the creature.
    internal EntityTypes spawnedAs;
    internal bool spawnedByPool;
}

/// <summary>How many creatures of a kind the pool spawns at start.</summary>
[Serializable]
public class LimitAnimal
{
    public EntityTypes type;
    public int amount;
}

/// <summary>The creature template the pool copies for a kind.</summary>
[Serializable]
public class AnimalType
{
    public EntityTypes type;
    public SceneObject? animal;
}

/// <summary>
/// The spawn pool: keeps the world populated around the player's animal. It spawns the configured number of
/// creatures of each kind at random ground points within <see cref="radiusOfSpawn"/>, removes the ones left
/// farther behind than that, and replaces every owned creature that goes (killed or removed) with one of the same
/// kind. Points over water or inside biome volumes that do not admit the kind are refused and the kind waits in
/// a queue retried once a second. Its object is also the parent of the creatures and their destination markers.
/// </summary>
public partial class PullController : Controller
{
    /// <summary>Placement rays start this high above the drawn point ...</summary>
    public const float RayHeight = 300f;
    /// <summary>... and reach this far down.</summary>
    public const float RayLength = 1000f;
    /// <summary>Seconds between two passes over the retry queue.</summary>
    public const float QueueInterval = 1f;
    /// <summary>Creatures given at start to the kind second from the end of <see cref="limits"/> when the player is no predator.</summary>
    public const int SecondToLastAmountForPrey = 8;
    /// <summary>Wait after each spawn request.</summary>
    public const float SpawnPause = 0.01f;

    public int groundLayer;
    public int biomeLayer;
    public int waterLayer;
    public float radiusOfSpawn = 60f;
    public float radiusOfPlayerZone = 10f;
    /// <summary>
    /// Creatures appear no nearer than this to the player's animal (horizontally), so nothing pops up beside it and a
    /// newly arrived animal is not set upon before it can look round. 0 places them anywhere within the spawn radius.
    /// </summary>
    public float minSpawnDistance;
    [NotSerialized] public SphereCollider? deadZone;
    public float pullUpdateTime = 2f;
    [NotSerialized] public Player? player;
    public List<LimitAnimal> limits = new();
    public List<PullItem> CurrentNPCs = new();
    [NotSerialized] public List<EntityTypes> QueueOfMobs = new();
    public List<AnimalType> animalsSetttings = new();

    /// <summary>
    /// Draws of a point one placement attempt makes before it gives up and sends the kind to the retry queue.
    /// Without a bound a player far above the ground, or at the map's edge, would hang the frame.
    /// </summary>
    public int maxDrawsPerSpawn = 32;
    /// <summary>Draws all placement attempts of one frame may make together; beyond it requests go straight to the retry queue.</summary>
    public int maxDrawsPerFrame = 256;

    bool isQueueActive;
    bool dying;
    bool timeToCheck;
    bool checksArmed;
    RepeatableRoutine? removalRun;
    Routine? queueRoutine;
    int drawsFrame = -1;
    int drawsThisFrame;

    static readonly WaitSeconds spawnPauseWait = new(SpawnPause);
    static readonly WaitSeconds queueWait = new(QueueInterval);
    WaitSeconds? checkWait;
    readonly List<EntityTypes> queueCopy = new();
    readonly List<RaycastHit> biomeHits = new();
    // Entries of the pool's own creatures that went, for the next ones (no entry is made per replacement).
    readonly Stack<PullItem> spareItems = new();

    /// <summary>Point draws made by placement attempts in the latest frame that made any.</summary>
    public int DrawsThisFrame => drawsThisFrame;

    /// <summary>Whether the retry routine is running.</summary>
    public bool IsQueueActive => isQueueActive;

    // ================= start =================

    /// <summary>Called once by the animal roster after <see cref="player"/> is set.</summary>
    public void InitPull()
    {
        AddColliderOfDeadZone();
        SpawnAtStart();
        PrewarmCopies();
    }

    /// <summary>Puts a trigger sphere of <see cref="radiusOfPlayerZone"/> on the player's animal.</summary>
    public void AddColliderOfDeadZone()
    {
        if (!Live.Is(player))
        {
            Log.Warning("PullController: no player to put the player zone on");
            return;
        }
        var sphere = player!.Owner.AddComponent<SphereCollider>();
        sphere.radius = radiusOfPlayerZone;
        sphere.isTrigger = true;
        deadZone = sphere;
    }

    /// <summary>The initial population, then the removal passes.</summary>
    public void SpawnAtStart()
    {
        if (!Live.Is(player))
        {
            Log.Warning("PullController: nothing spawned, the player's animal is not set");
            return;
        }
        if (limits.Count >= 2)
        {
            var entry = limits[^2];
            if (entry != null) entry.amount = player!.isPredator ? 0 : SecondToLastAmountForPrey;
        }
        else Log.Warning("PullController: limits needs at least two entries");
        for (int i = 0; i < limits.Count; i++)
        {
            var entry = limits[i];
            if (entry == null) continue;
            // The player's density setting scales the scene's counts.
            int count = SurvivalTuning.Population(entry.amount);
            for (int n = 0; n < count; n++) Spawn(entry.type);
        }
        timeToCheck = true;
        checksArmed = true;
    }

    // ================= placement =================

    /// <summary>Spawns one creature of the kind and waits a moment (start-up and replacements spawn at once, as this does before its wait).</summary>
    public IEnumerator cr_Spawn(EntityTypes type)
    {
        Spawn(type);
        yield return spawnPauseWait;
    }

    /// <summary>
    /// One placement attempt: a random point within <see cref="radiusOfSpawn"/> of the player, checked from above for
    /// ground, water and biome volumes. Refused points send the kind to the retry queue; points with no ground under
    /// them are drawn again, at most <see cref="maxDrawsPerSpawn"/> times (and within the frame's budget), after which
    /// the kind is queued as well.
    /// </summary>
    public void Spawn(EntityTypes type)
    {
        var p = player;
        if (!Live.Is(p) || dying) return;
        var centre = p!.Transform.Position;
        for (int draw = 0; draw < maxDrawsPerSpawn && TakeDraw(); draw++)
        {
            var origin = centre + Rng.InsideUnitSphere * radiusOfSpawn + Vector3.UnitY * RayHeight;
            if (minSpawnDistance > 0f && FlatDistance(origin, centre) < MathF.Min(minSpawnDistance, radiusOfSpawn * 0.9f)) continue;
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var ground, RayLength, groundLayer, QueryTriggers.Ignore)) continue;
            // Water surfaces may be trigger volumes; other triggers (the player's zone, biome volumes, food ranges)
            // must not hide the water under them, so the first hit is the nearer of the water and the first solid.
            RaycastHit wet = default;
            bool water = waterLayer != 0 && Physics.Raycast(origin, -Vector3.UnitY, out wet, RayLength, waterLayer, QueryTriggers.Collide);
            bool solid = Physics.Raycast(origin, -Vector3.UnitY, out var first, RayLength, Physics.AllLayers, QueryTriggers.Ignore);
            bool firstIsWater = water && (!solid || wet.distance <= first.distance);
            int biomes = biomeLayer == 0 ? 0 : Physics.RaycastAll(origin, -Vector3.UnitY, biomeHits, RayLength, biomeLayer, QueryTriggers.Collide);

            if (!firstIsWater && biomes == 0) Place(type, ground.point);
            else if (water && biomes == 0) Enqueue(type);
            else if (!water && biomes > 0)
            {
                if (BiomesAdmit(type)) Place(type, ground.point);
                else Enqueue(type);
            }
            else Enqueue(type);
            biomeHits.Clear();
            return;
        }
        // No ground under any point this time: try again with the queue rather than hold the frame.
        Enqueue(type);
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // One draw from the frame's budget; false once the frame has used it up.
    bool TakeDraw()
    {
        int frame = Time.FrameCount;
        if (frame != drawsFrame) { drawsFrame = frame; drawsThisFrame = 0; }
        if (drawsThisFrame >= maxDrawsPerFrame) return false;
        drawsThisFrame++;
        return true;
    }

    bool BiomesAdmit(EntityTypes type)
    {
        for (int i = 0; i < biomeHits.Count; i++)
        {
            var c = biomeHits[i].collider;
            if (c == null) continue;
            var biome = c.Owner.GetComponent<BiomeSetUp>();
            if (biome != null && biome.allowedTypes != null && biome.allowedTypes.Contains(type)) return true;
        }
        return false;
    }

    void Place(EntityTypes type, Vector3 at)
    {
        var template = findNPCFromAnimalSettings(type);
        if (template == null) return;
        // Creatures left behind or killed come back from the pool, reset, as the replacements of others.
        var copy = SceneObject.InstantiatePooled(template, at, Quaternion.Identity, Transform);
        var item = spareItems.Count > 0 ? spareItems.Pop() : new PullItem();
        item.transform = copy.Transform;
        item.spawnedAs = type;
        item.spawnedByPool = true;
        item.isQuestItem = false;
        CurrentNPCs.Add(item);
    }

    void Enqueue(EntityTypes type)
    {
        QueueOfMobs.Add(type);
        if (queueRoutine != null && !queueRoutine.IsDone) return;
        // Switched off, the pool cannot run routines; it picks the queue up again when switched on.
        if (!IsActiveAndEnabled) { isQueueActive = false; return; }
        queueRoutine = StartRoutine(cr_Quarry_of_Mobs());
    }

    /// <summary>Works off the retry queue once a second until it is empty; failures queue themselves again.</summary>
    IEnumerator cr_Quarry_of_Mobs()
    {
        isQueueActive = true;
        // The first retry comes a second after the failure, never within the frame that failed.
        yield return queueWait;
        while (QueueOfMobs.Count > 0)
        {
            queueCopy.Clear();
            queueCopy.AddRange(QueueOfMobs);
            QueueOfMobs.Clear();
            for (int i = 0; i < queueCopy.Count; i++) Spawn(queueCopy[i]);
            queueCopy.Clear();
            yield return queueWait;
        }
        isQueueActive = false;
    }

    /// <summary>The template of the first listed entry of the kind, or null.</summary>
    public SceneObject? findNPCFromAnimalSettings(EntityTypes type)
    {
        var list = animalsSetttings;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e != null && e.type == type) return e.animal;
        }
        return null;
    }

    /// <summary>
    /// A ground point near <paramref name="around"/> within <paramref name="radius"/>. Gives up after
    /// <see cref="maxDrawsPerSpawn"/> draws with no ground below and returns <paramref name="around"/>'s own position.
    /// </summary>
    public Vector3 FindPos(Transform around, float radius)
    {
        if (TryFindPos(around, radius, out var point)) return point;
        Log.Warning($"PullController: no ground found near {around?.Owner.Name}");
        return around != null ? around.Position : Vector3.Zero;
    }

    /// <summary>As <see cref="FindPos"/>, telling whether ground was found.</summary>
    public bool TryFindPos(Transform? around, float radius, out Vector3 point)
    {
        point = Vector3.Zero;
        if (around == null) return false;
        var centre = around.Position;
        for (int draw = 0; draw < maxDrawsPerSpawn; draw++)
        {
            var origin = centre + Rng.InsideUnitSphere * radius + Vector3.UnitY * RayHeight;
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, RayLength, groundLayer, QueryTriggers.Ignore)) continue;
            point = hit.point;
            return true;
        }
        return false;
    }

    // ================= despawning =================

    /// <summary>Asks for a replacement of the owned creature on <paramref name="tr"/>, of the kind it was counted as.</summary>
    public void DespawnAnimal(Transform tr)
    {
        if (tr == null) return;
        EntityTypes kind;
        int at = IndexOf(tr);
        if (at >= 0 && CurrentNPCs[at].spawnedByPool) kind = CurrentNPCs[at].spawnedAs;
        else
        {
            var npc = tr.Owner.GetComponent<NPC>();
            if (npc == null)
            {
                Log.Warning($"PullController: {tr.Owner.Name} is no creature, nothing replaces it");
                return;
            }
            kind = npc.type;
        }
        if (dying || !IsLive || !Owner.ActiveInHierarchy) return;
        // At once, without a routine: a replacement per death or removal must not allocate.
        Spawn(kind);
    }

    /// <summary>Takes entry <paramref name="at"/> off <see cref="CurrentNPCs"/>; an entry of the pool's own is kept for a later creature.</summary>
    internal void RemoveEntry(int at)
    {
        var item = CurrentNPCs[at];
        CurrentNPCs.RemoveAt(at);
        if (item is not { spawnedByPool: true }) return;
        item.transform = null;
        spareItems.Push(item);
    }

    int IndexOf(Transform tr)
    {
        var list = CurrentNPCs;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].transform == tr) return i;
        return -1;
    }

    protected override void OnUpdate()
    {
        // A routine dies with its object's deactivation; the passes must not stop for good because of it.
        if (timeToCheck || (checksArmed && removalRun is { Running: 0 }))
        {
            // Every few seconds all game long: a reusable routine, so it allocates nothing.
            removalRun ??= new RepeatableRoutine(this, BeginRemovalWait, EndRemovalWait);
            removalRun.Start();
        }
    }

    // Its creatures go with it and report their end while it goes: none of them may be replaced then.
    protected override void OnDestroyed() => dying = true;

    protected override void OnEnabled()
    {
        if (QueueOfMobs.Count > 0 && (queueRoutine == null || queueRoutine.IsDone))
        {
            isQueueActive = false;
            queueRoutine = StartRoutine(cr_Quarry_of_Mobs());
        }
    }

    /// <summary>One removal pass after <see cref="pullUpdateTime"/> seconds: owned creatures left beyond <see cref="radiusOfSpawn"/> go.</summary>
    public IEnumerator cr_TimeToCheck()
    {
        yield return BeginRemovalWait();
        EndRemovalWait();
    }

    object? BeginRemovalWait()
    {
        timeToCheck = false;
        if (checkWait == null || checkWait.Seconds != pullUpdateTime) checkWait = new WaitSeconds(pullUpdateTime);
        return checkWait;
    }

    void EndRemovalWait()
    {
        timeToCheck = true;
        RemovalPass();
    }

    /// <summary>Destroys every owned creature farther than <see cref="radiusOfSpawn"/> from the player (quest items stay).</summary>
    public void RemovalPass()
    {
        var p = player;
        if (!Live.Is(p)) return;
        var centre = p!.Transform.Position;
        float limit = radiusOfSpawn * radiusOfSpawn;
        var list = CurrentNPCs;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item == null) continue;
            var tr = item.transform;
            if (tr == null || !tr.IsLive)
            {
                // Its creature went without its destruction hook taking the entry out (restart, no interface, no
                // creature on it): forget it, or the list only grows.
                RemoveEntry(i--);
                continue;
            }
            if (item.isQuestItem) continue;
            // Destruction takes effect at the end of the frame, so the list does not change under this walk.
            if (Vector3.DistanceSquared(centre, tr.Position) > limit) tr.Owner.Destroy();
        }
    }
}
