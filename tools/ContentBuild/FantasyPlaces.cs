/*
 * Lays out the fantasy land from the fixed positions and sizes in FantasyWorld, through five
 * overrides for water, town, plants, foods and biome volumes. Each one makes root objects on a
 * fitting layer and hangs props, colliders or shapes under them. Most solid things are tested with
 * Free or OffRoute and then recorded with Occupy. Free knows only the points marked so far, so a
 * step claims ground only against the steps after it, and reordering the loops changes the map.
 * Random spots are tried in loops with a cap on tries, so their counts are upper limits.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;
using static Herdlands.ContentBuild.LocationKit;
using W = Herdlands.ContentBuild.FantasyWorld;

namespace Herdlands.ContentBuild;

// The fantasy land's water, castle town, bridge, vegetation, foods, biomes and spawn pool.
public sealed partial class FantasyBase
{
    /// <summary>
    /// Waterfall lays one band per entry and centres them with a fixed offset of 2.5, which is
    /// right for six colours; another count needs another offset.
    /// </summary>
    static readonly Color[] Rainbow = { C("#FF7A8A"), C("#FFB36B"), C("#FFE27A"), C("#8FE39A"), C("#7FC8F8"), C("#B58CF2") };
    static readonly Color[] Candy = { C("#F3A6C8"), C("#FFC7A8"), C("#B9A6F0"), C("#A8E6CF"), C("#FFE3A3"), C("#F7B2E0") };

    /// <summary>
    /// Every call adds one more ShapeRenderer, so a single object can carry many shapes, each with
    /// its own offset. Size and offset are rounded here but rotation, in degrees, is stored as
    /// given, so callers round it themselves.
    /// </summary>
    static void Shape(SceneObject o, PrimitiveShape shape, Vector3 size, Vector3 offset, Color color, float emissive = 0f, Vector3 rotation = default)
    {
        var r = o.AddComponent<ShapeRenderer>();
        r.shape = shape; r.size = Round(size); r.offset = Round(offset); r.color = Q(color); r.emissive = emissive; r.rotation = rotation;
    }

    /// <summary>
    /// Adds a collider on each call, so one object can hold several boxes, as the cave mouths do.
    /// Size and center are in the object's own space and turn with its yaw.
    /// </summary>
    static BoxCollider Box(SceneObject o, Vector3 size, Vector3 center)
    {
        var b = o.AddComponent<BoxCollider>();
        b.size = Round(size);
        b.center = Round(center);
        return b;
    }

    /// <summary>
    /// X comes first in Atan2, so 0 degrees points along +Y of the map plane and 90 along +X: (0,
    /// 1) gives 0 and (1, 0) gives 90. The same convention lies behind the (Sin, Cos) directions
    /// used for the town and the bridge.
    /// </summary>
    static float YawOf(Vector2 d) => MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;

    // ------------------------------------------------------------------ water

    protected override void Water()
    {
        var water = Root("Water", Layers.Water);
        var drink = Drink(water);
        // Has to come before the loop below, which sets the glow on the WaterSurface components it
        // finds under this root at that moment.
        WaterSurfaces(water, 64f, 1.4f);
        // The land's water glows a little, as its crystals do.
        foreach (var s in water.GetComponentsInChildren<WaterSurface>()) s.emissive = 0.18f;
        PondDrinks(water, drink, W.LakeCenter, W.LakeRadius * 1.2f, 12f);
        foreach (var s in W.Springs) WaterVolume(water, drink, new Vector3(s.X, W.WaterLevel - 1.5f, s.Y), 0f, new Vector3(W.SpringRadius * 2.6f, 4f, W.SpringRadius * 2.6f));
        // The test is true for a stretch whose middle lies within 20 units of the map's east or
        // west edge, or within 10 of the bridge's centre.
        RiverDrinks(water, drink, W.River, RiverDrinkWidth, mid => MathF.Abs(mid.X) > W.Half - 20f || Vector2.Distance(mid, W.BridgeCenter) < 10f);
        Waterfall();
    }

    const float RiverDrinkWidth = 18f;

    /// <summary>The rainbow waterfall: six glowing bands side by side from the cliff's lip to the lake, mist where it lands.</summary>
    void Waterfall()
    {
        var fall = Root("RainbowFalls", Layers.Prop);
        var top = At(W.FallTop, 0.3f);
        var foot = new Vector3(W.FallFoot.X, W.WaterLevel, W.FallFoot.Y);
        var d = top - foot;
        // The object sits halfway between lip and foot, so bands of the full length len, centred
        // on it, reach both ends.
        var mid = (top + foot) * 0.5f;
        fall.Transform.LocalPosition = Round(mid);
        fall.Transform.LocalRotation = MathX.Euler(0, MathF.Round(YawOf(new Vector2(d.X, d.Z))), 0);
        float len = d.Length();
        // The angle is measured from the vertical, as the horizontal run is the first argument: a
        // run of 10 over a rise of 30 gives 18 degrees, and a sheer drop gives 0.
        float tilt = MathF.Round(MathF.Atan2(new Vector2(d.X, d.Z).Length(), d.Y) * MathX.Rad2Deg);
        for (int i = 0; i < Rainbow.Length; i++)
            Shape(fall, PrimitiveShape.Box, new Vector3(1.3f, len, 0.5f), new Vector3((i - 2.5f) * 1.3f, 0, 0), Rainbow[i], 0.55f, new Vector3(-tilt, 0, 0));
        // Mist and foam where the water lands, and a rainbow arc over the pool.
        var mist = Obj(fall, "Mist", foot - mid);
        for (int i = 0; i < 7; i++)
        {
            // The distance from the centre cycles through 1.5, 3.1 and 4.7 while the angle grows
            // by 0.9 radians. Seven puffs end at 5.4 radians, short of a full turn, so none falls
            // on the first.
            float a = i * 0.9f, r = 1.5f + (i % 3) * 1.6f;
            Shape(mist, PrimitiveShape.Sphere, new Vector3(3.2f - (i % 3) * 0.6f, 1.4f, 3.2f), new Vector3(MathF.Cos(a) * r, 0.4f, MathF.Sin(a) * r - 2f), C("#F4F6FF"), 0.4f);
        }
        var arc = Obj(fall, "Arc", foot - mid + new Vector3(0, 0, -6f));
        for (int b = 0; b < Rainbow.Length; b++)
            for (int k = 0; k <= 12; k++)
            {
                // Thirteen boxes per band stand 15 degrees apart from 0 to 180, on radii from 16
                // for the first colour down to 12.5 for the last. Taking 90 off the angle points
                // each box's long side away from the arc's centre; at k = 6, the top, the turn is
                // 0.
                float a = MathF.PI * k / 12f, r = 16f - b * 0.7f;
                Shape(arc, PrimitiveShape.Box, new Vector3(0.7f, 1.6f, 0.3f), new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0), Rainbow[b], 0.5f, new Vector3(0, 0, MathF.Round(a * MathX.Rad2Deg - 90f)));
            }
    }

    // ------------------------------------------------------------------ the castle town, the roads and the bridge

    protected override void Village()
    {
        var town = Root("CastleTown", Layers.Prop);
        Color path = C("#E9C9A8"), path2 = C("#F2D7BC");
        foreach (var r in W.Roads) Road(town, r, 5f, path, path2);
        Bridge();
        var c = W.TownCenter;
        // Gates where the roads come in: east, north and west.
        float[] gates = { 90f, 0f, 270f };
        // Gives the shortest angle between deg and a gate. C# keeps the sign of a remainder, so
        // 540 is added to make it positive before the second wrap. For deg 355 and gate 0: 355 +
        // 540 = 895, the remainder is 175, less 180 is -5, so it lies within 10 degrees of the
        // gate.
        bool AtGate(float deg) => gates.Any(g => MathF.Abs(((deg - g) % 360f + 540f) % 360f - 180f) < 10f);
        // One segment for about every 8 units of the circle. The count is rounded and the angle
        // step derived from it, so the ring closes evenly: a radius of 50 gives 39 segments about
        // 9.2 degrees apart.
        int segments = (int)MathF.Round(MathF.Tau * W.WallRadius / 8f);
        var walls = Obj(town, "Walls", Vector3.Zero);
        for (int i = 0; i < segments; i++)
        {
            float deg = i * 360f / segments, a = deg * MathX.Deg2Rad;
            var p = c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * W.WallRadius;
            // Leaves gaps at the gates and wherever OffRoute turns the point down, so a lane stays
            // open even where it misses a gate's exact angle.
            if (AtGate(deg) || !OffRoute(p, 4.2f)) continue;
            var w = Obj(walls, "Wall", At(p, -0.4f), deg + 90f);
            Prop(w, "castleWall", 1.02f);
            Box(w, new Vector3(8.2f, 5.8f, 1.4f), new Vector3(0, 2.9f, 0));
            Occupy(p);
        }
        // Towers beside each gate and at the far corners, with roofs in the town's colours; the keep above the square.
        Color[] roofs = { C("#6E7FE0"), C("#E86B8A"), C("#8A6FE0"), C("#F09A5A") };
        var towers = new List<float>();
        // Twelve degrees puts each gate tower just beyond the 10 degree gap that AtGate leaves in
        // the wall. Change the two together.
        foreach (var g in gates) { towers.Add(g - 12f); towers.Add(g + 12f); }
        towers.Add(180f);
        int t = 0;
        foreach (var deg in towers)
        {
            float a = deg * MathX.Deg2Rad;
            var p = c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * W.WallRadius;
            // The colour index advances before Tower decides whether to build, so a tower that is
            // skipped still uses up its colour.
            Tower(town, "Tower", p, 1f, roofs[t++ % roofs.Length]);
        }
        // The offset (-4, 20) is repeated in the house test below, which keeps houses 9 units away
        // from it; move both together.
        Tower(town, "Keep", c + new Vector2(-4f, 20f), 1.6f, C("#6E7FE0"));

        // Houses in two rings facing the square, none on the lanes to the gates.
        Color[] walls2 = { C("#FBE3EC"), C("#E8E0FA"), C("#FFF1D6"), C("#DDF5EA"), C("#FCE1CF") };
        int h = 0;
        foreach (var (ring, count) in new[] { (20f, 8), (31f, 13) })
            for (int i = 0; i < count; i++)
            {
                // The ring's radius doubles as its starting angle, which staggers the two rings.
                // The inner one starts at 20 degrees in steps of 45, the outer one at 31 in steps
                // of about 27.7.
                float deg = i * 360f / count + ring, a = deg * MathX.Deg2Rad;
                // The wrapped angle of AtGate with a wider limit of 16 degrees. The inner ring
                // loses no house to it, its nearest being 20 degrees from a gate; the outer ring
                // loses those at about 86, 280 and 363 degrees.
                if (gates.Any(g => MathF.Abs(((deg - g) % 360f + 540f) % 360f - 180f) < 16f)) continue;
                var p = c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * ring;
                if (Vector2.Distance(p, c + new Vector2(-4f, 20f)) < 9f || !Free(p, 5f) || !OffRoute(p, 3.3f)) continue;
                var o = Obj(town, "House", At(p, -0.1f), deg + 180f);
                // The wall colour advances only for a house that is built, so skipped spots leave
                // no gap in the cycle.
                Prop(o, "house", 1f, walls2[h++ % walls2.Length]);
                Box(o, new Vector3(5f, 3.2f, 4f), new Vector3(0, 1.6f, 0));
                Occupy(p);
                // Occupy records a point without a size, so a wide body marks several: four more,
                // about a quarter turn apart and 2.8 from the middle, cover the house's footprint.
                for (int k = 0; k < 4; k++) Occupy(p + new Vector2(MathF.Cos(k * 1.57f), MathF.Sin(k * 1.57f)) * 2.8f);
            }

        // The market: stalls round the square on the side away from the lanes, each breakable, in the colours of the awnings.
        var stalls = new[] { (135f, 11f), (160f, 11f), (200f, 11f), (225f, 11f), (315f, 11f), (170f, 19f), (190f, 19f), (250f, 19f) };
        for (int i = 0; i < stalls.Length; i++)
        {
            var (deg, ring) = stalls[i];
            float a = deg * MathX.Deg2Rad;
            var p = c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * ring;
            // Adding 180 degrees turns a stall back towards the square. Eight stalls share six
            // colours, so the last two repeat the first two.
            Furniture(town, "Stall", "stall", p, deg + 180f, Deco.Object, 30, new Vector3(2.8f, 2.7f, 2.2f), Candy[i % Candy.Length]);
        }
        // Lanterns along the lanes from the gates to the square and round it; they glow and break.
        foreach (var g in gates)
        {
            float a = g * MathX.Deg2Rad;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // A quarter turn from the lane's direction: for dir (0, 1) it is (1, 0). With s at -1
            // and 1 it gives a pair of lanterns 4.2 to either side of the lane's middle.
            var side = new Vector2(dir.Y, -dir.X);
            // Starts outside the lanterns of the square, which stand at 15.5, and stops 2 short of
            // the wall. Lantern tests its own spot, so one of a pair may be missing.
            for (float r = 16f; r < W.WallRadius - 2f; r += 8f)
                foreach (float s in new[] { -1f, 1f })
                    Lantern(town, c + dir * r + side * s * 4.2f, g + (s > 0 ? 90f : -90f));
        }
        for (int i = 0; i < 4; i++)
        {
            float a = (i * 90f + 45f) * MathX.Deg2Rad;
            Lantern(town, c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * 15.5f, i * 90f + 45f);
        }
        // A well in the middle of the square.
        var well = Obj(town, "Well", At(c, -0.05f));
        Shape(well, PrimitiveShape.Cylinder, new Vector3(2.4f, 0.9f, 2.4f), new Vector3(0, 0.45f, 0), C("#D8CCE8"));
        // The water's top comes at 0.91, a hundredth above the stone's 0.9, so the disc shows
        // instead of being buried in the cylinder.
        Shape(well, PrimitiveShape.Cylinder, new Vector3(1.9f, 0.1f, 1.9f), new Vector3(0, 0.86f, 0), C("#6FD6E8"), 0.3f);
        Shape(well, PrimitiveShape.Cone, new Vector3(3f, 1.4f, 3f), new Vector3(0, 3.2f, 0), C("#E86B8A"));
        Shape(well, PrimitiveShape.Box, new Vector3(0.15f, 2.4f, 0.15f), new Vector3(1.1f, 1.5f, 0), C("#8A6446"));
        Shape(well, PrimitiveShape.Box, new Vector3(0.15f, 2.4f, 0.15f), new Vector3(-1.1f, 1.5f, 0), C("#8A6446"));
        var col = well.AddComponent<CapsuleCollider>();
        col.radius = 1.25f; col.height = 2.5f; col.center = new Vector3(0, 1.25f, 0);
        Occupy(c);
    }

    /// <summary>
    /// Tests only OffRoute and not Free, so it builds even on occupied ground, and makes nothing at
    /// all when the route test fails. Everything grows with scale: the keep at 1.6 gets a collider
    /// of radius 4.8 and height 19.2.
    /// </summary>
    void Tower(SceneObject parent, string name, Vector2 p, float scale, Color roof)
    {
        if (!OffRoute(p, 3f * scale)) return;
        var o = Obj(parent, name, At(p, -0.5f), Rng.Range(0f, 360f));
        Prop(o, "tower", scale, roof);
        var col = o.AddComponent<CapsuleCollider>();
        col.radius = 3f * scale; col.height = 12f * scale; col.center = new Vector3(0, 6f * scale, 0);
        // The flag at the top and the windows light up at dusk.
        Shape(o, PrimitiveShape.Box, new Vector3(0.5f, 0.8f, 0.12f) * scale, new Vector3(0, 9.2f, 2.7f) * scale, C("#FFD88A"), 0.6f);
        Occupy(p);
        // Six points about 60 degrees apart, just outside the collider's radius, so that later
        // Free tests see the tower's full width and not only its middle.
        for (int k = 0; k < 6; k++) Occupy(p + new Vector2(MathF.Cos(k * 1.05f), MathF.Sin(k * 1.05f)) * 3.5f * scale);
    }

    void Lantern(SceneObject parent, Vector2 p, float yaw)
    {
        // Both tests run before anything is made, so a refused lantern leaves no empty object.
        // Callers get no sign of it and need none.
        if (!Free(p, 2f) || !OffRoute(p, 0.4f)) return;
        var o = Obj(parent, "Lantern", At(p, -0.03f), yaw);
        Prop(o, "lantern", 1f, C("#FFE3A3"));
        Shape(o, PrimitiveShape.Sphere, new Vector3(0.34f), new Vector3(0.7f, 2.6f, 0), C("#FFD88A"), 0.9f);
        Destructible(o, new[] { Deco.Trafficlight }, 15, new Vector3(0.5f, 3.1f, 0.5f));
        Occupy(p);
    }

    /// <summary>The troll bridge: a stone arch over the river where the north road crosses, its deck walkable.</summary>
    void Bridge()
    {
        var b = Root("TrollBridge", Layers.Prop);
        float yaw = W.BridgeYaw, a = yaw * MathX.Deg2Rad;
        var along = new Vector2(MathF.Sin(a), MathF.Cos(a));
        // The deck sits a little under the banks at its two ends, so the road runs onto it without a step.
        float half = W.BridgeLength * 0.5f;
        float deck = MathF.Min(W.Height(W.BridgeCenter - along * half), W.Height(W.BridgeCenter + along * half)) - 0.05f;
        // The floor above the water wins over the fit to the banks. With ends at 3.0 and 3.2 the
        // deck would be 2.95, but water at 2.0 lifts it to 3.4.
        deck = MathF.Max(deck, W.WaterLevel + 1.4f);
        b.Transform.LocalPosition = Round(new Vector3(W.BridgeCenter.X, deck, W.BridgeCenter.Y));
        b.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
        Prop(b, "stoneBridge", 1f, C("#C4B8D8"));
        // A child of its own, because the deck has to be on the terrain layer to count as ground
        // while the rest of the bridge stays on the prop layer.
        var deckObj = Obj(b, "Deck", Vector3.Zero, 0f, Layers.Terrain);
        // Half the thickness is 0.35, so the walkable face lies exactly at the bridge's own
        // height. The box runs 2 units past each end to overlap the banks.
        Box(deckObj, new Vector3(5f, 0.7f, W.BridgeLength + 4f), new Vector3(0, -0.35f, 0));
        // At 2.3 with a width of 0.4 the outer faces are flush with the edges of the 5 wide deck,
        // leaving 4.2 to walk on.
        foreach (float x in new[] { -2.3f, 2.3f })
            Box(Obj(b, "Parapet", new Vector3(x, 0, 0)), new Vector3(0.4f, 1.2f, W.BridgeLength), new Vector3(0, 0.6f, 0));
        // Seven points, 5 apart, mark 15 units each way from the middle, so later planting keeps
        // off the crossing.
        for (int k = -3; k <= 3; k++) Occupy(W.BridgeCenter + along * k * 5f);
    }

    // ------------------------------------------------------------------ vegetation, islands, caves, crystals

    protected override void Vegetation()
    {
        var trees = Root("Trees", Layers.Vegetation);
        var small = Root("Flowers", Layers.Decoration);
        var rocks = Root("Crystals", Layers.Prop);
        Islands(trees);
        // Comes before any planting, so the points that Caves occupies are already known to the
        // Free tests below.
        Caves(rocks);

        // Covers the lie of the land only: water, town, road, river, start, glade cores and cliff.
        // It knows nothing of things already placed, so callers add Free with the spacing their
        // plant needs.
        bool Open(Vector2 p, float road = 4.5f) => Dry(p, 1.1f) && !InVillage(p, 4f) && W.RoadDistance(p) > road && W.RiverDistance(p) > W.RiverWidth * 0.5f + 4f
                                                 && !NearSpawn(p, 12f) && !InGladeCore(p) && Vector2.Distance(p, W.CliffCenter) > 4f;

        // Candy trees: rings round every glade, groves elsewhere.
        foreach (var g in W.Glades)
            for (int i = 0, placed = 0; i < 400 && placed < 22; i++)
            {
                float ang = Rng.Range(0f, MathF.Tau);
                // The trees stand from the glade's edge to 8 units beyond it. That is outside the
                // 0.85 core which Open refuses, so a glade never turns down its own ring.
                var p = g.Center + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (g.Radius + Rng.Range(0f, 8f));
                if (!Open(p) || !Free(p, 5f)) continue;
                Tree(trees, "CandyTree", "candyTree", p, Rng.Range(0.9f, 1.4f), Candy[Rng.Range(0, Candy.Length)], 0.22f);
                placed++;
            }
        // The loop ends at 360 trees or 4000 tries, whichever comes first; without the limit on
        // tries a crowded map could keep it running for ever.
        for (int i = 0, placed = 0; i < 4000 && placed < 360; i++)
        {
            var p = Anywhere(40f);
            if (!Open(p) || !Free(p, 7f)) continue;
            Tree(trees, "CandyTree", "candyTree", p, Rng.Range(0.8f, 1.5f), Candy[Rng.Range(0, Candy.Length)], 0.22f);
            placed++;
        }
        // The mushroom wood, and giant mushrooms here and there.
        for (int i = 0, placed = 0; i < 2500 && placed < 110; i++)
        {
            var p = Rng.Value < 0.7f ? InCircle(W.MushroomWood.Center, W.MushroomWood.Radius) : Anywhere(40f);
            // Drawn before the tests because the route test needs the trunk's radius, which is 0.6
            // times the scale.
            float scale = Rng.Range(0.8f, 1.8f);
            if (!Open(p) || !Free(p, 6f) || !OffRoute(p, 0.6f * scale)) continue;
            var m = Obj(trees, "GiantMushroom", At(p, -0.1f), Rng.Range(0f, 360f));
            var pr = Prop(m, "giantMushroom", scale, Rng.Value < 0.5f ? C("#E85A8A") : Candy[Rng.Range(0, Candy.Length)]);
            pr.emissive = Rng.Value < 0.3f ? 0.25f : 0f;
            var col = m.AddComponent<CapsuleCollider>();
            col.radius = 0.6f * scale; col.height = 4f * scale; col.center = new Vector3(0, 2f * scale, 0);
            Occupy(p);
            placed++;
        }
        // Glowing crystals: clusters on the ridge, round the springs and the lake, single ones on the meadows.
        Color[] glass = { C("#CFC3F5"), C("#A98BE8"), C("#9FE8FF"), C("#F7B2E0") };
        // Makes no spacing test of its own, so callers check Free first. A solid crystal whose
        // trunk would stand in a route is still placed, but without a collider, so it can't block
        // the way.
        void Crystal(Vector2 p, float scale, bool solid)
        {
            var o = Obj(rocks, "Crystal", At(p, -0.1f), Rng.Range(0f, 360f));
            var pr = Prop(o, "crystal", scale, glass[Rng.Range(0, glass.Length)]);
            pr.emissive = 0.35f;
            if (solid && OffRoute(p, 0.4f * scale))
            {
                var col = o.AddComponent<CapsuleCollider>();
                col.radius = 0.4f * scale; col.height = 1.7f * scale; col.center = new Vector3(0, 0.85f * scale, 0);
            }
            Occupy(p);
        }
        foreach (var s in W.Springs)
            for (int k = 0; k < 7; k++)
            {
                // Fixed places, a seventh of a turn apart, rather than random tries: an occupied
                // one is left empty and not replaced.
                float ang = k * MathF.Tau / 7f;
                var p = s + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (W.SpringRadius + 2.5f);
                if (Free(p, 1.5f)) Crystal(p, Rng.Range(0.8f, 1.5f), false);
            }
        foreach (var r in W.Ridge)
            for (int i = 0, placed = 0; i < 300 && placed < 16; i++)
            {
                var p = InCircle(r.Center, r.Radius * 1.2f);
                // Open is not asked here, so roads, the river and the town don't hold these back;
                // only water and spacing do.
                if (!Dry(p) || !Free(p, 3f)) continue;
                Crystal(p, Rng.Range(1.5f, 3.2f), true);
                placed++;
            }
        for (int i = 0, placed = 0; i < 3000 && placed < 150; i++)
        {
            var p = Anywhere(35f);
            if (!Open(p) || !Free(p, 5f)) continue;
            Crystal(p, Rng.Range(0.6f, 1.6f), false);
            placed++;
        }
        // Rocks of the ridge: big violet boulders.
        foreach (var r in W.Ridge)
            for (int i = 0, placed = 0; i < 300 && placed < 18; i++)
            {
                var p = InCircle(r.Center, r.Radius * 1.3f);
                // The crystals of the ridge are already marked, so boulders fill the room left
                // between them, over a slightly wider circle.
                if (!Dry(p) || !Free(p, 3.5f)) continue;
                Rock(rocks, "Boulder", p, Rng.Range(1.4f, 3.2f), 0.25f, C("#9C8CC8"), C("#B7A6E0"), C("#7E70A8"));
                placed++;
            }
        // Round pastel bushes, flowers and grass everywhere; reeds at the lake.
        for (int i = 0, placed = 0; i < 4000 && placed < 360; i++)
        {
            var p = Anywhere(30f);
            // Bushes may stand 3.5 from a road where trees need 4.5, and closer to other things,
            // so they fill in between the trees.
            if (!Open(p, 3.5f) || !Free(p, 2.6f)) continue;
            Prop(Obj(trees, "Bush", At(p, -0.1f), Rng.Range(0f, 360f)), "bush", Rng.Range(0.6f, 1.2f), Color.Lerp(C("#9FE0C0"), Candy[Rng.Range(0, Candy.Length)], Rng.Range(0.2f, 0.6f)));
            Occupy(p);
            placed++;
        }
        for (int i = 0, placed = 0; i < 9000 && placed < 2400; i++)
        {
            Vector2 p;
            // Half of the tries go to the meadows. The next line takes 40 percent of the other
            // half, so glades get 20 percent and the whole map the last 30.
            if (Rng.Value < 0.5f) { var m = W.Meadows[Rng.Range(0, W.Meadows.Length)]; p = InCircle(m.Center, m.Radius * 1.1f); }
            else if (Rng.Value < 0.4f) { var g = W.Glades[Rng.Range(0, W.Glades.Length)]; p = InCircle(g.Center, g.Radius); }
            else p = Anywhere(30f);
            // No Free test and no Occupy: small plants may grow beneath trees and beside props,
            // and they don't use up room for foods placed afterwards.
            if (!Dry(p, 0.5f) || W.RoadDistance(p) < 3.2f || InVillage(p, -6f)) continue;
            bool flower = Rng.Value < 0.4f;
            Prop(Obj(small, flower ? "Flower" : "Grass", At(p, -0.03f), Rng.Range(0f, 360f)), flower ? "flower" : "grass", Rng.Range(1.0f, 1.8f),
                flower ? Candy[Rng.Range(0, Candy.Length)] : Color.Lerp(C("#B8F0D0"), C("#E6DCFF"), Rng.Value * 0.6f));
            placed++;
        }
        Reeds(small, W.LakeCenter, W.LakeRadius * 1.3f, 0.6f, 180, C("#B7A6E0"));
    }

    /// <summary>
    /// Keeps the inner 85 percent of a glade's radius clear of whatever asks Open. For a radius of
    /// 20 that is everything nearer than 17.
    /// </summary>
    static bool InGladeCore(Vector2 p) => W.Glades.Any(g => Vector2.Distance(p, g.Center) < g.Radius * 0.85f);

    /// <summary>Islands floating over the meadows: a solid top a flier lands on, a candy tree, crystals and fruit.</summary>
    void Islands(SceneObject trees)
    {
        var root = Root("FloatingIslands", Layers.Prop);
        for (int i = 0; i < W.Islands.Length; i++)
        {
            var (name, at, _, scale) = W.Islands[i];
            // The island's origin is its top surface, so children with a height of 0 stand on it.
            var top = W.IslandTopAt(i);
            var o = Obj(root, name, top, Rng.Range(0f, 360f));
            Prop(o, "floatingIsland", scale, Color.Lerp(C("#7FDCA4"), Candy[i % Candy.Length], 0.15f));
            // The top is ground: on the terrain's layer, so a flier over it measures its height from it and lands.
            var ground = Obj(o, "Top", Vector3.Zero, 0f, Layers.Terrain);
            float side = W.IslandTop * scale * 1.5f;
            // One unit thick and centred half a unit down, which puts the upper face level with
            // the island's origin.
            Box(ground, new Vector3(side, 1f, side), new Vector3(0, -0.5f, 0));
            var tree = Obj(o, "CandyTree", new Vector3(2f * scale, 0, 1.5f * scale), Rng.Range(0f, 360f), Layers.Vegetation);
            // Two places further along the palette than the island's own tint, so the tree stands
            // out from the ground it grows on.
            Prop(tree, "candyTree", scale * 1.1f, Candy[(i + 2) % Candy.Length]);
            var crystal = Obj(o, "Crystal", new Vector3(-3f * scale, 0, -2f * scale), Rng.Range(0f, 360f));
            Prop(crystal, "crystal", 1.3f, C("#CFC3F5")).emissive = 0.4f;
            var fruit = FantasyFoodCopy("magic_fruit");
            // The fruit belongs to the island and not to the MagicFoods root. With keepWorld off,
            // the position set next is relative to the island and goes wherever it goes.
            fruit.Transform.SetParent(o.Transform, keepWorld: false);
            fruit.Transform.LocalPosition = new Vector3(-1f * scale, 0f, 3f * scale);
        }
    }

    /// <summary>The trolls' caves: a mouth in the ridge's west face, boulders round it, bones and a lantern at the door.</summary>
    void Caves(SceneObject rocks)
    {
        foreach (var (name, at, yaw) in W.Caves)
        {
            var o = Obj(rocks, name, At(at, -0.3f), yaw);
            Prop(o, "caveMouth", 1.3f, C("#8E80B6"));
            // The inner faces of these posts are at 3.6 either side, leaving a mouth 7.2 wide. The
            // box after them spans heights 7 to 10 and closes it above.
            foreach (float x in new[] { -5.2f, 5.2f })
                Box(o, new Vector3(3.2f, 7f, 4f), new Vector3(x, 3.5f, 0));
            Box(o, new Vector3(10f, 3f, 5f), new Vector3(0, 8.5f, -1.5f));
            for (int k = -2; k <= 2; k++) Occupy(at + new Vector2(k * 3f, 0));
        }
    }

    // ------------------------------------------------------------------ foods

    SceneObject? magic;

    /// <summary>
    /// First throws if no food has this file name, so a misspelt name stops the build instead of
    /// leaving the food out.
    /// </summary>
    SceneObject FantasyFoodCopy(string file) => HillsFoods.Make(FantasyFoods.Foods.First(f => f.File == file));

    /// <summary>
    /// The root is made on the first call and kept in magic for the later ones. The caller has to
    /// have checked the spot, as nothing is tested here.
    /// </summary>
    void PlaceMagic(string file, Vector2 p)
    {
        magic ??= Root("MagicFoods", Layers.Food);
        var copy = FantasyFoodCopy(file);
        copy.Transform.SetParent(magic.Transform, keepWorld: false);
        copy.Transform.LocalPosition = At(p, -0.02f);
        copy.Transform.LocalRotation = MathX.Euler(0, MathF.Round(Rng.Range(0f, 360f)), 0);
        Occupy(p);
    }

    void ScatterMagic(Vector2 centre, float radius, string file, int count)
    {
        // Allows 25 tries for each piece wanted, so a count of 3 gives up after 75 and may place
        // fewer without a warning.
        for (int i = 0, n = 0; i < count * 25 && n < count; i++)
        {
            var p = InCircle(centre, radius);
            if (!FoodSpot(p)) continue;
            PlaceMagic(file, p);
            n++;
        }
    }

    protected override void Foods()
    {
        FoodsRoot();
        foreach (var m in W.Meadows) Scatter(m.Center, m.Radius, 25, ("grass", 22), ("flower", 6), ("berries", 2));
        foreach (var g in W.Glades) { ScatterMagic(g.Center, g.Radius, "magic_fruit", 3); ScatterMagic(g.Center, g.Radius, "star_flower", 6); }
        Scatter(W.Spawn, 16f, 25, ("grass", 7), ("berries", 1), ("meat", 1));
        ScatterMagic(W.Spawn, 18f, "magic_fruit", 1);
        Scatter(W.MushroomWood.Center, W.MushroomWood.Radius, 25, ("mushroom", 14), ("meat", 2));
        // The trolls' leftovers by their caves and under the bridge; fish along the lake shore.
        foreach (var c in W.Caves) Scatter(c.At, 14f, 25, ("meat", 3));
        Scatter(W.BridgeCenter, 22f, 25, ("meat", 2));
        Fish(W.LakeCenter, W.LakeRadius * 1.3f, 0.6f, 14);
        // The town's market and gardens.
        Scatter(W.TownCenter, 34f, 25, ("cabbage", 5), ("carrot", 6), ("pie", 6), ("meat", 2));
    }

    // ------------------------------------------------------------------ biomes

    // Inside several volumes a kind any of them lists is let in. The land volume covers the whole map, so the trolls
    // keep to the bridge and the caves, the unicorns to the glades and the people to the town.
    static readonly Kind[] Land_ = { Kind.Pony, Kind.Pegas, Kind.Goat, Kind.Crow, Kind.Eagle, Kind.Owl };
    /// <summary>
    /// Pony and Pegas are let in by Land_ already; Unicorn is what this list adds inside a glade.
    /// </summary>
    static readonly Kind[] Glade_ = { Kind.Unicorn, Kind.Pony, Kind.Pegas };
    static readonly Kind[] Troll_ = { Kind.Troll, Kind.Crow };
    /// <summary>
    /// Goat and Eagle are in Land_ too, so the effect of this list is to let trolls onto the ridge
    /// around their caves.
    /// </summary>
    static readonly Kind[] Ridge_ = { Kind.Troll, Kind.Goat, Kind.Eagle };
    static readonly Kind[] Town_ = { Kind.Man, Kind.Women, Kind.Boy, Kind.Goat, Kind.Crow };
    /// <summary>
    /// Adds only Troll to what the land lets in, so the mushroom wood is troll ground as well.
    /// </summary>
    static readonly Kind[] Wood_ = { Kind.Owl, Kind.Crow, Kind.Troll };

    protected override void Biomes()
    {
        var b = Root("Biomes", Layers.Biome);
        // Turns a flat size into a volume 120 high, with its sides rounded to one decimal.
        void V(string name, Vector2 c, Vector2 size, float yaw, Kind[] kinds, Color gizmo)
            => Volume(b, name, c, new Vector3(MathF.Round(size.X, 1), 120f, MathF.Round(size.Y, 1)), yaw, kinds, gizmo);
        V("Land", Vector2.Zero, new Vector2(W.Half * 2f), 0f, Land_, C("#9FE0C0"));
        // A glade is round but its volume is square, with the diameter as its side, so the corners
        // reach past the edge: a radius of 20 gives a 40 by 40 square whose corners are 28.3 from
        // the centre.
        foreach (var g in W.Glades) V(g.Name, g.Center, new Vector2(g.Radius * 2f), 0f, Glade_, C("#F3A6C8"));
        V("UnderTheBridge", W.BridgeCenter, new Vector2(26f, 34f), W.BridgeYaw, Troll_, C("#6A5238"));
        foreach (var (name, at, _) in W.Caves) V(name, at, new Vector2(28f), 0f, Troll_, C("#6A5238"));
        foreach (var r in W.Ridge) V(r.Name, r.Center, new Vector2(r.Radius * 2.4f), 0f, Ridge_, C("#9C8CC8"));
        // A side of 1.8 radii stops short of the wall along the axes, at 0.9 of the radius, while
        // the corners reach about 1.27 and so lie outside it.
        V("CastleTown", W.TownCenter, new Vector2(W.WallRadius * 1.8f), 0f, Town_, C("#E8B43A"));
        V(W.MushroomWood.Name, W.MushroomWood.Center, new Vector2(W.MushroomWood.Radius * 2f), 0f, Wood_, C("#E85A8A"));
    }
}
