using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>A refused press: the button shakes side to side and flushes red, then settles back. Runs in real time, so it works on paused screens.</summary>
public class ButtonShake : Component
{
    public float seconds = 0.45f;
    public float amplitude = 9f;
    [NotSerialized] double start = double.NegativeInfinity;
    [NotSerialized] Vector2 home;
    [NotSerialized] Color colour;
    [NotSerialized] bool running;
    public bool Running => running;

    // The button's own picture is recoloured by its pressed and hover states; its icon is ours to tint.
    Image? Tinted() => Transform.Find("Icon")?.Owner.GetComponent<Image>() ?? GetComponent<Image>();

    public void Shake()
    {
        var r = GetComponent<UiRect>();
        var img = Tinted();
        if (!running)
        {
            if (r != null) home = r.anchoredPosition;
            if (img != null) colour = img.color;
        }
        running = true;
        start = Time.UnscaledNow;
    }

    protected override void OnLateUpdate()
    {
        if (!running) return;
        var r = GetComponent<UiRect>();
        var img = Tinted();
        float t = (float)(Time.UnscaledNow - start);
        if (t >= seconds)
        {
            running = false;
            if (r != null) r.anchoredPosition = home;
            if (img != null) img.color = colour;
            return;
        }
        float k = 1f - t / seconds;
        if (r != null) r.anchoredPosition = home + new Vector2(MathF.Sin(t * 50f) * amplitude * k, 0f);
        if (img != null) img.color = Color.Lerp(colour, UiTheme.Health, k);
    }

    protected override void OnDisabled()
    {
        if (!running) return;
        running = false;
        var r = GetComponent<UiRect>();
        var img = Tinted();
        if (r != null) r.anchoredPosition = home;
        if (img != null) img.color = colour;
    }
}
