using Herdlands.Engine;
using EntityTypes = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game;

/// <summary>
/// A box volume on a biome layer that limits which kinds the spawn pool may place inside it. Outside every volume
/// any kind may spawn; inside one or more, only the kinds one of them lists.
/// </summary>
public class BiomeSetUp : Component
{
    public List<EntityTypes> allowedTypes = new();
    /// <summary>Colour the volume is drawn in while editing the scene.</summary>
    public Color gizmosColor = new(0f, 1f, 0f, 0.25f);
    public BoxCollider? box;

    protected override void OnCreated() => box ??= GetComponent<BoxCollider>();
}
