using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Camera rig that trails a target at a set distance and height.</summary>
public class SmoothFollow : Component
{
    public Transform? target;
}
