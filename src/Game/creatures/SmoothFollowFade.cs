using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

public partial class SmoothFollow
{
    /// <summary>A squad member closer than this to the line of sight (plus its own width) is faded out.</summary>
    public float fadeMargin = 0.5f;
    /// <summary>A squad member this close to the camera is faded wherever it stands.</summary>
    public float nearLens = 2.5f;

    readonly List<CreatureModel> faded = new();
    readonly List<SquadLeader> leaders = new();

    /// <summary>Fades the squad, family and young that stand between the camera and the animal; shows them again after.</summary>
    void FadeSquadInTheWay(Transform animal, Vector3 cam, Vector3 lookPoint)
    {
        for (int i = faded.Count - 1; i >= 0; i--)
        {
            var m = faded[i];
            if (m != null && m.IsLive && !InTheWay(m.Transform, cam, lookPoint)) { m.opacity = 1f; ShowMarkers(m, true); faded.RemoveAt(i); }
            else if (m == null || !m.IsLive) faded.RemoveAt(i);
        }
        leaders.Clear();
        animal.Owner.GetComponents(leaders);
        foreach (var leader in leaders)
        {
            if (!Live.Is(leader)) continue;
            foreach (var member in leader.squadMembers)
            {
                if (!Live.Is(member)) continue;
                var model = member.GetComponent<CreatureModel>();
                if (model == null || faded.Contains(model) || !InTheWay(member.Transform, cam, lookPoint)) continue;
                model.opacity = 0f;
                // Its name goes with it: a label over nothing would only puzzle.
                ShowMarkers(model, false);
                faded.Add(model);
            }
        }
    }

    static void ShowMarkers(CreatureModel model, bool shown)
    {
        foreach (var pin in model.Owner.GetComponentsInChildren<Herdlands.Engine.UI.UiWorldAnchor>(includeInactive: true))
            pin.hidden = !shown;
    }

    bool InTheWay(Transform who, Vector3 cam, Vector3 lookPoint)
    {
        var seg = lookPoint - cam;
        float len = seg.Length();
        if (len < 1e-3f) return false;
        var dir = seg / len;
        var p = who.Position + Vector3.UnitY * 0.5f;
        // Right at the lens it fills the picture wherever it stands.
        if (Vector3.Distance(p, cam) < nearLens) return true;
        float along = Vector3.Dot(p - cam, dir);
        // Only between the camera and the animal, not behind the animal.
        if (along <= 0f || along >= len - 0.6f) return false;
        float miss = Vector3.Distance(cam + dir * along, p);
        var capsule = who.Owner.GetComponent<CapsuleCollider>();
        float width = capsule != null ? capsule.radius + capsule.height * 0.3f : 0.5f;
        return miss < width + fadeMargin;
    }
}
