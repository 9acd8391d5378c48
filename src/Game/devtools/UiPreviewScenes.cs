/*
 * Registers named scenes that share one builder and differ only in the screen name handed to it.
 * Build lays out the terrain, props, animals and camera, adds the controllers and the interface
 * template, then leaves the screen name and the player's position on a UiPreviewDriver. When that
 * component first becomes active it looks up the GUIController, writes the sample values and opens
 * the named screen. The numbers shown are literals, not read from the animals in the meadow.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// Developer scenes that show the interface over a small meadow with sample values, one per screen:
/// "HudPreview" (the game view), "HudPreviewStats", "HudPreviewPause", "HudPreviewMap", "HudPreviewLose".
/// They exist to look at the interface (screenshots, layout work) without playing up to each screen.
/// </summary>
public static class UiPreviewScenes
{
    public const string Game = "HudPreview", Stats = "HudPreviewStats", Pause = "HudPreviewPause", Map = "HudPreviewMap", Lose = "HudPreviewLose";

    /// <summary>
    /// Binds each scene name to Build with the type name of the screen to open. The plain game view
    /// passes an empty name, which matches no case in the driver's switch, so no further screen
    /// opens. A new preview needs a line here and a case there.
    /// </summary>
    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(Game, _ => Build(""), addToBuild: false);
        rt.Scenes.Register(Stats, _ => Build(nameof(ScreenStats)), addToBuild: false);
        rt.Scenes.Register(Pause, _ => Build(nameof(ScreenPause)), addToBuild: false);
        rt.Scenes.Register(Map, _ => Build(nameof(ScreenMap)), addToBuild: false);
        rt.Scenes.Register(Lose, _ => Build(nameof(ScreenLose)), addToBuild: false);
    }

    /// <summary>
    /// Ground height at a point: rolling noise, flattened around the origin where the player
    /// stands, with a bowl sunk for the lake.
    /// </summary>
    static float Height(float x, float z)
    {
        float h = (Noise.Fractal(x * 0.02f + 7f, z * 0.02f + 2f, 4) - 0.45f) * 10f;
        float d = MathF.Sqrt(x * x + z * z);
        // Smoothstep weight, 1 at the origin and 0 from 30 units out. At 15 units k is 0.5 and the
        // weight 0.25 * 2 = 0.5, halfway between the noise and the level 0.8.
        float k = MathX.Clamp01(1f - d / 30f);
        h = MathX.LerpUnclamped(h, 0.8f, k * k * (3 - 2 * k));
        // Distance from the lake's middle as a share of its 14 unit radius. The bowl is 3 deep at
        // the middle, 2.25 halfway out and meets the ground without a step at the rim.
        float lake = Vector2.Distance(new Vector2(x, z), new Vector2(-22, 26)) / 14f;
        if (lake < 1f) h -= 3f * (1 - lake * lake);
        return h;
    }

    /// <summary>
    /// Builds the whole scene. The field comes first because props and animals take their heights
    /// from it, and the camera follows the player because it is placed from the player's position.
    /// </summary>
    static void Build(string screen)
    {
        // A fixed seed repeats the same scatter on each build, which keeps screenshots comparable.
        // Adding or removing a draw in the loop below shifts everything placed after it.
        Rng.Seed(7);
        UiTheme.UseLocation("HILLS");
        var env = new SceneObject("Environment").AddComponent<SceneEnvironment>();
        env.ApplyPalette("HILLS");

        // 180 steps of 1.5 span 270 units, so starting at -135 centres the field on the origin.
        var field = HeightField.FromFunction(181, 181, 1.5f, new Vector3(-135, 0, -135), Height);
        var ground = new SceneObject("Terrain") { Layer = Layers.Terrain };
        ground.AddComponent<TerrainRenderer>().heightField = field;
        var lake = new SceneObject("Lake") { Layer = Layers.Water };
        // Same middle as the bowl in Height; move the two together.
        lake.Transform.Position = new Vector3(-22, -0.6f, 26);
        lake.AddComponent<WaterSurface>().size = new Vector2(34, 34);

        string[] kinds = { "oak", "pine", "bush", "rock", "grass", "flower" };
        for (int i = 0; i < 260; i++)
        {
            // Keeps the first 12 units round the player clear and stays within 122, inside the
            // field's edge. The power crowds props inwards: a draw of 0.5 lands at about 57 rather
            // than 67.
            float r = 12f + MathF.Pow(Rng.Value, 1.3f) * 110f, a = Rng.Range(0f, MathF.Tau);
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            float h = field.SampleHeight(x, z);
            // Skips low ground, which keeps props out of the lake, so fewer than 260 may be
            // placed.
            if (h < 0.2f) continue;
            var kind = kinds[Rng.Range(0, kinds.Length)];
            var p = new SceneObject(kind) { Layer = kind is "grass" or "flower" ? Layers.Decoration : Layers.Vegetation };
            p.Transform.Position = new Vector3(x, h - 0.05f, z);
            p.Transform.Rotation = MathX.Euler(0, Rng.Range(0f, 360f), 0);
            var pr = p.AddComponent<PropRenderer>();
            pr.kind = kind;
            pr.scale = Rng.Range(0.8f, 1.3f);
        }

        var player = Creature("Wolf", new Vector3(0, field.SampleHeight(0, 0), 0), 0f);
        var deer = Creature("Deer", new Vector3(-4.5f, field.SampleHeight(-4.5f, 7), 7), 140f);
        var ally = Creature("Wolf", new Vector3(5, field.SampleHeight(5, 9), 9), 210f);
        var boar = Creature("Boar", new Vector3(2, field.SampleHeight(2, 15), 15), 250f);
        WorldIndicators.CreateHealthBar(deer.Transform, new Vector3(0, 2.1f, 0)).value = 0.35f;
        WorldIndicators.CreateHealthBar(boar.Transform, new Vector3(0, 1.6f, 0)).value = 0.8f;
        WorldIndicators.CreateLabel(ally.Transform, new Vector3(0, 1.9f, 0), "Ally");

        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.farClip = 300f;
        // Behind and above the player, who faces along +Z. The position must be set before LookAt,
        // which aims from it.
        camObj.Transform.Position = player.Transform.Position + new Vector3(0, 3.4f, -7.5f);
        camObj.Transform.LookAt(player.Transform.Position + new Vector3(0, 1.2f, 5f));

        var main = new SceneObject("Main");
        var registry = main.AddComponent<MainController>();
        // The words come from the content folder's tables, as in the game scenes.
        var loc = main.AddComponent<LocalizationController>();
        // A language without a table is passed over.
        foreach (var lang in Enum.GetValues<LocalizationController.Language>())
            if (ContentCatalogue.Current?.LoadText(lang.ToString()) is { } table) loc.csvFiles.Add(table);
        registry.controllers.Add(loc);
        // The interface is the content folder's template, as in the game scenes.
        if (ContentCatalogue.Current?.Instantiate(HudRoot.TemplatePath) == null)
            Log.Warning("interface preview: no heads-up display template (content folder missing?)");
        var driver = main.AddComponent<UiPreviewDriver>();
        // Both fields must be filled before the driver's OnFirstActive runs, since it reads them
        // only there.
        driver.show = screen;
        driver.mapCenter = player.Transform.Position;
    }

    /// <summary>
    /// Makes a figure for show only: model, animator and a shadow sized from the model's shape,
    /// with no health or behaviour component.
    /// </summary>
    static SceneObject Creature(string kind, Vector3 at, float yaw)
    {
        var o = new SceneObject(kind) { Layer = Layers.Creature };
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.Euler(0, yaw, 0);
        o.AddComponent<Animator>();
        var shape = CreatureModels.ForKind(kind);
        o.AddComponent<CreatureModel>().Use(shape);
        o.AddComponent<BlobShadow>().radius = shape.shadowRadius;
        return o;
    }
}

/// <summary>Fills the preview interface with sample values and opens the requested screen.</summary>
public class UiPreviewDriver : Component
{
    public string show = "";
    public Vector3 mapCenter;

    /// <summary>
    /// Does nothing without a GUIController. Parts the template lacks are skipped one by one, and
    /// the values are written before the requested screen is shown.
    /// </summary>
    protected override void OnFirstActive()
    {
        var gui = MainController.Get<GUIController>();
        if (gui == null) return;
        if (gui.hpIndicator != null) gui.hpIndicator.barValue = 0.82f;
        if (gui.hungerIndicator != null) gui.hungerIndicator.barValue = 0.55f;
        if (gui.thrustIndicator != null) gui.thrustIndicator.barValue = 0.28f;
        gui.SetAvatar(UiBuild.SpriteFor("avatar:Wolf"));
        if (gui.missionProgress != null) gui.missionProgress.text = "2/5";
        gui.eatButton?.Owner.SetActive(true);
        gui.addToHeard?.Owner.SetActive(true);
        var game = gui.FindScreen<ScreenGame>();
        if (game?.goldText != null) game.goldText.text = "1250";
        if (game?.currentLevel != null) game.currentLevel.text = "4";
        gui.attackCD?.StartCD(1.5f);

        var stats = gui.FindScreen<ScreenStats>();
        if (stats != null)
        {
            Row(stats.HPRow, "120", 0.4f, "150");
            Row(stats.HungerRow, "100", 0.2f, "90");
            Row(stats.WaterRow, "100", 0.2f, "90");
            Row(stats.DmgRow, "18", 0.6f, "300");
            Row(stats.DefenceRow, "10%", 0.3f, "200");
            Row(stats.CritRow, "5%", 1f, "maxed");
            // Matches the full slider and "maxed" cost of this row.
            if (stats.CritRow.button != null) stats.CritRow.button.interactable = false;
            if (stats.upgradeGoldInfo != null) stats.upgradeGoldInfo.text = "1250";
            if (stats.currentLevel != null) stats.currentLevel.text = "Level: 4";
            if (stats.expSliderBar != null) stats.expSliderBar.value = 0.45f;
            if (stats.expInfo != null) stats.expInfo.text = "Experience: 90/200";
            var names = new List<string>();
            // One name per slot, starting over after six, so a seventh slot is "Bella" again.
            for (int i = 0; i < stats.familyMembers.Count; i++) names.Add(new[] { "Bella", "Max", "Luna", "Rocky", "Daisy", "Storm" }[i % 6]);
            stats.ChangeFamilySize(2, names);
            var kids = new List<string>();
            for (int i = 0; i < stats.familyChildes.Count; i++) kids.Add(new[] { "Pip", "Nala", "Scout", "Hazel", "Milo", "Fern" }[i % 6]);
            stats.ChangeChildsSize(0, kids);
        }
        var pause = gui.FindScreen<ScreenPause>();
        if (pause != null)
        {
            if (pause.missionName != null) pause.missionName.text = "Mission 3";
            if (pause.missionText != null) pause.missionText.text = "Lead your herd to the lake before nightfall, and keep the young ones away from the wolves on the ridge.";
        }
        var map = gui.FindScreen<ScreenMap>();
        if (map?.mapCamera != null)
        {
            // Straight above the player, pitched 90 degrees to look down.
            map.mapCamera.Transform.Position = mapCenter + new Vector3(0, map.height, 0);
            map.mapCamera.Transform.Rotation = MathX.Euler(90, 0, 0);
        }
        switch (show)
        {
            case nameof(ScreenStats): gui.showScreen<ScreenStats>(); break;
            case nameof(ScreenPause): gui.showScreen<ScreenPause>(); break;
            case nameof(ScreenMap): gui.showScreen<ScreenMap>(); break;
            case nameof(ScreenLose): gui.showScreen<ScreenLose>(); break;
        }
    }

    /// <summary>
    /// The row itself must exist; only its parts may be missing.
    /// </summary>
    static void Row(StatsRow row, string value, float level, string cost)
    {
        if (row.value != null) row.value.text = value;
        if (row.slider != null) row.slider.value = level;
        if (row.cost != null) row.cost.text = cost;
    }
}
