/*
 * Builds the meshes of the world's props from simple solids and enters each kind in PropKinds
 * under the name a scene uses. Register is the entry point: it wraps each builder in one or more
 * PropForm objects through One or Levels, passes them on with a sway amount and a default colour,
 * then calls RegisterFantasy for the other half of this partial class. A builder only adds
 * geometry to the MeshData it is handed and takes y = 0 as the ground here. Colours from
 * MeshData.Fixed stay as they are, while MeshData.Tinted parts follow the prop's colour, its
 * argument making them darker below 1 and lighter above. Shapes use fixed numbers and no
 * randomness, so a kind comes out the same each time it is built.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>
/// The world's props: each kind's forms (the full mesh, then cheaper ones for when it is small on screen), how much
/// it sways in the wind and the colour it takes when a scene does not choose one. Trunks, roofs, wheels and stone
/// keep their own colours; the tinted parts take the prop's colour.
/// </summary>
public static partial class PropKindTable
{
    /// <summary>
    /// Sway amounts for the third argument of PropKinds.Register, largest for the lightest plants;
    /// rigid props pass 0 instead.
    /// </summary>
    const float Grassy = 0.05f, Shrubby = 0.02f, Treelike = 0.0012f;

    /// <summary>
    /// Colours shared by several builders, including some in the fantasy half of the class, so
    /// changing one recolours more than one prop.
    /// </summary>
    static readonly Color Bark = Color.Hex("#6B4A32");
    static readonly Color BarkLight = Color.Hex("#8A6446");
    static readonly Color Stone = Color.Hex("#8E96A0");
    static readonly Color Roof = Color.Hex("#A4553E");
    static readonly Color Dark = Color.Hex("#2E3236");
    static readonly Color Glass = Color.Hex("#A9C9DA");
    static readonly Color Wood = Color.Hex("#9C7048");

    /// <summary>
    /// For kinds with a single mesh: no pixel limit is given, so this form serves at whatever size
    /// the prop appears.
    /// </summary>
    static PropForm[] One(Action<MeshData> build) => new[] { new PropForm(build) };

    /// <summary>A kind with cheaper levels: level i + 1 is drawn up to pixels[i] on screen.</summary>
    static PropForm[] Levels(Action<MeshData, int> build, params float[] pixels)
    {
        // One more form than there are limits, because the full mesh at index 0 has none. Oak's
        // limits 45 and 24 give three forms: level 0, level 1 up to 45 pixels and level 2 up to
        // 24.
        var forms = new PropForm[pixels.Length + 1];
        forms[0] = new PropForm(m => build(m, 0));
        // The copy in level matters: a for loop has one i shared by all its lambdas, so capturing
        // i would make a builder that runs after the loop see its final value. The copy is new in
        // each pass and keeps 1, 2 and so on.
        for (int i = 0; i < pixels.Length; i++) { int level = i + 1; forms[level] = new PropForm(m => build(m, level), pixels[i]); }
        return forms;
    }

    /// <summary>
    /// Adding a prop takes a builder and a line here. The number of limits given to Levels must
    /// suit the levels its builder tells apart, and the limits run from large to small as the
    /// meshes get cheaper.
    /// </summary>
    public static void Register()
    {
        PropKinds.Register("oak", Levels(Oak, 45f, 24f), Treelike, Color.Hex("#5E9B3E"));
        PropKinds.Register("pine", Levels(Pine, 32f, 12f), Treelike, Color.Hex("#2F6B45"));
        PropKinds.Register("bush", Levels(Bush, 12f), Shrubby, Color.Hex("#4F8F3A"));
        PropKinds.Register("rock", One(Rock), 0f, Color.Hex("#8F98A3"));
        PropKinds.Register("acacia", One(Acacia), Treelike, Color.Hex("#8C9A3C"));
        PropKinds.Register("baobab", One(Baobab), Treelike, Color.Hex("#7E8A3E"));
        PropKinds.Register("termiteMound", One(TermiteMound), 0f, Color.Hex("#B5794A"));
        PropKinds.Register("hut", One(Hut), 0f, Color.Hex("#C49A6C"));
        PropKinds.Register("house", One(House), 0f, Color.Hex("#EADBC0"));
        PropKinds.Register("fence", One(Fence), 0f, Color.Hex("#B48A5E"));
        PropKinds.Register("bench", One(Bench), 0f, Color.Hex("#A0703F"));
        PropKinds.Register("bin", One(Bin), 0f, Color.Hex("#4E7A5A"));
        PropKinds.Register("hydrant", One(Hydrant), 0f, Color.Hex("#C8423A"));
        PropKinds.Register("car", One(Car), 0f, Color.Hex("#3F78B5"));
        PropKinds.Register("candyTree", One(CandyTree), Treelike, Color.Hex("#F3A6C8"));
        PropKinds.Register("crystal", One(Crystal), 0f, Color.Hex("#A98BE8"));
        PropKinds.Register("grass", One(Grass), Grassy, Color.Hex("#6FA84A"));
        PropKinds.Register("sweetGrass", One(SweetGrass), Grassy, Color.Hex("#9BD14F"));
        PropKinds.Register("bloom", One(Bloom), Grassy, Color.Hex("#FFD84A"));
        PropKinds.Register("flower", Levels(Flower, 14f), Grassy, Color.Hex("#F2D14B"));
        PropKinds.Register("log", One(Log), 0f, Color.Hex("#7A5638"));
        PropKinds.Register("stump", One(Stump), 0f, Color.Hex("#7A5638"));
        PropKinds.Register("mushroom", One(Mushroom), 0f, Color.Hex("#D9534A"));
        PropKinds.Register("reed", Levels(Reed, 20f), Grassy, Color.Hex("#7E9C4A"));
        RegisterFantasy();
        // A scene naming a prop nobody knows shows a stone in its place.
        PropKinds.Fallback = "rock";
    }

    /// <summary>
    /// Angles are in degrees, as the callers' quarter turns of 90 show.
    /// </summary>
    static Quaternion Q(float x, float y, float z) => MathX.Euler(x, y, z);

    /// <summary>
    /// The foot stands on the ground, where its underside cannot be seen, so the bottom cap is left
    /// out. r0 is the radius at the ground and r1 the radius at the top.
    /// </summary>
    static void Trunk(MeshData m, float height, float r0, float r1, int sides = 6)
        => Primitives.AddFrustum(m, Vector3.Zero, new Vector3(0, height, 0), r0, r1, sides, MeshData.Fixed(Bark), capBottom: false);

    /// <summary>
    /// The size is the full extent along each axis, not a radius: a ball of size 2 reaches 1 from
    /// its centre. Crowns pass a subdiv of 0 for their smaller balls to save triangles.
    /// </summary>
    static void Blob(MeshData m, Vector3 c, Vector3 size, float shade, int subdiv = 1)
        => Primitives.AddSphere(m, c, size, MeshData.Tinted(shade), subdiv);

    // Cheaper levels: the crown's big ball loses its subdivision and the side branch goes, then one wide ball stands for the lower three.
    static void Oak(MeshData m, int level)
    {
        Trunk(m, 2.6f, 0.32f, 0.2f, level == 0 ? 6 : level == 1 ? 5 : 4);
        // Both ends of the branch are open because they are hidden: it starts on the trunk's axis
        // and ends inside the ball centred at (1.1, 3.1, 0.5). Moving either the branch or that
        // ball can expose the hole.
        if (level == 0) Primitives.AddFrustum(m, new(0, 1.8f, 0), new(0.9f, 2.9f, 0.2f), 0.12f, 0.07f, 5, MeshData.Fixed(Bark), false, false);
        if (level < 2)
        {
            // Along X the three balls span from -1.0 - 1.15 = -2.15 to 1.1 + 1.1 = 2.2, about 4.35
            // in all. The single ball of the last level is 4.3 wide for that reason, so the
            // outline hardly changes at the switch; resize them together.
            Blob(m, new(0, 3.6f, 0), new(3.6f, 3.0f, 3.6f), 1f, level == 0 ? 1 : 0);
            Blob(m, new(1.1f, 3.1f, 0.5f), new(2.2f, 1.9f, 2.2f), 0.9f, 0);
            Blob(m, new(-1.0f, 3.2f, -0.6f), new(2.3f, 2.0f, 2.3f), 1.05f, 0);
        }
        else Blob(m, new(0.05f, 3.45f, -0.05f), new(4.3f, 3.1f, 3.9f), 1f, 0); // one wide ball as broad as the three
        // Drawn at every level, as it sets the tree's height: 4.6 + 0.9 = 5.5.
        Blob(m, new(0.2f, 4.6f, -0.2f), new(2.2f, 1.8f, 2.2f), 1.12f, 0);
    }

    // Cheaper levels: fewer sides, and no undersides (seen from above at that size).
    static void Pine(MeshData m, int level)
    {
        int sides = level == 0 ? 7 : level == 1 ? 5 : 4;
        Trunk(m, 1.6f, 0.25f, 0.18f, level == 0 ? 6 : 4);
        var t = MeshData.Tinted;
        // Each tier starts 0.6 below the top of the one under it (3.0 against 3.6, 4.8 against
        // 5.4), so no gap shows between them, and the trunk's top at 1.6 is hidden in the lowest.
        // The shade rises from 0.9 to 1.1 towards the tip.
        Primitives.AddFrustum(m, new(0, 1.2f, 0), new(0, 3.6f, 0), 1.9f, 0.5f, sides, t(0.9f), capBottom: level == 0);
        Primitives.AddFrustum(m, new(0, 3.0f, 0), new(0, 5.4f, 0), 1.5f, 0.35f, sides, t(1f), capBottom: level == 0);
        Primitives.AddFrustum(m, new(0, 4.8f, 0), new(0, 7.6f, 0), 1.05f, 0f, sides, t(1.1f), capBottom: level == 0);
    }

    static void Bush(MeshData m, int level)
    {
        // The one ball is 2.1 wide because the three together reach from -0.5 - 0.55 = -1.05 to
        // 0.55 + 0.5 = 1.05 along X.
        if (level > 0)
        {
            // One lumpy ball over the three.
            Blob(m, new(0, 0.5f, 0), new(2.1f, 1.1f, 1.9f), 1f, 0);
            return;
        }
        Blob(m, new(0, 0.5f, 0), new(1.6f, 1.1f, 1.5f), 1f, 0);
        Blob(m, new(0.55f, 0.45f, 0.3f), new(1.0f, 0.8f, 1.0f), 0.9f, 0);
        Blob(m, new(-0.5f, 0.4f, -0.25f), new(1.1f, 0.8f, 1.0f), 1.1f, 0);
    }

    static void Rock(MeshData m)
    {
        // The boulder is shaped in a mesh of its own, so the loop over the vertices moves only
        // these and nothing m may already hold.
        var tmp = new MeshData();
        Primitives.AddSphere(tmp, Vector3.Zero, Vector3.One, MeshData.Tinted(), 0);
        // Squash and skew an icosahedron into a boulder with a flat-ish base.
        for (int i = 0; i < tmp.Positions.Count; i++)
        {
            var p = tmp.Positions[i];
            // The clamp and the offset work as a pair: the lowest vertices become -0.2 * 0.9 +
            // 0.18 = 0, which puts the flattened base exactly on the ground. Change one of the
            // three numbers and the rock floats or sinks. Adding a fifth of Y to X leans the top
            // sideways.
            p = new Vector3(p.X * 1.35f + p.Y * 0.2f, MathF.Max(p.Y, -0.2f) * 0.9f + 0.18f, p.Z * 1.1f);
            // Vector3 is a value type, so p is a copy and has to be stored back.
            tmp.Positions[i] = p;
        }
        m.Append(tmp, Matrix4x4.Identity);
        var small = new MeshData();
        // A smaller stone against the boulder's side, sunk a little: its centre is at 0.12 and its
        // half height is 0.2, so it reaches 0.08 below the ground.
        Primitives.AddSphere(small, new(0.6f, 0.12f, 0.45f), new(0.6f, 0.4f, 0.5f), MeshData.Tinted(0.9f), 0);
        m.Append(small, Matrix4x4.Identity);
    }

    static void Acacia(MeshData m)
    {
        // The trunk stops at 2.4 and the canopy begins at 3.5, so the three branches alone carry
        // it across the gap. They start below the trunk's top, which hides their open lower ends.
        Trunk(m, 2.4f, 0.22f, 0.14f, 5);
        var bark = MeshData.Fixed(Bark);
        Primitives.AddFrustum(m, new(0, 2.2f, 0), new(1.4f, 3.6f, 0.3f), 0.12f, 0.08f, 5, bark, false, false);
        Primitives.AddFrustum(m, new(0, 2.2f, 0), new(-1.3f, 3.5f, -0.4f), 0.12f, 0.08f, 5, bark, false, false);
        Primitives.AddFrustum(m, new(0, 2.3f, 0), new(0.2f, 3.7f, -1.2f), 0.1f, 0.07f, 5, bark, false, false);
        // Flat-topped canopy: wide, thin discs.
        Primitives.AddFrustum(m, new(0, 3.5f, 0), new(0, 4.2f, 0), 2.9f, 2.4f, 8, MeshData.Tinted(1f));
        Primitives.AddFrustum(m, new(0.8f, 3.9f, 0.4f), new(0.8f, 4.5f, 0.4f), 1.8f, 1.3f, 7, MeshData.Tinted(1.1f));
        Primitives.AddFrustum(m, new(-1.1f, 3.7f, -0.6f), new(-1.1f, 4.2f, -0.6f), 1.5f, 1.1f, 7, MeshData.Tinted(0.92f));
    }

    // A fat, swollen trunk with short stubby branches and small tufts of leaves at their ends.
    static void Baobab(MeshData m)
    {
        var bark = MeshData.Fixed(Color.Hex("#8C7B6A"));
        // The two trunk sections meet at y = 2.2 with the same radius of 1.1 and have no caps
        // there, so both values must change together. Only the upper one is closed on top, where
        // the branches leave part of it in view.
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 2.2f, 0), 1.25f, 1.1f, 9, bark, capBottom: false, capTop: false);
        Primitives.AddFrustum(m, new(0, 2.2f, 0), new(0, 4.6f, 0), 1.1f, 0.75f, 9, bark, false, true);
        (Vector3 tip, float r)[] branches = { (new(1.9f, 5.6f, 0.3f), 0.2f), (new(-1.7f, 5.5f, -0.5f), 0.2f), (new(0.3f, 6f, 1.7f), 0.18f), (new(-0.4f, 5.9f, -1.6f), 0.18f), (new(0.2f, 6.2f, 0.1f), 0.22f) };
        foreach (var (tip, r) in branches)
        {
            // The foot takes a fifth of the tip's sideways offset and sits at 4.4, under the
            // trunk's top at 4.6, so the branch seems to grow out of the wood instead of standing
            // on it.
            Primitives.AddFrustum(m, new(tip.X * 0.2f, 4.4f, tip.Z * 0.2f), tip, 0.42f, r, 5, bark, false, false);
            // The tuft is 0.8 high and centred 0.25 above the tip, so it reaches 0.15 below it and
            // covers the branch's open end.
            Blob(m, tip + new Vector3(0, 0.25f, 0), new(1.5f, 0.8f, 1.5f), 0.9f + 0.05f * r, 0);
        }
    }

    // A tall lumpy spire of baked earth with a smaller one leaning on it.
    static void TermiteMound(MeshData m)
    {
        var t = MeshData.Tinted;
        // The three sections of the spire are open at their joins, so each must start at the
        // centre and radius where the one below ends: radius 0.6 at y = 1.1, then 0.3 at y = 2.4.
        // The shifting centres give the spire its lean.
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 1.1f, 0), 0.95f, 0.6f, 7, t(1f), capBottom: false, capTop: false);
        Primitives.AddFrustum(m, new(0, 1.1f, 0), new(0.1f, 2.4f, 0), 0.6f, 0.3f, 7, t(1.05f), false, false);
        Primitives.AddFrustum(m, new(0.1f, 2.4f, 0), new(0.15f, 3.1f, 0.05f), 0.3f, 0f, 6, t(1.1f), false, false);
        Primitives.AddFrustum(m, new(0.6f, 0, 0.3f), new(0.75f, 1.6f, 0.4f), 0.45f, 0f, 6, t(0.92f), false, false);
    }

    // A round hut: a mud wall, a dark doorway and a thatched cone roof overhanging it.
    static void Hut(MeshData m)
    {
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 2.1f, 0), 2.2f, 2.15f, 12, MeshData.Tinted(), capBottom: false, capTop: false);
        // The door's outer face is at 2.16 + 0.06 = 2.22, just beyond the wall's radius of 2.2, so
        // the wall does not swallow it. The hut's front is towards +Z, while the house has its
        // door towards -Z.
        Primitives.AddBox(m, new(0, 0.8f, 2.16f), new(0.9f, 1.6f, 0.12f), MeshData.Fixed(Dark));
        var thatch = MeshData.Fixed(Color.Hex("#B8944E"));
        Primitives.AddFrustum(m, new(0, 1.9f, 0), new(0, 4.3f, 0), 2.75f, 0f, 12, thatch, capBottom: false, capTop: false);
        // A frustum with no height that narrows to radius 0 is a flat disc, and flip turns it to
        // face down. It closes the roof from below in a darker colour, which also hides the space
        // between the wall's top and the cone.
        Primitives.AddFrustum(m, new(0, 1.9f, 0), new(0, 1.9f, 0), 2.75f, 0f, 12, MeshData.Fixed(Color.Hex("#8E6F38")), false, false, flip: true);
    }

    static void House(MeshData m)
    {
        var wall = MeshData.Tinted();
        Primitives.AddBox(m, new(0, 1.5f, 0), new(5f, 3f, 4f), wall);
        // Gable roof as two slanted slabs with triangular ends.
        var roof = MeshData.Fixed(Roof);
        var roofDark = MeshData.Fixed(Roof * 0.85f);
        // a and b are the eave on the door side, e and f the eave on the far side, and d and c the
        // ridge. The roof passes the walls by 0.3 all round, and its eaves at 2.9 are just under
        // the wall's top at 3.
        Vector3 a = new(-2.8f, 2.9f, -2.3f), b = new(2.8f, 2.9f, -2.3f), c = new(2.8f, 5.0f, 0f), d = new(-2.8f, 5.0f, 0f);
        Vector3 e = new(-2.8f, 2.9f, 2.3f), f = new(2.8f, 2.9f, 2.3f);
        // A quad is seen from one side only, set by the order of its corners. Each slope is
        // therefore added twice, the second time with the corners reversed, and both copies have
        // to move together.
        m.AddQuad(a, d, c, b, roof);
        m.AddQuad(e, f, c, d, roofDark);
        m.AddQuad(a, b, c, d, roof);  // underside, so the roof reads from below too
        m.AddQuad(e, d, c, f, roofDark);
        var gable = MeshData.Tinted(0.92f);
        // The two gables list their corners in opposite order so that each faces outward. Their
        // peak at 4.75 stays below the ridge at 5.0, which keeps them from poking through the
        // roof.
        m.AddTriangle(new(-2.5f, 3f, -2f), new(-2.5f, 3f, 2f), new(-2.5f, 4.75f, 0), gable);
        m.AddTriangle(new(2.5f, 3f, -2f), new(2.5f, 4.75f, 0), new(2.5f, 3f, 2f), gable);
        // The door and windows are thin boxes set across the wall's face at z = -2, standing out
        // by 0.06 and 0.05, so they show without a hole being cut.
        Primitives.AddBox(m, new(0, 0.9f, -2.02f), new(1f, 1.8f, 0.08f), MeshData.Fixed(Wood));
        Primitives.AddBox(m, new(-1.5f, 1.8f, -2.02f), new(0.9f, 0.8f, 0.06f), MeshData.Fixed(Glass));
        Primitives.AddBox(m, new(1.5f, 1.8f, -2.02f), new(0.9f, 0.8f, 0.06f), MeshData.Fixed(Glass));
        Primitives.AddBox(m, new(1.6f, 4.6f, 1f), new(0.5f, 1.2f, 0.5f), MeshData.Fixed(Stone));
    }

    static void Fence(MeshData m)
    {
        var c = MeshData.Tinted();
        Primitives.AddBox(m, new(-0.95f, 0.5f, 0), new(0.12f, 1.0f, 0.12f), c);
        Primitives.AddBox(m, new(0.95f, 0.5f, 0), new(0.12f, 1.0f, 0.12f), c);
        // The rails run to x = 1 on both sides, so pieces set 2 units apart along X join into one
        // fence. They are thinner than the posts and so pass inside them.
        Primitives.AddBox(m, new(0, 0.75f, 0), new(2.0f, 0.1f, 0.06f), MeshData.Tinted(0.9f));
        Primitives.AddBox(m, new(0, 0.4f, 0), new(2.0f, 0.1f, 0.06f), MeshData.Tinted(0.9f));
    }

    static void Bench(MeshData m)
    {
        var c = MeshData.Tinted();
        var iron = MeshData.Fixed(Dark);
        Primitives.AddBox(m, new(0, 0.45f, 0), new(1.6f, 0.07f, 0.45f), c);
        // The back is on the +Z edge, so someone seated looks towards -Z.
        Primitives.AddBox(m, new(0, 0.8f, 0.22f), new(1.6f, 0.3f, 0.05f), c);
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            Primitives.AddBox(m, new(x, 0.22f, 0), new(0.07f, 0.45f, 0.4f), iron);
            // The upright runs from 0.45 to 0.85 and bridges the opening between the seat and the
            // lower edge of the back at 0.65.
            Primitives.AddBox(m, new(x, 0.65f, 0.22f), new(0.06f, 0.4f, 0.05f), iron);
        }
    }

    static void Bin(MeshData m)
    {
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 0.9f, 0), 0.3f, 0.36f, 8, MeshData.Tinted());
        // The lid starts at radius 0.38 over a body that ends at 0.36, which leaves a narrow rim.
        Primitives.AddFrustum(m, new(0, 0.9f, 0), new(0, 1.0f, 0), 0.38f, 0.3f, 8, MeshData.Fixed(Dark));
    }

    static void Hydrant(MeshData m)
    {
        var c = MeshData.Tinted();
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 0.1f, 0), 0.22f, 0.2f, 8, c);
        Primitives.AddFrustum(m, new(0, 0.1f, 0), new(0, 0.6f, 0), 0.14f, 0.14f, 8, c);
        Primitives.AddFrustum(m, new(0, 0.6f, 0), new(0, 0.78f, 0), 0.17f, 0.05f, 8, MeshData.Tinted(0.85f));
        // One bar through the barrel makes both outlets: half its length is 0.22 against the
        // barrel's radius of 0.14, so 0.08 shows on each side.
        Primitives.AddBox(m, new(0, 0.42f, 0), new(0.44f, 0.1f, 0.1f), MeshData.Tinted(0.9f));
    }

    static void Car(MeshData m)
    {
        var paint = MeshData.Tinted();
        Primitives.AddBox(m, new(0, 0.6f, 0), new(1.8f, 0.6f, 4.0f), paint);
        Primitives.AddBox(m, new(0, 1.15f, -0.2f), new(1.6f, 0.55f, 2.1f), MeshData.Tinted(0.95f));
        // The glass is 0.04 wider than the cabin but shorter and lower, so it shows only at the
        // sides, framed by paint. From the front and the back it is hidden inside the cabin.
        Primitives.AddBox(m, new(0, 1.15f, -0.2f), new(1.64f, 0.4f, 1.9f), MeshData.Fixed(Glass));
        var tyre = MeshData.Fixed(Dark);
        var tmp = new MeshData();
        Primitives.AddFrustum(tmp, new(0, -0.12f, 0), new(0, 0.12f, 0), 0.36f, 0.36f, 8, tyre);
        // One wheel is built with its axle along Y and added four times, the quarter turn about Z
        // laying the axle along X. The height of 0.36 equals the wheel's radius, so the tyres
        // touch the ground; change the two together.
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
            m.Append(tmp, new Vector3(x, 0.36f, z), Vector3.One, Q(0, 0, 90));
        // The lamps mark the front of the car, which is towards +Z. They stand 0.03 out from the
        // body's end at z = 2.
        Primitives.AddBox(m, new(-0.6f, 0.65f, 2.01f), new(0.35f, 0.18f, 0.04f), MeshData.Fixed(Color.Hex("#F6EFC8")));
        Primitives.AddBox(m, new(0.6f, 0.65f, 2.01f), new(0.35f, 0.18f, 0.04f), MeshData.Fixed(Color.Hex("#F6EFC8")));
    }

    static void CandyTree(MeshData m)
    {
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 2.4f, 0), 0.22f, 0.16f, 6, MeshData.Fixed(Color.Hex("#F7F1E6")), capBottom: false);
        // The stripes are sleeves round the trunk and must stay wider than it. At y = 0.6 the
        // trunk has narrowed to 0.22 - 0.06 * 0.25 = 0.205, and the sleeve there is 0.235.
        Primitives.AddFrustum(m, new(0, 0.6f, 0), new(0, 0.9f, 0), 0.235f, 0.225f, 6, MeshData.Fixed(Color.Hex("#E86B8A")), false, false);
        Primitives.AddFrustum(m, new(0, 1.4f, 0), new(0, 1.7f, 0), 0.21f, 0.2f, 6, MeshData.Fixed(Color.Hex("#E86B8A")), false, false);
        Blob(m, new(0, 3.2f, 0), new(2.8f, 2.6f, 2.8f), 1f);
        Blob(m, new(0.7f, 3.9f, 0.4f), new(1.2f, 1.1f, 1.2f), 1.15f, 0);
    }

    static void Crystal(MeshData m)
    {
        var tmp = new MeshData();
        // One crystal, a six-sided column with a point, is made once and then placed four times.
        // The first copy stands upright at full size; the others are smaller, lean over and are
        // lowered by 0.05, because tilting lifts one edge of the open foot.
        Primitives.AddFrustum(tmp, Vector3.Zero, new(0, 1.2f, 0), 0.25f, 0.25f, 6, MeshData.Tinted(), capBottom: false, capTop: false);
        Primitives.AddFrustum(tmp, new(0, 1.2f, 0), new(0, 1.7f, 0), 0.25f, 0f, 6, MeshData.Tinted(1.15f));
        m.Append(tmp, Matrix4x4.Identity);
        m.Append(tmp, new Vector3(0.35f, -0.05f, 0.1f), new Vector3(0.7f), Q(0, 20, -25));
        m.Append(tmp, new Vector3(-0.3f, -0.05f, -0.15f), new Vector3(0.6f), Q(20, 0, 28));
        m.Append(tmp, new Vector3(0.05f, -0.05f, -0.35f), new Vector3(0.5f), Q(-30, 0, 5));
    }

    static void Grass(MeshData m)
    {
        for (int i = 0; i < 5; i++)
        {
            // The angle is in radians, and five steps of 1.3 come to 6.5, slightly more than a
            // full turn of about 6.28, so the blades stand all round the tuft. The same angle
            // moves the tip, so each blade leans outward.
            float a = i * 1.3f;
            var p = new Vector3(MathF.Cos(a) * 0.18f, 0, MathF.Sin(a) * 0.18f);
            Primitives.AddFrustum(m, p, p + new Vector3(MathF.Cos(a) * 0.12f, 0.45f + 0.1f * (i % 2), MathF.Sin(a) * 0.12f), 0.07f, 0f, 3, MeshData.Tinted(0.9f + 0.05f * i), capBottom: false);
        }
    }

    /// <summary>
    /// Grass an animal can eat: a fuller tuft with ripe seed heads on stalks over the blades, so it stands out from the
    /// meadow's wild tufts of the same green.
    /// </summary>
    static void SweetGrass(MeshData m)
    {
        for (int i = 0; i < 7; i++)
        {
            // The remainder by 3 spreads the blades over three rings, 0.08, 0.16 and 0.24 from the
            // middle. The blades of the outer rings are also taller, 0.5, 0.57 and 0.64.
            float a = i * 0.9f, r = 0.08f + 0.08f * (i % 3);
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var tip = p + new Vector3(MathF.Cos(a) * 0.1f, 0.5f + 0.07f * (i % 3), MathF.Sin(a) * 0.1f);
            Primitives.AddFrustum(m, p, tip, 0.065f, 0f, 3, MeshData.Tinted(0.88f + 0.03f * i), capBottom: false);
        }
        var stalk = MeshData.Fixed(Color.Hex("#B7C05A"));
        var ear = MeshData.Fixed(Color.Hex("#F2D46A"));
        for (int i = 0; i < 4; i++)
        {
            // Steps of 1.57 are quarter turns, so the four stalks part evenly. Their tops at 0.78
            // and 0.84 are above the tallest blade at 0.64, which keeps the seed heads in view.
            float a = 0.7f + i * 1.57f;
            var foot = new Vector3(MathF.Cos(a) * 0.05f, 0, MathF.Sin(a) * 0.05f);
            var top = new Vector3(MathF.Cos(a) * 0.2f, 0.78f + 0.06f * (i % 2), MathF.Sin(a) * 0.2f);
            Primitives.AddFrustum(m, foot, top, 0.018f, 0.014f, 3, stalk, false, false);
            Primitives.AddSphere(m, top + new Vector3(0, 0.08f, 0), new Vector3(0.07f, 0.15f, 0.07f), ear, 0);
        }
    }

    /// <summary>A flower an animal can eat: three heads on one plant over a rosette of leaves, unlike the meadow's single flowers.</summary>
    static void Bloom(MeshData m)
    {
        var stem = MeshData.Fixed(Color.Hex("#5D8F3A"));
        var leaf = MeshData.Fixed(Color.Hex("#6FB043"));
        var heart = MeshData.Fixed(Color.Hex("#E9782E"));
        for (int i = 0; i < 5; i++)
        {
            // 1.257 is a fifth of a full turn in radians, so the five leaves are evenly spaced.
            float a = i * 1.257f;
            Primitives.AddFrustum(m, Vector3.Zero, new Vector3(MathF.Cos(a) * 0.22f, 0.08f, MathF.Sin(a) * 0.22f), 0.06f, 0f, 3, leaf, false);
        }
        ReadOnlySpan<Vector3> heads = [new(0f, 0.48f, 0f), new(0.13f, 0.36f, 0.05f), new(-0.1f, 0.32f, -0.09f)];
        foreach (var h in heads)
        {
            Primitives.AddFrustum(m, Vector3.Zero, h, 0.025f, 0.02f, 3, stem, false, false);
            // The head reaches from 0.02 below h to 0.04 above it, which hides the stem's open end
            // at h. The heart's centre is only 0.01 over the head's top, so it sits half sunk in
            // it.
            Primitives.AddFrustum(m, h - new Vector3(0, 0.02f, 0), h + new Vector3(0, 0.04f, 0), 0.12f, 0.08f, 5, MeshData.Tinted());
            Primitives.AddSphere(m, h + new Vector3(0, 0.05f, 0), new Vector3(0.06f), heart, 0);
        }
    }

    static void Flower(MeshData m, int level)
    {
        var stem = MeshData.Fixed(Color.Hex("#5D8F3A"));
        var heart = MeshData.Fixed(Color.Hex("#F6E7A1"));
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 0.4f, 0), 0.03f, 0.03f, 3, stem, false, false);
        // The head starts at 0.38, under the stem's end at 0.4, so the open stem is covered. The
        // underside is worth its triangles only in the full mesh.
        Primitives.AddFrustum(m, new(0, 0.38f, 0), new(0, 0.45f, 0), 0.16f, 0.1f, 5, MeshData.Tinted(), capBottom: level == 0);
        if (level > 0)
        {
            // Small on screen: the heart as a low cone on the head, and no leaf.
            Primitives.AddFrustum(m, new(0, 0.45f, 0), new(0, 0.5f, 0), 0.05f, 0f, 4, heart, capBottom: false);
            return;
        }
        Primitives.AddSphere(m, new(0, 0.46f, 0), new(0.09f), heart, 0);
        Primitives.AddFrustum(m, Vector3.Zero, new(0.12f, 0.18f, 0.05f), 0.05f, 0f, 3, stem, false);
    }

    static void Log(MeshData m)
    {
        var tmp = new MeshData();
        // The log is built upright along Y and laid along Z at the end. Its ends are left open
        // here, since a cap would take the colour of the sides; the two flat discs that follow
        // close them in pale wood, the lower one flipped to face outward.
        Primitives.AddFrustum(tmp, new(0, -1.1f, 0), new(0, 1.1f, 0), 0.3f, 0.27f, 7, MeshData.Tinted(), capBottom: false, capTop: false);
        Primitives.AddFrustum(tmp, new(0, 1.1f, 0), new(0, 1.1f, 0), 0.27f, 0f, 7, MeshData.Fixed(BarkLight), false, false);
        Primitives.AddFrustum(tmp, new(0, -1.1f, 0), new(0, -1.1f, 0), 0.3f, 0f, 7, MeshData.Fixed(BarkLight), false, false, flip: true);
        // The height of 0.28 is between the end radii of 0.27 and 0.3, so the lying log rests
        // about on the ground.
        m.Append(tmp, new Vector3(0, 0.28f, 0), Vector3.One, Q(90, 0, 0));
    }

    static void Stump(MeshData m)
    {
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 0.5f, 0), 0.45f, 0.36f, 7, MeshData.Tinted(), capBottom: false, capTop: false);
        // A flat disc in place of a cap, so the cut face has its own pale colour. Its height and
        // radius must match the top of the side wall.
        Primitives.AddFrustum(m, new(0, 0.5f, 0), new(0, 0.5f, 0), 0.36f, 0f, 7, MeshData.Fixed(BarkLight), false, false);
    }

    static void Mushroom(MeshData m)
    {
        // The stem ends at 0.3, above the cap's rim at 0.26, so no gap opens between them.
        Primitives.AddFrustum(m, Vector3.Zero, new(0, 0.3f, 0), 0.08f, 0.06f, 6, MeshData.Fixed(Color.Hex("#F1E9D8")), capBottom: false);
        Primitives.AddFrustum(m, new(0, 0.26f, 0), new(0, 0.45f, 0), 0.26f, 0f, 7, MeshData.Tinted());
        Primitives.AddFrustum(m, new(0, 0.26f, 0), new(0, 0.26f, 0), 0.26f, 0f, 7, MeshData.Fixed(Color.Hex("#F1E9D8")), false, false, flip: true);
    }

    // Cheaper level: pointed stalks and three-sided heads without undersides.
    static void Reed(MeshData m, int level)
    {
        for (int i = 0; i < 6; i++)
        {
            float a = i * 2.1f;
            var p = new Vector3(MathF.Cos(a) * 0.25f, 0, MathF.Sin(a) * 0.25f);
            var top = p + new Vector3(MathF.Cos(a) * 0.15f, 1.2f + 0.2f * (i % 3), MathF.Sin(a) * 0.15f);
            Primitives.AddFrustum(m, p, top, 0.04f, level == 0 ? 0.02f : 0f, 3, MeshData.Tinted(0.9f + 0.04f * i), false, false);
            // Every second stalk carries a head on its top 0.25. The head is upright although the
            // stalk leans, which works because the lean is small: on a stalk 1.2 high it shifts
            // 0.15 * 0.25 / 1.2, about 0.03, over that length, less than the head's radius of
            // 0.05.
            if (i % 2 == 0)
                Primitives.AddFrustum(m, top - new Vector3(0, 0.25f, 0), top, 0.05f, 0.05f, level == 0 ? 4 : 3, MeshData.Fixed(Color.Hex("#6A4A30")), capBottom: level == 0);
        }
    }
}
