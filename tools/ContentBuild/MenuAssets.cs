using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.UI;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// Pictures of the menu as asset descriptions (assets/menu_*.json): the mission button looks, the mode pictures
/// and the animal list's background, each per location where it differs.
/// </summary>
public sealed class MenuAssets : IContentGenerator
{
    public string Name => "menu-pictures";
    public int Order => 40;

    public const string MissionOpen = "menu_mission_open";
    public const string MissionLocked = "menu_mission_locked";
    public static string ModeMission(DataController.location l) => "menu_mode_mission_" + l;
    public static string ModeSurvival(DataController.location l) => "menu_mode_survival_" + l;
    public static string AnimalsBackground(DataController.location l) => "menu_animals_bg_" + l;

    /// <summary>The sprites by name, as the menu document refers to them.</summary>
    public static IReadOnlyList<Sprite> Sprites()
    {
        var list = new List<Sprite>
        {
            // Mission buttons take the location's accent; the locked look darkens it.
            new(MissionOpen) { Tint = Color.White },
            new(MissionLocked) { Tint = Color.Hex("#565C63") },
        };
        foreach (var l in Enum.GetValues<DataController.location>())
        {
            var accent = UiTheme.AccentFor(l.ToString());
            list.Add(new Sprite(ModeMission(l), "icon:star") { Tint = accent });
            list.Add(new Sprite(ModeSurvival(l), "icon:paw") { Tint = accent });
            var deep = Backdrops.Quantize(Color.Lerp(new Color(0.05f, 0.06f, 0.07f, 1f), accent, 0.22f).WithAlpha(0.8f));
            list.Add(new Sprite(AnimalsBackground(l)) { Tint = deep });
        }
        return list;
    }

    public void Generate(GenContext ctx)
    {
        foreach (var s in Sprites()) ctx.Write("assets/" + s.Name + ".json", DocumentWriter.WriteData(s));
        Register();
    }

    /// <summary>Registers the sprites so a scene being built can refer to them (the content folder serves them at run time).</summary>
    public static void Register()
    {
        foreach (var s in Sprites()) Assets.Register(s);
    }
}
