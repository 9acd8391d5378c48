using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// The benchmark walk: the player's animal walks a fixed route through the hills — from the start down to the lake
/// shore and along it, up the track and the street to the village square, then south into the wood — stopping to fight whatever comes
/// within reach, with the camera following as in play. The route takes a fixed number of frames at a fixed frame
/// time, so every run sees the same world; each stretch names the frames it covers, and the run ends after the
/// last. The animal is healed when it runs low, so a fight never ends the walk.
/// </summary>
public class BenchWalk : Component
{
    public sealed record Stretch(string Name, int Frames, Vector2[] Points);

    /// <summary>Frames standing at the start before the walk (the scene settles, first uploads are done).</summary>
    public const int SettleFrames = 120;

    public static readonly Stretch[] Route =
    {
        new("lake", 1200, new Vector2[] { new(14, 14), new(28, 36), new(12, 50), new(-5, 30) }),
        new("village", 2100, new Vector2[] { new(-8, -12), new(-35, -40), new(-62, -64), new(-105, -70), new(-110, -100) }),
        new("forest", 1500, new Vector2[] { new(-90, -120), new(-60, -150), new(-40, -175), new(-20, -200) }),
    };

    /// <summary>Frames of one time along the route (summed once: the walk reads it every frame).</summary>
    public static readonly int LapFrames = Route.Sum(s => s.Frames);

    /// <summary>Frames of the whole run of one lap, settling included.</summary>
    public static int TotalFrames => SettleFrames + LapFrames;

    /// <summary>Times the route is walked; from the second on the stretches are labelled "lake 2" and so on.</summary>
    public int laps = 1;

    int frame, stretch, point, fightFrames, fightPause, fights, buttonCooldown;
    // Searched into again and again while the game is held: the walk must not add allocation of its own.
    readonly List<Button> buttons = new();

    /// <summary>Adds the walk to the active scene.</summary>
    public static BenchWalk Start(int laps = 1)
    {
        var walk = new SceneObject("BenchWalk").AddComponent<BenchWalk>();
        walk.laps = Math.Max(1, laps);
        return walk;
    }

    int RunFrames => SettleFrames + laps * LapFrames;

    protected override void OnUpdate()
    {
        var input = Runtime.CurrentOrThrow.Input;
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        frame++;
        if (frame <= SettleFrames || player == null || !player.IsLive)
        {
            FrameLabel.Current = null;
            if (frame > RunFrames) Runtime.CurrentOrThrow.RequestQuit();
            return;
        }
        int f = frame - SettleFrames;
        int lap = (f - 1) / LapFrames;
        if (lap < laps) f -= lap * LapFrames;
        stretch = 0;
        while (stretch < Route.Length && f > Route[stretch].Frames) { f -= Route[stretch].Frames; stretch++; }
        if (lap >= laps || stretch >= Route.Length)
        {
            FrameLabel.Current = null;
            var end = player.Transform.Position;
            var pool = Runtime.CurrentOrThrow.Pool;
            if (!Runtime.CurrentOrThrow.QuitRequested)
                Log.Info($"walk: done at ({end.X:F0}, {end.Z:F0}) after {fights} fights, reached point {point} of the last stretch; pooled copies {pool.Reused} reused, {pool.Made} made, {pool.Prewarmed} made ahead, {pool.LetGo} let go");
            input.SetOnScreenAxis(InputAxes.Vertical, 0);
            input.SetOnScreenAxis(InputAxes.Horizontal, 0);
            input.SetOnScreenAxis(InputAxes.Attack, 0);
            Runtime.CurrentOrThrow.RequestQuit();
            return;
        }
        var s = Route[stretch];
        string label = lap == 0 ? s.Name : LapLabel(s.Name, lap);
        if (f == 1)
        {
            point = 0;
            var at = player.Transform.Position;
            Log.Info($"walk: {label} starts at ({at.X:F0}, {at.Z:F0}), {fights} fights so far");
        }
        FrameLabel.Current = label;

        // Something holds the game (an advert after a level up): let go of the keys and close it as a player would.
        if (Time.TimeScale == 0f)
        {
            input.SetOnScreenAxis(InputAxes.Vertical, 0);
            input.SetOnScreenAxis(InputAxes.Horizontal, 0);
            input.SetOnScreenAxis(InputAxes.Attack, 0);
            if (buttonCooldown > 0) buttonCooldown--;
            else
            {
                Find.Components(buttons);
                Autopilot.PressFirst(buttons, "walk");
                buttons.Clear();
                buttonCooldown = 20;
            }
            return;
        }
        KeepAlive(player);
        if (Fight(player, input)) return;

        var pos = new Vector2(player.Transform.Position.X, player.Transform.Position.Z);
        while (point < s.Points.Length && Vector2.Distance(pos, s.Points[point]) < 4f) point++;
        if (point >= s.Points.Length)
        {
            // At the end of the stretch early: stand and look around until its frames are done.
            input.SetOnScreenAxis(InputAxes.Vertical, 0);
            input.SetOnScreenAxis(InputAxes.Horizontal, 0.3f);
            return;
        }
        var to = s.Points[point] - pos;
        var fwd3 = player.Transform.Rotation.Rotate(Vector3.UnitZ);
        var fwd = new Vector2(fwd3.X, fwd3.Z);
        // Positive yaw turns right (from +Z towards +X).
        float angle = MathF.Atan2(fwd.X * to.Y - fwd.Y * to.X, Vector2.Dot(fwd, to)) * -180f / MathF.PI;
        input.SetOnScreenAxis(InputAxes.Horizontal, Math.Clamp(angle / 25f, -1f, 1f));
        input.SetOnScreenAxis(InputAxes.Vertical, MathF.Abs(angle) < 70f ? 1f : 0.2f);
    }

    /// <summary>Bites whatever the animal can reach, for up to two seconds, then walks on for four before the next fight.</summary>
    bool Fight(Player player, InputState input)
    {
        if (fightPause > 0) fightPause--;
        var dealer = player.GetComponent<DmgDealer>();
        bool target = false;
        if (dealer != null && fightPause == 0)
        {
            var p = player.Transform.Position;
            foreach (var t in dealer.dmgTakers)
                if (t != null && t.IsLive && !t.isDead && Vector3.Distance(t.Transform.Position, p) <= MathF.Max(dealer.autoTargetRange, 3f)) { target = true; break; }
        }
        if (target && fightFrames < 120)
        {
            fightFrames++;
            input.SetOnScreenAxis(InputAxes.Vertical, 0);
            input.SetOnScreenAxis(InputAxes.Horizontal, 0);
            input.SetOnScreenAxis(InputAxes.Attack, 1);
            return true;
        }
        if (fightFrames > 0) { fightFrames = 0; fightPause = 240; fights++; }
        input.SetOnScreenAxis(InputAxes.Attack, 0);
        return false;
    }

    // Made once per stretch and lap: the label is set every frame.
    static readonly Dictionary<(string, int), string> lapLabels = new();
    static string LapLabel(string name, int lap)
    {
        if (!lapLabels.TryGetValue((name, lap), out var l)) lapLabels[(name, lap)] = l = name + " " + (lap + 1);
        return l;
    }

    static void KeepAlive(Player player)
    {
        var hp = player.GetComponent<DmgTaker>();
        if (hp != null && hp.currentHP < hp.maxHP / 3) hp.currentHP = hp.maxHP;
    }

    protected override void OnDestroyed() => FrameLabel.Current = null;
}
