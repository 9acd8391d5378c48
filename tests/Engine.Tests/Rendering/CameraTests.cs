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
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        var v = cam.WorldToViewport(new Vector3(x, y, z), 16f / 9f);
        Assert.Equal(sideX, Math.Sign(MathF.Round(v.X - 0.5f, 4)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(v.Y - 0.5f, 4)));
        Assert.True(v.Z > 0);
    }

    [Fact]
    public void Look_at_keeps_the_camera_upright()
    {
        var cam = MakeCamera(new Vector3(-14, 9, -30), new Vector3(6, 1.5f, 8));
        Assert.True(cam.Transform.Up.Y > 0.8f, $"up {cam.Transform.Up}");
        var below = cam.WorldToViewport(new Vector3(6, -20, 8), 1.5f);
        Assert.True(below.Y > 0.5f);
    }
}
