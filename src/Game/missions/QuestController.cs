using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Owns the quest givers of survival mode and the generator of their random missions.</summary>
public class QuestController : Controller
{
    public RandomMissions? randomMissions;
    /// <summary>The quest givers, normally prepared in the scene.</summary>
    public List<SceneObject> objects = new();
    [Serialized] SceneObject? _arrayOfQuestGivers;

    /// <summary>The object whose children are the quest givers: the scene's quest manager when unset.</summary>
    public SceneObject? arrayOfQuestGivers
    {
        get
        {
            if (_arrayOfQuestGivers == null || _arrayOfQuestGivers.IsDestroyed)
                _arrayOfQuestGivers = Find.Component<Questmanager>(true)?.Owner;
            return _arrayOfQuestGivers;
        }
        set => _arrayOfQuestGivers = value;
    }

    protected override void OnFirstActive()
    {
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        bool survival = data == null || data.currentPlayMode == DataController.mode.SURVIVLE;
        if (!survival)
        {
            if (GetComponent<MainController>() != null)
            {
                // Switching the object off would take the whole registry with it.
                Log.Warning($"Quest controller on '{Owner.Path}' shares the registry's object: only the component is switched off");
                Enabled = false;
            }
            else Owner.SetActive(false);
        }
        randomMissions?.ShowQuestGivers(survival && Owner.ActiveInHierarchy ? 1 : 0);
    }

    /// <summary>Scene preparation: the quest givers are the children of <see cref="arrayOfQuestGivers"/>, in order.</summary>
    public void GetAllQuestGivers()
    {
        objects ??= new List<SceneObject>();
        objects.Clear();
        var root = arrayOfQuestGivers;
        if (root == null) return;
        foreach (var child in root.Transform.Children) objects.Add(child.Owner);
    }
}

/// <summary>Marks the object whose children are the quest givers.</summary>
public class Questmanager : Component
{
}
