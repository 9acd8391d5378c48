using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A creature's membership of a squad; points back at its leader and shows its name over its head.</summary>
public class SquadMember : Component
{
    public SquadLeader? squadLeader;
    public TextIndicator? textIndicator;
    [Serialized] string _label = "";

    /// <summary>The member's name; setting it refreshes the label widget.</summary>
    public string label
    {
        get => _label;
        set
        {
            _label = value ?? "";
            changeLabel();
        }
    }

    /// <summary>Shows the name over the creature, only when the leader is the player's animal.</summary>
    public void changeLabel()
    {
        var leader = squadLeader;
        if (!Live.Is(leader) || leader!.GetComponent<Player>() == null) return;
        var widget = textIndicator;
        if (!Live.Is(widget)) return;
        Log.Info("textIndicator = " + widget!.Owner.Name);
        ShowWidget(widget);
        widget.text = GameTexts.DisplayName(_label);
    }

    /// <summary>Joins the current player's squad when it has none, takes its label widget and shows its name.</summary>
    public void Init()
    {
        if (squadLeader == null)
        {
            var leader = MainController.Get<AnimalController>()?.currentPlayer?.GetComponent<SquadLeader>();
            if (leader != null) squadLeader = leader;
        }
        if (textIndicator == null) textIndicator = GetComponentInChildren<TextIndicator>(true);
        changeLabel();
    }

    protected override void OnFirstActive()
    {
        if (squadLeader != null) Init();
    }

    /// <summary>Makes a label widget visible: switched on and faded in.</summary>
    internal static void ShowWidget(TextIndicator widget)
    {
        if (!widget.Owner.ActiveSelf) widget.Owner.SetActive(true);
        widget.Show();
    }
}
