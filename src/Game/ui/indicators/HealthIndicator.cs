using System.Collections;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// A health bar floating over a creature. The fill's transform carries the health fraction as its horizontal
/// scale (never below zero, so an overkill shows an empty bar rather than a mirrored one) and the drawn fill
/// follows it.
/// </summary>
public class HealthIndicator : SimpleIndicator
{
    protected override bool AllowedBySettings => PlayerSettings.Current.ShowHealthBars.Value;

    public Image? sr_fill;
    /// <summary>Two marks drawn above the bar.</summary>
    public Image?[] gender = new Image?[2];
    [NotSerialized] public Transform? fill_trans;
    [NotSerialized] public float base_x_scale = 1f;
    [NotSerialized] public float x_scale = 1f;
    public Vector3 tmp_vect = Vector3.One;
    /// <summary>The drawn fill; its width follows the fill transform's scale.</summary>
    public UiRect? fillRect;

    public override void Init()
    {
        if (inited) return;
        fill_trans = sr_fill != null ? sr_fill.Transform : Transform;
        base_x_scale = x_scale = fill_trans.LocalScale.X;
        inited = true;
        // The marks are built after the bar, so they already draw on top of it.
    }

    /// <summary>The health fraction shown; above 1 widens the bar beyond full.</summary>
    public float value
    {
        get => base_x_scale == 0f ? 0f : x_scale / base_x_scale;
        set
        {
            if (!inited) Init();
            x_scale = base_x_scale * value;
            if (fill_trans != null) fill_trans.LocalScale = new Vector3(MathF.Max(x_scale, 0f), tmp_vect.Y, tmp_vect.Z);
            UpdateFill();
        }
    }

    void UpdateFill()
    {
        if (fillRect == null || fill_trans == null) return;
        float f = base_x_scale != 0f ? fill_trans.LocalScale.X / base_x_scale : 0f;
        fillRect.anchorMin = new Vector2(0f, 0f);
        fillRect.anchorMax = new Vector2(MathF.Max(0f, f), 1f);
        // An empty bar draws no sliver of fill.
        if (sr_fill != null) sr_fill.Enabled = f > 0.001f;
    }

    protected override void SetAlpha(float a)
    {
        base.SetAlpha(a);
        SetAlpha(sr_fill, a);
        if (gender != null) foreach (var g in gender) SetAlpha(g, a);
    }

    protected override IEnumerator cr_Show() => base.cr_Show();
    protected override IEnumerator cr_Hide() => base.cr_Hide();
}
