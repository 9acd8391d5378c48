using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Marks a creature the player may take into its family; labelled as an ally over its head.</summary>
public class PossibleFamilyMember : Component
{
    public const string AllyKey = "WORLD_ALLY";

    public TextIndicator? textIndicator;

    protected override void OnFirstActive()
    {
        if (!Live.Is(textIndicator)) return;
        textIndicator!.text = LocalizationController.Tr(AllyKey);
        SquadMember.ShowWidget(textIndicator);
    }
}
