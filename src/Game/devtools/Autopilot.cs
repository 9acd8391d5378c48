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

    double simulated;
    readonly Stopwatch real = Stopwatch.StartNew();
    int frame, steps, buttonCooldown, jumpPhase, stuckFrames;
    Vector3 lastPos;
    float fightTime;

    /// <summary>
    /// Before the scene loads: the game state the menu would leave for story mission <paramref name="missionIndex"/>
    /// (0 based; negative: the next one the saved progress opens) of the scene, kept across the load so the scene's own state hands over to it.
    /// </summary>
    public static bool Prepare(string sceneName, int missionIndex, out string? error)
    {
        error = null;
        ExitCode = null;
        Summary = null;
        if (!GameScenes.TryParse(sceneName, out var animal, out var location))
        {
            // A scene file of its own (a trial mission) sets the mode itself.
            if (sceneName.EndsWith(".json", StringComparison.Ordinal)) return true;
            error = $"'{sceneName}' is not an animal scene (ANIMAL_LOCATION)";
            return false;
        }
        var data = DataController.Instance ?? new SceneObject("Data").AddComponent<DataController>();
        data.currentAnimal = animal;
        data.currentLocation = location;
        data.Load(animal, location, DataController.mode.MISSION);
        data.currentPlayMode = DataController.mode.MISSION;
        // Without an index: the mission the player would play next.
        if (missionIndex >= 0) data.currentMission = missionIndex;
        return true;
    }

    /// <summary>Puts the autopilot into the loaded scene.</summary>
    public static Autopilot Start() => new SceneObject("Autopilot").AddComponent<Autopilot>();

    static InputState In => Runtime.CurrentOrThrow.Input;

    protected override void OnUpdate()
    {
        if (ExitCode != null) return;
        frame++;
        simulated += Time.DeltaTime;
        var gui = MainController.Get<GUIController>();
        var player = MainController.Get<AnimalController>()?.currentPlayer;

        if (gui?.FindScreen<ScreenVictory>()?.IsVisible == true || gui?.FindScreen<SurviveWin>()?.IsVisible == true) { End(0, "won"); return; }
        if (GUIController.LossShown || gui?.FindScreen<ScreenLose>()?.IsVisible == true) { End(1, "lost"); return; }
        if (frame > 30 && (player == null || !player.IsLive || player.GetComponent<DmgTaker>()?.isDead == true)) { End(1, "lost (the animal died)"); return; }
        if (simulated > timeLimit || real.Elapsed.TotalSeconds > timeLimit) { End(1, $"out of time ({timeLimit.ToString("F0", CultureInfo.InvariantCulture)} s)"); return; }

        // A screen over the game (the briefing, an advert, a toast that holds it): read on with its button.
        if (ClickThroughScreens(gui)) { Hands(0, 0); return; }
        if (player == null || Time.TimeScale == 0f) { Hands(0, 0); return; }
        if (frame % 120 == 0) Report(player);
    }

    // The hands move in the fixed step, which runs before the frame's updates: a key pressed here is seen as pressed
    // by the animal in this very frame, as a key the desktop read before the frame is.
    protected override void OnFixedStep()
    {
        if (ExitCode != null || Time.TimeScale == 0f) return;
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

    static void PressFirst(IEnumerable<Button> buttons)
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
            Log.Info($"autopilot: presses '{best.Owner.Name}'");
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

        bool fight = task is TaskKill or TaskKillSpecific or TaskAttack or TaskPunch or TaskDestroy or TaskProtect;
        // Anything attacking the animal is fought back when the task gives no other goal near by.
        if (fight || goal == null)
        {
            var enemy = fight && goal != null ? goal : NearestAttacker(player);
            if (enemy != null && Flat(enemy.Position - me) < 3.5f) { Bite(player, enemy); return; }
        }
        fightTime = 0;
        In.SetAxis(InputAxes.Attack, 0);
        if (goal == null) { Hands(0.4f, 0.3f); return; }

        float dist = Flat(goal.Position - me);
        if (task is TaskEat && dist < 2.2f)
        {
            Hands(0, 0);
            // The eat button is pressed, let go, pressed again: one bite each time.
            In.SetAxis(InputAxes.Eat, steps % 16 < 3 ? 1f : 0f);
            return;
        }
        In.SetAxis(InputAxes.Eat, 0);
        if (task is TaskJump && dist < 2.5f)
        {
            Hands(0, 0);
            In.SetAxis(InputAxes.Jump, (jumpPhase++ % 60) < 5 ? 1f : 0f);
            return;
        }
        WalkTo(player, goal.Position, sprint: task is TaskReach && dist > 8f);
        if (player.canFly) In.SetAxis(InputAxes.Fly, goal.Position.Y + 2f > me.Y ? 1f : me.Y > goal.Position.Y + 6f ? -1f : 0f);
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
    }

    /// <summary>Runs and keeps running directly away from the pursuers it sees.</summary>
    void Flee(Player player, TaskRunAway run)
    {
        var me = player.Transform.Position;
        var away = Vector3.Zero;
        foreach (var d in run.dmgDealers)
            if (Live.Is(d))
            {
                var v = me - d.Transform.Position;
                v.Y = 0;
                float l = v.Length();
                if (l > 0.01f) away += v / (l * l);
            }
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
        Log.Info($"autopilot: at ({p.X:F0}, {p.Z:F0}), health {hp?.currentHP ?? 0}, task {task?.Name ?? "none"} {task?.ProgressText}, attacked by {enemy?.Owner.Name ?? "nobody"}");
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
            float d = Flat(npc.Transform.Position - me);
            if (d < bestD) { bestD = d; best = npc.Transform; }
        }
        return best;
    }

    static void Hands(float forward, float turn)
    {
        In.SetAxis(InputAxes.Vertical, forward);
        In.SetAxis(InputAxes.Horizontal, turn);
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
        Summary = $"autopilot: {which} {how} after {simulated.ToString("F1", CultureInfo.InvariantCulture)} s of play ({real.Elapsed.TotalSeconds.ToString("F1", CultureInfo.InvariantCulture)} s real)";
        Log.Info(Summary);
        Hands(0, 0);
        In.SetAxis(InputAxes.Attack, 0);
        In.SetAxis(InputAxes.Eat, 0);
        In.SetAxis(InputAxes.Jump, 0);
        Runtime.CurrentOrThrow.RequestQuit();
    }
}
