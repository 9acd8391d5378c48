using System.Globalization;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Documents;

namespace Herdlands.Game;

/// <summary>What a newcomer run got done, and a line saying when.</summary>
public sealed record NewcomerResult(bool Done, string Report)
{
    public Dictionary<string, float> Times { get; init; } = new();
}

/// <summary>
/// Scripted newcomer sessions in a real game scene, played by <see cref="NewcomerBot"/> through the keys alone. What
/// the bot "sees" is what is on the screen: where creatures, water and the buttons are, and the bars.
/// </summary>
public static class NewcomerRuns
{
    static ContentCatalogue? catalogue;
    static TestHost? host;

    static readonly string[] Sounds = { "step", "hit", "attack", "miss", "jump", "eat", "drink", "click", "win", "levelup", "lose", "ambient_HILLS" };

    /// <summary>Loads a game scene headless at a fixed frame time, with a fresh store (no progress yet).</summary>
    public static TestHost Load(string contentFolder, string scene, int seed, float frameTime)
    {
        Unload();
        Log.EchoToConsole = false;
        // The runs time the play itself: a promotion would stop the game clock under the bot.
        ServiceSettings.Current = new ServiceSettings { housePromotions = false };
        host = new TestHost(new KeyValueStore(), seed) { FrameTime = frameTime };
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        UiSprites.Install();
        foreach (var name in Sounds) if (Assets.Get<SoundClip>(name) == null) Assets.Register(new SoundClip(name, 0.5f));
        foreach (var k in Enum.GetNames<AnimalController.EntityTypes>())
            foreach (var n in new[] { "cry_" + k, "die_" + k })
                if (Assets.Get<SoundClip>(n) == null) Assets.Register(new SoundClip(n, 0.5f));
        catalogue = ContentCatalogue.Start(contentFolder, host.Runtime);
        host.Runtime.Scenes.LoadScene(scene);
        host.Step();
        return host;
    }

    public static void Unload()
    {
        catalogue?.Uninstall();
        catalogue = null;
        host?.Dispose();
        host = null;
    }

    /// <summary>Frames a run may take: its game time at full speed, twice over, so a world left paused cannot hold the bot for ever.</summary>
    static int FrameBudget(TestHost h, float limit) => (int)(2f * limit / MathF.Max(h.FrameTime, 1e-3f)) + 100;

    static Player? PlayerOf() => MainController.Get<AnimalController>()?.currentPlayer;

    static bool Shown(Engine.UI.Button? b) => b != null && b.IsLive && b.Owner.ActiveInHierarchy;

    static bool Lost() => MainController.Get<GUIController>()?.activeScreen is ScreenLose;

    static string F(float t) => t.ToString("F1", CultureInfo.InvariantCulture) + " s";

    // ------------------------------------------------------------------ hunting

