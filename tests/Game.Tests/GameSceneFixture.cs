using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests;

/// <summary>
/// A headless game scene built in code: registry, game state, roster with a walking and a flying animal
/// template, terrain, the heads-up height slider, the main camera with its smooth follow rig, and a sound
/// controller. Each physics step is one frame (50 frames per second), so one <see cref="Step"/> is one input step.
/// The player's animal is spawned by the roster on the first step; build with <c>start: false</c> to change the
/// scene before that.
/// </summary>
public sealed class GameSceneFixture : IDisposable
{
    public sealed class Options
    {
        public Kind spawnKind = Kind.Wolf;
        public Vector3 spawnPosition = Vector3.Zero;
        /// <summary>Yaw of the spawn point's parent and of the spawn point within it, in degrees.</summary>
        public float spawnParentYaw;
        public float spawnLocalYaw;
        /// <summary>Ground height at a world (x, z); flat 0 when null.</summary>
        public Func<float, float, float>? terrainHeight;
        public int terrainSamples = 129;
        public float terrainCell = 1f;
        public DataController.mode mode = DataController.mode.MISSION;
        public bool camera = true;
        public bool heightSlider = true;
        public bool sound = true;
        public bool start = true;
        /// <summary>The key-value store the scene saves into; pass the same one again to play a next start.</summary>
        public KeyValueStore? store;
        public int seed = 1;
    }

    public const Kind WalkerKind = Kind.Wolf;
    public const Kind FlyerKind = Kind.Pegas;

    public readonly TestHost Host;
    public readonly MainController Registry;
    public readonly DataController Data;
    public readonly AnimalController Roster;
    public readonly SoundController? Sound;
    public readonly SceneObject Terrain;
    public readonly TerrainCollider TerrainCollider;
    public readonly Transform SpawnParent;
    public readonly Transform SpawnPoint;
    public readonly Player WalkerTemplate;
    public readonly Player FlyerTemplate;
    public readonly Sprite WalkerAvatar = new("wolf", "avatar:Wolf");
    public readonly Sprite FlyerAvatar = new("pegas", "avatar:Pegas");
    public readonly HeightSlider? HeightSlider;
    public readonly Slider? Slider;
    public readonly SmoothFollow? Follow;
    public readonly SoundClip Steps = new("wolf-steps", 0.4f);
    public readonly SoundClip JumpClip = new("wolf-jump", 0.3f);
    public readonly List<string> Logs = new();
    readonly Action<LogLevel, string> recorder;

    public Player? Player => Roster.currentPlayer;
    public InputState Input => Host.Input;

    public GameSceneFixture(Options? options = null)
    {
        var o = options ?? new Options();
        Host = new TestHost(o.store, o.seed) { FrameTime = 0.02f };
        Log.EchoToConsole = false;
        recorder = (_, m) => Logs.Add(m);
        Log.MessageLogged += recorder;

        var main = Host.Create("Main");
        Registry = main.AddComponent<MainController>();
        Data = Host.Create("Data").AddComponent<DataController>();
        Data.currentPlayMode = o.mode;
        Registry.controllers.Add(Data);

        Terrain = Host.Create("Terrain");
        Terrain.Layer = Layers.Terrain;
        float half = (o.terrainSamples - 1) * o.terrainCell * 0.5f;
        var height = o.terrainHeight ?? ((_, _) => 0f);
        TerrainCollider = Terrain.AddComponent<TerrainCollider>();
        TerrainCollider.heightField = HeightField.FromFunction(o.terrainSamples, o.terrainSamples, o.terrainCell, new Vector3(-half, 0, -half), height);

        WalkerTemplate = MakeAnimalTemplate("Wolf", WalkerKind, canFly: false);
        FlyerTemplate = MakeAnimalTemplate("Pegas", FlyerKind, canFly: true);

        SpawnParent = Host.Create("Spawns").Transform;
        SpawnParent.Rotation = MathX.Euler(0, o.spawnParentYaw, 0);
        var spawn = Host.Create("SpawnPoint");
        spawn.Transform.SetParent(SpawnParent);
        spawn.Transform.Position = o.spawnPosition;
        spawn.Transform.LocalRotation = MathX.Euler(0, o.spawnLocalYaw, 0);
        SpawnPoint = spawn.Transform;

        Roster = main.AddComponent<AnimalController>();
        Roster.animals.Add(new PlayerAnimalType { animalPrefub = WalkerTemplate, Etype = WalkerKind, image = WalkerAvatar });
        Roster.animals.Add(new PlayerAnimalType { animalPrefub = FlyerTemplate, Etype = FlyerKind, image = FlyerAvatar });
        Roster.currentType = o.spawnKind;
        Roster.spawnPos = SpawnPoint;
        Registry.controllers.Add(Roster);

        if (o.sound)
        {
            Sound = main.AddComponent<SoundController>();
            Sound.monoSource1 = main.AddComponent<AudioSource>();
            Sound.monoSource2 = main.AddComponent<AudioSource>();
            Sound.monoSource3 = main.AddComponent<AudioSource>();
            Sound.npcSounds.Add(new SoundGroup { type = WalkerKind, steps = Steps, jumping = JumpClip });
            Registry.controllers.Add(Sound);
        }

        if (o.heightSlider)
        {
            var canvas = UiBuild.Canvas("HUD");
            Slider = UiBuild.Slider(canvas.Transform, "HeightSlider", SliderDirection.BottomToTop, 0f, 1f, 0.5f);
            HeightSlider = Slider.Owner.AddComponent<HeightSlider>();
            HeightSlider.slider = Slider;
        }

        if (o.camera)
        {
            var cam = Host.Create("Main Camera", new Vector3(0, 10, -20));
            cam.Tag = SoundController.MainCameraTag;
            cam.AddComponent<Camera>();
            Follow = cam.AddComponent<SmoothFollow>();
        }

        if (o.start) Step();
    }

    /// <summary>A detached animal template: body, capsule standing on its pivot, animator and player tuning.</summary>
    public static Player MakeAnimalTemplate(string name, Kind kind, bool canFly)
    {
        var t = new SceneObject(name, detached: true) { Layer = Layers.Player, Tag = "Player" };
        var rb = t.AddComponent<Rigidbody>();
        rb.freezeRotation = true;
        var capsule = t.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.6f;
        capsule.center = new Vector3(0, 0.8f, 0);
        var animator = t.AddComponent<Animator>();
        var p = t.AddComponent<Player>();
        p.animator = animator;
        p.animalType = kind;
        p.rotationSpeed = 3f;
        p.movementForce = 4f;
        p.jumpSpeed = 4f;
        p.jumpCD = 1f;
        p.canFly = canFly;
        return p;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.Step((int)MathF.Round(seconds / Host.FrameTime));

    /// <summary>Sets a virtual axis from the on-screen controls.</summary>
    public void Screen(string axis, float value) => Host.Input.SetOnScreenAxis(axis, value);
    /// <summary>Sets a device axis (keyboard, gamepad).</summary>
    public void Device(string axis, float value) => Host.Input.SetAxis(axis, value);

    public float GroundHeightAt(Vector3 p) => TerrainCollider.SampleHeight(p.X, p.Z);

    public void Dispose()
    {
        Log.MessageLogged -= recorder;
        Host.Dispose();
    }
}
