using System.Runtime.CompilerServices;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// The enabled renderer components of one runtime, kept in plain lists so the backend walks them each frame
/// without searching the hierarchy or allocating.
/// </summary>
public sealed class RenderRegistry
{
    static readonly ConditionalWeakTable<Runtime, RenderRegistry> table = new();

    public static RenderRegistry Of(Runtime rt) => table.GetValue(rt, static r =>
    {
        var reg = new RenderRegistry();
        r.LateSystems.Add(new CreatureAnimation(r, reg));
        return reg;
    });

    public readonly List<Camera> Cameras = new();
    public readonly List<SceneEnvironment> Environments = new();
    public readonly List<ShapeRenderer> Shapes = new();
    public readonly List<TerrainRenderer> Terrains = new();
    public readonly List<WaterSurface> Waters = new();
    public readonly List<PropRenderer> Props = new();
    public readonly List<CreatureModel> Creatures = new();
    public readonly List<BlobShadow> Shadows = new();

    /// <summary>Bumped when a terrain or water surface comes or goes, so meshes built from them are refreshed.</summary>
    public int StaticVersion;

    /// <summary>
    /// Shapes (by primitive) and blob shadows of the copies the copy pool keeps ready outside the scene: the drawing
    /// makes room for them in its batches ahead, so no frame grows a batch when they come out.
    /// </summary>
    public readonly int[] ReadyShapes = new int[Enum.GetValues<PrimitiveShape>().Length];
    public int ReadyShadows;
    /// <summary>Bumped when the ready counts change.</summary>
    public int ReadyVersion;

    // A ready copy made (+1) or handed out (-1): its renderers counted in or out; the lists get room for them.
    internal void CountReady(SceneObject o, int sign)
    {
        foreach (var c in o.components)
        {
            if (c is ShapeRenderer s) ReadyShapes[Math.Clamp((int)s.shape, 0, ReadyShapes.Length - 1)] += sign;
            else if (c is BlobShadow) ReadyShadows += sign;
            else continue;
            ReadyVersion++;
        }
        foreach (var ch in o.Transform.children) CountReady(ch.Owner, sign);
    }

    // Room in the lists for every ready copy's renderers, made while the scene loads.
    internal void MakeRoomForReady(int creatures)
    {
        int shapes = 0;
        foreach (var n in ReadyShapes) shapes += n;
        Shapes.EnsureCapacity(Shapes.Count + shapes);
        Shadows.EnsureCapacity(Shadows.Count + ReadyShadows);
        Creatures.EnsureCapacity(Creatures.Count + creatures);
    }

    // The copies kept ready are gone (another scene).
    internal void ForgetReady()
    {
        Array.Clear(ReadyShapes);
        ReadyShadows = 0;
        ReadyVersion++;
    }
}
