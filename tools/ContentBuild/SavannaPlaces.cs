using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;
using static Herdlands.ContentBuild.HillsBase;

namespace Herdlands.ContentBuild;

// The savanna's water, village, vegetation, foods, biomes and spawn pool.
public sealed partial class SavannaBase
{
    // ------------------------------------------------------------------ water

    void Water()
    {
        var water = Root("Water", Layers.Water);
        var drink = water.AddComponent<Food>();
        drink.currentFoodType = Food.FoodType.Water;
        drink.foodEndless = true;
        drink.paramsToRestore.Add(new RestoreData(Food.Parameter.Thrust, 15));

        // Surfaces: one per tile that holds water.
        const float tile = 64f;
        int n = (int)(SavannaWorld.Half * 2 / tile);
        for (int tz = 0; tz < n; tz++)
            for (int tx = 0; tx < n; tx++)
            {
                float x0 = -SavannaWorld.Half + tx * tile, z0 = -SavannaWorld.Half + tz * tile;
                bool wet = false;
                for (float z = z0; z <= z0 + tile && !wet; z += 3f)
                    for (float x = x0; x <= x0 + tile && !wet; x += 3f)
                        if (SavannaWorld.Height(x, z) < SavannaWorld.WaterLevel - 0.1f) wet = true;
                if (!wet) continue;
                var surf = Obj(water, "Surface", new Vector3(x0 + tile * 0.5f, SavannaWorld.WaterLevel, z0 + tile * 0.5f)).AddComponent<WaterSurface>();
                surf.size = new Vector2(tile, tile);
                surf.rimDepth = 1.2f;
            }

        // Drinking volumes over the waterhole and along the river, reaching a little onto the shore.
        float r = SavannaWorld.WaterholeRadius * 1.25f;
        const float box = 12f;
        var c = SavannaWorld.WaterholeCenter;
        for (float z = c.Y - r; z <= c.Y + r; z += box)
            for (float x = c.X - r; x <= c.X + r; x += box)
            {
                int wetCells = 0;
                for (float dz = -box / 2; dz <= box / 2; dz += 2f)
                    for (float dx = -box / 2; dx <= box / 2; dx += 2f)
                        if (SavannaWorld.Height(x + dx, z + dz) < SavannaWorld.WaterLevel) wetCells++;
                if (wetCells < 4) continue;
                WaterVolume(water, drink, new Vector3(x, SavannaWorld.WaterLevel - 2f, z), 0f, new Vector3(box + 2f, 5f, box + 2f));
            }
        var river = SavannaWorld.River;
        for (int i = 0; i + 1 < river.Count; i++)
        {
            var a = river[i]; var b = river[i + 1];
            int parts = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 20f));
            for (int k = 0; k < parts; k++)
            {
                var p0 = Vector2.Lerp(a, b, k / (float)parts); var p1 = Vector2.Lerp(a, b, (k + 1) / (float)parts);
                var mid = (p0 + p1) * 0.5f;
                // Off the map, or over a sandbank where the river runs dry.
                if (MathF.Abs(mid.X) > SavannaWorld.Half - 20f || SavannaWorld.Height(mid) > SavannaWorld.WaterLevel) continue;
                var d = p1 - p0;
                WaterVolume(water, drink, new Vector3(mid.X, SavannaWorld.WaterLevel - 2f, mid.Y), MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg, new Vector3(20f, 5f, d.Length() + 1f));
            }
        }
    }

    // ------------------------------------------------------------------ the village and the road

    void Village()
    {
        var village = Root("Village", Layers.Prop);
        DirtRoad(village, SavannaWorld.Road, 6f);
        DirtRoad(village, SavannaWorld.EastTrack, 5f);
        var sq = SavannaWorld.VillageCenter;
        Color[] mud = { C("#C49A6C"), C("#B98B5C"), C("#D1A97A"), C("#A97C52"), C("#C8A27A") };
        // Two rings of huts round the meeting place, doors to the middle, none on the road.
        int hut = 0;
        foreach (var (ring, count, turn) in new[] { (17f, 7, 0.2f), (30f, 11, 0f) })
            for (int i = 0; i < count; i++)
            {
                float a = i / (float)count * MathF.Tau + turn;
                var p = sq + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (ring + Rng.Range(-1.5f, 1.5f));
                if (SavannaWorld.RoadDistance(p) < 6.5f || !SavannaRoads.OffRoute(p, 2.6f)) continue;
                float yaw = MathF.Atan2(sq.X - p.X, sq.Y - p.Y) * MathX.Rad2Deg;
                var h = Obj(village, "Hut", At(p, -0.1f), yaw);
                float scale = Rng.Range(0.9f, 1.15f);
                Prop(h, "hut", scale, mud[hut++ % mud.Length]);
                var col = h.AddComponent<CapsuleCollider>();
                col.radius = 2.2f * scale;
                col.height = 4.4f * scale;
                col.center = new Vector3(0, 2.2f * scale, 0);
                Occupy(p);
                for (int k = 0; k < 4; k++) Occupy(p + new Vector2(MathF.Cos(k * 1.57f), MathF.Sin(k * 1.57f)) * 2.4f);
            }
        // The thorn fence round the village, open where the road goes through.
        const float fenceRing = 40f;
        int posts = (int)(MathF.Tau * fenceRing / 2.1f);
        for (int i = 0; i < posts; i++)
        {
            float a = i / (float)posts * MathF.Tau;
            var p = sq + new Vector2(MathF.Cos(a), MathF.Sin(a)) * fenceRing;
            if (SavannaWorld.RoadDistance(p) < 6f) continue;
            // Each run lies along the ring.
            float yaw = MathF.Atan2(MathF.Cos(a), MathF.Sin(a)) * MathX.Rad2Deg;
            Furnish(village, "Fence", "fence", p, yaw, Deco.Fence, 20, new Vector3(2f, 1f, 0.25f), C("#8E6A44"));
        }
        // A fenced pen for the goats by the inner ring.
        var pen = sq + new Vector2(-10f, 24f);
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau;
            if (i == 3) continue; // the gate
            Furnish(village, "Fence", "fence", pen + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3.4f, MathF.Atan2(MathF.Cos(a), MathF.Sin(a)) * MathX.Rad2Deg, Deco.Fence, 20, new Vector3(2f, 1f, 0.25f), C("#9C7048"));
        }
        // Water jars and grain bins by the huts, a cooking fire ring in the middle.
        for (int i = 0, placed = 0; i < 80 && placed < 8; i++)
        {
            var p = InCircle(sq, 34f);
            if (Vector2.Distance(p, sq) < 8f || SavannaWorld.RoadDistance(p) < 5f || !Free(p, 2.5f)) continue;
            Furnish(village, "Jar", "bin", p, Rng.Range(0f, 360f), Deco.Trash, 15, new Vector3(0.6f, 1f, 0.6f), C("#A8603C"));
            placed++;
        }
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
        foreach (var car in cars)
        {
            var (p, dir) = PointOnPath(SavannaWorld.Road, car.along);
            if (InVillage(p, -4f)) p += dir * 14f;
            var normal = new Vector2(dir.Y, -dir.X) * car.side;
            float yaw = MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg + (car.side > 0 ? 0f : 180f);
            ParkedVehicle(village, car.name, p + normal * 4.6f, yaw, car.color, car.kind, car.scale);
        }
        {
            var (p, dir) = PointOnPath(SavannaWorld.EastTrack, 0.55f);
            ParkedVehicle(village, "Car", p + new Vector2(dir.Y, -dir.X) * 4.2f, MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg, C("#5E6E4A"), Deco.Object, 1f);
        }
    }

    void Furnish(SceneObject parent, string name, string kind, Vector2 p, float yaw, Deco deco, int hp, Vector3 box, Color color)
    {
        // Nothing solid in a road's corridor: an animal following the arrow walks the road's straight line.
        if (!SavannaRoads.OffRoute(p, 0.5f * MathF.Sqrt(box.X * box.X + box.Z * box.Z))) return;
        var o = Obj(parent, name, At(p, -0.03f), yaw);
        Prop(o, kind, 1f, color);
        Destructible(o, new[] { deco }, hp, box);
        Occupy(p);
    }

    void ParkedVehicle(SceneObject parent, string name, Vector2 p, float yaw, Color paint, Deco kind, float scale)
    {
        var o = Obj(parent, name, At(p, -0.02f), yaw);
        Prop(o, "car", scale, paint);
        var kinds = kind == Deco.Object ? new[] { Deco.Object } : new[] { kind, Deco.Object };
        Destructible(o, kinds, (int)(70 * scale), new Vector3(1.9f * scale, 1.5f * scale, 4.1f * scale));
        Occupy(p);
        Occupy(p + new Vector2(MathF.Sin(yaw * MathX.Deg2Rad), MathF.Cos(yaw * MathX.Deg2Rad)) * 2f);
    }

    void DirtRoad(SceneObject parent, List<Vector2> pts, float width)
    {
        foreach (var p in RoadStrip(parent, pts, width, SavannaWorld.Height, C("#A77E52"), C("#B88D5E"))) Occupy(p);
    }

    // ------------------------------------------------------------------ vegetation, mounds and rocks

    void Vegetation()
    {
        var trees = Root("Trees", Layers.Vegetation);
        var small = Root("Grass", Layers.Decoration);
        var rocks = Root("Rocks", Layers.Prop);
        var bushes = Root("Bushes", Layers.Prop);
        Color acacia = PropMeshes.DefaultColor("acacia"), gold = C("#C9A24E"), straw = C("#D8B55A"), olive = C("#7E8A3E");

        bool Open(Vector2 p, float road = 5f) => Dry(p, 1.1f) && !InVillage(p, 6f) && SavannaWorld.RoadDistance(p) > road
                                                 && SavannaWorld.RiverDistance(p) > 12f && !NearWaterhole(p, 8f) && !NearSpawn(p, 14f);

        void Tree(Vector2 p, string kind, float scale, Color tint, float trunk)
        {
            if (!SavannaRoads.OffRoute(p, trunk * scale)) return;
            var t = Obj(trees, kind == "baobab" ? "Baobab" : "Acacia", At(p, -0.1f), Rng.Range(0f, 360f));
            Prop(t, kind, scale, tint);
            var col = t.AddComponent<CapsuleCollider>();
            col.radius = trunk * scale;
            col.height = 4f * scale;
            col.center = new Vector3(0, 2f * scale, 0);
            Occupy(p);
        }

        // Acacias stand alone or in loose groves, more towards the river.
        for (int i = 0, placed = 0; i < 3000 && placed < 320; i++)
        {
            var p = Anywhere();
            if (SavannaWorld.RiverDistance(p) > 70f && Rng.Value < 0.45f) continue;
            if (!Open(p) || !Free(p, 9f)) continue;
            Tree(p, "acacia", Rng.Range(0.8f, 1.4f), Color.Lerp(acacia, Rng.Value < 0.3f ? gold : olive, Rng.Range(0f, 0.45f)), 0.25f);
            placed++;
        }
        for (int i = 0, placed = 0; i < 800 && placed < 26; i++)
        {
            var p = Anywhere(60f);
            if (!Open(p, 9f) || !Free(p, 26f)) continue;
            Tree(p, "baobab", Rng.Range(1.1f, 1.6f), Color.Lerp(PropMeshes.DefaultColor("baobab"), olive, Rng.Value * 0.4f), 1.1f);
            placed++;
        }
        // Termite mounds: solid spires of red earth out on the open grass.
        for (int i = 0, placed = 0; i < 1500 && placed < 70; i++)
        {
            var p = Anywhere();
            if (!Open(p) || !Free(p, 6f) || !SavannaRoads.OffRoute(p, 1.2f)) continue;
            float scale = Rng.Range(0.7f, 1.5f);
            var m = Obj(rocks, "TermiteMound", At(p, -0.1f), Rng.Range(0f, 360f));
            Prop(m, "termiteMound", scale, Color.Lerp(PropMeshes.DefaultColor("termiteMound"), C("#9E5E3A"), Rng.Value * 0.5f));
            var col = m.AddComponent<CapsuleCollider>();
            col.radius = 0.75f * scale;
            col.height = 3f * scale;
            col.center = new Vector3(0, 1.5f * scale, 0);
            Occupy(p);
            placed++;
        }
        // The outcrops: heaps of warm boulders, big ones solid, with an acacia or two for shade.
        Color stone = C("#A08670");
        void Boulder(Vector2 p, float scale)
        {
            if (scale > 1.1f && !SavannaRoads.OffRoute(p, 0.55f * scale)) return;
            var r = Obj(rocks, "Boulder", At(p, -0.2f * scale), Rng.Range(0f, 360f));
            Prop(r, "rock", scale, Color.Lerp(stone, Rng.Value < 0.5f ? C("#8E7B68") : C("#B59C82"), Rng.Value));
            if (scale > 1.1f)
            {
                var col = r.AddComponent<SphereCollider>();
                col.radius = 0.55f * scale;
                col.center = new Vector3(0, 0.3f * scale, 0);
            }
            Occupy(p);
        }
        foreach (var o in SavannaWorld.Outcrops)
        {
            for (int i = 0, placed = 0; i < 300 && placed < 22; i++)
            {
                var p = InCircle(o.Center, o.Radius);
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
            Boulder(p, Rng.Value < 0.1f ? Rng.Range(1.6f, 2.6f) : Rng.Range(0.4f, 1.2f));
            placed++;
        }
        // Dry, thorny bushes, thickest along the watercourses.
        for (int i = 0, placed = 0; i < 4000 && placed < 420; i++)
        {
            var p = Anywhere(30f);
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
            if (!Dry(p, 0.5f) || SavannaWorld.RoadDistance(p) < 3.5f || InVillage(p, -8f)) continue;
            var g = Obj(small, "Grass", At(p, -0.03f), Rng.Range(0f, 360f));
            Prop(g, "grass", Rng.Range(1.1f, 2f), Color.Lerp(gold, Rng.Value < 0.5f ? straw : C("#B08A3E"), Rng.Value));
            placed++;
        }
        for (int i = 0, placed = 0; i < 6000 && placed < 260; i++)
        {
            var p = Rng.Value < 0.4f ? InCircle(SavannaWorld.WaterholeCenter, SavannaWorld.WaterholeRadius * 1.3f) : Anywhere(20f);
            float h = SavannaWorld.Height(p);
            if (h < SavannaWorld.WaterLevel - 0.5f || h > SavannaWorld.WaterLevel + 0.7f) continue;
            Prop(Obj(small, "Reed", new Vector3(p.X, h - 0.05f, p.Y), Rng.Range(0f, 360f)), "reed", Rng.Range(0.7f, 1.2f), C("#8E9A4A"));
            placed++;
        }
        for (int i = 0, placed = 0; i < 2000 && placed < 70; i++)
        {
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

    void Foods()
    {
        var foods = Root("Foods", Layers.Food);
        void Place(string file, Vector2 p)
        {
            var copy = HillsFoods.Make(HillsFoods.Foods.First(f => f.File == file));
            copy.Transform.SetParent(foods.Transform, keepWorld: false);
            copy.Transform.LocalPosition = At(p, -0.02f);
            copy.Transform.LocalRotation = MathX.Euler(0, MathF.Round(Rng.Range(0f, 360f)), 0);
            Occupy(p);
        }
        bool Ok(Vector2 p) => Dry(p, 0.6f) && SavannaWorld.RoadDistance(p) > 3f && Free(p, 1.6f) && SavannaWorld.Flatness(p.X, p.Y) > 0.8f;
        void Scatter(Vector2 centre, float radius, params (string file, int count)[] plan)
        {
            foreach (var (file, count) in plan)
                for (int i = 0, n = 0; i < count * 25 && n < count; i++)
                {
                    var p = InCircle(centre, radius);
                    if (!Ok(p)) continue;
                    Place(file, p);
                    n++;
                }
        }
        foreach (var pl in SavannaWorld.Plains) Scatter(pl.Center, pl.Radius, ("grass", 28), ("flower", 6), ("berries", 3));
        Scatter(SavannaWorld.Spawn, 16f, ("grass", 7), ("berries", 1), ("meat", 1));
        // Kills the big cats left by their rocks, fish on the shores.
        foreach (var o in SavannaWorld.Outcrops) Scatter(o.Center, o.Radius * 1.6f, ("meat", 3));
        for (int i = 0, n = 0; i < 4000 && n < 14; i++)
        {
            var p = Rng.Value < 0.5f ? InCircle(SavannaWorld.WaterholeCenter, SavannaWorld.WaterholeRadius * 1.3f) : Anywhere(40f);
            float h = SavannaWorld.Height(p);
            if (h < SavannaWorld.WaterLevel + 0.3f || h > SavannaWorld.WaterLevel + 1.2f || !Free(p, 6f)) continue;
            Place("fish", p);
            n++;
        }
        // The village: its gardens, its cooking, and troughs of water.
        Scatter(SavannaWorld.VillageCenter, 36f, ("cabbage", 6), ("carrot", 6), ("pie", 5), ("meat", 3));
        for (int i = 0, n = 0; i < 200 && n < 3; i++)
        {
            var p = InCircle(SavannaWorld.VillageCenter, 30f);
            if (!Ok(p) || !Free(p, 6f)) continue;
            Place("trough", p);
            n++;
        }
    }

    // ------------------------------------------------------------------ biomes and the pool

    // Inside several volumes a kind any of them lists is let in. The savanna volume covers the whole map, so the
    // water kinds keep to the shores, lions to the outcrops and people to the village.
    static readonly Kind[] Open_ = { Kind.Zebre, Kind.Elephant, Kind.Rhinoceros, Kind.Cheetah, Kind.Gepard, Kind.Snake, Kind.Goat, Kind.Crow, Kind.Eagle };
    static readonly Kind[] Water_ = { Kind.Hippopotamus, Kind.Crocodile, Kind.Zebre, Kind.Elephant, Kind.Crow };
    static readonly Kind[] Rocks_ = { Kind.Lion, Kind.Gepard, Kind.Snake, Kind.Eagle, Kind.Goat };
    static readonly Kind[] Village_ = { Kind.Man, Kind.Women, Kind.Boy, Kind.Goat, Kind.Crow };

    void Biomes()
    {
        var b = Root("Biomes", Layers.Biome);
        void Volume(string name, Vector2 c, Vector2 size, float yaw, Kind[] kinds, Color gizmo)
        {
            var v = Obj(b, name, new Vector3(c.X, 40f, c.Y), yaw);
            var box = v.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(MathF.Round(size.X, 1), 120f, MathF.Round(size.Y, 1));
            var biome = v.AddComponent<BiomeSetUp>();
            biome.allowedTypes = kinds.ToList();
            biome.box = box;
            biome.gizmosColor = gizmo;
        }
        Volume("Savanna", Vector2.Zero, new Vector2(SavannaWorld.Half * 2f), 0f, Open_, C("#C9A24E"));
        Volume("Waterhole", SavannaWorld.WaterholeCenter, new Vector2((SavannaWorld.WaterholeRadius + 12f) * 2f), 0f, Water_, C("#3E8FB0"));
        var river = SavannaWorld.River;
        for (int i = 0; i + 1 < river.Count; i++)
        {
            var d = river[i + 1] - river[i];
            Volume("River", (river[i] + river[i + 1]) * 0.5f, new Vector2(36f, d.Length()), MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg, Water_, C("#3E8FB0"));
        }
        foreach (var o in SavannaWorld.Outcrops) Volume(o.Name, o.Center, new Vector2(o.Radius * 3f), 0f, Rocks_, C("#A08670"));
        Volume("Village", SavannaWorld.VillageCenter, new Vector2(SavannaWorld.VillageRadius * 2f), 0f, Village_, C("#E8B43A"));
    }

    /// <summary>Kinds the pool keeps around the player (lions by the pride). The entry second from the end is given 8
    /// for plant eaters and none for meat eaters by the pool itself.</summary>
    public static readonly (Kind kind, string file, int amount)[] Population =
    {
        (Kind.Zebre, "zebra", 8), (Kind.Elephant, "elephant", 3), (Kind.Rhinoceros, "rhinoceros", 2), (Kind.Hippopotamus, "hippopotamus", 3),
        (Kind.Crocodile, "crocodile", 3), (Kind.Lion, "lion_pride", 1), (Kind.Cheetah, "cheetah", 2), (Kind.Gepard, "leopard", 1),
        (Kind.Snake, "snake", 2), (Kind.Eagle, "eagle", 1), (Kind.Man, "man", 2), (Kind.Women, "woman", 2), (Kind.Boy, "boy", 2),
        (Kind.Goat, "goat", 0), (Kind.Crow, "crow", 4),
    };

    void Pool(SceneObject main)
    {
        var pool = Root("Pool").AddComponent<PullController>();
        pool.groundLayer = 1 << Layers.Terrain;
        pool.biomeLayer = 1 << Layers.Biome;
        pool.waterLayer = 1 << Layers.Water;
        pool.radiusOfSpawn = 90f;
        pool.radiusOfPlayerZone = 8f;
        pool.minSpawnDistance = 30f;
        pool.pullUpdateTime = 2f;
        foreach (var (kind, file, amount) in Population)
        {
            pool.limits.Add(new LimitAnimal { type = kind, amount = amount });
            pool.animalsSetttings.Add(new AnimalType { type = kind, animal = ctx.Template(SavannaCreatures.TemplatePath(file)) });
        }
        main.GetComponent<MainController>()!.controllers.Add(pool);
    }
}
