/*
 * Checks the meshes TerrainMesh builds from a height field, and the ground heights TerrainRenderer
 * reports for a placed one. The mesh tests build chunks or water from small known fields and
 * compare face counts, heights, normals and colours with values worked out from the grid; most
 * pass a skirt of 0 so that only ground faces are counted. Fog blending is tested here too. The
 * placement tests put a field on an object in a test host and query it in world coordinates.
 */
using System.Numerics;
using Herdlands.Engine.Rendering;

namespace Herdlands.Engine.Tests.Rendering;

public class TerrainMeshTests
{
    /// <summary>
    /// Uneven ground with its origin away from zero, so a mesh that ignored the field's offset
    /// would be caught. The jump of 3 past x = 3 adds a steep face. 20 samples a side make 19
    /// cells.
    /// </summary>
    static HeightField Bumpy() => HeightField.FromFunction(20, 20, 1.5f, new Vector3(-10, 2, -5),
        (x, z) => MathF.Sin(x * 0.7f) * 2f + MathF.Cos(z * 0.5f) * 1.5f + (x > 3 ? 3f : 0f));

    [Fact]
    public void Drawn_ground_is_the_surface_the_physics_samples()
    {
        var hf = Bumpy();
        // The chunk size of 32 is larger than the field, so one chunk must stop at the field's
        // edge and still cover every cell, two faces each.
        var m = TerrainMesh.BuildChunk(hf, 0, 0, 32, 1, BiomePalette.Neutral, float.NaN, skirt: 0);
        Assert.Equal(hf.CellsX * hf.CellsZ * 2, m.TriangleCount);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            // Any point inside a drawn face must be at the height the field reports there.
            var p = (m.Corner(t, 0) * 0.5f + m.Corner(t, 1) * 0.3f + m.Corner(t, 2) * 0.2f);
            // The weights add up to 1 and are all positive, so the point lies inside the face. On
            // uneven cells this also needs the mesh and SampleHeight to split each cell along the
            // same diagonal.
            Assert.Equal(hf.SampleHeight(p.X, p.Z), p.Y, 3);
            Assert.True(m.FaceNormal(t).Y > 0, "ground faces point up");
        }
    }

    [Fact]
    public void Chunks_tile_the_field_and_coarser_detail_draws_fewer_faces()
    {
        var hf = Bumpy();
        int total = 0;
        // 19 cells do not divide by 8, so the last chunk in each direction is only 3 cells wide.
        // The total shows that chunks neither overlap nor leave cells out.
        for (int cz = 0; cz < hf.CellsZ; cz += 8)
            for (int cx = 0; cx < hf.CellsX; cx += 8)
                total += TerrainMesh.BuildChunk(hf, cx, cz, 8, 1, BiomePalette.Neutral, float.NaN, skirt: 0).TriangleCount;
        Assert.Equal(hf.CellsX * hf.CellsZ * 2, total);
        int fine = TerrainMesh.BuildChunk(hf, 0, 0, 16, 1, BiomePalette.Neutral, float.NaN, skirt: 0).TriangleCount;
        int coarse = TerrainMesh.BuildChunk(hf, 0, 0, 16, 4, BiomePalette.Neutral, float.NaN, skirt: 0).TriangleCount;
        // At step 4 one drawn square covers 4 x 4 cells: 16 x 16 x 2 = 512 fine faces become 4 x 4
        // x 2 = 32.
        Assert.Equal(fine / 16, coarse);
    }

    [Fact]
    public void Holes_leave_gaps_and_each_face_takes_its_cells_colour()
    {
        var hf = Bumpy();
        hf.SetHole(2, 3, true);
        var m = TerrainMesh.BuildChunk(hf, 0, 0, 32, 1, BiomePalette.Neutral, float.NaN, skirt: 0);
        Assert.Equal(hf.CellsX * hf.CellsZ * 2 - 2, m.TriangleCount);
        // Stepping by two relies on BuildChunk emitting the two faces of a cell one after the
        // other, also after a skipped hole.
        for (int t = 0; t < m.TriangleCount; t += 2)
            Assert.Equal(m.FaceColor(t), m.FaceColor(t + 1)); // both halves of a cell match
        // The centre of cell (2, 3), hence the added halves: x = -10 + 2.5 * 1.5 = -6.25 and z =
        // -5 + 3.5 * 1.5 = 0.25.
        var hole = new Vector3(hf.origin.X + 2.5f * hf.cellSize, 0, hf.origin.Z + 3.5f * hf.cellSize);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var c = (m.Corner(t, 0) + m.Corner(t, 1) + m.Corner(t, 2)) / 3f;
            // A face's centroid lies a sixth of a cell from its cell's centre on each axis, so
            // faces of the hole would fall in this square and those of neighbouring cells cannot.
            Assert.False(MathF.Abs(c.X - hole.X) < hf.cellSize * 0.5f && MathF.Abs(c.Z - hole.Z) < hf.cellSize * 0.5f);
        }
    }

    [Fact]
    public void A_skirt_hangs_below_the_chunk_edges()
    {
        var hf = Bumpy();
        var m = TerrainMesh.BuildChunk(hf, 0, 0, 8, 1, BiomePalette.Neutral, float.NaN, skirt: 2f);
        var (lo, _) = hf.HeightRange();
        // Ground vertices cannot lie below the field's lowest height, so only skirt faces can
        // bring the bounds down this far.
        Assert.True(m.Bounds().Min.Y < lo - 1.9f);
    }

    [Fact]
    public void Skirts_face_out_of_their_chunk_and_reach_below_what_a_coarser_edge_cuts_off()
    {
        // A sharp ridge across the middle of the field: drawn every 4th sample, the edges miss its top.
        var hf = HeightField.FromFunction(17, 17, 1f, Vector3.Zero, (x, z) => MathF.Abs(x - 6f) < 0.5f ? 5f : 0f);
        // The ridge is the single sample row x = 6. Every 4th sample reads 0 at both 4 and 8, so
        // the drawn edge passes 5 below the real one; at step 1 nothing is skipped.
        Assert.Equal(5f, TerrainMesh.EdgeError(hf, 0, 0, 16, 16, 4), 3);
        Assert.Equal(0f, TerrainMesh.EdgeError(hf, 0, 0, 16, 16, 1));
        var m = TerrainMesh.BuildChunk(hf, 0, 0, 16, 2, BiomePalette.Neutral, float.NaN, skirt: 0.5f);
        // The same chunk without a skirt gives the ground face count. Skirt faces must come after
        // the ground faces in the mesh, since the loop below starts at this index.
        var ground = TerrainMesh.BuildChunk(hf, 0, 0, 16, 2, BiomePalette.Neutral, float.NaN, skirt: 0f).TriangleCount;
        var middle = new Vector3(8f, 0f, 8f);
        // The flat edge lies at 0, so a skirt of 0.5 alone would stop at -0.5. Reaching -5 needs a
        // depth that grows with the error of a coarser edge.
        float lowest = float.MaxValue;
        for (int t = ground; t < m.TriangleCount; t++)
        {
            var c = (m.Corner(t, 0) + m.Corner(t, 1) + m.Corner(t, 2)) / 3f;
            var outward = new Vector3(c.X - middle.X, 0, c.Z - middle.Z);
            Assert.True(Vector3.Dot(m.FaceNormal(t), outward) > 0, $"skirt face {t} faces into its chunk");
            for (int k = 0; k < 3; k++) lowest = MathF.Min(lowest, m.Corner(t, k).Y);
        }
        Assert.Equal((16 / 2) * 4 * 2, m.TriangleCount - ground); // one side only: two faces per edge segment
        // A neighbour drawn every 4th sample may cut the ridge off entirely; the skirt still closes that gap.
        Assert.True(lowest <= -5f, $"skirt reaches {lowest}");
    }

    [Fact]
    public void Water_corners_are_shared_between_cells()
    {
        // The callback gives the water depth; at 3 everywhere no cell is dry. 30 / 1.5 = 20 cells
        // a side need 21 x 21 = 441 corners when shared, against 1600 with four per cell.
        var m = TerrainMesh.BuildWater(new Vector2(30, 30), 1.5f, Color.Hex("#204080"), Color.Hex("#C0E0F0"), 2f, (x, z) => 3f);
        Assert.Equal(20 * 20 * 2, m.TriangleCount);
        Assert.Equal(21 * 21, m.VertexCount);
    }

    [Theory]
    // height above water, upward normal → expected band
    [InlineData(0.2f, 0.98f, "sand")]
    [InlineData(-3f, 0.98f, "seabed")]
    [InlineData(5f, 0.98f, "grass")]
    [InlineData(5f, 0.85f, "moss")]
    [InlineData(5f, 0.7f, "earth")]
    [InlineData(5f, 0.4f, "rock")]
    public void Ground_colour_follows_height_and_slope(float aboveWater, float normalY, string band)
    {
        var p = BiomePalette.Neutral;
        // The water level is 10, so the first row colours ground at height 10.2. The slopes 0.85
        // and 0.7 fall where two bands blend, which is why an even mix is expected for them.
        var c = TerrainMesh.FaceColor(p, 10f + aboveWater, normalY, 3f, 7f, 10f, 1000f, 0f, 0, 0);
        Color expected = band switch
        {
            "sand" => p.sand, "seabed" => p.seabed, "moss" => Color.Lerp(p.moss, p.grass, 0.5f),
            "earth" => Color.Lerp(p.earth, p.moss, 0.5f), "rock" => p.rock, _ => p.grass,
        };
        // Grass blends two greens by place; allow for that, nothing else.
        float tol = band == "grass" ? 0.12f : band == "seabed" ? 0.2f : 0.09f;
        Assert.InRange(c.R, expected.R - tol, expected.R + tol);
        Assert.InRange(c.G, expected.G - tol, expected.G + tol);
        Assert.InRange(c.B, expected.B - tol, expected.B + tol);
        Assert.Equal(0f, c.A); // ground never takes a tint
    }

    [Fact]
    public void Water_skips_dry_land_and_is_lighter_and_clearer_at_the_rim()
    {
        var deep = Color.Hex("#204080"); var rim = Color.Hex("#C0E0F0");
        // Depth grows to the east; the west third is dry.
        var m = TerrainMesh.BuildWater(new Vector2(30, 10), 1f, deep, rim, 2f, (x, z) => x / 3f);
        // The sheet is centred on 0, so depth x / 3 is negative for x below 0 and reaches 5 at x =
        // 15. The limit of -2 leaves room for cells that straddle the shoreline.
        var (min, _) = m.Bounds();
        Assert.True(min.X > -2f, "cells over dry land are left out");
        int shallow = -1, deepest = -1;
        for (int i = 0; i < m.VertexCount; i++)
        {
            // Takes the first vertex at x = 0 or 1, where the depth is at most a third; the next
            // line keeps the last one at x = 15. If either were not found, the index of -1 would
            // fail the test.
            if (MathF.Abs(m.Positions[i].X - 0.5f) < 0.6f && shallow < 0) shallow = i;
            if (m.Positions[i].X > 14f) deepest = i;
        }
        Assert.True(m.Colors[shallow].A < m.Colors[deepest].A);
        Assert.True(m.Colors[shallow].B > m.Colors[deepest].B && m.Colors[shallow].R > m.Colors[deepest].R);
    }

    [Fact]
    public void Fog_takes_the_stronger_of_the_band_and_the_haze()
    {
        Assert.Equal(0f, SceneEnvironment.FogFactor(10f, 50f, 100f, 0f));
        Assert.Equal(0.5f, SceneEnvironment.FogFactor(75f, 50f, 100f, 0f), 4);
        Assert.Equal(1f, SceneEnvironment.FogFactor(500f, 50f, 100f, 0f));
        // At distance 10 the band has not begun, so the result comes from the haze alone. For 10 *
        // 0.05, 1 - e^-0.5 is about 0.393, just over the limit.
        Assert.True(SceneEnvironment.FogFactor(10f, 50f, 100f, 0.05f) > 0.39f);
        // With start and end both 50 the band has no width, so this also guards against a division
        // by zero.
        Assert.Equal(0f, SceneEnvironment.FogFactor(-5f, 50f, 50f, 0.01f)); // degenerate band, behind the eye
    }
}

