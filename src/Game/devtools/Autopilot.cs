using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// A developer's stand-in player that plays the running story or random mission to its end. It has only what a
/// player has: the movement axes, jump, attack, eat, sprint and climb, and the interface's buttons; and it steers only
/// by what a player sees: the arrow, the current task's goal and the radar's marks. It never moves anything itself.
/// The run ends at the victory screen (exit 0), at the loss screen, at death or at the time limit (exit 1).
/// </summary>
public class Autopilot : Component
{
    /// <summary>Game seconds the mission may take before the run counts as lost.</summary>
    public float timeLimit = 900f;
    /// <summary>How near the animal must be to a goal it walks to (metres, on the ground plane).</summary>
    public const float Arrive = 1.6f;

    /// <summary>The run's outcome once it is over: 0 won, 1 lost or out of time; null while it plays.</summary>
    public static int? ExitCode { get; private set; }
    /// <summary>The line the run ends with: the outcome and how long it took.</summary>
    public static string? Summary { get; private set; }
    public static double SimulatedSeconds { get; private set; }
    /// <summary>The seed the run's random source started from.</summary>
    public static int Seed { get; private set; } = 1;

    double simulated;
    readonly Stopwatch real = Stopwatch.StartNew();
    int frame, steps, buttonCooldown, jumpPhase, stuckFrames;
    Vector3 lastPos;
    float fightTime;

    /// <summary>
    /// Before the scene loads: the game state the menu would leave for story mission <paramref name="missionIndex"/>
    /// (0 based; negative: the next one the saved progress opens) of the scene, kept across the load so the scene's own state hands over to it.
    /// The game's random source restarts from <paramref name="seed"/>: the same seed plays the same run.
    /// </summary>
    public static bool Prepare(string sceneName, int missionIndex, out string? error, bool quest = false, int seed = 1)
    {
        error = null;
        ExitCode = null;
        Summary = null;
        Seed = seed;
        Rng.Seed(seed);
        // A scene file named like an animal scene (one that ships as a download, read from the content folder) plays
        // as that scene does.
        string name = sceneName.EndsWith(".json", StringComparison.Ordinal) ? Path.GetFileNameWithoutExtension(sceneName) : sceneName;
        if (!GameScenes.TryParse(name, out var animal, out var location))
        {
            // A scene file of its own (a trial mission) sets the mode itself.
            if (sceneName.EndsWith(".json", StringComparison.Ordinal)) return true;
            error = $"'{sceneName}' is not an animal scene (ANIMAL_LOCATION)";
            return false;
        }
        var data = DataController.Instance ?? new SceneObject("Data").AddComponent<DataController>();
        data.currentAnimal = animal;
        data.currentLocation = location;
        var mode = quest ? DataController.mode.SURVIVLE : DataController.mode.MISSION;
        data.Load(animal, location, mode);
        data.currentPlayMode = mode;
        // Without an index: the mission the player would play next.
        if (missionIndex >= 0) data.currentMission = missionIndex;
        return true;
    }

    /// <summary>Puts the autopilot into the loaded scene.</summary>
    public static Autopilot Start() => new SceneObject("Autopilot").AddComponent<Autopilot>();

    static InputState In => Runtime.CurrentOrThrow.Input;

    // In survival the quest player plays: one quest from the nearest giver, kept on the quest-won screen a moment.
    QuestAutoplay? quests;
    bool modeKnown;
    double wonSince = -1;
    /// <summary>Real seconds the quest-won screen stays before the run ends, for a look at it.</summary>
    const double WonScreenSeconds = 4;

    protected override void OnUpdate()
    {
        if (ExitCode != null) return;
        frame++;
        simulated += Time.DeltaTime;
        var gui = MainController.Get<GUIController>();
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        if (!modeKnown)
        {
            modeKnown = true;
            if (DataController.Instance?.currentPlayMode == DataController.mode.SURVIVLE) quests = new QuestAutoplay(Runtime.CurrentOrThrow);
        }
        if (quests != null) { PlayQuest(gui, player); return; }

        if (gui?.FindScreen<ScreenVictory>()?.IsVisible == true || gui?.FindScreen<SurviveWin>()?.IsVisible == true) { End(0, "won"); return; }
        if (GUIController.LossShown || gui?.FindScreen<ScreenLose>()?.IsVisible == true) { End(1, "lost"); return; }
        if (frame > 30 && (player == null || !player.IsLive || player.GetComponent<DmgTaker>()?.isDead == true)) { End(1, "lost (the animal died)"); return; }
        if (simulated > timeLimit || real.Elapsed.TotalSeconds > timeLimit) { End(1, $"out of time ({timeLimit.ToString("F0", CultureInfo.InvariantCulture)} s)"); return; }

        // A screen over the game (the briefing, an advert, a toast that holds it): read on with its button.
        if (ClickThroughScreens(gui)) { Hands(0, 0); return; }
        if (player == null || Time.TimeScale == 0f) { Hands(0, 0); return; }
        if (frame % 120 == 0) Report(player);
    }

