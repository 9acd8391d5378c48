/*
 * Checks the geometry that collision and queries rest on: axis-aligned bounds, the world bounds of
 * colliders, and height fields with their holes and rays. Expected values are worked out by hand
 * from small, round inputs. The bounds and height field tests use plain values without a scene,
 * while the collider test needs the host because scale and rotation come from the object's
 * transform.
 */
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Engine.Tests.Physics;

public class ShapeTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Arguments are centre and full size of each box. Size 2 around 0 spans -1 to 1, so a second
    /// such box at 2 starts exactly at 1 and touches, while at 2.01 a gap of 0.01 remains.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2, 2, 2, 1.9f, 0, 0, 2, 2, 2, true)]
    [InlineData(0, 0, 0, 2, 2, 2, 2f, 0, 0, 2, 2, 2, true)]    // touching faces count
    [InlineData(0, 0, 0, 2, 2, 2, 2.01f, 0, 0, 2, 2, 2, false)]
    [InlineData(0, 0, 0, 2, 2, 2, 1.5f, 1.5f, 1.5f, 1, 1, 1, true)]
    [InlineData(0, 0, 0, 2, 2, 2, 0, 3, 0, 1, 1, 1, false)]
    [InlineData(0, 0, 0, 10, 10, 10, 1, 1, 1, 1, 1, 1, true)]  // inside
    public void Bounds_intersect_when_they_overlap_or_touch(float ax, float ay, float az, float asx, float asy, float asz,
        float bx, float by, float bz, float bsx, float bsy, float bsz, bool expected)
    {
        var a = new Bounds(new Vector3(ax, ay, az), new Vector3(asx, asy, asz));
        var b = new Bounds(new Vector3(bx, by, bz), new Vector3(bsx, bsy, bsz));
        Assert.Equal(expected, a.Intersects(b));
        // Asked both ways round, since the answer must not depend on which box is the receiver.
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void Bounds_contain_grow_and_report_their_corners()
    {
        var b = new Bounds(new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        // Size is the full extent, so centre (1, 2, 3) minus half of (2, 4, 6) gives the origin.
        Assert.Equal(new Vector3(0, 0, 0), b.min);
        Assert.Equal(new Vector3(2, 4, 6), b.max);
        Assert.True(b.Contains(new Vector3(2, 4, 6)));
        Assert.False(b.Contains(new Vector3(2.01f, 4, 6)));
        b.Encapsulate(new Vector3(-1, 5, 3));
        // Only the sides the point lies beyond move: x down to -1 and y up to 5; z = 3 was already
        // inside.
        Assert.Equal(new Vector3(-1, 0, 0), b.min);
        Assert.Equal(new Vector3(2, 5, 6), b.max);
        b.Encapsulate(new Bounds(new Vector3(10, 0, 0), Vector3.One));
        // A unit box around x = 10 ends at 10.5; in y and z its upper side is 0.5, so the old
        // maximum stays.
        Assert.Equal(new Vector3(10.5f, 5, 6), b.max);
    }

    [Fact]
    public void World_bounds_follow_centre_size_scale_and_rotation_of_the_object()
    {
        var o = host.Create("Thing", new Vector3(10, 0, 0));
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = o.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(1, 2, 3);
        // The local centre is scaled before the position is added: 1 × 2 gives y = 2, and the size
        // doubles to (2, 4, 6).
        Assert.Equal(new Vector3(10, 2, 0), box.bounds.center);
        Assert.Equal(new Vector3(2, 4, 6), box.bounds.size);
        o.Transform.Rotation = MathX.Euler(0, 90, 0);
        var s = box.bounds.size;
        // A quarter turn about y swaps the x and z extents. Compared to three decimals because the
        // rotation is not exact in floats.
        Assert.Equal(6f, s.X, 3); Assert.Equal(4f, s.Y, 3); Assert.Equal(2f, s.Z, 3);

        var cap = o.AddComponent<CapsuleCollider>();
        cap.direction = 2; cap.radius = 0.5f; cap.height = 3;
        // Along the object's z, turned to world x; scaled twice: 6 long, radius 1.
        Assert.Equal(6f, cap.bounds.size.X, 3);
        Assert.Equal(2f, cap.bounds.size.Y, 3);

        var sph = o.AddComponent<SphereCollider>();
        sph.radius = 1;
        // Radius 1 scaled by 2 gives a diameter of 4 on each axis, and the object's rotation makes
        // no difference.
        Assert.Equal(new Vector3(4, 4, 4), sph.bounds.size);
        box.Enabled = false;
        Assert.True(Vector3.Distance(new Vector3(10, 2, 0), box.bounds.center) < 1e-4f); // still readable while disabled
        Assert.False(box.IsRegistered);
    }

    [Fact]
    public void Height_field_interpolates_on_the_two_triangles_of_a_cell_and_reports_holes_and_edges()
    {
        // Three samples 2 apart cover -2 to 2 on both axes. Sample heights are added to the
        // origin's y of 1, so the 4 set below reads as 5.
        var f = new HeightField(3, 3, 2f, new Vector3(-2, 1, -2));
        f.SetHeight(1, 0, 4); // corner (1,0) of cell (0,0)
        Assert.True(f.TryGetHeight(-2, -2, out float h)); Assert.Equal(1f, h);
        Assert.True(f.TryGetHeight(0, -2, out h)); Assert.Equal(5f, h);
        // On the diagonal (0,0)-(1,1) the corner (1,0) does not count.
        Assert.True(f.TryGetHeight(-1, -1, out h)); Assert.Equal(1f, h, 5);
        // Halfway along the edge towards (1,0): half of 4.
        Assert.True(f.TryGetHeight(-1, -2, out h)); Assert.Equal(3f, h, 5);
        // Asked before the hole is cut, because the corner (2, 2) borders only cell (1, 1).
        Assert.True(f.TryGetHeight(2, 2, out _));   // far edge included
        Assert.False(f.TryGetHeight(2.01f, 2, out _));
        // Cell (1, 1) spans 0 to 2 on both axes, with its middle at (1, 1).
        f.SetHole(1, 1, true);
        Assert.False(f.TryGetHeight(1, 1, out _));
        Assert.Equal(1f, f.SampleHeight(1, 1));     // drawing ignores holes
        Assert.Equal(1f, f.SampleHeight(50, 50));   // and clamps to the edge
        // Lies in cell (0, 0) on the side of the raised corner, where the ground climbs 4 over a
        // width of 2.
        Assert.True(f.TryGetHeightAndNormal(-1.5f, -1.9f, out _, out var n));
        Assert.True(n.X < 0 && n.Y > 0);            // rising towards +x, so the normal leans back
    }
    [Fact]
    public void Height_field_rays_see_the_ground_after_it_is_raised()
    {
        var f = new HeightField(4, 4, 1f);
        // Cast while the ground is still flat, so a height range kept from this ray would be out
        // of date after the change below.
        Assert.True(f.Raycast(new Vector3(1.5f, 10, 1.5f), -Vector3.UnitY, 20, out float d, out _));
        Assert.Equal(10f, d, 4);
        // A ray that starts below the old top but above the new one: only a fresh height range lets it hit.
        f.SetHeight(1, 1, 8); f.SetHeight(2, 1, 8); f.SetHeight(1, 2, 8); f.SetHeight(2, 2, 8);
        Assert.True(f.Raycast(new Vector3(1.5f, 9, 1.5f), -Vector3.UnitY, 20, out d, out _));
        // All four corners of cell (1, 1) are at 8, so the start at 9 is 1 above flat ground.
        Assert.Equal(1f, d, 4);
        // Direct writes count once they are marked.
        Array.Fill(f.heights, 12f); f.MarkChanged();
        // The ground is now at 12, above the start at 9, so a ray going down has no surface ahead
        // of it.
        Assert.False(f.Raycast(new Vector3(1.5f, 9, 1.5f), -Vector3.UnitY, 20, out _, out _));
        Assert.Equal((12f, 12f), f.HeightRange());
    }
}
