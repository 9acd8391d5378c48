namespace Herdlands.Engine;

// Placeholder until the physics layer lands.
public sealed class Contact
{
    public Collider collider = null!;
    public Collider otherCollider = null!;
}
