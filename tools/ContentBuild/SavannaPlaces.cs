/*
 * Fills the savanna with its water, village, vegetation, foods, biome volumes and pool list,
 * through overrides of LocationBase hooks. The scatter loops draw a random point, reject it with
 * distance tests, place an object and count it; they end at a target count or a cap on tries, so a
 * crowded map gets fewer objects rather than an endless loop. Positions are Vector2 ground points
 * whose Y is the world's Z. Occupy and Free share a record of taken spots, so what is placed
 * earlier limits what comes later. Rng is shared too: an extra draw changes the layout that
 * follows it.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;
using static Herdlands.ContentBuild.LocationKit;

namespace Herdlands.ContentBuild;

// The savanna's water, village, vegetation, foods, biomes and spawn pool.
public sealed partial class SavannaBase
{
    // ------------------------------------------------------------------ water

    protected override void Water()
    {
        var water = Root("Water", Layers.Water);
        // The same drink object is handed to both the waterhole and the river calls below, so it
        // has to exist before either of them.
        var drink = Drink(water);
        WaterSurfaces(water, 64f, 1.2f);
        // Tries points out to 1.25 times the waterhole's radius, past the nominal edge.
        PondDrinks(water, drink, SavannaWorld.WaterholeCenter, SavannaWorld.WaterholeRadius * 1.25f, 12f);
        // Off the map, or over a sandbank where the river runs dry.
        RiverDrinks(water, drink, SavannaWorld.River, 20f, mid => MathF.Abs(mid.X) > SavannaWorld.Half - 20f);
    }

    // ------------------------------------------------------------------ the village and the road

    protected override void Village()
    {
        var village = Root("Village", Layers.Prop);
        Color dirt = C("#A77E52"), dirt2 = C("#B88D5E");
        Road(village, SavannaWorld.Road, 6f, dirt, dirt2);
        Road(village, SavannaWorld.EastTrack, 5f, dirt, dirt2);
        var sq = SavannaWorld.VillageCenter;
        Color[] mud = { C("#C49A6C"), C("#B98B5C"), C("#D1A97A"), C("#A97C52"), C("#C8A27A") };
        // Two rings of huts round the meeting place, doors to the middle, none on the road.
        int hut = 0;
        // Each tuple is ring radius, number of slots and starting angle in radians. The 0.2 turn
        // keeps the inner ring's first hut off the line of the outer ring's first one.
        foreach (var (ring, count, turn) in new[] { (17f, 7, 0.2f), (30f, 11, 0f) })
            for (int i = 0; i < count; i++)
            {
                // The cast matters: i / count in integers would be 0 for every slot and stack the
                // huts. With 7 slots the step is about 51 degrees.
                float a = i / (float)count * MathF.Tau + turn;
                var p = sq + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (ring + Rng.Range(-1.5f, 1.5f));
                // A slot on the road or a mission route is dropped, not moved, so 7 and 11 are
                // upper limits. The radius jitter has been drawn by then, so a skipped slot still
                // uses up a random number.
                if (SavannaWorld.RoadDistance(p) < 6.5f || !OffRoute(p, 2.6f)) continue;
                // Yaw is measured from +Z towards +X, hence Atan2 with X first. A hut due east of
                // the centre has the offset (-17, 0), which gives -90 degrees and faces it west,
                // to the middle.
                float yaw = MathF.Atan2(sq.X - p.X, sq.Y - p.Y) * MathX.Rad2Deg;
                var h = Obj(village, "Hut", At(p, -0.1f), yaw);
                float scale = Rng.Range(0.9f, 1.15f);
                // The colour index advances only for huts really built, so neighbours keep cycling
                // through the five muds even when slots are skipped.
                Prop(h, "hut", scale, mud[hut++ % mud.Length]);
                var col = h.AddComponent<CapsuleCollider>();
                // Height is twice the radius, so the capsule is in effect a sphere, and the centre
                // at one radius puts its lowest point at the hut's origin. All three numbers must
                // scale together, or the collider leaves the mesh.
                col.radius = 2.2f * scale;
                col.height = 4.4f * scale;
                col.center = new Vector3(0, 2.2f * scale, 0);
                Occupy(p);
                // One occupied point would cover only the hut's middle. Four more, a quarter turn
                // apart (1.57 is about half of pi) and 2.4 out, mark its outline, so later Free
                // tests measure from the walls.
                for (int k = 0; k < 4; k++) Occupy(p + new Vector2(MathF.Cos(k * 1.57f), MathF.Sin(k * 1.57f)) * 2.4f);
            }
        // The thorn fence round the village, open where the road goes through.
        const float fenceRing = 40f;
        // The circumference of 251.3 divided by 2.1 gives 119 after truncation, so the runs stand
        // about 2.11 apart and their 2 wide boxes nearly touch. A change of the ring radius
        // adjusts the count by itself.
        int posts = (int)(MathF.Tau * fenceRing / 2.1f);
        for (int i = 0; i < posts; i++)
        {
            float a = i / (float)posts * MathF.Tau;
            var p = sq + new Vector2(MathF.Cos(a), MathF.Sin(a)) * fenceRing;
            if (SavannaWorld.RoadDistance(p) < 6f) continue;
            // Each run lies along the ring.
            float yaw = MathF.Atan2(MathF.Cos(a), MathF.Sin(a)) * MathX.Rad2Deg;
            Furniture(village, "Fence", "fence", p, yaw, Deco.Fence, 20, new Vector3(2f, 1f, 0.25f), C("#8E6A44"));
        }
        // A fenced pen for the goats by the inner ring.
        var pen = sq + new Vector2(-10f, 24f);
        // Ten slots on a radius of 3.4 are about 2.14 apart, matching the 2 wide fence pieces.
        // Slot 3, at 108 degrees, stays empty.
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau;
            if (i == 3) continue; // the gate
            Furniture(village, "Fence", "fence", pen + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3.4f, MathF.Atan2(MathF.Cos(a), MathF.Sin(a)) * MathX.Rad2Deg, Deco.Fence, 20, new Vector3(2f, 1f, 0.25f), C("#9C7048"));
        }
        // Water jars and grain bins by the huts, a cooking fire ring in the middle.
        for (int i = 0, placed = 0; i < 80 && placed < 8; i++)
        {
            // Drawn within 34 of the centre, but kept 8 away from the fire and 5 from the road; at
            // most 80 points are tried for 8 jars.
            var p = InCircle(sq, 34f);
            if (Vector2.Distance(p, sq) < 8f || SavannaWorld.RoadDistance(p) < 5f || !Free(p, 2.5f)) continue;
            Furniture(village, "Jar", "bin", p, Rng.Range(0f, 360f), Deco.Trash, 15, new Vector3(0.6f, 1f, 0.6f), C("#A8603C"));
            placed++;
        }
        // Eight stones at steps of 45 degrees make a circle of radius 1.6. They are not marked one
        // by one; the Occupy of the centre after the loop stands for the whole fireplace.
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau;
            var st = Obj(village, "FireStone", At(sq + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.6f, -0.1f), Rng.Range(0f, 360f));
            Prop(st, "rock", 0.35f, C("#6E6259"));
        }
        Occupy(sq);

        // Vehicles left by the road: a safari car, a bus, a ranger's truck, a pick-up, an ambulance.
        (string name, Color color, Deco kind, float scale, float along, float side)[] cars =
        {
            ("Car", C("#C9B27A"), Deco.Object, 1f, 0.3f, 1f), ("Bus", C("#E9B43A"), Deco.Bus, 1.55f, 0.62f, -1f),
            ("PoliceCar", C("#6E7F52"), Deco.PoliceCar, 1f, 0.78f, 1f), ("Car", C("#B8583E"), Deco.Object, 1f, 0.9f, -1f),
            ("AmbulanceCar", C("#F2EDE4"), Deco.AmbulanceCar, 1.08f, 0.1f, -1f),
        };
        // Vehicle reports whether the spot was accepted, and the first success ends the inner
        // loop. A car starting at 0.9 has only four tries (0.9, 0.93, 0.96, 0.99) and is left out
        // if all fail.
        foreach (var car in cars)
            // A spot in a road's corridor moves the car on along the road.
            for (float along = car.along; along < 1f; along += 0.03f)
            {
                var (p, dir) = PointOnPath(SavannaWorld.Road, along);
                if (InVillage(p, -4f)) p += dir * 14f;
                // Turning the direction a quarter gives the right-hand side: heading (0, 1) yields
                // (1, 0). A side of -1 flips it to the left, and the yaw below adds 180 degrees so
                // that the car there faces the other way.
                var normal = new Vector2(dir.Y, -dir.X) * car.side;
                float yaw = MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg + (car.side > 0 ? 0f : 180f);
                if (Vehicle(village, car.name, p + normal * 4.6f, yaw, car.color, car.kind, car.scale, markings: false)) break;
            }
        {
            // This car gets a single try at 55 percent of the east track; the result is not looked
            // at, so a refused spot means no car.
            var (p, dir) = PointOnPath(SavannaWorld.EastTrack, 0.55f);
            Vehicle(village, "Car", p + new Vector2(dir.Y, -dir.X) * 4.2f, MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg, C("#5E6E4A"), Deco.Object, 1f, markings: false);
        }
    }

    // ------------------------------------------------------------------ vegetation, mounds and rocks

    protected override void Vegetation()
    {
        var trees = Root("Trees", Layers.Vegetation);
        var small = Root("Grass", Layers.Decoration);
        var rocks = Root("Rocks", Layers.Prop);
        var bushes = Root("Bushes", Layers.Prop);
        Color acacia = PropMeshes.DefaultColor("acacia"), gold = C("#C9A24E"), straw = C("#D8B55A"), olive = C("#7E8A3E");

        // Common test for acacias, baobabs and termite mounds. Only the road distance varies: 5 by
        // default, 9 for the broad baobabs.
        bool Open(Vector2 p, float road = 5f) => Dry(p, 1.1f) && !InVillage(p, 6f) && SavannaWorld.RoadDistance(p) > road
                                                 && SavannaWorld.RiverDistance(p) > 12f && !NearWaterhole(p, 8f) && !NearSpawn(p, 14f);

        void Tree(Vector2 p, string kind, float scale, Color tint, float trunk) => base.Tree(trees, kind == "baobab" ? "Baobab" : "Acacia", kind, p, scale, tint, trunk);

        // Acacias stand alone or in loose groves, more towards the river.
        for (int i = 0, placed = 0; i < 3000 && placed < 320; i++)
        {
            var p = Anywhere(45f);
            // More than 70 from the river, 45 percent of the points are thrown away, which thins
            // the groves there. The draw happens only for far points, because && stops at the
            // first false.
            if (SavannaWorld.RiverDistance(p) > 70f && Rng.Value < 0.45f) continue;
            if (!Open(p) || !Free(p, 9f)) continue;
            Tree(p, "acacia", Rng.Range(0.8f, 1.4f), Color.Lerp(acacia, Rng.Value < 0.3f ? gold : olive, Rng.Range(0f, 0.45f)), 0.25f);
            placed++;
        }
        for (int i = 0, placed = 0; i < 800 && placed < 26; i++)
        {
            var p = Anywhere(60f);
            // The 26 of free space keeps baobabs solitary, against 9 for acacias.
            if (!Open(p, 9f) || !Free(p, 26f)) continue;
            Tree(p, "baobab", Rng.Range(1.1f, 1.6f), Color.Lerp(PropMeshes.DefaultColor("baobab"), olive, Rng.Value * 0.4f), 1.1f);
            placed++;
        }
        // Termite mounds: solid spires of red earth out on the open grass.
        for (int i = 0, placed = 0; i < 1500 && placed < 70; i++)
        {
            var p = Anywhere(45f);
            if (!Open(p) || !Free(p, 6f) || !OffRoute(p, 1.2f)) continue;
            float scale = Rng.Range(0.7f, 1.5f);
            var m = Obj(rocks, "TermiteMound", At(p, -0.1f), Rng.Range(0f, 360f));
            Prop(m, "termiteMound", scale, Color.Lerp(PropMeshes.DefaultColor("termiteMound"), C("#9E5E3A"), Rng.Value * 0.5f));
            var col = m.AddComponent<CapsuleCollider>();
            // Radius, height and centre follow the mound's scale; the centre at half the height
            // stands the capsule on the mound's origin.
            col.radius = 0.75f * scale;
            col.height = 3f * scale;
            col.center = new Vector3(0, 1.5f * scale, 0);
            Occupy(p);
            placed++;
        }
        // The outcrops: heaps of warm boulders, big ones solid, with an acacia or two for shade.
        Color stone = C("#A08670");
        void Boulder(Vector2 p, float scale) => Rock(rocks, "Boulder", p, scale, 0.2f, stone, C("#8E7B68"), C("#B59C82"));
        foreach (var o in SavannaWorld.Outcrops)
        {
            for (int i = 0, placed = 0; i < 300 && placed < 22; i++)
            {
                var p = InCircle(o.Center, o.Radius);
                // Runs from 1 at the centre to 0 at the rim and drives both spacing and size.
                // Halfway out it is 0.5: a boulder needs 3.6 of free space and gets a scale of 1.9
                // to 3.6.
                float core = 1f - Vector2.Distance(p, o.Center) / o.Radius;
                if (!Free(p, 2.6f + core * 2f)) continue;
                Boulder(p, Rng.Range(1.4f, 2.4f) + core * Rng.Range(1f, 2.4f));
                placed++;
            }
            for (int i = 0, placed = 0; i < 100 && placed < 2; i++)
            {
                var p = InCircle(o.Center, o.Radius * 1.1f);
                if (!Free(p, 5f)) continue;
                Tree(p, "acacia", Rng.Range(1f, 1.3f), acacia, 0.25f);
                placed++;
            }
        }
        for (int i = 0, placed = 0; i < 2000 && placed < 140; i++)
        {
            var p = Anywhere(25f);
            if (!Dry(p, 0.3f) || InVillage(p, 4f) || SavannaWorld.RoadDistance(p) < 4f || NearSpawn(p, 10f) || !Free(p, 3f)) continue;
            // One boulder in ten is large; the rest are small stones.
            Boulder(p, Rng.Value < 0.1f ? Rng.Range(1.6f, 2.6f) : Rng.Range(0.4f, 1.2f));
            placed++;
        }
        // Dry, thorny bushes, thickest along the watercourses.
        for (int i = 0, placed = 0; i < 4000 && placed < 420; i++)
        {
            var p = Anywhere(30f);
            // Near the river, the dry bed or the waterhole every candidate goes on to the tests;
            // elsewhere 60 percent are dropped first.
            bool course = SavannaWorld.RiverDistance(p) < 34f || SavannaWorld.DryBedDistance(p) < 18f || NearWaterhole(p, 24f);
            if (!course && Rng.Value < 0.6f) continue;
            if (!Dry(p, 0.7f) || SavannaWorld.RoadDistance(p) < 4f || NearSpawn(p, 8f) || InVillage(p, -6f) || !Free(p, 2.6f)) continue;
            var b = Obj(bushes, "Bush", At(p, -0.1f), Rng.Range(0f, 360f));
            Prop(b, "bush", Rng.Range(0.6f, 1.2f), Color.Lerp(olive, Rng.Value < 0.5f ? gold : C("#5E6E34"), Rng.Range(0f, 0.5f)));
            Occupy(p);
            placed++;
        }
        // Long golden grass everywhere, thickest on the plains; reeds at the water; stones and dead wood in the dry bed.
        for (int i = 0, placed = 0; i < 9000 && placed < 2600; i++)
        {
            Vector2 p;
            if (Rng.Value < 0.5f) { var pl = SavannaWorld.Plains[Rng.Range(0, SavannaWorld.Plains.Length)]; p = InCircle(pl.Center, pl.Radius * 1.1f); }
            else p = Anywhere(30f);
            // Grass neither asks Free nor calls Occupy, so tufts may overlap each other and stand
            // under trees without using up room for later objects.
            if (!Dry(p, 0.5f) || SavannaWorld.RoadDistance(p) < 3.5f || InVillage(p, -8f)) continue;
            var g = Obj(small, "Grass", At(p, -0.03f), Rng.Range(0f, 360f));
            Prop(g, "grass", Rng.Range(1.1f, 2f), Color.Lerp(gold, Rng.Value < 0.5f ? straw : C("#B08A3E"), Rng.Value));
            placed++;
        }
        Reeds(small, SavannaWorld.WaterholeCenter, SavannaWorld.WaterholeRadius * 1.3f, 0.4f, 260, C("#8E9A4A"));
        for (int i = 0, placed = 0; i < 2000 && placed < 70; i++)
        {
            // A random fraction of the path, shifted by up to 4 on each axis, spreads the debris
            // across the bed.
            var (p, _) = PointOnPath(SavannaWorld.DryBed, Rng.Value);
            p += new Vector2(Rng.Range(-4f, 4f), Rng.Range(-4f, 4f));
            if (!Free(p, 2.5f)) continue;
            bool wood = Rng.Value < 0.3f;
            var o = Obj(rocks, wood ? "DeadWood" : "Pebble", At(p, -0.05f), Rng.Range(0f, 360f));
            Prop(o, wood ? "log" : "rock", wood ? Rng.Range(0.8f, 1.3f) : Rng.Range(0.25f, 0.6f), wood ? C("#8C7560") : C("#B8A48C"));
            Occupy(p);
            placed++;
        }
    }

    // ------------------------------------------------------------------ foods

    protected override void Foods()
    {
        FoodsRoot();
        // The amounts are asked for per plain, so another entry in Plains adds up to 37 foods.
        foreach (var pl in SavannaWorld.Plains) Scatter(pl.Center, pl.Radius, 25, ("grass", 28), ("flower", 6), ("berries", 3));
        Scatter(SavannaWorld.Spawn, 16f, 25, ("grass", 7), ("berries", 1), ("meat", 1));
        // Kills the big cats left by their rocks, fish on the shores.
        foreach (var o in SavannaWorld.Outcrops) Scatter(o.Center, o.Radius * 1.6f, 25, ("meat", 3));
        Fish(SavannaWorld.WaterholeCenter, SavannaWorld.WaterholeRadius * 1.3f, 0.5f, 14);
        // The village: its gardens, its cooking, and troughs of water.
        Scatter(SavannaWorld.VillageCenter, 36f, 25, ("cabbage", 6), ("carrot", 6), ("pie", 5), ("meat", 3));
        for (int i = 0, n = 0; i < 200 && n < 3; i++)
        {
            var p = InCircle(SavannaWorld.VillageCenter, 30f);
            if (!FoodSpot(p) || !Free(p, 6f)) continue;
            PlaceFood("trough", p);
            n++;
        }
    }

    // ------------------------------------------------------------------ biomes and the pool

    // Inside several volumes a kind any of them lists is let in. The savanna volume covers the whole map, so the
    // water kinds keep to the shores, lions to the outcrops and people to the village.
    static readonly Kind[] Open_ = { Kind.Zebre, Kind.Elephant, Kind.Rhinoceros, Kind.Cheetah, Kind.Gepard, Kind.Snake, Kind.Goat, Kind.Crow, Kind.Eagle };
    static readonly Kind[] Water_ = { Kind.Hippopotamus, Kind.Crocodile, Kind.Zebre, Kind.Elephant, Kind.Crow };
    static readonly Kind[] Rocks_ = { Kind.Lion, Kind.Gepard, Kind.Snake, Kind.Eagle, Kind.Goat };
    /// <summary>
    /// Each kind in PoolKinds occurs in at least one of these four lists. Keep that true when
    /// adding one, or no volume lets it in.
    /// </summary>
    static readonly Kind[] Village_ = { Kind.Man, Kind.Women, Kind.Boy, Kind.Goat, Kind.Crow };

    protected override void Biomes()
    {
        var b = Root("Biomes", Layers.Biome);
        // Takes a ground size and gives each box the same height of 120. The LocationBase
        // qualifier is needed because this local function hides the inherited method of the same
        // name.
        void Volume(string name, Vector2 c, Vector2 size, float yaw, Kind[] kinds, Color gizmo)
            => LocationBase.Volume(b, name, c, new Vector3(MathF.Round(size.X, 1), 120f, MathF.Round(size.Y, 1)), yaw, kinds, gizmo);
        Volume("Savanna", Vector2.Zero, new Vector2(SavannaWorld.Half * 2f), 0f, Open_, C("#C9A24E"));
        Volume("Waterhole", SavannaWorld.WaterholeCenter, new Vector2((SavannaWorld.WaterholeRadius + 12f) * 2f), 0f, Water_, C("#3E8FB0"));
        var river = SavannaWorld.River;
        // One box per stretch between neighbouring points, centred on its midpoint, 36 wide and
        // turned so that its length follows the stretch. For d = (30, 40) the length is 50 and the
        // yaw about 36.9 degrees.
        for (int i = 0; i + 1 < river.Count; i++)
        {
            var d = river[i + 1] - river[i];
            Volume("River", (river[i] + river[i + 1]) * 0.5f, new Vector2(36f, d.Length()), MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg, Water_, C("#3E8FB0"));
        }
        // A side of three radii reaches 1.5 radii from the centre, past the boulders (1) and the
        // shade trees (1.1).
        foreach (var o in SavannaWorld.Outcrops) Volume(o.Name, o.Center, new Vector2(o.Radius * 3f), 0f, Rocks_, C("#A08670"));
        Volume("Village", SavannaWorld.VillageCenter, new Vector2(SavannaWorld.VillageRadius * 2f), 0f, Village_, C("#E8B43A"));
    }

    /// <summary>Kinds the pool keeps around the player (lions by the pride). The entry second from the end is given 8
    /// for plant eaters and none for meat eaters by the pool itself.</summary>
    public static readonly (Kind kind, string file, int amount)[] PoolKinds =
    {
        (Kind.Zebre, "zebra", 8), (Kind.Elephant, "elephant", 3), (Kind.Rhinoceros, "rhinoceros", 2), (Kind.Hippopotamus, "hippopotamus", 3),
        (Kind.Crocodile, "crocodile", 3), (Kind.Lion, "lion_pride", 1), (Kind.Cheetah, "cheetah", 2), (Kind.Gepard, "leopard", 1),
        (Kind.Snake, "snake", 2), (Kind.Eagle, "eagle", 1), (Kind.Man, "man", 2), (Kind.Women, "woman", 2), (Kind.Boy, "boy", 2),
        (Kind.Goat, "goat", 0), (Kind.Crow, "crow", 4),
    };
}
