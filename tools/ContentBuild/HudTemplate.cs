using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>The heads-up display template, as the interface builder makes it.</summary>
public sealed class HudTemplate : IContentGenerator
{
    public string Name => "hud";
    public int Order => 0;
    public void Generate(GenContext ctx)
    {
        // The template carries the default accent; each scene recolours it for its location. A scene opened before
        // in the same process must not leave its own accent in the document.
        Herdlands.Engine.UI.UiTheme.UseLocation("HILLS");
        ctx.Write(HudBuilder.TemplatePath, HudBuilder.TemplateDocument());
    }
}
