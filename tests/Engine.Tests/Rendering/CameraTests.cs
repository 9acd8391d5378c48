/*
 * Checks how a camera maps world points to the viewport, how yaw turns the view, and how renderers
 * join and leave the registry and build their world matrix. Each test class keeps one TestHost in
 * a field; xUnit makes a new instance per test case and disposes it afterwards, so a case starts
 * with its own host. Viewport coordinates have 0.5 in the middle, X growing to the right and Y
 * growing downwards, and the assertions compare against that middle.
 */
using System.Numerics;
using Herdlands.Engine.Rendering;

namespace Herdlands.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    Camera MakeCamera(Vector3 pos, Vector3 lookAt)
    {
        var cam = host.Create<Camera>("cam", pos);
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    [Theory]
    // point, expected side: x (-1 left, 1 right), y (-1 up, 1 down on screen)
    [InlineData(0f, 5f, 10f, 0, -1)]
    [InlineData(0f, -5f, 10f, 0, 1)]
    [InlineData(5f, 0f, 10f, 1, 0)]
    [InlineData(-5f, 0f, 10f, -1, 0)]
    public void Points_land_on_the_expected_side_of_the_screen(float x, float y, float z, int sideX, int sideY)
    {
        // The camera looks along +Z, so a point's X and Y are its offsets from the line of sight:
        // (0, 5, 10) lies above it and must give a Y below 0.5.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        var v = cam.WorldToViewport(new Vector3(x, y, z), 16f / 9f);
        // Rounding to four decimals first turns float noise on a centred axis into exactly 0;
        // without it Math.Sign could give 1 or -1 where 0 is expected.
        Assert.Equal(sideX, Math.Sign(MathF.Round(v.X - 0.5f, 4)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(v.Y - 0.5f, 4)));
        Assert.True(v.Z > 0);
    }

    [Fact]
    public void Look_at_keeps_the_camera_upright()
    {
        var cam = MakeCamera(new Vector3(-14, 9, -30), new Vector3(6, 1.5f, 8));
        Assert.True(cam.Transform.Up.Y > 0.8f, $"up {cam.Transform.Up}");
        // This point is straight below the look target, so an upside-down camera would put it in
        // the upper half.
        var below = cam.WorldToViewport(new Vector3(6, -20, 8), 1.5f);
        Assert.True(below.Y > 0.5f);
    }
}

public class TurningTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_positive_yaw_turns_the_view_to_the_right()
    {
        var cam = host.Create<Camera>("cam");
        // The post stands 45 degrees to the right of +Z, so a yaw of 45 centres it and a yaw of 90
        // leaves it 45 degrees to the left.
        var rightHandPost = new Vector3(10, 0, 10);
        Assert.True(cam.WorldToViewport(rightHandPost, 1f).X > 0.5f, "starts on the right");
        cam.Transform.Rotation = MathX.Euler(0, 45, 0);
        var v = cam.WorldToViewport(rightHandPost, 1f);
        Assert.Equal(0.5f, v.X, 3); // turning right brings it to the middle
        cam.Transform.Rotation = MathX.Euler(0, 90, 0);
        Assert.True(cam.WorldToViewport(rightHandPost, 1f).X < 0.5f, "and past it to the left");
    }

    [Fact]
    public void Renderers_are_listed_while_enabled_and_dropped_when_gone()
    {
        var reg = RenderRegistry.Of(host.Runtime);
        var o = host.Create("tree");
        var p = o.AddComponent<PropRenderer>();
        var m = o.AddComponent<CreatureModel>();
        var w = o.AddComponent<WaterSurface>();
        // Read after the components are added, so that a later rise comes from the deactivation
        // and not from their arrival.
        int version = reg.StaticVersion;
        Assert.Contains(p, reg.Props); Assert.Contains(m, reg.Creatures); Assert.Contains(w, reg.Waters);
        o.SetActive(false);
        Assert.DoesNotContain(p, reg.Props); Assert.DoesNotContain(w, reg.Waters);
        Assert.True(reg.StaticVersion > version, "water leaving tells the terrain to rebuild its shore");
        o.SetActive(true);
        o.Destroy();
        // The step gives Destroy a frame to take effect before the lists are checked.
        host.Step();
        Assert.Empty(reg.Props); Assert.Empty(reg.Creatures); Assert.Empty(reg.Waters);
    }

    [Fact]
    public void Prop_matrix_follows_the_transform_and_scale()
    {
        var o = host.Create("rock", new Vector3(1, 2, 3));
        var p = o.AddComponent<PropRenderer>();
        p.scale = 2f;
        // The scale edit is followed by MarkChanged, whereas the position change below has no such
        // call: the matrix must follow the transform by itself.
        p.MarkChanged();
        Assert.Equal(new Vector3(1, 2, 3), p.WorldMatrix.Translation);
        o.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), p.WorldMatrix.Translation);
        // The first row is the local X axis in world space, so its length is the scale along X
        // whatever the rotation.
        Assert.Equal(2f, new Vector3(p.WorldMatrix.M11, p.WorldMatrix.M12, p.WorldMatrix.M13).Length(), 4);
        Assert.Equal(PropMeshes.DefaultColor("rock"), p.EffectiveColor);
    }
}
