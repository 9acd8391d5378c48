/*
 * Checks how templates are copied, how scenes replace one another, how transforms compose and what
 * an unload leaves behind. Each test class owns a TestHost and disposes it after the test, and
 * host.Step drives the frames. The copy tests build detached objects, instantiate them and compare
 * the copy with its template. The scene tests register a builder under a name and load by that
 * name: between frames the switch is immediate, while a load asked from inside a frame waits until
 * that frame has run.
 */
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Engine.Tests.Core;

/// <summary>
/// Holds the kinds of field a copy must treat differently: references into the copied tree, a
/// reference out of it, a shared asset, a nested plain object and simple values.
/// </summary>
public class Linker : Component
{
    public SceneObject? other;
    public Linker? peer;
    public Transform? outside;
    public List<Linker> peers = new();
    public Settings settings = new();
    public int count;
    public string label = "";
    public Sprite? sprite;
    /// <summary>
    /// Starts at -1 so that a test can tell "OnCreated has not run" from "OnCreated ran while count
    /// was 0".
    /// </summary>
    public int createdWithCount = -1;
    protected override void OnCreated() => createdWithCount = count;
}
public class Settings { public float speed = 1; public List<int> levels = new(); }

public class TemplateCopyTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>Copies go through reflection until a type's compiled copier is ready; both must give the same copy.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Copy_remaps_references_inside_and_keeps_those_outside(bool compiled)
    {
        // The switch is static and would carry over into later tests, so the finally block sets it
        // back to null even when an assertion throws.
        TemplateCopier.ForceCompiled = compiled;
        try { CopyRemapsReferences(); }
        finally { TemplateCopier.ForceCompiled = null; }
    }

    void CopyRemapsReferences()
    {
        var outside = host.Create("outside");
        var tpl = new SceneObject("wolf", detached: true);
        var head = new SceneObject("head", detached: true);
        head.Transform.SetParent(tpl.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 2);
        var a = tpl.AddComponent<Linker>();
        var b = head.AddComponent<Linker>();
        var sprite = new Sprite("face");
        // The list holds the child's component first and the root's own second, so both must be
        // remapped and their order kept.
        a.other = head; a.peer = b; a.outside = outside.Transform; a.peers.Add(b); a.peers.Add(a);
        a.count = 7; a.label = "x"; a.sprite = sprite; a.settings.speed = 3; a.settings.levels.Add(5);
        Assert.Equal(-1, a.createdWithCount); // templates get no lifecycle

        var copy = SceneObject.Instantiate(tpl, new Vector3(10, 0, 0), Quaternion.Identity);
        var ca = copy.GetComponent<Linker>()!;
        // Looked up by path from the copied root, so cb belongs to the copy's own child and not to
        // the template's head.
        var cb = copy.Transform.Find("head")!.Owner.GetComponent<Linker>()!;
        Assert.Equal("wolf(Clone)", copy.Name);
        Assert.Same(cb.Owner, ca.other);
        Assert.Same(cb, ca.peer);
        Assert.Equal(new[] { cb, ca }, ca.peers);
        Assert.Same(outside.Transform, ca.outside);
        Assert.Same(sprite, ca.sprite);
        // A plain object is duplicated along with the list inside it, unlike the sprite, which is
        // an asset and stays shared.
        Assert.NotSame(a.settings, ca.settings);
        Assert.NotSame(a.settings.levels, ca.settings.levels);
        Assert.Equal(3, ca.settings.speed);
        Assert.Equal(7, ca.createdWithCount); // fields were in place when creation ran
        // The root lands at (10, 0, 0) and the child keeps its local (0, 1, 2), which gives (10,
        // 1, 2).
        Assert.Equal(new Vector3(10, 1, 2), cb.Transform.Position);
        // Changing the template after the copy shows that the lists are separate: the template now
        // has two levels, the copy still one.
        a.settings.levels.Add(6);
        Assert.Single(ca.settings.levels);
    }

    [Fact]
    public void Copy_of_inactive_child_stays_inactive_and_parent_is_kept()
    {
        var parent = host.Create("holder");
        var tpl = new SceneObject("t", detached: true);
        var hidden = new SceneObject("hidden", detached: true);
        hidden.Transform.SetParent(tpl.Transform);
        hidden.SetActive(false);
        hidden.AddComponent<Linker>();
        var copy = SceneObject.Instantiate(tpl, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        var h = copy.Transform.Find("hidden")!.Owner;
        Assert.False(h.ActiveInHierarchy);
        // The -1 shows that OnCreated is held back while the object is inactive, even though its
        // parent is live.
        Assert.Equal(-1, h.GetComponent<Linker>()!.createdWithCount);
        h.SetActive(true);
        // Activation runs the delayed OnCreated, which stores count, here 0.
        Assert.Equal(0, h.GetComponent<Linker>()!.createdWithCount);
    }
}

