using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Leaves a copy of <see cref="dropedEntity"/> where its object is destroyed, whoever destroyed it.</summary>
public class DropAfterDeath : Component
{
    public SceneObject? dropedEntity;
    [NotSerialized] public bool isExit;

    protected override void OnQuit() => isExit = true;

    protected override void OnDestroyed()
    {
        // Quitting, unloading or restarting the scene must not scatter drops.
        if (isExit || dropedEntity == null || dropedEntity.IsDestroyed) return;
        var rt = Runtime.Current;
        if (rt == null || rt.Scenes.IsUnloading || MainController.instance == null) return;
        var gui = MainController.Get<GUIController>();
        if (gui == null || !gui.IsLive || gui.isRestarting) return;
        SceneObject.InstantiatePooled(dropedEntity, Transform.Position, Transform.Rotation);
    }
}
