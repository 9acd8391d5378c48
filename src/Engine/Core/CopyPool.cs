using System.Numerics;
using Herdlands.Engine.Rendering;

namespace Herdlands.Engine;

/// <summary>
/// Copies of templates that are kept when destroyed and handed out again, so a scene that keeps replacing what
/// goes (what lives around a travelling player, what it leaves behind) does not make new objects all game long. A pooled copy is destroyed as any other object: every disable and destroy step runs and
/// everything that holds it sees it gone. It then rests, switched off, for <see cref="RestSeconds"/> (long enough
/// for anything that looks at it now and then to let go of it) before it can come back as a new copy: every
/// field of every component set as a fresh copy of the template has it, then the creation, enable and first
/// steps run again. A copy whose objects or components changed in its life (one taken away, one added that no
/// component keeps) is not kept.
/// </summary>
/// <remarks>
/// Copies that always get the same components added when made (a creature made as a member of a pack) are taken
/// through a <see cref="CopyVariant"/>: they rest apart from the template's plain copies, keep those additions
/// (reset as freshly added), and a plain copy never comes back as one of them, nor one of them as a plain copy.
/// </remarks>
public sealed class CopyPool
{
    /// <summary>Seconds of scene time a destroyed copy rests before it is handed out again.</summary>
    public const double RestSeconds = 5.0;
    /// <summary>Resting copies kept per template; more are let go.</summary>
    public const int MaxPerTemplate = 256;

    sealed class Resting
    {
        public readonly Queue<(SceneObject copy, double since)> queue = new();
        // Copies made ahead of need that have never been in the scene: handed out when no rested copy is ready.
        public readonly Stack<SceneObject> spares = new();
        public string? cloneName;
        public bool broken;
        public Type[] additions = Type.EmptyTypes;
    }

    readonly Runtime rt;
    // Keyed by the template for its plain copies and by the variant for a variant's copies.
    readonly Dictionary<object, Resting> byTemplate = new(ReferenceEqualityComparer.Instance);
    readonly CopyContext ctx = new();
    readonly List<(SceneObject from, SceneObject to)> pairs = new();
    Scene? scene;

    internal CopyPool(Runtime rt) { this.rt = rt; }

    /// <summary>Copies handed out again so far (for benchmarks and tests).</summary>
    public int Reused { get; private set; }
    /// <summary>Copies made anew because none was resting.</summary>
    public int Made { get; private set; }
    /// <summary>Destroyed copies that could not be kept (changed in their life, pool full, scene gone).</summary>
    public int LetGo { get; private set; }

    /// <summary>A copy of <paramref name="template"/>: a rested one when there is one, else a new one.</summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
        => Take(template, null, position, rotation, parent);

    /// <summary>A copy of <paramref name="template"/> made as <paramref name="variant"/> (null: a plain copy).</summary>
    public SceneObject Take(SceneObject template, CopyVariant? variant, Vector3 position, Quaternion rotation, Transform? parent)
    {
        Forget(rt.Scenes.ActiveScene);
        object key = (object?)variant ?? template;
        if (byTemplate.TryGetValue(key, out var rest) && (rest.spares.Count > 0 || Rested(rest)))
        {
            // Rested copies first: the spares are kept for the peaks.
            var copy = Rested(rest) ? rest.queue.Dequeue().copy : Ready(rest.spares.Pop(), -1);
            try
            {
                Revive(template, copy, rest.cloneName ??= template.Name + "(Clone)", position, rotation, parent);
                Reused++;
                return copy;
            }
            catch (Exception e)
            {
                // A copy that cannot be reset is dropped, and so is the template's pool: from now on it gets new copies.
                Log.Warning($"copies of '{template.Name}' cannot be reused ({e.GetType().Name}: {e.Message}); new copies are made");
                ctx.Clear();
                pairs.Clear();
                rest.queue.Clear();
                foreach (var spare in rest.spares) Ready(spare, -1);
                rest.spares.Clear();
                rest.broken = true;
                LetGo++;
            }
        }
        var made = TemplateCopier.Copy(template, position, rotation, parent);
        made.pooledFrom = template;
        made.pooledAs = variant;
        Made++;
        RestingFor(template, variant, key);
        return made;
    }

    bool Rested(Resting rest) => rest.queue.Count > 0 && rest.queue.Peek().since + RestSeconds <= rt.Time.Time;

