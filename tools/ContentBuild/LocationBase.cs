using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;
using static Herdlands.ContentBuild.LocationKit;

namespace Herdlands.ContentBuild;

/// <summary>
/// A location's shared base (scenes/LOCATION/base.json), which each of its animal scenes includes: the controllers
/// with the roster, the road network and the quests, the data of the location, light and fog, the camera, the
/// ground, the border walls, the spawn pool and the player's start, all from the location's data. A location adds
/// its own water, village, vegetation, foods and biome volumes.
/// </summary>
public abstract class LocationBase : IContentGenerator
{
    public abstract string Name { get; }
    public abstract int Order { get; }
    public abstract IReadOnlyList<string> BuildsOn { get; }

    /// <summary>Where the base document is written.</summary>
    protected abstract string Document { get; }
    protected abstract LocationWorld World { get; }
    protected abstract DataController.location Location { get; }
    /// <summary>The animals a scene of this location may put the player in, in the roster's order.</summary>
    protected abstract IEnumerable<PlayerSpec> Roster { get; }
    /// <summary>The kinds whose cries the sound controller carries.</summary>
    protected abstract IEnumerable<Kind> SoundKinds { get; }
    protected abstract HillsRoads.Key[] RoadKeys { get; }
    protected abstract HillsRoads.Road[] RoadList { get; }
    /// <summary>The survival quests: givers, where groups gather, who is fought and who is led; none without a plan.</summary>
    protected virtual LocationQuests.Plan? Quests => null;
    /// <summary>Kinds the pool keeps around the player, with how many of each (templates/creatures/FILE.json).</summary>
    protected abstract (Kind kind, string file, int amount)[] Population { get; }
    /// <summary>How many story missions an animal has here (at least one, so the mode opens).</summary>
    protected abstract int MissionLevels(PlayerSpec p);

    protected abstract string Palette { get; }
    protected abstract float FogStart { get; }
    protected abstract float FogEnd { get; }
    /// <summary>A loop for the whole map; none where the sound controller layers the background by place.</summary>
    protected virtual string? AmbientLoop => null;
    protected abstract float FarClip { get; }
    protected abstract float PoolRadius { get; }

    protected abstract void Water();
    protected abstract void Village();
    protected abstract void Vegetation();
    protected abstract void Foods();
    protected abstract void Biomes();

    protected GenContext ctx = null!;
    protected readonly List<SceneObject> roots = new();
    // Everything placed keeps its distance from everything else, on a coarse grid.
    readonly PlacementGrid occupied = new();

    public void Generate(GenContext context)
    {
        ctx = context;
        roots.Clear();
        occupied.Clear();
        var main = Controllers();
        Data(main);
        Environment();
        Camera();
        Ground();
        Water();
        Village();
        Vegetation();
        Foods();
        Biomes();
        roots.Add(BorderWalls(World.Half));
        Pool(main);
        Spawn(main);
        roots.AddRange(ServiceObjects.Build());

        var doc = (JsonObject)JsonNode.Parse(DocumentWriter.WriteScene(roots))!;
        // The heads-up display is the interface's own template; it lists its controllers in the registry itself.
        ((JsonArray)doc["objects"]!).Add(new JsonObject { ["instance"] = HudRoot.TemplatePath });
        ctx.Write(Document, JsonPrinter.Print(doc));
    }

    // ------------------------------------------------------------------ placing

    protected SceneObject Root(string name, int layer = Layers.Default)
    {
        var o = new SceneObject(name, detached: true) { Layer = layer };
        roots.Add(o);
        return o;
    }

    protected bool Free(Vector2 p, float spacing) => occupied.Free(p, spacing);
    protected void Occupy(Vector2 p) => occupied.Add(p);

    protected Vector2 Anywhere(float margin) => World.Anywhere(margin);
    protected bool Dry(Vector2 p, float above = 0.8f) => World.Dry(p, above);
    protected bool InVillage(Vector2 p, float extra = 0f) => World.InVillage(p, extra);
    protected bool NearSpawn(Vector2 p, float r) => World.NearSpawn(p, r);
    protected Vector3 At(Vector2 p, float lift = 0f) => World.At(p, lift);