    void PlayQuest(GUIController? gui, Player? player)
    {
        if (QuestAutoplay.WonShown)
        {
            Hands(0, 0);
            if (wonSince < 0) wonSince = real.Elapsed.TotalSeconds;
            if (real.Elapsed.TotalSeconds - wonSince >= WonScreenSeconds) End(0, "won");
            return;
        }
        if (GUIController.LossShown || gui?.FindScreen<ScreenLoseQuest>()?.IsVisible == true) { End(1, "lost"); return; }
        if (frame > 30 && (player == null || !player.IsLive || player.GetComponent<DmgTaker>()?.isDead == true)) { End(1, "lost (the animal died)"); return; }
        if (simulated > timeLimit || real.Elapsed.TotalSeconds > timeLimit) { End(1, $"out of time ({timeLimit.ToString("F0", CultureInfo.InvariantCulture)} s)"); return; }
        // The offer and the briefing are the quest player's to answer; anything else holding the game (an advert) is read on.
        bool questScreen = QuestAutoplay.OfferOpen || gui?.FindScreen<ScreenMissionText>()?.IsVisible == true;
        if (!questScreen && Time.TimeScale == 0f && ClickThroughScreens(gui)) return;
        // While the game runs the keys go down in the fixed step (below); the panels that stop it are answered here.
        if (Time.TimeScale == 0f) quests!.Step();
        if (frame % 300 == 0) Log.Info("autopilot: " + quests!.Describe());
    }

    // The hands move in the fixed step, which runs before the frame's updates: a key pressed here is seen as pressed
    // by the animal in this very frame, as a key the desktop read before the frame is.
    protected override void OnFixedStep()
    {
        if (ExitCode != null || Time.TimeScale == 0f) return;
        if (quests != null)
        {
            if (!QuestAutoplay.WonShown) quests.Step();
            return;
        }
        var gui = MainController.Get<GUIController>();
        if (gui?.FindScreen<ScreenMissionText>()?.IsVisible == true) return;
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        if (player == null || !player.IsLive) return;
        steps++;
        Play(player);
    }

    bool ClickThroughScreens(GUIController? gui)
    {
        if (gui == null) return false;
        var briefing = gui.FindScreen<ScreenMissionText>();
        bool blocking = briefing?.IsVisible == true || Time.TimeScale == 0f;
        if (!blocking) return false;
        if (buttonCooldown > 0) { buttonCooldown--; return true; }
        // The briefing's next button; else whatever closes what holds the game (an advert's skip or close button).
        if (briefing?.IsVisible == true) PressFirst(briefing.Owner.GetComponentsInChildren<Button>());
        else PressFirst(Find.Components<Button>());
        // A person reads a little before pressing again.
        buttonCooldown = 20;
        return true;
    }

    static readonly string[] ReadOnButtons = { "Next", "SkipButton", "CloseButton", "OK", "Ok", "Close", "Continue", "Resume" };

    internal static void PressFirst(List<Button> buttons, string who = "autopilot")
    {
        Button? best = null;
        int rank = int.MaxValue;
        foreach (var b in buttons)
        {
            if (!b.IsActiveAndEnabled) continue;
            int r = Array.IndexOf(ReadOnButtons, b.Owner.Name);
            if (r >= 0 && r < rank) { rank = r; best = b; }
        }
        if (best != null)
        {
            Log.Info($"{who}: presses '{best.Owner.Name}'");
            best.Press();
        }
    }

