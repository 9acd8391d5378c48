using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// Plays survival quests in a loaded hills scene as a person would, one frame per <see cref="Step"/>: walks to the
/// nearest quest giver, answers the offer with the panel's buttons, reads the briefing through, follows the arrow,
/// bites the targets with the animal's own dealer and confirms the quest-won screen. Walking steers the animal and
/// pushes the forward axis; where it has not moved for three seconds (a fence, a trunk) it is lifted a few metres
/// on, and those nudges are counted. The animal is healed and fed when it runs low, so neither a fight nor hunger ends the run.
/// </summary>
public sealed class QuestAutoplay
{
    public enum Phase { ToGiver, Offered, Briefing, Playing, Won, Done }

    readonly Runtime rt;
    public Phase State { get; private set; } = Phase.ToGiver;
    public int Nudges { get; private set; }
    /// <summary>Offers declined so far (see <see cref="wantKind"/>).</summary>
    public int Declined { get; private set; }
    /// <summary>When set, offers of other kinds are declined.</summary>
    public int wantKind;
    /// <summary>The kind and text of the mission being played, and the frames it took from acceptance to the quest-won screen.</summary>
    public int Kind { get; private set; }
    public string Text { get; private set; } = "";
    public int PlayFrames { get; private set; }

    /// <summary>Flat distance to a target's middle at which the animal bites: two bodies side by side.</summary>
    const float BiteReach = 4f;
    const int GroundMask = (1 << Layers.Terrain) | (1 << Layers.Ground);
    Vector3 last;
    int still, wait;
    SceneObject? giver;

    public QuestAutoplay(Runtime runtime) => rt = runtime;

    public static RandomMissions? Random => MainController.Get<QuestController>()?.randomMissions;
    static Player? Player => MainController.Get<AnimalController>()?.currentPlayer;
    public static bool OfferOpen => Find.Component<ScreenTakeQuest>(true)?.Owner.ActiveInHierarchy == true;
    public static bool WonShown => Find.Component<SurviveWin>(true)?.Owner.ActiveInHierarchy == true;
    static bool BriefingShown => Find.Component<ScreenMissionText>(true)?.Owner.ActiveInHierarchy == true;

    /// <summary>Starts the next quest after <see cref="Phase.Done"/>.</summary>
    public void Next() { State = Phase.ToGiver; giver = null; }

    /// <summary>Acts for one frame; the caller then steps the runtime.</summary>
    public void Step()
    {
        var p = Player;
        if (p == null || !p.IsLive) return;
        var own = p.GetComponent<DmgTaker>();
        if (own != null && own.currentHP < own.maxHP / 3) own.currentHP = own.maxHP;
        // Eating and drinking are not what is played here: the needs are topped up before they run out.
        foreach (var need in p.GetComponents<Parameter>())
            if (need.currentValue < need.maxValue / 3) need.currentValue = need.maxValue;
        switch (State)
        {
            case Phase.ToGiver:
                if (OfferOpen) { Halt(); State = Phase.Offered; break; }
                giver ??= NearestGiver(p);
                if (giver == null) { Halt(); break; }
                Walk(p, giver.Transform.Position);
                break;
            case Phase.Offered:
                var r = Random!;
                if (wantKind != 0 && r.DrawnKind != wantKind)
                {
                    UiTest.ClickButton("TakeQuestScreen/Panel/Buttons/Reject");
                    Declined++;
                    // Stepping off the giver and onto it again asks anew.
                    giver?.GetComponent<QuestGiver>()?.Offer();
                    if (!OfferOpen) State = Phase.ToGiver;
                    break;
                }
                Kind = r.DrawnKind;
                Text = r.infoField?.text ?? "";
                PlayFrames = 0;
                UiTest.ClickButton("TakeQuestScreen/Panel/Buttons/Accept");
                wait = 40;
                State = Phase.Briefing;
                break;
            case Phase.Briefing:
                PlayFrames++;
                if (BriefingShown) UiTest.ClickButton("BriefingScreen/Panel/Buttons/Next");
                else if (--wait <= 0) State = Phase.Playing;
                break;
            case Phase.Playing:
                PlayFrames++;
                if (WonShown) { Halt(); State = Phase.Won; wait = 10; break; }
                Play(p);
                break;
            case Phase.Won:
                if (--wait > 0) break;
                UiTest.ClickButton("QuestWonScreen/Panel/Buttons/Ok");
                State = Phase.Done;
                break;
        }
    }

    void Play(Player p)
    {
        var goal = NavigationArrow.Instance?.targetPos;
        if (goal == null || goal.Owner.IsDestroyed) { Halt(); return; }
        var t = Random?.Generated;
        var taker = t is TaskKill || t is TaskKillSpecific ? goal.Owner.GetComponent<DmgTaker>() : null;
        if (taker != null && taker.isDead)
        {
            // The arrow has not yet moved on from one just beaten: go for the nearest one still standing.
            taker = NearestTarget(t!, p);
            if (taker == null) { Halt(); return; }
            goal = taker.Transform;
        }
        if (taker != null && Flat(goal.Position - p.Transform.Position) < BiteReach)
        {
            Halt();
            // The bite itself, from the animal's own dealer, so the kill is the player's.
            var dealer = p.GetComponent<DmgDealer>();
            if (!taker.isDead && dealer != null) taker.TakeDMG(Math.Max(1, taker.currentHP), dealer);
            return;
        }
        Walk(p, goal.Position);
    }

    static DmgTaker? NearestTarget(Task t, Player p)
    {
        DmgTaker? best = null;
        float bestD = float.MaxValue;
        IEnumerable<DmgTaker> all = t is TaskKillSpecific k ? k.dmgTakers
            : Find.Components<DmgTaker>().Where(d => d.GetComponent<NPC>() is NPC n && ((TaskKill)t).isTypeAllowed(n.type));
        foreach (var d in all)
        {
            if (!Live.Is(d) || d.isDead || !d.Owner.ActiveInHierarchy) continue;
            float dist = Flat(d.Transform.Position - p.Transform.Position);
            if (dist < bestD) { bestD = dist; best = d; }
        }
        return best;
    }

    static SceneObject? NearestGiver(Player p)
    {
        var all = MainController.Get<QuestController>()?.objects;
        if (all == null) return null;
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var g in all)
        {
            if (g == null || g.IsDestroyed || !g.ActiveInHierarchy) continue;
            float d = Flat(g.Transform.Position - p.Transform.Position);
            if (d < bestD) { bestD = d; best = g; }
        }
        return best;
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    void Halt() => rt.Input.SetOnScreenAxis(InputAxes.Vertical, 0f);

    void Walk(Player p, Vector3 goal)
    {
        var at = p.Transform.Position;
        var d = goal - at;
        p.Transform.Rotation = MathX.Euler(0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0);
        rt.Input.SetOnScreenAxis(InputAxes.Vertical, 1f);
        if (++still < 150) return;
        if (Flat(at - last) < 1.5f && Flat(d) > 0.5f)
        {
            Nudges++;
            var to = at + Vector3.Normalize(new Vector3(d.X, 0, d.Z)) * MathF.Min(5f, Flat(d));
            // Onto the ground itself, never onto a roof or a crown.
            if (Physics.Raycast(new Vector3(to.X, to.Y + 60f, to.Z), -Vector3.UnitY, out var hit, 200f, GroundMask, QueryTriggers.Ignore)) to = hit.point;
            to += Vector3.UnitY * 0.3f;
            if (p.rb != null) p.rb.position = to;
            p.Transform.Position = to;
        }
        last = p.Transform.Position;
        still = 0;
    }
}
