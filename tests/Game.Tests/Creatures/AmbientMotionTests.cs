/*
 * Checks small scene behaviours: hopping, spinning, turning wheels, scattering quest objects and
 * picking up costume pieces. The motion tests fix FrameTime at 0.02 seconds and step the host, so
 * expected values follow from the frame count. The trigger and contact tests skip the physics and
 * call the hook directly through Raise. Costume builds the player and the piece that the pickup
 * tests share.
 */
using System.Numerics;
using System.Reflection;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Creatures;

public class AmbientMotionTests
{
    /// <summary>
    /// Looks for public and non-public instance methods, because hooks need not be public. A
    /// misspelt hook name gives null and fails at once instead of passing silently.
    /// </summary>
    static void Raise(Component c, string hook, object arg)
        => c.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.Invoke(c, new[] { arg });

    [Theory]
    [InlineData(typeof(Jumper))]
    [InlineData(typeof(JumperTransform))]
    public void Hoppers_nudge_up_once_every_three_or_four_seconds(Type kind)
    {
        using var host = new TestHost { FrameTime = 0.02f };
        var o = host.Create("Hopper");
        var c = o.AddComponent(kind);
        // The two kinds name their strength field differently. At 60, a hop in one 0.02 second
        // frame rises 60 * 0.02 = 1.2.
        if (c is Jumper j) j.jumpCD = 60f; else ((JumperTransform)c).jumpForce = 60f;
        var hops = new List<(int frame, float dy)>();
        float last = 0f;
        // 50 frames per second for 40 seconds, or 2000 frames.
        for (int f = 0; f < 50 * 40; f++)
        {
            host.Step();
            float y = o.Transform.Position.Y;
            // Nothing pulls the object down here, so any change of height is a hop and is measured
            // from the previous height.
            if (y != last) { hops.Add((f, y - last)); last = y; }
        }
        // Forty seconds holds 10 hops at 4 second gaps and about 13 at 3 second gaps, with one
        // spare for the start.
        Assert.InRange(hops.Count, 10, 14);
        Assert.All(hops, h => Assert.Equal(1.2f, h.dy, 3));
        var gaps = hops.Zip(hops.Skip(1), (a, b) => (b.frame - a.frame) * 0.02f).ToList();
        // The tolerance of 0.05 seconds allows two frames of rounding; a gap of 150 frames, for
        // example, is 3 seconds.
        Assert.All(gaps, g => Assert.True(MathF.Abs(g - 3f) < 0.05f || MathF.Abs(g - 4f) < 0.05f, $"gap {g}"));
        // Both lengths must turn up, so a fixed interval of 3 or 4 seconds would fail.
        Assert.Contains(gaps, g => g < 3.5f);
        Assert.Contains(gaps, g => g > 3.5f);
    }

    [Fact]
    public void Rotate_spins_at_a_hundred_degrees_per_second_about_world_up()
    {
        using var host = new TestHost { FrameTime = 0.02f };
        var o = host.Create("Spinner");
        o.Transform.Rotation = MathX.Euler(0, 10, 0);
        o.AddComponent<Herdlands.Game.Rotate>();
        // 25 frames of 0.02 seconds make half a second, so 50 degrees are added to the starting
        // 10.
        host.Step(25);
        Assert.Equal(10f + 100f * 0.5f, MathX.ToEuler(o.Transform.Rotation).Y, 1);
    }

    [Theory]
    [InlineData(WheelRotator.Axis.X)]
    [InlineData(WheelRotator.Axis.Z)]
    public void Wheels_turn_by_speed_times_local_speed_about_their_axis(WheelRotator.Axis axis)
    {
        using var host = new TestHost { FrameTime = 0.02f };
        var car = host.Create("Car");
        var npc = car.AddComponent<NPC>();
        npc.movementForce = 2f;
        var wheel = host.Create("Wheel");
        wheel.Transform.SetParent(car.Transform);
        var r = car.AddComponent<WheelRotator>();
        r.wheels.Add(wheel.Transform);
        r.axisToRotate = axis;
        host.Step(10);
        // Comes to 2 degrees after ten frames, small enough for the Euler angle to be read back
        // without wrapping.
        float expected = 2f * 5f * 0.02f * 10;
        var e = MathX.ToEuler(wheel.Transform.LocalRotation);
        Assert.Equal(expected, axis == WheelRotator.Axis.X ? e.X : e.Z, 1);
    }

