/*
 * Checks how MainController finds controllers by type and which registry counts as the current
 * one. Lookups walk the controllers list from the front and accept derived types, so the order of
 * entries decides the result. The static instance must follow the loaded scene and the running
 * engine, and must be null when neither has a registry.
 */
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Core;

public class RegistryTests
{
    class BaseService : Controller { }
    class DerivedService : BaseService { }
    class OtherService : Controller { }

    /// <summary>
    /// Adds a before b, so the first type argument ends up nearer the front; the tests depend on
    /// that order.
    /// </summary>
    static (MainController reg, T a, U b) Registry<T, U>(TestHost host) where T : Controller, new() where U : Controller, new()
    {
        var reg = host.Create<MainController>("Main");
        var a = host.Create<T>("A");
        var b = host.Create<U>("B");
        reg.controllers.Add(a);
        reg.controllers.Add(b);
        return (reg, a, b);
    }

    [Fact]
    public void GetController_returns_the_entry_nearest_the_front_and_matches_derived_types()
    {
        using var host = new TestHost();
        var (reg, first, second) = Registry<DerivedService, DerivedService>(host);
        var other = host.Create<OtherService>("C");
        // OtherService goes to the front but is no BaseService, so a lookup must step over it,
        // while a request for Controller accepts it.
        reg.controllers.Insert(0, other);

        Assert.Same(first, reg.GetController<DerivedService>());
        Assert.Same(first, reg.GetController<BaseService>());
        Assert.Same(other, reg.GetController<Controller>());
        Assert.Null(reg.GetController<SoundController>());
    }

    [Fact]
    public void Base_type_request_takes_the_first_derived_entry_even_behind_a_plain_base()
    {
        using var host = new TestHost();
        var (reg, derived, plain) = Registry<DerivedService, BaseService>(host);
        Assert.Same(derived, reg.GetController<BaseService>());
        // Reversing puts the plain base first. It now answers for BaseService, but it is not a
        // DerivedService, so that request still reaches the second entry.
        reg.controllers.Reverse();
        Assert.Same(plain, reg.GetController<BaseService>());
        Assert.Same(derived, reg.GetController<DerivedService>());
    }

    [Fact]
    public void Instance_follows_scene_changes_and_is_null_without_a_registry()
    {
        using var host = new TestHost();
        MainController? inA = null, inB = null;
        host.Runtime.Scenes.Register("A", _ => inA = new SceneObject("Main").AddComponent<MainController>());
        host.Runtime.Scenes.Register("B", _ => inB = new SceneObject("Main").AddComponent<MainController>());
        host.Runtime.Scenes.Register("Empty", _ => new SceneObject("Nothing"));

        host.Runtime.Scenes.LoadScene("A");
        Assert.Same(inA, MainController.instance);
        host.Runtime.Scenes.LoadScene("B");
        Assert.Same(inB, MainController.instance);
        Assert.False(inA!.IsLive);
        host.Runtime.Scenes.LoadScene("Empty");
        Assert.Null(MainController.instance);
        // The static Get returns null rather than throwing when there is no registry to ask.
        Assert.Null(MainController.Get<DataController>());
    }

    [Fact]
    public void A_registry_left_over_from_another_engine_is_never_returned()
    {
        MainController old;
        // The first host is disposed before the second is made, yet the reference to its registry
        // stays usable for the comparison at the end.
        using (var first = new TestHost()) old = first.Create<MainController>("Main");
        using var second = new TestHost();
        Assert.Null(MainController.instance);
        var fresh = second.Create<MainController>("Main");
        Assert.Same(fresh, MainController.instance);
        Assert.NotSame(old, fresh);
    }
}
