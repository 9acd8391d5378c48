using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// A small rolling terrain made from a few numbers (a meadow in the middle, a lake, a rim of hills), so a backdrop
/// document carries the recipe rather than thousands of heights. The field is built when the object is created and
/// handed to the terrain renderer on the same object.
/// </summary>
public class MenuTerrain : Component
{
    public int seed = 1;
    /// <summary>Samples per side.</summary>
    public int samples = 81;
    public float cellSize = 2f;
    /// <summary>Height of the gentle swell everywhere.</summary>
    public float roughness = 5f;
    /// <summary>Height of the hills towards the edges.</summary>
    public float rimHeight = 16f;
    /// <summary>The flat meadow around the centre.</summary>
    public float meadowRadius = 14f;
    public float meadowHeight = 1.5f;
    public Vector2 lakeCenter = new(24f, 30f);
    public float lakeRadius = 14f;
    public float lakeDepth = 3f;

    [NotSerialized] public HeightField? field;

    protected override void OnCreated()
    {
        field = Build();
        var r = GetComponent<TerrainRenderer>();
        if (r != null) r.heightField = field;
    }

    public float HalfSize => (samples - 1) * cellSize * 0.5f;

    /// <summary>The height field of these settings, centred on the object.</summary>
    public HeightField Build()
    {
        int n = Math.Max(2, samples);
        float half = HalfSize;
        return HeightField.FromFunction(n, n, cellSize, new Vector3(-half, 0f, -half), Height);
    }

    /// <summary>Ground height at a point of the object's space.</summary>
    public float Height(float x, float z)
    {
        float ox = seed * 17.31f, oz = seed * 5.77f;
        float h = (Noise.Fractal(x * 0.03f + ox, z * 0.03f + oz, 3) - 0.5f) * roughness;
        // Hills grow towards the edges, more behind the meadow than in front of it.
        float half = HalfSize;
        float d = MathF.Sqrt(x * x + z * z) / half;
        float rim = MathX.Clamp01((d - 0.35f) / 0.6f);
        float back = z > 0 ? 1f : 0.55f;
        h += rim * rim * rimHeight * back * (0.6f + 0.8f * Noise.Fractal(x * 0.02f + oz, z * 0.02f + ox, 2));
        float m = MathX.Clamp01(1f - MathF.Sqrt(x * x + z * z) / meadowRadius);
        m = m * m * (3 - 2 * m);
        h = MathX.LerpUnclamped(h, meadowHeight, m);
        float dl = Vector2.Distance(new Vector2(x, z), lakeCenter) / MathF.Max(lakeRadius, 0.1f);
        if (dl < 1.5f)
        {
            float bowl = dl < 1f ? -lakeDepth * (1f - dl * dl) : 0f;
            float k = MathX.Clamp01((1.5f - dl) / 0.5f);
            h = MathX.LerpUnclamped(h, MathF.Min(h, 0.6f) + bowl, k);
        }
        return h;
    }
}

/// <summary>One location's backdrop: its terrain, plants and creatures, light, and the spot where the chosen animal stands.</summary>
public class MenuWorld : Component
{
    public DataController.location location;
    /// <summary>Where the showcased animal stands.</summary>
    public Transform? stage;
    /// <summary>The animal shown when no choice of this location is known.</summary>
    public DataController.animal defaultAnimal = DataController.animal.WOLF;
    /// <summary>Name of the looped ambience clip.</summary>
    public string ambientClip = "";
}

/// <summary>Camera place and aim relative to the stage (for an animal of average size) while a panel shows.</summary>
public class MenuShot
{
    public SceneObject? screen;
    public Vector3 camera;
    public Vector3 target;
}

/// <summary>
/// The living picture behind the menu: the location being looked at (pointed at, selected with the keys, or
/// chosen) with the animal being looked at standing in it. The camera frames the land on the title and location
/// screens and moves close to the animal on the later ones.
/// </summary>
public class MenuBackdrop : Component
{
    public List<MenuWorld> worlds = new();
    public Transform? cameraRig;
    public CreatureModel? showcase;
    /// <summary>How the camera frames the animal over particular panels; the first shown panel's shot wins.</summary>
    public List<MenuShot> shots = new();
    /// <summary>Camera place and aim relative to the stage over every other panel: wide over the land.</summary>
    public Vector3 wideCamera = new(-4f, 5f, -16f);
    public Vector3 wideTarget = new(2f, 2f, 6f);
    /// <summary>Seconds for the camera to settle on a new framing.</summary>
    public float cameraSmoothing = 0.6f;
    /// <summary>Degrees the wide view sways to either side.</summary>
    public float swayDegrees = 6f;
    /// <summary>Yaw of the showcased animal on its stage.</summary>
    public float showcaseYaw = 215f;

    [NotSerialized] public MenuWorld? shownWorld;
    [NotSerialized] public DataController.animal shownAnimal;
    [NotSerialized] bool hasAnimal;
    [NotSerialized] float swayTime;
    [NotSerialized] bool placed;
    [NotSerialized] Vector3 camPos, aimPos;

