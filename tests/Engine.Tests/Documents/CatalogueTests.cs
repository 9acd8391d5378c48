/*
 * Runs a ContentCatalogue over a real temporary folder and checks what the game gets from it by
 * name. A test writes its files first, then calls Install, which starts the catalogue on the
 * folder and ties it to the host's runtime. From there scenes are loaded through the runtime's
 * scene manager, and templates, resources and text through the catalogue itself. Failures are read
 * from the captured log, since these calls report a bad or missing file there and do not throw.
 */
using System.Numerics;
using Herdlands.Engine.Documents;

namespace Herdlands.Engine.Tests.Documents;

/// <summary>The content folder as the game sees it: build list, scene loads by name, templates, resources and text.</summary>
public class CatalogueTests : IDisposable
{
    readonly TestHost host = new();
    readonly TempDir dir = new();
    readonly LogCapture log = new();
    /// <summary>
    /// Stays null until Install runs, which is why Dispose checks it before uninstalling.
    /// </summary>
    ContentCatalogue? catalogue;

    public void Dispose()
    {
        // The catalogue goes first, while the folder it reads and the runtime it is installed in
        // still exist.
        catalogue?.Uninstall();
        log.Dispose();
        dir.Dispose();
        host.Dispose();
    }

    ContentCatalogue Install()
    {
        // Each test writes its files before this call, as the build list is checked straight after
        // it.
        catalogue = ContentCatalogue.Start(dir.Path, host.Runtime);
        return catalogue;
    }

    void WriteContent()
    {
        // The third entry names a file that is never written, so the list must end up with two
        // scenes and one logged error for index 2.
        dir.Write("build.json", """{"scenes": ["scenes/mainMenu.json", "scenes/WOLF_HILLS.json", "scenes/missing.json"]}""");
        dir.Write("scenes/mainMenu.json", """{"objects": [{"name": "Menu", "components": [{"type": "Counter"}]}]}""");
        dir.Write("scenes/hills/base.json", """{"objects": [{"name": "Ground", "layer": "Terrain"}]}""");
        // Brings together an include, a template instance and asset references. The anyAsset field
        // has the general type Asset, so the document adds "type" to say which kind of asset it
        // wants.
        dir.Write("scenes/WOLF_HILLS.json", """
        {"objects": [
          {"include": "scenes/hills/base.json"},
          {"instance": "templates/wolf.json", "name": "Player", "position": [1, 0, 2]},
          {"name": "Hud", "components": [{"type": "Everything", "fields": {"sprite": {"asset": "wolf_face"}, "anyAsset": {"asset": "translations", "type": "TextAsset"}}}]}
        ]}
        """);
        // The first object is sound and pulls in the wolf template; only the second fails. The
        // read therefore breaks off with work already done, which the test of a failed load relies
        // on.
        dir.Write("scenes/broken.json", """{"objects": [{"instance": "templates/wolf.json"}, {"name": "Bad", "components": [{"type": "Counter", "fields": {"total": "x"}}]}]}""");
        dir.Write("templates/wolf.json", """{"objects": [{"name": "Wolf", "components": [{"type": "Health", "fields": {"hp": 90}}]}]}""");
        dir.Write("resources/dlcConfig.json", """{"type": "Settings2", "fields": {"dlcList": ["wolf_hills", "bear_hills"], "version": 3}}""");
        // The text starts with a byte order mark written out by hand, because the folder helper
        // adds none. The loaded text is expected without it.
        dir.Write("text/translations.csv", "\uFEFFkey,en,ru\nplay,Play,Играть\n");
        dir.Write("assets/wolf_face.json", """{"type": "Sprite", "fields": {"Source": "avatar:Wolf", "Tint": "#FFCC00"}}""");
    }

    [Fact]
    public void The_build_list_comes_from_build_json_and_scenes_load_by_name_from_their_documents()
    {
        WriteContent();
        var c = Install();
        // A scene's name is its file name without folder and extension, in the order and case of
        // build.json.
        Assert.Equal(new[] { "mainMenu", "WOLF_HILLS" }, host.Runtime.Scenes.BuildList);
        Assert.Contains(log.Errors, e => e.Contains("scenes[2]: 'scenes/missing.json' does not exist"));

        host.Runtime.Scenes.LoadScene("WOLF_HILLS");
        var scene = host.Runtime.Scenes.ActiveScene;
        // The build index is the place in the build list, so the second scene has index 1.
        Assert.Equal(("WOLF_HILLS", 1, "scenes/WOLF_HILLS.json"), (scene.Name, scene.BuildIndex, scene.Source));
        // An include puts its objects in its own place among the roots and adds no object of its
        // own.
        Assert.Equal(new[] { "Ground", "Player", "Hud" }, scene.Roots.Select(r => r.Name));
        Assert.Equal(new Vector3(1, 0, 2), scene.Roots[1].Transform.Position);
        // The value 90 comes from the template; a Health the document did not fill would have 100.
        Assert.Equal(90, scene.Roots[1].GetComponent<Health>()!.hp);
        var hud = scene.Roots[2].GetComponent<Everything>()!;
        Assert.Equal(("avatar:Wolf", Color.Hex("#FFCC00")), (hud.sprite!.Source, hud.sprite.Tint));
        Assert.Equal("key,en,ru\nplay,Play,Играть\n", ((TextAsset)hud.anyAsset!).Text);

        var op = host.Runtime.Scenes.LoadSceneAsync("mainMenu");
        host.Step(60);
        // The asynchronous load must both finish and succeed, as a finished operation could also
        // be a failed one.
        Assert.True(op.IsDone && op.Succeeded);
        Assert.Equal("Menu", Assert.Single(host.Runtime.Scenes.ActiveScene.Roots).Name);
        Assert.Same(c, ContentCatalogue.Current);
    }

