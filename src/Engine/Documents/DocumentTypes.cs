using System.Reflection;

namespace Herdlands.Engine.Documents;

/// <summary>
/// Finds component and data types by name across the loaded assemblies. Documents name a type by its short name
/// ("DmgTaker") or, when two assemblies define the same short name, by its full name. The game's assembly is not
/// referenced by the engine: it is found among the loaded ones, or registered by the host at start-up.
/// </summary>
public static class DocumentTypes
{
    static readonly object gate = new();
    static readonly List<Assembly> registered = new();
    static Dictionary<string, List<Type>>? byShort;
    static Dictionary<string, Type>? byFull;
    static readonly Dictionary<(string, Type), Type> resolved = new();
    static bool referencesLoaded;

    static DocumentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (gate) byShort = null; };
    }

    /// <summary>Makes an assembly's types known even if nothing has loaded it yet.</summary>
    public static void RegisterAssembly(Assembly a)
    {
        lock (gate)
        {
            if (!registered.Contains(a)) registered.Add(a);
            byShort = null;
        }
    }

    /// <summary>A non-abstract component type by short or full name; null with the reason otherwise.</summary>
    public static Type? Component(string name, out string? problem) => Find(name, typeof(Component), out problem);

    /// <summary>A concrete type assignable to <paramref name="baseType"/> by short or full name.</summary>
    public static Type? Find(string name, Type baseType, out string? problem)
    {
        problem = null;
        lock (gate)
            if (byShort != null && resolved.TryGetValue((name, baseType), out var hit)) return hit;
        var found = Candidates(name, baseType);
        if (found.Count == 0 && EnsureReferencesLoaded()) found = Candidates(name, baseType);
        if (found.Count == 1)
        {
            lock (gate) resolved[(name, baseType)] = found[0];
            return found[0];
        }
        if (found.Count == 0)
        {
            problem = baseType == typeof(Component) ? $"unknown component type '{name}'" : $"unknown type '{name}' (a {baseType.Name} was expected)";
            return null;
        }
        problem = $"type name '{name}' is ambiguous ({string.Join(", ", found.Select(t => t.FullName))}); use the full name";
        return null;
    }

    /// <summary>The name a writer uses: the short name when it finds exactly this type, else the full name.</summary>
    public static string NameOf(Type t, Type baseType)
    {
        var c = Candidates(t.Name, baseType);
        return c.Count == 1 && c[0] == t ? t.Name : t.FullName ?? t.Name;
    }

    /// <summary>Whether a type's short or full name is this name (how override keys and refs pick a component).</summary>
    public static bool Matches(Type t, string name) => t.Name == name || t.FullName == name;

    static List<Type> Candidates(string name, Type baseType)
    {
        var (shorts, fulls) = Index();
        var r = new List<Type>(1);
        if (fulls.TryGetValue(name, out var full))
        {
            if (baseType.IsAssignableFrom(full) && !full.IsAbstract) r.Add(full);
            return r;
        }
        if (shorts.TryGetValue(name, out var list))
            foreach (var t in list)
                if (baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !(t.IsNested && !t.IsNestedPublic)) r.Add(t);
        // A type nested in another class is a local helper: a top-level type of the same name wins.
        if (r.Count > 1 && r.Count(t => !t.IsNested) == 1) r.RemoveAll(t => t.IsNested);
        return r;
    }

    static (Dictionary<string, List<Type>>, Dictionary<string, Type>) Index()
    {
        lock (gate)
        {
            if (byShort != null && byFull != null) return (byShort, byFull);
            var loaded = AppDomain.CurrentDomain.GetAssemblies();
            resolved.Clear();
            var shorts = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var fulls = new Dictionary<string, Type>(StringComparer.Ordinal);
            var seen = new HashSet<Assembly>();
            foreach (var a in registered.Concat(loaded))
            {
                if (!seen.Add(a) || a.IsDynamic) continue;
                if (IsFramework(a)) continue;
                Type[] types;
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                catch { continue; }
                foreach (var t in types)
                {
                    if (t.IsGenericTypeDefinition || t.FullName == null || t.Name.Contains('<')) continue;
                    if (!shorts.TryGetValue(t.Name, out var l)) shorts[t.Name] = l = new List<Type>(1);
                    l.Add(t);
                    fulls[t.FullName] = t;
                }
            }
            byShort = shorts;
            byFull = fulls;
            return (shorts, fulls);
        }
    }

    static bool IsFramework(Assembly a)
    {
        var n = a.GetName().Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
            || n == "mscorlib" || n == "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal)
            || n.StartsWith("testhost", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal);
    }

    /// <summary>Loads the game assemblies the executable references but has not touched yet. True when something new loaded.</summary>
    static bool EnsureReferencesLoaded()
    {
        lock (gate)
        {
            if (referencesLoaded) return false;
            referencesLoaded = true;
        }
        bool any = false;
        var entry = Assembly.GetEntryAssembly();
        if (entry == null) return false;
        var have = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        foreach (var r in entry.GetReferencedAssemblies())
        {
            if (r.Name == null || !r.Name.StartsWith("Herdlands", StringComparison.Ordinal) || have.Contains(r.Name)) continue;
            try { Assembly.Load(r); any = true; } catch { /* not shipped with this host */ }
        }
        if (any) lock (gate) byShort = null;
        return any;
    }
}
