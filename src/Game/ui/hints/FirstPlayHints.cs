using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// Short hints for a first game, one at a time above the bottom of the game view: move, jump (for a flier: fly
/// higher and lower, its first task sends it down to its food), attack, eat, drink, open the stats, take a mate,
/// find a quest (the last only where quest givers are). Each names the player's own keys. Off in the settings, or
/// over any screen but the game view, none shows.
/// </summary>
public class FirstPlayHints : Component
{
    [NotSerialized] HintQueue? queue;
    [NotSerialized] Text? text;
    [NotSerialized] SceneObject? box;
    [NotSerialized] float age, check;
    [NotSerialized] bool moved, jumped, descended, attacked, opened;
    [NotSerialized] int revision = -1;
    [NotSerialized] string? shownId;

    /// <summary>The hints in the order they are offered; the text key of each is "HINT_" + its id.</summary>
    public static readonly string[] Order = { "MOVE", "JUMP", "FLY", "ATTACK", "EAT", "DRINK", "STATS", "MATE", "QUEST" };

    /// <summary>Text keys of the hints, spelled out once.</summary>
    public static readonly string[] TextKeys = { "HINT_MOVE", "HINT_JUMP", "HINT_FLY", "HINT_ATTACK", "HINT_EAT", "HINT_DRINK", "HINT_STATS", "HINT_MATE", "HINT_QUEST" };

    static GUIController? Gui => MainController.Get<GUIController>();

    protected override void OnCreated()
    {
        var gui = Gui;
        queue = new HintQueue(new[]
        {
            new HintQueue.Hint("MOVE", () => age > 1.5f, () => moved),
            new HintQueue.Hint("JUMP", () => moved && !PlayerFlies(), () => jumped),
            new HintQueue.Hint("FLY", () => moved && PlayerFlies(), () => jumped && descended),
            new HintQueue.Hint("ATTACK", () => moved && CreatureNear(), () => attacked),
            new HintQueue.Hint("EAT", () => Shown(Gui?.eatButton), () => !Shown(Gui?.eatButton)),
            new HintQueue.Hint("DRINK", () => Shown(Gui?.drinkButton), () => !Shown(Gui?.drinkButton)),
            new HintQueue.Hint("STATS", () => age > 60f && (MainController.Get<GoldController>()?.gold ?? 0) > 0, () => opened),
            new HintQueue.Hint("MATE", () => Shown(Gui?.addToHeard), () => !Shown(Gui?.addToHeard)),
            new HintQueue.Hint("QUEST", () => age > 20f && QuestGiversHere(), () => false),
        });
    }

    /// <summary>The game view shows and no other screen does (the last shown screen may since have hidden itself).</summary>
    static bool OnlyTheGameView(GUIController gui)
    {
        bool game = false;
        foreach (var sc in gui.screens)
        {
            if (sc == null || !sc.IsVisible) continue;
            if (sc is ScreenGame) game = true;
            else return false;
        }
        return game;
    }

    static bool Shown(Engine.UI.Button? b) => b != null && b.IsLive && b.Owner.ActiveInHierarchy;

    static bool QuestGiversHere()
    {
        var q = MainController.Get<QuestController>();
        return q != null && q.objects.Any(o => o != null && !o.IsDestroyed && o.ActiveInHierarchy);
    }

    static bool PlayerFlies() => MainController.Get<AnimalController>()?.currentPlayer is { IsLive: true, canFly: true };

    static bool CreatureNear()
    {
        var p = MainController.Get<AnimalController>()?.currentPlayer;
        if (p == null || !p.IsLive) return false;
        var at = p.Transform.Position;
        foreach (var n in Find.Components<NPC>(false))
            if (Vector3.DistanceSquared(n.Transform.Position, at) < 15f * 15f) return true;
        return false;
    }

    protected override void OnUpdate()
    {
        var rt = Runtime.Current;
        if (rt == null || queue == null) return;
        var input = rt.Input;
        float dt = Time.UnscaledDeltaTime;
        var gui = Gui;
        bool inGame = gui != null && OnlyTheGameView(gui) && !gui.isLost && Time.TimeScale > 0f;
        if (!inGame) { if (queue.Current != null) queue.Update(0f, false); Show(null); return; }
        age += dt;
        moved |= input.GetAxis(InputAxes.Horizontal) != 0 || input.GetAxis(InputAxes.Vertical) != 0
            || input.GetOnScreenAxis(InputAxes.Horizontal) != 0 || input.GetOnScreenAxis(InputAxes.Vertical) != 0;
        jumped |= input.GetButton(InputAxes.Jump) || input.GetOnScreenButton(InputAxes.Jump);
        descended |= input.GetAxis(InputAxes.Fly) < 0f
            || MainController.Get<AnimalController>()?.currentPlayer?.heightSlider is { Interracting: true, value: < 0f };
        attacked |= input.GetButton(InputAxes.Attack) || input.GetOnScreenButton(InputAxes.Attack);
        opened |= gui!.activeScreen is ScreenStats;
        // Conditions look round the scene: a few times a second is plenty.
        check += dt;
        if (check < 0.25f) return;
        var h = queue.Update(check, PlayerSettings.Current.Hints.Value);
        check = 0f;
        Show(h?.Id);
    }

    void Show(string? id)
    {
        if (id == null) { if (box != null && box.ActiveSelf) box.SetActive(false); shownId = null; return; }
        if (box == null) Build();
        if (id != shownId || revision != LocalizationController.Revision)
        {
            shownId = id;
            revision = LocalizationController.Revision;
            text!.text = Compose(id);
        }
        if (!box!.ActiveSelf) box.SetActive(true);
    }

    /// <summary>The hint's text with the player's own keys in it.</summary>
    public static string Compose(string id)
    {
        var b = PlayerSettings.Current.Bindings;
        string K(string action) => InputBindings.KeyLabel(b.Key(action) ?? "");
        string keys = id switch
        {
            "MOVE" => string.Join(" ", K(InputBindings.MoveForward), K(InputBindings.MoveLeft), K(InputBindings.MoveBack), K(InputBindings.MoveRight)),
            "JUMP" => K(InputBindings.Jump),
            "FLY" => K(InputBindings.Jump) + "|" + K(InputBindings.Descend),
            "ATTACK" => K(InputBindings.Attack),
            "EAT" or "DRINK" => K(InputBindings.Eat),
            _ => "",
        };
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationController.Tr("HINT_" + id), keys.Split('|'));
    }

    void Build()
    {
        var cv = UiBuild.Canvas("Hints", 5, Transform, keyboardNavigation: false);
        cv.receivesPointer = false;
        var panel = UiBuild.Panel(cv.Transform, "Hint", UiTheme.Panel.WithAlpha(0.9f));
        panel.raycastTarget = false;
        panel.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -190), new Vector2(620, 64));
        panel.cornerRadius = 20;
        var icon = UiBuild.Icon(panel.Transform, "Icon", "icon:star", UiTheme.Gold, 30);
        icon.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(20, 0), new Vector2(30, 30));
        text = UiBuild.Label(panel.Transform, "Text", "", 24, TextAlign.MiddleLeft);
        text.Box().Stretch(64, 4, 18, 4);
        box = cv.Owner;
    }
}
