/*
 * Drives creature models through animator flags and checks where their parts end up, then checks
 * the registry that turns kind names into shapes. Make puts an Animator and a CreatureModel on one
 * object; a test sets flags and lets time pass, either with Run, which calls Advance and
 * UpdatePose directly, or with host.Step, which goes through the engine frame. Results are read
 * from PartMatrices, which has one matrix per entry of parts in the same order, in model space
 * with +Y up and +Z forward. The look registry is reached through static calls instead of a host,
 * so its tests register under names of their own.
 */
using System.Numerics;
using Herdlands.Engine.Rendering;

namespace Herdlands.Engine.Tests.Rendering;

public class CreaturePoseTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    // Looks of the body plans, shaped enough to show what each test is about (a long-legged walker, a round one, a
    // big flier); the game's own creatures are tested with the game.
    static readonly QuadrupedLook Walker = new();
    static readonly QuadrupedLook LongLegged = new() { legLength = 0.9f, neckLength = 0.5f, neckAngle = 62f, bodyLength = 1.15f };
    static readonly QuadrupedLook Round = new() { roundBody = true, mane = true, neckAngle = 58f };
    static readonly QuadrupedLook Heavy = new() { bodyLength = 1.6f, bodyWidth = 0.85f, bodyHeight = 0.8f, legLength = 0.5f, legThickness = 0.24f };
    static readonly BirdLook SmallBird = new();
    static readonly BirdLook BigBird = new() { bodyLength = 0.7f, wingSpan = 2.1f, wingChord = 0.45f, flapRate = 1.8f };

    (CreatureModel model, Animator anim) Make(CreatureLook look)
    {
        var o = host.Create(look.GetType().Name);
        var anim = o.AddComponent<Animator>();
        var model = o.AddComponent<CreatureModel>().Use(look.Build());
        return (model, anim);
    }

    /// <summary>
    /// Part shapes are modelled around their own origin, so the matrix sends the local origin to
    /// the centre of the part.
    /// </summary>
    static Vector3 Center(CreatureModel m, int part) => Vector3.Transform(Vector3.Zero, m.PartMatrices[part]);
    /// <summary>
    /// Shapes are one unit long before the matrix sizes them, so local Y -0.5 is the lower end: the
    /// knee of a thigh, the foot of a shin.
    /// </summary>
    static Vector3 Bottom(CreatureModel m, int part) => Vector3.Transform(new Vector3(0, -0.5f, 0), m.PartMatrices[part]);
    /// <summary>
    /// Gives -1 when the model has no such part, so the indexing that follows would throw.
    /// </summary>
    static int First(CreatureModel m, PartKind k) => m.parts.FindIndex(p => p.kind == k);

    void Run(CreatureModel m, float seconds, float groundHeight = 0f)
    {
        // Time passes in whole 1/60 s steps, rounded up: 0.02 s takes two steps, and exactly 1/60
        // s takes one. The pose is computed once, after the last step.
        for (float t = 0; t < seconds; t += 1f / 60f) m.Advance(1f / 60f, groundHeight);
        m.UpdatePose();
    }

    [Fact]
    public void Matrices_read_between_frames_follow_the_walk_the_engine_moves_on()
    {
        var (m, anim) = Make(Walker);
        var (twin, twinAnim) = Make(Walker);
        foreach (var a in new[] { anim, twinAnim }) { a.SetBool("isWalking", true); a.SetFloat("speed", 1.5f); }
        host.Step(20);
        // ToArray copies the matrices, so this pose stays fixed for the comparison while the
        // engine moves the model on.
        var first = m.PartMatrices.ToArray();
        // Read every frame for one, only now and then for the other: both show the pose of the frame they are read in.
        for (int f = 0; f < 25; f++) { host.Step(); _ = twin.PartMatrices; }
        host.Step(5);
        var now = m.PartMatrices.ToArray();
        Assert.NotEqual(first, now);
        Assert.Equal(now, twin.PartMatrices.ToArray());
        // No time has passed since the last read, so computing the pose again must give exactly
        // the same matrices.
        m.UpdatePose();
        Assert.Equal(now, m.PartMatrices.ToArray());
    }

    [Fact]
    public void Standing_still_the_parts_sit_where_the_template_puts_them()
    {
        var (m, _) = Make(Walker);
        Run(m, 1f);
        for (int i = 0; i < m.parts.Count; i++)
        {
            if (m.parts[i].kind == PartKind.Tail) continue; // the tail sways even at rest
            // The 3 cm of slack leaves room for breathing, which goes on while the creature
            // stands.
            Assert.True(Vector3.Distance(m.parts[i].position, Center(m, i)) < 0.03f, $"{m.parts[i].kind} moved at rest");
        }
    }

    [Fact]
    public void Walking_people_bend_their_knees_forwards_and_their_elbows_too()
    {
        var (m, anim) = Make(new HumanoidLook());
        // Speed is given as a multiple of the stride length, so this asks for about 1.2 walking
        // strides a second whatever the size of the look.
        anim.SetBool("isWalking", true); anim.SetFloat("speed", 1.2f * m.strideLength);
        var thighs = Enumerable.Range(0, m.parts.Count).Where(i => m.parts[i].kind == PartKind.Leg).ToArray();
        // Requiring a parent keeps the limbs that hang from another part, which leaves out the
        // upper arms; the count below confirms there is one per side.
        var forearms = Enumerable.Range(0, m.parts.Count).Where(i => m.parts[i].kind == PartKind.Arm && m.parts[i].shape == PrimitiveShape.Limb && m.parts[i].parent >= 0).ToArray();
        Assert.Equal(2, thighs.Length);
        Assert.Equal(2, forearms.Length);
        float most = 0f;
        for (int f = 0; f < 90; f++)
        {
            // One step per pass samples each frame of 1.5 s, long enough for both legs to go
            // through a whole cycle.
            Run(m, 1f / 60f);
            foreach (int t in thighs)
            {
                int shin = m.parts.FindIndex(p => p.parent == t && p.kind == PartKind.Shin);
                // Local Y 0.5 is the upper end of the thigh, where it joins the hip.
                var hip = Vector3.Transform(new Vector3(0, 0.5f, 0), m.PartMatrices[t]);
                var knee = Bottom(m, t);
                var ankle = Bottom(m, shin);
                // The knee is never behind the line from hip to ankle: a knee bent backwards is a bird's, not a person's.
                float ahead = knee.Z - (hip.Z + ankle.Z) * 0.5f;
                // The knee is compared with the midpoint of hip and ankle. With the hip at 0, the
                // ankle at 0.10 and the knee at 0.08, it is 0.03 ahead. The 2.5 cm of slack lets a
                // nearly straight leg pass.
                Assert.True(ahead > -0.025f, $"knee bent backwards by {-ahead:F3} m at frame {f}");
                most = MathF.Max(most, ahead);
            }
            foreach (int fa in forearms)
            {
                var elbow = Vector3.Transform(new Vector3(0, 0.5f, 0), m.PartMatrices[fa]);
                Assert.True(Bottom(m, fa).Z > elbow.Z, "the forearm hangs behind the elbow");
            }
        }
        // Stiff legs would pass the check above, so at least one frame must show a clear forward
        // bend.
        Assert.True(most > 0.03f, $"the knees hardly bend ({most:F3} m)");
    }

    [Fact]
    public void Parts_changed_or_replaced_after_a_pose_are_posed_and_bounded_as_they_are_now()
    {
        var (m, _) = Make(Walker);
        Run(m, 0.2f);
        // Taken before the edits, so the raised body below can be shown to widen the bounds.
        float radius = m.BoundingRadius;
        int body = First(m, PartKind.Body);
        // Edited in place: bigger and moved up.
        m.parts[body].size *= 2f;
        m.parts[body].position += new Vector3(0, 3f, 0);
        // Nothing tells the model about the edits; the next pose has to pick up the new size and
        // position from the list itself.
        Run(m, 0.02f);
        Assert.True(Center(m, body).Y > 3f);
        // The side of a unit shape is at local X 0.5, so the distance to the centre should be
        // about half the doubled width; 0.45 leaves a little room for the pose.
        Assert.True(Vector3.Transform(new Vector3(0.5f, 0, 0), m.PartMatrices[body]).X - Center(m, body).X > m.parts[body].size.X * 0.45f);
        Assert.True(m.BoundingRadius > radius + 2.5f);
        // A part swapped for a new one, and a part added.
        m.parts[body] = new CreaturePart(PartKind.Body, PrimitiveShape.Box, Vector3.One, new Vector3(0, 0.5f, 0), Color.White);
        m.parts.Add(new CreaturePart(PartKind.Horns, PrimitiveShape.Cone, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0, 1.5f, 0.9f), Color.White));
        Run(m, 0.02f);
        // The matrix array has to grow with the list, or the added horns would have no matrix.
        Assert.Equal(m.parts.Count, m.PartMatrices.Length);
        // The body stood above 3 before the swap, so a height below 1 shows that the new part's
        // own position is used.
        Assert.True(Center(m, body).Y < 1f);
        Assert.True(Vector3.Distance(Center(m, m.parts.Count - 1), new Vector3(0, 1.5f, 0.9f)) < 0.2f);
    }

    [Fact]
    public void Trotting_swings_diagonal_legs_together_and_the_stride_follows_the_speed()
    {
        var (m, anim) = Make(LongLegged);
        // About two walking strides a second: a trot.
        anim.SetBool("isWalking", true); anim.SetFloat("speed", 2f * m.strideLength);
        Run(m, 1.5f);
        // A gait of 1 is the trot and 2, checked further down, the gallop. The 1.5 s run gives the
        // value time to settle.
        Assert.Equal(1f, m.State.gait, 2);
        var legs = Enumerable.Range(0, m.parts.Count).Where(i => m.parts[i].kind == PartKind.Leg).ToArray();
        Assert.Equal(4, legs.Length);
        // How far the lower end of a leg is ahead of (positive) or behind (negative) the leg's
        // template position.
        float Swing(int i) => Bottom(m, i).Z - m.parts[i].position.Z;
        // Order from the builder: front-left, front-right, back-left, back-right.
        float fl = Swing(legs[0]), fr = Swing(legs[1]), bl = Swing(legs[2]), br = Swing(legs[3]);
        Assert.True(MathF.Abs(fl - br) < 0.02f, "diagonal pair in step");
        Assert.True(MathF.Abs(fr - bl) < 0.02f, "other diagonal pair in step");
        // Close to the moment the legs pass each other the sign means nothing, so a swing under 1
        // cm is accepted whatever its sign.
        Assert.True(MathF.Sign(fl) != MathF.Sign(fr) || MathF.Abs(fl) < 0.01f, "left and right in opposite phase");

        // Holds the phase at the start of the measured half second. The phase keeps counting up,
        // so the difference afterwards is the number of cycles made.
        float slow = m.State.walkPhase;
        Run(m, 0.5f);
        float trotCycles = m.State.walkPhase - slow;
        anim.SetFloat("speed", 6f * m.strideLength);
        // Lets the gait change to the gallop finish before cycles are counted, so the two
        // measurements compare settled gaits.
        Run(m, 1f);
        Assert.Equal(2f, m.State.gait, 2);
        slow = m.State.walkPhase;
        Run(m, 0.5f);
        // Three times as fast: a gallop, with quicker but also longer strides.
        float gallopCycles = m.State.walkPhase - slow;
        // Speed is tripled, so strides of unchanged length would give a ratio of 3. A ratio of 2,
        // for instance, means twice as many strides, each 1.5 times as long.
        Assert.InRange(gallopCycles / trotCycles, 1.5f, 2.8f);
    }

    [Fact]
    public void Eating_lowers_the_head_and_attacking_lunges_forward_then_back()
    {
        var (m, anim) = Make(Round);
        int head = First(m, PartKind.Head), body = First(m, PartKind.Body);
        // A short run first, so the rest height and position come from a computed pose.
        Run(m, 0.2f);
        float headY = Center(m, head).Y, bodyZ = Center(m, body).Z;
        anim.SetBool("isEat", true);
        Run(m, 1f);
        Assert.True(Center(m, head).Y < headY - 0.15f, "head down to graze");
        anim.SetBool("isEat", false);
        Run(m, 1f);
        Assert.True(MathF.Abs(headY - Center(m, head).Y) < 0.03f, "head back up (breathing aside)");

        anim.SetBool("isAttack", true);
        // Stops halfway through the attack, when the body should be well forward.
        Run(m, CreaturePose.AttackSeconds * 0.5f);
        Assert.True(Center(m, body).Z > bodyZ + 0.05f, "lunges forward");
        anim.SetBool("isAttack", false);
        // A full attack length after the flag is cleared covers the remaining half of the lunge,
        // so the body must be back where it began.
        Run(m, CreaturePose.AttackSeconds);
        Assert.Equal(bodyZ, Center(m, body).Z, 2);
    }

    [Fact]
    public void The_dead_trigger_lays_a_walker_on_its_side_for_good()
    {
        var (m, anim) = Make(Heavy);
        anim.SetBool("isWalking", true);
        anim.SetTrigger("Dead");
        Run(m, 2f);
        // The model consumes the trigger, so it has to remember the death itself; the later run
        // stays down with no trigger set.
        Assert.False(anim.IsTriggerSet("Dead"));
        int body = First(m, PartKind.Body);
        // TransformNormal leaves out the translation but keeps the part's size, so the Y component
        // is judged against the vector's length, not against 1. A ratio below 0.1 puts the axis
        // within about 6 degrees of level.
        var up = Vector3.TransformNormal(Vector3.UnitY, m.PartMatrices[body]);
        Assert.True(MathF.Abs(up.Y) < 0.1f * up.Length(), "body rolled onto its side");
        Assert.True(Center(m, body).Y > 0f, "lying on the ground, not in it");
        anim.SetBool("isWalking", true); // the game may leave flags set; a carcass stays down
        Run(m, 1f);
        up = Vector3.TransformNormal(Vector3.UnitY, m.PartMatrices[body]);
        Assert.True(MathF.Abs(up.Y) < 0.1f * up.Length());
        // Revive is what ends the death pose; a tenth of a second later the body must be upright
        // again, within about 26 degrees.
        m.Revive();
        Run(m, 0.1f);
        up = Vector3.TransformNormal(Vector3.UnitY, m.PartMatrices[body]);
        Assert.True(up.Y > 0.9f * up.Length());
    }

    [Fact]
    public void Fliers_are_not_rolled_because_the_game_turns_their_carcass_itself()
    {
        var (m, anim) = Make(SmallBird);
        // A roll of zero keeps the body level through the same Dead trigger that lays a walker
        // down.
        Assert.Equal(0f, m.deadRoll);
        anim.SetTrigger("Dead");
        Run(m, 2f);
        int body = First(m, PartKind.Body);
        var up = Vector3.TransformNormal(Vector3.UnitY, m.PartMatrices[body]);
        Assert.True(up.Y > 0.9f * up.Length());
    }

    [Fact]
    public void Wings_beat_in_flight_and_rest_folded_on_the_ground()
    {
        var (m, _) = Make(BigBird);
        int wing = m.parts.FindIndex(p => p.kind == PartKind.Wing && p.position.X > 0); // its tip is at local +X
        // With 0 as the ground height argument the bird rests; the loop below passes 10, which
        // makes it fly.
        Run(m, 1f, groundHeight: 0f);
        float restY = Vector3.Transform(new Vector3(0.5f, 0, 0), m.PartMatrices[wing]).Y;
        var tips = new List<float>();
        // The pose is updated after each step because the tip is sampled each time; Run would
        // leave just the last pose to read.
        for (int i = 0; i < 60; i++) { m.Advance(1f / 60f, 10f); m.UpdatePose(); tips.Add(Vector3.Transform(new Vector3(0.5f, 0, 0), m.PartMatrices[wing]).Y); }
        Assert.True(tips.Max() - tips.Min() > 0.3f, "the wing tip travels while flying");
        Assert.True(m.State.flyBlend > 0.9f);
        Assert.True(restY < tips.Max());
    }

    [Fact]
    public void Broken_part_lists_from_a_document_are_drawn_without_the_broken_parts()
    {
        var (m, _) = Make(Walker);
        m.parts[2] = null!;
        Run(m, 0.2f);
        // The missing part keeps its place with a zero matrix, so the indices of the parts after
        // it still match.
        Assert.Equal(0f, m.PartMatrices[2].M11);           // the hole draws nothing
        Assert.NotEqual(0f, m.PartMatrices[0].M11);
        m.parts = null!;
        Run(m, 0.2f);
        // A missing list counts as an empty one: no matrices, no wings and no exception.
        Assert.Equal(0, m.PartMatrices.Length);
        Assert.False(m.HasWings);
    }

    [Fact]
    public void A_model_without_an_animator_still_breathes_without_errors()
    {
        var o = host.Create("statue");
        // There is no Animator on this object, so the model has to pose itself without any flags
        // to read.
        var m = o.AddComponent<CreatureModel>().Use(Walker.Build());
        Run(m, 0.5f);
        Assert.Equal(m.parts.Count, m.PartMatrices.Length);
    }

    [Fact]
    public void The_engine_frame_moves_animation_and_pose_on_without_anything_drawing()
    {
        var (m, anim) = Make(Walker);
        anim.SetBool("isWalking", true);
        anim.SetFloat("speed", 2f);
        // One engine step has to be enough to fill the matrices; no test code calls Advance or
        // UpdatePose here.
        host.Step();
        int leg = First(m, PartKind.Leg);
        Assert.Equal(m.parts.Count, m.PartMatrices.Length);
        var before = Center(m, leg);
        host.Step(20);
        Assert.NotEqual(before, Center(m, leg)); // the leg swung with no renderer in the run
        m.Owner.SetActive(false);
        var held = Center(m, leg);
        host.Step(10);
        // Exact equality is meant: not even breathing may go on while the owner is inactive.
        Assert.Equal(held, Center(m, leg)); // an inactive creature holds its pose
    }
}

