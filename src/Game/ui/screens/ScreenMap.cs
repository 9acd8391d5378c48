using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>
/// The map: a top-down view from the screen's own camera, shown full screen under the map's frame. The camera
/// object is switched on with the screen and off with it; while shown it hovers straight above the player.
/// </summary>
public class ScreenMap : Screen
{
    public Camera? mapCamera;
    /// <summary>Height of the map camera above the player.</summary>
    public float height = 100f;

    public ScreenMap() { hideOther = true; }

    public override void Show()
    {
        base.Show();
        if (mapCamera != null && mapCamera.IsLive)
        {
            Follow();
            mapCamera.Owner.SetActive(true);
        }
        PlayGuiSound(SoundController.gameSoundType.click);
    }

    public override void Hide()
    {
        base.Hide();
        if (mapCamera != null && mapCamera.IsLive) mapCamera.Owner.SetActive(false);
        PlayGuiSound(SoundController.gameSoundType.click);
    }

    protected override void OnLateUpdate() => Follow();

    /// <summary>Places the camera over the player, looking straight down with north up.</summary>
    public void Follow()
    {
        if (mapCamera == null || !mapCamera.IsLive) return;
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        if (player == null || !player.IsLive) return;
        var p = player.Transform.Position;
        mapCamera.Transform.Position = new Vector3(p.X, p.Y + height, p.Z);
        mapCamera.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
    }
}
