using Herdlands.Engine;

namespace Herdlands.Game;

// Copies kept ready from the start: everything the pool's creatures bring into the world as they come and go
// (themselves, their pack mates, their destination markers, the coins they drop) is made while the scene loads,
// as many as the spawn table says can be in use at once, so walking on never makes a new one.
public partial class PullController
{
    /// <summary>
    /// While the player walks on, a creature the pool keeps is replaced about this often (seconds; measured on the
    /// benchmark walk): what it drops lies for its time, so that many drops per creature lie at once.
    /// </summary>
    public const float ReplacedEverySeconds = 10f;

    readonly Dictionary<SceneObject, int> spareCounts = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Keeps copies ready in the copy pool for the kinds in <see cref="limits"/>. Per creature in use: two more of it
    /// and one besides per kind (one that goes rests a while before it can come back, its replacement is out at
    /// once, and a carcass lies a while too; a jump of the player's animal replaces them all at once), three
    /// packs' members per pack leader (members outlive a leader that goes), two destination markers, and its
    /// drops for as long as a drop lies.
    /// </summary>
    public void PrewarmCopies()
    {
        var pool = Runtime.CurrentOrThrow.Pool;
        spareCounts.Clear();
        for (int i = 0; i < limits.Count; i++)
        {
            var entry = limits[i];
            if (entry == null) continue;
            int count = SurvivalTuning.Population(entry.amount);
            var template = findNPCFromAnimalSettings(entry.type);
            if (count <= 0 || template == null) continue;
            Add(template, 2 * count + 1);
            AddWhatItBrings(template, count);
            if (template.GetComponent<PackSpawner>() is { member: { } member, count: > 0 } pack)
            {
                // Members outlive a leader that goes (they leave once far off), while its replacement brings new ones.
                pack.PrewarmMembers(3 * count);
                AddWhatItBrings(member.Owner, count * pack.count);
            }
        }
        foreach (var (template, spares) in spareCounts) pool.Prewarm(template, null, spares);
        spareCounts.Clear();
    }

    // Per creature in use: two destination markers, and its drops for as long as they lie.
    void AddWhatItBrings(SceneObject creature, int count)
    {
        if (creature.GetComponent<NPC>()?.idleBehavorPrefub is { } marker) Add(marker.Owner, 2 * count);
        if (creature.GetComponent<DropAfterDeath>()?.dropedEntity is { } drop) Add(drop, count * DropsLyingPerCreature(drop));
    }

    void Add(SceneObject template, int count) => spareCounts[template] = spareCounts.GetValueOrDefault(template) + count;

    // A drop that goes by itself lies its time plus the pool's rest; one that stays is counted once.
    static int DropsLyingPerCreature(SceneObject drop)
    {
        var food = drop.GetComponent<Food>();
        if (food == null || !food.isDesapear) return 1;
        return Math.Max(1, (int)MathF.Ceiling((food.desapearTime + (float)CopyPool.RestSeconds) / ReplacedEverySeconds));
    }
}