    void Play(Player player)
    {
        var task = MissionController.ActiveTask;
        var me = player.Transform.Position;
        Transform? goal = (task as ITaskGoal)?.Goal;
        var arrow = NavigationArrow.Instance;
        if (goal == null && arrow != null && arrow.IsShown && arrow.targetPos != null) goal = arrow.targetPos;

        if (task is TaskRunAway run) { Flee(player, run); return; }
        // A camera sequence: watch it.
        if (task is TaskLookAt) { Hands(0, 0); In.SetAxis(InputAxes.Attack, 0); return; }
        bool fight = task is TaskKill or TaskKillSpecific or TaskAttack or TaskAttackSimple or TaskDestroy or TaskProtect;
        // A goal that has died (a carcass left where it fell) is nothing to fight.
        if (goal != null && goal.GetComponent<DmgTaker>() is { isDead: true }) goal = null;
        // Whatever the task, something biting the animal is kicked back first, when the animal can win that fight;
        // one it cannot beat it leaves behind, on its way to the goal at a run, as a person would.
        var biter = NearestAttacker(player);
        if (biter != null && Flat(biter.Position - me) >= 3.5f) biter = null;
        bool outmatched = biter != null && !CanBeat(player, biter);
        if (outmatched && !fight)
        {
            if (goal == null || task is TaskEat) { Flee(player, biter!.Position); return; }
            fleeing = true;
        }
        else if (!fight && biter != null) { Bite(player, biter); return; }
        else fleeing = false;
        if (task is TaskMoveInside move) { PushInto(player, move); return; }
        if (task is TaskPunch punch) { PlayPunch(player, punch, goal); return; }
        // Each creature counts once: go for one not struck yet that is in sight, before what the arrow shows.
        if (task is TaskAttack or TaskAttackSimple) goal = Unstruck(player, task) ?? (task is TaskAttack ? goal : null);

        // Anything attacking the animal is fought back when the task gives no other goal near by; in a fight, the goal
        // first, else whatever bites the animal while it makes for the goal (it would not get past it otherwise).
        if (fight || goal == null)
        {
            var enemy = fight && goal != null ? goal : biter;
            if (enemy != null && Flat(enemy.Position - me) < 3.5f) { Bite(player, enemy); return; }
            if (fight && biter != null && !outmatched) { Bite(player, biter); return; }
        }
        fightTime = 0;
        In.SetAxis(InputAxes.Attack, 0);
        if (task is TaskEat eat) { Graze(player, eat, goal); return; }
        if (goal == null) { Hands(0.4f, 0.3f); return; }

        float dist = Flat(goal.Position - me);
        In.SetAxis(InputAxes.Eat, 0);
        if (task is TaskJump && dist < 2.5f)
        {
            Hands(0, 0);
            In.SetAxis(InputAxes.Jump, (jumpPhase++ % 60) < 5 ? 1f : 0f);
            return;
        }
        if (task is TaskReachWithNPC escort && Straggler(player, escort) is { } lagging)
        {
            // The escorted fall behind: wait for them, turned to the way on.
            if (dist > 6f) { Hands(0, Math.Clamp(AimAssist.YawTo(player.Transform, goal.Position) / 25f, -1f, 1f)); In.SetAxis(InputAxes.Sprint, 0); return; }
        }
        WalkTo(player, goal.Position, sprint: fleeing || task is TaskReach and not TaskReachWithNPC && dist > 8f);
        if (player.canFly) In.SetAxis(InputAxes.Fly, FlyAxis(me, goal.Position, dist));
    }

    /// <summary>
    /// A flier's climb key: well above the ground on the way, down to the goal's height once near it (finish
    /// zones, food and items lie on the ground).
    /// </summary>
    static float FlyAxis(Vector3 me, Vector3 goal, float dist)
    {
        // Right over it (a thing on a ridge), it comes down to touch it, holding its height closely.
        float want = goal.Y + (dist > 10f ? 4f : dist > 2f ? 0.5f : 0f);
        float slack = dist > 2f ? 1f : 0.25f;
        return me.Y < want - slack ? 1f : me.Y > want + slack ? -1f : 0f;
    }