    protected override void OnFirstActive() => Refresh(0f, snap: true);

    protected override void OnLateUpdate() => Refresh(Time.UnscaledDeltaTime, snap: false);

    void Refresh(float dt, bool snap)
    {
        var data = DataController.Instance;
        var location = ChooseLocation(data, Pointed<ButtonLocation>());
        var world = WorldFor(location);
        if (world != shownWorld) ShowWorld(world);
        if (world == null) return;
        var animal = ChooseAnimal(data, world, Pointed<ButtonAnimal>());
        if (!hasAnimal || animal != shownAnimal) ShowAnimal(animal);
        if (showcase != null && world.stage != null)
        {
            showcase.Transform.Position = world.stage.Position;
            showcase.Transform.Rotation = MathX.Euler(0f, showcaseYaw, 0f);
        }
        MoveCamera(world, dt, snap || !placed);
    }

    /// <summary>
    /// The entry under the pointer (locked ones too, so a locked location can be previewed), else the one the
    /// keyboard rests on.
    /// </summary>
    static T? Pointed<T>() where T : Component
    {
        var rt = Runtime.Current;
        if (rt == null) return null;
        var ui = UiSystem.Of(rt);
        for (var t = ui.Hovered?.Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return ui.Selected?.GetComponent<T>();
    }

    DataController.location ChooseLocation(DataController? data, ButtonLocation? pointed)
    {
        if (pointed != null && pointed.IsActiveAndEnabled) return pointed.buttonLocation;
        if (data != null && data.dataContainsLocation(data.currentLocation)) return data.currentLocation;
        foreach (var w in worlds)
            if (w != null && data != null && data.dataContainsLocation(w.location)) return w.location;
        return data?.currentLocation ?? DataController.location.HILLS;
    }

    (DataController.animal, DataController.location)? playableAsked;
    bool playableAnswer;
    float playableAge;

    // Asked every frame: the answer builds scene names, so it is kept for the same pair and looked at again each
    // second (a download may finish while the menu is open).
    bool IsPlayable(DataController.animal animal, DataController.location location)
    {
        playableAge += Time.UnscaledDeltaTime;
        if (playableAsked != (animal, location) || playableAge >= 1f)
        {
            playableAsked = (animal, location);
            playableAnswer = Loading.IsPlayable(animal, location);
            playableAge = 0f;
        }
        return playableAnswer;
    }

    DataController.animal ChooseAnimal(DataController? data, MenuWorld world, ButtonAnimal? pointed)
    {
        if (pointed != null && pointed.IsActiveAndEnabled) return pointed.buttonAnimal;
        // The chosen animal, when it can be played here; else the land's first (its own animals lead the list).
        if (data != null && data.dataContainsLocation(world.location, data.currentAnimal) && IsPlayable(data.currentAnimal, world.location))
            return data.currentAnimal;
        if (data != null)
            foreach (var e in data.allowedMissions)
                if (e != null && e.location == world.location) return e.animal;
        return world.defaultAnimal;
    }

    MenuWorld? WorldFor(DataController.location location)
    {
        MenuWorld? first = null;
        foreach (var w in worlds)
        {
            if (w == null || !w.IsLive) continue;
            first ??= w;
            if (w.location == location) return w;
        }
        return first;
    }

    void ShowWorld(MenuWorld? world)
    {
        foreach (var w in worlds)
            if (w != null && w.IsLive && w != world) w.Owner.SetActive(false);
        shownWorld = world;
        if (world == null) return;
        world.Owner.SetActive(true);
        UiTheme.UseLocation(world.location.ToString());
        var audio = world.GetComponent<AudioSource>();
        if (audio != null && world.ambientClip.Length > 0)
        {
            audio.clip ??= Assets.Get<SoundClip>(world.ambientClip);
            audio.loop = true;
            audio.bus = SoundBus.Ambience;
            if (audio.clip != null && !audio.IsPlaying) audio.Play();
        }
    }

    void ShowAnimal(DataController.animal animal)
    {
        shownAnimal = animal;
        hasAnimal = true;
        if (showcase == null) return;
        var shape = CreatureModels.ForKind(ModelKind(animal));
        showcase.Use(shape);
        var shadow = showcase.GetComponent<BlobShadow>();
        if (shadow != null) shadow.radius = shape.shadowRadius;
    }

    /// <summary>How big the showcased animal is (about its height or length), for framing it.</summary>
    public float ShowcaseSize => SizeOf(showcase);

    /// <summary>How big a creature model is (about its height or length); 1.5 for none.</summary>
    public static float SizeOf(CreatureModel? model)
    {
        if (model == null || model.parts.Count == 0) return 1.5f;
        float top = 0f, front = float.MinValue, rear = float.MaxValue;
        foreach (var p in model.parts)
        {
            top = MathF.Max(top, p.position.Y + p.size.Y * 0.5f);
            front = MathF.Max(front, p.position.Z + p.size.Z * 0.5f);
            rear = MathF.Min(rear, p.position.Z - p.size.Z * 0.5f);
        }
        return MathF.Max(top, (front - rear) * 0.8f) * model.scale;
    }

    void MoveCamera(MenuWorld world, float dt, bool snap)
    {
        if (cameraRig == null || world.stage == null) return;
        MenuShot? shot = null;
        foreach (var s in shots)
            if (s?.screen != null && !s.screen.IsDestroyed && s.screen.ActiveInHierarchy) { shot = s; break; }
        var stage = world.stage.Position;
        Vector3 pos, aim;
        if (shot != null)
        {
            // Big animals are framed from further away, small ones from closer.
            float k = MathX.Clamp(ShowcaseSize / 1.6f, 0.5f, 1.5f);
            pos = stage + shot.camera * k;
            aim = stage + shot.target * k;
        }
        else
        {
            swayTime += dt;
            var sway = MathX.Euler(0f, MathF.Sin(swayTime * 0.08f) * swayDegrees, 0f);
            pos = stage + sway.Rotate(wideCamera);
            aim = stage + wideTarget;
        }
        if (snap)
        {
            camPos = pos; aimPos = aim; placed = true;
        }
        else
        {
            float t = 1f - MathF.Exp(-dt * 3f / MathF.Max(cameraSmoothing, 0.01f));
            camPos = Vector3.Lerp(camPos, pos, t);
            aimPos = Vector3.Lerp(aimPos, aim, t);
        }
        cameraRig.Position = camPos;
        cameraRig.LookAt(aimPos);
    }

    /// <summary>The creature model kind of a player animal.</summary>
    public static string ModelKind(DataController.animal animal) => animal switch
    {
        DataController.animal.PEGAS => "Pegas",
        DataController.animal.UNICORN => "Unicorn",
        DataController.animal.GRAY_HORSE => "GrayHorse",
        DataController.animal.BLACK_HORSE => "BlackHorse",
        DataController.animal.BROWN_HORSE => "BrownHorse",
        DataController.animal.ZEBRE => "Zebre",
        DataController.animal.PONY => "Pony",
        DataController.animal.WOLF => "Wolf",
        DataController.animal.PIGEON => "Pigeon",
        DataController.animal.OWL => "Owl",
        DataController.animal.DEER => "Deer",
        DataController.animal.BEAR => "Bear",
        DataController.animal.FOX => "Fox",
        _ => animal.ToString(),
    };
}

/// <summary>
/// A backdrop creature's idle life: grazing and looking up in turns, or (a bird) circling overhead. It can give its
/// model the ready-made look of a creature kind, so a document names the kind instead of listing every part.
/// </summary>
public class MenuIdle : Component
{
    /// <summary>Creature kind whose look the model takes when it has no parts of its own ("Deer", "Eagle").</summary>
    public string modelKind = "";
    public float grazeSeconds = 4f;
    public float lookSeconds = 3f;
    /// <summary>Above zero: fly in a circle of this radius around the starting point.</summary>
    public float circleRadius;
    public float circleSpeed = 5f;

