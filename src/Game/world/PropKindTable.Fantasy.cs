using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

// The fantasy land's props: giant mushrooms, floating islands, the troll bridge, cave mouths, and the castle
// town's towers, walls, market stalls and lanterns.
public static partial class PropKindTable
{
    static readonly Color CastleStone = Color.Hex("#E6DDF0");
    static readonly Color CastleStoneDark = Color.Hex("#C9BCDD");
    static readonly Color FairyRock = Color.Hex("#9C8CC8");
    static readonly Color Cream = Color.Hex("#F4ECDC");
    static readonly Color Iron = Color.Hex("#3A3442");

    static void RegisterFantasy()
    {
        PropKinds.Register("giantMushroom", Levels(GiantMushroom, 30f), 0f, Color.Hex("#E85A8A"));
        PropKinds.Register("floatingIsland", One(FloatingIsland), 0f, Color.Hex("#A8E6C4"));
        PropKinds.Register("stoneBridge", One(StoneBridge), 0f, Color.Hex("#B9AFCB"));
        PropKinds.Register("caveMouth", One(CaveMouth), 0f, Color.Hex("#8E80B6"));
        PropKinds.Register("tower", One(Tower), 0f, Color.Hex("#6E7FE0"));
        PropKinds.Register("castleWall", One(CastleWall), 0f, CastleStone);
        PropKinds.Register("stall", One(Stall), 0f, Color.Hex("#E86B8A"));
        PropKinds.Register("lantern", One(Lantern), 0f, Color.Hex("#FFD88A"));
    }