    /// <summary>
    /// True when something of this radius at the point leaves every road's corridor free: an animal steered by the
    /// arrow walks straight from checkpoint to checkpoint, so a rock or trunk beside that line would catch it.
    /// </summary>
    protected bool OffRoute(Vector2 p, float radius) => HillsRoads.RouteDistance(RoadKeys, RoadList, p) > HillsRoads.Corridor + radius;

    // ------------------------------------------------------------------ controllers, data, light, camera, ground

    SceneObject Controllers()
    {
        var main = Root("Main");
        var registry = main.AddComponent<MainController>();
        var roster = main.AddComponent<AnimalController>();
        foreach (var p in Roster)
            roster.animals.Add(new PlayerAnimalType
            {
                animalPrefub = ctx.Template<Player>(HillsPlayers.PlayerPath(p)),
                Etype = p.Creature.Type,
                image = new Sprite("avatar:" + p.Creature.Type, "avatar:" + p.Creature.Type),
            });
        roster.currentType = Roster.First().Creature.Type;
        registry.controllers.Add(roster);
        registry.controllers.Add(main.AddComponent<CombatController>());
        registry.controllers.Add(main.AddComponent<GoldController>());
        var loc = main.AddComponent<LocalizationController>();
        loc.csvFiles = GameTexts.TableFiles();
        registry.controllers.Add(loc);
        registry.controllers.Add(main.AddComponent<AchievementController>());
        // The mission controller keeps an object of its own: it switches that off outside mission mode.
        roots.Add(HillsRoads.BuildMissions(registry));
        roots.Add(HillsRoads.BuildArrow(registry));
        var network = HillsRoads.BuildNetwork(registry, RoadKeys, RoadList, World.OnGround);
        roots.Add(network);
        if (Quests is { } quests)
        {
            roots.Add(LocationQuests.Build(ctx, registry, network.GetComponent<PathsMap>()!.keyPoints, quests, World));
            // Nothing grows or is built on a quest giver's ring.
            foreach (var g in quests.Givers)
                for (int k = 0; k < 9; k++)
                    Occupy(k == 0 ? g.At : g.At + new Vector2(MathF.Cos(k * MathF.Tau / 8f), MathF.Sin(k * MathF.Tau / 8f)) * LocationQuests.GiverRadius);
        }
        registry.controllers.Add(Sounds(main, Location.ToString(), SoundKinds.Distinct()));
        return main;
    }

    void Data(SceneObject main)
    {
        var data = Root("Data").AddComponent<DataController>();
        data.currentLocation = Location;
        data.currentPlayMode = DataController.mode.SURVIVLE;
        data.achievementsData = AchievementsCatalogue.Register();
        foreach (var p in Roster)
            data.allowedMissions.Add(new MaxMission { animal = p.Animal, location = Location, levels = MissionLevels(p) });
        main.GetComponent<MainController>()!.controllers.Insert(0, data);
    }

    void Environment()
    {
        var o = Root("Environment");
        var env = o.AddComponent<SceneEnvironment>();
        env.ApplyPalette(Palette);
        // What the fog hides is not drawn.
        env.fogStart = FogStart;
        env.fogEnd = FogEnd;
        Light(env);
        if (AmbientLoop == null) return;
        var amb = o.AddComponent<AudioSource>();
        amb.clip = new SoundClip(AmbientLoop);
        amb.loop = true;
        amb.volume = 0.45f;
        amb.playOnCreated = true;
    }

    /// <summary>A location's own light over its palette's (the sun's height and strength, the sky); none by default.</summary>
    protected virtual void Light(SceneEnvironment env) { }

    void Camera() => roots.Add(CameraObject(World.OnGround(World.Spawn.X - 8f, World.Spawn.Y - 6f, 5f), FarClip));

    void Ground()
    {
        var o = Root("Terrain", Layers.Terrain);
        World.Configure(o.AddComponent<ProceduralTerrain>());
        o.AddComponent<TerrainCollider>();
        o.AddComponent<TerrainRenderer>().waterLevel = World.WaterLevel;
    }

