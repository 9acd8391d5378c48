using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Roads;

// Its own namespace, so the game's code keeps reaching the file-system helper of the same short name.

/// <summary>An edge of the road network: two key points joined by a chain of checkpoints, travelled both ways.</summary>
public class Path : Component
{
    /// <summary>The checkpoints between the ends, in start-to-finish order.</summary>
    public List<WayPoint> waypoints = new();
    public KeyWayPoint? startKeyPoint;
    public KeyWayPoint? finishKeyPoint;

    /// <summary>An editing aid: forgets both ends and destroys the checkpoints under this path at once.</summary>
    public void Clear()
    {
        waypoints = new List<WayPoint>();
        startKeyPoint = null;
        finishKeyPoint = null;
        foreach (var wp in GetComponentsInChildren<WayPoint>(includeInactive: true))
            if (wp.Owner != Owner && !wp.Owner.IsDestroyed) wp.Owner.DestroyImmediate();
    }
}