    [NotSerialized] Animator? animator;
    [NotSerialized] CreatureModel? model;
    [NotSerialized] float timer, angle;
    [NotSerialized] bool grazing;
    [NotSerialized] Vector3 centre;

    protected override void OnCreated()
    {
        model = GetComponent<CreatureModel>();
        if (model == null || model.parts.Count > 0 || modelKind.Length == 0) return;
        var shape = CreatureModels.ForKind(modelKind);
        model.Use(shape);
        var shadow = GetComponent<BlobShadow>();
        if (shadow != null) shadow.radius = shape.shadowRadius;
    }

    protected override void OnFirstActive()
    {
        animator = GetComponent<Animator>();
        centre = Transform.Position;
        // Each creature starts at its own point of the cycle so they do not move together; the phase comes from
        // the name by a fixed hash (string hashes change from run to run), so the menu looks the same every start.
        uint h = 2166136261;
        foreach (char ch in Owner.Name) h = (h ^ ch) * 16777619;
        timer = (h & 0xFF) / 255f * grazeSeconds;
        angle = timer;
    }

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (circleRadius > 0f)
        {
            angle += dt * circleSpeed / circleRadius;
            var p = centre + new Vector3(MathF.Cos(angle) * circleRadius, MathF.Sin(angle * 0.7f) * 0.6f, MathF.Sin(angle) * circleRadius);
            var dir = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            Transform.Position = p;
            Transform.Rotation = MathX.LookRotation(dir);
            if (model != null) model.flying = true;
            return;
        }
        timer -= dt;
        if (timer > 0f) return;
        grazing = !grazing;
        timer = grazing ? grazeSeconds : lookSeconds;
        animator?.SetBool("isEat", grazing);
    }
}
