/*
 * Runs the load-failure screen in a headless host: Show gets a scene name and a reason, the host
 * is stepped, and the tests then read the texts and click the buttons by their object paths.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game.Tests.UI;

public class LoadFailedSceneTests
{
    [Fact]
    public void A_scene_that_does_not_load_is_named_with_its_reason_and_the_menu_is_one_click_away()
    {
        using var host = new TestHost();
        bool menu = false;
        // Registering the menu here gives the button a scene to load; the builder just sets a
        // flag.
        host.Runtime.Scenes.Register(GUIController.MainMenuScene, _ => menu = true, addToBuild: false);

        LoadFailedScene.Show(host.Runtime, "WOLF_NOWHERE", "scene.json line 3:\nbad field\u001b[2J");
        host.Step(2);

        Assert.Equal(LoadFailedScene.Name, host.Scene.Name);
        Assert.Equal("WOLF_NOWHERE", UiTest.Find("LoadFailed/Panel/Scene")!.GetComponent<Text>()!.text);
        string reason = UiTest.Find("LoadFailed/Panel/Reason")!.GetComponent<Text>()!.text;
        Assert.StartsWith("scene.json line 3:", reason);
        // The reason passed in holds a line break and an escape character, so neither may reach
        // the displayed text.
        Assert.DoesNotContain(reason, char.IsControl);
        Assert.True(UiTest.ClickButton("LoadFailed/Panel/MainMenu"));
        host.Step();
        Assert.True(menu);
        Assert.Equal(GUIController.MainMenuScene, host.Scene.Name);
    }

    [Fact]
    public void Quit_on_the_failure_screen_ends_the_game()
    {
        using var host = new TestHost();
        LoadFailedScene.Show(host.Runtime, "X", "no builder knows this scene");
        host.Step(2);
        Assert.True(UiTest.ClickButton("LoadFailed/Panel/Quit"));
        Assert.True(host.Runtime.IsQuitting);
    }
}
