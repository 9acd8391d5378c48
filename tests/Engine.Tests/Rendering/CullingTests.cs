using System.Numerics;
using Herdlands.Engine.Rendering;

namespace Herdlands.Engine.Tests.Rendering;

public class CullingTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    static Frustum LookingAlongZ(float far = 100f)
    {
        var view = Matrix4x4.Identity; // camera at the origin looking along +Z
        return Frustum.FromMatrix(view * Camera.Projection(60f, 16f / 9f, 0.3f, far));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]    // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]  // behind
    [InlineData(0f, 0f, 150f, 1f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)]   // pokes through the far plane
    [InlineData(40f, 0f, 10f, 1f, false)]    // far off to the right
    [InlineData(-40f, 0f, 10f, 1f, false)]   // far off to the left
    [InlineData(0f, 30f, 10f, 1f, false)]    // above the view
    [InlineData(12f, 0f, 10f, 3f, true)]     // just outside the side plane but its radius reaches in
    [InlineData(0f, 0f, 0.1f, 0.05f, false)] // in front of the near plane
    public void Spheres_are_tested_against_all_six_planes(float x, float y, float z, float r, bool visible)
        => Assert.Equal(visible, LookingAlongZ().IntersectsSphere(new Vector3(x, y, z), r));

    [Theory]
    [InlineData(-1f, -1f, 5f, 1f, 1f, 6f, true)]
    [InlineData(-1f, -1f, -6f, 1f, 1f, -5f, false)]
    [InlineData(30f, -1f, 5f, 60f, 1f, 6f, false)]
    [InlineData(-100f, -1f, 20f, 100f, 1f, 30f, true)] // a wide box across the view
    public void Boxes_are_tested_by_their_furthest_corner(float x0, float y0, float z0, float x1, float y1, float z1, bool visible)
        => Assert.Equal(visible, LookingAlongZ().IntersectsBox(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));

    [Theory]
    [InlineData(0f, 600f, 600f)]    // 0 means the far plane
    [InlineData(50f, 600f, 50f)]
    [InlineData(900f, 600f, 600f)]  // never beyond the far plane
    [InlineData(-5f, 600f, 600f)]   // nonsense reads as unset
    public void Layer_distances_default_to_the_far_plane(float set, float far, float expected)
    {
        var cam = host.Create<Camera>();
        cam.farClip = far;
        cam.SetLayerCullDistances(new[] { set });
        Assert.Equal(expected, cam.CullDistanceFor(0));
        Assert.Equal(far, cam.CullDistanceFor(31));   // missing entries are 0
        Assert.Equal(far, cam.CullDistanceFor(40));   // out of range layer
    }

    [Fact]
    public void Layer_distance_hides_a_visible_object_beyond_it()
    {
        var f = LookingAlongZ(500f);
        var at = new Vector3(0, 0, 80);
        Assert.True(Culling.IsVisible(f, Vector3.Zero, 500f, at, 1f));
        Assert.False(Culling.IsVisible(f, Vector3.Zero, 70f, at, 1f));
        Assert.True(Culling.IsVisible(f, Vector3.Zero, 79.5f, at, 1f)); // its radius still reaches
    }

    [Fact]
    public void Main_camera_prefers_main_then_depth_and_skips_disabled_ones()
    {
        var a = host.Create<Camera>("a"); a.isMain = false; a.depth = 10;
        var b = host.Create<Camera>("b"); b.depth = 1;
        var c = host.Create<Camera>("c"); c.depth = 2;
        Assert.Same(c, Camera.Main);
        c.Enabled = false;
        Assert.Same(b, Camera.Main);
        b.Owner.SetActive(false);
        Assert.Same(a, Camera.Main);
        a.Owner.DestroyImmediate();
        Assert.Null(Camera.Main);
    }
}
