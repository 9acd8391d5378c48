/*
 * Compares copies handed out by the engine's copy pool with fresh copies of the same template.
 * Each test makes a private template, lets a copy live and be destroyed or prewarms it, takes it
 * from the pool and sets it beside a fresh one. Map first pairs the objects and components of both
 * trees; CompareTrees then walks them, and CompareFields and CompareValues go through the fields
 * by reflection, collecting differences as text. The reused copy is the first argument throughout,
 * since only its side may carry extra components.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Herdlands.Engine;
using Herdlands.Game.Tests.Content;

namespace Herdlands.Game.Tests.World;

/// <summary>
/// Copies the pool hands out again (creatures, their coin drops, destination markers) must be indistinguishable
/// from fresh copies of their templates: every field of every component, down through lists and data records.
/// </summary>
public class PooledCopyTests
{
    // Registration order in the physics world and the renderer: a later registration gets a later number.
    // Places in the update lists and the physics world's arrays, and change counters that only ever grow.
    static readonly HashSet<string> Bookkeeping = new()
    {
        "Component.updateSlot", "Component.fixedSlot", "Component.lateSlot", "Collider.id", "Collider.slot", "Collider.queryMark",
        "Collider.shapeVersion", "Rigidbody.slot", "Transform.<Version>k__BackingField",
    };

    /// <summary>
    /// Runs each template through a whole cycle: first life, destruction, rest, second life. Copies
    /// the pool chose not to keep are skipped, so the count at the end proves that enough were
    /// really compared.
    /// </summary>
    [Fact]
    public void A_reused_creature_coin_or_marker_matches_a_fresh_copy_field_by_field()
    {
        using var f = new HillsFixture("WOLF_HILLS");
        f.Host.Step(10);
        var pool = MainController.Get<PullController>()!;
        var templates = PoolTemplates(pool);
        var player = f.Player;
        int reused = 0;
        foreach (var shared in templates)
        {
            // A template of this test's own, so the scene's pool does not hand the rested copy to someone else.
            var template = TemplateCopier.CopyDetached(shared, out _);
            var at = player.Transform.Position + new Vector3(30, 0, 30);
            var first = SceneObject.InstantiatePooled(template, at, Quaternion.Identity, pool.Transform);
            // Sixty frames of ordinary life give the copy state that a faulty reset would leave
            // behind.
            f.Host.Step(60);
            if (first.IsDestroyed) continue; // a coin group picked up or a creature killed: changed, not kept
            first.Destroy();
            // A destroyed copy must rest for RestSeconds before it is handed out again; the extra
            // 0.1 carries the clock past that limit.
            f.Host.StepSeconds((float)CopyPool.RestSeconds + 0.1f);
            var again = SceneObject.InstantiatePooled(template, at, Quaternion.Identity, pool.Transform);
            if (!ReferenceEquals(again, first)) continue; // changed in its life (a squad formed): not kept, also fine
            reused++;
            // Made in the same place under the same parent, with no frame run in between, so
            // neither copy has moved on when they are compared.
            var fresh = SceneObject.Instantiate(template, at, Quaternion.Identity, pool.Transform);
            var diffs = new List<string>();
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            Map(again, fresh, map);
            CompareTrees(again, fresh, again.Name, map, diffs);
            Assert.True(diffs.Count == 0, $"{shared.Name}: {string.Join("; ", diffs.Take(12))}");
            again.Destroy(); fresh.Destroy();
            f.Host.Step();
        }
        // Without this the skips above could let the test pass with nothing compared. Integer
        // division rounds down: 11 templates need 5 reused.
        Assert.True(reused >= templates.Count / 2, $"only {reused} of {templates.Count} templates were reused");
        Assert.DoesNotContain(f.Logs, l => l.Level >= LogLevel.Warning && l.Text.Contains("cannot be reused"));
    }

    // The creatures of the spawn table, their drops and their destination markers.
    static List<SceneObject> PoolTemplates(PullController pool)
    {
        var templates = new List<SceneObject>();
        foreach (var e in pool.animalsSetttings) if (e?.animal != null && !templates.Contains(e.animal)) templates.Add(e.animal);
        // Loops over a snapshot because the body adds to the list, which would otherwise break the
        // enumeration. Drops and markers added here are not searched in turn.
        foreach (var t in templates.ToList())
        {
            var drop = t.GetComponent<DropAfterDeath>()?.dropedEntity;
            if (drop != null && !templates.Contains(drop)) templates.Add(drop);
            var marker = t.GetComponent<NPC>()?.idleBehavorPrefub?.Owner;
            if (marker != null && !templates.Contains(marker)) templates.Add(marker);
        }
        Assert.True(templates.Count > 5);
        return templates;
    }

    /// <summary>
    /// Map has to finish the whole tree before the comparison starts, because a field may point at
    /// a component anywhere in the copy, including one not yet reached.
    /// </summary>
    static List<string> Differences(SceneObject reused, SceneObject fresh)
    {
        var diffs = new List<string>();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Map(reused, fresh, map);
        CompareTrees(reused, fresh, reused.Name, map, diffs);
        return diffs;
    }

    /// <summary>
    /// Prewarming must not disturb the random sequence, or a seeded game would run differently
    /// depending on how many copies were kept ready.
    /// </summary>
    [Fact]
    public void A_copy_kept_ready_at_load_draws_no_random_numbers_and_comes_out_as_a_fresh_copy()
    {
        using var f = new HillsFixture("WOLF_HILLS");
        f.Host.Step(10);
        var pullPool = MainController.Get<PullController>()!;
        var pool = Runtime.CurrentOrThrow.Pool;
        // The scene's own spawn table keeps copies ready from the start.
        Assert.True(pool.Prewarmed > 100, $"{pool.Prewarmed} copies kept ready");
        var at = f.Player.Transform.Position + new Vector3(30, 0, 30);
        foreach (var shared in PoolTemplates(pullPool))
        {
            var template = TemplateCopier.CopyDetached(shared, out _);
            Rng.Seed(7);
            // Prewarm returns how many copies it made. It fills up to the number asked for, so the
            // second call finds two ready and makes none.
            Assert.Equal(2, pool.Prewarm(template, null, 2));
            Assert.Equal(0, pool.Prewarm(template, null, 2));
            uint afterPrewarm = Rng.NextUInt();
            Rng.Seed(7);
            // Same seed, same first number: if prewarming had drawn even one, the value taken
            // after it would be a later one in the sequence.
            Assert.Equal(Rng.NextUInt(), afterPrewarm);

            // The drawing counts the ready copies' shapes ahead, and counts one out as it comes into the scene.
            var registry = Engine.Rendering.RenderRegistry.Of(Runtime.CurrentOrThrow);
            int readyShapes = registry.ReadyShapes.Sum();
            // Made counts copies built by the pool. It must not change below, which shows that the
            // copy handed out is one of the prewarmed ones.
            int made = pool.Made;
            var ready = SceneObject.InstantiatePooled(template, at, Quaternion.Identity, pullPool.Transform);
            Assert.Equal(made, pool.Made);
            // Inactive renderers count as well: taking out a copy with 6 shape renderers, 2 of
            // them hidden, must lower the total by 6.
            Assert.Equal(readyShapes - ready.GetComponentsInChildren<Engine.Rendering.ShapeRenderer>(includeInactive: true).Count, registry.ReadyShapes.Sum());
            var fresh = SceneObject.Instantiate(template, at, Quaternion.Identity, pullPool.Transform);
            var diffs = Differences(ready, fresh);
            Assert.True(diffs.Count == 0, $"{shared.Name}: {string.Join("; ", diffs.Take(12))}");
            ready.Destroy(); fresh.Destroy();
            f.Host.Step();
        }
    }

    [Fact]
    public void A_killed_creature_left_as_a_carcass_comes_back_as_a_fresh_copy_without_its_food()
    {
        using var f = new HillsFixture("WOLF_HILLS");
        f.Host.Step(10);
        var pullPool = MainController.Get<PullController>()!;
        var shared = pullPool.findNPCFromAnimalSettings(AnimalController.EntityTypes.Deer)!;
        // The template carries no food, so the Food found after the kill was added to this copy
        // during its life and has to be gone on reuse.
        Assert.Null(shared.GetComponent<Food>());
        var template = TemplateCopier.CopyDetached(shared, out _);
        var at = f.Player.Transform.Position + new Vector3(6, 0, 6);
        var first = SceneObject.InstantiatePooled(template, at, Quaternion.Identity, pullPool.Transform);
        f.Host.Step(5);
        var taker = first.GetComponent<DmgTaker>()!;
        Assert.True(taker.isPredator); // the wolf's prey is left to be eaten
        // More than its remaining health, so one blow kills it, with the player's own dealer as
        // the source.
        taker.TakeDMG(taker.currentHP + 100, f.Player.GetComponent<DmgDealer>());
        f.Host.Step();
        Assert.NotNull(first.GetComponent<Food>());
        // Left behind: the removal pass takes it.
        f.Host.Step(30);
        first.Destroy();
        f.Host.StepSeconds((float)CopyPool.RestSeconds + 0.1f);

        var again = SceneObject.InstantiatePooled(template, at, Quaternion.Identity, pullPool.Transform);
        Assert.Same(first, again);
        Assert.Null(again.GetComponent<Food>());
        var fresh = SceneObject.Instantiate(template, at, Quaternion.Identity, pullPool.Transform);
        var diffs = Differences(again, fresh);
        Assert.True(diffs.Count == 0, string.Join("; ", diffs.Take(12)));
    }

    [Fact]
    public void A_pack_member_comes_back_only_as_a_pack_member_and_as_fresh_as_a_new_one()
    {
        using var f = new HillsFixture("WOLF_HILLS");
        f.Host.Step(10);
        var pool = MainController.Get<PullController>()!;
        var spawner = pool.animalsSetttings.Select(e => e?.animal?.GetComponent<PackSpawner>()).FirstOrDefault(p => p?.member != null);
        Assert.NotNull(spawner);
        var template = TemplateCopier.CopyDetached(spawner!.member!.Owner, out _);
        // Names the component types a pack member carries beyond its template. Asking the pool
        // with this variant is what finds a rested member; asking without it must not.
        var variant = new CopyVariant(typeof(SquadMember), typeof(PackMember));
        var at = f.Player.Transform.Position + new Vector3(30, 0, 30);
        var leader = SceneObject.InstantiatePooled(template, at, Quaternion.Identity, pool.Transform).GetComponent<NPC>()!;
        // The squad is built by hand, so the test decides when a member joins and does not depend
        // on the spawner.
        var squad = leader.Owner.AddComponent<SquadLeader>();

        SceneObject MakeMember()
        {
            // A reused copy comes back with its PackMember already on it, so one is added only
            // when missing; the leader is set either way.
            var copy = SceneObject.InstantiatePooled(template, variant, at, Quaternion.Identity, pool.Transform);
            squad.addMemberToSquad(copy.GetComponent<NPC>()!);
            (copy.GetComponent<PackMember>() ?? copy.AddComponent<PackMember>()).leader = leader;
            return copy;
        }

        var first = MakeMember();
        f.Host.Step(60);
        Assert.False(first.IsDestroyed);
        first.Destroy();
        f.Host.Step();
        // Destroying a member must also take it off its squad's list, or the squad would go on
        // counting a copy that now rests in the pool.
        Assert.DoesNotContain(first.GetComponent<SquadMember>(), squad.squadMembers);
        f.Host.StepSeconds((float)CopyPool.RestSeconds + 0.1f);

        // A lone copy of the same creature is never the rested member.
        var lone = SceneObject.InstantiatePooled(template, at, Quaternion.Identity, pool.Transform);
        Assert.NotSame(first, lone);
        Assert.Null(lone.GetComponent<PackMember>());
        Assert.Null(lone.GetComponent<SquadMember>());

        var again = SceneObject.InstantiatePooled(template, variant, at, Quaternion.Identity, pool.Transform);
        Assert.Same(first, again);
        // Copied without the pool, then given both components by hand. They are added in the
        // variant's order because CompareTrees pairs components by index.
        var fresh = TemplateCopier.Copy(template, at, Quaternion.Identity, pool.Transform);
        fresh.AddComponent<SquadMember>();
        fresh.AddComponent<PackMember>();
        var diffs = new List<string>();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Map(again, fresh, map);
        CompareTrees(again, fresh, again.Name, map, diffs);
        Assert.True(diffs.Count == 0, string.Join("; ", diffs.Take(12)));
        // Given its membership again, it counts in its new squad once.
        squad.addMemberToSquad(again.GetComponent<NPC>()!);
        // Joining must use the SquadMember the copy came back with, not add a second one.
        Assert.Single(again.GetComponents<SquadMember>());
        Assert.Contains(again.GetComponent<SquadMember>(), squad.squadMembers);
    }

    [Fact]
    public void A_pack_leader_comes_back_heading_a_new_squad_and_its_last_members_see_it_gone()
    {
        using var f = new HillsFixture("WOLF_HILLS");
        f.Host.Step(10);
        var pool = MainController.Get<PullController>()!;
        // Takes a creature that spawns a pack but has no SquadLeader in its template, so the
        // leader component found later was gained in play.
        var shared = pool.animalsSetttings.Select(e => e?.animal).FirstOrDefault(a => a?.GetComponent<PackSpawner>()?.member != null && a.GetComponent<SquadLeader>() == null);
        Assert.NotNull(shared);
        var template = TemplateCopier.CopyDetached(shared!, out _);
        var at = f.Player.Transform.Position + new Vector3(30, 0, 30);
        var first = SceneObject.InstantiatePooled(template, at, Quaternion.Identity, pool.Transform);
        f.Host.Step(5);
        var oldSquad = first.GetComponent<SquadLeader>()!;
        // Copied to a list of its own, since the squad's list may change once the leader is
        // destroyed.
        var oldMembers = oldSquad.squadMembers.ToList();
        Assert.NotEmpty(oldMembers);
        first.Destroy();
        f.Host.StepSeconds((float)CopyPool.RestSeconds + 0.1f);
        var again = SceneObject.InstantiatePooled(template, at, Quaternion.Identity, pool.Transform);
        Assert.Same(first, again);
        f.Host.Step(5);
        var squad = again.GetComponent<SquadLeader>()!;
        // The creature is the same object, but its squad component must be a new one. Were the old
        // one revived, surviving members of the last life would belong to the new pack.
        Assert.NotSame(oldSquad, squad);
        Assert.Single(again.GetComponents<SquadLeader>());
        Assert.NotEmpty(squad.squadMembers);
        Assert.DoesNotContain(squad.squadMembers, m => oldMembers.Contains(m));
        // The last life's members that are still about point at a squad that stays gone.
        foreach (var m in oldMembers.Where(m => m.IsLive)) Assert.False(Live.Is(m.squadLeader));
    }

    /// <summary>
    /// Compares two objects and then their children, pairing components and children by index. A
    /// missing component or a different child count ends the walk of that branch, because the pairs
    /// after it would no longer match.
    /// </summary>
    static void CompareTrees(SceneObject a, SceneObject b, string path, Dictionary<object, object> map, List<string> diffs)
    {
        if (a.Name != b.Name || a.Tag != b.Tag || a.Layer != b.Layer || a.ActiveSelf != b.ActiveSelf || a.ActiveInHierarchy != b.ActiveInHierarchy)
            diffs.Add($"{path}: object state");
        // A component a creature adds to itself at its start (a reach trigger) stays on a reused copy, for its start to find.
        if (a.Components.Count < b.Components.Count) { diffs.Add($"{path}: {a.Components.Count} vs {b.Components.Count} components"); return; }
        // Runs to the fresh copy's count, so extra components at the end of the reused one are
        // passed over.
        for (int i = 0; i < b.Components.Count; i++)
        {
            var ca = a.Components[i]; var cb = b.Components[i];
            if (ca.GetType() != cb.GetType()) { diffs.Add($"{path}: component {i} {ca.GetType().Name} vs {cb.GetType().Name}"); continue; }
            if (ca.Enabled != cb.Enabled) diffs.Add($"{path}/{ca.GetType().Name}: enabled");
            CompareFields(ca, cb, ca.GetType(), $"{path}/{ca.GetType().Name}", map, diffs, 0);
        }
        var ka = a.Transform.Children; var kb = b.Transform.Children;
        if (ka.Count != kb.Count) { diffs.Add($"{path}: {ka.Count} vs {kb.Count} children"); return; }
        for (int i = 0; i < ka.Count; i++) CompareTrees(ka[i].Owner, kb[i].Owner, path + "/" + ka[i].Owner.Name, map, diffs);
        // True for the root alone, as a child's path is longer than its name, such as Wolf/Leg.
        // World position gets a small tolerance for rounding.
        if (path == a.Name && Vector3.Distance(a.Transform.Position, b.Transform.Position) > 1e-4f) diffs.Add($"{path}: position");
    }

    // The reused tree's objects and components stand for the fresh tree's ones.
    // Components only the reused copy has yet (see above); the lists that hold them are compared without them.
    static readonly HashSet<object> Extras = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Fills map with reused-to-fresh pairs and Extras with the surplus: if a has 6 components and
    /// b has 5, the one at index 5 is extra and the rest are paired. Uneven child counts are cut to
    /// the shorter side here and reported by CompareTrees.
    /// </summary>
    static void Map(SceneObject a, SceneObject b, Dictionary<object, object> map)
    {
        for (int i = b.Components.Count; i < a.Components.Count; i++) Extras.Add(a.Components[i]);
        map[a] = b;
        for (int i = 0; i < a.Components.Count && i < b.Components.Count; i++) map[a.Components[i]] = b.Components[i];
        for (int i = 0; i < a.Transform.ChildCount && i < b.Transform.ChildCount; i++) Map(a.Transform.GetChild(i).Owner, b.Transform.GetChild(i).Owner, map);
    }

    static void CompareFields(object a, object b, Type t, string path, Dictionary<object, object> map, List<string> diffs, int depth)
    {
        if (a is Transform ta && b is Transform tb)
        {
            // Its world pose is a cache: compare the pose it gives.
            if (ta.LocalPosition != tb.LocalPosition || ta.LocalRotation != tb.LocalRotation || ta.LocalScale != tb.LocalScale
                || Vector3.Distance(ta.Position, tb.Position) > 1e-4f || ta.ChildCount != tb.ChildCount)
                diffs.Add($"{path}: pose");
            return;
        }
        // Climbs the base classes one at a time, because reflection on a derived type does not
        // return private fields of its bases. DeclaredOnly keeps a field from being visited twice.
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
            foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The key uses the class that declares the field, so Collider.id covers every kind
                // of collider. A new field that rightly differs after reuse needs the attribute or
                // an entry in Bookkeeping.
                if (fi.GetCustomAttribute<KeptOnReuseAttribute>() != null || Bookkeeping.Contains(cur.Name + "." + fi.Name)) continue;
                CompareValues(fi.GetValue(a), fi.GetValue(b), fi.FieldType, $"{path}.{fi.Name}", map, diffs, depth);
            }
    }

    /// <summary>
    /// Picks the comparison by the value's runtime type. The order of the tests matters: references
    /// to scene objects must be settled before the general case, which would otherwise walk into
    /// them field by field.
    /// </summary>
    static void CompareValues(object? a, object? b, Type declared, string path, Dictionary<object, object> map, List<string> diffs, int depth)
    {
        if (a == null || b == null) { if (a != b) diffs.Add($"{path}: {Show(a)} vs {Show(b)}"); return; }
        // Stops endless recursion when data objects refer to each other. List entries and nested
        // objects each add one level, so a field of a record inside a list is at depth 2.
        if (depth > 6) return;
        var t = a.GetType();
        if (t != b.GetType()) { diffs.Add($"{path}: {t.Name} vs {b.GetType().Name}"); return; }
        if (a is SceneObject || a is Component)
        {
            // Inside the copy: the counterpart; outside: the very same object.
            var expected = map.TryGetValue(a, out var m) ? m : a;
            // The reference is checked but not followed; objects inside the copy get their own
            // comparison from CompareTrees.
            if (!ReferenceEquals(expected, b)) diffs.Add($"{path}: points elsewhere ({Where(a)} vs {Where(b)})");
            return;
        }
        // Equals compares the boxed values, where == on two objects would compare references. It
        // is exact for floats, and counts NaN as equal to NaN.
        if (t.IsPrimitive || t.IsEnum || a is string || a is decimal) { if (!a.Equals(b)) diffs.Add($"{path}: {a} vs {b}"); return; }
        // Not compared: a delegate bound to the copy's own method has a different target on the
        // fresh one, so the two would never be equal.
        if (a is Delegate || a is Asset || a is Type) return;
        if (a is IList la0 && b is IList lb)
        {
            // Extras are dropped before counting, and from the reused side alone: a component list
            // of 6 with one extra matches a fresh list of 5. Order matters in what remains.
            var la = la0.Cast<object?>().Where(x => x == null || !Extras.Contains(x)).ToList();
            if (la.Count != lb.Count) { diffs.Add($"{path}: {la.Count} vs {lb.Count} entries"); return; }
            for (int i = 0; i < la.Count; i++) CompareValues(la[i], lb[i], typeof(object), $"{path}[{i}]", map, diffs, depth + 1);
            return;
        }
        // Dictionaries, and below them other collections such as queues, are compared by entry
        // count, not by content.
        if (a is IDictionary da && b is IDictionary db) { if (da.Count != db.Count) diffs.Add($"{path}: {da.Count} vs {db.Count} entries"); return; }
        if (a is ICollection ca && b is ICollection cb) { if (ca.Count != cb.Count) diffs.Add($"{path}: {ca.Count} vs {cb.Count} entries"); return; }
        // Structs are opened field by field, so a Vector3 is compared as X, Y and Z. Reference
        // types from outside the Herdlands namespaces that reach this point are not compared.
        if (t.IsValueType || t.Namespace?.StartsWith("Herdlands") == true)
        {
            // The same object on both sides is one from outside (the physics world, a shared table); a state object or
            // record of the copy's own must have the same contents.
            if (!t.IsValueType && ReferenceEquals(a, b)) return;
            CompareFields(a, b, t, path, map, diffs, depth + 1);
        }
    }

    /// <summary>
    /// Describes an object for a failure message by its type and scene path, marking components
    /// that are no longer live.
    /// </summary>
    static string Where(object o) => o is Component c ? $"{c.GetType().Name} on {c.Owner.Path}{(c.IsLive ? "" : " (gone)")}" : o is SceneObject so ? so.Path : "?";

    static string Show(object? o) => o == null ? "null" : o.ToString() ?? o.GetType().Name;
}
