using System.Numerics;

namespace Herdlands.Engine;

/// <summary>Queries and settings of the current engine's physics world.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    static PhysicsWorld W => PhysicsWorld.Current;

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }
    /// <summary>Whether queries asked with <see cref="QueryTriggers.Default"/> hit trigger colliders (true unless changed).</summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>The nearest hit of a ray from origin along direction, at most maxDistance away, on the mask's layers. A ray that starts inside a shape does not hit that shape.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit of the ray, one per collider, nearest first (a new array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        var list = new List<RaycastHit>();
        W.RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }
    /// <summary>Every hit of the ray, nearest first, into results (cleared first); returns the count. Allocates nothing once the list has grown.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
        => W.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);
    /// <summary>The nearest hits of the ray that fit in the array, nearest first; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        var scratch = RayScratch;
        int n = W.RaycastAll(origin, direction, scratch, maxDistance, layerMask, triggers);
        n = Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = scratch[i];
        scratch.Clear();
        return n;
    }

    /// <summary>
    /// Every collider touching the sphere, in the order the colliders joined the physics world (enabled earliest
    /// first; one enabled again counts as new). A new array.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        var list = new List<Collider>();
        W.OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }
    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, QueryTriggers)"/>, into results (cleared first); returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Default)
        => W.OverlapSphere(center, radius, results, layerMask, triggers);
    /// <summary>The first colliders (in the same order) that fit in the array; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        var scratch = OverlapScratch;
        int n = Math.Min(W.OverlapSphere(center, radius, scratch, layerMask, triggers), results.Length);
        for (int i = 0; i < n; i++) results[i] = scratch[i];
        scratch.Clear();
        return n;
    }
    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Default)
        => W.CheckSphere(center, radius, layerMask, triggers);

    /// <summary>Makes queries see transforms moved by hand since the last physics step, within the same frame.</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    /// <summary>A text dump of the colliders whose bounds meet the region, one per line, for tests and the debug view.</summary>
    public static string Describe(Bounds region) => W.Describe(region);

    [ThreadStatic] static List<RaycastHit>? rayScratch;
    [ThreadStatic] static List<Collider>? overlapScratch;
    static List<RaycastHit> RayScratch => rayScratch ??= new();
    static List<Collider> OverlapScratch => overlapScratch ??= new();
}
