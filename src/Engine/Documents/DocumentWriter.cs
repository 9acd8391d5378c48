/*
 * Turns live scene objects, or one plain data value, into JSON text, with one private State
 * holding the working data for a single document. Scenes and templates go through three passes
 * whose order matters: Collect notes which objects belong to the document, Object builds the node
 * tree and leaves an empty placeholder for each reference between them, and Resolve fills the
 * placeholders once the target nodes exist. Value converts one field at a time and calls itself
 * for lists, dictionaries and records. Ids are made only for targets that a reference needs to
 * name. JsonPrinter then lays out the finished tree.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Herdlands.Engine.Documents;

/// <summary>
/// Affects component fields only. Tag, layer, active state and transform values are tested
/// separately in State.Object, so they stay left out at their usual values even when WriteDefaults
/// is set.
/// </summary>
public sealed class DocumentWriteOptions
{
    /// <summary>Writes every carried field, not only those that differ from a new component's.</summary>
    public bool WriteDefaults;
}

/// <summary>
/// Writes objects as a scene or template document. Fields equal to a new component's are left out, so documents
/// stay short and a tuning change in code reaches every scene that did not set the field. References inside the
/// written trees get ids; references to loaded templates are written as {"template": path}; anything else outside
/// is refused, because it could not be read back.
/// </summary>
public static class DocumentWriter
{
    /// <summary>
    /// The roots are copied to a list because Document walks them twice, and a lazy sequence could
    /// give different objects the second time.
    /// </summary>
    public static string WriteScene(IEnumerable<SceneObject> roots, DocumentWriteOptions? options = null)
        => new State(options ?? new DocumentWriteOptions()).Document(roots.ToList());

    public static string WriteTemplate(SceneObject root, DocumentWriteOptions? options = null)
        => new State(options ?? new DocumentWriteOptions()).Document(new List<SceneObject> { root });

    /// <summary>A data document {"type": ..., "fields": {...}} for resources and asset descriptions.</summary>
    public static string WriteData(object value)
    {
        var st = new State(new DocumentWriteOptions());
        var node = new JsonObject { ["type"] = DocumentTypes.NameOf(value.GetType(), typeof(object)) };
        // With no default instance to compare against, every supported field is written, whatever
        // its value. Nothing was collected either, so a scene reference here becomes a template
        // path, null for a destroyed target, or an exception; no placeholder is left waiting for
        // Resolve.
        var fields = st.Fields(value, value.GetType(), null);
        if (fields.Count > 0) node["fields"] = fields;
        return JsonPrinter.Print(node);
    }

    /// <summary>
    /// Ids, placeholders and collected objects are not cleared between writes, so each document
    /// needs a new State.
    /// </summary>
    sealed class State
    {
        readonly DocumentWriteOptions options;
        /// <summary>
        /// Membership goes by identity, as do nodes and ids, so two distinct targets cannot merge
        /// even if their type overrides Equals.
        /// </summary>
        readonly HashSet<object> inside = new(ReferenceEqualityComparer.Instance);
        readonly Dictionary<object, JsonObject> nodes = new(ReferenceEqualityComparer.Instance);
        readonly Dictionary<object, string> ids = new(ReferenceEqualityComparer.Instance);
        readonly HashSet<string> usedIds = new(StringComparer.Ordinal);
        /// <summary>
        /// Placeholders already sitting in the tree, each with its target and the declared type of
        /// the field. The declared type decides in Resolve whether the component must be named.
        /// </summary>
        readonly List<(JsonObject Node, object Target, Type Declared)> fixups = new();
        readonly Dictionary<Type, object?> defaults = new();
        /// <summary>
        /// Where the writer is at the moment; used only to give Fail a location.
        /// </summary>
        string objectPath = "", field = "";
        /// <summary>
        /// False while a default value is being converted for comparison, so that Reference neither
        /// adds a placeholder nor refuses a target.
        /// </summary>
        bool recording = true;
        int depth;

        public State(DocumentWriteOptions o) { options = o; }

        public string Document(List<SceneObject> roots)
        {
            // All roots are collected before any is written, since a field in the first root may
            // refer to an object in the last.
            foreach (var r in roots) Collect(r);
            var list = new JsonArray();
            foreach (var r in roots) list.Add(Object(r));
            foreach (var (node, target, declared) in fixups) Resolve(node, target, declared);
            var doc = new JsonObject { ["format"] = 1, ["objects"] = list };
            return JsonPrinter.Print(doc);
        }

        void Collect(SceneObject o)
        {
            inside.Add(o);
            foreach (var c in o.Components) inside.Add(c);
            // Must skip the same children as Object does. A collected object that is never written
            // would have no entry in nodes, and IdOf would fail on a reference to it.
            foreach (var ch in o.Transform.Children) if (!ch.Owner.IsDestroyed) Collect(ch.Owner);
        }

        JsonObject Object(SceneObject o)
        {
            var node = new JsonObject { ["name"] = o.Name };
            nodes[o] = node;
            objectPath = o.Path;
            field = "";
            if (o.Tag != "Untagged") node["tag"] = o.Tag;
            if (o.Layer != 0)
            {
                var ln = Layers.LayerToName(o.Layer);
                // A layer without a name is written as its number, so the value is not lost.
                node["layer"] = ln.Length > 0 ? ln : o.Layer;
            }
            if (!o.ActiveSelf) node["active"] = false;
            var t = o.Transform;
            if (t.LocalPosition != Vector3.Zero) node["position"] = Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
            // The test uses the rounded angles, so a rotation that differs from identity only by
            // float noise writes no "rotation" at all.
            var euler = Euler(t.LocalRotation);
            if (euler.Any(a => a != 0)) node["rotation"] = Floats(euler);
            if (t.LocalScale != Vector3.One) node["scale"] = Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
            var comps = new JsonArray();
            foreach (var c in o.Components)
            {
                // The transform is already covered by position, rotation and scale. Components
                // that are not live are dropped here, and Reference writes null for them, so no
                // reference is left pointing at a missing node.
                if (c is Transform || !c.IsLive) continue;
                comps.Add(ComponentNode(c));
            }
            if (comps.Count > 0) node["components"] = comps;
            var children = new JsonArray();
            foreach (var ch in t.Children)
                if (!ch.Owner.IsDestroyed) children.Add(Object(ch.Owner));
            if (children.Count > 0) node["children"] = children;
            return node;
        }

        JsonObject ComponentNode(Component c)
        {
            var type = c.GetType();
            var node = new JsonObject { ["type"] = DocumentTypes.NameOf(type, typeof(Component)) };
            nodes[c] = node;
            objectPath = c.Owner.Path;
            if (!c.Enabled) node["enabled"] = false;
            var fields = Fields(c, type, options.WriteDefaults ? null : DefaultOf(type));
            if (fields.Count > 0) node["fields"] = fields;
            return node;
        }

        /// <summary>
        /// One instance per type is created and reused for the whole document. If creation throws,
        /// null is cached as well, and Fields then writes all supported fields of that type instead
        /// of failing the document.
        /// </summary>
        object? DefaultOf(Type t)
        {
            if (defaults.TryGetValue(t, out var d)) return d;
            try { d = DocumentModel.Create(t); } catch { d = null; }
            defaults[t] = d;
            return d;
        }

        public JsonObject Fields(object value, Type type, object? defaultInstance)
        {
            var fields = new JsonObject();
            foreach (var f in TemplateCopier.CarriedFields(type))
            {
                // Fields of unsupported types are left out silently here, whereas an unsupported
                // value found inside an object-typed field or a list reaches Value and throws.
                if (DocumentModel.KindOf(f.FieldType) == ValueKind.Unsupported) continue;
                var outerField = field;
                field = type.Name + "." + f.Name;
                int before = fixups.Count;
                var n = Value(f.GetValue(value), f.FieldType);
                // A field that recorded a placeholder is kept without comparing: the placeholder
                // is still empty, so its content says nothing yet. Other fields are compared as
                // JSON, so two separate lists with equal elements count as the same and are left
                // out.
                if (defaultInstance != null && fixups.Count == before && JsonNode.DeepEquals(n, Unrecorded(f.GetValue(defaultInstance), f.FieldType)))
                {
                    field = outerField;
                    continue;
                }
                fields[f.Name] = n;
                field = outerField;
            }
            return fields;
        }

        /// <summary>
        /// Converts a default instance's value without side effects on fixups. The flag is restored
        /// in finally, so an exception cannot leave recording switched off.
        /// </summary>
        JsonNode? Unrecorded(object? v, Type declared)
        {
            bool was = recording;
            recording = false;
            try { return Value(v, declared); }
            finally { recording = was; }
        }

        DocumentException Fail(string problem) => new("", objectPath, field, problem);

        JsonNode? Value(object? v, Type declared)
        {
            if (v == null) return null;
            var kind = DocumentModel.KindOf(declared);
            if (kind == ValueKind.Object)
            {
                // A field declared as object says nothing about its content, so the kind comes
                // from the value itself.
                kind = DocumentModel.KindOf(v.GetType());
                // An untyped value (an event argument) is read back as an int when it has no point; keep floats floats.
                if (v is float or double && WholeNumberText(Convert.ToDouble(v, CultureInfo.InvariantCulture)) is { } text) return JsonNode.Parse(text);
            }
            switch (kind)
            {
                case ValueKind.String: return JsonValue.Create((string)v);
                case ValueKind.Bool: return JsonValue.Create((bool)v);
                // Convert.ToInt64 overflows for a ulong above long.MaxValue, so ulong keeps its
                // own type.
                case ValueKind.Integer: return v is ulong ul ? JsonValue.Create(ul) : JsonValue.Create(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                // JSON has no number for NaN or the infinities, so they are written as strings,
                // here and for doubles.
                case ValueKind.Single: { var f = (float)v; return float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(Special(f)); }
                case ValueKind.Double: { var d = (double)v; return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(Special(d)); }
                case ValueKind.Decimal: return JsonValue.Create((decimal)v);
                case ValueKind.Char: return JsonValue.Create(((char)v).ToString());
                case ValueKind.Enum:
                {
                    var s = v.ToString()!;
                    // ToString gives digits when no enum name fits the value, and those are
                    // written as a number. Names, including combined flags such as "A, B", stay
                    // strings.
                    return s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-') ? JsonValue.Create(Convert.ToInt64(v, CultureInfo.InvariantCulture)) : JsonValue.Create(s);
                }
                case ValueKind.Vector2: { var x = (Vector2)v; return Floats(x.X, x.Y); }
                case ValueKind.Vector3: { var x = (Vector3)v; return Floats(x.X, x.Y, x.Z); }
                case ValueKind.Vector4: { var x = (Vector4)v; return Floats(x.X, x.Y, x.Z, x.W); }
                case ValueKind.Quaternion: return Floats(Euler((Quaternion)v));
                case ValueKind.Color: return ColorNode((Color)v);
                case ValueKind.SceneObject:
                case ValueKind.Component:
                    return Reference(v, declared);
                case ValueKind.Asset:
                {
                    var a = (Asset)v;
                    var node = new JsonObject { ["asset"] = a.Name };
                    // The type is added only when the declared type does not already tell it, for
                    // example when the field is declared as a base class.
                    if (a.GetType() != declared) node["type"] = DocumentTypes.NameOf(a.GetType(), typeof(Asset));
                    return node;
                }
                case ValueKind.EventList:
                {
                    var arr = new JsonArray();
                    foreach (var e in ((EventList)v).entries)
                    {
                        // The target is converted as a plain object, so Resolve cannot rely on a
                        // declared type and names the component explicitly.
                        var en = new JsonObject { ["target"] = Value(e.target, typeof(object)), ["method"] = e.method };
                        if (e.argument != null) en["argument"] = Value(e.argument, typeof(object));
                        arr.Add(en);
                    }
                    return arr;
                }
                case ValueKind.Array:
                case ValueKind.List:
                {
                    // Elements are converted by the declared element type, which lets a record of
                    // a derived type be marked with "$type".
                    var et = declared.IsArray ? declared.GetElementType()! : declared.GetGenericArguments()[0];
                    var arr = new JsonArray();
                    foreach (var e in (IEnumerable)v) arr.Add(Value(e, et));
                    return arr;
                }
                case ValueKind.Dictionary:
                {
                    var vt = declared.GetGenericArguments()[1];
                    var obj = new JsonObject();
                    // Keys must be strings; any other key type fails on this cast.
                    foreach (DictionaryEntry e in (IDictionary)v) obj[(string)e.Key] = Value(e.Value, vt);
                    return obj;
                }
                // A boxed nullable holds either null, handled at the top, or the bare underlying
                // value, so only the declared type needs unwrapping.
                case ValueKind.Nullable: return Value(v, Nullable.GetUnderlyingType(declared)!);
                case ValueKind.Record:
                {
                    // A record that contains itself would recurse until the stack overflows; the
                    // limit turns that into an error that names the field.
                    if (++depth > 64) throw Fail("data nested more than 64 deep; does a record contain itself?");
                    try
                    {
                        var actual = v.GetType();
                        var node = new JsonObject();
                        if (actual != declared) node["$type"] = DocumentTypes.NameOf(actual, declared);
                        var outerField = field;
                        foreach (var f in TemplateCopier.CarriedFields(actual))
                        {
                            if (DocumentModel.KindOf(f.FieldType) == ValueKind.Unsupported) continue;
                            field = outerField + "." + f.Name;
                            // Record fields are written even at their defaults. The comparison in
                            // Fields covers the record as a whole, so one changed member writes
                            // all of them.
                            node[f.Name] = Value(f.GetValue(v), f.FieldType);
                        }
                        field = outerField;
                        return node;
                    }
                    finally { depth--; }
                }
                default:
                    throw Fail($"a value of type {DocumentModel.FriendlyName(v.GetType())} cannot be written");
            }
        }

        JsonNode? Reference(object target, Type declared)
        {
            // A real reference is written as an object or null, so this marker differs from both,
            // and a default that holds a reference does not pass for an unset field.
            if (!recording) return JsonValue.Create("\u0001ref");
            if (target is Component dead && !dead.IsLive || target is SceneObject gone && gone.IsDestroyed) return null; // destroyed: reads as missing
            var owner = target as SceneObject ?? ((Component)target).Owner;
            if (inside.Contains(owner))
            {
                var ph = new JsonObject();
                fixups.Add((ph, target, declared));
                return ph;
            }
            // Only the root of a loaded template can be named by its path; a reference to one of
            // its children falls through to the exception below.
            if (owner.IsDetached && owner.Transform.Parent == null && TemplateRegistry.PathOf(owner) is { } path)
            {
                var node = new JsonObject { ["template"] = path };
                // The component is named only when looking up the declared type on the template
                // root would not find this very component.
                if (target is Component c && !(declared != typeof(object) && owner.GetComponent(declared) == c))
                {
                    if (FirstOfType(c)) node["component"] = DocumentTypes.NameOf(c.GetType(), typeof(Component));
                    else throw Fail($"reference to the second {c.GetType().Name} of template '{path}' cannot be written");
                }
                return node;
            }
            throw Fail($"reference to '{owner.Path}' outside the written objects");
        }

        static bool FirstOfType(Component c) => c.Owner.Components.First(x => x.GetType() == c.GetType()) == c;

        /// <summary>
        /// Picks the shortest form that still finds the target. With two Lamp components on "Door",
        /// a Lamp field pointing at the first needs only the object's id. An object-typed field
        /// adds "component", and the second Lamp gets an id of its own, "Door.Lamp".
        /// </summary>
        void Resolve(JsonObject node, object target, Type declared)
        {
            if (target is SceneObject so) { node["ref"] = IdOf(so); return; }
            var c = (Component)target;
            var o = c.Owner;
            if (declared != typeof(object) && o.GetComponent(declared) == c) { node["ref"] = IdOf(o); return; }
            if (FirstOfType(c))
            {
                node["ref"] = IdOf(o);
                node["component"] = DocumentTypes.NameOf(c.GetType(), typeof(Component));
                return;
            }
            node["ref"] = IdOf(c);
        }

        string IdOf(object target)
        {
            if (ids.TryGetValue(target, out var id)) return id;
            var baseName = target is SceneObject so ? Sanitize(so.Name) : Sanitize(((Component)target).Owner.Name) + "." + target.GetType().Name;
            id = baseName;
            // Repeated names count up from 2: three referenced objects called "Rock" become Rock,
            // Rock_2 and Rock_3, in the order their references are resolved.
            for (int n = 2; !usedIds.Add(id); n++) id = baseName + "_" + n.ToString(CultureInfo.InvariantCulture);
            ids[target] = id;
            var node = nodes[target];
            // The id is added to a node that is already built: first in an object, after "type" in
            // a component.
            node.Insert(target is SceneObject ? 0 : 1, "id", id);
            return id;
        }

        /// <summary>
        /// "Gate (2)" becomes "Gate__2": other characters turn into underscores and those at the
        /// ends are trimmed. Different names can end up equal, which IdOf settles with its counter.
        /// </summary>
        static string Sanitize(string name)
        {
            var chars = name.Select(ch => char.IsLetterOrDigit(ch) || ch is '_' or '-' ? ch : '_').ToArray();
            var s = new string(chars).Trim('_');
            return s.Length == 0 ? "object" : s;
        }

        static string? WholeNumberText(double d)
        {
            if (!double.IsFinite(d)) return null;
            // 3 gives "3.0", while 2.5 and texts with an exponent give null and take the normal
            // number path.
            var s = d.ToString("R", CultureInfo.InvariantCulture);
            return s.IndexOfAny(new[] { '.', 'E', 'e' }) < 0 ? s + ".0" : null;
        }

        static string Special(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

        static JsonNode ColorNode(Color c)
        {
            // Hex is used only if it loses nothing, so each channel must be an exact multiple of
            // 1/255. A channel of 0.5 rounds to 128/255, which is not 0.5, so that colour is
            // written as four floats.
            static bool Exact(float f) => f is >= 0 and <= 1 && MathF.Round(f * 255f) / 255f == f;
            if (Exact(c.R) && Exact(c.G) && Exact(c.B) && Exact(c.A)) return JsonValue.Create(c.ToHex());
            return Floats(c.R, c.G, c.B, c.A);
        }

        /// <summary>Euler degrees rounded to a ten-thousandth, in (-180, 180], so hand-written angles read back as written.</summary>
        static float[] Euler(Quaternion q)
        {
            var e = MathX.ToEuler(Quaternion.Normalize(q));
            var r = new[] { e.X, e.Y, e.Z };
            for (int i = 0; i < 3; i++)
            {
                var a = MathF.Round(r[i] * 10000f) / 10000f;
                // 270 becomes -90, and 359.99999 rounds to 360 and then becomes 0. The next step
                // also turns negative zero into plain zero.
                if (a > 180f) a -= 360f;
                if (MathF.Abs(a) < 1e-4f) a = 0f;
                r[i] = a;
            }
            return r;
        }

        static JsonArray Floats(params float[] values)
        {
            var arr = new JsonArray();
            // Negative zero compares equal to 0 and is replaced, so "-0" does not appear in the
            // text.
            foreach (var f in values) arr.Add(JsonValue.Create(f == 0 ? 0f : f));
            return arr;
        }
    }
}