public class CreatureSlopeTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 0f)]      // flat
    [InlineData(0.36f, 0f)]   // about 20 degrees, facing uphill
    [InlineData(0.36f, 180f)] // facing downhill
    [InlineData(0.36f, 90f)]  // across the slope
    [InlineData(0.36f, 35f)]
    public void Standing_on_a_slope_every_hoof_meets_the_ground(float slope, float yaw)
    {
        // 21 samples at 1 m starting at -10 cover -10 to 10 on both axes. The ground rises along
        // +Z, so a yaw of 0 faces uphill; a slope of 0.36 is the tangent of about 20 degrees.
        var field = HeightField.FromFunction(21, 21, 1f, new Vector3(-10, 0, -10), (x, z) => z * slope + 2f);
        host.Create("ground").AddComponent<TerrainRenderer>().heightField = field;
        // Starts on the ground at its own spot: with slope 0.36 and Z 0.3 that is 2 + 0.108 =
        // 2.108.
        var o = host.Create("walker", new Vector3(0.3f, 2f + 0.3f * slope, 0.3f));
        o.Transform.Rotation = MathX.Euler(0, yaw, 0);
        o.AddComponent<Animator>();
        var m = o.AddComponent<CreatureModel>().Use(new QuadrupedLook { legLength = 0.9f, bodyLength = 1.4f, parts = "hooves" }.Build());
        // A second and a half lets the legs settle on the slope before the feet are measured.
        host.Step(90);
        var world = m.WorldMatrix;
        int feet = 0;
        for (int i = 0; i < m.parts.Count; i++)
        {
            if (m.parts[i].kind != PartKind.Shin) continue;
            // The part matrix comes first and the world matrix second, since vectors are
            // multiplied from the left: part to model, then model to world.
            var foot = Vector3.Transform(new Vector3(0, -0.5f, 0), m.PartMatrices[i] * world);
            // The same formula as the field, taken at the foot's own Z: a foot at Z 1 on the 0.36
            // slope needs a height of 2.36.
            float ground = foot.Z * slope + 2f;
            Assert.True(MathF.Abs(foot.Y - ground) < 0.06f, $"foot {feet} at {foot.Y:0.00}, ground {ground:0.00}");
            feet++;
        }
        // Guards against a loop that found no shins and so checked nothing.
        Assert.Equal(4, feet);
    }
}