    [Fact]
    public void A_scene_that_does_not_read_leaves_the_current_scene_in_place()
    {
        WriteContent();
        var c = Install();
        host.Runtime.Scenes.LoadScene("mainMenu");
        var menu = host.Runtime.Scenes.ActiveScene;
        var menuObject = menu.Roots[0];
        string? failed = null;
        // The handler puts the scene name in front of the error, which itself begins with the
        // path, so the path appears twice in the expected text.
        host.Runtime.Scenes.SceneLoadFailed += (name, error) => failed = name + ": " + error;

        // Loaded by path, since this document is not in the build list.
        host.Runtime.Scenes.LoadScene("scenes/broken.json");
        // The new scene is read in full before the old one is touched, so a read error leaves the
        // same scene with the same live object.
        Assert.Same(menu, host.Runtime.Scenes.ActiveScene);
        Assert.Same(menuObject, Assert.Single(menu.Roots));
        Assert.False(menuObject.IsDestroyed);
        Assert.Equal("scenes/broken.json: scenes/broken.json: Bad: Counter.total: expected a whole number, found the string \"x\"", failed);
        Assert.Contains(log.Errors, e => e == "scene 'scenes/broken.json' could not be loaded: scenes/broken.json: Bad: Counter.total: expected a whole number, found the string \"x\"");
        Assert.Equal(0, c.Layer.TemplateCount);                        // the template read on the way is not kept either
    }

    [Fact]
    public void Templates_resources_and_text_are_found_by_name()
    {
        WriteContent();
        var c = Install();
        var wolf = c.LoadTemplate("wolf");
        Assert.NotNull(wolf);
        // The short name and the full path lead to one template object, which is read once and
        // then shared.
        Assert.Same(wolf, c.LoadTemplate("templates/wolf.json"));
        var copy = c.Instantiate("wolf", new Vector3(3, 0, 0))!;
        Assert.Equal(("Wolf(Clone)", new Vector3(3, 0, 0)), (copy.Name, copy.Transform.Position));
        // The template itself is in no scene, but its copy joins the one that is active.
        Assert.Same(host.Scene, copy.Scene);

        var config = c.LoadResource<Settings2>("dlcConfig")!;
        Assert.Equal(new[] { "wolf_hills", "bear_hills" }, config.dlcList);
        Assert.Equal(3, config.version);
        // A second request returns the same object, so a caller that changes a resource changes it
        // for the others too.
        Assert.Same(config, c.LoadResource<Settings2>("dlcConfig"));
        // A resource that does not exist gives null with no error logged, whereas a missing
        // template, below, gives null and an error.
        Assert.Null(c.LoadResource<Settings2>("nothing"));
        Assert.Empty(log.Errors.Where(e => e.Contains("nothing")));

        Assert.Equal("key,en,ru\nplay,Play,Играть\n", c.LoadText("translations")!.Text);
        // Text loaded through the catalogue is also registered with Assets under the same name.
        Assert.Same(c.LoadText("translations"), Assets.Get<TextAsset>("translations"));
        Assert.Null(c.LoadTemplate("../outside"));
        Assert.Contains(log.Errors, e => e == "content: no template '../outside'");
    }

    [Fact]
    public void A_broken_resource_is_logged_and_read_as_missing()
    {
        // The list field is given a bare string, which is not taken as a list of one item.
        dir.Write("resources/dlcConfig.json", """{"type": "Settings2", "fields": {"dlcList": "wolf_hills"}}""");
        var c = Install();
        // The caller gets null just as for a missing resource; only the log tells the two apart.
        Assert.Null(c.LoadResource<Settings2>("dlcConfig"));
        Assert.Contains(log.Errors, e => e == "content: resource 'dlcConfig' could not be read: resources/dlcConfig.json: Settings2.dlcList: expected a list, found the string \"wolf_hills\"");
        // Without a build.json the catalogue still starts, with an empty build list.
        Assert.Empty(host.Runtime.Scenes.BuildList);
    }
}
