using System.Collections.Concurrent;
using System.Reflection;

namespace Herdlands.Engine;

/// <summary>Per-type facts found once by reflection: which hooks a component type overrides, and its start order.</summary>
internal sealed class ComponentTraits
{
    public readonly bool HasUpdate, HasFixed, HasLate, HasFocus, HasQuit;
    // Physics reports, so the world only calls the components that listen.
    public readonly bool HasTriggerEnter, HasTriggerStay, HasTriggerExit, HasContactEnter, HasContactStay, HasContactExit;
    public readonly int StartOrder;

    static readonly ConcurrentDictionary<Type, ComponentTraits> cache = new();
    public static ComponentTraits Of(Type t) => cache.GetOrAdd(t, static t => new ComponentTraits(t));

    ComponentTraits(Type t)
    {
        HasUpdate = Overrides(t, "OnUpdate");
        HasFixed = Overrides(t, "OnFixedStep");
        HasLate = Overrides(t, "OnLateUpdate");
        HasFocus = Overrides(t, "OnFocusChanged");
        HasQuit = Overrides(t, "OnQuit");
        HasTriggerEnter = Overrides(t, "OnTriggerEnter");
        HasTriggerStay = Overrides(t, "OnTriggerStay");
        HasTriggerExit = Overrides(t, "OnTriggerExit");
        HasContactEnter = Overrides(t, "OnContactEnter");
        HasContactStay = Overrides(t, "OnContactStay");
        HasContactExit = Overrides(t, "OnContactExit");
        StartOrder = t.GetCustomAttribute<StartOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// Orders the first-active step among components started in the same pass: lower runs first,
/// ties keep creation order. Used where one service must be in place before the rest of a new scene reads it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class StartOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
