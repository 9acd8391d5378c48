using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// What a creature faces between two decision ticks: the tick names a target (to face or to turn away from),
/// and every physics step turns a little towards it, so turning is smooth whatever the tick rate. A detour
/// turns the wanted heading aside for a moment to get round something in the way.
/// </summary>
internal struct NPCSteering
{
    public const float DetourSeconds = 1.0f;
    public const float DetourDegrees = 80f;

    Transform? target;
    bool away;
    double detourEnd;
    float detourSign;

    public void Clear() => target = null;
    public void Toward(Transform t) { target = t; away = false; }
    public void AwayFrom(Transform t) { target = t; away = true; }
    public void StartDetour(double now, float sign) { detourEnd = now + DetourSeconds; detourSign = sign; }
    public readonly bool InDetour(double now) => now < detourEnd;

    public readonly void Apply(NPC npc, double now)
    {
        var t = target;
        if (t == null || !t.IsLive) return;
        var pos = npc.Transform.Position;
        var dir = t.Position - pos;
        dir.Y = 0f;
        if (away) dir = -dir;
        if (now < detourEnd)
            dir = Quaternion.CreateFromAxisAngle(Vector3.UnitY, detourSign * DetourDegrees * MathX.Deg2Rad).Rotate(dir);
        npc.TurnTowardsPoint(pos + dir);
    }
}

/// <summary>
/// Watches whether a walking creature gets anywhere. Towards a fixed goal the measure is the distance left;
/// with a moving goal it is the ground covered. Time spent not walking does not count.
/// </summary>
internal struct NPCProgress
{
    bool active;
    int mode;
    object? goal;
    float best;
    double since;
    Vector3 anchor;

    public void Clear() => active = false;

    /// <summary>The creature is standing on purpose: the clock restarts.</summary>
    public void Hold(double now) { if (active) since = now; }

    /// <summary>True when the distance left to <paramref name="goal"/> has not shrunk by <paramref name="minGain"/> for <paramref name="window"/> seconds.</summary>
    public bool Stalled(int mode, object? goal, float distanceLeft, double now, float window, float minGain)
    {
        if (!active || this.mode != mode || !ReferenceEquals(this.goal, goal))
        {
            active = true; this.mode = mode; this.goal = goal; best = distanceLeft; since = now;
            return false;
        }
        if (distanceLeft <= best - minGain) { best = distanceLeft; since = now; return false; }
        return now - since >= window;
    }

    /// <summary>True when the creature has not got <paramref name="minGain"/> away from where it was <paramref name="window"/> seconds ago.</summary>
    public bool Stuck(int mode, Vector3 position, double now, float window, float minGain)
    {
        if (!active || this.mode != mode || goal != null)
        {
            active = true; this.mode = mode; goal = null; anchor = position; since = now;
            return false;
        }
        var d = position - anchor;
        d.Y = 0f;
        if (d.LengthSquared() >= minGain * minGain) { anchor = position; since = now; return false; }
        return now - since >= window;
    }
}