    /// <summary>Hunts the nearest prey it sees until the animal reaches its next level or the time is up.</summary>
    public static NewcomerResult HuntToFirstLevel(TestHost h, float limit)
    {
        var p = PlayerOf();
        if (p == null) return new NewcomerResult(false, "no player's animal");
        var bot = new NewcomerBot(h.Input);
        var xp = p.GetComponent<Experience>()!;
        int startLevel = xp.currentLvl;
        var gui = MainController.Get<GUIController>();
        double start = Time.Now;
        int kills = 0, missesBefore = p.misses;
        var killed = new HashSet<NPC>();
        NPC? prey = null;
        double nextChoice = 0, lastEat = -1;
        float roamYaw = 0f;
        var hunger = p.GetComponent<Hunger>();
        var hp = p.GetComponent<DmgTaker>()!;
        var dealer = p.GetComponent<DmgDealer>()!;
        var stamina = p.GetComponent<Stamina>();
        int deaths = 0;
        int frames = 0, budget = FrameBudget(h, limit);
        while (Time.Now - start < limit && frames++ < budget)
        {
            double now = Time.Now;
            if (Lost() || hp.isDead) { deaths++; break; }
            if (xp.currentLvl > startLevel)
            {
                float t = (float)(now - start);
                return new NewcomerResult(true, $"first level at {F(t)}, {kills} kills, {p.misses - missesBefore} misses") { Times = { ["level"] = t } };
            }
            var keys = BotKeys.None;
            var me = p.Transform.Position;

            if (prey != null && prey.GetComponent<DmgTaker>() is { isDead: true } && killed.Add(prey)) kills++;
            if (now >= nextChoice || !Huntable(prey, p))
            {
                prey = ChoosePrey(p, prey);
                nextChoice = now + 0.5;
            }
            // A carcass in reach when hungry, or hurt: eat.
            if (gui != null && Shown(gui.eatButton) && (hunger == null || hunger.currentValue < hunger.maxValue * 0.9f || hp.currentHP < hp.maxHP * 0.8f))
            {
                if (now - lastEat > 0.5) { keys |= BotKeys.Eat; lastEat = now; }
            }
            var threat = Threat(p);
            if (threat != null)
            {
                // Something too strong is after the animal: run, as a person would, and come back later.
                var away = me + (me - threat.Transform.Position);
                keys |= NewcomerBot.Steer(p.Transform, away, 10f, out _) | BotKeys.Forward;
                if (stamina != null && !stamina.winded) keys |= BotKeys.Sprint;
                prey = null;
            }
            else if (prey != null)
            {
                var at = prey.Transform.Position;
                float dist = NewcomerBot.FlatDistance(me, at);
                keys |= NewcomerBot.Steer(p.Transform, at, 8f, out float yaw);
                if (MathF.Abs(yaw) < 70f || dist > 4f) keys |= BotKeys.Forward;
                bool fleeing = prey.currentBehaivorType == NPC.behaviorType.runAway;
                if ((fleeing || dist < 10f) && dist > 1.5f && stamina != null && !stamina.winded) keys |= BotKeys.Sprint;
                if (dist < dealer.autoTargetRange * 1.6f && MathF.Abs(yaw) < 75f) keys |= BotKeys.Attack;
            }
            else
            {
                // Nothing in sight: walk on, turning now and then, as a person looking around would.
                if ((int)(now / 6) % 2 == 0) roamYaw = 1f;
                keys |= BotKeys.Forward | (roamYaw > 0 && (int)(now * 2) % 5 == 0 ? BotKeys.Right : BotKeys.None);
            }
            bot.Want(now, keys);
            DeclineOffers();
            h.Step();
        }
        float spent = (float)(Time.Now - start);
        return new NewcomerResult(false, deaths > 0 ? $"killed by {hp.dmgDealer?.Owner.Name ?? "?"} at {F(spent)}, level {xp.currentLvl + 1}, exp {xp.currentExp}" : $"no level in {F(spent)}, exp {xp.currentExp}");
    }

    /// <summary>A creature after the animal that it should not fight: much stronger, or one of several.</summary>
    /// <summary>
    /// A quest giver's offer pauses the game until it is answered; the newcomer is busy with something else and
    /// declines, as a person would, so the clock runs on.
    /// </summary>
    static void DeclineOffers()
    {
        foreach (var q in Find.Components<ScreenTakeQuest>())
            if (q.IsLive && q.IsActiveAndEnabled) q.Decline();
    }

    static NPC? Threat(Player p)
    {
        var me = p.Transform.Position;
        var myTaker = p.GetComponent<DmgTaker>();
        if (myTaker == null) return null;
        NPC? worst = null;
        int attackers = 0, power = 0;
        foreach (var n in Find.Components<NPC>())
        {
            if (!n.IsLive || !n.Owner.ActiveInHierarchy) continue;
            var d = n.GetComponent<DmgDealer>();
            var t = n.GetComponent<DmgTaker>();
            if (d == null || t == null || t.isDead || d.currentTarget != myTaker) continue;
            if (NewcomerBot.FlatDistance(me, n.Transform.Position) > 15f) continue;
            attackers++;
            power += t.currentHP;
            if (worst == null || t.currentHP > worst.GetComponent<DmgTaker>()!.currentHP) worst = n;
        }
        if (worst == null) return null;
        // Worth fighting only alone and clearly weaker than the animal, or when the animal is still healthy.
        bool outmatched = power > myTaker.currentHP * 0.9f || (attackers > 1 && myTaker.currentHP < myTaker.maxHP * 0.6f);
        return outmatched ? worst : null;
    }

