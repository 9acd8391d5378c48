/*
 * Builds small demonstration scenes, each registered under a name with a function that sets it up.
 * Every builder first makes the hills, then places its creatures on the ground, and last sets a
 * camera whose position is worked out from where the creature stands. Motion comes from components
 * the builders attach: ShowMover drives a creature forward, ShowFight times the lunges and
 * flinches, and ShowFollow moves the camera. The builders fill in the fields of these components
 * right after adding them.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>
/// Scenes for looking at creatures in motion by eye (and for pictures): one kind close up on the hills
/// ("SandboxCloseUp_Deer") or walking by ("SandboxWalk_Deer"), a running herd of deer ("SandboxHerd"), a horse at a gallop ("SandboxGallop"), a bird
/// taking off ("SandboxTakeOff") and a fight ("SandboxFight").
/// </summary>
public static class CreatureShowScenes
{
    /// <summary>
    /// Each name becomes part of two scene names and is also the key passed to
    /// CreatureModels.ForKind, so a new entry needs a shape there.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "Wolf", "Fox", "Bear", "Deer", "Stag", "Pony", "GrayHorse", "BlackHorse", "BrownHorse", "Unicorn", "Pegas", "Zebre", "Cat", "Goat", "Ram", "Boar",
        "Elephant", "Rhinoceros", "Hippopotamus", "Crocodile", "Lion", "Cheetah", "Gepard", "Snake", "Owl", "Crow", "Pigeon", "Eagle", "Man", "Women", "Boy", "Troll",
    };

    public static void Register(Runtime rt)
    {
        foreach (var k in Kinds)
        {
            string kind = k;
            rt.Scenes.Register("SandboxCloseUp_" + kind, _ => CloseUp(kind));
            rt.Scenes.Register("SandboxWalk_" + kind, _ => WalkBy(kind));
        }
        rt.Scenes.Register("SandboxHerd", _ => Herd());
        rt.Scenes.Register("SandboxGallop", _ => Gallop());
        rt.Scenes.Register("SandboxTakeOff", _ => TakeOff());
        rt.Scenes.Register("SandboxFight", _ => Fight());
    }

    static HeightField Hills()
    {
        var env = new SceneObject("Environment").AddComponent<SceneEnvironment>();
        env.ApplyPalette("HILLS");
        var field = HeightField.FromFunction(121, 121, 1f, new Vector3(-60, 0, -60), DemoScene.Height);
        new SceneObject("Terrain") { Layer = Layers.Terrain }.AddComponent<TerrainRenderer>().heightField = field;
        return field;
    }

    /// <summary>
    /// Puts a creature on the ground at (x, z). Yaw is in degrees from +Z towards +X, so 90 faces
    /// along +X, across the view of a camera standing at lower Z.
    /// </summary>
    static (SceneObject o, CreatureModel m, Animator a) Creature(string kind, HeightField f, float x, float z, float yaw)
    {
        var o = new SceneObject(kind) { Layer = Layers.Creature };
        o.Transform.Position = new Vector3(x, f.SampleHeight(x, z), z);
        o.Transform.Rotation = MathX.Euler(0, yaw, 0);
        var a = o.AddComponent<Animator>();
        var shape = CreatureModels.ForKind(kind);
        o.AddComponent<BlobShadow>().radius = shape.shadowRadius;
        var m = o.AddComponent<CreatureModel>().Use(shape);
        // ShowMover sets the flying flag itself from the height it has climbed.
        m.autoFlight = false;
        return (o, m, a);
    }

    /// <summary>
    /// The follow offsets are taken from the creature's position at this moment, so it must already
    /// be placed. They are world offsets: the camera keeps its side even if the creature turns.
    /// </summary>
    static void Camera(Vector3 at, Vector3 look, SceneObject? follow = null)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.farClip = 300f;
        cam.Transform.Position = at;
        cam.Transform.LookAt(look);
        if (follow != null)
        {
            var f = cam.Owner.AddComponent<ShowFollow>();
            f.target = follow; f.offset = at - follow.Transform.Position; f.lookOffset = look - follow.Transform.Position;
        }
    }

    static void CloseUp(string kind)
    {
        var f = Hills();
        // At 240 degrees the creature faces towards -X and -Z, the side where the camera stands,
        // so it is seen from the front at a slant.
        var (o, m, _) = Creature(kind, f, 2f, 4f, 240f);
        // The camera distance grows with the creature; the floor of 0.6 keeps it from coming too
        // near a tiny one.
        float r = MathF.Max(m.BoundingRadius, 0.6f);
        var p = o.Transform.Position;
        Camera(p + new Vector3(-r * 0.85f, r * 0.5f + 0.3f, -r * 1.25f), p + new Vector3(0, r * 0.4f, 0));
    }

    /// <summary>One creature walking across the view, seen from the side and followed.</summary>
    static void WalkBy(string kind)
    {
        var f = Hills();
        var (o, m, _) = Creature(kind, f, -6f, 4f, 90f);
        var mv = o.AddComponent<ShowMover>();
        // Speed follows the stride, about 1.1 stride lengths a second, so large and small kinds
        // step at a similar rate.
        mv.field = f; mv.speed = m.strideLength * 1.1f;
        float r = MathF.Max(m.BoundingRadius, 0.6f);
        var p = o.Transform.Position;
        Camera(p + new Vector3(r * 0.4f, r * 0.55f + 0.3f, -r * 2.3f), p + new Vector3(r * 0.4f, r * 0.45f, 0), o);
    }

    static void Herd()
    {
        var f = Hills();
        SceneObject? lead = null;
        for (int i = 0; i < 9; i++)
        {
            // Three rows of three, shifted so they don't line up. For i = 5: x = -14 + 3.6 + 0.9 =
            // -9.5 and z = 2 + 1.6 + 0.5 = 4.1.
            var (o, _, _) = Creature(i == 0 ? "Stag" : "Deer", f, -14f + (i % 3) * 1.8f + (i / 3) * 0.9f, 2f + (i / 3) * 1.6f + (i % 2) * 0.5f, 90f);
            var mv = o.AddComponent<ShowMover>();
            // Within a row the animal further ahead is also faster (6.5, 6.8, 7.1), so gaps widen
            // and nobody runs into the one in front. The followed stag is among the slowest, so
            // others slowly draw ahead of it.
            mv.field = f; mv.speed = 6.5f + (i % 3) * 0.3f;
            lead ??= o;
        }
        Camera(lead!.Transform.Position + new Vector3(3f, 2.4f, -8.5f), lead.Transform.Position + new Vector3(3f, 0.8f, 1.5f), lead);
    }

    static void Gallop()
    {
        var f = Hills();
        var (o, _, _) = Creature("GrayHorse", f, -12f, 4f, 90f);
        var mv = o.AddComponent<ShowMover>();
        mv.field = f; mv.speed = 8f;
        Camera(o.Transform.Position + new Vector3(1f, 1.6f, -5.5f), o.Transform.Position + new Vector3(1f, 1.1f, 0), o);
    }

    static void TakeOff()
    {
        var f = Hills();
        var (o, _, _) = Creature("Eagle", f, 0f, 4f, 90f);
        var mv = o.AddComponent<ShowMover>();
        mv.field = f; mv.speed = 3f; mv.delay = 1.2f; mv.climb = 1.6f;
        Camera(o.Transform.Position + new Vector3(-2.5f, 2.2f, -3.2f), o.Transform.Position + new Vector3(1.5f, 0.6f, 0), o);
    }

    static void Fight()
    {
        var f = Hills();
        var (wolf, _, wa) = Creature("Wolf", f, 0f, 4f, 90f);
        var (deer, dm, _) = Creature("Deer", f, 1.7f, 4f, 270f);
        var fight = wolf.AddComponent<ShowFight>();
        fight.attacker = wa; fight.victim = dm;
        Camera(wolf.Transform.Position + new Vector3(0.6f, 1.5f, -3.8f), wolf.Transform.Position + new Vector3(0.9f, 0.6f, 0));
    }
}

/// <summary>Runs a creature straight ahead over the ground at a set speed; fliers (with a climb rate) lift off after a delay.</summary>
public sealed class ShowMover : Component
{
    public HeightField? field;
    public float speed = 3f, delay, climb;
    /// <summary>
    /// Height is kept apart from the position because Y is sampled afresh from the ground each
    /// frame.
    /// </summary>
    float time, height;
    Animator? anim;
    CreatureModel? model;

    protected override void OnFirstActive() { anim = GetComponent<Animator>(); model = GetComponent<CreatureModel>(); }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        time += dt;
        if (anim == null || dt <= 0) return;
        bool going = time >= delay;
        // A climber never gets the walking flag, not even before its delay is over.
        anim.SetBool("isWalking", going && climb <= 0);
        anim.SetFloat("speed", going ? speed : 0f);
        if (!going) return;
        var p = Transform.Position + Transform.Forward * (speed * dt);
        if (climb > 0) height += climb * dt;
        // Replaces whatever Y the forward step gave; without a field the ground counts as 0.
        p.Y = (field?.SampleHeight(p.X, p.Z) ?? 0f) + height;
        Transform.Position = p;
        // With a climb of 1.6 this turns true about 0.03 seconds after the start; at climb 0 it
        // stays false.
        if (model != null) model.flying = height > 0.05f;
    }
}

/// <summary>One creature lunging at another again and again; the other flinches at each bite.</summary>
public sealed class ShowFight : Component
{
    public Animator? attacker;
    public CreatureModel? victim;
    float time;

    protected override void OnUpdate()
    {
        float before = time;
        time += Time.DeltaTime;
        if (attacker == null) return;
        float cycle = 1.2f;
        float t = time % cycle, tb = before % cycle;
        attacker.SetBool("isAttack", t < CreaturePose.AttackSeconds);
        // The bite lands at the height of the lunge.
        if (victim != null && tb < 0.25f && t >= 0.25f) victim.hitFlash = 1f;
    }
}

/// <summary>Keeps the camera at a fixed offset from a moving creature.</summary>
public sealed class ShowFollow : Component
{
    public SceneObject? target;
    public Vector3 offset, lookOffset;

    /// <summary>
    /// Runs in the late update so that it reads the position ShowMover has set this frame; earlier,
    /// the camera could trail by a frame. If the target is destroyed, the camera stays where it
    /// was.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        var p = target.Transform.Position;
        Transform.Position = p + offset;
        Transform.LookAt(p + lookOffset);
    }
}
