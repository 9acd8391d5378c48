using System.Collections;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>
/// A scripted camera sequence: the follow camera is handed each shot's target in turn, the shot's objects are
/// switched on after its first delay, and after the last shot the camera goes back to the player, the game view
/// comes back in place of the look-at screen, and the task completes.
/// </summary>
public class TaskLookAt : Task, IScriptedViewTask, ITaskGoal
{
    [Serializable]
    public class CameraSetup
    {
        public Transform? target;
        public List<SceneObject> explosions = new();
        public float timeBeforeExplosion = 3f;
        public float timeAfterExplosion = 8f;
        public float hightOffset = 2f;
        public float height = 40f;
    }

    public List<CameraSetup> pointsToLook = new();
    [NotSerialized] int currentCamera;
    [NotSerialized] Camera? MainCamera;
    [NotSerialized] Transform? handedFrom;

    /// <summary>Index of the shot being shown.</summary>
    public int CurrentShot => currentCamera;
    /// <summary>Nothing to go to while the camera shows the way.</summary>
    public Transform? Goal => null;

    public override void Init()
    {
        repeatAmount = 1;
        MainCamera = Camera.Main;
        handedFrom = Follow?.target;
        SetupCamera();
    }

    // The camera of the moment: a mission that opens with camera shots starts before the animal is placed, and
    // placing it hands the camera to the animal.
    SmoothFollow? Follow
    {
        get
        {
            if (MainCamera == null || !MainCamera.IsLive) MainCamera = Camera.Main;
            return MainCamera != null && MainCamera.IsLive ? MainCamera.GetComponent<SmoothFollow>() ?? Find.Component<SmoothFollow>() : Find.Component<SmoothFollow>();
        }
    }

    [NotSerialized] Transform? shotTarget;

    // The shot holds the camera: whatever hands it elsewhere meanwhile (the animal placed at the start) is undone.
    protected override void OnUpdate()
    {
        if (shotTarget == null) return;
        var follow = Follow;
        if (follow != null && follow.target != shotTarget && Live.Is(shotTarget)) follow.target = shotTarget;
    }

    public void SetupCamera()
    {
        Log.Info("Explosion " + currentCamera.ToString(System.Globalization.CultureInfo.InvariantCulture));
        pointsToLook ??= new List<CameraSetup>();
        if (currentCamera < 0 || currentCamera >= pointsToLook.Count || pointsToLook[currentCamera]?.target == null)
        {
            Log.Error("Camera target not set!!!");
            return;
        }
        var shot = pointsToLook[currentCamera];
        var follow = Follow;
        if (follow != null) follow.target = shot.target;
        shotTarget = shot.target;
        StartRoutine(cr_timeBeforeExplosion(shot.timeBeforeExplosion, shot));
    }

    public IEnumerator cr_timeBeforeExplosion(float delay, CameraSetup camSetup)
    {
        yield return new WaitSeconds(delay);
        if (camSetup.explosions != null)
            foreach (var o in camSetup.explosions) if (o != null && !o.IsDestroyed) o.SetActive(true);
        StartRoutine(cr_timeAfterExplosion(camSetup.timeAfterExplosion, camSetup));
    }

    public IEnumerator cr_timeAfterExplosion(float delay, CameraSetup camSetup)
    {
        yield return new WaitSeconds(delay);
        currentCamera += 1;
        if (currentCamera < pointsToLook.Count)
        {
            SetupCamera();
            yield break;
        }
        if (MainController.Get<MissionController>()?.currentMission?.currentTask != this) yield break;
        GiveCameraBack();
        GiveViewBack();
        Progress();
    }

    /// <summary>The game view (with its buttons) comes back in place of the look-at screen the briefing handed over to.</summary>
    static void GiveViewBack()
    {
        var gui = MainController.Get<GUIController>();
        if (gui?.FindScreen<ScreenLookAt>() is not { IsVisible: true }) return;
        if (gui.FindScreen<ScreenGame>() is { } game) gui.ShowSelectedScreen(game);
    }

    /// <summary>The camera follows the player's animal again (or whatever it followed before the sequence).</summary>
    public void GiveCameraBack()
    {
        shotTarget = null;
        var follow = Follow;
        if (follow == null) return;
        var player = TaskGuide.CurrentPlayer;
        follow.target = Live.Is(player) ? player!.Transform : handedFrom;
    }
}
