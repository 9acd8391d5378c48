using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// Snakes: a chain of lofted segments in two alternating colours, each a little wider at the front than behind, so
/// the body tapers from the neck to a pointed tail; a flat lofted head with eyes on top and a forked tongue.
/// </summary>
public static partial class CreatureModels
{
    public static CreatureShape Serpent(SerpentLook s)
    {
        var shape = new CreatureShape { strideLength = s.strideLength, shadowRadius = s.shadowRadius };
        var parts = shape.parts;
        float y = s.segmentSize.Y * 0.5f;
        var along = AlongYZ(V(0, 0, 1));
        int n = Math.Max(1, s.segments);
        for (int i = 0; i < n; i++)
        {
            // Full girth for the front third, then narrowing towards the tail.
            float t = i < n / 3 ? 1f : MathX.LerpUnclamped(1f, 0.55f, (i - n / 3) / (float)Math.Max(1, n - n / 3));
            var size = V(s.segmentSize.X * t, s.spacing * 1.3f, s.segmentSize.Y * t);
            Add(parts, PartKind.Body, PrimitiveShape.Limb, size, V(0, y * MathF.Max(t, 0.7f), s.front - i * s.spacing), i % 2 == 0 ? s.body : s.band, along);
        }
        float tipT = 0.5f;
        Add(parts, PartKind.Tail, PrimitiveShape.Cone, V(s.segmentSize.X * tipT, s.tailSize.Y, s.segmentSize.Y * tipT), V(0, y * 0.7f, s.front - (n - 0.5f) * s.spacing - s.tailSize.Y * 0.45f), s.band, V(-90, 0, 0));
        // The head: the lofted head flattened, its muzzle ahead; the neck segment tucks under its back.
        Add(parts, PartKind.Head, PrimitiveShape.Head, V(s.headSize.X, s.headSize.Y * 1.1f, s.headSize.Z * 1.1f), s.headAt, s.body * 1.05f);
        foreach (float x in new[] { -1f, 1f })
            Add(parts, PartKind.Eye, PrimitiveShape.Sphere, V(0.045f, 0.04f, 0.045f), s.headAt + V(x * s.eyeOffset.X, s.eyeOffset.Y, s.eyeOffset.Z), s.eye);
        Add(parts, PartKind.Snout, PrimitiveShape.Feather, V(0.05f, 0.01f, 0.1f), s.headAt + V(0, -s.headSize.Y * 0.2f, s.headSize.Z * 0.6f), Color.Hex("#C0384A"));
        shape.headPivot = V(0, y, s.headAt.Z - 0.1f);
        return shape;
    }
}
