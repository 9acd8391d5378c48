/*
 * Builds the demo scenes out of code and runs what moves in them. Each registered builder makes
 * its whole scene when invoked. The three landscape scenes share one path, which seeds the random
 * stream, samples the height function into a field, lays the lake, scatters props, spawns
 * creatures and places the camera. Props and creatures read the ground from that field, so it has
 * to exist first, and both draw from the same random stream, so their order decides the layout.
 * After that the wander and camera components act frame by frame, the wanderers using the same
 * field and water level.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>
/// A code-built demo world so the executable always has something to show: rolling terrain with a lake, trees,
/// rocks and village props, and a few dozen creatures of several kinds wandering about.
/// "Sandbox" is the hills; "SandboxSavanna" and "SandboxFantasy" show the other palettes; "SandboxZoo" lines up every
/// creature look.
/// </summary>
public static class DemoScene
{
    public const string Name = "Sandbox";

    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(Name, _ => Build("HILLS"));
        rt.Scenes.Register("SandboxSavanna", _ => Build("SAVANNA"));
        rt.Scenes.Register("SandboxFantasy", _ => Build("FANTAZY"));
        rt.Scenes.Register("SandboxZoo", _ => BuildZoo());
        CreatureShowScenes.Register(rt);
    }

    /// <summary>
    /// Every creature look in three rows on a flat meadow, seen from the side, on the spot: standing, walking,
    /// trotting and galloping by turns (fliers beat their wings), for checking models and motion by eye.
    /// </summary>
    static void BuildZoo()
    {
        var envObj = new SceneObject("Environment");
        envObj.AddComponent<SceneEnvironment>().ApplyPalette("HILLS");
        // 61 by 41 samples one unit apart, starting at (-30, -20), span 60 by 40 units centred on
        // the origin.
        var field = HeightField.FromFunction(61, 41, 1f, new Vector3(-30, 0, -20), (x, z) => Noise.Value(x * 0.3f, z * 0.3f) * 0.15f);
        new SceneObject("Ground") { Layer = Layers.Terrain }.AddComponent<TerrainRenderer>().heightField = field;
        var kinds = CreatureShowScenes.Kinds;
        const int perRow = 8;
        for (int i = 0; i < kinds.Length; i++)
        {
            // Index 10 gives row 1, column 2, which stands at x = -11.5 + 6.6 = -4.9 and z = 4.
            int row = i / perRow, col = i % perRow;
            var o = new SceneObject(kinds[i]) { Layer = Layers.Creature };
            o.Transform.Position = new Vector3(-11.5f + col * 3.3f, 0.1f, row * 4f);
            o.Transform.Rotation = MathX.Euler(0, 270, 0);
            var shape = CreatureModels.ForKind(kinds[i]);
            var anim = o.AddComponent<Animator>();
            // Standing, walking, trotting, galloping: speeds in walking strides a second.
            int gait = col % 4;
            anim.SetBool("isWalking", gait > 0);
            // Strides a second times stride length gives ground speed: a stride of 1.5 at a trot
            // makes 2.85. Standing columns also fall through to 3.2, so isWalking alone tells them
            // from galloping ones.
            anim.SetFloat("speed", shape.strideLength * (gait == 1 ? 0.8f : gait == 2 ? 1.9f : 3.2f));
            o.AddComponent<BlobShadow>().radius = shape.shadowRadius;
            var model = o.AddComponent<CreatureModel>().Use(shape);
            model.autoFlight = false;
            // Winged kinds fly in odd columns only; those that land in an even column are shown
            // with wings at rest on the ground.
            model.flying = model.HasWings && col % 2 == 1;
        }
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5.2f, -13f);
        cam.Transform.LookAt(new Vector3(0, 1.3f, 5.5f));
    }

    /// <summary>
    /// A ground point: its Y holds the world Z.
    /// </summary>
    static readonly Vector2 LakeCenter = new(18f, 30f);
    const float LakeRadius = 20f;
    public const float WaterLevel = 0.4f;

    /// <summary>Ground height of the demo terrain at a world point.</summary>
    public static float Height(float x, float z)
    {
        // Noise above 0.45 raises the ground and noise below it digs in: 0.6 gives 0.15 * 14 = 2.1
        // units.
        float h = (Noise.Fractal(x * 0.018f + 10f, z * 0.018f + 3f, 4) - 0.45f) * 14f;
        h += MathF.Max(0, Noise.Fractal(x * 0.008f + 40f, z * 0.008f) - 0.5f) * 30f; // a few larger hills
        // Flatten the meadow in the middle where the animals gather.
        float d0 = MathF.Sqrt(x * x + z * z);
        float meadow = MathX.Clamp01(1f - d0 / 35f);
        // The cubic eases the blend so the meadow has no visible border. The weight is 1 at the
        // origin, 0.5 at 17.5 units and 0 from 35 units outwards.
        h = MathX.LerpUnclamped(h, 1.6f + (Noise.Value(x * 0.1f, z * 0.1f) - 0.5f) * 0.8f, meadow * meadow * (3 - 2 * meadow));
        // The lake: a smooth bowl.
        float dl = Vector2.Distance(new Vector2(x, z), LakeCenter) / LakeRadius;
        // Distance is in lake radii, so the lake shapes the land out to 44 units. That overlaps
        // the meadow, and this step must follow the flattening, or the meadow would partly fill
        // the bowl.
        if (dl < 2.2f)
        {
            // The floor drops 3.2 at the centre, 2.4 halfway out and nothing at the rim.
            float bowl = dl < 1f ? -3.2f * (1f - dl * dl) : 0f;
            float k = MathX.Clamp01((2.2f - dl) / 1.2f);
            k = k * k * (3 - 2 * k);
            // Capping the land at 0.9 before adding the bowl puts the centre at -2.3 or lower,
            // well under the water level, whatever hills the noise made there. Inside the rim k is
            // 1, so none of the old height survives.
            h = MathX.LerpUnclamped(h, MathF.Min(h, 0.9f) + bowl, k);
        }
        // Rise at the far edges so the world has a rim.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        // The square term starts with no slope, so the rim rises without a crease; at 100 units it
        // adds 400 * 0.025 = 10.
        if (edge > 80f) h += (edge - 80f) * (edge - 80f) * 0.025f;
        return h;
    }

    static void Build(string location)
    {
        // A fixed seed repeats the same layout on each build. Adding, removing or reordering a
        // random draw below shifts everything placed after it.
        Rng.Seed(20240611);
        var pal = BiomePalette.Get(location);

        var envObj = new SceneObject("Environment");
        var env = envObj.AddComponent<SceneEnvironment>();
        env.ApplyPalette(location);
        var amb = envObj.AddComponent<AudioSource>();
        // The clip is looked up by the palette's own name, so a new palette needs a sound
        // registered under the matching name.
        amb.clip = Assets.Get<SoundClip>("ambient_" + pal.Name);
        amb.loop = true; amb.volume = 0.45f; amb.bus = SoundBus.Ambience;
        amb.Play();

        // 160 steps of 1.25 cover 200 units, from -100 to 100 on both axes. Placement code samples
        // this field instead of calling Height, so things stand on the ground as it is between
        // samples.
        var field = HeightField.FromFunction(161, 161, 1.25f, new Vector3(-100f, 0f, -100f), Height);
        var ground = new SceneObject("Terrain") { Layer = Layers.Terrain };
        var terrain = ground.AddComponent<TerrainRenderer>();
        terrain.heightField = field;

        var lake = new SceneObject("Lake") { Layer = Layers.Water };
        lake.Transform.Position = new Vector3(LakeCenter.X, WaterLevel, LakeCenter.Y);
        var water = lake.AddComponent<WaterSurface>();
        // The sheet is 52 units a side, wider than the 40-unit bowl, so the water reaches past the
        // rim.
        water.size = new Vector2(LakeRadius * 2.6f, LakeRadius * 2.6f);
        if (location == "FANTAZY") water.emissive = 0.25f;

        ScatterProps(location, field);
        SpawnCreatures(location, field);

        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        // Longer than the terrain's 283-unit diagonal, so the far rim is not clipped.
        cam.farClip = 320f;
        // Small things vanish early; the fog hides where.
        cam.layerCullDistances[Layers.Decoration] = 70f;
        cam.layerCullDistances[Layers.Vegetation] = 220f;
        // The position comes first because the aim is worked out from where the camera stands.
        camObj.Transform.Position = CameraStart;
        camObj.Transform.LookAt(CameraFocus);
        camObj.AddComponent<DemoCamera>().focus = CameraFocus;
    }

    /// <summary>
    /// Worked out from Height on each read, which keeps the camera 4.5 units above the ground if
    /// the terrain formula changes.
    /// </summary>
    static Vector3 CameraStart => new(-6f, Height(-6f, -22f) + 4.5f, -22f);
    static readonly Vector3 CameraFocus = new(5f, 1.2f, 8f);

    /// <summary>Distance from a ground point to the line of sight from the camera to its focus.</summary>
    static float SightDistance(float x, float z)
    {
        // Scaling the focus by 1.6 about the world origin moves the far end to (8, 12.8), so the
        // strip kept clear runs on behind the animals.
        var a = new Vector2(CameraStart.X, CameraStart.Z); var b = new Vector2(CameraFocus.X, CameraFocus.Z) * 1.6f;
        var p = new Vector2(x, z);
        var ab = b - a;
        // Clamping makes this a segment, not an endless line: a point 8 units straight behind the
        // camera gets t = 0 and distance 8.
        float t = MathX.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// True above 0.9, the same height the lake caps its land at, so the bowl counts as wet right
    /// up to its rim. The height is set even when the answer is false, and callers rely on that.
    /// </summary>
    static bool Dry(HeightField f, float x, float z, out float h)
    {
        h = f.SampleHeight(x, z);
        return h > WaterLevel + 0.5f;
    }

    static void Prop(string kind, Vector3 pos, float yaw, float scale, int layer, Color? color = null)
    {
        var o = new SceneObject(kind) { Layer = layer };
        o.Transform.Position = pos;
        o.Transform.Rotation = MathX.Euler(0, yaw, 0);
        var p = o.AddComponent<PropRenderer>();
        p.kind = kind; p.scale = scale;
        // Without a colour the renderer keeps its own.
        if (color != null) p.color = color.Value;
        if (kind == "crystal") p.emissive = 0.35f;
    }

    /// <summary>
    /// Throws random points and keeps those that pass the tests. The power of 1.6 pulls them
    /// inwards: a draw of 0.5 lands about 30 units out instead of 45. The farm and reeds follow
    /// with rules of their own.
    /// </summary>
    static void ScatterProps(string location, HeightField f)
    {
        (string kind, float weight, float minScale, float maxScale, int layer)[] mix = location switch
        {
            "SAVANNA" => new[] { ("acacia", 3f, 0.8f, 1.3f, Layers.Vegetation), ("bush", 3f, 0.6f, 1.1f, Layers.Vegetation), ("rock", 2f, 0.6f, 1.8f, Layers.Prop), ("grass", 7f, 0.8f, 1.4f, Layers.Decoration), ("log", 0.5f, 0.8f, 1.2f, Layers.Prop) },
            "FANTAZY" => new[] { ("candyTree", 4f, 0.8f, 1.3f, Layers.Vegetation), ("crystal", 2f, 0.7f, 1.6f, Layers.Prop), ("mushroom", 3f, 0.8f, 2.2f, Layers.Decoration), ("bush", 2f, 0.6f, 1.0f, Layers.Vegetation), ("flower", 6f, 0.9f, 1.4f, Layers.Decoration) },
            _ => new[] { ("oak", 3f, 0.8f, 1.25f, Layers.Vegetation), ("pine", 3f, 0.8f, 1.3f, Layers.Vegetation), ("bush", 3f, 0.6f, 1.2f, Layers.Vegetation), ("rock", 2f, 0.5f, 1.7f, Layers.Prop), ("grass", 6f, 0.8f, 1.5f, Layers.Decoration), ("flower", 3f, 0.8f, 1.3f, Layers.Decoration), ("stump", 0.4f, 0.8f, 1.1f, Layers.Prop) },
        };
        float total = 0; foreach (var m in mix) total += m.weight;
        Color[] flowerColors = { Color.Hex("#F2D14B"), Color.Hex("#E86B8A"), Color.Hex("#F4F1EA"), Color.Hex("#9B7BE0") };
        Color[] candy = { Color.Hex("#F3A6C8"), Color.Hex("#A8E6CF"), Color.Hex("#FFD3B6"), Color.Hex("#C3B1F0") };
        int placed = 0, guard = 0;
        // Rejected points use up the guard too, so the loop ends after 5000 tries even if fewer
        // than 330 props found a place.
        while (placed < 330 && guard++ < 5000)
        {
            // Denser near the middle where the camera looks; sparse far away.
            float r = MathF.Pow(Rng.Value, 1.6f) * 90f;
            float a = Rng.Range(0f, MathF.Tau);
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            if (!Dry(f, x, z, out float h)) continue;
            float roll = Rng.Range(0f, total);
            // Stays the pick if rounding carries the roll past the last weight.
            var pick = mix[0];
            // Each weight is a slice of the total. In the hills a roll of 7 passes oak (4 left)
            // and pine (1 left), then falls inside bush.
            foreach (var m in mix) { if (roll < m.weight) { pick = m; break; } roll -= m.weight; }
            // Keep big plants out of the open meadow so the animals stay in view.
            if (pick.layer == Layers.Vegetation && pick.kind != "bush" && (r < 14f || SightDistance(x, z) < 9f || Vector2.Distance(new Vector2(x, z), new Vector2(CameraStart.X, CameraStart.Z)) < 14f)) continue;
            Color? c = pick.kind == "flower" ? flowerColors[Rng.Range(0, flowerColors.Length)]
                     : pick.kind == "candyTree" ? candy[Rng.Range(0, candy.Length)] : null;
            // The null test covers the whole list, since "or" here joins patterns of one "is".
            // Kinds outside the list pass null on.
            if (c == null && pick.kind is "oak" or "bush" or "pine" or "acacia" or "grass")
                c = Color.Lerp(PropMeshes.DefaultColor(pick.kind), location == "SAVANNA" ? Color.Hex("#C9A24E") : Color.Hex("#9AC45A"), Rng.Range(0f, 0.35f));
            // Sinking the base by 0.05 hides gaps under props on a slope.
            Prop(pick.kind, new Vector3(x, h - 0.05f, z), Rng.Range(0f, 360f), Rng.Range(pick.minScale, pick.maxScale), pick.layer, c);
            placed++;
        }
        // Reeds around the shore.
        for (int i = 0; i < 26; i++)
        {
            // Reeds sit about 0.24 radians apart and shift by at most 0.1 each way, so neighbours
            // cannot swap places.
            float a = i / 26f * MathF.Tau + Rng.Range(-0.1f, 0.1f);
            float x = LakeCenter.X + MathF.Cos(a) * LakeRadius * 0.93f, z = LakeCenter.Y + MathF.Sin(a) * LakeRadius * 0.93f;
            float h = f.SampleHeight(x, z);
            // Keeps reeds on ground between -0.2 and 1.2, leaving out deep spots and high banks.
            if (h < WaterLevel - 0.6f || h > WaterLevel + 0.8f) continue;
            Prop(location == "FANTAZY" ? "crystal" : "reed", new Vector3(x, h, z), Rng.Range(0f, 360f), Rng.Range(0.7f, 1.1f), Layers.Decoration);
        }
        // These places are fixed and draw no random numbers, so the farm can be changed without
        // moving the creatures spawned later.
        if (location == "HILLS")
        {
            // A small farm: house, fence, bench, bin and a car on the track.
            void At(string kind, float x, float z, float yaw, float s = 1f) => Prop(kind, new Vector3(x, f.SampleHeight(x, z) - 0.05f, z), yaw, s, Layers.Prop);
            At("house", -26f, 14f, 160f);
            At("house", -36f, 2f, 120f, 0.9f);
            for (int i = 0; i < 7; i++) At("fence", -18f + i * 2f, 4f, 0f);
            At("bench", -20f, 8f, 200f);
            At("bin", -21.5f, 8.3f, 0f);
            At("hydrant", -24f, 7.5f, 0f);
            At("car", -31f, 9f, 35f);
        }
    }

    /// <summary>
    /// The kind string is at once the object's name, the key to its model and what the carcass
    /// search looks for, so all three must agree.
    /// </summary>
    static void SpawnCreatures(string location, HeightField f)
    {
        (string kind, int count, float speed)[] herd = location switch
        {
            "SAVANNA" => new[] { ("Zebre", 8, 2.2f), ("Lion", 3, 2.4f), ("Elephant", 2, 1.4f), ("Cheetah", 3, 3.4f), ("Rhinoceros", 2, 1.5f), ("Hippopotamus", 2, 1.2f), ("Crocodile", 2, 1f), ("Eagle", 3, 6f), ("Goat", 4, 1.6f), ("Snake", 2, 1f), ("Crow", 3, 5f), ("Man", 2, 1.6f), ("Boar", 4, 2f) },
            "FANTAZY" => new[] { ("Unicorn", 6, 2.4f), ("Pegas", 5, 2.4f), ("Pony", 6, 1.8f), ("Cat", 4, 1.8f), ("Troll", 2, 1.3f), ("Owl", 4, 4f), ("Fox", 5, 2.8f), ("Deer", 4, 2.4f), ("Pigeon", 4, 5f) },
            _ => new[] { ("Deer", 7, 2.4f), ("Wolf", 5, 3f), ("Bear", 3, 1.6f), ("Pony", 4, 1.8f), ("GrayHorse", 2, 2.4f), ("BrownHorse", 2, 2.4f), ("Fox", 4, 2.8f), ("Pigeon", 4, 5f), ("Owl", 2, 4f), ("Man", 2, 1.5f), ("Women", 2, 1.4f), ("Boy", 1, 1.8f), ("Ram", 2, 1.6f) },
        };
        int n = 0;
        foreach (var (kind, count, speed) in herd)
            for (int i = 0; i < count; i++)
            {
                Vector3 pos;
                int guard = 0;
                // Looks for dry ground, and after 51 tries settles for the last spot. Dry fills in
                // pos.Y either way.
                do
                {
                    float r = Rng.Range(3f, 26f), a = Rng.Range(0f, MathF.Tau);
                    pos = new Vector3(MathF.Cos(a) * r + 4f, 0, MathF.Sin(a) * r + 4f);
                } while (!Dry(f, pos.X, pos.Z, out pos.Y) && guard++ < 50);
                var o = new SceneObject(kind) { Layer = Layers.Creature };
                o.Transform.Position = pos;
                o.Transform.Rotation = MathX.Euler(0, Rng.Range(0f, 360f), 0);
                o.AddComponent<Animator>();
                var shadow = o.AddComponent<BlobShadow>();
                var model = o.AddComponent<CreatureModel>().Use(CreatureModels.ForKind(kind));
                shadow.radius = CreatureModels.ForKind(kind).shadowRadius;
                var w = o.AddComponent<DemoWander>();
                w.field = f; w.speed = speed; w.home = pos;
                // Must be set before OnFirstActive, which reads it to choose the starting state.
                // Pegas is kept a walker whatever its model has.
                w.flier = model.HasWings && kind != "Pegas";
                n++;
            }
        // One carcass, so the death pose is in the picture.
        var deadOne = Find.Object(location == "SAVANNA" ? "Zebre" : location == "FANTAZY" ? "Pony" : "Deer");
        if (deadOne != null)
        {
            deadOne.GetComponent<Animator>()!.SetTrigger("Dead");
            // With wandering left on, the next state change would overwrite the pose flags and
            // walk the body away.
            deadOne.GetComponent<DemoWander>()!.Enabled = false;
        }
    }
}

/// <summary>The demo's creatures: walk to random spots near home, graze, look around, and (fliers) circle overhead.</summary>
public sealed class DemoWander : Component
{
    public HeightField? field;
    public Vector3 home;
    public float speed = 2f;
    public float radius = 16f;
    public bool flier;

    Vector3 target;
    /// <summary>
    /// wait counts down to the end of a pause, meal or attack, while stateTime counts up and limits
    /// walks and flights.
    /// </summary>
    float wait, stateTime, flightHeight, flightAngle;
    /// <summary>
    /// State 4 is flight, handled ahead of the switch; eating and attacking share its default
    /// branch.
    /// </summary>
    int state; // 0 idle, 1 walk, 2 eat, 3 attack
    Animator? anim;
    CreatureModel? model;

    protected override void OnFirstActive()
    {
        anim = GetComponent<Animator>();
        model = GetComponent<CreatureModel>();
        wait = Rng.Range(0f, 3f);
        flightHeight = Rng.Range(6f, 12f);
        flightAngle = Rng.Range(0f, MathF.Tau);
        if (flier && Rng.Value < 0.75f) state = 4; // most fliers start in the air
    }

    float Ground(Vector3 p) => field?.SampleHeight(p.X, p.Z) ?? 0f;

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (anim == null || dt <= 0) return;
        var t = Transform;
        var p = t.Position;
        stateTime += dt;
        if (state == 4)
        {
            // Circle over home, rising and sinking a little.
            flightAngle += dt * speed / 14f;
            // The angle advances by speed / 14 radians a second, so the goal runs along its
            // 14-unit circle at the creature's speed: at speed 6 a lap takes about 15 seconds.
            var goal = home + new Vector3(MathF.Cos(flightAngle) * 14f, 0, MathF.Sin(flightAngle) * 14f);
            goal.Y = Ground(goal) + flightHeight + MathF.Sin(stateTime * 0.7f) * 1.5f;
            var d = goal - p;
            if (d.LengthSquared() > 1e-4f)
            {
                // A goal straight above or below has no flat direction to look along, so the
                // present heading stands in.
                t.Rotation = MathX.RotateTowards(t.Rotation, MathX.LookRotation(d.Flat().Normalized() == Vector3.Zero ? t.Forward : d.Flat()), 120f * dt);
                t.Position = MathX.MoveTowards(p, goal, speed * dt);
            }
            if (model != null) model.flying = true;
            anim.SetBool("isWalking", false);
            // The chance is rolled each frame, so how soon a flier comes down after 25 seconds
            // depends on the frame rate.
            if (stateTime > 25f && Rng.Value < 0.01f) { state = 1; stateTime = 0; target = home; }
            return;
        }
        // Judged by height, not state, so a flier coming down keeps its wings going until it is
        // within half a unit of the ground.
        if (model != null) model.flying = p.Y > Ground(p) + 0.5f;
        switch (state)
        {
            case 0:
                if ((wait -= dt) <= 0)
                {
                    float r = Rng.Range(2f, radius), a = Rng.Range(0f, MathF.Tau);
                    target = home + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                    // A target in or near the water is dropped and another drawn half a second
                    // later; the creature stays idle meanwhile.
                    if (Ground(target) < DemoScene.WaterLevel + 0.3f) { wait = 0.5f; break; }
                    state = 1; stateTime = 0;
                    anim.SetBool("isEat", false); anim.SetBool("isAttack", false);
                    anim.SetBool("isWalking", true); anim.SetFloat("speed", speed);
                }
                break;
            case 1:
            {
                var d = (target - p).Flat();
                if (d.Length() < 0.5f || stateTime > 20f)
                {
                    anim.SetBool("isWalking", false); anim.SetFloat("speed", 0);
                    float roll = Rng.Value;
                    // The same roll serves both choices. Walkers eat 45%, attack 10% and idle 45%
                    // of the time; a flier takes off below 0.5, so what remains for it is a short
                    // attack band and idling, never eating.
                    if (flier && roll < 0.5f) { state = 4; stateTime = 0; break; }
                    if (roll < 0.45f) { state = 2; anim.SetBool("isEat", true); wait = Rng.Range(2f, 5f); }
                    else if (roll < 0.55f) { state = 3; anim.SetBool("isAttack", true); wait = 1f; }
                    else { state = 0; wait = Rng.Range(1f, 4f); }
                    stateTime = 0;
                    break;
                }
                // Cannot divide by zero, as anything closer than 0.5 has already left this branch.
                var dir = d / d.Length();
                t.Rotation = MathX.RotateTowards(t.Rotation, MathX.LookRotation(dir), 180f * dt);
                // Steps along the current heading, not straight at the target, so a turning
                // creature walks a curve.
                var next = p + t.Forward.Flat().Normalized() * speed * dt;
                // A flier still more than 0.3 up sinks at 3 units a second; everything else is set
                // on the ground at once.
                next.Y = flier && p.Y > Ground(p) + 0.3f ? MathX.MoveTowards(p.Y, Ground(next), 3f * dt) : Ground(next);
                t.Position = next;
                break;
            }
            default:
                if ((wait -= dt) <= 0)
                {
                    anim.SetBool("isEat", false); anim.SetBool("isAttack", false);
                    state = 0; wait = Rng.Range(0.5f, 2f);
                }
                break;
        }
    }
}

/// <summary>The demo's camera: drifts slowly around the meadow; Horizontal turns it (right is right), Vertical moves it.</summary>
public sealed class DemoCamera : Component
{
    public Vector3 focus = new(6f, 1.5f, 8f);
    public float driftDegreesPerSecond = 2.5f;
    /// <summary>
    /// Starts past the 5-second threshold, so the drift begins at once and pauses only after input.
    /// </summary>
    float idle = 10f;

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        float h = Input.GetAxis(InputAxes.Horizontal), v = Input.GetAxis(InputAxes.Vertical);
        var t = Transform;
        if (MathF.Abs(h) > 0.1f || MathF.Abs(v) > 0.1f)
        {
            idle = 0;
            // Multiplying the yaw on the left turns about the world's vertical, which keeps a
            // tilted camera from rolling.
            t.Rotation = MathX.Euler(0, h * 60f * dt, 0) * t.Rotation;
            t.Position += t.Forward.Flat().Normalized() * v * 12f * dt;
            return;
        }
        idle += dt;
        if (idle < 5f) return;
        t.RotateAround(Vector3.UnitY, driftDegreesPerSecond * dt);
        var offset = t.Position - focus;
        // Heading and offset turn by the same angle, so the focus keeps its place in the picture.
        // The distance is whatever the player left it at, and a full circle takes 144 seconds.
        t.Position = focus + MathX.Euler(0, driftDegreesPerSecond * dt, 0).Rotate(offset);
    }
}