    /// <summary>Turns towards the point and walks; hops when it has made no way for a second.</summary>
    void WalkTo(Player player, Vector3 point, bool sprint)
    {
        float yaw = AimAssist.YawTo(player.Transform, point);
        Hands(MathF.Abs(yaw) < 70f ? 1f : 0.2f, Math.Clamp(yaw / 25f, -1f, 1f));
        In.SetAxis(InputAxes.Sprint, sprint ? 1f : 0f);
        var me = player.Transform.Position;
        stuckFrames = Flat(me - lastPos) < 0.02f ? stuckFrames + 1 : 0;
        lastPos = me;
        In.SetAxis(InputAxes.Jump, stuckFrames > 50 && stuckFrames % 34 < 4 ? 1f : 0f);
    }

    void Bite(Player player, Transform enemy)
    {
        float yaw = AimAssist.YawTo(player.Transform, enemy.Position);
        float dist = Flat(enemy.Position - player.Transform.Position);
        Hands(dist > 1.8f && MathF.Abs(yaw) < 60f ? 0.6f : 0f, Math.Clamp(yaw / 20f, -1f, 1f));
        fightTime += Time.DeltaTime;
        In.SetAxis(InputAxes.Attack, MathF.Abs(yaw) < 45f ? 1f : 0f);
        In.SetAxis(InputAxes.Sprint, 0);
        // A flier bites only what it is level with.
        if (player.canFly) In.SetAxis(InputAxes.Fly, FlyAxis(player.Transform.Position, enemy.Position, 0f));
    }

    /// <summary>
    /// An eating task: press the eat key while the eat button shows; else go up to the food the arrow shows, or,
    /// once that is eaten, the nearest food of a wanted kind in sight.
    /// </summary>
    void Graze(Player player, TaskEat eat, Transform? goal)
    {
        var gui = MainController.Get<GUIController>();
        if (gui?.eatButton is { } button && button.IsLive && button.Owner.ActiveInHierarchy)
        {
            Hands(0, 0);
            // The eat key is pressed, let go, pressed again: one bite each time.
            In.SetAxis(InputAxes.Eat, steps % 16 < 3 ? 1f : 0f);
            return;
        }
        In.SetAxis(InputAxes.Eat, 0);
        var me = player.Transform.Position;
        if (goal == null || goal.Owner.IsDestroyed || goal.GetComponent<Food>() == null)
            goal = NearestOf(me, Find.Components<Food>(), f => eat.hasFoodType(f.currentFoodType) && Flat(f.Transform.Position - me) < Sight);
        if (goal == null) { Hands(0.4f, 0.3f); return; }
        float dist = Flat(goal.Position - me);
        float yaw = AimAssist.YawTo(player.Transform, goal.Position);
        // Slow at the end, so the mouth comes over the food rather than past it.
        float forward = MathF.Abs(yaw) > 60f ? 0f : dist > 4f ? 1f : dist > 0.9f ? 0.4f : 0f;
        Hands(forward, Math.Clamp(yaw / 20f, -1f, 1f));
        if (player.canFly) In.SetAxis(InputAxes.Fly, FlyAxis(me, goal.Position, dist));
        In.SetAxis(InputAxes.Sprint, 0);
    }

    /// <summary>An escorted ally farther behind than the squad keeps up; none when all are near.</summary>
    static Transform? Straggler(Player player, TaskReachWithNPC escort)
    {
        var me = player.Transform.Position;
        foreach (var a in escort.allies)
            if (a != null && !a.IsDestroyed && a.ActiveInHierarchy && Flat(a.Transform.Position - me) > EscortSlack) return a.Transform;
        return null;
    }

    /// <summary>How far an escorted ally may trail before the autopilot waits for it (metres).</summary>
    public const float EscortSlack = 14f;
    /// <summary>How far the autopilot sees things to go for that no arrow shows (metres).</summary>
    public const float Sight = 45f;

    /// <summary>The nearest creature in sight of a kind the attack task counts and not yet struck.</summary>
    static Transform? Unstruck(Player player, Task task)
    {
        var me = player.Transform.Position;
        Transform? best = null;
        float bestD = Sight;
        foreach (var npc in Find.Components<NPC>())
        {
            if (!npc.Owner.ActiveInHierarchy) continue;
            var taker = npc.GetComponent<DmgTaker>();
            if (taker == null || taker.isDead) continue;
            bool counts = task switch
            {
                TaskAttack a => a.isTypeAllowed(npc.type) && !a.isAlreadyBited(taker),
                TaskAttackSimple a => a.isTypeAllowed(npc.type) && !a.isAlreadyBited(taker),
                _ => false,
            };
            if (!counts) continue;
            float d = Flat(npc.Transform.Position - me);
            if (d < bestD) { bestD = d; best = npc.Transform; }
        }
        return best;
    }

