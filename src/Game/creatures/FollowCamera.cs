using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// A camera fixed to a player's animal: placed once, aimed at the animal, then carried by the hierarchy,
/// so it moves and turns with the animal.
/// </summary>
public class FollowCamera : Component
{
    public Player? target;
    public bool orbitY;
    public Vector3 positionOffsetBefore;
    public Vector3 positionOffsetAfter;

    protected override void OnFirstActive()
    {
        if (target != null) Init();
    }

    public void Init()
    {
        if (!Live.Is(target))
        {
            Log.Warning($"{Owner.Name}: follow camera has no target to attach to");
            return;
        }
        var t = target!.Transform;
        // The offset the camera has in the scene, measured once and reused by later placements.
        if (positionOffsetBefore == Vector3.Zero) positionOffsetBefore = Transform.Position - t.Position;
        Transform.SetParent(t, keepWorld: true);
        Transform.Position = t.Position + positionOffsetBefore;
        Transform.LookAt(t.Position);
        Transform.Position = t.Position + positionOffsetAfter;
    }
}
