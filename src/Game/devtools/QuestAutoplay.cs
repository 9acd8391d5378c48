using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// Plays survival quests in a loaded hills scene as a person would, one frame per <see cref="Step"/>: walks to the
/// nearest quest giver, answers the offer with the panel's buttons, reads the briefing through, follows the arrow,
/// bites the targets and confirms the quest-won screen. It plays with the input axes only, as a person at the keys:
/// turn and forward to walk, attack to bite, jump to hop when it makes no way; where it has stood for two seconds
/// (a fence, a trunk) it backs off turning and walks on at an angle, and those backings-off are counted. The animal
/// is healed and fed when it runs low, so neither a fight nor hunger ends the run.
/// </summary>
public sealed class QuestAutoplay
{
    public enum Phase { ToGiver, Offered, Briefing, Playing, Won, Done }

    readonly Runtime rt;
    public Phase State { get; private set; } = Phase.ToGiver;
    /// <summary>Times the animal made no way and backed off to go round.</summary>
    public int Recoveries { get; private set; }
    /// <summary>Quests lost (their companions gone) and put away with the quest-lost screen's button.</summary>
    public int Losses { get; private set; }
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
    /// <summary>Frames without a metre and a half of way before backing off (two seconds).</summary>
    const int StuckFrames = 100;
    Vector3 last;
    int still, wait, frames;
    // A recovery: frames left backing off, then frames walking on at an angle, and the side it turns to.
    int backing, aside;
    float side = 1f;
    SceneObject? giver;

    public QuestAutoplay(Runtime runtime) => rt = runtime;

    public static RandomMissions? Random => MainController.Get<QuestController>()?.randomMissions;
    static Player? Player => MainController.Get<AnimalController>()?.currentPlayer;
    public static bool OfferOpen => Find.Component<ScreenTakeQuest>(true)?.Owner.ActiveInHierarchy == true;
    public static bool WonShown => Find.Component<SurviveWin>(true)?.Owner.ActiveInHierarchy == true;
    static bool LostShown => Find.Component<ScreenLoseQuest>(true)?.Owner.ActiveInHierarchy == true;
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
        if (LostShown)
        {
            // Lost: read it, put it away, and go for the next quest.
            Halt();
            UiTest.ClickButton("QuestLostScreen/Panel/Buttons/Ok");
            Losses++;
            State = Phase.ToGiver;
            giver = null;
            return;
        }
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
        float dist = Flat(goal.Position - p.Transform.Position);
        if (taker != null && dist < BiteReach)
        {
            // Face it, keep pressing into it (a fleeing one is run after) and hold the attack key: the bites are
            // the animal's own, and land only while the bodies touch.
            float yaw = AimAssist.YawTo(p.Transform, goal.Position);
            // With the attack key held and no hand on the turn keys the animal turns to the nearest foe by itself;
            // one behind it is turned to by hand.
            Hands(MathF.Abs(yaw) < 60f ? (dist > 2.2f ? 1f : 0.5f) : 0f, MathF.Abs(yaw) < 100f ? 0f : Math.Clamp(yaw / 20f, -1f, 1f));
            In.SetAxis(InputAxes.Sprint, dist > 2.2f ? 1f : 0f);
            In.SetAxis(InputAxes.Attack, 1f);
            In.SetAxis(InputAxes.Jump, 0f);
            still = 0;
            last = p.Transform.Position;
            return;
        }
        In.SetAxis(InputAxes.Attack, 0f);
        In.SetAxis(InputAxes.Sprint, 0f);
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

    /// <summary>One line on where things stand: the phase, the animal, its goal and the goal's health.</summary>
    public string Describe()
    {
        var p = Player;
        var goal = NavigationArrow.Instance?.targetPos;
        var hp = goal?.Owner.GetComponent<DmgTaker>();
        string at = p == null ? "no animal" : $"at ({p.Transform.Position.X:F0}, {p.Transform.Position.Z:F0})";
        string to = goal == null || goal.Owner.IsDestroyed ? "no goal" : $"goal {goal.Owner.Name} {Flat(goal.Position - p!.Transform.Position):F0} m off{(hp == null ? "" : $", its health {hp.currentHP}")}";
        var dealer = p?.GetComponent<DmgDealer>();
        string bite = dealer == null || goal == null ? "" : $", bite ready {dealer.isCanAttack}, nearest in reach {dealer.FindClosesedDmgTakerToAttack(dealer.dmgTakers)?.Owner.Name ?? "none"}";
        return $"{State} kind {Kind}, {at}, {to}, {Random?.Generated?.ProgressText}{bite}, recoveries {Recoveries}";
    }

    InputState In => rt.Input;

    void Hands(float forward, float turn)
    {
        In.SetAxis(InputAxes.Vertical, forward);
        In.SetAxis(InputAxes.Horizontal, turn);
    }

    /// <summary>Lets go of every key.</summary>
    void Halt()
    {
        Hands(0f, 0f);
        In.SetAxis(InputAxes.Attack, 0f);
        In.SetAxis(InputAxes.Jump, 0f);
        In.SetAxis(InputAxes.Sprint, 0f);
        backing = aside = 0;
    }

    /// <summary>Turns towards the point and walks, hopping and then backing off round what holds it.</summary>
    void Walk(Player p, Vector3 goal)
    {
        frames++;
        var at = p.Transform.Position;
        if (Flat(goal - at) < 0.4f) { Hands(0f, 0f); return; }
        float yaw = AimAssist.YawTo(p.Transform, goal);
        if (backing > 0)
        {
            // Back and round, as a person reverses off a trunk.
            backing--;
            Hands(-1f, side);
            In.SetAxis(InputAxes.Jump, 0f);
            return;
        }
        if (aside > 0)
        {
            // Then on past it at an angle to the way.
            aside--;
            yaw += side * 60f;
        }
        Hands(MathF.Abs(yaw) < 70f ? 1f : 0.2f, Math.Clamp(yaw / 25f, -1f, 1f));
        // A hop now and then while it makes no way: low things are jumped.
        In.SetAxis(InputAxes.Jump, still > StuckFrames / 2 && frames % 34 < 4 ? 1f : 0f);
        if (++still < StuckFrames) return;
        if (Flat(at - last) < 1.5f)
        {
            Recoveries++;
            backing = 30;
            aside = 60;
            side = -side;
        }
        last = at;
        still = 0;
    }
}