    /// <summary>
    /// A punch task: with a puncher to go to, shove the nearest loose thing against it; when the animal's own body
    /// is the puncher, run into the thing the arrow shows (or the nearest in sight).
    /// </summary>
    void PlayPunch(Player player, TaskPunch punch, Transform? goal)
    {
        In.SetAxis(InputAxes.Attack, 0);
        var me = player.Transform.Position;
        if (Live.Is(punch.puncher) && punch.puncher!.GetComponentInParent<Player>() != player)
        {
            var at = punch.puncher.Transform.Position;
            // The one being pushed stays the one, though another comes nearer: switching wedges the animal between them.
            var thing = pushed?.GetComponent<PunchTarget>() is { isPunched: false } held && Live.Is(held) && Flat(held.Transform.Position - at) < Sight
                ? pushed : NearestOf(me, Find.Components<PunchTarget>(), t => !t.isPunched && Flat(t.Transform.Position - at) < Sight);
            pushed = thing;
            if (thing != null) Push(player, thing, at); else Hands(0, 0);
            return;
        }
        if (goal == null || goal.GetComponent<PunchTarget>() is not { isPunched: false })
            goal = NearestOf(me, Find.Components<PunchTarget>(), t => !t.isPunched);
        if (goal == null) { Hands(0, 0); return; }
        float dist = Flat(goal.Position - me);
        // Leaning on it without a punch (the body was still recovering from the last one): step back and run at it again.
        leaning = dist < 2.2f ? leaning + 1 : 0;
        if (leaning > 25) backOff = 30;
        if (backOff > 0) { backOff--; leaning = 0; Hands(-1f, 0); In.SetAxis(InputAxes.Sprint, 0); return; }
        // Through it, not up to it: aim a little past the thing.
        var past = goal.Position + Vector3.Normalize(Flatten(goal.Position - me) + new Vector3(0.001f, 0, 0)) * 2f;
        WalkTo(player, past, sprint: dist > 3f);
    }

    int leaning, backOff, letGo, letGoRest, pushStuck;
    Transform? pushed;
    float pushFwd;

    /// <summary>A move-inside task: push the nearest object still outside into the zone.</summary>
    void PushInto(Player player, TaskMoveInside move)
    {
        In.SetAxis(InputAxes.Attack, 0);
        if (!Live.Is(move.correctZone)) { Hands(0, 0); return; }
        var tag = move.correctZone!.tagBiba;
        var rock = pushed != null && Live.Is(pushed) && pushed.Owner.ActiveInHierarchy && pushed.Owner.Tag == tag
            && move.rocks.Any(r => r.Transform == pushed) ? pushed
            : NearestOf(player.Transform.Position, move.rocks, r => r.Owner.ActiveInHierarchy && r.Owner.Tag == tag);
        pushed = rock;
        if (rock == null) { Hands(0, 0); return; }
        Push(player, rock, move.correctZone.Transform.Position);
    }

