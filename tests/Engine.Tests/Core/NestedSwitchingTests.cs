/*
 * Checks that SetActive can be called from inside the hooks of another SetActive without mixing up
 * or losing either tree's hooks. Tree builds an inactive root and child with a Probe on each, and
 * a Switcher on a separate object switches that tree from its own enabled and disabled hooks. The
 * journal shared with the other lifecycle tests then shows the order.
 */
using System.Collections;
using Herdlands.Engine;

namespace Herdlands.Engine.Tests.Core;

/// <summary>Objects switched on or off from inside the hooks of another switch.</summary>
public class NestedSwitchingTests : IDisposable
{
    readonly TestHost host = new();
    public NestedSwitchingTests() { Probe.Journal = new(); }
    public void Dispose() => host.Dispose();

    /// <summary>Switches another object along with its own.</summary>
    class Switcher : Component
    {
        public SceneObject? other;
        protected override void OnEnabled() => other?.SetActive(true);
        protected override void OnDisabled() => other?.SetActive(false);
    }

    static IEnumerator Forever() { while (true) yield return null; }

    SceneObject Tree(string name, out Probe own, out Probe child)
    {
        var o = host.Create(name);
        // Switched off before anything is added, so no hook runs while the tree is built and the
        // labels are set before the first entry is written.
        o.SetActive(false);
        own = o.AddComponent<Probe>();
        own.label = name;
        var c = new SceneObject(name + "Child");
        c.Transform.SetParent(o.Transform, keepWorld: false);
        child = c.AddComponent<Probe>();
        child.label = name + "Child";
        return o;
    }

    [Fact]
    public void A_switch_inside_a_switch_finishes_both_trees_in_order()
    {
        var other = Tree("x", out var x, out var xChild);
        var outer = host.Create("outer");
        outer.SetActive(false);
        // The Switcher is added before the Probe, so its hook runs ahead of "o:enabled". Setting
        // other here is early enough because outer is still inactive.
        outer.AddComponent<Switcher>().other = other;
        var after = outer.AddComponent<Probe>();
        after.label = "o";
        var outerChild = new SceneObject("oc");
        outerChild.Transform.SetParent(outer.Transform, keepWorld: false);
        outerChild.AddComponent<Probe>().label = "oc";

        outer.SetActive(true);
        Assert.Equal(new[]
        {
            "o:created", "oc:created",
            // The switcher's enable switches the other tree on, whole, before the outer tree goes on.
            "x:created", "xChild:created", "x:enabled", "xChild:enabled",
            "o:enabled", "oc:enabled",
        }, Probe.Journal);

        // One routine in each tree, to show that the nested switch ends routines as well as
        // running hooks.
        var outerRoutine = after.StartRoutine(Forever());
        var otherRoutine = xChild.StartRoutine(Forever());
        Probe.Journal.Clear();
        outer.SetActive(false);
        Assert.Equal(new[] { "x:disabled", "xChild:disabled", "o:disabled", "oc:disabled" }, Probe.Journal);
        Assert.True(outerRoutine.IsDone);
        Assert.True(otherRoutine.IsDone);
        // The tree is not a child of outer; its own flag was turned off by the Switcher's call.
        Assert.False(other.ActiveSelf);

        // Again, with the lists the first switches used.
        Probe.Journal.Clear();
        outer.SetActive(true);
        // No created entries this time, since creation happens only on the first activation.
        Assert.Equal(new[] { "x:enabled", "xChild:enabled", "o:enabled", "oc:enabled" }, Probe.Journal);
        Assert.True(x.IsActiveAndEnabled);
    }
}
