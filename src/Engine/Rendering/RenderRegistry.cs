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
}