    static Transform? NearestOf<T>(Vector3 me, IEnumerable<T> among, Func<T, bool> admit) where T : class
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var c in among)
        {
            if (c is not Component comp || !Live.Is(comp) || !comp.Owner.ActiveInHierarchy || !admit(c)) continue;
            float d = Flat(comp.Transform.Position - me);
            if (d < bestD) { bestD = d; best = comp.Transform; }
        }
        return best;
    }

    /// <summary>
    /// Gets behind the thing as seen from the goal, then walks through it towards the goal, slowly. A ball goes
    /// where the body meets it, not where the body heads: while pushing, the animal heads for the spot just behind
    /// the thing on its line to the goal, and one that has slipped to the animal's flank is let go of before the
    /// animal walks round it (walking round with it pressed to the flank only drags it along).
    /// </summary>
    void Push(Player player, Transform thing, Vector3 goal)
    {
        var me = player.Transform.Position;
        var away = Flatten(thing.Position - goal);
        if (away.LengthSquared() < 1e-4f) { Hands(0, 0); return; }
        away = Vector3.Normalize(away);
        float reach = player.GetComponent<CapsuleCollider>()?.radius ?? 0.5f;
        float size = thing.GetComponent<SphereCollider>()?.radius ?? 0.5f;
        var behind = thing.Position + away * (1.2f + reach);
        var toThing = Flatten(thing.Position - me);
        float dThing = toThing.Length();
        float along = dThing > 0.01f ? Vector3.Dot(toThing / dThing, -away) : 0f;
        In.SetAxis(InputAxes.Sprint, 0);
        // Climbed onto it: back off it first.
        if (dThing < reach + 0.8f && me.Y > thing.Position.Y + 1.2f) { Hands(-1f, 0); return; }
        bool touching = dThing < reach + size + 0.2f;
        bool lined = Flat(behind - me) < 0.8f || (touching && along > 0.9f);
        // Wedged (against another thing, a tree): back out turning, then try again.
        pushStuck = pushFwd != 0f && Flat(me - lastPos) < 0.01f ? pushStuck + 1 : 0;
        lastPos = me;
        if (pushStuck > 60) backOff = 40;
        if (backOff > 0) { backOff--; pushStuck = 0; pushFwd = 0f; Hands(-1f, 0.5f); return; }
        pushFwd = 0f;
        if (lined)
        {
            var spot = thing.Position + away * (size * 0.5f);
            float steer = AimAssist.YawTo(player.Transform, spot);
            pushFwd = MathF.Abs(steer) < 30f ? 0.6f : 0f;
            Hands(pushFwd, Math.Clamp(steer / 15f, -1f, 1f));
            return;
        }
        // Let go of it, until clear of it (a little while at most, for something may stand behind it): back away
        // when it is ahead, walk on when it is behind. Not again at once: rounding it may brush it.
        if (letGo == 0 && touching && letGoRest == 0) letGo = 40;
        if (letGoRest > 0) letGoRest--;
        if (letGo > 0)
        {
            letGo--;
            if (dThing > reach + size + 0.7f) letGo = 0;
            if (letGo == 0) letGoRest = 90;
            else
            {
                bool ahead = Vector3.Dot(Flatten(player.Transform.Forward), toThing) > 0f;
                pushFwd = ahead ? -1f : 1f;
                Hands(pushFwd, 0);
                return;
            }
        }
        // Round the thing rather than into it: a point to its side when the animal is on the goal's side of it.
        var side = new Vector3(-away.Z, 0, away.X);
        if (Vector3.Dot(Flatten(me - thing.Position), side) < 0) side = -side;
        bool wrongSide = dThing < 3f + reach && along < 0.3f;
        var aim = wrongSide ? thing.Position + side * (1.8f + reach) + away * 1.2f : behind;
        float yawAim = AimAssist.YawTo(player.Transform, aim);
        float dAim = Flat(aim - me);
        float forward = MathF.Abs(yawAim) < 50f ? (dAim > 4f ? 1f : 0.45f) : 0f;
        pushFwd = forward;
        Hands(forward, Math.Clamp(yawAim / 20f, -1f, 1f));
    }

    static Vector3 Flatten(Vector3 v) => new(v.X, 0, v.Z);

    bool fleeing;

    /// <summary>
    /// Whether the animal, at its health and bite, outlasts the creature in a fight of one against one: the time it
    /// needs to bring the creature down is well under the time the creature needs to bring it down.
    /// </summary>
    static bool CanBeat(Player player, Transform foe)
    {
        var mine = player.GetComponent<DmgDealer>();
        var myHp = player.GetComponent<DmgTaker>();
        var theirs = foe.GetComponent<DmgDealer>();
        var theirHp = foe.GetComponent<DmgTaker>();
        if (mine == null || myHp == null || theirs == null || theirHp == null || theirs.maxDmg <= 0) return true;
        if (mine.maxDmg <= 0) return false;
        float toWin = theirHp.currentHP / (mine.maxDmg / MathF.Max(mine.attackCD, 0.1f));
        float toLose = myHp.currentHP / (theirs.maxDmg / MathF.Max(theirs.attackCD, 0.1f));
        return toWin < 0.7f * toLose;
    }

    /// <summary>Runs and keeps running directly away from the pursuers it sees.</summary>
    void Flee(Player player, TaskRunAway run)
    {
        var away = Vector3.Zero;
        foreach (var d in run.dmgDealers)
            if (Live.Is(d)) away += AwayFrom(player.Transform.Position, d.Transform.Position);
        RunAlong(player, away);
    }

    /// <summary>Runs from one creature.</summary>
    void Flee(Player player, Vector3 from) => RunAlong(player, AwayFrom(player.Transform.Position, from));

    static Vector3 AwayFrom(Vector3 me, Vector3 from)
    {
        var v = me - from;
        v.Y = 0;
        float l = v.Length();
        return l > 0.01f ? v / (l * l) : Vector3.Zero;
    }

    void RunAlong(Player player, Vector3 away)
    {
        var me = player.Transform.Position;
        if (away == Vector3.Zero) away = player.Transform.Forward;
        var aim = me + Vector3.Normalize(away) * 20f;
        // Keep off the map's edge: lean towards the middle when far out.
        var flat = new Vector2(me.X, me.Z);
        if (flat.Length() > 220f) aim = me + Vector3.Normalize(new Vector3(-me.X, 0, -me.Z)) * 20f;
        WalkTo(player, aim, sprint: true);
    }

    /// <summary>Now and then in the log: where the animal is, its health, the task and who is after it.</summary>
    static void Report(Player player)
    {
        var p = player.Transform.Position;
        var hp = player.GetComponent<DmgTaker>();
        var enemy = NearestAttacker(player);
        var task = MissionController.ActiveTask;
        var goal = (task as ITaskGoal)?.Goal ?? (NavigationArrow.Instance is { IsShown: true } arrow ? arrow.targetPos : null);
        string aim = goal == null ? "" : $", goal {goal.Owner.Name} {Flat(goal.Position - p):F0} m{(goal.GetComponent<DmgTaker>() is { } g ? $" health {g.currentHP}" : "")}";
        string foe = enemy == null ? "nobody" : $"{enemy.Owner.Name} {Flat(enemy.Position - p):F1} m{(enemy.GetComponent<DmgTaker>() is { } e ? $" health {e.currentHP}" : "")}";
        Log.Info($"autopilot: at ({p.X:F0}, {p.Z:F0}){(player.canFly ? $" {(player.isFlying ? "flying" : "on foot")} at {p.Y:F1} m" : "")}, health {hp?.currentHP ?? 0}, task {task?.Name ?? "none"} {task?.ProgressText}{aim}, attacked by {foe}");
    }

    static Transform? NearestAttacker(Player player)
    {
        var me = player.Transform.Position;
        var hp = player.GetComponent<DmgTaker>();
        Transform? best = null;
        float bestD = 6f;
        foreach (var npc in Find.Components<NPC>())
        {
            var dealer = npc.GetComponent<DmgDealer>();
            if (dealer == null || hp == null || dealer.currentTarget != hp) continue;
            // A beaten creature may still "aim" at the animal: it is no attacker any more.
            if (!npc.Owner.ActiveInHierarchy || npc.GetComponent<DmgTaker>() is { isDead: true }) continue;
            float d = Flat(npc.Transform.Position - me);
            if (d < bestD) { bestD = d; best = npc.Transform; }
        }
        return best;
    }

    /// <summary>The movement keys; the jump key is let go (a caller that jumps presses it after).</summary>
    static void Hands(float forward, float turn)
    {
        In.SetAxis(InputAxes.Vertical, forward);
        In.SetAxis(InputAxes.Horizontal, turn);
        In.SetAxis(InputAxes.Jump, 0);
        if (forward == 0) In.SetAxis(InputAxes.Sprint, 0);
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    void End(int code, string how)
    {
        ExitCode = code;
        SimulatedSeconds = simulated;
        var data = DataController.Instance;
        string which = data == null ? "" : data.currentPlayMode == DataController.mode.MISSION
            ? $"{data.GetSceneName()} mission {(data.currentMission + (code == 0 ? 0 : 1)).ToString(CultureInfo.InvariantCulture)}"
            : $"{data.GetSceneName()} random mission";
        Summary = $"autopilot: {which} {how} after {simulated.ToString("F1", CultureInfo.InvariantCulture)} s of play (seed {Seed.ToString(CultureInfo.InvariantCulture)}, {real.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture)} s real)";
        Log.Info(Summary);
        Hands(0, 0);
        In.SetAxis(InputAxes.Attack, 0);
        In.SetAxis(InputAxes.Eat, 0);
        In.SetAxis(InputAxes.Jump, 0);
        Runtime.CurrentOrThrow.RequestQuit();
    }
}
