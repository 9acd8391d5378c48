/*
 * Answers three questions about a type by reflection and keeps the answers in static dictionaries:
 * which document shape it takes (KindOf), which fields a document may set (Fields) and how to make
 * an instance (Create). The reader picks its parsing branch from the kind, matches JSON keys
 * against the field map and fills an object from Create. KindOf calls itself for element types, so
 * an unsupported element makes the whole list unsupported. Field maps are shared between callers
 * and must not be changed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Herdlands.Engine.Documents;

/// <summary>How a field type is read and written in documents; found once per type.</summary>
internal enum ValueKind
{
    Unsupported, String, Bool, Integer, Single, Double, Decimal, Char, Enum,
    Vector2, Vector3, Vector4, Quaternion, Color,
    SceneObject, Component, Object, Asset, EventList,
    Array, List, Dictionary, Nullable, Record,
}

/// <summary>Per-type facts shared by the reader and the writer.</summary>
internal static class DocumentModel
{
    static readonly ConcurrentDictionary<Type, ValueKind> kinds = new();
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> fieldMaps = new();
    /// <summary>
    /// A stored null marks a type that cannot be created, so the constructor search is not repeated
    /// for it.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Func<object>?> makers = new();

    public static ValueKind KindOf(Type t) => kinds.GetOrAdd(t, Classify);

    /// <summary>
    /// The first match wins, so order matters: exact types and base classes come early, because a
    /// Vector3 or a component would otherwise end as Unsupported or a Record.
    /// </summary>
    static ValueKind Classify(Type t)
    {
        if (t == typeof(string)) return ValueKind.String;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(float)) return ValueKind.Single;
        if (t == typeof(double)) return ValueKind.Double;
        if (t == typeof(decimal)) return ValueKind.Decimal;
        if (t == typeof(char)) return ValueKind.Char;
        if (t.IsEnum) return ValueKind.Enum;
        if (t.IsPrimitive) return t == typeof(IntPtr) || t == typeof(UIntPtr) ? ValueKind.Unsupported : ValueKind.Integer;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Quaternion;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t == typeof(SceneObject)) return ValueKind.SceneObject;
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.Component;
        if (t == typeof(object)) return ValueKind.Object;
        if (typeof(Asset).IsAssignableFrom(t)) return ValueKind.Asset;
        if (t == typeof(EventList)) return ValueKind.EventList;
        // Has to come before the System namespace test, which would refuse it. The inner type is
        // not checked here; the reader meets it when a value is given.
        if (Nullable.GetUnderlyingType(t) != null) return ValueKind.Nullable;
        // int[][] passes, since its element is itself an Array; int[,] has rank 2 and is refused.
        if (t.IsArray) return t.GetArrayRank() == 1 && KindOf(t.GetElementType()!) != ValueKind.Unsupported ? ValueKind.Array : ValueKind.Unsupported;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (def == typeof(List<>)) return KindOf(args[0]) != ValueKind.Unsupported ? ValueKind.List : ValueKind.Unsupported;
            if (def == typeof(Dictionary<,>))
                return args[0] == typeof(string) && KindOf(args[1]) != ValueKind.Unsupported ? ValueKind.Dictionary : ValueKind.Unsupported;
        }
        if (t.IsPointer || t.IsByRef || t.IsInterface || typeof(Delegate).IsAssignableFrom(t) || typeof(Type).IsAssignableFrom(t)) return ValueKind.Unsupported;
        if (typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string)) return ValueKind.Unsupported;
        // Without the namespace test a struct such as DateTime would pass as a Record and be read
        // field by field.
        if (t == typeof(Scene) || t == typeof(Runtime) || t == typeof(Routine) || t == typeof(SceneLoadOperation) || t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return ValueKind.Unsupported;
        if (t.IsValueType) return ValueKind.Record;
        // An abstract class counts as a Record although Create returns null for it, because a
        // document can name a concrete type with "$type".
        if (t.IsAbstract || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null) return ValueKind.Record;
        return ValueKind.Unsupported;
    }

    /// <summary>Carried fields by name.</summary>
    public static Dictionary<string, FieldInfo> Fields(Type t) => fieldMaps.GetOrAdd(t, static t =>
    {
        var d = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in TemplateCopier.CarriedFields(t)) d[f.Name] = f; // a derived field hides a base one of the same name
        return d;
    });

    /// <summary>A new instance through the parameterless constructor (public or not), or null when there is none.</summary>
    public static object? Create(Type t)
    {
        var make = makers.GetOrAdd(t, static t =>
        {
            if (t.IsAbstract || t.IsInterface) return null;
            // A struct need not declare a constructor, so the search below could find none for it.
            if (t.IsValueType) return () => Activator.CreateInstance(t)!;
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor == null) return null;
            if (ctor.IsPublic) return () => Activator.CreateInstance(t)!;
            return () => ctor.Invoke(null);
        });
        return make?.Invoke();
    }

    /// <summary>
    /// Builds the name shown in messages by recursion: Dictionary&lt;string, int[]&gt; comes out as
    /// written here, and a nullable float as "float?".
    /// </summary>
    public static string FriendlyName(Type t)
    {
        if (t.IsArray) return FriendlyName(t.GetElementType()!) + "[]";
        if (Nullable.GetUnderlyingType(t) is { } u) return FriendlyName(u) + "?";
        if (!t.IsGenericType) return t.Name switch
        {
            "Single" => "float", "Int32" => "int", "Boolean" => "bool", "String" => "string", "Double" => "double", "Int64" => "long",
            _ => t.Name,
        };
        var n = t.Name;
        int tick = n.IndexOf('`');
        if (tick > 0) n = n[..tick];
        return n + "<" + string.Join(", ", t.GetGenericArguments().Select(FriendlyName)) + ">";
    }
}
