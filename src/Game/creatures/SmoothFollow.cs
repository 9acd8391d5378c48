using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Camera rig that trails its target at a set distance behind and height above it, easing its height and
/// heading. The height is taken from the target, so it follows flying animals up; the camera never sinks
/// into the terrain and is pulled in front of a hillside that would hide the target.
/// </summary>
public class SmoothFollow : Component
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

    const float ProbeHeight = 500f;

    [NotSerialized] Transform? placedFor;

    protected override void OnLateUpdate()
    {
        if (!Live.Is(target)) return;
        var t = target!;
        var targetPos = t.Position;
        float wantedYaw = MathX.ToEuler(t.Rotation).Y;
        float wantedHeight = targetPos.Y + height;

        float yaw, camHeight;
        if (placedFor != t)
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
            yaw = currentYaw + MathX.DeltaAngle(currentYaw, wantedYaw) * MathX.Clamp01(rotationDamping * dt);
            camHeight = MathX.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);
        }

        var back = MathX.Euler(0f, yaw, 0f).Rotate(-Vector3.UnitZ);
        var pos = targetPos + back * distance;
        pos.Y = camHeight;
        pos = KeepClear(targetPos + Vector3.UnitY * lookAtHeight, pos);
        Transform.Position = pos;
        Transform.LookAt(targetPos + Vector3.UnitY * lookAtHeight);
    }

    /// <summary>The camera position moved in front of anything between it and the target, then lifted above the ground.</summary>
    public Vector3 KeepClear(Vector3 lookPoint, Vector3 pos)
    {
        var toCam = pos - lookPoint;
        float len = toCam.Length();
        if (len > 1e-4f && Physics.Raycast(lookPoint, toCam / len, out var block, len, obstacleMask))
            pos = lookPoint + toCam / len * MathF.Max(0f, block.distance - 0.2f);
        var probe = new Vector3(pos.X, MathF.Max(pos.Y, lookPoint.Y) + ProbeHeight, pos.Z);
        if (Physics.Raycast(probe, -Vector3.UnitY, out var ground, ProbeHeight * 2f, obstacleMask))
        {
            float minY = ground.point.Y + groundClearance;
            if (pos.Y < minY) pos.Y = minY;
        }
        return pos;
    }
}