    // A stem as tall as a house under a round, spotted cap; the cheaper level drops the spots and the gills.
    static void GiantMushroom(MeshData m, int level)
    {
        var stem = MeshData.Fixed(Cream);
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 0.5f, 0), 0.75f, 0.55f, 8, stem, capBottom: false, capTop: false);
        Primitives.AddFrustum(m, new(0, 0.5f, 0), new(0, 3.4f, 0), 0.55f, 0.42f, 8, stem, capBottom: false, capTop: false);
        Primitives.AddSphere(m, new(0, 3.9f, 0), new(5.2f, 2.6f, 5.2f), MeshData.Tinted(), level == 0 ? 1 : 0);
        if (level > 0) return;
        Primitives.AddFrustum(m, new(0, 3.55f, 0), new(0, 3.55f, 0), 2.45f, 0f, 10, MeshData.Fixed(Color.Hex("#F1D9C8")), false, false, flip: true);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 0.9f, r = i == 0 ? 0f : 1.55f;
            var p = new Vector3(MathF.Cos(a) * r, i == 0 ? 5.15f : 4.85f, MathF.Sin(a) * r);
            Primitives.AddSphere(m, p, new(0.55f, 0.22f, 0.55f), MeshData.Fixed(Color.Hex("#FFF6F0")), 0);
        }
    }

    // A disc of meadow on a hanging cone of violet rock, with two smaller rocks under it. The top is at y = 0.
    static void FloatingIsland(MeshData m)
    {
        Primitives.AddFrustum(m, new(0, -0.9f, 0), new(0, 0f, 0), 8.3f, 8f, 10, MeshData.Tinted(), capBottom: false);
        var rock = MeshData.Fixed(FairyRock);
        Primitives.AddFrustum(m, new(0, -0.9f, 0), new(0, -0.9f, 0), 8.3f, 0f, 10, rock, false, false, flip: true);
        Primitives.AddFrustum(m, new(0.6f, -8.5f, -0.4f), new(0, -0.9f, 0), 0f, 8.1f, 10, rock, capBottom: false, capTop: false);
        Primitives.AddFrustum(m, new(4.5f, -4.2f, 2f), new(4.5f, -1.0f, 2f), 0f, 1.6f, 6, MeshData.Fixed(FairyRock * 0.9f), capBottom: false);
        Primitives.AddFrustum(m, new(-4f, -3.6f, -3f), new(-4f, -1.0f, -3f), 0f, 1.3f, 6, MeshData.Fixed(FairyRock * 1.08f), capBottom: false);
    }

    // An arched stone bridge along Z, 5 m wide and 28 m long, its deck at y = 0 over a dark arch; parapets on both sides.
    static void StoneBridge(MeshData m)
    {
        var stone = MeshData.Tinted();
        var dark = MeshData.Fixed(Color.Hex("#4A4058"));
        Primitives.AddBox(m, new(0, -0.35f, 0), new(5f, 0.7f, 28f), stone);
        foreach (float x in new[] { -2.3f, 2.3f })
        {
            Primitives.AddBox(m, new(x, 0.45f, 0), new(0.4f, 0.9f, 28f), MeshData.Tinted(0.92f));
            for (int i = -3; i <= 3; i++)
                Primitives.AddBox(m, new(x, 1.0f, i * 4f), new(0.5f, 0.3f, 0.6f), MeshData.Tinted(1.05f));
        }
        // The arch: stepped stone under the deck, leaving a dark opening in the middle where the troll sits.
        for (int i = 0; i < 4; i++)
        {
            float z = 7f + i * 2f, depth = 1.2f + i * 1.1f;
            foreach (float s in new[] { -1f, 1f })
                Primitives.AddBox(m, new(0, -0.7f - depth * 0.5f, s * z), new(5f, depth, 2.2f), MeshData.Tinted(0.95f - i * 0.03f));
        }
        Primitives.AddBox(m, new(0, -1.1f, 0), new(4.6f, 0.8f, 12f), dark);
    }

    // A mouth in a rock face: a ring of boulders round a dark opening, facing +Z.
    static void CaveMouth(MeshData m)
    {
        Primitives.AddBox(m, new(0, 2.2f, -0.6f), new(5.2f, 4.4f, 0.3f), MeshData.Fixed(Color.Hex("#231E2E")));
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI * i / 8f;
            var p = new Vector3(MathF.Cos(a) * 3.6f, MathF.Sin(a) * 4.4f + 0.9f, 0);
            float s = 2.2f + (i % 3) * 0.5f;
            Primitives.AddSphere(m, p, new(s, s * 0.9f, 2.6f), MeshData.Tinted(0.9f + (i % 2) * 0.12f), 0);
        }
        Primitives.AddSphere(m, new(0, 6.6f, -1.5f), new(9f, 4.5f, 5f), MeshData.Tinted(0.85f), 0);
    }

    // A round castle tower: pale stone, arrow slits, a crenellated top and a tall pointed roof in the tinted colour.
    static void Tower(MeshData m)
    {
        var stone = MeshData.Fixed(CastleStone);
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 11f, 0), 2.9f, 2.6f, 10, stone, capBottom: false, capTop: false);
        Primitives.AddFrustum(m, new(0, 11f, 0), new(0, 12.2f, 0), 3.2f, 3.2f, 10, MeshData.Fixed(CastleStoneDark));
        for (int i = 0; i < 10; i += 2)
        {
            float a = (i + 0.5f) * MathF.Tau / 10f;
            Primitives.AddBox(m, new(MathF.Cos(a) * 3f, 12.6f, MathF.Sin(a) * 3f), new(0.9f, 0.8f, 0.9f), MeshData.Fixed(CastleStoneDark));
        }
        Primitives.AddFrustum(m, new(0, 12.2f, 0), new(0, 18.5f, 0), 3.0f, 0f, 10, MeshData.Tinted(), capBottom: true);
        var slit = MeshData.Fixed(Color.Hex("#3A3050"));
        foreach (var (a, y) in new[] { (0.3f, 4f), (2.4f, 6.5f), (4.4f, 8.5f), (1.3f, 9.5f) })
            m.Append(BoxAt(new(0.35f, 1.2f, 0.1f), slit), new Vector3(MathF.Cos(a) * 2.78f, y, MathF.Sin(a) * 2.78f), Vector3.One, Q(0, 90f - a * MathX.Rad2Deg, 0));
        Primitives.AddBox(m, new(0, 19.3f, 0), new(0.08f, 1.6f, 0.08f), MeshData.Fixed(Iron));
        Primitives.AddBox(m, new(0.45f, 19.7f, 0), new(0.8f, 0.5f, 0.04f), MeshData.Tinted(1.1f));
    }

    static MeshData BoxAt(Vector3 size, Color c)
    {
        var b = new MeshData();
        Primitives.AddBox(b, Vector3.Zero, size, c);
        return b;
    }

    // A piece of town wall along X, 8 m long and 5 m high, with a walk and merlons on top.
    static void CastleWall(MeshData m)
    {
        Primitives.AddBox(m, new(0, 2.5f, 0), new(8f, 5f, 1.4f), MeshData.Tinted());
        Primitives.AddBox(m, new(0, 0.3f, 0), new(8.1f, 0.6f, 1.6f), MeshData.Tinted(0.88f));
        for (int i = 0; i < 5; i++)
            Primitives.AddBox(m, new(-3.4f + i * 1.7f, 5.4f, 0), new(0.9f, 0.8f, 1.4f), MeshData.Tinted(0.95f));
    }

    // A market stall: a wooden counter with fruit and jars on it, four posts and a striped awning in the tinted colour.
    static void Stall(MeshData m)
    {
        var wood = MeshData.Fixed(Wood);
        Primitives.AddBox(m, new(0, 0.5f, 0.4f), new(2.6f, 1f, 1f), wood);
        Primitives.AddBox(m, new(0, 1.03f, 0.4f), new(2.7f, 0.06f, 1.1f), MeshData.Fixed(BarkLight));
        foreach (var (x, z) in new[] { (-1.3f, 1f), (1.3f, 1f), (-1.3f, -0.7f), (1.3f, -0.7f) })
            Primitives.AddBox(m, new(x, 1.2f, z), new(0.1f, 2.4f, 0.1f), wood);
        for (int i = 0; i < 6; i++)
        {
            float x0 = -1.5f + i * 0.5f, x1 = x0 + 0.5f;
            var c = i % 2 == 0 ? MeshData.Tinted() : MeshData.Fixed(Cream);
            m.AddQuad(new(x0, 2.7f, -0.9f), new(x0, 2.35f, 1.3f), new(x1, 2.35f, 1.3f), new(x1, 2.7f, -0.9f), c);
            m.AddQuad(new(x0, 2.7f, -0.9f), new(x1, 2.7f, -0.9f), new(x1, 2.35f, 1.3f), new(x0, 2.35f, 1.3f), c);
        }
        Color[] goods = { Color.Hex("#F2C94C"), Color.Hex("#7FD6B5"), Color.Hex("#E86B8A"), Color.Hex("#A98BE8"), Color.Hex("#F59E5B") };
        for (int i = 0; i < 5; i++)
            Primitives.AddSphere(m, new(-1f + i * 0.5f, 1.2f, 0.4f + (i % 2) * 0.25f), new(0.3f), MeshData.Fixed(goods[i]), 0);
    }

    // A street lantern: an iron post with an arm and a lamp whose glass takes the tinted colour.
    static void Lantern(MeshData m)
    {
        var iron = MeshData.Fixed(Iron);
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 0.3f, 0), 0.2f, 0.14f, 6, iron, capBottom: false);
        Primitives.AddFrustum(m, new(0, 0.3f, 0), new(0, 3f, 0), 0.07f, 0.06f, 6, iron, capBottom: false, capTop: false);
        Primitives.AddBox(m, new(0.35f, 3f, 0), new(0.8f, 0.07f, 0.07f), iron);
        Primitives.AddBox(m, new(0.7f, 2.6f, 0), new(0.32f, 0.45f, 0.32f), MeshData.Tinted());
        Primitives.AddFrustum(m, new(0.7f, 2.82f, 0), new(0.7f, 3.0f, 0), 0.26f, 0f, 4, iron, capBottom: true);
    }
}