public class TerrainPlacementTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Ground_height_is_read_where_the_collider_puts_the_field()
    {
        var hf = HeightField.FromFunction(11, 11, 1f, Vector3.Zero, (x, z) => x * 0.5f);
        var o = host.Create("ground", new Vector3(100, 5, 0));
        var col = o.AddComponent<TerrainCollider>();
        col.heightField = hf;
        col.center = new Vector3(0, 1, 0);
        var r = o.AddComponent<TerrainRenderer>();
        r.heightField = hf;
        o.Transform.Rotation = MathX.Euler(0, 90, 0); // turning the object does not turn the ground
        // The renderer is given no offset itself: object position (100, 5, 0) plus the collider's
        // centre (0, 1, 0) gives (100, 6, 0), and the rotation plays no part.
        Assert.Equal(new Vector3(100, 6, 0), r.FieldOffset);
        // World x 104 is 4 along the field, where the height is 2, plus the offset of 6. The
        // query's own height of 50 has no effect on the answer.
        Assert.True(r.TryGetGroundHeight(new Vector3(104, 50, 3), out float h));
        Assert.Equal(6f + 2f, h, 4);
        // World x 90 is 10 before the field's start, so there is no ground to report.
        Assert.False(r.TryGetGroundHeight(new Vector3(90, 0, 3), out _));
        // Local (10, 10) is the last sample of 11 each way, so the far corner still counts as
        // inside: 10 * 0.5 + 6 = 11. The renderer is found through the runtime here.
        Assert.True(TerrainRenderer.SampleGround(host.Runtime, new Vector3(110, 0, 10), out h));
        Assert.Equal(11f, h, 4);
    }
}