    /// <summary>
    /// Makes copies of <paramref name="template"/> (as <paramref name="variant"/>, when given) ahead of need until
    /// <paramref name="count"/> are kept ready beside the rested ones (at most <see cref="MaxPerTemplate"/>), so a
    /// scene that knows how many it uses at most pays for them while it loads, not in play. They are built
    /// detached: no step of theirs runs and nothing is drawn from the random numbers until one is handed out, and
    /// then it comes out as a rested copy does. Returns how many were made.
    /// </summary>
    public int Prewarm(SceneObject template, CopyVariant? variant, int count)
    {
        if (template.IsDestroyed) throw new ArgumentException($"'{template.Name}' is destroyed: no copies of it can be kept ready");
        Forget(rt.Scenes.ActiveScene);
        object key = (object?)variant ?? template;
        var rest = RestingFor(template, variant, key);
        count = Math.Min(count, MaxPerTemplate);
        if (rest.broken || rest.spares.Count >= count) return 0;
        int made = 0;
        // Whatever a component does as it is built must not move the game's random sequence.
        var draws = Rng.State;
        try
        {
            while (rest.spares.Count < count)
            {
                var copy = TemplateCopier.CopyDetached(template, ctx);
                ctx.Clear();
                copy.pooledFrom = template;
                copy.pooledAs = variant;
                rest.spares.Push(Ready(copy, +1));
                made++;
            }
        }
        finally { ctx.Clear(); Rng.State = draws; }
        // Room for them all in the update lists and the drawing's lists now, not as they come out.
        rt.MakeRoomFor(readyUpdates, readyFixed, readyLate);
        RenderRegistry.Of(rt).MakeRoomForReady(readyCreatures);
        Prewarmed += made;
        return made;
    }

    /// <summary>Copies made ahead of need by <see cref="Prewarm"/> so far.</summary>
    public int Prewarmed { get; private set; }

    // Components of the copies kept ready that will join the update lists and the drawing once they come out.
    int readyUpdates, readyFixed, readyLate, readyCreatures;

    SceneObject Ready(SceneObject copy, int sign)
    {
        CountComponents(copy, sign);
        RenderRegistry.Of(rt).CountReady(copy, sign);
        return copy;
    }

    void CountComponents(SceneObject o, int sign)
    {
        foreach (var c in o.components)
        {
            var t = c.traits;
            if (t.HasUpdate) readyUpdates += sign;
            if (t.HasFixed) readyFixed += sign;
            if (t.HasLate) readyLate += sign;
            if (c is CreatureModel) readyCreatures += sign;
        }
        foreach (var ch in o.Transform.children) CountComponents(ch.Owner, sign);
    }

    // The template's (or variant's) place in the pool; the first time, its resets are compiled in the
    // background, ready before a copy first comes back.
    Resting RestingFor(SceneObject template, CopyVariant? variant, object key)
    {
        if (byTemplate.TryGetValue(key, out var rest)) return rest;
        byTemplate[key] = rest = new Resting { additions = variant?.Additions ?? Type.EmptyTypes };
        PrepareResets(template, variant);
        return rest;
    }

    // Apart from the lookup above, so its closure is made only for a new template, not on every park.
    static void PrepareResets(SceneObject template, CopyVariant? variant)
    {
        var types = new HashSet<Type>();
        CollectTypes(template, types);
        if (variant != null) types.UnionWith(variant.Additions);
        Task.Run(() => { WarmRestQueue(); foreach (var t in types) CopyReset.Prepare(t); });
    }

    // The rest queue's code (made for its element type, so not compiled ahead with the rest) is compiled off the
    // engine's thread, not when the first copy goes to rest in play.
    static int restQueueWarm;
    static void WarmRestQueue()
    {
        if (Interlocked.Exchange(ref restQueueWarm, 1) != 0) return;
        var q = new Queue<(SceneObject copy, double since)>();
        for (int i = 0; i < 5; i++) q.Enqueue((null!, i));
        foreach (var _ in q) { }
        while (q.Count > 0) { q.Peek(); q.Dequeue(); }
    }

    static void CollectTypes(SceneObject o, HashSet<Type> into)
    {
        foreach (var c in o.components) if (c is not Transform) into.Add(c.GetType());
        foreach (var ch in o.Transform.children) CollectTypes(ch.Owner, into);
    }

    // Copies of another scene are no use in this one.
    void Forget(Scene active)
    {
        if (scene == active) return;
        scene = active;
        byTemplate.Clear();
        readyUpdates = readyFixed = readyLate = readyCreatures = 0;
        if (Prewarmed > 0) RenderRegistry.Of(rt).ForgetReady();
    }

    /// <summary>Called once a pooled copy's destruction has run: keeps it when it still has its template's make-up.</summary>
    internal void Park(SceneObject copy)
    {
        var template = copy.pooledFrom!;
        var additions = copy.pooledAs?.Additions ?? Type.EmptyTypes;
        TakeAwayDropped(copy, template.components.Count);
        if (rt.Scenes.IsUnloading || rt.IsQuitting || template.IsDestroyed || copy.scene != rt.Scenes.ActiveScene || !SameMakeUp(template, copy, additions))
        {
            LetGo++;
            return;
        }
        Forget(rt.Scenes.ActiveScene);
        object key = (object?)copy.pooledAs ?? template;
        var rest = RestingFor(template, copy.pooledAs, key);
        if (rest.broken || rest.queue.Count >= MaxPerTemplate) { LetGo++; return; }
        rest.queue.Enqueue((copy, rt.Time.Time));
    }