    void Pool(SceneObject main)
    {
        var pool = Root("Pool").AddComponent<PullController>();
        pool.groundLayer = 1 << Layers.Terrain;
        pool.biomeLayer = 1 << Layers.Biome;
        pool.waterLayer = 1 << Layers.Water;
        pool.radiusOfSpawn = PoolRadius;
        pool.radiusOfPlayerZone = 8f;
        // Nothing appears within sight of the start: a newcomer looks round before the first hunter finds it.
        pool.minSpawnDistance = 30f;
        pool.pullUpdateTime = 2f;
        foreach (var (kind, file, amount) in Population)
        {
            pool.limits.Add(new LimitAnimal { type = kind, amount = amount });
            pool.animalsSetttings.Add(new AnimalType { type = kind, animal = ctx.Template(HillsCreatures.Folder + file + ".json") });
        }
        main.GetComponent<MainController>()!.controllers.Add(pool);
    }

    void Spawn(SceneObject main)
    {
        var s = Root("PlayerSpawn");
        s.Transform.LocalPosition = At(World.Spawn, 0.3f);
        s.Transform.LocalRotation = MathX.Euler(0, World.SpawnYaw, 0);
        main.GetComponent<AnimalController>()!.spawnPos = s.Transform;
    }

    // ------------------------------------------------------------------ water

    /// <summary>The water drunk everywhere in the location: one endless source the drinking volumes point at.</summary>
    protected static Food Drink(SceneObject water)
    {
        var drink = water.AddComponent<Food>();
        drink.currentFoodType = Food.FoodType.Water;
        drink.foodEndless = true;
        drink.paramsToRestore.Add(new RestoreData(Food.Parameter.Thrust, 15));
        return drink;
    }

    /// <summary>Water surfaces: one per tile that holds water, so each is culled on its own and none overlap.</summary>
    protected void WaterSurfaces(SceneObject water, float tile, float rimDepth)
    {
        int n = (int)(World.Half * 2 / tile);
        for (int tz = 0; tz < n; tz++)
            for (int tx = 0; tx < n; tx++)
            {
                float x0 = -World.Half + tx * tile, z0 = -World.Half + tz * tile;
                bool wet = false;
                for (float z = z0; z <= z0 + tile && !wet; z += 3f)
                    for (float x = x0; x <= x0 + tile && !wet; x += 3f)
                        if (World.Height(x, z) < World.WaterLevel - 0.1f) wet = true;
                if (!wet) continue;
                var surf = Obj(water, "Surface", new Vector3(x0 + tile * 0.5f, World.WaterLevel, z0 + tile * 0.5f)).AddComponent<WaterSurface>();
                surf.size = new Vector2(tile, tile);
                surf.rimDepth = rimDepth;
            }
    }

    /// <summary>Drinking volumes over a lake: square boxes that hold some water, reaching a little onto the shore.</summary>
    protected void PondDrinks(SceneObject water, Food drink, Vector2 centre, float reach, float box)
    {
        for (float z = centre.Y - reach; z <= centre.Y + reach; z += box)
            for (float x = centre.X - reach; x <= centre.X + reach; x += box)
            {
                int wetCells = 0;
                for (float dz = -box / 2; dz <= box / 2; dz += 2f)
                    for (float dx = -box / 2; dx <= box / 2; dx += 2f)
                        if (World.Height(x + dx, z + dz) < World.WaterLevel) wetCells++;
                if (wetCells < 4) continue;
                WaterVolume(water, drink, new Vector3(x, World.WaterLevel - 2f, z), 0f, new Vector3(box + 2f, 5f, box + 2f));
            }
    }

