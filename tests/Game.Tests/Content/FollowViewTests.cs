using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game.Tests.Content;

/// <summary>
/// What a player at the keys sees in the real scenes: the camera looks the way the animal walks, so "forward" on
/// the keys is "into the screen", and a turn by the keys ends with the camera behind the animal again.
/// </summary>
public class FollowViewTests
{
    /// <summary>Degrees between two directions on the ground plane.</summary>
    static float FlatAngle(Vector3 a, Vector3 b)
    {
        var fa = Vector3.Normalize(a.Flat());
        var fb = Vector3.Normalize(b.Flat());
        return MathF.Acos(Math.Clamp(Vector3.Dot(fa, fb), -1f, 1f)) * MathX.Rad2Deg;
    }

    [Theory]
    [InlineData("WOLF_HILLS")]
    [InlineData("ZEBRE_SAVANNA")]
    [InlineData("PEGAS_FANTAZY")]
    public void Walking_forward_goes_into_the_screen_and_after_a_turn_the_camera_comes_back_behind(string scene)
    {
        using var f = new HillsFixture(scene);
        var input = f.Host.Input;
        f.StepSeconds(1f);
        var cam = Find.Component<SmoothFollow>()!.Transform;
        var animal = f.Player.Transform;

        input.SetAxis(InputAxes.Vertical, 1f);
        var from = animal.Position;
        var headingBefore = animal.Rotation.Rotate(Vector3.UnitZ);
        f.StepSeconds(2f);
        var walked = animal.Position - from;
        // Nothing but the keys turns it: walking straight on holds the heading.
        Assert.True(FlatAngle(headingBefore, animal.Rotation.Rotate(Vector3.UnitZ)) < 1f, $"{scene}: the heading drifted while walking straight");
        Assert.True(walked.Flat().Length() > 2f, $"{scene}: the animal hardly moved ({walked})");
        Assert.True(FlatAngle(walked, cam.Forward) < 4f, $"{scene}: walks {FlatAngle(walked, cam.Forward):F1}° off the camera's view");

        // A turn by the keys while walking, then straight on: the view settles behind the new heading.
        input.SetAxis(InputAxes.Horizontal, 1f);
        f.StepSeconds(0.6f);
        input.SetAxis(InputAxes.Horizontal, 0f);
        f.StepSeconds(2f);
        var heading = animal.Rotation.Rotate(Vector3.UnitZ);
        Assert.True(FlatAngle(heading, cam.Forward) < 4f, $"{scene}: {FlatAngle(heading, cam.Forward):F1}° between heading and view after a turn");
        input.SetAxis(InputAxes.Vertical, 0f);
    }
}
