using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Bench;

/// <summary>
/// The scripted quest run: in each hills scene named (WOLF_HILLS and DEER_HILLS unless given), the quest autoplay
/// takes ten quests in a row at the nearest giver, plays and confirms each; prints the kind, text and time of each,
/// and says STUCK for one not won within ten simulated minutes.
/// Arguments: scene names; --trace prints where the autoplay stands every ten simulated seconds.
/// </summary>
public static class QuestRunBench
{
    const float FrameTime = 0.02f;
    const int Quests = 10;

    public static void Run(string[] args)
    {
        bool trace = args.Contains("--trace");
        var named = args.Where(a => a != "--trace").ToArray();
        var scenes = named.Length > 0 ? named : new[] { "WOLF_HILLS", "DEER_HILLS" };
        Log.EchoToConsole = false;
        foreach (var scene in scenes) RunScene(scene, trace);
    }

    static void RunScene(string scene, bool trace)
    {
        int errors = 0;
        Action<LogLevel, string> count = (level, _) => { if (level >= LogLevel.Error) errors++; };
        Log.MessageLogged += count;
        using var host = new TestHost(seed: 21) { FrameTime = FrameTime };
        var catalogue = QuestSoakBench.Open(host);
        try
        {
            host.Runtime.Scenes.LoadScene(scene);
            host.Step(50);
            var auto = new QuestAutoplay(host.Runtime);
            int won = 0;
            for (int n = 1; n <= Quests; n++)
            {
                int frames = 0;
                while (auto.State != QuestAutoplay.Phase.Done && frames < 50 * 600) 
                {
                    auto.Step(); host.Step(); frames++;
                    if (trace && frames % 500 == 0) Console.WriteLine("  " + auto.Describe());
                }
                bool ok = auto.State == QuestAutoplay.Phase.Done;
                if (ok) won++;
                Console.WriteLine($"{scene} quest {n}: kind {auto.Kind}, {auto.PlayFrames * FrameTime:0.0} s played, {frames * FrameTime:0.0} s in all{(ok ? "" : " STUCK in " + auto.State)}: '{auto.Text}'");
                if (!ok) break;
                auto.Next();
            }
            Console.WriteLine($"{scene}: {won} of {Quests} won, recoveries {auto.Recoveries}, lost {auto.Losses}, errors logged {errors}");
        }
        finally
        {
            catalogue.Uninstall();
            Log.MessageLogged -= count;
        }
    }
}
