using System.Numerics;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;

namespace Herdlands.Engine.Tests.UI;

public class UiWorldAnchorTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Label_follows_its_target_on_screen_shrinks_with_distance_and_hides_behind_the_camera()
    {
        host.Create<Camera>("Camera", Vector3.Zero);
        var wolf = host.Create("Wolf", new Vector3(0, 0, 8));
        var canvas = UiBuild.Canvas("Labels", keyboardNavigation: false);
        var label = UiBuild.Label(canvas.Transform, "Name", "Ally", 24);
        label.Box().Place(UiAnchor.Center, Vector2.Zero, new Vector2(120, 30));
        var pin = label.Owner.AddComponent<UiWorldAnchor>();
        pin.target = wolf.Transform;
        pin.worldOffset = Vector3.Zero;
        var ui = UiSystem.Of(host.Runtime);

        ui.Layout();
        var r = label.Box().Rect;
        Assert.True(pin.InView);
        Assert.Equal(640, r.Center.X, 1);
        Assert.Equal(360, r.Center.Y, 1);
        Assert.Equal(120, r.Width, 1);

        wolf.Transform.Position = new Vector3(0, 0, 16); // twice the reference distance: half size
        ui.Layout();
        Assert.Equal(60, label.Box().Rect.Width, 1);

        wolf.Transform.Position = new Vector3(0, 0, -5);
        ui.Layout();
        Assert.False(pin.InView);
        foreach (var it in ui.DrawItems) Assert.NotSame(label, it.Graphic);
    }
}
