using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;

namespace Herdlands.ContentBuild;

/// <summary>
/// The pieces every location's base is built of: objects set on the ground, props, breakable things, road slabs,
/// drinking volumes, the camera, the sound controller and the border walls.
/// </summary>
public static class LocationKit
{
    public static SceneObject Obj(SceneObject parent, string name, Vector3 pos, float yaw = 0f, int? layer = null)
    {
        var o = new SceneObject(name, detached: true) { Layer = layer ?? parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = Round(pos);
        if (yaw != 0) o.Transform.LocalRotation = MathX.Euler(0, MathF.Round(yaw), 0);
        return o;
    }

    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
    public static float R2(float f) => MathF.Round(f, 2);

    /// <summary>A colour on whole 1/255 steps, so documents keep the short hex form.</summary>
    public static Color Q(Color c) => new(MathF.Round(c.R * 255f) / 255f, MathF.Round(c.G * 255f) / 255f, MathF.Round(c.B * 255f) / 255f, 1f);

    public static PropRenderer Prop(SceneObject o, string kind, float scale, Color? color = null)
    {
        var p = o.AddComponent<PropRenderer>();
        p.kind = kind;
        p.scale = R2(scale);
        if (color != null) p.color = Q(color.Value);
        return p;
    }

    public static Vector2 InCircle(Vector2 c, float r)
    {
        float a = Rng.Range(0f, MathF.Tau), d = MathF.Sqrt(Rng.Value) * r;
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
    }

    /// <summary>The sound controller of a location: its ambient loop, the jingles, and each kind's cries.</summary>
    public static SoundController Sounds(SceneObject main, string location, IEnumerable<Kind> kinds)
    {
        var sound = main.AddComponent<SoundController>();
        sound.monoSource1 = main.AddComponent<AudioSource>();
        sound.monoSource2 = main.AddComponent<AudioSource>();
        sound.monoSource3 = main.AddComponent<AudioSource>();
        sound.gameSounds.ambient = new SoundClip("ambient_" + location);
        sound.gameSounds.win = new SoundClip("win");
        sound.gameSounds.lose = new SoundClip("lose");
        sound.gameSounds.click = new SoundClip("click");
        foreach (var k in kinds)
            sound.npcSounds.Add(new SoundGroup
            {
                type = k,
                attacking = new SoundClip("cry_" + k), gotHit = new SoundClip("hit"), dying = new SoundClip("die_" + k),
                drink = new SoundClip("drink"), eating = new SoundClip("eat"), jumping = new SoundClip("jump"), steps = new SoundClip("step"),
            });
        // Carcasses are of the food kind; they go quietly.
        sound.npcSounds.Add(new SoundGroup { type = Kind.Food, gotHit = new SoundClip("hit"), dying = new SoundClip("eat") });
        return sound;
    }

    /// <summary>The following camera over a location: where it starts and how far it sees.</summary>
    public static SceneObject CameraObject(Vector3 start, float farClip)
    {
        var o = new SceneObject("Main Camera", detached: true);
        o.Tag = SoundController.MainCameraTag;
        o.Transform.LocalPosition = start;
        var cam = o.AddComponent<Herdlands.Engine.Rendering.Camera>();
        cam.farClip = farClip;
        cam.fieldOfView = 58f;
        // Small things vanish early and the fog hides where; trees carry the far field.
        cam.layerCullDistances[Layers.Decoration] = 50f;
        cam.layerCullDistances[Layers.Food] = 55f;
        cam.layerCullDistances[Layers.Vegetation] = 220f;
        cam.layerCullDistances[Layers.Prop] = 120f;
        cam.layerCullDistances[Layers.Creature] = 120f;
        var follow = o.AddComponent<SmoothFollow>();
        follow.distance = 9f;
        follow.height = 4.2f;
        follow.lookAtHeight = 1.2f;
        follow.heightDamping = 3f;
        follow.rotationDamping = 3.5f;
        // Straight behind: the keys walk and turn the animal, so forward on the keys must be into the screen (a view
        // from the side made every walk veer off the line the player aims along).
        follow.sideAngle = 0f;
        return o;
    }

    public static void WaterVolume(SceneObject parent, Food drink, Vector3 pos, float yaw, Vector3 size)
    {
        var v = Obj(parent, "Drink", pos, yaw);
        var col = v.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.size = Round(size);
        v.AddComponent<WaterSource>().source = drink;
    }

    public static (Vector2 point, Vector2 dir) PointOnPath(List<Vector2> pts, float t)
    {
        float total = 0;
        for (int i = 0; i + 1 < pts.Count; i++) total += Vector2.Distance(pts[i], pts[i + 1]);
        float goal = t * total;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            float l = Vector2.Distance(pts[i], pts[i + 1]);
            if (goal <= l || i + 2 == pts.Count)
            {
                var d = Vector2.Normalize(pts[i + 1] - pts[i]);
                return (pts[i] + d * MathF.Min(goal, l), d);
            }
            goal -= l;
        }
        return (pts[0], Vector2.UnitY);
    }