    // The same objects in the same order, and on each the template's components in order; components added in
    // its life are allowed only where a component of the object keeps them across reuse, or (on the root) where
    // its variant adds them, each of those at most once.
    static bool SameMakeUp(SceneObject template, SceneObject copy, Type[] additions)
    {
        var tc = template.components; var cc = copy.components;
        if (cc.Count < tc.Count) return false;
        for (int i = 0; i < tc.Count; i++) if (tc[i].GetType() != cc[i].GetType()) return false;
        for (int i = tc.Count; i < cc.Count; i++)
            if (!KeptBySomeone(copy, cc[i], tc.Count) && !OneOfAdditions(copy, cc[i], tc.Count, additions)) return false;
        var tk = template.Transform.children; var ck = copy.Transform.children;
        if (tk.Count != ck.Count) return false;
        for (int i = 0; i < tk.Count; i++) if (!SameMakeUp(tk[i].Owner, ck[i].Owner, Type.EmptyTypes)) return false;
        return true;
    }

    static bool OneOfAdditions(SceneObject o, Component extra, int own, Type[] additions)
    {
        var t = extra.GetType();
        if (Array.IndexOf(additions, t) < 0) return false;
        for (int i = own; i < o.components.Count; i++)
            if (o.components[i] != extra && o.components[i].GetType() == t) return false;
        return true;
    }

    // The destroyed copy's components added in its life that one of its own marks to be taken away go, as a
    // component destroyed on its own would.
    static void TakeAwayDropped(SceneObject o, int own)
    {
        if (o.components.Count <= own) return;
        bool changed = false;
        for (int i = 0; i < own && i < o.components.Count; i++)
            foreach (var f in CopyReset.DroppedComponentFields(o.components[i].GetType()))
            {
                if (f.GetValue(o.components[i]) is not Component extra || extra.Owner != o) continue;
                int at = o.components.IndexOf(extra);
                if (at < own) continue;
                o.components.RemoveAt(at);
                changed = true;
            }
        if (changed) SceneObject.ComponentsChanged();
    }

    static bool KeptBySomeone(SceneObject o, Component extra, int own)
    {
        for (int i = 0; i < own; i++)
            foreach (var f in CopyReset.KeptComponentFields(o.components[i].GetType()))
                if (ReferenceEquals(f.GetValue(o.components[i]), extra)) return true;
        return false;
    }

    void Revive(SceneObject template, SceneObject copy, string name, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ctx.Clear();
        pairs.Clear();
        Pair(template, copy, root: true);
        // Fields first, all of them, so references between the copy's parts are in place before any step runs.
        foreach (var (from, to) in pairs)
        {
            var tc = from.components; var cc = to.components;
            for (int i = 1; i < cc.Count; i++) CopyReset.Reset(cc[i], i < tc.Count ? tc[i] : null, ctx);
        }
        foreach (var (from, to) in pairs)
        {
            var tc = from.components; var cc = to.components;
            for (int i = 1; i < tc.Count; i++) cc[i].OnCopiedFrom(tc[i], ctx);
        }
        copy.Name = name;
        TemplateCopier.AttachRevived(copy, template, position, rotation, parent);
        ctx.Clear();
        pairs.Clear();
    }

    void Pair(SceneObject from, SceneObject to, bool root)
    {
        pairs.Add((from, to));
        ctx.map[from] = to;
        var fc = from.components; var tc = to.components;
        for (int i = 0; i < fc.Count; i++) ctx.map[fc[i]] = tc[i];
        to.Revived(from, root);
        var fk = from.Transform.children; var tk = to.Transform.children;
        for (int i = 0; i < fk.Count; i++) Pair(fk[i].Owner, tk[i].Owner, root: false);
    }
}

/// <summary>
/// A kind of copy of a template that always gets the same components added when made: the pool keeps such copies
/// apart from the template's plain ones and lets them keep those components (see <see cref="CopyPool"/>).
/// </summary>
public sealed class CopyVariant
{
    public CopyVariant(params Type[] additions)
    {
        foreach (var t in additions)
            if (!typeof(Component).IsAssignableFrom(t) || t == typeof(Transform)) throw new ArgumentException($"{t.Name} is not a component a copy can be given");
        Additions = additions;
    }

    /// <summary>The components added to every copy made as this variant.</summary>
    public Type[] Additions { get; }
}