    /// <summary>Drinking volumes along a river, in pieces of about 20 m, leaving out the pieces <paramref name="skip"/> names.</summary>
    protected void RiverDrinks(SceneObject water, Food drink, List<Vector2> river, float width, Func<Vector2, bool> skip)
    {
        for (int i = 0; i + 1 < river.Count; i++)
        {
            var a = river[i]; var b = river[i + 1];
            int parts = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 20f));
            for (int k = 0; k < parts; k++)
            {
                var p0 = Vector2.Lerp(a, b, k / (float)parts); var p1 = Vector2.Lerp(a, b, (k + 1) / (float)parts);
                var mid = (p0 + p1) * 0.5f;
                if (skip(mid) || World.Height(mid) > World.WaterLevel) continue;
                var d = p1 - p0;
                WaterVolume(water, drink, new Vector3(mid.X, World.WaterLevel - 2f, mid.Y), MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg, new Vector3(width, 5f, d.Length() + 1f));
            }
        }
    }

    // ------------------------------------------------------------------ the village and the roads

    /// <summary>A road of slabs on the ground; nothing else is placed where a slab starts.</summary>
    protected void Road(SceneObject parent, List<Vector2> pts, float width, Color from, Color to)
    {
        foreach (var p in RoadStrip(parent, pts, width, World.Height, from, to)) Occupy(p);
    }

    /// <summary>A breakable thing standing on the ground (a bench, a bin, a fence run, a jar), unless it would stand in a road's corridor.</summary>
    protected void Furniture(SceneObject parent, string name, string kind, Vector2 p, float yaw, Decoration.TypeOfDecoration deco, int hp, Vector3 box, Color? color = null)
    {
        // From the box's centre to its farthest corner on the ground.
        if (!OffRoute(p, 0.5f * MathF.Sqrt(box.X * box.X + box.Z * box.Z))) return;
        var o = Obj(parent, name, At(p, -0.03f), yaw);
        Prop(o, kind, 1f, color);
        Destructible(o, new[] { deco }, hp, box);
        Occupy(p);
    }

    /// <summary>
    /// A parked vehicle that breaks; police cars and ambulances may carry their light bar and stripe. False, and
    /// nothing placed, where it would stand in a road's corridor.
    /// </summary>
    protected bool Vehicle(SceneObject parent, string name, Vector2 p, float yaw, Color paint, Decoration.TypeOfDecoration kind, float scale, bool markings)
    {
        // Parked along the street, so its half-width is what reaches towards the road's line.
        if (!OffRoute(p, 0.95f * scale)) return false;
        var o = Obj(parent, name, At(p, -0.02f), yaw);
        Prop(o, "car", scale, paint);
        var kinds = kind == Decoration.TypeOfDecoration.Object ? new[] { kind } : new[] { kind, Decoration.TypeOfDecoration.Object };
        Destructible(o, kinds, (int)(70 * scale), new Vector3(1.9f * scale, 1.5f * scale, 4.1f * scale));
        if (markings && kind is Decoration.TypeOfDecoration.PoliceCar or Decoration.TypeOfDecoration.AmbulanceCar)
        {
            // Light bar and stripe, so the kind reads from the street.
            bool police = kind == Decoration.TypeOfDecoration.PoliceCar;
            var bar = o.AddComponent<ShapeRenderer>();
            bar.size = new Vector3(0.9f, 0.14f, 0.3f);
            bar.offset = new Vector3(0, 1.5f * scale, -0.2f);
            bar.color = Color.Hex(police ? "#3F6FE0" : "#E04A3F");
            bar.emissive = 0.6f;
            var stripe = o.AddComponent<ShapeRenderer>();
            stripe.size = new Vector3(1.84f * scale, 0.14f, 3.4f * scale);
            stripe.offset = new Vector3(0, 0.72f * scale, 0);
            stripe.color = Color.Hex(police ? "#27407A" : "#C8423A");
        }
        Occupy(p);
        Occupy(p + new Vector2(MathF.Sin(yaw * MathX.Deg2Rad), MathF.Cos(yaw * MathX.Deg2Rad)) * 2f);
        return true;
    }

    // ------------------------------------------------------------------ vegetation

    /// <summary>A tree with a solid trunk of the given radius (at scale 1), kept out of the roads' corridors.</summary>
    protected void Tree(SceneObject parent, string name, string kind, Vector2 p, float scale, Color tint, float trunk)
    {
        if (!OffRoute(p, trunk * scale)) return;
        var t = Obj(parent, name, At(p, -0.1f), Rng.Range(0f, 360f));
        Prop(t, kind, scale, tint);
        var col = t.AddComponent<CapsuleCollider>();
        col.radius = trunk * scale;
        col.height = 4f * scale;
        col.center = new Vector3(0, 2f * scale, 0);
        Occupy(p);
    }

    /// <summary>Rocks bigger than this get a collider.</summary>
    protected const float SolidRock = 1.1f;

    /// <summary>
    /// A rock sunk a share of its size into the ground, tinted between two shades; the big ones are solid and keep
    /// out of the roads' corridors (false, and nothing placed, for one that would not).
    /// </summary>
    protected bool Rock(SceneObject parent, string name, Vector2 p, float scale, float sink, Color stone, Color light, Color dark)
    {
        if (scale > SolidRock && !OffRoute(p, 0.55f * scale)) return false;
        var r = Obj(parent, name, At(p, -sink * scale), Rng.Range(0f, 360f));
        Prop(r, "rock", scale, Color.Lerp(stone, Rng.Value < 0.5f ? light : dark, Rng.Value));
        if (scale > SolidRock)
        {
            var col = r.AddComponent<SphereCollider>();
            col.radius = 0.55f * scale;
            col.center = new Vector3(0, 0.3f * scale, 0);
        }
        Occupy(p);
        return true;
    }

    /// <summary>Reeds where the ground is just above or below the water: a share of them round one shore, the rest anywhere.</summary>
    protected void Reeds(SceneObject parent, Vector2 shore, float radius, float share, int count, Color? tint)
    {
        for (int i = 0, placed = 0; i < 6000 && placed < count; i++)
        {
            var p = Rng.Value < share ? InCircle(shore, radius) : Anywhere(20f);
            float h = World.Height(p);
            if (h < World.WaterLevel - 0.5f || h > World.WaterLevel + 0.7f) continue;
            Prop(Obj(parent, "Reed", new Vector3(p.X, h - 0.05f, p.Y), Rng.Range(0f, 360f)), "reed", Rng.Range(0.7f, 1.2f), tint);
            placed++;
        }
    }

    // ------------------------------------------------------------------ foods and biomes

    SceneObject? foods;

    protected SceneObject FoodsRoot() => foods = Root("Foods", Layers.Food);

    /// <summary>A placed food: a plain object made like its template (documents cannot yet write instances).</summary>
    protected void PlaceFood(string file, Vector2 p)
    {
        var copy = HillsFoods.Make(HillsFoods.Foods.First(f => f.File == file));
        copy.Transform.SetParent(foods!.Transform, keepWorld: false);
        copy.Transform.LocalPosition = At(p, -0.02f);
        copy.Transform.LocalRotation = MathX.Euler(0, MathF.Round(Rng.Range(0f, 360f)), 0);
        Occupy(p);
    }

    protected bool FoodSpot(Vector2 p) => Dry(p, 0.6f) && World.RoadDistance(p) > 3f && Free(p, 1.6f) && World.Flatness(p.X, p.Y) > 0.8f;

    /// <summary>Foods scattered in a circle, so many of each, with so many tries for each one wanted.</summary>
    protected void Scatter(Vector2 centre, float radius, int tries, params (string file, int count)[] plan)
    {
        foreach (var (file, count) in plan)
            for (int i = 0, n = 0; i < count * tries && n < count; i++)
            {
                var p = InCircle(centre, radius);
                if (!FoodSpot(p)) continue;
                // Not at the start's feet, where a story's first meal lies ahead: the eat key there must take that
                // meal, not a stray carrot. Counted as placed, so the rest of the land comes out as before.
                if (!NearSpawn(p, 3.5f)) PlaceFood(file, p);
                n++;
            }
    }

    /// <summary>Fish on the dry edge of the water: a share round one shore, the rest anywhere.</summary>
    protected void Fish(Vector2 shore, float radius, float share, int count)
    {
        for (int i = 0, n = 0; i < 4000 && n < count; i++)
        {
            var p = Rng.Value < share ? InCircle(shore, radius) : Anywhere(40f);
            float h = World.Height(p);
            if (h < World.WaterLevel + 0.3f || h > World.WaterLevel + 1.2f || !Free(p, 6f)) continue;
            PlaceFood("fish", p);
            n++;
        }
    }

    /// <summary>A biome volume: inside several, a kind any of them lists is let in.</summary>
    protected static void Volume(SceneObject parent, string name, Vector2 c, Vector3 size, float yaw, Kind[] kinds, Color gizmo)
    {
        var v = Obj(parent, name, new Vector3(c.X, 40f, c.Y), yaw);
        var box = v.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        var biome = v.AddComponent<BiomeSetUp>();
        biome.allowedTypes = kinds.ToList();
        biome.box = box;
        biome.gizmosColor = gizmo;
    }
}
