/*
 * Builds interface trees in code and drives them with simulated pointer input. The first test
 * clones a detached template and checks that a button handler and a slider's parts point inside
 * the clone. The second overlaps two buttons on canvases of different sort order to see which one
 * takes the tap. Each test gets its own host, disposed when it ends.
 */
using System.Numerics;
using Herdlands.Engine.UI;

namespace Herdlands.Engine.Tests.UI;

public class UiTemplateTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    public sealed class Counter : Component
    {
        public int clicks;
        public void Count() => clicks++;
    }

    [Fact]
    public void Screen_built_as_a_template_works_once_copied_with_its_references_inside_the_copy()
    {
        var template = new SceneObject("PauseTemplate", detached: true);
        template.AddComponent<Canvas>().sortOrder = 3;
        var counter = template.AddComponent<Counter>();
        var resume = UiBuild.Button(template.Transform, "Resume", "Resume");
        resume.Box().Place(UiAnchor.Center, Vector2.Zero, new Vector2(200, 60));
        // The handler is held as a component plus a method name, which lets the copy call its own
        // Counter: the click below must leave 1 on the copy and 0 here.
        resume.onClick.Add(counter, nameof(Counter.Count));
        var slider = UiBuild.Slider(template.Transform, "Volume", SliderDirection.LeftToRight, 0, 1, 0.25f);
        slider.Box().Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(200, 20));

        var copy = SceneObject.Instantiate(template);
        var copiedCounter = copy.GetComponent<Counter>()!;
        var copiedSlider = copy.Transform.Find("Volume")!.Owner.GetComponent<Slider>()!;
        Assert.Equal(0.25f, copiedSlider.value);
        Assert.NotSame(slider.fillRect, copiedSlider.fillRect);
        Assert.True(copiedSlider.fillRect!.Owner.Transform.IsChildOf(copy.Transform));

        Assert.True(UiTest.ClickButton("PauseTemplate(Clone)/Resume"));
        Assert.Equal(1, copiedCounter.clicks);
        Assert.Equal(0, counter.clicks);

        // The slider spans x from 100 to 300, so a tap at 250 gives (250 - 100) / 200 = 0.75.
        UiPointer.Tap(250, 110);
        Assert.Equal(0.75f, copiedSlider.value, 3);
        Assert.Equal(0.25f, slider.value);
    }

    [Fact]
    public void Nested_canvas_sorts_on_its_own_and_a_pointer_deaf_canvas_lets_clicks_through()
    {
        var log = new List<string>();
        var root = UiBuild.Canvas("Root", sortOrder: 0);
        var nested = UiBuild.Canvas("Nested", sortOrder: -1, parent: root.Transform);
        var a = UiBuild.Button(root.Transform, "A", "A", () => log.Add("A"));
        // Both buttons are centred on (300, 300) and cover x 200 to 400, y 270 to 330, so only
        // canvas order decides who is hit.
        a.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, new Vector2(300, 300), new Vector2(200, 60));
        var b = UiBuild.Button(nested.Transform, "B", "B", () => log.Add("B"));
        b.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, new Vector2(300, 300), new Vector2(200, 60));
        // B lies later in the hierarchy but on a canvas sorted below its parent: A is on top.
        UiPointer.Tap(300, 300);
        Assert.Equal(new[] { "A" }, log);

        var flash = UiBuild.Canvas("Flash", sortOrder: 50);
        flash.receivesPointer = false;
        UiBuild.Panel(flash.Transform, "Blood", new Color(1, 0, 0, 0.5f));
        UiPointer.Tap(300, 300);
        Assert.Equal(new[] { "A", "A" }, log);
        // This point lies outside both buttons, which leaves nothing but the deaf canvas to block
        // the world.
        UiPointer.Move(900, 600);
        Assert.False(UiPointer.BlocksWorld);
    }
}
