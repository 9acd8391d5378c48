using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Bench;

/// <summary>
/// Managed allocation on the player's combat path in a game scene with the heads-up display built: the animal
/// biting a creature that cannot die (attack held), an enemy wolf biting the animal quicker than the blood flash
/// fades (so flashes overlap), and the animal jumping again and again. Each phase warms up first, so runs that
/// are kept for reuse already exist; then it prints the bytes per bite, per hit taken and per jump.
/// Arguments: measured seconds per phase (10).
/// </summary>
public static class PlayerCombatBench
{
    const float FrameTime = 0.02f;

    public static void Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10f;
        int frames = (int)MathF.Round(seconds / FrameTime);
        Log.EchoToConsole = false;
        warnings = 0;
        Action<LogLevel, string> counter = (level, _) => { if (level >= LogLevel.Warning) warnings++; };
        Log.MessageLogged += counter;
        try { Measure(frames); }
        finally { Log.MessageLogged -= counter; }
    }

    static int warnings;

    /// <summary>The content folder's heads-up display template, copied into the scene as the game scenes do.</summary>
    static GUIController Hud()
    {
        var root = GameSetup.FindContent() ?? throw new InvalidOperationException("no content folder: run from the repository");
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        var reader = new DocumentReader(new DocumentLayer(new FolderSource(root))) { Assets = UiSprites.Make };
        return SceneObject.Instantiate(reader.ReadTemplate(HudRoot.TemplatePath)).GetComponent<GUIController>()!;
    }

    static void Measure(int frames)
    {
        using var host = new TestHost(seed: 3) { FrameTime = FrameTime };

        var main = host.Create("Main");
        var registry = main.AddComponent<MainController>();
        var data = host.Create("Data").AddComponent<DataController>();
        data.currentPlayMode = DataController.mode.SURVIVLE;
        registry.controllers.Add(data);
        var combat = main.AddComponent<CombatController>();
        registry.controllers.Add(combat);
        var gui = Hud();

        var terrain = host.Create("Terrain");
        terrain.Layer = Layers.Terrain;
        terrain.AddComponent<TerrainCollider>().heightField =
            HeightField.FromFunction(129, 129, 1f, new Vector3(-64, 0, -64), (_, _) => 0f);

        var roster = main.AddComponent<AnimalController>();
        roster.animals.Add(new PlayerAnimalType { animalPrefub = PlayerTemplate(), Etype = Kind.Wolf, image = new Sprite("wolf", "avatar:Wolf") });
        roster.currentType = Kind.Wolf;
        roster.spawnPos = host.Create("SpawnPoint").Transform;
        registry.controllers.Add(roster);

        var prey = Creature(host, "Prey", new Vector3(0, 0, 1.6f), DmgTaker.Type.ally, dealer: false);
        host.Step(5);
        var player = roster.currentPlayer!;
        var playerTaker = player.GetComponent<DmgTaker>()!;
        var preyTaker = prey.GetComponent<DmgTaker>()!;
        Console.WriteLine($"player combat: {frames * FrameTime:0.#} s per phase at {1 / FrameTime:0} frames/s, heads-up display built"
            + (gui.blood != null && gui.attackCD != null ? "" : " (blood overlay or attack overlay MISSING)"));

        // Bites: attack held against a creature that does not fight back.
        host.Input.SetAxis("Attack", 1f);
        host.Step(100);
        int bites = 0, hp = preyTaker.currentHP;
        long bytes = Allocated(() =>
        {
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                if (preyTaker.currentHP != hp) { bites++; hp = preyTaker.currentHP; }
            }
        });
        host.Input.SetAxis("Attack", 0f);
        Print("bites", bytes, frames, bites, "bite", $"{frames} attack steps, {bytes / (double)frames:F1} B per step");
        long total = bytes;
        prey.Owner.SetActive(false);
        host.Step(50);

        // Hits taken: an enemy wolf bites about every 0.3 s, about as long as a flash takes to fade, so half of its bites land during one.
        var enemy = Creature(host, "Enemy", player.Transform.Position + new Vector3(0, 0, 1.6f), DmgTaker.Type.enemy, dealer: true);
        enemy.Transform.Rotation = MathX.Euler(0, 180, 0);
        host.Step(2);
        enemy.GetComponent<DmgDealer>()!.currentTarget = playerTaker;
        enemy.currentBehaivorType = NPC.behaviorType.attack;
        host.Step(100);
        int hits = 0;
        hp = playerTaker.currentHP;
        int overlapping = 0;
        bytes = Allocated(() =>
        {
            for (int i = 0; i < frames; i++)
            {
                bool flashing = gui.blood != null && gui.blood.Owner.ActiveSelf;
                host.Step();
                if (playerTaker.currentHP != hp)
                {
                    hits++;
                    hp = playerTaker.currentHP;
                    if (flashing) overlapping++;
                }
            }
        });
        Print("hits taken", bytes, frames, hits, "hit", $"{overlapping} of them during a running flash");
        total += bytes;
        enemy.Owner.SetActive(false);
        host.Step(50);

        // Jumps: the button held, so the animal jumps again as soon as it is allowed.
        host.Input.SetAxis("Jump", 1f);
        host.Step(200);
        int jumps = 0;
        bool wasJumping = player.isJumping;
        bytes = Allocated(() =>
        {
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                if (player.isJumping && !wasJumping) jumps++;
                wasJumping = player.isJumping;
            }
        });
        host.Input.SetAxis("Jump", 0f);
        Print("jumps", bytes, frames, jumps, "jump", "");
        total += bytes;
        Console.WriteLine($"  warnings logged: {warnings}; routines running at the end: {host.Runtime.Routines.ActiveCount}");
        Console.WriteLine($"  target: 0 B per bite, hit and jump -> {(total == 0 && bites > 0 && hits > 0 && jumps > 0 ? "met" : "NOT met")}");
    }

    static long Allocated(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static void Print(string phase, long bytes, int frames, int events, string one, string note)
    {
        string per = events > 0 ? $"{bytes / (double)events:F0} B per {one}" : $"no {one} happened";
        Console.WriteLine($"  {phase,-10}: {events} x {one}, {bytes} B in all ({bytes / (double)frames:F1} B/frame), {per}" + (note.Length > 0 ? $"; {note}" : ""));
    }

    static Player PlayerTemplate()
    {
        var p = BenchScenes.WolfTemplate(movementForce: 4f);
        var t = p.Owner;
        p.jumpSpeed = 4f;
        p.jumpCD = 1f;
        t.AddComponent<Crit>();
        t.AddComponent<Defense>();
        t.AddComponent<DmgTaker>().maxHP = 1_000_000;
        var zoneObject = new SceneObject("AttackZone", detached: true);
        zoneObject.Transform.SetParent(t.Transform, keepWorld: false);
        zoneObject.Transform.LocalPosition = new Vector3(0, 0.8f, 1f);
        zoneObject.AddComponent<AttackZone>();
        var zone = zoneObject.AddComponent<SphereCollider>();
        zone.radius = 0.75f;
        zone.isTrigger = true;
        var dealer = t.AddComponent<DmgDealer>();
        dealer.maxDmg = 1;
        dealer.autoTargetRange = 5f;
        dealer.attackCD = 0.5f;
        dealer.attackZone = zone;
        // The squad's straggler check runs on its own clock, every second as in the game.
        t.AddComponent<SquadLeader>();
        return p;
    }

    static NPC Creature(TestHost host, string name, Vector3 at, DmgTaker.Type attitude, bool dealer)
    {
        var o = host.Create(name, at);
        BenchScenes.CreatureBody(o, kinematic: true);
        BenchScenes.AddEndlessTaker(o, attitude);
        if (dealer) BenchScenes.AddBiter(o, attackCD: 0.25f);
        var npc = o.AddComponent<NPC>();
        npc.animator = o.AddComponent<Animator>();
        npc.type = Kind.Wolf;
        npc.currentBehaivorType = NPC.behaviorType.standStill;
        npc.movementForce = 2.5f;
        npc.rotationSpeed = 4f;
        npc.groundLayer = 1 << Layers.Terrain;
        return npc;
    }
}
