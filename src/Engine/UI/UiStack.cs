using System.Numerics;

namespace Herdlands.Engine.UI;

/// <summary>
/// Lines up the shown children one after another (top to bottom, or left to right) with a gap, each keeping its
/// own size. Hidden children take no room. With <see cref="fitContent"/> this object's own length along the line
/// becomes the children's total, so a scroll area's content grows with its entries.
/// </summary>
public sealed class UiStack : Component
{
    public bool horizontal;
    public float spacing = 12f;
    /// <summary>Gap before the first and after the last child.</summary>
    public float padding;
    /// <summary>Where children sit across the line: 0 start (left/top), 0.5 centre, 1 end.</summary>
    public float crossAlign = 0.5f;
    public bool fitContent;

    /// <summary>Places the children; runs in every layout pass before this object's own rectangle is computed.</summary>
    internal void Arrange(UiRect? own)
    {
        var children = Transform.Children;
        float pos = padding;
        int shown = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].Owner;
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            var r = o.GetComponent<UiRect>();
            if (r == null) continue;
            if (shown > 0) pos += spacing;
            shown++;
            if (horizontal)
            {
                r.anchorMin = r.anchorMax = new Vector2(0, crossAlign);
                r.pivot = new Vector2(0, crossAlign);
                r.anchoredPosition = new Vector2(pos, 0);
                pos += r.sizeDelta.X;
            }
            else
            {
                r.anchorMin = r.anchorMax = new Vector2(crossAlign, 0);
                r.pivot = new Vector2(crossAlign, 0);
                r.anchoredPosition = new Vector2(0, pos);
                pos += r.sizeDelta.Y;
            }
        }
        pos += padding;
        if (fitContent && own != null)
        {
            if (horizontal) own.sizeDelta = new Vector2(pos, own.sizeDelta.Y);
            else own.sizeDelta = new Vector2(own.sizeDelta.X, pos);
        }
        Length = pos;
    }

    /// <summary>The children's total length along the line at the last layout, paddings included.</summary>
    [NotSerialized] public float Length;
}
