/*
 * Exercises two camera rigs: the smooth follow inside a full GameSceneFixture, and FollowCamera on
 * a bare TestHost. The scene tests build the fixture, step frames so the camera can move, then
 * compare its transform with the player's and with the follow's own settings, so most expectations
 * shift when those settings are tuned. Obstacles come from a terrain function in the fixture
 * options or from capsules on the Vegetation layer. The FollowCamera tests go through Rig and
 * assign the target themselves, because attaching to it is what they check.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;
using static Herdlands.Game.Player;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.Creatures;

public class CameraTests
{
    /// <summary>
    /// The distance is taken between flattened points, so it can be compared with the follow
    /// distance while height is asserted on its own.
    /// </summary>
    static float Horizontal(Vector3 a, Vector3 b) => (a - b).Flat().Length();

    [Fact]
    public void Smooth_follow_sits_behind_the_animal_at_its_distance_and_height_looking_at_it()
    {
        // A yaw of 90 makes the animal face +X, so "behind" means a smaller X; a camera that
        // ignored the animal's yaw would fail the check below.
        using var s = new GameSceneFixture(new() { spawnLocalYaw = 90f });
        var cam = s.Follow!.Transform;
        var p = s.Player!.Transform;
        s.StepSeconds(0.5f);
        Assert.Equal(s.Follow.distance, Horizontal(cam.Position, p.Position), 1);
        Assert.Equal(p.Position.Y + s.Follow.height, cam.Position.Y, 1);
        Assert.True(cam.Position.X < p.Position.X - 9f, "behind an animal facing +X");
        var look = (p.Position + Vector3.UnitY * s.Follow.lookAtHeight - cam.Position).Normalized();
        // A dot product above 0.999 allows about 2.5 degrees between the camera's forward and the
        // line to the look-at point.
        Assert.True(Vector3.Dot(look, cam.Forward) > 0.999f);
    }

    [Fact]
    public void Smooth_follow_eases_after_a_turn_instead_of_snapping()
    {
        using var s = new GameSceneFixture();
        var cam = s.Follow!.Transform;
        s.StepSeconds(0.5f);
        // The rotation is written directly, so the whole quarter turn arrives within one frame.
        // After a single step the camera must have begun to turn (over 0.5) but be far from done
        // (under 30).
        s.Player!.Transform.Rotation = MathX.Euler(0, 90, 0);
        s.Step();
        float yawNow = MathX.ToEuler(cam.Rotation).Y;
        Assert.InRange(MathX.DeltaAngle(0, yawNow), 0.5f, 30f);
        s.StepSeconds(3f);
        // Precision 0 rounds to whole degrees, so the easing may still be a fraction of a degree
        // short after three seconds.
        Assert.Equal(90f, MathX.ToEuler(cam.Rotation).Y, 0);
    }

    [Fact]
    public void Smooth_follow_never_sinks_into_a_hill_behind_the_animal()
    {
        // A ridge 12 high from z = -12 to z = -6, right where the camera wants to be.
        using var s = new GameSceneFixture(new() { terrainHeight = (x, z) => z is > -12f and < -6f ? 12f : 0f });
        var cam = s.Follow!.Transform;
        s.StepSeconds(1f);
        // The ground is sampled under the camera's final place, so the check holds whether the
        // camera climbed over the ridge or stopped in front of it.
        float ground = s.GroundHeightAt(cam.Position);
        Assert.True(cam.Position.Y >= ground + s.Follow.groundClearance - 1e-3f, $"camera {cam.Position} ground {ground}");
        var target = s.Player!.Transform.Position + Vector3.UnitY * s.Follow.lookAtHeight;
        var toCam = cam.Position - target;
        // The ray runs from the look-at point and ends 0.05 short of the camera, so a surface
        // right at the camera does not count as a block. The mask lets only terrain block it.
        Assert.False(Physics.Raycast(target, toCam.Normalized(), out _, toCam.Length() - 0.05f, 1 << Layers.Terrain),
            "the ridge hides the animal from the camera");
    }

    [Fact]
    public void Smooth_follow_swings_up_over_ground_rising_behind_the_animal_instead_of_closing_in()
    {
        // A bank rising steeply from just behind the animal (walking downhill): the line to the resting place runs into it.
        using var s = new GameSceneFixture(new() { terrainHeight = (x, z) => z < -1f ? (-1f - z) * 1.5f : 0f });
        // The bank climbs 1.5 per unit from z = -1, so at z = -5 the ground is already (-1 + 5) *
        // 1.5 = 6 high.
        var cam = s.Follow!.Transform;
        s.StepSeconds(2f);
        var target = s.Player!.Transform.Position + Vector3.UnitY * s.Follow.lookAtHeight;
        var toCam = cam.Position - target;
        // The resting range is the hypotenuse of the follow distance and the camera's height above
        // the look-at point. Requiring 80 percent of it rules out a camera that clears the bank by
        // pulling in close.
        float range = MathF.Sqrt(s.Follow.distance * s.Follow.distance + MathF.Pow(s.Follow.height - s.Follow.lookAtHeight, 2));
        Assert.True(toCam.Length() > 0.8f * range, $"camera {toCam.Length():F1} m from the animal, wants {range:F1}");
        // The range alone would also accept a camera straight overhead, so it must stay at least 3
        // behind as well.
        Assert.True(cam.Position.Z < target.Z - 3f, $"camera {cam.Position} still behind the animal");
        Assert.False(Physics.Raycast(target, toCam.Normalized(), out _, toCam.Length() - 0.05f, 1 << Layers.Terrain),
            "the bank hides the animal from the camera");
        Assert.True(cam.Position.Y >= s.GroundHeightAt(cam.Position) + s.Follow.groundClearance - 1e-3f);
    }

    [Fact]
    public void Smooth_follow_follows_a_flying_animal_up()
    {
        using var s = new GameSceneFixture(new() { spawnKind = Kind.Pegas, spawnPosition = new Vector3(0, 3, 0) });
        s.HeightSlider!.value = 1f;
        s.StepSeconds(2f);
        // The slider is put back to rest so the animal stops climbing and the easing camera can
        // catch up before heights are compared.
        s.HeightSlider.value = 0f;
        s.StepSeconds(3f);
        var p = s.Player!.Transform.Position;
        Assert.True(p.Y > 12f);
        Assert.Equal(p.Y + s.Follow!.height, s.Follow.Transform.Position.Y, 0);
    }

    /// <summary>
    /// Leaves rig.target unset, so each test decides when the camera attaches. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    static (TestHost host, FollowCamera rig, Player target) Rig(Vector3 camAt, Vector3 targetAt)
    {
        var host = new TestHost();
        var target = host.Create("Animal", targetAt).AddComponent<Player>();
        var rig = host.Create("Camera", camAt).AddComponent<FollowCamera>();
        return (host, rig, target);
    }

    [Fact]
    public void Smooth_follow_turns_round_the_animal_by_hand_zooms_and_drifts_back_behind_once_it_walks_on()
    {
        using var s = new GameSceneFixture();
        var cam = s.Follow!.Transform;
        var p = s.Player!.Transform;
        s.StepSeconds(0.5f);
        // Half a turn by hand over a few frames: the camera ends up in front of the animal, at the same distance.
        for (int i = 0; i < 6; i++) { s.Host.Input.SetAxis(InputAxes.CameraYaw, 30f); s.Step(); }
        // Six frames of 30 made the 180 degree turn; the axis is zeroed so that the next half
        // second adds nothing to it.
        s.Host.Input.SetAxis(InputAxes.CameraYaw, 0f);
        s.StepSeconds(0.5f);
        Assert.True(cam.Position.Z > p.Position.Z + s.Follow.distance * 0.9f, $"camera {cam.Position} in front of an animal facing +Z");
        Assert.Equal(s.Follow.distance, Horizontal(cam.Position, p.Position), 0);
        // The wheel out: farther; a wild value is held to the zoom range.
        s.Host.Input.SetAxis(InputAxes.CameraZoom, 2f);
        s.Step();
        // The NaN frame must leave the zoom of the frame before intact. If it got into the
        // distance, the camera position would turn NaN and the 1.24 check would fail.
        s.Host.Input.SetAxis(InputAxes.CameraZoom, float.NaN);
        s.Step();
        s.Host.Input.SetAxis(InputAxes.CameraZoom, 0f);
        Assert.Equal(s.Follow.distance * 1.24f, Horizontal(cam.Position, p.Position), 0);
        // Walking on after a while, the camera comes back behind.
        s.StepSeconds(3f);
        s.Screen(InputAxes.Vertical, 1f);
        s.StepSeconds(4f);
        // The bound is the unzoomed distance, which a camera still holding its 1.24 zoom clears
        // with room to spare.
        Assert.True(cam.Position.Z < p.Position.Z - s.Follow.distance, $"camera {cam.Position} behind the walking animal at {p.Position}");
    }

    [Fact]
    public void Smooth_follow_stops_short_of_a_tree_crown_and_fades_a_squad_member_in_its_way()
    {
        using var s = new GameSceneFixture();
        var cam = s.Follow!.Transform;
        var p = s.Player!.Transform;
        // A tree 5 behind the animal, right on the line to the camera.
        var tree = s.Host.Create("Oak", new Vector3(0.3f, 0, -5f));
        tree.Layer = Layers.Vegetation;
        var trunk = tree.AddComponent<CapsuleCollider>();
        // With its centre at 2 and a height of 4 the capsule stands from 0 to 4. It models only
        // the trunk; the room for the crown comes from Follow.crownRadius.
        trunk.radius = 0.35f; trunk.height = 4f; trunk.center = new Vector3(0, 2f, 0);
        // A squad member between the camera and the animal.
        var mate = s.Host.Create("Mate", new Vector3(0, 0, -2.5f));
        var model = mate.AddComponent<Herdlands.Engine.Rendering.CreatureModel>();
        var label = WorldIndicators.CreateLabel(mate.Transform, Vector3.UnitY * 2f, "Scout");
        var member = mate.AddComponent<SquadMember>();
        // An existing leader is reused, so the member joins the list the player already has
        // instead of one on a second component.
        var leader = s.Player.GetComponent<SquadLeader>() ?? s.Player.Owner.AddComponent<SquadLeader>();
        leader.squadMembers.Add(member);
        s.StepSeconds(0.5f);
        float d = Horizontal(cam.Position, p.Position);
        Assert.True(d < 5f - s.Follow.crownRadius + 0.6f, $"camera {d:F2} from the animal, inside the crown of the tree 5 behind");
        Assert.Equal(0f, model.opacity);
        var pin = label.Owner.GetComponentInChildren<Herdlands.Engine.UI.UiWorldAnchor>(true)!;
        // The same pin is read again after the mate moves away, so hidden has to be switched back,
        // not just set once.
        Assert.True(pin.hidden, "its name goes with it");
        // Out of the way again: drawn again.
        mate.Transform.Position = new Vector3(6f, 0, 0);
        // One frame must be enough to bring the model back to exactly full opacity.
        s.Step();
        Assert.Equal(1f, model.opacity);
        Assert.False(pin.hidden);
    }

    /// <summary>
    /// The trunks stand about 1.2 and 1.9 from the animal, one on each side behind it. Stopping
    /// short of the crown, as with a tree farther off, would leave the camera almost on top of the
    /// animal.
    /// </summary>
    [Theory]
    [InlineData(0.9f, -0.8f)]
    [InlineData(-1.1f, -1.6f)]
    public void Smooth_follow_passes_under_the_crown_of_a_tree_right_by_the_animal_instead_of_sitting_in_its_head(float x, float z)
    {
        using var s = new GameSceneFixture();
        var cam = s.Follow!.Transform;
        var p = s.Player!.Transform;
        var tree = s.Host.Create("Acacia", new Vector3(x, 0, z));
        tree.Layer = Layers.Vegetation;
        var trunk = tree.AddComponent<CapsuleCollider>();
        trunk.radius = 0.35f; trunk.height = 4f; trunk.center = new Vector3(0, 2f, 0);
        s.StepSeconds(0.5f);
        var look = p.Position + Vector3.UnitY * s.Follow.lookAtHeight;
        Assert.True(Vector3.Distance(cam.Position, look) > 0.8f * s.Follow.distance, $"camera {Vector3.Distance(cam.Position, look):F2} from the point looked at, trunk at ({x}, {z})");
        Assert.True(cam.Position.Z < p.Position.Z - 5f, $"camera {cam.Position} still behind the animal");
    }

    [Fact]
    public void Follow_camera_aims_along_its_scene_offset_then_sits_at_the_after_offset()
    {
        var (host, rig, target) = Rig(new Vector3(0, 4, -6), new Vector3(10, 0, 10));
        using var _ = host;
        // With a zero offset, the first step fills positionOffsetBefore with camera minus target:
        // (0 - 10, 4 - 0, -6 - 10) = (-10, 4, -16).
        rig.positionOffsetBefore = Vector3.Zero;
        rig.positionOffsetAfter = Vector3.Zero;
        rig.target = target;
        host.Step();
        Assert.Equal(new Vector3(-10, 4, -16), rig.positionOffsetBefore);
        Assert.Same(target.Transform, rig.Transform.Parent);
        Assert.Equal(target.Transform.Position, rig.Transform.Position);
        // The camera now sits on the target itself, so its aim can't be measured from the two
        // positions; the stored offset still gives the direction.
        var aim = (-rig.positionOffsetBefore).Normalized();
        Assert.True(Vector3.Dot(aim, rig.Transform.Forward) > 0.999f);

        // Carried by the animal from now on.
        target.Transform.Position += new Vector3(5, 0, 0);
        target.Transform.Rotation = MathX.Euler(0, 90, 0);
        // No step runs after the move, so parenting alone must carry the camera. The after offset
        // is zero, so the turn does not swing it away.
        Assert.Equal(target.Transform.Position, rig.Transform.Position);
    }

    [Fact]
    public void Follow_camera_reuses_a_computed_offset_and_waits_for_a_target()
    {
        var (host, rig, target) = Rig(new Vector3(0, 2, -5), Vector3.Zero);
        using var _ = host;
        rig.positionOffsetAfter = new Vector3(0, 3, -4);
        // Without a target, a step must neither attach the camera nor move it.
        host.Step();
        Assert.Null(rig.Transform.Parent);
        Assert.Equal(new Vector3(0, 2, -5), rig.Transform.Position);

        rig.target = target;
        rig.Init();
        Assert.Equal(new Vector3(0, 2, -5), rig.positionOffsetBefore);
        Assert.Equal(new Vector3(0, 3, -4), rig.Transform.Position);
        // The camera now stands at (0, 3, -4). Working the offset out again from here would give
        // that value, so an unchanged (0, 2, -5) shows that the stored one is reused.
        rig.Init();
        Assert.Equal(new Vector3(0, 2, -5), rig.positionOffsetBefore);
        Assert.Equal(new Vector3(0, 3, -4), rig.Transform.Position);
    }
}
