using System.Collections;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// A marker floating above something in the world: it keeps turning to face the camera (at most 20 times a
/// second, about the vertical axis only) and fades in and out. Its pictures are interface images on a canvas of
/// its own, pinned to the marker's position on the screen (see <see cref="WorldIndicators"/>), so they always
/// face the viewer and stay sharp; far away or behind the camera they are not drawn.
/// </summary>
public class SimpleIndicator : Component
{
    /// <summary>The marker's background.</summary>
    public Image? sr_back;
    /// <summary>Fade duration in seconds.</summary>
    public float anim_time = 0.25f;
    [NotSerialized] public bool inited;
    /// <summary>No facing update in progress.</summary>
    [NotSerialized] public bool canUpdatePos = true;

    const float FacingInterval = 0.05f;
    [NotSerialized] float facingWait;

    public virtual void Init() => inited = true;

    /// <summary>Fades in (a derived class's version runs).</summary>
    public void Show() => StartFade("cr_Show", 1f);
    /// <summary>Fades out (a derived class's version runs).</summary>
    public void Hide() => StartFade("cr_Hide", 0f);

    void StartFade(string routine, float endAlpha)
    {
        // A hidden marker cannot run a routine: jump straight to the end of the fade.
        if (!IsActiveAndEnabled) { SetAlpha(endAlpha); return; }
        StartRoutine(routine);
    }

    /// <summary>Sets the transparency of every faded image at once.</summary>
    protected virtual void SetAlpha(float a) => SetAlpha(sr_back, a);

    protected static void SetAlpha(Image? img, float a)
    {
        if (img == null) return;
        img.color = img.color.WithAlpha(MathX.Clamp01(a));
    }

    protected virtual IEnumerator cr_Show()
    {
        float t = 0f;
        while (t < anim_time)
        {
            t += Time.DeltaTime;
            SetAlpha(anim_time > 0f ? t / anim_time : 1f);
            yield return null;
        }
        SetAlpha(1f);
    }

    protected virtual IEnumerator cr_Hide()
    {
        float t = anim_time;
        while (t > 0f)
        {
            t -= Time.DeltaTime;
            SetAlpha(anim_time > 0f ? t / anim_time : 0f);
            yield return null;
        }
        SetAlpha(0f);
    }

    /// <summary>Whether the player's settings let this kind of marker show (names, health bars).</summary>
    protected virtual bool AllowedBySettings => true;

    [NotSerialized] Engine.UI.Canvas? ownCanvas;
    [NotSerialized] bool canvasLooked;

    /// <summary>The marker's own canvas follows the settings switch at once.</summary>
    void FollowSettings()
    {
        if (!canvasLooked) { canvasLooked = true; ownCanvas = GetComponentInChildren<Engine.UI.Canvas>(); }
        if (ownCanvas == null || !ownCanvas.IsLive) return;
        bool allowed = AllowedBySettings;
        if (ownCanvas.Enabled != allowed) ownCanvas.Enabled = allowed;
    }

    protected override void OnUpdate()
    {
        FollowSettings();
        if (canUpdatePos)
        {
            canUpdatePos = false;
            FaceCamera();
            facingWait = FacingInterval;
        }
        else
        {
            facingWait -= Time.DeltaTime;
            if (facingWait <= 0f) canUpdatePos = true;
        }
    }

    /// <summary>Turns to the main camera, keeping only the turn about the vertical axis.</summary>
    public void FaceCamera()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var to = cam.Transform.Position - Transform.Position;
        if (to.X * to.X + to.Z * to.Z < 1e-8f) return;
        Transform.LookAt(cam.Transform.Position);
        Transform.Rotation = MathX.Euler(0f, Transform.EulerAngles.Y, 0f);
    }
}
