/*
 * Builds the two halves of a house promotion: a small 3D world with terrain, lake, plants, three
 * animals and a camera, and the full-window canvas over it. Open sets the pick and the rewarded
 * flag first, since both builders read them, then calls BuildWorld, BuildScreen and Refresh. The
 * builders leave the camera, stage, star, texts and buttons in fields that Refresh and Orbit
 * update on each frame until the promotion ends. World and canvas both hang under the showcase's
 * own transform, so destroying its object removes them together.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Color = Herdlands.Engine.Color;

namespace Herdlands.Game;

public partial class HouseShowcase
{
    /// <summary>
    /// Higher than the banner's 700, so a full-window promotion lies over a banner that is still
    /// open.
    /// </summary>
    const int ScreenOrder = 1000;

    /// <summary>
    /// Each entry is equally likely to be drawn, so a repeated one weighs more: in FANTAZY "flower"
    /// fills 2 of 5 entries and comes up in about 40% of draws. Locations without a case of their
    /// own get the last set.
    /// </summary>
    static (string Kind, int Layer, float MinScale, float MaxScale)[] PlantsOf(DataController.location l) => l switch
    {
        DataController.location.FANTAZY => new[]
        {
            ("candyTree", Layers.Vegetation, 0.9f, 1.4f), ("crystal", Layers.Prop, 0.7f, 1.6f), ("mushroom", Layers.Decoration, 0.9f, 2.2f),
            ("flower", Layers.Decoration, 0.9f, 1.4f), ("flower", Layers.Decoration, 0.9f, 1.4f),
        },
        DataController.location.SAVANNA => new[]
        {
            ("acacia", Layers.Vegetation, 0.9f, 1.4f), ("bush", Layers.Vegetation, 0.6f, 1.1f), ("rock", Layers.Prop, 0.7f, 2f),
            ("grass", Layers.Decoration, 0.9f, 1.5f), ("grass", Layers.Decoration, 0.9f, 1.5f),
        },
        _ => new[]
        {
            ("oak", Layers.Vegetation, 0.9f, 1.35f), ("pine", Layers.Vegetation, 0.9f, 1.5f), ("bush", Layers.Vegetation, 0.7f, 1.2f),
            ("rock", Layers.Prop, 0.6f, 1.8f), ("grass", Layers.Decoration, 0.9f, 1.5f), ("flower", Layers.Decoration, 0.9f, 1.3f),
        },
    };

    /// <summary>
    /// With keepWorld false the new object takes its place relative to the parent, so callers can
    /// work in coordinates around the world's own centre and ignore WorldOrigin.
    /// </summary>
    static SceneObject Child(Transform parent, string name, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent, keepWorld: false);
        return o;
    }

    void BuildWorld()
    {
        // Built inactive and switched on at the end, so every component wakes with its fields already set.
        var world = new SceneObject("World");
        world.SetActive(false);
        world.Transform.SetParent(Transform, keepWorld: false);
        world.Transform.Position = WorldOrigin;
        var env = world.AddComponent<SceneEnvironment>();
        env.ApplyPalette(shown.Location.ToString());

        var ground = Child(world.Transform, "Terrain", Layers.Terrain);
        ground.AddComponent<TerrainRenderer>();
        var terrain = ground.AddComponent<MenuTerrain>();
        terrain.seed = 3 + (int)shown.Location * 4;

        var lake = Child(world.Transform, "Lake", Layers.Water);
        lake.Transform.LocalPosition = new Vector3(terrain.lakeCenter.X, 0.35f, terrain.lakeCenter.Y);
        var water = lake.AddComponent<WaterSurface>();
        water.size = new Vector2(terrain.lakeRadius * 3.2f, terrain.lakeRadius * 3.2f);

        // The seed depends on the location alone, so a location gets the same layout each time. An
        // extra draw anywhere in the loop shifts every plant after it.
        var random = new Random(17 + (int)shown.Location);
        float R(float a, float b) => a + (b - a) * (float)random.NextDouble();
        var plants = PlantsOf(shown.Location);
        float reach = terrain.HalfSize - 4f;
        // Rejected spots use up a try but do not count as placed; the limit of 4000 tries ends the
        // loop even when 90 plants cannot be fitted.
        for (int placed = 0, guard = 0; placed < 90 && guard < 4000; guard++)
        {
            var p = plants[random.Next(plants.Length)];
            float x = R(-reach, reach), z = R(-reach, reach);
            float d = MathF.Sqrt(x * x + z * z);
            bool small = p.Layer == Layers.Decoration;
            // An open meadow around the animal, so the orbiting camera never ends up inside a tree.
            if (d < (small ? 2.5f : 13f)) continue;
            float h = terrain.Height(x, z);
            // The water lies at 0.35, so this keeps plants off the lake bed and at least 0.4 above
            // the surface.
            if (h < 0.75f) continue;
            var o = Child(world.Transform, p.Kind, p.Layer);
            // Sunk by 0.05 so that the base does not hover where the ground slopes.
            o.Transform.LocalPosition = new Vector3(x, h - 0.05f, z);
            o.Transform.LocalRotation = MathX.Euler(0f, R(0f, 360f), 0f);
            var prop = o.AddComponent<PropRenderer>();
            prop.kind = p.Kind;
            prop.scale = R(p.MinScale, p.MaxScale);
            if (p.Kind == "crystal") prop.emissive = 0.35f;
            placed++;
        }

        var stageObj = Child(world.Transform, "Stage");
        stageObj.Transform.LocalPosition = new Vector3(0f, terrain.Height(0f, 0f), 0f);
        stage = stageObj.Transform;
        string kind = MenuBackdrop.ModelKind(shown.Animal);
        star = Creature(world.Transform, "Star", kind, stageObj.Transform.LocalPosition, 150f, terrain);
        // The friends stand at positive z while Orbit keeps the camera on the negative side, so
        // they appear behind the star. Their y of 0 is a filler: Creature replaces it with the
        // terrain height.
        Creature(world.Transform, "Friend", kind, new Vector3(-3f, 0f, 4.5f), 120f, terrain);
        Creature(world.Transform, "Friend2", kind, new Vector3(3.5f, 0f, 6f), 230f, terrain);

        var camObj = Child(world.Transform, "Camera");
        camera = camObj.AddComponent<Camera>();
        camera.isMain = true;
        camera.depth = 1000f;
        // The world sits 6000 out along x and z, so with a reach of 400 this camera does not draw
        // a scene built near the origin.
        camera.farClip = 400f;
        camera.environment = env;

        world.SetActive(true);
        // Places the camera before the first update; it needs camera and stage, and returns
        // without doing anything if either is null.
        Orbit();
    }

    static CreatureModel Creature(Transform parent, string name, string kind, Vector3 at, float yaw, MenuTerrain terrain)
    {
        var o = Child(parent, name, Layers.Creature);
        o.Transform.LocalPosition = new Vector3(at.X, terrain.Height(at.X, at.Z), at.Z);
        o.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        o.AddComponent<Animator>();
        o.AddComponent<BlobShadow>();
        var model = o.AddComponent<CreatureModel>();
        o.AddComponent<MenuIdle>().modelKind = kind;
        return model;
    }

    // A table text with a stray brace shows as written rather than failing the promotion.
    static string Format(string pattern, string value)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, value); }
        catch (FormatException) { return pattern; }
    }

    void BuildScreen()
    {
        var cv = UiBuild.Canvas("Screen", ScreenOrder, Transform);
        cv.coversBelow = true;
        var t = cv.Transform;
        // Catches the pointer everywhere, so nothing under the promotion can be used.
        var blocker = UiBuild.Image(t, "Blocker", new Color(0f, 0f, 0f, 0f));
        // Made before the buttons, so they lie above it and still receive their clicks.
        blocker.Box().Stretch();

        var card = UiBuild.Panel(t, "Card");
        card.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(40, 36), new Vector2(520, 170));
        card.cornerRadius = 24;
        var tag = UiBuild.Label(card.Transform, "Tag", LocalizationController.Tr("PROMO_TAG"), 18, TextAlign.MiddleLeft, UiTheme.TextDim, bold: true);
        tag.Box().StretchHorizontally(18, 24, 28, 20);
        var title = UiBuild.Label(card.Transform, "Title", Format(LocalizationController.Tr("PROMO_PLAY_AS"), MenuTexts.AnimalName(shown.Animal)), 42, TextAlign.MiddleLeft, bold: true);
        title.Box().StretchHorizontally(46, 56, 28, 20);
        title.wrap = false;
        var sub = UiBuild.Label(card.Transform, "Subtitle", MenuTexts.LocationName(shown.Location) + " · " + MenuTexts.AnimalTrait(shown.Animal),
            24, TextAlign.MiddleLeft, UiTheme.TextDim);
        sub.Box().StretchHorizontally(108, 40, 28, 20);

        var badge = UiBuild.Image(t, "Countdown", Color.White, "round", raycastTarget: false);
        badge.useAccent = true;
        badge.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-40, 36), new Vector2(76, 76));
        // Has to stay a direct child of the badge: Refresh hides the countdown by switching off
        // this label's parent.
        countdownText = UiBuild.Label(badge.Transform, "Seconds", "", 36, TextAlign.MiddleCenter, UiTheme.TextOnAccent, bold: true);
        countdownText.Box().Stretch();

        closeButton = UiBuild.IconButton(t, "CloseButton", "icon:close", Close, 76);
        // Same corner and size as the countdown badge, because the two take turns: Refresh swaps
        // the badge for this button when the time is up.
        closeButton.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-40, 36), new Vector2(76, 76));
        closeButton.Owner.SetActive(false);

        var bar = UiBuild.Panel(t, "Footer");
        bar.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -36), new Vector2(720, 92));
        bar.cornerRadius = 24;
        hint = UiBuild.Label(bar.Transform, "Hint", "", 24, TextAlign.MiddleCenter);
        hint.Box().StretchHorizontally(10, 36, 20, 20);
        progress = UiBuild.Bar(bar.Transform, "Progress", "icon:video", UiTheme.Gold, 560, 22);
        // Bar hands back the inner fill image, so the placement goes to the object two levels
        // above it. At 54 with a height of 22 it ends at 76, inside the footer's 92 and below the
        // hint, which ends at 46.
        progress.Transform.Parent!.Parent!.Owner.GetComponent<UiRect>()!
            .Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 54), new Vector2(560, 22));

        // An interstitial leaves skipButton null, which Refresh checks for.
        if (rewarded)
        {
            skipButton = UiBuild.Button(t, "SkipButton", LocalizationController.Tr("PROMO_SKIP"), Skip, accent: false, width: 250, height: 56);
            // Centred on the footer's height: 54 + 28 and 36 + 46 both give 82 from the bottom.
            skipButton.Box().Place(UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-40, -54), new Vector2(250, 56));
        }
    }
}
