/*
 * Checks the answers of physics queries: rays against terrain and shapes, sphere overlaps, layer
 * masks, trigger filtering and the text dump of a region. Each test builds a scene through the
 * World helpers, asks the static physics API and compares the result with distances worked out by
 * hand or with the terrain's own height lookup. Most tests query without running a step first, so
 * they also rely on new colliders being visible at once. The host is created anew for each test
 * and disposed after it, which keeps colliders of one scene out of the next.
 */
using System.Numerics;
using Herdlands.Engine;
using PhysicsApi = Herdlands.Engine.Physics;

namespace Herdlands.Engine.Tests.Physics;

public class QueryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own host
    /// and an empty scene.
    /// </summary>
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Uneven in both directions, so neighbouring cells differ in slope and a wrong cell or
    /// triangle shows up as a wrong height.
    /// </summary>
    static float Hills(float x, float z) => 2f + 0.3f * x + 0.1f * z + MathF.Sin(x * 0.7f) * 1.5f + MathF.Cos(z * 0.45f);

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(3.25f, 17.8f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(31.9f, 0.01f)]
    [InlineData(12f, 12f)]      // on a grid point
    [InlineData(12.5f, 12.5f)]  // on a cell diagonal
    public void A_ray_straight_down_lands_on_the_height_of_the_ground_there(float x, float z)
    {
        var t = World.Terrain(host, 32, Hills);
        Assert.True(t.TryGetHeight(x, z, out float h));
        // The mask leaves only the terrain layer, and the start at 300 is far above the hills,
        // which stay below 20 on this field.
        Assert.True(PhysicsApi.Raycast(new Vector3(x, 300, z), -Vector3.UnitY, out var hit, 1000, Layers.MaskOf(Layers.Terrain)));
        Assert.Same(t, hit.collider);
        Assert.Equal(h, hit.point.Y, 3);
        Assert.Equal(300 - h, hit.distance, 3);
        // The slope is at most 0.3 + 1.05 = 1.35 along x and 0.1 + 0.45 = 0.55 along z, so the
        // normal's Y is at least 1 / sqrt(1 + 1.35² + 0.55²), about 0.57.
        Assert.True(hit.normal.Y > 0.5f);
        // The ground height agrees with the surface drawn from the same samples.
        Assert.Equal(h, t.SampleHeight(x, z), 4);
    }

    [Fact]
    public void A_slanted_ray_hits_the_exact_surface_of_the_cell_triangles()
    {
        var t = World.Terrain(host, 32, Hills);
        var origin = new Vector3(2, 30, 3);
        // Normalized so that hit.distance is in world units and the walk along the ray below can
        // use it directly.
        var dir = Vector3.Normalize(new Vector3(1, -0.8f, 0.6f));
        Assert.True(PhysicsApi.Raycast(origin, dir, out var hit, 1000));
        Assert.True(t.TryGetHeight(hit.point.X, hit.point.Z, out float h));
        Assert.Equal(h, hit.point.Y, 3);
        // Nothing of the ground lies above the ray before the hit.
        for (float s = 0; s < hit.distance - 0.01f; s += 0.05f)
        {
            // Samples every 0.05 up to just before the hit. If the ray had passed through a nearer
            // triangle, a sample would lie below the ground by more than the small tolerance.
            var p = origin + dir * s;
            if (t.TryGetHeight(p.X, p.Z, out float hh)) Assert.True(p.Y > hh - 1e-3f, $"ray below ground at {s}");
        }
    }

    [Fact]
    public void Over_a_hole_or_off_the_grid_a_ray_finds_nothing_and_the_ground_reports_no_height()
    {
        var t = World.Terrain(host, 16);
        // Cell (5, 7) spans x 5 to 6 and z 7 to 8, so (5.5, 7.5) is its middle. The next two rays
        // miss for another reason: x = -3 and z = 16.5 lie outside the 0 to 16 field.
        t.heightField!.SetHole(5, 7, true);
        Assert.False(PhysicsApi.Raycast(new Vector3(5.5f, 300, 7.5f), -Vector3.UnitY, out _, 1000));
        Assert.False(t.TryGetHeight(5.5f, 7.5f, out _));
        Assert.False(PhysicsApi.Raycast(new Vector3(-3, 300, 4), -Vector3.UnitY, out _, 1000));
        Assert.False(PhysicsApi.Raycast(new Vector3(4, 300, 16.5f), -Vector3.UnitY, out _, 1000));
        // The neighbouring cell is ground.
        Assert.True(PhysicsApi.Raycast(new Vector3(6.5f, 300, 7.5f), -Vector3.UnitY, out var hit, 1000));
        Assert.Equal(0f, hit.point.Y, 4);
        // A slanted ray passing over the hole finds the ground beyond it; one going down into the hole finds nothing.
        var slant = Vector3.Normalize(new Vector3(1, -1, 0));
        // Falling one unit per unit of x from height 1.5, the ray reaches the ground at x = 5.2 +
        // 1.5 = 6.7, past the hole's edge at 6.
        Assert.True(PhysicsApi.Raycast(new Vector3(5.2f, 1.5f, 7.5f), slant, out hit, 10));
        Assert.Equal(6.7f, hit.point.X, 3);
        // From height 0.5 the ground level is reached at x = 5.7, still within the hole, and from
        // there the ray runs on below the surface.
        Assert.False(PhysicsApi.Raycast(new Vector3(5.2f, 0.5f, 7.5f), slant, out _, 10));
    }

    [Fact]
    public void A_ray_too_short_or_masked_off_misses_and_layers_are_respected()
    {
        World.Terrain(host, 16);
        var water = World.Box(host, "Lake", new Vector3(8, 0.5f, 8), new Vector3(4, 1, 4), layer: Layers.Water);
        var down = -Vector3.UnitY;
        // The ground is 300 below the start, so a length of 299 ends one unit short.
        Assert.False(PhysicsApi.Raycast(new Vector3(2, 300, 2), down, out _, 299));
        Assert.True(PhysicsApi.Raycast(new Vector3(8, 300, 8), down, out var first, 1000));
        // The lake's top is at 0.5 + 0.5 = 1, above the ground at 0, so without a mask it is the
        // nearer hit.
        Assert.Same(water, first.collider);
        Assert.Equal(1f, first.point.Y, 4);
        Assert.True(PhysicsApi.Raycast(new Vector3(8, 300, 8), down, out var ground, 1000, Layers.Mask("Terrain")));
        Assert.Equal(Layers.Terrain, ground.collider!.Owner.Layer);
        // The lake spans 6 to 10, so at (2, 2) only the ground is below, and the mask leaves that
        // out.
        Assert.False(PhysicsApi.Raycast(new Vector3(2, 300, 2), down, out _, 1000, Layers.MaskOf(Layers.Water)));
    }

    [Fact]
    public void Ray_all_returns_every_hit_nearest_first_and_can_skip_triggers()
    {
        World.Terrain(host, 16);
        // Made in a jumbled order along a vertical ray at (4, 4).
        var mid = World.Box(host, "Mid", new Vector3(4, 10, 4), new Vector3(2, 1, 2), trigger: true, layer: Layers.Biome);
        var top = World.Box(host, "Top", new Vector3(4, 20, 4), new Vector3(2, 1, 2), trigger: true, layer: Layers.Biome);
        var ball = World.Sphere(host.Create("Ball", new Vector3(4, 5, 4)), 1f);
        var low = World.Box(host, "Low", new Vector3(4.5f, 2, 4), new Vector3(3, 1, 3), layer: Layers.Biome);

        var hits = PhysicsApi.RaycastAll(new Vector3(4, 300, 4), -Vector3.UnitY, 1000);
        // Sorted by the height of each upper surface: 20.5, 10.5, 6, 2.5 and 0. Triggers are
        // included unless the caller asks to ignore them.
        Assert.Equal(new[] { "Top", "Mid", "Ball", "Low", "Terrain" }, hits.Select(h => h.collider!.Owner.Name));
        for (int i = 1; i < hits.Length; i++) Assert.True(hits[i - 1].distance <= hits[i].distance);
        // The top box ends at 20 + 0.5, so 300 - 20.5 = 279.5.
        Assert.Equal(279.5f, hits[0].distance, 3);

        var list = new List<RaycastHit>();
        int n = PhysicsApi.RaycastAll(new Vector3(4, 300, 4), -Vector3.UnitY, list, 1000, Layers.MaskOf(Layers.Biome), QueryTriggers.Ignore);
        // Three boxes are on the Biome layer, but Mid and Top are triggers, which leaves Low
        // alone.
        Assert.Equal(1, n);
        Assert.Same(low, list[0].collider);

        var arr = new RaycastHit[2];
        // Five colliders lie on the ray and the array holds two, so the returned count is capped
        // at its length and the entries must be the nearest two.
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(new Vector3(4, 300, 4), -Vector3.UnitY, arr, 1000));
        Assert.Same(top, arr[0].collider);
        Assert.Same(mid, arr[1].collider);
        _ = ball;
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_does_not_hit_that_shape()
    {
        World.Box(host, "Crate", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        World.Sphere(host.Create("Ball", new Vector3(0, -5, 0)), 1f);
        // The ray starts at the centre of the crate, whose far wall is 1 below. That wall must not
        // count, so the ball's top at -4 is the first hit, at distance 4.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, -Vector3.UnitY, out var hit, 100));
        Assert.Equal("Ball", hit.collider!.Owner.Name);
        Assert.Equal(4f, hit.distance, 4);
    }

    [Theory]
    [InlineData(0)]  // sphere
    [InlineData(1)]  // capsule
    [InlineData(2)]  // turned box
    public void Ray_hits_on_each_shape_are_on_its_surface_with_an_outward_normal(int shape)
    {
        var o = host.Create("Shape", new Vector3(3, 2, 1));
        o.Transform.Rotation = MathX.Euler(20, 35, 10);
        Collider c = shape switch
        {
            0 => World.Sphere(o, 1.5f),
            1 => World.Capsule(o, 0.5f, 3f),
            _ => o.AddComponent<BoxCollider>(),
        };
        if (c is BoxCollider b) b.size = new Vector3(2, 1, 3);
        var rng = new Random(4);
        int hits = 0;
        for (int i = 0; i < 200; i++)
        {
            // Starts lie up to 8 from the centre on each axis and targets up to 1, so the ray
            // directions vary widely and are not normalized. Some rays miss or start inside the
            // shape; they are skipped.
            var from = new Vector3(3, 2, 1) + new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1) * 8;
            var to = new Vector3(3, 2, 1) + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 2;
            if (!PhysicsApi.Raycast(from, to - from, out var hit, 100)) continue;
            hits++;
            // On the surface: the closest point of the shape to a point just outside is that point's foot.
            var outside = hit.point + hit.normal * 0.01f;
            Assert.Equal(0.01f, Vector3.Distance(c.ClosestPoint(outside), outside), 2);
            // An outward normal must point against the ray that hit from outside.
            Assert.True(Vector3.Dot(hit.normal, to - from) < 0);
        }
        // Guards against a pass without checks, since the loop skips every ray that misses.
        Assert.True(hits > 100);
    }

    [Fact]
    public void Overlap_returns_colliders_in_the_order_they_joined_and_repeats_it()
    {
        World.Terrain(host, 32);
        // Spread over several grid cells, created in an order unrelated to position.
        var names = new[] { "e", "b", "d", "a", "c" };
        var xs = new[] { 9f, 1f, 6f, -3f, 3f };
        for (int i = 0; i < names.Length; i++)
        {
            // Puts the bodies at x = 19, 11, 16, 7 and 13 in order of creation, so sorting by
            // position would give a different list.
            var rb = World.Body(host, names[i], new Vector3(xs[i] + 10, 1, 10), kinematic: true);
            World.Sphere(rb.Owner, 0.5f);
        }
        var zone = World.Box(host, "zone", new Vector3(13, 1, 10), new Vector3(1, 1, 1), trigger: true);

        // The sphere spans x 5 to 21 and reaches down past the ground, so it touches every
        // collider in the scene.
        var found = PhysicsApi.OverlapSphere(new Vector3(13, 1, 10), 8f);
        Assert.Equal(new[] { "Terrain", "e", "b", "d", "a", "c", "zone" }, found.Select(c => c.Owner.Name));
        World.Steps(host, 5);
        Assert.Equal(found, PhysicsApi.OverlapSphere(new Vector3(13, 1, 10), 8f));

        // Without triggers, on a mask; into a list.
        var list = new List<Collider>();
        PhysicsApi.OverlapSphere(new Vector3(13, 1, 10), 8f, list, Layers.MaskOf(Layers.Default), QueryTriggers.Ignore);
        // The zone shares the Default layer with the bodies and is dropped only for being a
        // trigger; the terrain is dropped by the mask.
        Assert.Equal(new[] { "e", "b", "d", "a", "c" }, list.Select(c => c.Owner.Name));

        // A collider enabled again joins anew, at the end.
        var b = Find.Object("b")!.GetComponent<SphereCollider>()!;
        // Both changes happen with no step between them, yet the collider still loses its old
        // place. The list is reused below, and its old content must be replaced, not added to.
        b.Enabled = false; b.Enabled = true;
        PhysicsApi.OverlapSphere(new Vector3(13, 1, 10), 8f, list, Layers.MaskOf(Layers.Default), QueryTriggers.Ignore);
        Assert.Equal(new[] { "e", "d", "a", "c", "b" }, list.Select(c => c.Owner.Name));

        // Only what touches: a sphere of radius 1 around (16, 1, 10) meets c (13) no more, d (16) yes.
        PhysicsApi.OverlapSphere(new Vector3(16, 1, 10), 1f, list, Layers.MaskOf(Layers.Default));
        Assert.Equal(new[] { "d" }, list.Select(c => c.Owner.Name));
        _ = zone;
    }

    [Fact]
    public void Queries_see_colliders_moved_by_hand_and_objects_made_in_the_same_frame()
    {
        World.Terrain(host, 32);
        var rb = World.Body(host, "Deer", new Vector3(5, 1, 5), kinematic: true);
        World.Sphere(rb.Owner, 0.5f);
        // No step has run yet, so the query itself has to take in the new collider.
        Assert.True(PhysicsApi.CheckSphere(new Vector3(5, 1, 5), 0.1f, Layers.MaskOf(Layers.Default)));
        host.Step(1);
        // Written to the transform and not through MovePosition; after the next frame the old
        // place must be empty and the new one occupied.
        rb.Transform.Position = new Vector3(20, 1, 20);
        host.Step(1);
        Assert.False(PhysicsApi.CheckSphere(new Vector3(5, 1, 5), 0.1f, Layers.MaskOf(Layers.Default)));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(20, 1, 20), 0.1f, Layers.MaskOf(Layers.Default)));
        // Moved by hand within a frame: an explicit sync makes it visible at once.
        rb.Transform.Position = new Vector3(25, 1, 25);
        PhysicsApi.SyncTransforms();
        Assert.True(PhysicsApi.CheckSphere(new Vector3(25, 1, 25), 0.1f, Layers.MaskOf(Layers.Default)));
    }

    [Fact]
    public void The_debug_dump_lists_the_colliders_of_a_region()
    {
        var rb = World.Body(host, "Wolf", new Vector3(2, 1, 2));
        World.Capsule(rb.Owner);
        World.Box(host, "Gate", new Vector3(3, 1, 2), new Vector3(1, 2, 1), trigger: true, layer: Layers.Trigger);
        World.Box(host, "FarAway", new Vector3(300, 1, 2), Vector3.One);
        // The region spans x -3 to 7, which takes in Wolf and Gate and leaves out the box at 300.
        var text = PhysicsApi.Describe(new Bounds(new Vector3(2, 1, 2), new Vector3(10, 10, 10)));
        var lines = text.TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);
        // With height 2 and radius 0.5, the capsule's inner segment runs 0.5 either way from y =
        // 1, hence 0.5 to 1.5, while the bounds add the radius and span 0 to 2.
        Assert.Equal("Wolf solid layer Default dynamic Wolf capsule (2, 0.5, 2)-(2, 1.5, 2) r 0.5 bounds (1.5, 0, 1.5)..(2.5, 2, 2.5)", lines[0]);
        Assert.StartsWith("Gate trigger layer Trigger static box c (3, 1, 2) half (0.5, 1, 0.5)", lines[1]);
    }
}
