/*
 * Builds object trees from JSON in two passes. The first makes objects, components and ids and
 * queues component fields and overrides as jobs; the second, RunJobs, applies them, so a reference
 * may name an id that comes later. Each public read opens a Session, which owns the parsed JSON
 * and the templates under way, commits finished templates to their layers and then disposes the
 * session. A Scope is one id namespace with its job lists, and a Ctx travels with each value to
 * locate errors and lookups. ReadValue converts JSON by the kind that DocumentModel reports.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Herdlands.Engine.Documents;

/// <summary>
/// Reads scene, template and data documents into detached objects by reflection over components' carried fields.
/// Documents are looked up in a list of layers (a bundle, then the content folder); a document's own references
/// resolve from its layer downwards. Any fault throws a <see cref="DocumentException"/> and leaves nothing behind:
/// the objects built so far stay detached and unreferenced, and templates are only remembered once the whole read
/// succeeded.
/// </summary>
public sealed class DocumentReader
{
    /// <summary>
    /// Index 0 is searched first. A layer's index is also part of the key for templates and open
    /// includes, so the order must stay fixed while a read runs.
    /// </summary>
    readonly DocumentLayer[] layers;

    /// <summary>How {"asset": name} is resolved; by default the global asset registry.</summary>
    public AssetResolver Assets { get; set; } = static (t, n) => Engine.Assets.Get(t, n);

    /// <summary>
    /// Most objects one read may make, counting every include and template copy as it is expanded: documents that
    /// include each other many times over multiply without end, and must stop with an error, not fill the memory.
    /// </summary>
    public int MaxObjects { get; set; } = 1_000_000;

    /// <summary>Deepest chain of includes and templates inside one another one read may follow.</summary>
    public int MaxNesting { get; set; } = 64;

    /// <summary>Called with the layer index and path of every file read (the bundle packer records dependencies with it).</summary>
    public Action<int, string>? FileRead { get; set; }

    /// <summary>
    /// The depth limit is above the parser's default of 64 because each level of children costs two
    /// JSON levels, the list and the object in it. 512 levels therefore leave room for about 255
    /// objects inside one another.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 512,
    };

    public DocumentReader(params DocumentLayer[] layers)
    {
        // Fails early, as lookups over an empty list would report every document as missing.
        if (layers.Length == 0) throw new ArgumentException("a reader needs at least one layer", nameof(layers));
        this.layers = layers;
    }

    public IReadOnlyList<DocumentLayer> Layers => layers;

    /// <summary>Whether some layer holds the document.</summary>
    public bool Exists(string path)
    {
        // A path that cannot be normalised counts as absent here, where the read methods throw for
        // it.
        var p = DocumentPaths.Normalize(path, out _);
        return p != null && Locate(p, 0) >= 0;
    }

    // ====================================================================================================
    // entry points

    /// <summary>Reads a scene document into detached top-level objects.</summary>
    public SceneDocument ReadScene(string path)
    {
        var session = new Session();
        try
        {
            var p = NormalizeOrThrow(path, "", "", "scene");
            int li = Locate(p, 0);
            if (li < 0) throw new DocumentException(p, "", "", $"scene document not found ({Describe(0)})");
            // The scope starts with the scene itself on its include chain, so an included document
            // that includes the scene again is caught as a cycle.
            var scope = new Scope(p, li);
            var roots = new List<SceneObject>();
            // First pass: after this call all ids of the scene and its includes are known, but
            // component fields still hold what their constructors set.
            ReadDocumentObjects(li, p, null, roots, scope, session);
            // Must finish before the session is disposed, because the queued jobs hold
            // JsonElements that read from the session's documents.
            RunJobs(scope, session);
            // Reached only when nothing above has thrown, which keeps templates from a failed read
            // out of the layers' caches.
            Commit(session);
            return new SceneDocument(p, roots);
        }
        catch (InvalidOperationException e) when (IsBadText(e)) { throw BadText(path, e); }
        finally { session.Dispose(); }
    }

    /// <summary>A template's detached root, read once per layer and kept.</summary>
    public SceneObject ReadTemplate(string path)
    {
        var session = new Session();
        try
        {
            var p = NormalizeOrThrow(path, "", "", "template");
            // The blank context serves only for messages about this first lookup; the template's
            // own content gets a context with its file, scope and layer. The root returned is the
            // cached one, which later instances are copied from, so a change to it would show in
            // them.
            var root = LoadTemplate(session, p, 0, needComplete: true, new Ctx("", "", ""));
            Commit(session);
            return root;
        }
        catch (InvalidOperationException e) when (IsBadText(e)) { throw BadText(path, e); }
        finally { session.Dispose(); }
    }

    /// <summary>
    /// Reads a data document {"type": "Name", "fields": {...}} (resources, asset descriptions) into a new instance
    /// of <paramref name="expected"/> or a type derived from it.
    /// </summary>
    public object ReadData(string path, Type expected)
    {
        var session = new Session();
        try
        {
            var p = NormalizeOrThrow(path, "", "", "data");
            int li = Locate(p, 0);
            if (li < 0) throw new DocumentException(p, "", "", $"document not found ({Describe(0)})");
            var doc = Parse(li, p, session);
            // Fields are set directly, without queued jobs, because a data document defines no ids
            // that a value could be waiting for.
            var result = ReadDataRoot(doc.RootElement, p, li, expected, session);
            // A data document can pull in templates through {"template": path} fields, so there
            // may be something to commit here too.
            Commit(session);
            return result;
        }
        catch (InvalidOperationException e) when (IsBadText(e)) { throw BadText(path, e); }
        finally { session.Dispose(); }
    }

    // A "\ud800" escape is valid JSON but no text: the parser fails only when the string is read.
    static bool IsBadText(InvalidOperationException e)
        => e.Source == "System.Text.Json" || e.Message.Contains("UTF", StringComparison.Ordinal);

    /// <summary>
    /// The parser's exception carries no place, so this names the document that was asked for, even
    /// when the bad string sits in an included file or a template. The path is still the caller's
    /// raw text, hence Printable.
    /// </summary>
    static DocumentException BadText(string path, Exception e)
        => new(Printable.Of(path), "", "", "holds a \\u escape that is not valid Unicode text", e);

    // ====================================================================================================
    // sessions, scopes and jobs

    sealed class TemplateState { public SceneObject? Root; public bool Complete; }

    /// <summary>
    /// State of one public read. Nested templates and includes share it, so the object limit covers
    /// the whole read and a template used many times is parsed once.
    /// </summary>
    sealed class Session : IDisposable
    {
        /// <summary>
        /// Keyed by layer and path, because two layers may hold different documents under the same
        /// path.
        /// </summary>
        public readonly Dictionary<(int, string), TemplateState> templates = new();
        /// <summary>
        /// A JsonElement is only a view into its JsonDocument, so these stay open until the jobs
        /// that hold elements have run.
        /// </summary>
        public readonly List<JsonDocument> docs = new();
        /// <summary>
        /// objects only grows and is checked against MaxObjects; nesting rises and falls with the
        /// includes and templates open at the moment.
        /// </summary>
        public int objects, nesting;
        public void Dispose() { foreach (var d in docs) d.Dispose(); docs.Clear(); }
    }

    /// <summary>One id namespace: a scene with its includes, or one template.</summary>
    sealed class Scope
    {
        /// <summary>
        /// Objects and components share this map, so an id may be used once across both. File is
        /// kept to tell the author where the first use was.
        /// </summary>
        public readonly Dictionary<string, (object Target, string File)> ids = new(StringComparer.Ordinal);
        public readonly List<FieldJob> fields = new();
        public readonly List<OverrideJob> overrides = new();
        /// <summary>
        /// A stack of the documents being read right now, not a list of those read so far. The same
        /// document may therefore be included twice side by side.
        /// </summary>
        public readonly List<(int Layer, string Path)> includeChain = new();
        public Scope(string path, int layer) { includeChain.Add((layer, path)); }
    }

    /// <summary>
    /// File and layer are stored per job, because a scope spans its includes and these may come
    /// from other files and lower layers than the scene.
    /// </summary>
    readonly record struct FieldJob(Component Target, JsonElement Fields, string File, int Layer);
    /// <summary>
    /// For an instance Roots holds the one copied object; for an include it holds what that include
    /// produced. IsInclude decides whether a key must begin with a root's name.
    /// </summary>
    readonly record struct OverrideJob(List<SceneObject> Roots, bool IsInclude, JsonElement Overrides, string File, int Layer);

    /// <summary>Where a value sits, for messages, and which scope and layer its references resolve in.</summary>
    readonly struct Ctx
    {
        public readonly string File, ObjectPath, Field;
        public readonly Scope? Scope;
        public readonly Session? Session;
        public readonly int Layer;
        /// <summary>
        /// Scope and session are optional for contexts that serve only messages. Reading ids,
        /// objects or template references needs both.
        /// </summary>
        public Ctx(string file, string objectPath, string field, Scope? scope = null, Session? session = null, int layer = 0)
        { File = file; ObjectPath = objectPath; Field = field; Scope = scope; Session = session; Layer = layer; }
        /// <summary>
        /// Replaces the field, while Element and Member extend it. From "DmgTaker.drops",
        /// Element(2) gives "DmgTaker.drops[2]" and Member("amount") on that gives
        /// "DmgTaker.drops[2].amount".
        /// </summary>
        public Ctx With(string field) => new(File, ObjectPath, field, Scope, Session, Layer);
        public Ctx Element(int i) => new(File, ObjectPath, Field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", Scope, Session, Layer);
        public Ctx Member(string name) => new(File, ObjectPath, Field.Length == 0 ? name : Field + "." + name, Scope, Session, Layer);
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write throw themselves and can
        /// use it after ?? or in a switch arm.
        /// </summary>
        public DocumentException Fail(string problem, Exception? inner = null) => new(File, ObjectPath, Field, problem, inner);
    }

    /// <summary>
    /// Moves the templates finished in this read, nested ones included, into the cache of the layer
    /// each was found in, where LoadTemplate looks first.
    /// </summary>
    void Commit(Session session)
    {
        foreach (var ((li, path), st) in session.templates)
        {
            // A template counts only when both its structure and its fields are done; a
            // half-filled root in the cache would be copied into later scenes.
            if (st.Root == null || !st.Complete) continue;
            layers[li].templates[path] = st.Root;
            TemplateRegistry.Remember(st.Root, path);
        }
    }

    /// <summary>
    /// Second pass over one scope. Component fields go first and overrides after them, so an
    /// override replaces what the component's own entry set. A template loaded while a job runs
    /// uses its own scope, so these lists do not change under the loops.
    /// </summary>
    void RunJobs(Scope scope, Session session)
    {
        foreach (var job in scope.fields)
        {
            var comp = job.Target;
            var type = comp.GetType();
            var fields = DocumentModel.Fields(type);
            // Taken now and not when the job was queued, so the message shows the object's current
            // path.
            var objPath = comp.Owner.Path;
            HashSet<string>? seen = null;
            foreach (var prop in job.Fields.EnumerateObject())
            {
                var ctx = new Ctx(job.File, objPath, type.Name + "." + prop.Name, scope, session, job.Layer);
                // JSON lets a key appear twice, and without this check the later value would
                // silently win. The set is made at the first property, so an empty fields object
                // costs nothing.
                seen ??= new HashSet<string>(StringComparer.Ordinal);
                if (!seen.Add(prop.Name)) throw ctx.Fail($"field '{prop.Name}' is given twice");
                if (!fields.TryGetValue(prop.Name, out var f)) throw ctx.Fail($"unknown field '{prop.Name}' on {type.Name}");
                SetField(comp, f, prop.Value, ctx);
            }
        }
        // Runs in queue order. An include queues its own overrides only after its document has
        // been read, so those written inside that document come first and the outer ones win.
        foreach (var job in scope.overrides)
            foreach (var prop in job.Overrides.EnumerateObject())
                ApplyOverride(job, prop.Name, prop.Value, scope, session);
    }

    /// <summary>
    /// Reads and stores one field. Component jobs, override paths, records and data documents all
    /// end here.
    /// </summary>
    void SetField(object target, FieldInfo f, JsonElement value, in Ctx ctx)
    {
        // The current value is passed along so that a record or event list set up by the
        // constructor can be filled in place. Other kinds ignore it.
        var v = ReadValue(value, f.FieldType, f.GetValue(target), ctx);
        try { f.SetValue(target, v); }
        catch (ArgumentException e) { throw ctx.Fail($"cannot store the value in a {DocumentModel.FriendlyName(f.FieldType)}", e); }
    }

    // ====================================================================================================
    // files

    int Locate(string path, int fromLayer)
    {
        // Starts at the layer of the document that refers, so content in a lower layer does not
        // pick up a file from a higher one: a document in layer 1 looks in 1, 2 and on, not in 0.
        for (int i = fromLayer; i < layers.Length; i++)
            if (layers[i].Source.Exists(path)) return i;
        return -1;
    }

    /// <summary>
    /// Lists only the layers that were searched, from fromLayer on, to match what Locate did.
    /// </summary>
    string Describe(int fromLayer) => "looked in " + string.Join(", ", layers.Skip(fromLayer).Select(l => l.Source.Description));

    /// <summary>
    /// For the path given to a public read. The word in what, such as "scene", takes the field's
    /// place in the message, as there is no field yet.
    /// </summary>
    static string NormalizeOrThrow(string path, string file, string objPath, string what)
    {
        var p = DocumentPaths.Normalize(path, out var reason);
        if (p == null) throw new DocumentException(file, objPath, what, $"bad path: {reason}");
        return p;
    }

    /// <summary>
    /// Reads and parses one file from a known layer. Nothing is cached, so a document included
    /// twice is parsed twice and its elements belong to different JsonDocuments.
    /// </summary>
    JsonDocument Parse(int li, string path, Session session)
    {
        if (!layers[li].Source.TryRead(path, out var bytes))
            throw new DocumentException(path, "", "", "the file could not be read");
        // Told before the content is checked, so a file that turns out to be invalid has been
        // reported as well.
        FileRead?.Invoke(li, path);
        // The parser takes bad UTF-8 inside strings and would only fail when the text is asked for.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new DocumentException(path, "", "", "not valid UTF-8 text");
        try
        {
            var doc = JsonDocument.Parse(bytes, JsonOptions);
            // From here the session owns the document and disposes it at the end of the read;
            // callers must not.
            session.docs.Add(doc);
            return doc;
        }
        catch (JsonException e)
        {
            // The parser counts lines and columns from 0 and editors from 1, hence the + 1. The
            // column counts bytes, so it runs ahead of the visible one after non-ASCII text.
            long line = (e.LineNumber ?? 0) + 1, col = (e.BytePositionInLine ?? 0) + 1;
            var msg = e.Message;
            // The exception has no code for this case, so it is told apart by its message. If the
            // wording does not match, the general message below is used.
            if (msg.Contains("maximum configured depth", StringComparison.OrdinalIgnoreCase))
                throw new DocumentException(path, "", "", $"JSON nested deeper than {JsonOptions.MaxDepth} levels at line {line}", e);
            // Cuts the position the parser appends to its message, because its numbers start at 0
            // and would contradict the line and column given here.
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            throw new DocumentException(path, "", "", $"not valid JSON at line {line}, column {col}: {msg}", e);
        }
    }

    /// <summary>Reads one document's object list into <paramref name="into"/>, under <paramref name="parent"/> when given.</summary>
    void ReadDocumentObjects(int li, string path, Transform? parent, List<SceneObject> into, Scope scope, Session session)
    {
        var doc = Parse(li, path, session);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new DocumentException(path, "", "", "a document must be a JSON object with an \"objects\" list");
        // The keys may come in any order, so the list is only remembered in the loop and read
        // after it, once the whole top level has been checked.
        JsonElement objects = default;
        bool hasObjects = false;
        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "objects": objects = prop.Value; hasObjects = true; break;
                case "format":
                    // The key may be left out; when it is there it must be the number 1, so "1" as
                    // a string is refused.
                    if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetInt32(out var fmt) || fmt != 1)
                        throw new DocumentException(path, "", "format", "unsupported document format (this game reads format 1)");
                    break;
                case "comment": break;
                default: throw new DocumentException(path, "", prop.Name, $"unknown key '{prop.Name}' at the top of the document");
            }
        }
        // An empty list passes: a scene or an include may hold no objects. LoadTemplate has the
        // stricter rule of exactly one.
        if (!hasObjects || objects.ValueKind != JsonValueKind.Array)
            throw new DocumentException(path, "", "objects", "a document needs an \"objects\" list");
        // The new context names this file and its layer, so references inside an included document
        // resolve from where that document was found.
        ReadEntries(objects, parent, into, new Ctx(path, parent?.Owner.Path ?? "", "", scope, session, li));
    }

    // ====================================================================================================
    // structure: objects, components, instances, includes

    void ReadEntries(JsonElement array, Transform? parent, List<SceneObject> into, in Ctx ctx)
    {
        // Used only in messages, as in "objects[2]" for the third entry.
        int i = 0;
        foreach (var el in array.EnumerateArray())
        {
            if (el.ValueKind != JsonValueKind.Object) throw ctx.With($"objects[{i}]").Fail("an entry of an object list must be a JSON object");
            // An include may add any number of objects, the other two kinds add one. It is tested
            // first, so an entry with both "include" and "instance" goes to ReadInclude, which
            // refuses "instance" as an unknown key.
            if (el.TryGetProperty("include", out _)) ReadInclude(el, parent, into, ctx);
            else if (el.TryGetProperty("instance", out _)) into.Add(ReadInstance(el, parent, ctx));
            else into.Add(ReadObject(el, parent, ctx));
            i++;
        }
    }

    static readonly HashSet<string> objectKeys = new(StringComparer.Ordinal)
        { "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "comment" };
    /// <summary>
    /// The keys of a plain object plus "instance" and "overrides". A plain object needs no
    /// overrides, since its values are written directly in it.
    /// </summary>
    static readonly HashSet<string> instanceKeys = new(StringComparer.Ordinal)
        { "instance", "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides", "comment" };

    /// <summary>
    /// Gives the path an object will have before it exists or is attached: "Lock" under "Yard/Gate"
    /// becomes "Yard/Gate/Lock".
    /// </summary>
    static string ChildPath(Transform? parent, string name) => parent == null ? name : parent.Owner.Path + "/" + name;

    SceneObject ReadObject(JsonElement el, Transform? parent, in Ctx outer)
    {
        // Stays when the entry gives no name.
        string name = "Object";
        if (el.TryGetProperty("name", out var n))
        {
            // The name cannot be read, so the path ends in "?" to point at least to the parent.
            if (n.ValueKind != JsonValueKind.String) throw new Ctx(outer.File, ChildPath(parent, "?"), "name", outer.Scope, outer.Session, outer.Layer).Fail("the name must be a string");
            name = n.GetString()!;
        }
        // Counted before the object is made, so the limit stops a runaway document before it takes
        // the memory.
        CountObjects(1, outer);
        var o = new SceneObject(name, detached: true);
        ReadObjectBody(o, el, parent, outer, objectKeys, "an object");
        return o;
    }

    /// <summary>
    /// What an object and a template instance read alike: the object goes under its parent, then its keys (each
    /// one of <paramref name="allowed"/>), id, components and children. Returns the object's context.
    /// </summary>
    Ctx ReadObjectBody(SceneObject o, JsonElement el, Transform? parent, in Ctx outer, HashSet<string> allowed, string what)
    {
        // Attached first, so that o.Path on the next line, and with it the messages for this
        // object, contains its parents.
        if (parent != null) o.Transform.SetParentRaw(parent);
        var ctx = new Ctx(outer.File, o.Path, "", outer.Scope, outer.Session, outer.Layer);
        // Checked before any value is applied, so a misspelt key is reported instead of being
        // ignored.
        foreach (var prop in el.EnumerateObject())
            if (!allowed.Contains(prop.Name)) throw ctx.With(prop.Name).Fail($"unknown key '{prop.Name}' on {what}");
        ApplyObjectKeys(o, el, ctx);
        // For an instance the id points to the copy in this scope, not to the template it was made
        // from.
        DefineId(el, o, ctx);
        if (el.TryGetProperty("components", out var comps)) ReadComponents(o, comps, ctx);
        if (el.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw ctx.With("children").Fail("children must be a list");
            // The list is thrown away: children hang on the transform given as parent, and only
            // top-level callers need the list itself.
            ReadEntries(children, o.Transform, new List<SceneObject>(), ctx);
        }
        return ctx;
    }

    /// <summary>
    /// Copies a template into the tree, then treats the copy like a plain object: position, id and
    /// the rest are applied to it, and listed components and children are added to those it brought
    /// along. Overrides wait for the second pass.
    /// </summary>
    SceneObject ReadInstance(JsonElement el, Transform? parent, in Ctx outer)
    {
        var pathEl = el.GetProperty("instance");
        // A name for messages before the copy exists: the entry's own name, else the template's
        // file name, so "templates/gate.json" gives "gate".
        string label = el.TryGetProperty("name", out var nn) && nn.ValueKind == JsonValueKind.String ? nn.GetString()!
            : pathEl.ValueKind == JsonValueKind.String ? DocumentPaths.SceneName(pathEl.GetString()!) : "?";
        var here = new Ctx(outer.File, ChildPath(parent, label), "instance", outer.Scope, outer.Session, outer.Layer);
        if (pathEl.ValueKind != JsonValueKind.String) throw here.Fail("the template path must be a string");
        var p = DocumentPaths.Normalize(pathEl.GetString(), out var reason) ?? throw here.Fail($"bad path: {reason}");
        // The template must be complete, because the copy takes its field values as they are at
        // this moment.
        var template = LoadTemplate(outer.Session!, p, outer.Layer, needComplete: true, here);
        // Counts the whole tree, not one entry. A template of 5 plain objects costs 5 when this
        // read parses it and 5 for each copy, so three instances come to 20.
        CountObjects(Size(template.Transform), here);
        // The cached root is only a source; what follows changes the copy, so other instances are
        // not affected.
        var o = TemplateCopier.CopyDetached(template, out _);
        if (el.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String) throw here.With("name").Fail("the name must be a string");
            // Set before ReadObjectBody, which builds the context from the object's path and would
            // otherwise show the template's name.
            o.Name = n.GetString()!;
        }
        var ctx = ReadObjectBody(o, el, parent, outer, instanceKeys, "a template instance");
        if (el.TryGetProperty("overrides", out var ov))
        {
            if (ov.ValueKind != JsonValueKind.Object) throw ctx.With("overrides").Fail("overrides must be an object of \"Child/Component.field\": value");
            // Queued in the surrounding scope, not the template's, so a reference in an override
            // finds ids of the document that holds the instance.
            outer.Scope!.overrides.Add(new OverrideJob(new List<SceneObject> { o }, false, ov, outer.File, outer.Layer));
        }
        return o;
    }

    /// <summary>
    /// Reads another document's objects into this place and this scope. Ids are shared in both
    /// directions, so a document that defines an id and is included twice in one scene fails with a
    /// duplicate id.
    /// </summary>
    void ReadInclude(JsonElement el, Transform? parent, List<SceneObject> into, in Ctx outer)
    {
        var here = new Ctx(outer.File, parent?.Owner.Path ?? "", "include", outer.Scope, outer.Session, outer.Layer);
        foreach (var prop in el.EnumerateObject())
            if (prop.Name is not ("include" or "overrides" or "comment")) throw here.With(prop.Name).Fail($"unknown key '{prop.Name}' on an include");
        var pathEl = el.GetProperty("include");
        if (pathEl.ValueKind != JsonValueKind.String) throw here.Fail("the include path must be a string");
        var p = DocumentPaths.Normalize(pathEl.GetString(), out var reason) ?? throw here.Fail($"bad path: {reason}");
        // The search starts at the including document's layer; see Locate.
        int li = Locate(p, outer.Layer);
        if (li < 0) throw here.Fail($"included document '{p}' not found ({Describe(outer.Layer)})");
        var scope = outer.Scope!;
        // Only documents still open are on the chain, so this finds A -> B -> A but lets A include
        // B twice. The layer is compared too, since the same path in another layer is a different
        // file.
        if (scope.includeChain.Contains((li, p)))
            throw here.Fail("include cycle: " + string.Join(" -> ", scope.includeChain.Select(c => c.Path)) + " -> " + p);
        scope.includeChain.Add((li, p));
        // Kept apart from into, so that this include's overrides see only the objects it brought
        // and not those beside it.
        var produced = new List<SceneObject>();
        var session = outer.Session!;
        Nest(session, here, () => ReadDocumentObjects(li, p, parent, produced, scope, session));
        // Not in a finally: a fault ends the whole read and the scope is dropped with it.
        scope.includeChain.RemoveAt(scope.includeChain.Count - 1);
        into.AddRange(produced);
        if (el.TryGetProperty("overrides", out var ov))
        {
            if (ov.ValueKind != JsonValueKind.Object) throw here.With("overrides").Fail("overrides must be an object of \"Object/Child/Component.field\": value");
            // Queued after the included document has queued its own overrides, which makes this
            // outer one win over them.
            scope.overrides.Add(new OverrideJob(produced, true, ov, outer.File, outer.Layer));
        }
    }

    /// <summary>
    /// Adds to the session's total or throws. A total of exactly MaxObjects is still allowed.
    /// </summary>
    void CountObjects(int n, in Ctx at)
    {
        var session = at.Session!;
        // Written as a subtraction so that a large n cannot overflow the sum. With a limit of 10
        // and 7 counted, 3 more pass and 4 throw.
        if (n <= MaxObjects - session.objects) { session.objects += n; return; }
        throw at.Fail($"makes more than {MaxObjects} objects with its includes and templates (the limit)");
    }

    /// <summary>
    /// Counts the object itself and all its descendants, so a lone object gives 1.
    /// </summary>
    static int Size(Transform t)
    {
        int n = 1;
        foreach (var c in t.children) n += Size(c);
        return n;
    }

    /// <summary>
    /// Runs a nested read with the depth raised by one. With the default of 64, the read that would
    /// be the 65th inside the others throws, before the call stack gets too deep.
    /// </summary>
    void Nest(Session session, in Ctx at, Action read)
    {
        if (session.nesting >= MaxNesting) throw at.Fail($"includes and templates nest more than {MaxNesting} deep (the limit)");
        session.nesting++;
        // The depth has to fall again after the read, or includes that stand side by side would
        // add up as if nested.
        try { read(); }
        finally { session.nesting--; }
    }

    /// <summary>
    /// Registers an object or component under its "id", if it has one. This happens in the first
    /// pass, so all ids of the scope exist before a job looks one up.
    /// </summary>
    void DefineId(JsonElement el, object target, in Ctx ctx)
    {
        if (!el.TryGetProperty("id", out var idEl)) return;
        if (idEl.ValueKind != JsonValueKind.String || idEl.GetString()!.Length == 0) throw ctx.With("id").Fail("an id must be a non-empty string");
        var id = idEl.GetString()!;
        var ids = ctx.Scope!.ids;
        // A second use is an error and does not replace the first, since references could not tell
        // which target is meant.
        if (ids.TryGetValue(id, out var prev))
            throw ctx.With("id").Fail($"id '{id}' is used twice (first in {prev.File})");
        ids[id] = (target, ctx.File);
    }

    /// <summary>
    /// Makes the listed components and attaches them in order. Only type, enabled and id take
    /// effect now; field values are queued for RunJobs.
    /// </summary>
    void ReadComponents(SceneObject o, JsonElement comps, in Ctx ctx)
    {
        if (comps.ValueKind != JsonValueKind.Array) throw ctx.With("components").Fail("components must be a list");
        int i = 0;
        foreach (var c in comps.EnumerateArray())
        {
            // Until the type is known a message can only give the index; afterwards the type name
            // takes its place.
            var here = ctx.With($"components[{i}]");
            if (c.ValueKind != JsonValueKind.Object) throw here.Fail("a component must be a JSON object with a \"type\"");
            if (!c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String) throw here.Fail("a component needs a \"type\" name");
            var typeName = typeEl.GetString()!;
            here = ctx.With(typeName);
            foreach (var prop in c.EnumerateObject())
                if (prop.Name is not ("type" or "id" or "enabled" or "fields" or "comment")) throw here.Fail($"unknown key '{prop.Name}' on a component (fields go under \"fields\")");
            if (typeName == nameof(Transform)) throw here.Fail("the transform is set with position, rotation and scale on the object");
            var type = DocumentTypes.Component(typeName, out var problem) ?? throw here.Fail(problem!);
            Component comp;
            // A constructor called by reflection wraps what it throws in a
            // TargetInvocationException, so the inner message is the one that tells the author
            // something.
            try { comp = (Component)(DocumentModel.Create(type) ?? throw here.Fail($"{type.Name} has no constructor without arguments")); }
            catch (TargetInvocationException e) { throw here.Fail($"creating {type.Name} failed: {e.InnerException?.Message ?? e.Message}", e); }
            // Attached before its jobs run, because RunJobs takes the object path from comp.Owner.
            o.AddComponent(comp);
            if (c.TryGetProperty("enabled", out var en))
            {
                if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw here.With(typeName + ".enabled").Fail("enabled must be true or false");
                comp.Enabled = en.GetBoolean();
            }
            DefineId(c, comp, here);
            if (c.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object) throw here.Fail("fields must be an object of field names and values");
                // Not read here, as a field may refer to an object that stands further down in the
                // document.
                ctx.Scope!.fields.Add(new FieldJob(comp, fields, ctx.File, ctx.Layer));
            }
            i++;
        }
    }

    /// <summary>tag, layer, active and the local transform from an entry (or one override key when given by name).</summary>
    void ApplyObjectKeys(SceneObject o, JsonElement el, in Ctx ctx)
    {
        // The name is missing from this list because the callers have already set it. The keys are
        // applied in this fixed order, whatever their order in the document.
        if (el.TryGetProperty("tag", out var tag)) ApplyObjectKey(o, "tag", tag, ctx.With("tag"));
        if (el.TryGetProperty("layer", out var layer)) ApplyObjectKey(o, "layer", layer, ctx.With("layer"));
        if (el.TryGetProperty("active", out var active)) ApplyObjectKey(o, "active", active, ctx.With("active"));
        if (el.TryGetProperty("position", out var pos)) ApplyObjectKey(o, "position", pos, ctx.With("position"));
        if (el.TryGetProperty("rotation", out var rot)) ApplyObjectKey(o, "rotation", rot, ctx.With("rotation"));
        if (el.TryGetProperty("scale", out var scale)) ApplyObjectKey(o, "scale", scale, ctx.With("scale"));
    }

    bool ApplyObjectKey(SceneObject o, string key, JsonElement v, in Ctx ctx)
    {
        switch (key)
        {
            case "name":
                if (v.ValueKind != JsonValueKind.String) throw ctx.Fail("the name must be a string");
                o.Name = v.GetString()!;
                return true;
            case "tag":
                if (v.ValueKind != JsonValueKind.String) throw ctx.Fail("the tag must be a string");
                o.Tag = v.GetString()!;
                return true;
            case "layer":
                // Takes a layer name or a number from 0 to 31; 32, -1 and 1.5 fall through to the
                // error.
                if (v.ValueKind == JsonValueKind.String)
                {
                    // A negative result means that no layer has this name.
                    int l = Engine.Layers.NameToLayer(v.GetString()!);
                    if (l < 0) throw ctx.Fail($"unknown layer '{v.GetString()}'");
                    o.Layer = l;
                }
                else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int li) && li is >= 0 and < 32) o.Layer = li;
                else throw ctx.Fail("the layer must be a layer name");
                return true;
            case "active":
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw ctx.Fail("active must be true or false");
                o.SetActive(v.GetBoolean());
                return true;
            case "position": o.Transform.LocalPosition = (Vector3)ReadValue(v, typeof(Vector3), null, ctx)!; return true;
            // Written as three Euler degrees, like a Quaternion field, and turned into a
            // quaternion by ReadValue.
            case "rotation": o.Transform.LocalRotation = (Quaternion)ReadValue(v, typeof(Quaternion), null, ctx)!; return true;
            case "scale": o.Transform.LocalScale = (Vector3)ReadValue(v, typeof(Vector3), null, ctx)!; return true;
            default: return false;
        }
    }

    // ====================================================================================================
    // templates

    SceneObject LoadTemplate(Session session, string path, int fromLayer, bool needComplete, in Ctx at)
    {
        // Looks for the finished template in the layer, then for one begun in this read, and
        // parses the file only when both fail.
        int li = Locate(path, fromLayer);
        if (li < 0) throw at.Fail($"template '{path}' not found ({Describe(fromLayer)})");
        // Finished by an earlier read. This is the shared root, so callers must copy it before
        // changing anything.
        if (layers[li].templates.TryGetValue(path, out var cached)) return cached;
        if (session.templates.TryGetValue((li, path), out var st))
        {
            // No root yet means the template's structure is still being read, so it holds itself.
            // With a root but unfinished fields it cannot be copied, but it can be pointed to: if
            // a field in A refers to template B and one in B back to A, B gets A's root although A
            // is not complete.
            if (st.Root == null || (needComplete && !st.Complete))
                throw at.Fail($"template cycle: '{path}' contains an instance of itself");
            return st.Root;
        }
        st = new TemplateState();
        // Entered before reading, since this entry is how a nested call recognises that the
        // template is already under way.
        session.templates[(li, path)] = st;
        // A template has its own ids. They do not clash with those of the document that uses it
        // and cannot be referred to from there.
        var scope = new Scope(path, li);
        var roots = new List<SceneObject>();
        Nest(session, at, () => ReadDocumentObjects(li, path, null, roots, scope, session));
        if (roots.Count != 1) throw new DocumentException(path, "", "", $"a template holds exactly one top-level object; this one holds {roots.Count}");
        // Set before the jobs run, so that fields inside the template can refer back to it by
        // path.
        st.Root = roots[0];
        RunJobs(scope, session);
        st.Complete = true;
        return st.Root;
    }

    // ====================================================================================================
    // overrides

    void ApplyOverride(OverrideJob job, string key, JsonElement value, Scope scope, Session session)
    {
        // Only for messages. An include of an empty document produces no roots, hence the check.
        var first = job.Roots.Count > 0 ? job.Roots[0].Path : "";
        var here = new Ctx(job.File, first, "overrides[\"" + key + "\"]", scope, session, job.Layer);
        // Splits at the last slash: "Door/Lock/DmgTaker.amount" gives the object path "Door/Lock"
        // and the member "DmgTaker.amount". Without a slash the whole key is the member.
        int slash = key.LastIndexOf('/');
        string objPath = slash >= 0 ? key[..slash] : "";
        string member = key[(slash + 1)..];
        SceneObject? target;
        if (job.IsInclude)
        {
            if (objPath.Length == 0) throw here.Fail("an include override starts with the name of one of the included objects");
            // An include can hold several roots, so the first name picks the root and the rest is
            // searched below it. For "Door/Lock" the root is "Door" and "Lock" is its child.
            int s2 = objPath.IndexOf('/');
            var rootName = s2 >= 0 ? objPath[..s2] : objPath;
            // When two included objects share the name, the first in document order is taken.
            target = job.Roots.FirstOrDefault(r => r.Name == rootName);
            if (target != null && s2 >= 0) target = target.Transform.Find(objPath[(s2 + 1)..])?.Owner;
            if (target == null) throw here.Fail($"no object '{objPath}' in the included document");
        }
        else
        {
            // No path means the instance itself; ReadInstance queues exactly one root, so index 0
            // exists.
            target = objPath.Length == 0 ? job.Roots[0] : job.Roots[0].Transform.Find(objPath)?.Owner;
            if (target == null) throw here.Fail($"no child '{objPath}' in the instance");
        }
        var ctx = new Ctx(job.File, target.Path, key, scope, session, job.Layer);
        if (member.StartsWith('@'))
        {
            if (!ApplyObjectKey(target, member[1..], value, ctx))
                throw ctx.Fail($"unknown object key '{member}' (use @name, @tag, @layer, @active, @position, @rotation or @scale)");
            return;
        }
        // "Type.field.sub" or "Type[1].field": the longest-known component name before a dot.
        Component? comp = null;
        string rest = "";
        // Tries the text before the first dot, then before the second and so on, and stops at the
        // first that names a component on the target. A type name with dots can therefore match. A
        // member without a dot skips the loop and fails below.
        for (int dot = member.IndexOf('.'); dot > 0; dot = member.IndexOf('.', dot + 1))
        {
            var compName = member[..dot];
            int index = 0;
            int br = compName.IndexOf('[');
            // "DmgTaker[1]" means the second matching component; without brackets the index is 0.
            // Only plain digits are read, so "[-1]" and "[]" are refused.
            if (br > 0 && compName.EndsWith(']'))
            {
                if (!int.TryParse(compName.AsSpan(br + 1, compName.Length - br - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index))
                    throw ctx.Fail($"bad component index in '{compName}'");
                compName = compName[..br];
            }
            var matches = target.Components.Where(c => DocumentTypes.Matches(c.GetType(), compName)).ToList();
            // This prefix may only be part of a longer name, so the next dot is tried.
            if (matches.Count == 0) continue;
            // The message counts from 1: index 1 on an object with a single match reads "has 1
            // ..., not 2".
            if (index >= matches.Count) throw ctx.Fail($"object '{target.Name}' has {matches.Count} {compName}, not {index + 1}");
            comp = matches[index];
            rest = member[(dot + 1)..];
            break;
        }
        if (comp == null) throw ctx.Fail($"no component named in '{member}' on object '{target.Name}' (write \"Child/Component.field\")");
        // What follows the component is a path of fields: "stats.max" becomes two steps, the field
        // stats and inside it max.
        var segs = rest.Split('.');
        object container = comp;
        SetFieldPath(container, segs, 0, value, ctx);
    }

    /// <summary>
    /// Walks down one field per call and writes at the last one. Each level stores its sub-object
    /// back on the way out, so a change inside nested structs reaches the component.
    /// </summary>
    void SetFieldPath(object container, string[] segs, int i, JsonElement value, in Ctx ctx)
    {
        var type = container.GetType();
        if (!DocumentModel.Fields(type).TryGetValue(segs[i], out var f))
            throw ctx.Fail($"unknown field '{segs[i]}' on {type.Name}");
        if (i == segs.Length - 1) { SetField(container, f, value, ctx); return; }
        // Only records can be stepped into, so an override cannot address one element of a list;
        // it has to give the whole list.
        if (DocumentModel.KindOf(f.FieldType) != ValueKind.Record) throw ctx.Fail($"'{segs[i]}' is a {DocumentModel.FriendlyName(f.FieldType)}, it has no fields");
        // A null record on the way is created, so an override can set a field inside something the
        // component left empty.
        var sub = f.GetValue(container) ?? DocumentModel.Create(f.FieldType) ?? throw ctx.Fail($"{f.FieldType.Name} cannot be created");
        SetFieldPath(sub, segs, i + 1, value, ctx);
        f.SetValue(container, sub); // structs come back as a changed copy
    }

    // ====================================================================================================
    // data documents

    object ReadDataRoot(JsonElement root, string path, int li, Type expected, Session session)
    {
        // The scope has no ids and gains none, so {"ref": ...} fails in a data document, while
        // {"template": ...} works and is looked up from this document's layer.
        var ctx = new Ctx(path, "", "", new Scope(path, li), session, li);
        if (root.ValueKind != JsonValueKind.Object) throw ctx.Fail("a data document must be a JSON object with \"type\" and \"fields\"");
        // Stands when the document names no type.
        Type type = expected;
        JsonElement fields = default;
        bool hasFields = false;
        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "type":
                    if (prop.Value.ValueKind != JsonValueKind.String) throw ctx.With("type").Fail("the type must be a name");
                    // The expected type is passed along, so the name is looked up with it as the
                    // limit; a failed lookup comes back as null with the reason.
                    type = DocumentTypes.Find(prop.Value.GetString()!, expected, out var problem) ?? throw ctx.With("type").Fail(problem!);
                    break;
                case "fields": fields = prop.Value; hasFields = true; break;
                case "format": case "comment": break;
                default: throw ctx.With(prop.Name).Fail($"unknown key '{prop.Name}' in a data document");
            }
        }
        var inst = DocumentModel.Create(type) ?? throw ctx.With("type").Fail($"{type.Name} cannot be created (abstract, or no constructor without arguments)");
        // An asset takes its name from the file, before the fields are read: "items/oak.json"
        // gives "oak".
        if (inst is Asset a) a.Name = DocumentPaths.SceneName(path);
        // Without "fields" the instance keeps what its constructor set.
        if (hasFields)
        {
            if (fields.ValueKind != JsonValueKind.Object) throw ctx.With("fields").Fail("fields must be an object");
            var map = DocumentModel.Fields(type);
            foreach (var prop in fields.EnumerateObject())
            {
                var fc = ctx.With(type.Name + "." + prop.Name);
                if (!map.TryGetValue(prop.Name, out var f)) throw fc.Fail($"unknown field '{prop.Name}' on {type.Name}");
                SetField(inst, f, prop.Value, fc);
            }
        }
        return inst;
    }

    // ====================================================================================================
    // values

    object? ReadValue(JsonElement v, Type t, object? existing, in Ctx ctx)
    {
        // The field's declared type picks the branch, and the JSON must then fit it; nothing is
        // guessed from the JSON value.
        var kind = DocumentModel.KindOf(t);
        switch (kind)
        {
            case ValueKind.String:
                if (v.ValueKind == JsonValueKind.String) return v.GetString();
                if (v.ValueKind == JsonValueKind.Null) return null;
                throw Wrong(v, "a string", ctx);
            case ValueKind.Bool:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                throw Wrong(v, "true or false", ctx);
            case ValueKind.Integer: return ReadInteger(v, t, ctx);
            case ValueKind.Single:
                // A number too large for a float can come back as infinity instead of failing, so
                // it is refused here. An intended infinity is written as a string, see
                // ReadSpecial.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var fv) && float.IsFinite(fv)) return fv;
                if (v.ValueKind == JsonValueKind.String && ReadSpecial(v.GetString()) is { } sf) return (float)sf;
                throw Wrong(v, "a number", ctx);
            case ValueKind.Double:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var dv)) return dv;
                if (v.ValueKind == JsonValueKind.String && ReadSpecial(v.GetString()) is { } sd) return sd;
                throw Wrong(v, "a number", ctx);
            case ValueKind.Decimal:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDecimal(out var mv)) return mv;
                throw Wrong(v, "a number", ctx);
            case ValueKind.Char:
                // Length counts UTF-16 units, so a character outside the basic plane, such as most
                // emoji, has length 2 and is refused.
                if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length == 1) return v.GetString()![0];
                throw Wrong(v, "a one-character string", ctx);
            case ValueKind.Enum: return ReadEnum(v, t, ctx);
            case ValueKind.Vector2: { var a = ReadFloats(v, 2, 2, "[x, y]", ctx); return new Vector2(a[0], a[1]); }
            case ValueKind.Vector3: { var a = ReadFloats(v, 3, 3, "[x, y, z]", ctx); return new Vector3(a[0], a[1], a[2]); }
            case ValueKind.Vector4: { var a = ReadFloats(v, 4, 4, "[x, y, z, w]", ctx); return new Vector4(a[0], a[1], a[2], a[3]); }
            // Three angles, not four components; [0, 90, 0] is a 90 degree turn around y.
            case ValueKind.Quaternion: { var a = ReadFloats(v, 3, 3, "Euler degrees [x, y, z]", ctx); return MathX.Euler(a[0], a[1], a[2]); }
            case ValueKind.Color:
                if (v.ValueKind == JsonValueKind.String)
                    return Color.TryParseHex(v.GetString(), out var col) ? col : throw ctx.Fail($"'{v.GetString()}' is not a colour (write \"#RRGGBB\" or \"#RRGGBBAA\")");
                if (v.ValueKind == JsonValueKind.Array)
                {
                    var a = ReadFloats(v, 3, 4, "a colour \"#RRGGBB[AA]\" or [r, g, b, a]", ctx);
                    // With three numbers the colour is opaque: [1, 0, 0] has alpha 1.
                    return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
                }
                throw Wrong(v, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", ctx);
            case ValueKind.SceneObject:
            case ValueKind.Component:
            case ValueKind.Object:
                // A field typed object can hold only a reference here; plain numbers and strings
                // are refused.
                return ReadReference(v, t, ctx);
            case ValueKind.Asset: return ReadAsset(v, t, ctx);
            case ValueKind.EventList: return ReadEventList(v, existing as EventList, ctx);
            case ValueKind.Array:
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.Array) throw Wrong(v, "a list", ctx);
                var et = t.GetElementType()!;
                // The size is fixed before the elements are read, so the list's own length is
                // used.
                var arr = Array.CreateInstance(et, v.GetArrayLength());
                int i = 0;
                // Elements get no existing value, so a document's list replaces the old one and
                // each record in it starts from its constructor's values.
                foreach (var e in v.EnumerateArray()) { arr.SetValue(ReadValue(e, et, null, ctx.Element(i)), i); i++; }
                return arr;
            }
            case ValueKind.List:
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.Array) throw Wrong(v, "a list", ctx);
                var et = t.GetGenericArguments()[0];
                // The number goes to the List constructor as its capacity; the list itself starts
                // empty.
                var list = (System.Collections.IList)Activator.CreateInstance(t, v.GetArrayLength())!;
                int i = 0;
                foreach (var e in v.EnumerateArray()) { list.Add(ReadValue(e, et, null, ctx.Element(i))); i++; }
                return list;
            }
            case ValueKind.Dictionary:
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.Object) throw Wrong(v, "an object of names and values", ctx);
                var vt = t.GetGenericArguments()[1];
                var dict = (System.Collections.IDictionary)Activator.CreateInstance(t)!;
                // Stored through the indexer, so a repeated key keeps the last value instead of
                // throwing as Add would.
                foreach (var p in v.EnumerateObject()) dict[p.Name] = ReadValue(p.Value, vt, null, ctx.Member(p.Name));
                return dict;
            }
            case ValueKind.Nullable:
                if (v.ValueKind == JsonValueKind.Null) return null;
                // Null is dealt with above, so the value is read as the plain type. An inner type
                // that documents do not support fails in that call.
                return ReadValue(v, Nullable.GetUnderlyingType(t)!, null, ctx);
            case ValueKind.Record: return ReadRecord(v, t, existing, ctx);
            default: throw ctx.Fail($"fields of type {DocumentModel.FriendlyName(t)} cannot be set from a document");
        }
    }

    /// <summary>
    /// Builds the "expected ..., found ..." message. Strings are clipped so that a long text does
    /// not drown it, and numbers appear as the author wrote them.
    /// </summary>
    static DocumentException Wrong(JsonElement v, string expected, in Ctx ctx)
    {
        string got = v.ValueKind switch
        {
            JsonValueKind.String => $"the string \"{Clip(v.GetString()!)}\"",
            JsonValueKind.Number => $"the number {v.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "a list",
            _ => "an object",
        };
        return ctx.Fail($"expected {expected}, found {got}");
    }

    /// <summary>
    /// The result has at most 40 characters: a string of 41 becomes its first 37 and three dots.
    /// </summary>
    static string Clip(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>
    /// JSON has no numbers for these, so they are written as strings with exactly this spelling.
    /// Other text gives null, which the caller turns into an error.
    /// </summary>
    static double? ReadSpecial(string? s) => s switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => null,
    };

    static object ReadInteger(JsonElement v, Type t, in Ctx ctx)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Wrong(v, "a whole number", ctx);
        try
        {
            // Read on its own because the upper half of its range does not fit in the long used
            // below. A negative number fails here.
            if (t == typeof(ulong)) return v.TryGetUInt64(out var u) ? u : throw Wrong(v, "a whole number from 0", ctx);
            if (!v.TryGetInt64(out var l)) throw Wrong(v, "a whole number", ctx);
            // The checked casts throw on overflow, which becomes a message: 300 for a byte "does
            // not fit". The casts to object keep each box at its exact type; otherwise the arms
            // would all widen to long, which cannot be stored in an int field.
            return Type.GetTypeCode(t) switch
            {
                TypeCode.Int32 => (object)checked((int)l),
                TypeCode.Int64 => (object)l,
                TypeCode.Int16 => (object)checked((short)l),
                TypeCode.SByte => (object)checked((sbyte)l),
                TypeCode.Byte => (object)checked((byte)l),
                TypeCode.UInt16 => (object)checked((ushort)l),
                TypeCode.UInt32 => (object)checked((uint)l),
                _ => throw ctx.Fail($"fields of type {t.Name} cannot be set from a document"),
            };
        }
        catch (OverflowException) { throw ctx.Fail($"{v.GetRawText()} does not fit in a {DocumentModel.FriendlyName(t)}"); }
    }

    /// <summary>
    /// Accepts member names, matched by case, or a number. A [Flags] type also takes several names,
    /// as in "A, B".
    /// </summary>
    static object ReadEnum(JsonElement v, Type t, in Ctx ctx)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            bool flags = t.IsDefined(typeof(FlagsAttribute), false);
            if (flags)
            {
                var parts = s.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                // Each part must be a defined name because TryParse on its own would also take
                // digits in the string. An empty string has no parts and is refused.
                if (parts.Length > 0 && parts.All(p => Enum.IsDefined(t, p)) && Enum.TryParse(t, s, false, out var fv)) return fv!;
            }
            else if (Enum.IsDefined(t, s)) return Enum.Parse(t, s);
            throw ctx.Fail($"'{s}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        // A number is converted as it is, also when no member has that value.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return Enum.ToObject(t, n);
        throw Wrong(v, $"a {t.Name} name", ctx);
    }

    /// <summary>
    /// Reads a fixed shape such as a vector or colour. The result has between min and max numbers,
    /// so callers may index up to min without a check.
    /// </summary>
    static float[] ReadFloats(JsonElement v, int min, int max, string shape, in Ctx ctx)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(v, shape, ctx);
        int n = v.GetArrayLength();
        if (n < min || n > max) throw ctx.Fail($"expected {shape}, found a list of {n}");
        var r = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // TryGetSingle writes straight into the array; the finite test then refuses a number
            // too large for a float.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out r[i]) || !float.IsFinite(r[i])) throw ctx.Fail($"expected {shape} of numbers");
            i++;
        }
        return r;
    }

    /// <summary>
    /// Reads an object's fields by name, into the current value where possible. Fields that the
    /// document leaves out keep the value they had or the one the constructor gave.
    /// </summary>
    object? ReadRecord(JsonElement v, Type t, object? existing, in Ctx ctx)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType) throw ctx.Fail($"a {t.Name} cannot be null");
            return null;
        }
        if (v.ValueKind != JsonValueKind.Object) throw Wrong(v, $"an object of {t.Name} fields", ctx);
        // "$type" picks a type that can stand in a field of type t. An abstract t needs it, since
        // t itself cannot be created.
        var actual = t;
        if (v.TryGetProperty("$type", out var typeEl))
        {
            if (typeEl.ValueKind != JsonValueKind.String) throw ctx.Fail("$type must be a type name");
            actual = DocumentTypes.Find(typeEl.GetString()!, t, out var problem) ?? throw ctx.Fail(problem!);
        }
        object inst;
        // Reused only when the type is exactly the same. A class instance is changed in place; a
        // struct arrives as a boxed copy, which SetField stores back afterwards.
        if (existing != null && existing.GetType() == actual) inst = existing;
        else
        {
            try { inst = DocumentModel.Create(actual) ?? throw ctx.Fail($"{actual.Name} cannot be created (abstract, or no constructor without arguments)"); }
            catch (TargetInvocationException e) { throw ctx.Fail($"creating {actual.Name} failed: {e.InnerException?.Message ?? e.Message}", e); }
        }
        var fields = DocumentModel.Fields(actual);
        foreach (var p in v.EnumerateObject())
        {
            // Already used above to choose the type, and it is no field.
            if (p.Name == "$type") continue;
            var fc = ctx.Member(p.Name);
            if (!fields.TryGetValue(p.Name, out var f)) throw fc.Fail($"unknown field '{p.Name}' on {actual.Name}");
            // Goes back through ReadValue, so records nest to any depth the JSON has.
            SetField(inst, f, p.Value, fc);
        }
        return inst;
    }

    /// <summary>
    /// Finds a target by id or template path, optionally steps to a child or component, then fits
    /// it to the declared type. Called while jobs run, when the scope's ids are complete.
    /// </summary>
    object? ReadReference(JsonElement v, Type declared, in Ctx ctx)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        string what = declared == typeof(object) ? "a reference" : $"a reference to a {declared.Name}";
        if (v.ValueKind != JsonValueKind.Object) throw Wrong(v, what + " ({\"ref\": \"id\"} or {\"template\": \"path\"})", ctx);
        string? component = null;
        if (v.TryGetProperty("component", out var ce))
        {
            if (ce.ValueKind != JsonValueKind.String) throw ctx.Fail("\"component\" must be a type name");
            component = ce.GetString();
        }
        object target;
        string label;
        if (v.TryGetProperty("ref", out var re))
        {
            // Since only these keys are allowed, an object with both "ref" and "template" is
            // refused.
            foreach (var p in v.EnumerateObject())
                if (p.Name is not ("ref" or "component" or "path")) throw ctx.Fail($"unknown key '{p.Name}' in a reference");
            if (re.ValueKind != JsonValueKind.String) throw ctx.Fail("\"ref\" must be an id");
            var id = re.GetString()!;
            if (ctx.Scope == null || !ctx.Scope.ids.TryGetValue(id, out var hit))
                throw ctx.Fail($"broken reference: no object or component with id '{id}' in this document");
            target = hit.Target;
            label = $"'{id}'";
            if (v.TryGetProperty("path", out var pe))
            {
                if (pe.ValueKind != JsonValueKind.String) throw ctx.Fail("\"path\" must be a child path");
                // Only objects have children, so a path after an id that names a component is an
                // error.
                if (target is not SceneObject so) throw ctx.Fail($"broken reference: {label} is a component; a path needs an object");
                target = so.Transform.Find(pe.GetString()!)?.Owner ?? throw ctx.Fail($"broken reference: '{id}' has no child '{pe.GetString()}'");
                label = $"'{id}/{pe.GetString()}'";
            }
        }
        else if (v.TryGetProperty("template", out var te))
        {
            foreach (var p in v.EnumerateObject())
                if (p.Name is not ("template" or "component")) throw ctx.Fail($"unknown key '{p.Name}' in a template reference");
            if (te.ValueKind != JsonValueKind.String) throw ctx.Fail("\"template\" must be a path");
            var path = DocumentPaths.Normalize(te.GetString(), out var reason) ?? throw ctx.Fail($"bad path: {reason}");
            // Points to the template itself, not to a copy. The root is enough for that, so an
            // unfinished template is accepted and two templates may refer to each other.
            target = LoadTemplate(ctx.Session!, path, ctx.Layer, needComplete: false, ctx);
            label = $"template '{path}'";
        }
        else throw ctx.Fail($"expected {what}: {{\"ref\": \"id\"}} or {{\"template\": \"path\"}}");

        if (component != null)
        {
            if (target is not SceneObject so) throw ctx.Fail($"broken reference: {label} is already a component");
            // Takes the first match when the object has several components of that type.
            target = so.Components.FirstOrDefault(c => DocumentTypes.Matches(c.GetType(), component))
                ?? throw ctx.Fail($"broken reference: {label} has no component {component}");
        }
        // No particular type is wanted, so the object or component goes through as found; event
        // targets come this way.
        if (declared == typeof(object)) return target;
        if (declared == typeof(SceneObject))
        {
            if (target is SceneObject) return target;
            throw ctx.Fail($"{label} is a {target.GetType().Name}; the field takes an object");
        }
        if (target is Component tc)
        {
            // A component named by id or "component" must fit as it is; no other component of its
            // object is tried.
            if (declared.IsInstanceOfType(tc)) return tc;
            throw ctx.Fail($"{label} is a {tc.GetType().Name}; the field takes a {declared.Name}");
        }
        // An object given to a component field stands for its component of that type: {"ref":
        // "gate"} in a DmgTaker field yields the DmgTaker on that object.
        var obj = (SceneObject)target;
        return (object?)obj.GetComponent(declared) ?? throw ctx.Fail($"broken reference: object {label} has no {declared.Name}");
    }

    /// <summary>
    /// Collects name and type first and resolves after the loop, so the two keys may come in either
    /// order. The caller must have checked that v is an object.
    /// </summary>
    Asset ReadAssetAny(JsonElement v, Type declared, in Ctx ctx)
    {
        Type type = declared;
        string? name = null;
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == "asset")
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw ctx.Fail("\"asset\" must be a name");
                name = p.Value.GetString();
            }
            else if (p.Name == "type")
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw ctx.Fail("the asset type must be a name");
                type = DocumentTypes.Find(p.Value.GetString()!, declared, out var problem) ?? throw ctx.Fail(problem!);
            }
            else throw ctx.Fail($"unknown key '{p.Name}' in an asset reference");
        }
        if (name == null) throw ctx.Fail("expected an asset reference {\"asset\": \"name\"}");
        // A field typed as an abstract kind does not say what to look up, so the document has to
        // name the concrete type.
        if (type.IsAbstract) throw ctx.Fail($"say which kind of asset '{name}' is: {{\"asset\": \"{name}\", \"type\": \"Sprite\"}}");
        return Assets(type, name) ?? throw ctx.Fail($"broken reference: no {type.Name} asset named '{name}'");
    }

    object? ReadAsset(JsonElement v, Type declared, in Ctx ctx)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Object) throw Wrong(v, "an asset reference {\"asset\": \"name\"}", ctx);
        return ReadAssetAny(v, declared, ctx);
    }

    EventList? ReadEventList(JsonElement v, EventList? existing, in Ctx ctx)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(v, "a list of calls [{\"target\": ..., \"method\": ...}]", ctx);
        // Keeps the instance that the component already holds, so other code with a reference to
        // that list sees the calls from the document.
        var list = existing ?? new EventList();
        // Gathered apart and assigned at the end, so a bad entry leaves the list as it was. The
        // document's calls replace the old ones, and an empty list clears them.
        var entries = new List<EventEntry>(v.GetArrayLength());
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var ec = ctx.Element(i);
            if (e.ValueKind != JsonValueKind.Object) throw ec.Fail("a call must be an object with \"target\" and \"method\"");
            object? target = null;
            string? method = null;
            object? argument = null;
            bool hasTarget = false;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "target": target = ReadReference(p.Value, typeof(object), ec.Member("target")); hasTarget = true; break;
                    case "method":
                        if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length == 0) throw ec.Member("method").Fail("the method must be a name");
                        method = p.Value.GetString();
                        break;
                    case "argument": argument = ReadArgument(p.Value, ec.Member("argument")); break;
                    case "comment": break;
                    default: throw ec.Fail($"unknown key '{p.Name}' in a call (use target, method, argument)");
                }
            }
            // Two cases in one: the key is missing, or it is there with null, which ReadReference
            // lets through.
            if (!hasTarget || target == null) throw ec.Fail("a call needs a target");
            if (method == null) throw ec.Fail("a call needs a method");
            // Checked now, so a misspelt method is reported with its place in the document instead
            // of when the event runs.
            if (!EventMethodExists(target.GetType(), method, argument?.GetType()))
                throw ec.Member("method").Fail($"no public method {method}({(argument == null ? "" : DocumentModel.FriendlyName(argument.GetType()))}) on {target.GetType().Name}");
            entries.Add(new EventEntry(target, method, argument));
            i++;
        }
        list.entries = entries;
        return list;
    }

    /// <summary>
    /// An argument has no declared type, so the JSON decides it, and with it which methods fit in
    /// EventMethodExists.
    /// </summary>
    object? ReadArgument(JsonElement v, in Ctx ctx)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Null: return null;
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String: return v.GetString();
            case JsonValueKind.Number:
            {
                var raw = v.GetRawText();
                // 3 becomes an int, while 3.0 and 3e0 become floats. A whole number too large for
                // an int, such as 3000000000, falls through to float and loses precision.
                if (raw.IndexOfAny(new[] { '.', 'e', 'E' }) < 0 && v.TryGetInt32(out var i)) return i;
                if (v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
                throw ctx.Fail($"{raw} is not a usable number");
            }
            case JsonValueKind.Object:
                // References and assets are both objects; the "asset" key tells them apart.
                if (v.TryGetProperty("asset", out _)) return ReadAssetAny(v, typeof(Asset), ctx);
                return ReadReference(v, typeof(object), ctx);
            default: throw ctx.Fail("an argument is a number, string, true/false, a reference or an asset");
        }
    }

    /// <summary>The same choice the event list makes when it runs: no argument needs a method without parameters (or one with a default).</summary>
    internal static bool EventMethodExists(Type targetType, string method, Type? argType)
    {
        // Covers inherited methods too. One fitting overload is enough, and private or static
        // methods do not count.
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method) continue;
            var ps = m.GetParameters();
            if (argType == null)
            {
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].HasDefaultValue)) return true;
            }
            else if (ps.Length == 1)
            {
                var pt = ps[0].ParameterType;
                if (pt.IsAssignableFrom(argType)) return true;
                // Simple values count as a match across types, so an int argument is accepted for
                // a float, enum or string parameter.
                if ((pt.IsPrimitive || pt.IsEnum || pt == typeof(string)) && (argType.IsPrimitive || argType == typeof(string))) return true;
            }
        }
        return false;
    }
}
