using System.Numerics;
using Herdlands.Engine.Rendering;

namespace Herdlands.Engine.Tests.Rendering;

public class GroundOcclusionTests
{
    // A flat field (1 m cells, cut in 16-cell chunks) with a 10 m wall of ground across it, 28 to 34 m from the eye's
    // row; the sphere stands behind the wall.
    static GroundOcclusion Ground(int step = 1, int skipChunkRow = -1, bool hole = false)
    {
        var hf = new HeightField(65, 65, 1f);
        for (int z = 33; z <= 39; z++)
            for (int x = 0; x < hf.width; x++) hf.heights[z * hf.width + x] = 10f;
        if (hole) hf.SetHole(0, 0, true);
        var occ = new GroundOcclusion(hf, 16);
        for (int cz = 0; cz < 64; cz += 16)
            for (int cx = 0; cx < 64; cx += 16)
                if (cz / 16 != skipChunkRow) occ.SetChunk(cx, cz, step);
        return occ;
    }

    public static TheoryData<string, bool> Cases => new()
    {
        { "behind the wall", true },
        { "above the wall", false },
        { "wall drawn coarse, its corners off the wall", false },
        { "wall's chunks not drawn", false },
        { "a hole in the field", false },
        { "eye brushing the ground", false },
        { "eye inside the wall", false },
        { "wall beyond the drawn reach", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_sphere_every_sight_line_to_which_runs_under_the_drawn_ground_is_hidden(string name, bool hidden)
    {
        var eye = new Vector3(32, 2, 5);
        var centre = new Vector3(32, 1, 60);
        float reach = 500f;
        GroundOcclusion occ = name switch
        {
            // The coarse grid (every 8th sample) has corners at rows 32 and 40, both flat: the drawn ground has no wall.
            "wall drawn coarse, its corners off the wall" => Ground(step: 8),
            "wall's chunks not drawn" => Ground(skipChunkRow: 2),
            "a hole in the field" => Ground(hole: true),
            _ => Ground(),
        };
        if (name == "above the wall") centre.Y = 30;
        if (name == "eye brushing the ground") eye.Y = 0.5f;
        if (name == "eye inside the wall") eye = new Vector3(32, 5, 36);
        if (name == "wall beyond the drawn reach") reach = 20f;
        occ.BeginFrame(eye, nearClip: 0.3f, cornerCosine: 0.65f, groundReach: reach);
        Assert.Equal(hidden, occ.Hides(centre, 1f));
    }
}
