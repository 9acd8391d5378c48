using Herdlands.Engine;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>A text label floating over a creature (ally names, "Ally").</summary>
public class TextIndicator : SimpleIndicator
{
    protected override bool AllowedBySettings => PlayerSettings.Current.ShowNames.Value;

    public Text? GUItitle;
    [Serialized] string _text = "";

    public TextIndicator() { canUpdatePos = true; }

    /// <summary>The label; a text set before the marker is first active shows once it is.</summary>
    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            if (GUItitle != null) GUItitle.text = _text;
        }
    }

    protected override void OnFirstActive()
    {
        if (GUItitle != null) GUItitle.text = _text;
    }

    protected override void SetAlpha(float a)
    {
        base.SetAlpha(a);
        if (GUItitle != null) GUItitle.color = GUItitle.color.WithAlpha(MathX.Clamp01(a));
    }
}
