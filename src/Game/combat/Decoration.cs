using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Marks a destructible scene decoration and the kinds it counts as for the destroy task.</summary>
public class Decoration : Component
{
    public enum TypeOfDecoration
    {
        Object = 0, Trafficlight = 1, Fence = 2, Graveyard = 3, Tree = 4, Bush = 5, Trash = 6, Hydrant = 7,
        Bench = 8, PoliceCar = 9, Bus = 10, Tank = 11, AmbulanceCar = 12, DestroyableTree = 13,
    }

    public List<TypeOfDecoration> decorationsArray = new();
}
