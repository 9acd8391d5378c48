using System.Collections;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// A paged horizontal scroller: two arrow buttons move <see cref="content"/> one page left or right, a step of
/// <see cref="speed"/> every 0.01 s of game time, stopping at the first step at or beyond the page's position.
/// </summary>
public class ScrollingConditions : Component
{
    public enum Direction { Left = 0, Right = 1 }

    /// <summary>The horizontal position of the content for each page.</summary>
    public List<int> xSettingsForPage = new();
    [NotSerialized] public int pageNumber;
    /// <summary>Distance moved per step.</summary>
    public float speed = 40f;
    public UiRect? content;
    [NotSerialized] public bool isScrolling;

    static readonly WaitSeconds stepWait = new(0.01f);

    public void ScrollLeft()
    {
        if (content == null || pageNumber <= 0 || pageNumber - 1 >= xSettingsForPage.Count) return;
        Begin(Direction.Left, xSettingsForPage[pageNumber - 1]);
    }

    public void ScrollRight()
    {
        if (content == null || pageNumber >= xSettingsForPage.Count - 1) return;
        Begin(Direction.Right, xSettingsForPage[pageNumber + 1]);
    }

    void Begin(Direction dir, float xPos)
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(cr_Move_Content(speed, dir, xPos));
    }

    public IEnumerator cr_Move_Content(float speed, Direction dir, float xPos)
    {
        if (content == null) yield break;
        isScrolling = true;
        // Without forward motion the target would never be reached: go straight there.
        if (!(speed > 0f))
        {
            pageNumber += dir == Direction.Left ? -1 : 1;
            SetX(xPos);
            isScrolling = false;
            yield break;
        }
        if (dir == Direction.Left)
        {
            pageNumber -= 1;
            while (content != null && content.anchoredPosition.X < xPos)
            {
                SetX(content.anchoredPosition.X + speed);
                yield return stepWait;
            }
        }
        else
        {
            pageNumber += 1;
            while (content != null && content.anchoredPosition.X > xPos)
            {
                SetX(content.anchoredPosition.X - speed);
                yield return stepWait;
            }
        }
        isScrolling = false;
    }

    void SetX(float x)
    {
        if (content == null) return;
        content.anchoredPosition = new Vector2(x, content.anchoredPosition.Y);
    }
}
