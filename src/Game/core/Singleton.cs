using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Names the stored template a singleton is created from when the scene has none.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PrefabAttribute : Attribute
{
    readonly string _name = "";
    public PrefabAttribute() { }
    public PrefabAttribute(string name) { _name = name ?? ""; }
    public string Name => _name;
}

/// <summary>Stored templates that singletons marked with <see cref="PrefabAttribute"/> are created from.</summary>
public static class SingletonTemplates
{
    static readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);

    public static void Register(string path, SceneObject template) { lock (templates) templates[path] = template; }
    public static void Clear() { lock (templates) templates.Clear(); }

    /// <summary>The template stored under the path; throws when there is none, like any failed load.</summary>
    public static SceneObject Load(string path)
    {
        lock (templates)
            if (templates.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        throw new InvalidOperationException($"no stored template at '{path}'");
    }
}

/// <summary>
/// A component that exists once while the application runs and is created on demand.
/// Whether it survives scene loads is the derived class's choice.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static T? _instance;
    public static Action<bool, Type>? onActivated;
    public static Action<bool>? OnActivated;

    public static T Instance
    {
        get
        {
            if (SceneStatics.IsCurrent(_instance)) return _instance!;
            _instance = Find.Component<T>();
            if (_instance != null)
            {
                int count = Find.Components<T>().Count;
                if (count > 1)
                {
                    Log.Error("Singleton: there are " + count + " of " + typeof(T).Name);
                    throw new InvalidOperationException("Too many (" + count + ") prefab singletons of type: " + typeof(T).Name);
                }
                return _instance;
            }

            string fullName = typeof(T).FullName ?? typeof(T).Name;
            var host = Find.ObjectIncludingInactive(fullName) ?? Find.ObjectIncludingInactive(fullName + "(Clone)");
            if (host == null && Attribute.GetCustomAttribute(typeof(T), typeof(PrefabAttribute)) is PrefabAttribute prefab)
            {
                try
                {
                    var template = SingletonTemplates.Load(prefab.Name.Length > 0 ? prefab.Name : fullName);
                    host = SceneObject.Instantiate(template);
                }
                catch (Exception e)
                {
                    Log.Error("could not instantiate prefab even though prefab attribute was set: " + e.Message + "\n" + e.StackTrace);
                }
            }
            host ??= new SceneObject(fullName);
            _instance = host.GetComponent<T>() ?? (T)host.AddComponent(typeof(T));
            return _instance;
        }
        set => _instance = value;
    }

    /// <summary>True when an instance is known and live; never searches.</summary>
    public static bool IsAwake => SceneStatics.IsCurrent(_instance);

    /// <summary>Gets the instance, switches its object on and optionally puts it under a parent, keeping its world place.</summary>
    public static T Activate(SceneObject? parent)
    {
        var inst = Instance;
        inst.Owner.SetActive(true);
        if (parent != null) inst.Transform.SetParent(parent.Transform, keepWorld: true);
        return inst;
    }

    /// <summary>Moves this component's object under a top-level object of that name, made when missing; local place kept.</summary>
    public void SetParent(string? parentGOName)
    {
        if (parentGOName == null) return;
        var parent = Find.Object(parentGOName) ?? new SceneObject(parentGOName);
        Transform.SetParent(parent.Transform, keepWorld: false);
    }

    public void CloseWindowAndDestroy() => Owner.Destroy();

    protected override void OnEnabled()
    {
        onActivated?.Invoke(true, typeof(T));
        OnActivated?.Invoke(true);
    }

    protected override void OnDisabled()
    {
        onActivated?.Invoke(false, typeof(T));
        OnActivated?.Invoke(false);
    }

    protected override void OnQuit() => _instance = null;
}
