using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>
/// Camera rig that trails its target at a set distance behind and height above it, easing its height and
/// heading. The height is taken from the target, so it follows flying animals up; the camera never sinks
/// into the terrain and is pulled in front of hillsides, walls and trees that would hide the target. The user
/// may turn it round the animal (it drifts back behind once the animal walks on) and zoom it in and out; squad
/// members that come between it and the animal are faded out of the way.
/// </summary>
public partial class SmoothFollow : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    /// <summary>Height above the target's pivot the camera looks at.</summary>
    public float lookAtHeight = 1f;
    /// <summary>Least height the camera keeps above the terrain.</summary>
    public float groundClearance = 0.75f;
    /// <summary>Layers the camera must stay above and must not look through.</summary>
    public int obstacleMask = (1 << Layers.Terrain) | (1 << Layers.Ground);
    /// <summary>Layers of things it must not sit inside or look through, besides the ground: walls, rocks, trees.</summary>
    public int solidMask = (1 << Layers.Default) | (1 << Layers.Prop) | (1 << Layers.Vegetation);
    /// <summary>Where the camera rests by default, in degrees round from straight behind. The game scenes keep it behind: the keys steer the animal's own heading.</summary>
    public float sideAngle;
    /// <summary>Radius of the camera's body when it is pulled in front of obstacles.</summary>
    public float collisionRadius = 0.35f;
    /// <summary>Trees are thick in their crowns: the camera keeps this far from a trunk.</summary>
    public float crownRadius = 2.4f;
    /// <summary>A crown the camera could only keep clear of by coming nearer the point looked at than this is passed under instead: nearer, it would sit in the animal's head.</summary>
    public float nearestCrownStop = 2f;
    public float minZoom = 0.45f;
    public float maxZoom = 2.2f;
    /// <summary>Seconds after the last turn by hand before the camera drifts back behind a walking animal.</summary>
    public float recenterDelay = 2.5f;

    /// <summary>Turn by hand round the animal (degrees, added to the heading) and tilt (degrees, added to the elevation).</summary>
    [NotSerialized] public float orbitYaw, orbitPitch;
    /// <summary>Multiple of the distance and height.</summary>
    [NotSerialized] public float zoom = 1f;

    const float ProbeHeight = 500f;
    const float MinElevation = 4f, MaxElevation = 70f;
    const float ZoomStep = 0.12f;

    [NotSerialized] Transform? placedFor;
    /// <summary>Degrees the camera is raised round the point looked at, above its set elevation, to see over ground rising behind.</summary>
    [NotSerialized] float lift;
    [NotSerialized] double lastManualTurn = double.NegativeInfinity;
    readonly List<Collider> nearby = new();

    protected override void OnLateUpdate()
    {
        if (!Live.Is(target)) return;
        ReadUserInput();
        var t = target!;
        var targetPos = t.Position;
        var lookPoint = targetPos + Vector3.UnitY * lookAtHeight;
        float wantedYaw = MathX.ToEuler(t.Rotation).Y + sideAngle + orbitYaw;

        // Distance and height as set, zoomed, then tilted by hand round the point looked at.
        float z = Math.Clamp(zoom, minZoom, maxZoom);
        float back = distance * z, up = height * z;
        if (orbitPitch != 0f)
        {
            float range = MathF.Sqrt(back * back + (up - lookAtHeight) * (up - lookAtHeight));
            float elevation = MathF.Atan2(up - lookAtHeight, back) * MathX.Rad2Deg + orbitPitch;
            elevation = Math.Clamp(elevation, MinElevation, MaxElevation) * MathX.Deg2Rad;
            back = range * MathF.Cos(elevation);
            up = lookAtHeight + range * MathF.Sin(elevation);
        }
        float wantedHeight = targetPos.Y + up;

        float yaw, camHeight;
        bool placing = placedFor != t;
        if (placing)
        {
            // A new target: start in place instead of sweeping across the map.
            placedFor = t;
            yaw = wantedYaw;
            camHeight = wantedHeight;
        }
        else
        {
            float dt = Time.DeltaTime;
            float currentYaw = MathX.ToEuler(Transform.Rotation).Y;
            // A turn by hand follows at once; the animal's own turns are eased.
            float damping = Time.UnscaledNow - lastManualTurn < 0.1 ? 12f : rotationDamping;
            yaw = currentYaw + MathX.DeltaAngle(currentYaw, wantedYaw) * MathX.Clamp01(damping * dt);
            camHeight = MathX.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);
        }

        var backDir = MathX.Euler(0f, yaw, 0f).Rotate(-Vector3.UnitZ);
        var pos = targetPos + backDir * back;
        pos.Y = camHeight;
        pos = LiftOverRisingGround(lookPoint, pos, placing);
        pos = KeepClear(lookPoint, pos);
        Transform.Position = pos;
        Transform.LookAt(lookPoint);
        FadeSquadInTheWay(t, pos, lookPoint);
    }

    void ReadUserInput()
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        float dyaw = rt.Input.GetAxis(InputAxes.CameraYaw);
        float dpitch = rt.Input.GetAxis(InputAxes.CameraPitch);
        float dzoom = rt.Input.GetAxis(InputAxes.CameraZoom);
        if (float.IsFinite(dyaw) && dyaw != 0f)
        {
            orbitYaw = MathX.DeltaAngle(0f, orbitYaw + dyaw);
            lastManualTurn = Time.UnscaledNow;
        }
        if (float.IsFinite(dpitch) && dpitch != 0f)
        {
            orbitPitch = Math.Clamp(orbitPitch + dpitch, -40f, 50f);
            lastManualTurn = Time.UnscaledNow;
        }
        if (float.IsFinite(dzoom) && dzoom != 0f)
            zoom = Math.Clamp(zoom * (1f + ZoomStep * Math.Clamp(dzoom, -5f, 5f)), minZoom, maxZoom);

        // Walking on, the camera drifts back behind the animal some seconds after the last turn by hand.
        if (orbitYaw != 0f && Time.UnscaledNow - lastManualTurn > recenterDelay && target != null)
        {
            var player = target.Owner.GetComponent<Player>();
            if (player != null && player.dir != Vector3.Zero)
            {
                float k = MathX.Clamp01(1.5f * Time.DeltaTime);
                orbitYaw -= orbitYaw * k;
                if (MathF.Abs(orbitYaw) < 0.5f) orbitYaw = 0f;
            }
        }
    }

    const float LiftStep = 6f, LiftUpRate = 6f, LiftDownRate = 1.5f;

    /// <summary>
    /// Where ground rises behind the animal (walking downhill, a bank at its back), the camera swings up round the
    /// point looked at until it sees over it, keeping its distance; pulled in along the blocked line instead it
    /// would end up in the animal's back looking down at its feet. Eased both ways, so it does not jump.
    /// </summary>
    Vector3 LiftOverRisingGround(Vector3 lookPoint, Vector3 pos, bool placing)
    {
        var toCam = pos - lookPoint;
        float range = toCam.Length();
        float flatLen = new Vector2(toCam.X, toCam.Z).Length();
        if (range < 1e-3f || flatLen < 1e-3f) { lift = 0f; return pos; }
        var flatDir = new Vector3(toCam.X / flatLen, 0f, toCam.Z / flatLen);
        float elevation = MathF.Atan2(toCam.Y, flatLen) * MathX.Rad2Deg;
        float wanted = 0f;
        for (float e = elevation; e <= MaxElevation; e += LiftStep)
        {
            wanted = e - elevation;
            if (!Physics.Raycast(lookPoint, Direction(flatDir, e), out _, range, obstacleMask)) break;
        }
        float dt = Time.DeltaTime;
        float rate = wanted > lift ? LiftUpRate : LiftDownRate;
        lift = placing || dt <= 0f ? wanted : MathX.Lerp(lift, wanted, MathX.Clamp01(rate * dt));
        if (lift < 0.05f) { lift = 0f; return pos; }
        return lookPoint + Direction(flatDir, MathF.Min(elevation + lift, MaxElevation)) * range;
    }

    static Vector3 Direction(Vector3 flatDir, float elevationDegrees)
    {
        float r = elevationDegrees * MathX.Deg2Rad;
        return flatDir * MathF.Cos(r) + Vector3.UnitY * MathF.Sin(r);
    }

    /// <summary>The camera position moved in front of anything between it and the target, then lifted above the ground.</summary>
    public Vector3 KeepClear(Vector3 lookPoint, Vector3 pos)
    {
        var toCam = pos - lookPoint;
        float len = toCam.Length();
        if (len > 1e-4f)
        {
            var dir = toCam / len;
            float free = FreeDistance(lookPoint, dir, len);
            if (free < len) pos = lookPoint + dir * MathF.Max(0f, free);
        }
        var probe = new Vector3(pos.X, MathF.Max(pos.Y, lookPoint.Y) + ProbeHeight, pos.Z);
        if (Physics.Raycast(probe, -Vector3.UnitY, out var ground, ProbeHeight * 2f, obstacleMask))
        {
            float minY = ground.point.Y + groundClearance;
            if (pos.Y < minY) pos.Y = minY;
        }
        return pos;
    }

    /// <summary>
    /// How far the camera may go from the point looked at along the direction: a sphere swept along it (the centre
    /// and four rays round it) stopped by the ground and solid things, and kept out of tree crowns.
    /// </summary>
    float FreeDistance(Vector3 from, Vector3 dir, float len)
    {
        float free = len;
        if (Physics.Raycast(from, dir, out var block, len, obstacleMask)) free = MathF.Min(free, block.distance - 0.2f);
        int solids = solidMask & ~obstacleMask;
        if (solids != 0)
        {
            var right = Vector3.Cross(Vector3.UnitY, dir);
            if (right.LengthSquared() < 1e-6f) right = Vector3.UnitX;
            right = Vector3.Normalize(right);
            var upv = Vector3.Normalize(Vector3.Cross(dir, right));
            float r = collisionRadius;
            Span<Vector3> offsets = stackalloc Vector3[] { Vector3.Zero, right * r, -right * r, upv * r, -upv * r };
            foreach (var o in offsets)
            {
                // Rays start a little off the animal so its own neighbours at its feet do not count.
                if (Physics.Raycast(from + o, dir, out var hit, free, solids)) free = MathF.Min(free, hit.distance - r);
            }
            free = MathF.Min(free, ClearOfCrowns(from, dir, len));
        }
        return free;
    }

    /// <summary>The distance along the view at which the camera would enter the crown of a tree.</summary>
    float ClearOfCrowns(Vector3 from, Vector3 dir, float len)
    {
        if ((solidMask & (1 << Layers.Vegetation)) == 0) return len;
        var end = from + dir * len;
        nearby.Clear();
        Physics.OverlapSphere((from + end) * 0.5f, len * 0.5f + crownRadius, nearby, 1 << Layers.Vegetation);
        float free = len;
        foreach (var c in nearby)
        {
            if (c == null || c.isTrigger) continue;
            var trunk = c.Transform.Position;
            // Nearest approach of the view line to the trunk, horizontally.
            var flatDir = new Vector2(dir.X, dir.Z);
            float flatLen = flatDir.Length();
            var rel = new Vector2(trunk.X - from.X, trunk.Z - from.Z);
            float along = flatLen > 1e-4f ? Vector2.Dot(rel, flatDir / flatLen) / flatLen : 0f;
            if (along <= 0f || along > len) continue;
            var closest = from + dir * along;
            float miss = Vector2.Distance(new Vector2(closest.X, closest.Z), new Vector2(trunk.X, trunk.Z));
            if (miss >= crownRadius) continue;
            // Stop short of the crown, measured back along the view. A trunk right by the animal would pull the
            // camera into its head: the view there runs low under the crown, and the trunk itself still stops it.
            float inside = MathF.Sqrt(MathF.Max(0f, crownRadius * crownRadius - miss * miss)) / MathF.Max(flatLen, 0.2f);
            float stop = along - inside;
            if (stop < nearestCrownStop) continue;
            free = MathF.Min(free, stop);
        }
        nearby.Clear();
        return free;
    }
}