public class CreatureLookRegistryTests
{
    [Fact]
    public void A_registered_look_gives_a_fresh_shape_per_creature_and_an_unknown_kind_a_plain_animal()
    {
        CreatureLooks.Register("test-long-neck", new QuadrupedLook { neckLength = 0.9f, neckAngle = 70f });
        var a = CreatureLooks.Shape("test-long-neck");
        var b = CreatureLooks.Shape("test-long-neck");
        // Parts can be edited in place, so two creatures sharing a shape or a part would change
        // each other.
        Assert.NotSame(a, b);
        Assert.NotSame(a.parts[0], b.parts[0]);
        var plain = CreatureLooks.Shape("test-nobody-registered");
        Assert.Equal(new QuadrupedLook().Build().parts.Count, plain.parts.Count);
        Assert.True(a.parts.Max(p => p.position.Y) > plain.parts.Max(p => p.position.Y)); // the neck lifts the head
        Assert.True(CreatureLooks.IsRegistered("test-long-neck"));
        Assert.False(CreatureLooks.IsRegistered("test-nobody-registered"));
        Assert.Throws<ArgumentException>(() => CreatureLooks.Register("", new BirdLook()));
    }

    [Theory]
    [InlineData("test-unknown-part", "unknown part \"wingz\"")]
    [InlineData("test-missing-colour", "no colour for \"accent\"")]
    [InlineData("test-missing-body", "no colour for \"body\"")]
    public void A_broken_look_says_what_is_wrong_once_and_is_drawn_plain(string kind, string problem)
    {
        // The extra leg length makes this look taller than the plain animal, so the height
        // comparison below shows that the whole look was replaced, not just its bad part.
        CreatureLooks.Register("test-unknown-part", new QuadrupedLook { parts = "hooves wingz", legLength = 1.4f });
        CreatureLooks.Register("test-missing-colour", new QuadrupedLook { parts = "spots", accent = Color.Clear, legLength = 1.4f });
        CreatureLooks.Register("test-missing-body", new BirdLook { body = Color.Clear });
        // Problems are reported once per kind, so reports from an earlier case must be forgotten
        // or this one might log nothing.
        CreatureLooks.ResetReports();
        var lines = new List<string>();
        // Keeps the lines naming this kind, as other messages may pass through the same log.
        void Collect(LogLevel level, string message) { if (message.Contains(kind)) lines.Add(message); }
        // The log event is static and outlives the test, so the handler is taken off in the
        // finally block even when an assertion fails.
        Log.MessageLogged += Collect;
        try
        {
            var a = CreatureLooks.Shape(kind);
            // The second request must not log again; Assert.Single below fails on two lines as
            // well as on none.
            CreatureLooks.Shape(kind);
            Assert.Equal(CreatureLooks.Plain().parts.Count, a.parts.Count);
            Assert.Equal(CreatureLooks.Plain().parts.Max(p => p.position.Y), a.parts.Max(p => p.position.Y));
        }
        finally { Log.MessageLogged -= Collect; }
        var line = Assert.Single(lines);
        Assert.Contains(problem, line);
        // A valid look reports null. Part names may differ in case and be separated by commas.
        Assert.Null(new QuadrupedLook { parts = "Hooves, spots", pattern = Color.Black }.Problem());
    }
}

