using System.Numerics;
using Herdlands.Engine;
using PhysicsApi = Herdlands.Engine.Physics;

namespace Herdlands.Engine.Tests.Physics;

/// <summary>
/// Queries keep their grids up to date by parts (what moved, joined or left since they last looked), so between
/// steps they must answer exactly what asking every collider in turn answers.
/// </summary>
public class QuerySyncTests : IDisposable
{
    readonly TestHost host = new(seed: 5);
    public void Dispose() => host.Dispose();

    [Fact]
    public void Between_steps_queries_see_every_collider_that_moved_joined_or_left()
    {
        var world = PhysicsWorld.Of(host.Runtime);
        World.Terrain(host, 48, (x, z) => MathF.Sin(x * 0.3f));
        var rng = new Random(3);
        var props = new List<SceneObject>();
        int made = 0;
        SceneObject Prop()
        {
            var o = host.Create($"prop{made}", new Vector3(rng.NextSingle() * 44 + 2, 1 + rng.NextSingle() * 2, rng.NextSingle() * 44 + 2));
            o.Transform.Rotation = MathX.Euler(0, rng.NextSingle() * 360, rng.NextSingle() * 30);
            switch (made++ % 4)
            {
                case 0: World.Sphere(o, 0.5f + rng.NextSingle(), trigger: made % 3 == 0); break;
                case 1: o.AddComponent<BoxCollider>().size = new Vector3(1 + rng.NextSingle() * 3, 1, 2); break;
                case 2: World.Capsule(o, 0.4f, 2.5f); break;
                // A still shape on a child, moved by its parent.
                default:
                    var part = host.Create("part");
                    part.Transform.SetParent(o.Transform, keepWorld: false);
                    part.Transform.LocalPosition = new Vector3(1, 0, 0);
                    World.Sphere(part, 0.7f);
                    break;
            }
            props.Add(o);
            return o;
        }
        // A wall too long for the grid cells, kept in the short list of large statics.
        var wall = World.Box(host, "wall", new Vector3(24, 1, 10), new Vector3(90, 2, 0.5f));
        var walker = World.Body(host, "walker", new Vector3(20, 1.5f, 20), kinematic: true);
        World.Capsule(walker.Owner);
        for (int i = 0; i < 40; i++) Prop();
        World.Steps(host, 1);

        // In the static grid: the one in the last slot leaves, then one whose slot the last one takes.
        var off = new List<SceneObject> { props[^1], props[0] };
        foreach (var o in off)
        {
            o.SetActive(false); props.Remove(o);
            Check(world, $"{o.Name} left");
        }

        for (int round = 0; round < 150; round++)
        {
            var pick = props[rng.Next(props.Count)];
            bool joinedOrLeft = true;
            switch (rng.Next(7))
            {
                case 0: pick.DestroyImmediate(); props.Remove(pick); Prop(); break;
                case 1: pick.SetActive(false); props.Remove(pick); off.Add(pick); break;
                case 2 when off.Count > 0: off[0].SetActive(true); props.Add(off[0]); off.RemoveAt(0); break;
                case 3: pick.Transform.Position += new Vector3(rng.NextSingle() * 12 - 6, 0, rng.NextSingle() * 12 - 6); joinedOrLeft = false; break;
                case 4: walker.Transform.Position = new Vector3(rng.NextSingle() * 44 + 2, 1.5f, rng.NextSingle() * 44 + 2); joinedOrLeft = false; break;
                case 5 when pick.GetComponent<SphereCollider>() is { } s: s.radius = 0.3f + rng.NextSingle() * 2; joinedOrLeft = false; break;
                case 6 when round == 75: wall.Enabled = false; break;
                default: Prop(); break;
            }
            // A join or a leave is seen at once; a move by hand from the next frame on (or after an explicit sync).
            if (joinedOrLeft) Check(world, $"round {round}, same frame");
            host.Step(1, 1e-4f);
            Check(world, $"round {round}");
            if (round % 10 == 9) World.Steps(host, 1);
        }
        Assert.True(off.Count + props.Count > 40);
    }

    static readonly Vector3[] Directions =
    {
        -Vector3.UnitY, Vector3.Normalize(new Vector3(1, -0.3f, 0.4f)), Vector3.Normalize(new Vector3(-0.7f, -0.1f, -1)),
    };

    /// <summary>Overlaps and rays over the whole field against the answer of every registered collider asked alone.</summary>
    void Check(PhysicsWorld world, string when)
    {
        var found = new List<Collider>();
        for (int i = 0; i < 6; i++)
            for (int k = 0; k < 6; k++)
            {
                var p = new Vector3(4 + i * 8, 1.5f, 4 + k * 8);
                PhysicsApi.OverlapSphere(p, 3.5f, found, PhysicsApi.AllLayers, QueryTriggers.Collide);
                var expected = world.Colliders.Where(c => Geometry.SphereOverlaps(c, p, 3.5f)).OrderBy(c => c.id).ToList();
                Assert.True(expected.SequenceEqual(found), $"{when}: overlap at {p}: [{Names(found)}] for [{Names(expected)}]");
                foreach (var d in Directions)
                {
                    var from = p - d * 30;
                    bool hit = PhysicsApi.Raycast(from, d, out var h, 60, PhysicsApi.AllLayers, QueryTriggers.Collide);
                    Collider? best = null; float bestT = 60;
                    foreach (var c in world.Colliders)
                        if (c.Raycast(from, d, out var ch, 60) && (best == null || ch.distance < bestT)) { best = c; bestT = ch.distance; }
                    Assert.True(hit == (best != null), $"{when}: ray from {from}: {h} for {best?.Owner.Name}");
                    if (hit) Assert.True(best == h.collider || bestT == h.distance, $"{when}: ray from {from} hit {h.collider!.Owner.Name}, nearest is {best!.Owner.Name}");
                }
            }
    }

    static string Names(List<Collider> cs) => string.Join(",", cs.Select(c => c.Owner.Name));
}
