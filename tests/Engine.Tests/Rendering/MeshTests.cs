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
            var centroid = (m.Corner(t, 0) + m.Corner(t, 1) + m.Corner(t, 2)) / 3f;
            var n = m.FaceNormal(t);
            if (n == Vector3.Zero) continue; // slivers at a cone's tip
            Assert.True(Vector3.Dot(n, centroid) > -1e-4f, $"{shape} face {t} points inwards");
        }
        var (min, max) = m.Bounds();
        Assert.InRange(min.X, -0.501f, -0.3f); Assert.InRange(max.X, 0.3f, 0.501f);
        Assert.InRange(min.Y, -0.501f, -0.45f); Assert.InRange(max.Y, 0.45f, 0.501f);
    }

    [Fact]
    public void Every_prop_kind_stands_on_the_ground_and_has_a_tinted_part()
    {
        foreach (var kind in PropMeshes.Kinds)
        {
            var m = PropMeshes.Build(kind);
            Assert.NotNull(m);
            Assert.True(m!.TriangleCount > 4, kind);
            var (min, max) = m.Bounds();
            Assert.InRange(min.Y, -0.35f, 0.05f);
            Assert.True(max.Y > 0.2f, kind);
            Assert.Contains(m.Colors, c => c.A > 0.5f); // something takes the renderer's colour
        }
    }

    [Fact]
    public void Unknown_prop_kinds_fall_back_to_a_stone_instead_of_nothing()
    {
        Assert.Null(PropMeshes.Build("spaceship"));
        Assert.Equal(PropMeshes.Get("rock").VertexCount, PropMeshes.Get("spaceship").VertexCount);
    }

    [Fact]
    public void Appending_a_mirrored_copy_keeps_faces_outward()
    {
        var box = Primitives.Box();
        var m = new MeshData();
        m.Append(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        for (int t = 0; t < m.TriangleCount; t++)
        {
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
            float r = new Vector2(d.Positions[i].X, d.Positions[i].Z).Length();
            if (r < 1e-4f) Assert.Equal(0.5f, d.Colors[i].A, 3);
            if (r > 0.49f) Assert.Equal(0f, d.Colors[i].A, 3);
        }
        Assert.All(Enumerable.Range(0, d.TriangleCount), t => Assert.True(d.FaceNormal(t).Y > 0.99f));
    }
}
