using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>The heads-up display template, as the interface builder makes it.</summary>
public sealed class HudTemplate : IContentGenerator
{
    public string Name => "hud";
    public int Order => 0;
    public void Generate(GenContext ctx) => ctx.Write(HudBuilder.TemplatePath, HudBuilder.TemplateDocument());
}
