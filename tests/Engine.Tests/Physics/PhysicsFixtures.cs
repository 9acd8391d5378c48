/*
 * Records trigger and contact reports for the physics tests and builds their small scenes.
 * EventLog sits on a scene object and turns each report into a text entry in one static list,
 * while keeping the last collider, its body and the last contact for closer checks. The list is
 * shared by all logs, so a test that counts entries has to start from an empty one. The World
 * helpers create objects, add a component and then set its values, and Steps runs the host so that
 * reports arrive.
 */
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Engine.Tests.Physics;

/// <summary>Writes every physics report it hears into a shared journal as "label:kind:other".</summary>
public class EventLog : Component
{
    public static List<string> Journal = new();
    public string label = "log";
    public Contact? lastContact;
    public Collider? lastOther;
    public Rigidbody? lastOtherBody;
    /// <summary>
    /// Reads the body while the report is being handled, so a test can still compare it after the
    /// collider has been destroyed.
    /// </summary>
    void Note(string kind, Collider other) { lastOther = other; lastOtherBody = other.attachedRigidbody; Journal.Add($"{label}:{kind}:{other.Owner.Name}"); }
    protected internal override void OnTriggerEnter(Collider other) => Note("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Note("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Note("exit", other);
    protected internal override void OnContactEnter(Contact c) { lastContact = c; Note("touch", c.otherCollider); }
    protected internal override void OnContactStay(Contact c) { lastContact = c; Note("touching", c.otherCollider); }
    protected internal override void OnContactExit(Contact c) { lastContact = c; Note("untouch", c.otherCollider); }

    /// <summary>
    /// Matches whole entries only: "zone:enter:Walker" does not count "zone:enter:Walker2".
    /// </summary>
    public static int Count(string entry) => Journal.Count(e => e == entry);
}

/// <summary>Small scene builders for the physics tests.</summary>
public static class World
{
    /// <summary>A flat or shaped terrain on the "Terrain" layer, samples 1 unit apart from (0, 0) to (size, size).</summary>
    public static TerrainCollider Terrain(TestHost host, int size = 64, Func<float, float, float>? height = null, float cell = 1f)
    {
        var o = host.Create("Terrain");
        o.Layer = Layers.Terrain;
        var t = o.AddComponent<TerrainCollider>();
        // A row of n cells needs n + 1 samples: size 64 gives 65 samples and, at cell 1, ground
        // from 0 to 64. Without a height function the ground is flat at 0.
        t.heightField = HeightField.FromFunction(size + 1, size + 1, cell, Vector3.Zero, height ?? ((_, _) => 0f));
        return t;
    }

    /// <summary>
    /// Gravity is off unless asked for, so a body placed in mid-air does not fall during the steps
    /// of a test.
    /// </summary>
    public static Rigidbody Body(TestHost host, string name, Vector3 pos, bool kinematic = false, bool gravity = false)
    {
        var o = host.Create(name, pos);
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    public static SphereCollider Sphere(SceneObject o, float radius, bool trigger = false)
    {
        var s = o.AddComponent<SphereCollider>();
        s.radius = radius; s.isTrigger = trigger;
        return s;
    }

    public static BoxCollider Box(TestHost host, string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = Layers.Default)
    {
        var o = host.Create(name, pos);
        o.Layer = layer;
        var b = o.AddComponent<BoxCollider>();
        b.size = size; b.isTrigger = trigger;
        return b;
    }

    public static CapsuleCollider Capsule(SceneObject o, float radius = 0.5f, float height = 2f)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = radius; c.height = height;
        return c;
    }

    /// <summary>Runs exactly n physics steps (one per frame of the fixed step).</summary>
    public static void Steps(TestHost host, int n) => host.Step(n, host.Time.FixedDeltaTime);
}
