using System.Collections;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// A marker floating above something in the world: it keeps turning to face the camera (at most 20 times a
/// second, about the vertical axis only) and fades in and out. Its pictures are interface images on a canvas of
/// its own, placed each frame where the marker's position lands on the screen, so they always face the viewer
/// and stay sharp; far away or behind the camera they are not drawn.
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

    /// <summary>The block moved to the projected position (centre at the marker); nothing is moved when unset.</summary>
    public UiRect? screenRoot;
    /// <summary>The canvas drawing the marker; switched off while the marker is out of view.</summary>
    public Canvas? screenCanvas;
    /// <summary>Beyond this distance from the camera the marker is not drawn.</summary>
    public float maxDistance = 45f;
    /// <summary>At this distance the marker has its built size; nearer it grows a little, further it shrinks.</summary>
    public float referenceDistance = 12f;
    /// <summary>Shift on the screen in canvas units (negative y is up).</summary>
    public Vector2 screenOffset;

    const float FacingInterval = 0.05f;
    [NotSerialized] float facingWait;
    [NotSerialized] Vector2 baseSize;
    [NotSerialized] bool baseSizeKnown;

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

    protected override void OnUpdate()
    {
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

    protected override void OnLateUpdate() => PlaceOnScreen();

    /// <summary>Moves the marker's block to where its position lands on the screen, or switches its canvas off.</summary>
    public void PlaceOnScreen()
    {
        if (screenRoot == null) return;
        var rt = Runtime.Current;
        var cam = Camera.Main;
        if (rt == null || cam == null) { SetDrawn(false); return; }
        var ui = UiSystem.Of(rt);
        float aspect = ui.CanvasHeight > 0 ? ui.CanvasWidth / ui.CanvasHeight : 16f / 9f;
        var p = cam.WorldToViewport(Transform.Position, aspect);
        if (p.Z <= cam.nearClip || p.Z > maxDistance || p.X < -0.2f || p.X > 1.2f || p.Y < -0.2f || p.Y > 1.2f)
        {
            SetDrawn(false);
            return;
        }
        SetDrawn(true);
        if (!baseSizeKnown) { baseSize = screenRoot.sizeDelta; baseSizeKnown = true; }
        float k = referenceDistance > 0f ? MathX.Clamp(referenceDistance / p.Z, 0.55f, 1.25f) : 1f;
        screenRoot.anchorMin = screenRoot.anchorMax = UiAnchor.TopLeft;
        screenRoot.pivot = UiAnchor.Center;
        screenRoot.sizeDelta = baseSize * k;
        screenRoot.anchoredPosition = new Vector2(p.X * ui.CanvasWidth, p.Y * ui.CanvasHeight) + screenOffset * k;
        ApplyScreenScale(k);
    }

    /// <summary>Lets a derived marker scale what the block's size does not (font sizes).</summary>
    protected virtual void ApplyScreenScale(float k) { }

    void SetDrawn(bool drawn)
    {
        if (screenCanvas != null) { if (screenCanvas.Enabled != drawn) screenCanvas.Enabled = drawn; }
        else if (screenRoot != null && screenRoot.Owner.ActiveSelf != drawn) screenRoot.Owner.SetActive(drawn);
    }
}