    /// <summary>A road drawn as short slabs laid on the ground along its points; returns where each slab starts.</summary>
    public static List<Vector2> RoadStrip(SceneObject parent, List<Vector2> pts, float width, Func<Vector2, float> height, Color from, Color to)
    {
        var taken = new List<Vector2>();
        var road = Obj(parent, "Road", Vector3.Zero, 0, Layers.Default);
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            int parts = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 5f));
            for (int k = 0; k < parts; k++)
            {
                var p0 = Vector2.Lerp(a, b, k / (float)parts); var p1 = Vector2.Lerp(a, b, (k + 1) / (float)parts);
                float h0 = height(p0), h1 = height(p1);
                var mid = (p0 + p1) * 0.5f;
                float len = Vector2.Distance(p0, p1);
                float yaw = MathF.Atan2(p1.X - p0.X, p1.Y - p0.Y) * MathX.Rad2Deg;
                float pitch = -MathF.Atan2(h1 - h0, len) * MathX.Rad2Deg;
                var seg = Obj(road, "Segment", new Vector3(mid.X, MathF.Max(h0, h1) + 0.02f, mid.Y), 0f);
                seg.Transform.LocalRotation = MathX.Euler(MathF.Round(pitch, 1), MathF.Round(yaw, 1), 0);
                var s = seg.AddComponent<ShapeRenderer>();
                s.shape = PrimitiveShape.Box;
                s.size = new Vector3(width, 0.16f, R2(len + 0.9f));
                s.color = Q(Color.Lerp(from, to, Rng.Value));
                taken.Add(p0);
            }
        }
        return taken;
    }

    public static void Destructible(SceneObject o, Deco[] kinds, int hp, Vector3 box)
    {
        var col = o.AddComponent<BoxCollider>();
        col.size = box;
        col.center = new Vector3(0, box.Y * 0.5f, 0);
        var taker = o.AddComponent<DmgTaker>();
        taker.maxHP = hp;
        taker.type = DmgTaker.Type.neutral;
        var d = o.AddComponent<Decoration>();
        d.decorationsArray = kinds.ToList();
    }

    /// <summary>Invisible walls a little inside the edge of a square map.</summary>
    public static SceneObject BorderWalls(float half)
    {
        var b = new SceneObject("Borders", detached: true);
        float e = half - 18f;
        foreach (var (x, z, sx, sz) in new[] { (e, 0f, 2f, e * 2f), (-e, 0f, 2f, e * 2f), (0f, e, e * 2f, 2f), (0f, -e, e * 2f, 2f) })
        {
            var w = Obj(b, "Wall", new Vector3(x, 60f, z));
            var col = w.AddComponent<BoxCollider>();
            col.size = new Vector3(sx, 200f, sz);
        }
        return b;
    }

}
