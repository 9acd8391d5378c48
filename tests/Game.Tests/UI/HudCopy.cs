using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game.Tests.Content;

namespace Herdlands.Game.Tests.UI;

/// <summary>The committed heads-up display template, copied into the current scene the way the game scenes copy it.</summary>
public static class HudCopy
{
    public static GUIController Add() => Instantiate().GetComponent<GUIController>()!;

    public static SceneObject Instantiate()
    {
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        var reader = new DocumentReader(new DocumentLayer(new FolderSource(HillsFixture.ContentFolder()))) { Assets = UiSprites.Make };
        return SceneObject.Instantiate(reader.ReadTemplate(HudRoot.TemplatePath));
    }
}