public class SceneTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Loading_replaces_the_scene_but_kept_objects_survive()
    {
        var sm = host.Runtime.Scenes;
        sm.Register("A", s => new SceneObject("inA").AddComponent<Probe>());
        sm.Register("B", s => new SceneObject("inB"));
        sm.LoadScene("A");
        // Created while A is active, so loading B would remove it if it were not marked as kept.
        var keeper = host.Create("keeper");
        keeper.KeepAcrossLoads();
        var probe = Find.Component<Probe>()!;
        // A fresh journal just before the frame and the load, so that the entry found below cannot
        // come from earlier events.
        Probe.Journal = new();
        host.Step();
        sm.LoadScene("B");           // inside no frame: applies at once
        Assert.False(probe.IsLive);
        Assert.Contains("p:destroyed", Probe.Journal);
        Assert.Equal("B", sm.ActiveScene.Name);
        Assert.NotNull(Find.Object("inB"));
        Assert.Null(Find.Object("inA"));
        Assert.Same(keeper, Find.Object("keeper"));
        Assert.Equal(sm.GetBuildIndex("B"), sm.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_load_asked_during_a_frame_applies_after_it_and_async_progress_reaches_one()
    {
        var sm = host.Runtime.Scenes;
        sm.Register("C", s => new SceneObject("inC"));
        var asker = host.Create<Asker>();
        host.Step();
        // The load asked in OnUpdate has been applied by the time Step returns.
        Assert.Equal("C", sm.ActiveScene.Name);
        Assert.True(asker.sawOldSceneAtEnd);

        sm.Register("D", s => new SceneObject("inD"));
        var op = sm.LoadSceneAsync("D");
        // With activation held back the load may prepare but not switch: progress climbs to 0.9
        // and stays there while C remains active.
        op.AllowSceneActivation = false;
        float last = 0;
        // Twenty frames are enough to reach the plateau, and each one checks that progress never
        // falls back.
        for (int i = 0; i < 20; i++) { host.Step(); Assert.True(op.Progress >= last); last = op.Progress; }
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Equal("C", sm.ActiveScene.Name);
        op.AllowSceneActivation = true;
        host.Step(2);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("D", sm.ActiveScene.Name);
    }
    class Asker : Component
    {
        /// <summary>
        /// The asked flag limits the component to one request; without it each further update would
        /// ask for the load again.
        /// </summary>
        public bool sawOldSceneAtEnd; bool asked;
        protected override void OnUpdate() { if (!asked) { asked = true; Runtime.CurrentOrThrow.Scenes.LoadScene("C"); } }
        /// <summary>
        /// Late update comes after the request in the same frame, so seeing "Test" here proves that
        /// the switch was put off.
        /// </summary>
        protected override void OnLateUpdate() => sawOldSceneAtEnd = Runtime.CurrentOrThrow.Scenes.ActiveScene.Name == "Test";
    }

    [Fact]
    public void Unknown_scene_logs_an_error()
    {
        // The counter is static and may already be above zero, so the test looks for growth and
        // not for an exact number.
        int errors = Log.ErrorCount;
        host.Runtime.Scenes.LoadScene("Nope");
        Assert.True(Log.ErrorCount > errors);
    }
}

public class TransformTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Positive_yaw_turns_forward_to_the_right_and_parents_compose()
    {
        var q = MathX.Euler(0, 90, 0);
        // A yaw of 90 degrees takes +Z to +X, which fixes the sign convention that the next
        // assertions build on.
        var f = q.Rotate(Vector3.UnitZ);
        Assert.Equal(1f, f.X, 4);
        var parent = host.Create("p", new Vector3(1, 0, 0));
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.Create("c");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by (1, 0, 0),
        // so X is 3. The yaws add up to 90 + 90 = 180.
        Assert.Equal(3f, child.Transform.Position.X, 4);
        Assert.Equal(180f, child.Transform.EulerAngles.Y, 2);
        // Reparenting that keeps the world pose.
        child.Transform.SetParent(null);
        Assert.Equal(3f, child.Transform.Position.X, 4);
        // An object's own position is the origin of its local space, so the inverse gives 0 and
        // adding 3 gives 3.
        Assert.Equal(new Vector3(3, 0, 0).X, child.Transform.InverseTransformPoint(child.Transform.Position).X + 3, 4);
        var p = parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(1, 2, 3).Y, p.Y, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Different angle triples can describe the same turn, for example a yaw of 270 and one of
        // -90, so the test compares the rotations and not the three numbers.
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.True(MathX.Angle(MathX.Euler(e), MathX.Euler(x, y, z)) < 0.01f);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var o = host.Create("o");
        o.Transform.LookAt(new Vector3(5, 0, 5));
        // Equal X and Z offsets put the target halfway between forward and right, hence 45
        // degrees.
        Assert.Equal(45f, o.Transform.EulerAngles.Y, 2);
    }
}

public class UnloadSpawnTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    class Dropper : Component
    {
        public static int Updates;
        /// <summary>
        /// Spawns a new object in the middle of the unload, when the old scene is already being
        /// taken down.
        /// </summary>
        protected override void OnDestroyed() => new SceneObject("drop").AddComponent<Counter>();
    }
    class Counter : Component { protected override void OnUpdate() => Dropper.Updates++; }

    [Fact]
    public void Objects_created_by_destroy_handlers_during_a_reload_die_with_the_old_scene()
    {
        var sm = host.Runtime.Scenes;
        sm.Register("R", s => new SceneObject("dropper").AddComponent<Dropper>());
        sm.LoadScene("R");
        sm.ReloadActiveScene();
        // Cleared after the reload, so that a count above zero can only come from a spawned
        // Counter still updating in the new scene.
        Dropper.Updates = 0;
        host.Step(3);
        Assert.Equal(0, Dropper.Updates);
        // The one root is the new scene's own dropper; a surviving "drop" would make it two.
        Assert.Single(sm.ActiveScene.Roots);
    }
}