    static bool Huntable(NPC? n, Player p)
    {
        if (n == null || !n.IsLive || !n.Owner.ActiveInHierarchy) return false;
        var t = n.GetComponent<DmgTaker>();
        if (t == null || t.isDead || !t.canTakeDmg) return false;
        var dealer = p.GetComponent<DmgDealer>();
        if (dealer == null || !AimAssist.Admissible(dealer, t)) return false;
        // Out of reach: in deep water, or a bird in the air when the animal cannot fly.
        if (!p.canFly && n.DistanceToGround() > 1.2f) return false;
        return Water.DepthAt(n.Transform.Position) < n.BodyHeight * Entity.SwimDepth;
    }

    /// <summary>The nearest creature it could take: timid ones first; one that is attacking the animal at once.</summary>
    static NPC? ChoosePrey(Player p, NPC? current)
    {
        var me = p.Transform.Position;
        var myTaker = p.GetComponent<DmgTaker>();
        var myDealer = p.GetComponent<DmgDealer>();
        int myHp = myTaker?.maxHP ?? 100;
        NPC? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var n in Find.Components<NPC>())
        {
            if (!Huntable(n, p)) continue;
            var t = n.GetComponent<DmgTaker>()!;
            float d = NewcomerBot.FlatDistance(me, n.Transform.Position);
            if (d > 70f) continue;
            bool attackingMe = n.GetComponent<DmgDealer>() is { } nd && nd.currentTarget == myTaker;
            if (attackingMe && d < 8f) return n;
            // Leave alone what is much stronger than the animal.
            if (t.maxHP > myHp * 1.2f) continue;
            float score = d + (t.type == DmgTaker.Type.neutral ? 0f : 25f) + (n == current ? -6f : 0f);
            if (score < bestScore) { best = n; bestScore = score; }
        }
        return best;
    }

    // ------------------------------------------------------------------ the pigeon

    /// <summary>Climbs, flies to the lake, skims down and drinks, lands on the shore and takes off again.</summary>
    public static NewcomerResult Pigeon(TestHost h, float limit = 180f)
    {
        var p = PlayerOf();
        if (p == null || !p.canFly) return new NewcomerResult(false, "no flying animal");
        var ground = Find.Component<ProceduralTerrain>();
        if (ground == null || ground.lakes.Count == 0) return new NewcomerResult(false, "no lake");
        var lake = ground.lakes[0];
        var lakeCentre = new Vector3(lake.center.X, 0, lake.center.Y) + ground.Transform.Position;
        var gui = MainController.Get<GUIController>();
        var thirst = p.GetComponent<Thirst>()!;
        var bot = new NewcomerBot(h.Input);
        var times = new Dictionary<string, float>();
        double start = Time.Now, stageStart = start, lastTap = -1;
        int stage = 0; // 0 climb, 1 to the lake, 2 skim down, 3 drink, 4 to the shore, 5 land, 6 rest, 7 take off
        Vector3 shore = Vector3.Zero;
        int thirstBefore = 0, thirstAfter = 0;
        int frames = 0, budget = FrameBudget(h, limit);
        while (Time.Now - start < limit && stage < 8 && frames++ < budget)
        {
            double now = Time.Now;
            if (Lost()) break;
            var me = p.Transform.Position;
            float height = p.DistanceToGround();
            Water.TryGetDepth(me, out float depth, out float surface);
            var keys = BotKeys.None;
            switch (stage)
            {
                case 0:
                    keys = BotKeys.Up;
                    if (height > 6f) { stage = 1; }
                    break;
                case 1:
                    keys = NewcomerBot.Steer(p.Transform, lakeCentre, 6f, out _) | BotKeys.Forward;
                    if (NewcomerBot.FlatDistance(me, lakeCentre) < lake.radius * 0.5f && depth > 1f) stage = 2;
                    break;
                case 2:
                    keys = BotKeys.Down;
                    if (gui != null && Shown(gui.drinkButton))
                    {
                        times["over the water"] = (float)(now - start);
                        thirstBefore = thirst.currentValue;
                        stage = 3; stageStart = now;
                    }
                    break;
                case 3:
                    if (now - lastTap > 0.5) { keys = BotKeys.Eat; lastTap = now; }
                    if (thirst.currentValue >= thirst.maxValue && now - stageStart > 1.0)
                    {
                        thirstAfter = thirst.currentValue;
                        times["drank"] = (float)(now - start);
                        // The nearest dry ground: straight back towards where it came from.
                        var back = me - lakeCentre; back.Y = 0;
                        shore = lakeCentre + Vector3.Normalize(back) * (lake.radius + lake.shore * 0.6f);
                        stage = 4;
                    }
                    break;
                case 4:
                    keys = NewcomerBot.Steer(p.Transform, shore, 6f, out _) | BotKeys.Forward;
                    if (height < 3f) keys |= BotKeys.Up;
                    if (NewcomerBot.FlatDistance(me, shore) < 3f) stage = 5;
                    break;
                case 5:
                    keys = BotKeys.Down;
                    if (p.landed) { times["landed"] = (float)(now - start); stage = 6; stageStart = now; }
                    break;
                case 6:
                    if (now - stageStart > 2.0) stage = 7;
                    break;
                case 7:
                    keys = BotKeys.Up;
                    if (!p.landed && p.isFlying && p.DistanceToGround() > 2f) { times["took off"] = (float)(now - start); stage = 8; }
                    break;
            }
            bot.Want(now, keys);
            DeclineOffers();
            h.Step();
        }
        bool done = stage >= 8;
        string report = string.Join(", ", times.Select(kv => kv.Key + " at " + F(kv.Value)));
        if (times.ContainsKey("drank")) report += $" (thirst {thirstBefore} → {thirstAfter} of {thirst.maxValue})";
        if (!done) report += $"; stuck at stage {stage}";
        return new NewcomerResult(done, report) { Times = times };
    }

    // ------------------------------------------------------------------ the horse

    /// <summary>Walks to the lake's western shore and straight across it to the eastern one.</summary>
    public static NewcomerResult SwimAcross(TestHost h, float limit = 180f)
    {
        var p = PlayerOf();
        if (p == null) return new NewcomerResult(false, "no player's animal");
        var ground = Find.Component<ProceduralTerrain>();
        if (ground == null || ground.lakes.Count == 0) return new NewcomerResult(false, "no lake");
        var lake = ground.lakes[0];
        var c = new Vector3(lake.center.X, 0, lake.center.Y) + ground.Transform.Position;
        var west = c - Vector3.UnitX * (lake.radius + 10f);
        var east = c + Vector3.UnitX * (lake.radius + 12f);
        var bot = new NewcomerBot(h.Input);
        var times = new Dictionary<string, float>();
        double start = Time.Now;
        int stage = 0;
        float swum = 0f, worstSink = 0f;
        int frames = 0, budget = FrameBudget(h, limit);
        while (Time.Now - start < limit && stage < 3 && frames++ < budget)
        {
            double now = Time.Now;
            if (Lost()) break;
            var me = p.Transform.Position;
            var goal = stage == 0 ? west : east;
            var keys = NewcomerBot.Steer(p.Transform, goal, 5f, out float yaw) | (MathF.Abs(yaw) < 60f ? BotKeys.Forward : BotKeys.None);
            if (stage == 0 && NewcomerBot.FlatDistance(me, west) < 4f) { stage = 1; times["at the shore"] = (float)(now - start); }
            if (p.water == WaterState.Swimming)
            {
                if (!times.ContainsKey("swimming")) times["swimming"] = (float)(now - start);
                swum += h.FrameTime;
                // How far the back of the animal is under the surface (negative: above it).
                if (Water.TryGetDepth(me, out _, out float surface)) worstSink = MathF.Max(worstSink, surface - (me.Y + p.BodyHeight));
            }
            if (stage == 1 && times.ContainsKey("swimming") && p.water == WaterState.Dry && me.X > c.X) { stage = 2; times["out on the far side"] = (float)(now - start); }
            if (stage == 2) stage = 3;
            bot.Want(now, keys);
            DeclineOffers();
            h.Step();
        }
        bool done = stage >= 3;
        string report = string.Join(", ", times.Select(kv => kv.Key + " at " + F(kv.Value))) + $"; {F(swum)} swimming, back at worst {worstSink:F2} under the surface";
        return new NewcomerResult(done && worstSink <= 0f, report) { Times = times };
    }
}
