/*
 * Checks how Singleton finds or makes its single instance, and what parenting and activation do to
 * it. The Instance lookup can use a component already in the scene, an object bearing the type's
 * clone name, a stored template, or a new object named after the type. Callbacks, registered
 * templates and log handlers are static and would outlive a test, so each test that sets them
 * clears them in a finally block.
 */
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Core;

/// <summary>
/// Has no Prefab attribute, so the lookup goes on to make a plain object when the scene offers
/// none.
/// </summary>
public class PlainSingleton : Singleton<PlainSingleton> { }

/// <summary>
/// The marker value tells a copy of the template apart from a newly made component, whose marker
/// would be 0.
/// </summary>
[Prefab("templates/fancy")]
public class FancySingleton : Singleton<FancySingleton> { public int marker; }

/// <summary>
/// No template is registered for this type, which forces the fallback.
/// </summary>
[Prefab]
public class MissingTemplateSingleton : Singleton<MissingTemplateSingleton> { }

public class SingletonTests
{
    [Fact]
    public void IsAwake_is_false_until_the_first_lookup_even_with_one_in_the_scene()
    {
        using var host = new TestHost();
        var existing = host.Create<PlainSingleton>("S");
        // Being in the scene is not enough: IsAwake turns true once a lookup has stored the
        // instance.
        Assert.False(PlainSingleton.IsAwake);
        Assert.Same(existing, PlainSingleton.Instance);
        Assert.True(PlainSingleton.IsAwake);
    }

    [Fact]
    public void Two_live_instances_log_the_count_and_throw_with_the_first_one_kept()
    {
        using var host = new TestHost();
        var first = host.Create<PlainSingleton>("S1");
        host.Create<PlainSingleton>("S2");
        var lines = new List<string>();
        // Keeps error lines alone, since other messages may be logged during the lookup.
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) lines.Add(m); }
        Log.MessageLogged += OnLog;
        try
        {
            var e = Assert.ThrowsAny<Exception>(() => PlainSingleton.Instance);
            Assert.Equal("Too many (2) prefab singletons of type: PlainSingleton", e.Message);
            Assert.Contains("Singleton: there are 2 of PlainSingleton", lines);
        }
        finally { Log.MessageLogged -= OnLog; }
        // The failed lookup still stores the first instance before throwing, so the next call
        // returns it without counting again.
        Assert.True(PlainSingleton.IsAwake);
        Assert.Same(first, PlainSingleton.Instance);
    }

    [Fact]
    public void A_clone_named_host_is_used_and_gains_the_component()
    {
        using var host = new TestHost();
        // The host has the right name but no component, so the lookup must find it by name and add
        // the component itself.
        var clone = host.Create(typeof(PlainSingleton).FullName + "(Clone)");
        var inst = PlainSingleton.Instance;
        Assert.Same(clone, inst.Owner);
        Assert.Single(clone.GetComponents<PlainSingleton>());
    }

    [Fact]
    public void Without_any_host_an_object_named_after_the_type_is_made()
    {
        using var host = new TestHost();
        var inst = PlainSingleton.Instance;
        Assert.Equal(typeof(PlainSingleton).FullName, inst.Owner.Name);
        Assert.Same(inst, PlainSingleton.Instance);
    }

    [Fact]
    public void Prefab_attribute_copies_the_stored_template_and_a_missing_one_falls_back_with_an_error()
    {
        using var host = new TestHost();
        var template = new SceneObject("Fancy", detached: true);
        template.AddComponent<FancySingleton>().marker = 7;
        SingletonTemplates.Register("templates/fancy", template);
        try
        {
            var fancy = FancySingleton.Instance;
            Assert.Equal(7, fancy.marker);
            Assert.Equal("Fancy(Clone)", fancy.Owner.Name);

            // ErrorCount is a running total, so the test compares it with the value just before
            // the lookup.
            int errors = Log.ErrorCount;
            var fallback = MissingTemplateSingleton.Instance;
            Assert.Equal(errors + 1, Log.ErrorCount);
            Assert.Equal(typeof(MissingTemplateSingleton).FullName, fallback.Owner.Name);
        }
        finally { SingletonTemplates.Clear(); }
    }

    [Fact]
    public void SetParent_makes_one_top_level_parent_and_reuses_it_keeping_local_place()
    {
        using var host = new TestHost();
        var s = host.Create<PlainSingleton>("S", new System.Numerics.Vector3(1, 2, 3));
        // Null means no parent, and must not create a holder object.
        s.SetParent(null);
        Assert.Null(s.Transform.Parent);

        s.SetParent("Holder");
        var holder = s.Transform.Parent!;
        Assert.Equal("Holder", holder.Owner.Name);
        Assert.Null(holder.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), s.Transform.LocalPosition);

        var other = host.Create<PlainSingleton>("S2");
        other.SetParent("Holder");
        // The second call finds the holder by name; making another would leave two roots called
        // Holder.
        Assert.Same(holder, other.Transform.Parent);
        Assert.Single(host.Scene.Roots, r => r.Name == "Holder");
    }

    [Fact]
    public void Enable_and_disable_raise_both_callbacks_and_Activate_reparents_keeping_world_place()
    {
        using var host = new TestHost();
        var seen = new List<string>();
        // The two callbacks differ in the case of the first letter and in their arguments. For
        // each change the one that also receives the type is called first, as the expected order
        // shows.
        PlainSingleton.onActivated = (on, t) => seen.Add($"{on}:{t.Name}");
        PlainSingleton.OnActivated = on => seen.Add($"{on}");
        try
        {
            var s = host.Create<PlainSingleton>("S", new System.Numerics.Vector3(5, 0, 0));
            Assert.Same(s, PlainSingleton.Instance);
            s.Owner.SetActive(false);
            var parent = host.Create("P", new System.Numerics.Vector3(1, 0, 0));
            var got = PlainSingleton.Activate(parent);
            Assert.Same(s, got);
            Assert.Same(parent.Transform, s.Transform.Parent);
            // The new parent stands at x = 1. Keeping the world place leaves the instance at 5,
            // whereas keeping the local place, as SetParent does, would put it at 6.
            Assert.Equal(new System.Numerics.Vector3(5, 0, 0), s.Transform.Position);
            // Three changes give three pairs: the first activation, SetActive(false), and Activate
            // switching the object on again.
            Assert.Equal(new[] { "True:PlainSingleton", "True", "False:PlainSingleton", "False", "True:PlainSingleton", "True" }, seen);
        }
        finally { PlainSingleton.onActivated = null; PlainSingleton.OnActivated = null; }
    }
}
