/*
 * Checks generated meshes: primitives, coarse creature shapes, registered prop kinds, and the
 * indexed and flat-faced meshes derived from other meshes. Derived meshes are compared with their
 * source face by face through Corner and FaceColor, so the order of faces has to survive each
 * conversion. Winding is checked by taking the dot product of FaceNormal with a vector pointing
 * out from the shape. PostMesh registers the test's own prop kind before fetching it, so a test
 * has to call it before looking the kind up by name.
 */
using System.Numerics;
using Herdlands.Engine.Rendering;

namespace Herdlands.Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    public void Closed_primitives_wind_every_face_outwards_and_fit_the_unit_box(PrimitiveShape shape)
    {
        var m = Primitives.Build(shape);
        Assert.True(m.TriangleCount >= 8);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            // These shapes are centred on the origin, so the centroid of a face is itself a vector
            // pointing outwards.
            var centroid = (m.Corner(t, 0) + m.Corner(t, 1) + m.Corner(t, 2)) / 3f;
            var n = m.FaceNormal(t);
            if (n == Vector3.Zero) continue; // slivers at a cone's tip
            Assert.True(Vector3.Dot(n, centroid) > -1e-4f, $"{shape} face {t} points inwards");
        }
        var (min, max) = m.Bounds();
        // The shapes must fill nearly the full height but may be narrower across; the extra 0.001
        // allows for rounding.
        Assert.InRange(min.X, -0.501f, -0.3f); Assert.InRange(max.X, 0.3f, 0.501f);
        Assert.InRange(min.Y, -0.501f, -0.45f); Assert.InRange(max.Y, 0.45f, 0.501f);
    }

    [Theory]
    [InlineData(PrimitiveShape.Torso)]
    [InlineData(PrimitiveShape.Head)]
    [InlineData(PrimitiveShape.Limb)]
    [InlineData(PrimitiveShape.Shin)]
    [InlineData(PrimitiveShape.Band)]
    [InlineData(PrimitiveShape.Cone)]
    public void Coarse_creature_shapes_keep_the_outline_and_face_outwards_with_fewer_faces(PrimitiveShape shape)
    {
        var full = Primitives.Get(shape);
        var coarse = CreatureMeshes.Coarse(shape)!;
        // At least a fifth of the faces must go, or the coarse form would save too little.
        Assert.True(coarse.TriangleCount < full.TriangleCount * 0.8f, $"{shape}: {coarse.TriangleCount} of {full.TriangleCount}");
        // The same length and nearly the same girth: swapping forms with distance must not make a part jump.
        var (fMin, fMax) = full.Bounds();
        var (cMin, cMax) = coarse.Bounds();
        // These shapes run along Z and the others along Y, which decides which axis counts as
        // length and which two as girth.
        bool loft = shape is PrimitiveShape.Torso or PrimitiveShape.Head or PrimitiveShape.Band;
        var fSize = fMax - fMin; var cSize = cMax - cMin;
        Assert.Equal(loft ? fSize.Z : fSize.Y, loft ? cSize.Z : cSize.Y, 0.02f);
        // Each girth axis may differ by 16 percent at most: a full width of 0.50 allows a coarse
        // one from 0.42 to 0.58.
        foreach (var (f, c) in loft ? new[] { (fSize.X, cSize.X), (fSize.Y, cSize.Y) } : new[] { (fSize.X, cSize.X), (fSize.Z, cSize.Z) })
            Assert.InRange(c / f, 0.84f, 1.16f);
        // Lofts are judged from the centre of their bounds, the other shapes from the Y axis. A
        // face whose normal lies more than 0.9 along the length counts as a cap, and then the
        // offset along that axis is taken into account.
        var centre = (cMin + cMax) * 0.5f;
        for (int t = 0; t < coarse.TriangleCount; t++)
        {
            var n = coarse.FaceNormal(t);
            if (n == Vector3.Zero) continue;
            var centroid = (coarse.Corner(t, 0) + coarse.Corner(t, 1) + coarse.Corner(t, 2)) / 3f;
            // Lofts point their caps along the axis, their sides away from it.
            var outward = loft && MathF.Abs(n.Z) > 0.9f ? new Vector3(0, 0, centroid.Z - centre.Z) : loft
                ? new Vector3(centroid.X - centre.X, centroid.Y - centre.Y, 0) : new Vector3(centroid.X, MathF.Abs(n.Y) > 0.9f ? centroid.Y : 0, centroid.Z);
            Assert.True(Vector3.Dot(n, outward) > -1e-4f, $"{shape} coarse face {t} points inwards");
        }
        // A shape with no coarse form gives null, so callers have to be ready for that.
        Assert.Null(CreatureMeshes.Coarse(PrimitiveShape.Feather));
    }

    // A kind of this test's own: a post with a ball on top, and a cheaper form for when it is small on screen.
    const string Post = "test-post";
    static MeshData PostMesh(int level)
    {
        // Registers again on each call, so tests can run in any order. The first form has a
        // six-sided post and a subdivided ball; the second has three sides and a plain ball, and
        // carries the 20 pixel limit.
        PropKinds.Register(Post, new[]
        {
            new PropForm(m => { Primitives.AddFrustum(m, Vector3.Zero, new(0, 1, 0), 0.1f, 0.1f, 6, MeshData.Fixed(Color.Hex("#6B4A32"))); Primitives.AddSphere(m, new(0, 1.2f, 0), new(0.5f), MeshData.Tinted(), 1); }),
            new PropForm(m => { Primitives.AddFrustum(m, Vector3.Zero, new(0, 1, 0), 0.1f, 0.1f, 3, MeshData.Fixed(Color.Hex("#6B4A32"))); Primitives.AddSphere(m, new(0, 1.2f, 0), new(0.5f), MeshData.Tinted(), 0); }, 20f),
        }, 0.01f, Color.Hex("#336699"));
        return PropMeshes.Get(Post, level);
    }

    [Fact]
    public void A_registered_prop_kind_gives_its_forms_sway_and_colour()
    {
        // This call also registers the kind, so it has to come before the lookups below.
        var full = PostMesh(0);
        Assert.True(PropMeshes.IsKnown("TEST-POST")); // names ignore case
        // The first form has no limit of its own, so two forms give a single entry.
        Assert.Equal(new[] { 20f }, PropMeshes.LodPixels(Post));
        Assert.True(PropMeshes.Get(Post, 1).TriangleCount < full.TriangleCount);
        Assert.Same(PropMeshes.Get(Post, 1), PropMeshes.Get(Post, 5)); // past the coarsest form, the coarsest
        Assert.Equal(0.01f, PropKinds.SwayOf(Post));
        Assert.Equal(Color.Hex("#336699"), PropMeshes.DefaultColor(Post));
        Assert.Contains(full.Colors, c => c.A > 0.5f);
        // A kind needs at least one form, since there would be nothing to fall back on.
        Assert.Throws<ArgumentException>(() => PropKinds.Register("empty", Array.Empty<PropForm>(), 0f, Color.Red));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Indexed_meshes_draw_the_same_faces_in_the_same_colours_from_fewer_corners(bool flatColours)
    {
        // Appending leaves three separate corners per face, which is why colours can be read at t
        // * 3 + k below.
        var soup = new MeshData();
        soup.Append(Primitives.Sphere(subdivisions: 1), Matrix4x4.Identity);
        soup.Append(PostMesh(0), Matrix4x4.CreateTranslation(3, 0, 0)); // a face colour each (jittered shades)
        soup.Append(Primitives.Disc(8, 0.5f), Matrix4x4.CreateTranslation(-3, 0, 0)); // colour blended across faces
        var m = soup.Indexed(flatColours);
        Assert.NotNull(m.Indices);
        Assert.Equal(soup.TriangleCount, m.TriangleCount);
        // At least a third of the corners must be shared away: 900 corners in the source have to
        // end up below 600.
        Assert.True(m.VertexCount < soup.VertexCount * 2 / 3, $"{m.VertexCount} corners for {soup.VertexCount}");
        for (int t = 0; t < soup.TriangleCount; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(soup.Corner(t, k), m.Corner(t, k));
                // Blended colours need every corner's own; flat faces only their last corner's.
                if (!flatColours) Assert.Equal(soup.Colors[t * 3 + k], m.Colors[m.Indices![t * 3 + k]]);
            }
            // Holds in both modes. With flat colours a face takes its colour from its last corner,
            // which leaves the other two free to be shared with neighbours of another colour.
            Assert.Equal(soup.FaceColor(t), m.FaceColor(t));
        }
    }

    public static TheoryData<string> FlatFaceMeshes => new() { "soup", "ground", "huge" };

    static MeshData FlatFaceSource(string name)
    {
        var m = new MeshData();
        switch (name)
        {
            case "soup": // shared corners, jittered face colours, a mirrored copy
                m.Append(Primitives.Sphere(subdivisions: 1), Matrix4x4.Identity);
                m.Append(PostMesh(0), Matrix4x4.CreateTranslation(3, 0, 0));
                // The negative X scale mirrors the box, so this part shows whether normals still
                // point outwards after a flip.
                m.Append(Primitives.Box(), Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateTranslation(-3, 0, 0));
                return m;
            case "ground": // indexed already, each cell's colour on the corner both its faces end on, skirts
                var hf = HeightField.FromFunction(12, 12, 1.5f, Vector3.Zero, (x, z) => MathF.Sin(x * 0.7f) * 2f + MathF.Cos(z * 0.5f));
                return TerrainMesh.BuildChunk(hf, 0, 0, 16, 1, BiomePalette.Neutral, float.NaN, skirt: 1f);
            default: // more corners than 16-bit indices reach
                // Three corners each make 69,000, past the 65,536 that 16 bits can number, so the
                // result is expected to have no index list.
                for (int i = 0; i < 23000; i++)
                    m.AddTriangle(new(i, 0, 0), new(i, 0, 1), new(i + 0.5f, 1, 0), new Color(i % 7 / 7f, 0.5f, 0.5f));
                return m;
        }
    }

    [Theory]
    [MemberData(nameof(FlatFaceMeshes))]
    public void Flat_faces_end_on_a_corner_carrying_their_own_colour_and_outward_normal(string name)
    {
        var src = FlatFaceSource(name);
        var m = src.FlatFaces();
        Assert.NotNull(m.Normals);
        Assert.Equal(m.VertexCount, m.Normals!.Count);
        Assert.Equal(src.TriangleCount, m.TriangleCount);
        if (name == "huge") Assert.Null(m.Indices);
        else Assert.True(m.VertexCount <= src.TriangleCount * 3 / 2, $"{m.VertexCount} corners for {src.TriangleCount} faces");
        for (int t = 0; t < src.TriangleCount; t++)
        {
            // The same corners in the same turn, possibly starting elsewhere.
            int r = Enumerable.Range(0, 3).FirstOrDefault(k => m.Corner(t, 0) == src.Corner(t, k), -1);
            // The value r is where the face now starts: (a, b, c) stored as (b, c, a) gives 1. A
            // start corner not found in the source face gives -1.
            Assert.True(r >= 0, $"face {t} moved");
            // Stepping on from r in the same direction accepts a rotated face but rejects a
            // flipped one such as (a, c, b), which would face inwards.
            for (int k = 0; k < 3; k++) Assert.Equal(src.Corner(t, (k + r) % 3), m.Corner(t, k));
            Assert.Equal(src.FaceColor(t), m.FaceColor(t));
            // The last corner carries the face's normal; without an index list the corners lie in
            // face order, so it is found at t * 3 + 2.
            int last = m.Indices != null ? m.Indices[t * 3 + 2] : t * 3 + 2;
            var n = src.FaceNormal(t);
            Assert.True(Vector3.Distance(n, m.Normals[last]) < 1e-5f, $"face {t}: {m.Normals[last]} for {n}");
        }
    }

    [Fact]
    public void Unknown_prop_kinds_fall_back_to_a_stone_instead_of_nothing()
    {
        // Build reports an unknown kind with null, while Get puts a fallback in its place so that
        // something is drawn.
        Assert.Null(PropMeshes.Build("spaceship"));
        Assert.True(PropMeshes.Get("spaceship").TriangleCount > 4); // the fallback kind when the game names one, else a marker stone
        Assert.Equal(0f, PropKinds.SwayOf("spaceship"));
    }

    [Fact]
    public void Appending_a_mirrored_copy_keeps_faces_outward()
    {
        var box = Primitives.Box();
        var m = new MeshData();
        // A mirroring scale reverses the winding, so Append has to turn the faces round again or
        // the box would be inside out.
        m.Append(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        for (int t = 0; t < m.TriangleCount; t++)
        {
            // Subtracting the translation gives the offset from the box's own centre, which points
            // outwards on each face.
            var c = (m.Corner(t, 0) + m.Corner(t, 1) + m.Corner(t, 2)) / 3f - new Vector3(3, 0, 0);
            Assert.True(Vector3.Dot(m.FaceNormal(t), c) > 0);
        }
    }

    [Fact]
    public void Shadow_disc_is_darkest_in_the_middle_and_clear_at_the_rim()
    {
        var d = Primitives.Disc(12, 0.5f);
        for (int i = 0; i < d.VertexCount; i++)
        {
            // The disc lies flat in XZ, so the radius leaves out Y. Corners between the middle and
            // the rim are not checked.
            float r = new Vector2(d.Positions[i].X, d.Positions[i].Z).Length();
            if (r < 1e-4f) Assert.Equal(0.5f, d.Colors[i].A, 3);
            if (r > 0.49f) Assert.Equal(0f, d.Colors[i].A, 3);
        }
        // The faces must point up, towards a viewer above the ground.
        Assert.All(Enumerable.Range(0, d.TriangleCount), t => Assert.True(d.FaceNormal(t).Y > 0.99f));
    }
}
