/*
 * Checks where the radar puts its dots, how it colours them and when it refreshes, in a small
 * scene built by hand. The nested Scene sets up a radar with a fixed pool of dots around a player
 * who stays at the origin, and adds still creatures and items to be found. A test places its
 * objects, calls Refresh and reads the dots, or steps the scene to let the radar's own routine do
 * the work. The last test is apart from this and covers the camera's cull distances by layer.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Xunit;
using Image = Herdlands.Engine.UI.Image;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.Missions;

public class RadarTests
{
    sealed class Scene : IDisposable
    {
        /// <summary>
        /// With the player at the origin, a creature's position is also its offset from the player.
        /// </summary>
        public readonly GameSceneFixture S = new(new() { spawnPosition = Vector3.Zero });
        public readonly Radar Radar;
        public readonly List<Image> Dots = new();

        public Scene(int dots = 8)
        {
            var o = S.Host.Create("Radar");
            o.AddComponent<UiRect>();
            Radar = o.AddComponent<Radar>();
            Radar.radius = 40f;
            // Each dot goes into radarPoints and Dots in the same order, so an index means the
            // same dot in both. The number of dots is the most the radar can show.
            for (int i = 0; i < dots; i++)
            {
                var d = new SceneObject("Dot" + i);
                d.Transform.SetParent(o.Transform);
                Radar.radarPoints.Add(d.AddComponent<UiRect>());
                var img = d.AddComponent<Image>();
                img.color = Color.Black;
                Dots.Add(img);
            }
            // Keeps physics from moving the player, which would shift every offset the tests
            // expect.
            S.Player!.rb!.isKinematic = true;
        }

        /// <summary>A still creature: one solid collider on the object that carries its behaviour.</summary>
        public SceneObject Creature(Vector3 at, DmgTaker.Type? type = DmgTaker.Type.neutral, bool candidate = false)
        {
            var o = S.Host.Create("Creature", at);
            o.AddComponent<SphereCollider>().radius = 0.4f;
            // Passing null gives a creature with no DmgTaker at all.
            if (type != null) o.AddComponent<DmgTaker>().type = type.Value;
            var npc = o.AddComponent<NPC>();
            npc.movementForce = 0f;
            npc.type = Kind.Deer;
            if (candidate) o.AddComponent<PossibleFamilyMember>();
            return o;
        }

        public SceneObject ItemAt(Vector3 at)
        {
            var o = S.Host.Create("Item", at);
            // An item has a trigger collider where a creature has a solid one, so the radar's
            // search has to take in both.
            o.AddComponent<SphereCollider>().isTrigger = true;
            o.AddComponent<Item>();
            return o;
        }

        /// <summary>
        /// New and moved objects reach the physics world only with the sync. Without it the refresh
        /// could work from old positions.
        /// </summary>
        public void Refresh() { Physics.SyncTransforms(); Radar.RefreshAllNPCsInRange(); }
        public Image[] Shown => Dots.Where(d => d.Enabled).ToArray();
        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void Dots_sit_at_the_scaled_top_down_offset_and_the_picture_turns_so_that_ahead_is_up()
    {
        using var s = new Scene();
        s.Creature(new Vector3(10, 0, 5));
        s.Refresh();
        // The starting scale is 2, so the offset of 10 east and 5 north becomes (20, 10).
        Assert.Equal(new Vector2(20, 10), s.Radar.PlanePosition(0));
        // The anchored Y grows downwards, so north has to come out negative to appear at the top.
        Assert.Equal(new Vector2(20, -10), s.Radar.radarPoints[0].anchoredPosition); // facing north: east right, north up

        // Facing east, the creature to the east is straight ahead: at the top.
        s.S.Player!.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        s.Creature(new Vector3(10, 0, 0));
        s.Refresh();
        Assert.Equal(90f, s.Radar.Heading, 2);
        // The second creature's plane position is (20, 0). A heading of 90 degrees turns that to
        // (0, -20), the top of the picture.
        var ahead = s.Radar.radarPoints[1].anchoredPosition;
        Assert.Equal(0f, ahead.X, 3);
        Assert.Equal(-20f, ahead.Y, 3);
    }

    [Fact]
    public void Zoom_steps_by_a_fifth_without_bounds()
    {
        using var s = new Scene();
        s.Radar.OnClickPlus();
        s.Radar.OnClickPlus();
        // Two steps of 0.2 from the starting scale of 2.
        Assert.Equal(2.4f, s.Radar.scale, 4);
        s.Radar.scale = 2f;
        // Ten steps of 0.2 bring 2 down to 0, and the next click goes on to -0.2, which puts a
        // creature 10 to the east at -2.
        for (int i = 0; i < 10; i++) s.Radar.OnClickMinus();
        Assert.Equal(0f, s.Radar.scale, 4);
        s.Creature(new Vector3(10, 0, 5));
        s.Radar.OnClickMinus();
        s.Refresh();
        Assert.Equal(-0.2f * 10f, s.Radar.PlanePosition(0).X, 3); // mirrored
    }

    [Fact]
    public void Colours_follow_the_kind_of_each_creature_and_item()
    {
        using var s = new Scene();
        var ally = s.Creature(new Vector3(2, 0, 0), DmgTaker.Type.ally);
        var aggressor = s.Creature(new Vector3(4, 0, 0), DmgTaker.Type.agressor);
        var enemy = s.Creature(new Vector3(6, 0, 0), DmgTaker.Type.enemy);
        var mate = s.Creature(new Vector3(8, 0, 0), DmgTaker.Type.agressor, candidate: true);
        var follower = s.Creature(new Vector3(10, 0, 0), DmgTaker.Type.enemy);
        // Following the player outweighs the enemy type. The leader component is added only if the
        // player has none yet.
        follower.AddComponent<SquadMember>().squadLeader = s.S.Player!.GetComponent<SquadLeader>() ?? s.S.Player.Owner.AddComponent<SquadLeader>();
        s.ItemAt(new Vector3(12, 0, 0));
        s.Refresh();
        var colours = s.Shown.Select(d => d.color).ToHashSet();
        // Six dots but five colours, because the ally and the follower share the squad's.
        Assert.Equal(6, s.Radar.ShownDots);
        Assert.Equal(new HashSet<Color> { MapColors.Of(MapMarkerKind.Squad), MapColors.Of(MapMarkerKind.Predator), MapColors.Of(MapMarkerKind.Other), MapColors.Of(MapMarkerKind.PossibleMate), MapColors.Of(MapMarkerKind.Item) }, colours);
        // The aggressor that could join the family reads as a possible mate, the follower as an ally.
        Assert.Equal(2, s.Shown.Count(d => d.color == MapColors.Of(MapMarkerKind.Squad)));
        Assert.Single(s.Shown, d => d.color == MapColors.Of(MapMarkerKind.PossibleMate));
    }

    [Fact]
    public void A_creature_that_joins_the_squad_or_stops_being_a_possible_mate_changes_colour_at_the_next_refresh()
    {
        using var s = new Scene();
        var wild = s.Creature(new Vector3(3, 0, 0), DmgTaker.Type.enemy);
        var mate = s.Creature(new Vector3(6, 0, 0), DmgTaker.Type.neutral, candidate: true);
        s.Refresh();
        // Sorting by the green channel gives a fixed order whichever dot each creature got. The
        // expected arrays rely on Other having less green than the two colours it is paired with.
        Assert.Equal(new[] { MapColors.Of(MapMarkerKind.Other), MapColors.Of(MapMarkerKind.PossibleMate) }, s.Shown.Select(d => d.color).OrderBy(c => c.G).ToArray());

        var leader = s.S.Player!.GetComponent<SquadLeader>() ?? s.S.Player.Owner.AddComponent<SquadLeader>();
        wild.AddComponent<SquadMember>().squadLeader = leader;
        SceneObject.Destroy(mate.GetComponent<PossibleFamilyMember>());
        // The removed component is gone only after a step, so the refresh must come after it.
        s.S.Step();
        s.Refresh();
        Assert.Equal(new[] { MapColors.Of(MapMarkerKind.Other), MapColors.Of(MapMarkerKind.Squad) }, s.Shown.Select(d => d.color).OrderBy(c => c.G).ToArray());
    }

    [Fact]
    public void More_creatures_than_dots_show_as_many_as_the_pool_holds_and_far_ones_none()
    {
        using var s = new Scene(dots: 3);
        for (int i = 0; i < 5; i++) s.Creature(new Vector3(3 + i, 0, 0));
        // Lies beyond the radius of 40, while the five others stand 3 to 7 away and compete for
        // three dots.
        s.Creature(new Vector3(100, 0, 0));
        s.Refresh();
        Assert.Equal(3, s.Radar.ShownDots);
        Assert.Equal(3, s.Shown.Length);
    }

    [Fact]
    public void The_refresh_runs_twenty_times_a_second_while_enabled_and_stops_for_a_restart()
    {
        using var s = new Scene();
        var c = s.Creature(new Vector3(5, 0, 0));
        s.S.Step(4);
        Assert.Single(s.Shown);
        c.Transform.Position = new Vector3(0, 0, 5);
        // Just longer than the 0.05 s between refreshes, so at least one must have seen the new
        // position.
        s.S.Step(3); // 0.06 s
        Assert.Equal(new Vector2(0, 10), s.Radar.PlanePosition(0));
        s.Radar.Enabled = false;
        Assert.Null(s.Radar.UpdateRoutine);

        var gui = s.S.Host.Create("GUI").AddComponent<GUIController>();
        // The GUI controller has to be registered for the radar to find it and see isRestarting.
        s.S.Registry.controllers.Add(gui);
        s.Radar.Enabled = true;
        // Enabling the radar starts a new routine. It is held here so that its end can be checked
        // after the restart flag is up.
        var routine = s.Radar.UpdateRoutine!;
        gui.isRestarting = true;
        c.Transform.Position = new Vector3(5, 0, 0);
        s.S.Step(5);
        Assert.True(routine.IsDone);
        // The creature has moved to the east, but the dot keeps the old place to the north, which
        // shows that no refresh ran after the flag was set.
        Assert.Equal(new Vector2(0, 10), s.Radar.PlanePosition(0));
    }

    [Fact]
    public void Cull_distances_are_applied_to_the_camera_each_frame()
    {
        using var s = new Scene();
        var cam = Find.Component<Herdlands.Engine.Rendering.Camera>()!;
        var cull = cam.Owner.AddComponent<CullDistances>();
        cull.distances[Layers.Decoration] = 45f;
        s.S.Step();
        Assert.Equal(45f, cam.CullDistanceFor(Layers.Decoration));
        // A layer with no distance of its own is drawn as far as the camera's far plane.
        Assert.Equal(cam.farClip, cam.CullDistanceFor(Layers.Prop));
    }
}
