using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Marks a creature the player may take into its family; labelled "Ally" over its head.</summary>
public class PossibleFamilyMember : Component
{
    public const string AllyText = "Ally";

    public TextIndicator? textIndicator;

    protected override void OnFirstActive()
    {
        if (!Live.Is(textIndicator)) return;
        textIndicator!.text = AllyText;
        SquadMember.ShowWidget(textIndicator);
    }
}
