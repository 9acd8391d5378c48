using Herdlands.Engine.Rendering;

namespace Herdlands.Game.Tests.World;

/// <summary>The game's prop kinds, built by the engine from their forms.</summary>
public class PropKindTests
{
    /// <summary>Props placed by their top, not their foot: an island that floats and a bridge whose deck carries the road.</summary>
    static readonly string[] HungFromTop = { "floatingIsland", "stoneBridge" };

    [Fact]
    public void Every_prop_kind_stands_on_the_ground_and_has_a_tinted_part()
    {
        foreach (var kind in PropMeshes.Kinds)
        {
            var m = PropMeshes.Build(kind);
            Assert.NotNull(m);
            Assert.True(m!.TriangleCount > 4, kind);
            var (min, max) = m.Bounds();
            if (HungFromTop.Contains(kind))
            {
                // Its top is the walkable level at y = 0; the rest hangs under it.
                Assert.InRange(max.Y, 0f, 1.3f);
                Assert.True(min.Y < -1f, kind);
            }
            else
            {
                Assert.InRange(min.Y, -0.35f, 0.05f);
                Assert.True(max.Y > 0.2f, kind);
            }
            Assert.Contains(m.Colors, c => c.A > 0.5f); // something takes the renderer's colour
        }
    }

    [Fact]
    public void Cheaper_prop_forms_keep_the_size_and_colours_with_fewer_faces()
    {
        foreach (var kind in PropMeshes.Kinds)
        {
            var pixels = PropMeshes.LodPixels(kind);
            var full = PropMeshes.Get(kind, 0);
            var (min0, max0) = full.Bounds();
            for (int level = 1; level <= pixels.Length; level++)
            {
                Assert.True(pixels[level - 1] > 0 && (level == 1 || pixels[level - 1] < pixels[level - 2]), $"{kind}: each form is for a smaller size than the one before");
                var finer = PropMeshes.Get(kind, level - 1);
                var m = PropMeshes.Get(kind, level);
                Assert.True(m.TriangleCount < finer.TriangleCount, $"{kind} level {level} is not cheaper");
                var (min, max) = m.Bounds();
                float extent = (max0 - min0).Length();
                Assert.True((min - min0).Length() < extent * 0.15f && (max - max0).Length() < extent * 0.15f, $"{kind} level {level} changes size");
                Assert.Contains(m.Colors, c => c.A > 0.5f);
            }
            // Past the coarsest form the coarsest is used, never nothing.
            Assert.Same(PropMeshes.Get(kind, pixels.Length), PropMeshes.Get(kind, pixels.Length + 3));
        }
    }
}