    [Fact]
    public void Run_to_point_scatters_quest_objects_over_minus_value_to_value_minus_one()
    {
        using var host = new TestHost();
        var spot = host.Create("Spot", new Vector3(100, 0, 50)).Transform;
        var zone = host.Create("Zone").AddComponent<RunToPoint>();
        zone.startPoint = spot;
        var quest = host.Create("Crate");
        quest.Tag = RunToPoint.QuestTag;
        var col = quest.AddComponent<SphereCollider>();
        var seen = new HashSet<float>();
        // X and Z give 800 samples, so missing one of four possible offsets by chance is
        // practically ruled out.
        for (int i = 0; i < 400; i++)
        {
            Raise(zone, "OnTriggerEnter", col);
            var off = quest.Transform.Position - spot.Position;
            Assert.Equal(0f, off.Y);
            seen.Add(off.X);
            seen.Add(off.Z);
        }
        // The upper bound is left out: 1 is the largest offset and 2 never appears.
        Assert.Equal(new float[] { -2, -1, 0, 1 }, seen.OrderBy(v => v));

        // This collider's object lacks the quest tag, so the zone must leave it where it stands.
        var other = host.Create("Rock", new Vector3(7, 7, 7)).AddComponent<SphereCollider>();
        Raise(zone, "OnTriggerEnter", other);
        Assert.Equal(new Vector3(7, 7, 7), other.Transform.Position);
    }

    /// <summary>
    /// Returns the host undisposed, so the caller must dispose it. The hidden piece is an inactive
    /// child of the player, which means the search for a match has to include inactive objects.
    /// </summary>
    static (TestHost host, Сostume piece, SceneObject player, SceneObject hidden) Costume(string pieceName, string childName)
    {
        var host = new TestHost();
        var player = host.Create("Wolf(Clone)");
        player.Tag = Сostume.PlayerTag;
        var hidden = host.Create(childName);
        hidden.Transform.SetParent(player.Transform);
        hidden.SetActive(false);
        var piece = host.Create(pieceName).AddComponent<Сostume>();
        return (host, piece, player, hidden);
    }

    [Fact]
    public void Touching_a_costume_piece_shows_the_matching_piece_on_the_animal_once()
    {
        var (host, piece, player, hidden) = Costume("Hat", "Hat");
        using var _ = host;
        var col = player.AddComponent<CapsuleCollider>();
        var contact = new Contact { collider = piece.Owner.AddComponent<SphereCollider>(), otherCollider = col };
        Raise(piece, "OnContactEnter", contact);
        Assert.True(piece.isPicked);
        Assert.False(piece.Owner.ActiveSelf);
        Assert.True(hidden.ActiveSelf);

        // Hidden again by hand so that a second contact would show it if isPicked did not stop the
        // repeat.
        hidden.SetActive(false);
        Raise(piece, "OnContactEnter", contact);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void A_costume_piece_without_a_match_only_hides_itself_and_others_cannot_pick_it()
    {
        var (host, piece, player, hidden) = Costume("Scarf", "Hat");
        using var _ = host;
        var stranger = host.Create("Fox").AddComponent<CapsuleCollider>();
        var own = piece.Owner.AddComponent<SphereCollider>();
        // The stranger has no player tag, so the contact must leave the piece unpicked.
        Raise(piece, "OnContactEnter", new Contact { collider = own, otherCollider = stranger });
        Assert.False(piece.isPicked);

        Raise(piece, "OnContactEnter", new Contact { collider = own, otherCollider = player.AddComponent<CapsuleCollider>() });
        // The piece counts as picked and disappears even without a match, and the Hat must not be
        // shown in place of the Scarf.
        Assert.True(piece.isPicked);
        Assert.False(piece.Owner.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void Costume_class_name_starts_with_the_cyrillic_es()
        => Assert.Equal('\u0421', typeof(Сostume).Name[0]);
}
