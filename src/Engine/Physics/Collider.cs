namespace Herdlands.Engine;

// Placeholder until the physics layer lands: the shapes and the world replace this file.
public abstract class Collider : Component
{
    public bool isTrigger;
}
