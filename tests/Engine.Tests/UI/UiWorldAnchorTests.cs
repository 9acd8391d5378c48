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

    /// <summary>A name over a creature as the game builds one: a canvas of its own, a pin, the text in it.</summary>
    (UiWorldAnchor pin, Text text) Name(string name, Vector3 at)
    {
        var creature = host.Create(name, at);
        var canvas = UiBuild.Canvas(name + "Label", -10, creature.Transform, keyboardNavigation: false);
        var pinRect = UiBuild.Node(canvas.Transform, "Pin");
        pinRect.Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(220, 36));
        var pin = pinRect.Owner.AddComponent<UiWorldAnchor>();
        pin.target = creature.Transform;
        pin.worldOffset = Vector3.Zero;
        var t = UiBuild.Label(pinRect.Transform, "Text", name, 24);
        t.Box().Stretch();
        return (pin, t);
    }

    [Fact]
    public void Names_in_one_place_stack_nearest_first_then_hide_and_never_cover_the_display()
    {
        host.Create<Camera>("Camera", Vector3.Zero);
        var far = Name("Thistle", new Vector3(0, 0, 9));
        var near = Name("Scout", new Vector3(0, 0, 7));
        var mid = Name("Bramble", new Vector3(0.1f, 0, 8));
        var last = Name("Pip", new Vector3(0, 0, 9.5f));
        var ui = UiSystem.Of(host.Runtime);
        ui.Layout();
        ui.Layout();
        // The nearest keeps its place; the next two step up above it; there is no room for the fourth.
        float y0 = near.text.Box().Rect.Y;
        Assert.True(near.pin.InView && mid.pin.InView && far.pin.InView);
        // A line of text is about 27 units high here: each steps up by at least that.
        Assert.True(mid.text.Box().Rect.Center.Y <= near.text.Box().Rect.Center.Y - 24f, "second name above the first");
        Assert.True(far.text.Box().Rect.Center.Y <= mid.text.Box().Rect.Center.Y - 21f, "third name above the second");
        Assert.False(last.pin.InView);
        foreach (var it in ui.DrawItems) Assert.NotSame(last.text, it.Graphic);

        // A panel of the display where the names are: they keep off it (the display's last layout counts).
        var hud = UiBuild.Canvas("Hud", 0, null, keyboardNavigation: false);
        var panel = UiBuild.Image(hud.Transform, "Panel", new Color(0, 0, 0, 0.8f), null);
        panel.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(400, 300));
        ui.Layout();
        ui.Layout();
        Assert.False(near.pin.InView);
        Assert.False(far.pin.InView);
        // A marker that asks not to be moved stays where it belongs.
        near.pin.declutter = false;
        ui.Layout();
        Assert.True(near.pin.InView);
        Assert.Equal(y0, near.text.Box().Rect.Y, 1);
    }
}
