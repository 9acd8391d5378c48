using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>The in-game heads-up display. The gold and experience parts write its two texts.</summary>
public class ScreenGame : Screen
{
    /// <summary>The current gold amount.</summary>
    public Text? goldText;
    /// <summary>The current level number (level index + 1).</summary>
    public Text? currentLevel;

    public ScreenGame() { hideOther = true; }
}
