using System.Collections;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// The heads-up radar: twenty times a second every creature and item near the player's animal becomes a coloured dot
/// (colours from the shared <see cref="MapColors"/> table) from a fixed pool, placed by its top-down offset times the zoom, and the picture turns with the animal's heading
/// so that ahead is up. Zoom buttons change the scale. Nothing is allocated per refresh.
/// </summary>
public class Radar : Component
{
    Player? player;
    /// <summary>World radius searched around the player.</summary>
    public float radius = 60f;
    /// <summary>Layers searched: where creatures and items live, so the ground, plants and trigger volumes cost nothing.</summary>
    public int layerMask = Physics.AllLayers;
    /// <summary>Seconds between refreshes.</summary>
    public float updateInterval = 0.05f;
    /// <summary>Widget units per world unit.</summary>
    public float scale = 2f;
    /// <summary>The dot pool; each carries an image whose colour is set.</summary>
    public List<UiRect> radarPoints = new();
    /// <summary>Dots that turn out farther from the middle than this (widget units) stay hidden; 0 shows them all.</summary>
    public float clipRadius;
    [NotSerialized] Routine? crUpdatePos;
    Vector3 tmpPos;
    int currentIndex;

    public const float ZoomStep = 0.2f;

    readonly List<Collider> found = new(128);
    Image?[] images = Array.Empty<Image?>();
    Vector2[] planes = Array.Empty<Vector2>();
    WaitSeconds? wait;
    float waitFor = -1f;

    /// <summary>Dots shown by the last refresh.</summary>
    public int ShownDots => currentIndex;
    /// <summary>The heading the picture was last turned by, in degrees.</summary>
    public float Heading { get; private set; }
    public Routine? UpdateRoutine => crUpdatePos;

    protected override void OnEnabled() => crUpdatePos = StartRoutine(cr_update_positions(), nameof(cr_update_positions));

    protected override void OnDisabled()
    {
        StopRoutine(crUpdatePos);
        crUpdatePos = null;
    }

    public IEnumerator cr_update_positions()
    {
        while (true)
        {
            var gui = MainController.Get<GUIController>();
            if (gui != null && gui.isRestarting) yield break;
            RefreshAllNPCsInRange();
            if (wait == null || waitFor != updateInterval)
            {
                waitFor = updateInterval;
                wait = new WaitSeconds(updateInterval);
            }
            yield return wait;
        }
    }

    /// <summary>One refresh: the dots of everything within the radius, coloured by kind, turned with the heading.</summary>
    public void RefreshAllNPCsInRange()
    {
        player = MainController.Get<AnimalController>()?.currentPlayer;
        if (player == null || !player.IsLive) return;
        Prepare();
        var center = player.Transform.Position;
        found.Clear();
        Physics.OverlapSphere(center, radius, found, layerMask);
        // Every dot counts as hidden from here; the ones not placed again are switched off at the end, so a dot that
        // stays on is never switched off and on again within one refresh.
        currentIndex = 0;
        var squad = player.GetComponent<SquadLeader>();
        var family = player.GetComponent<FamilyLeader>();
        int pool = radarPoints.Count;
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i].Owner;
            if (currentIndex >= pool) break;
            var e = Lookup(o);
            var npc = e.npc; var taker = e.taker; var member = e.member; var mate = e.mate;
            bool candidate = e.candidate != null, item = e.item != null;
            if (npc != null)
            {
                var kind = MapMarkerKind.Other;
                if (taker != null) kind = KindOf(taker.type);
                if (squad != null && member != null && member.squadLeader == squad) kind = MapMarkerKind.Squad;
                if (family != null && mate != null && mate.squadLeader == family) kind = MapMarkerKind.Squad;
                if (candidate) kind = MapMarkerKind.PossibleMate;
                Place(currentIndex, o.Transform.Position, center, MapColors.Of(kind));
                currentIndex++;
            }
            if (item && currentIndex < pool)
            {
                Place(currentIndex, o.Transform.Position, center, MapColors.Of(MapMarkerKind.Item));
                currentIndex++;
            }
        }
        // Quest givers are trigger volumes the search leaves out; there are only a few, so they are visited directly.
        var givers = MainController.Get<QuestController>()?.objects;
        if (givers != null)
            for (int i = 0; i < givers.Count && currentIndex < pool; i++)
            {
                var g = givers[i];
                if (g == null || g.IsDestroyed || !g.ActiveInHierarchy) continue;
                var at = g.Transform.Position;
                float dx = at.X - center.X, dz = at.Z - center.Z;
                if (dx * dx + dz * dz > radius * radius) continue;
                Place(currentIndex, at, center, MapColors.Of(MapMarkerKind.QuestGiver));
                currentIndex++;
            }
        for (int i = currentIndex; i < images.Length; i++)
        {
            var img = images[i];
            if (img != null && img.Enabled) img.Enabled = false;
        }
        Turn(player.Transform.LocalEulerAngles.Y);
    }

    /// <summary>A creature's mark by how it stands to the player: allies with the squad, aggressors red, the rest alike.</summary>
    public static MapMarkerKind KindOf(DmgTaker.Type type) => type switch
    {
        DmgTaker.Type.ally => MapMarkerKind.Squad,
        DmgTaker.Type.agressor => MapMarkerKind.Predator,
        _ => MapMarkerKind.Other,
    };

    /// <summary>What one object carries that the colours depend on; the references are read live each refresh.</summary>
    struct Marks
    {
        public NPC? npc;
        public DmgTaker? taker;
        public SquadMember? member;
        public FamilyMember? mate;
        public PossibleFamilyMember? candidate;
        public Item? item;

        public readonly bool Live => Ok(npc) && Ok(taker) && Ok(member) && Ok(mate) && Ok(candidate) && Ok(item);
        static bool Ok(Component? c) => c == null || c.IsLive;
    }

    // Searching each object's components by kind costs more than the rest of a refresh together, so what was found is
    // kept per object until some object gains a component or a kept one is gone.
    readonly Dictionary<SceneObject, Marks> marks = new();
    int marksEpoch = -1;

    Marks Lookup(SceneObject o)
    {
        int epoch = SceneObject.ComponentsEpoch;
        if (epoch != marksEpoch) { marks.Clear(); marksEpoch = epoch; }
        if (marks.TryGetValue(o, out var m) && m.Live) return m;
        m = default;
        var comps = o.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.IsLive) continue;
            switch (c)
            {
                case NPC n: m.npc ??= n; break;
                case DmgTaker t: m.taker ??= t; break;
                case SquadMember sm:
                    m.member ??= sm;
                    if (sm is FamilyMember fm) m.mate ??= fm;
                    break;
                case PossibleFamilyMember p: m.candidate ??= p; break;
                case Item it: m.item ??= it; break;
            }
        }
        marks[o] = m;
        return m;
    }

    void Prepare()
    {
        int n = radarPoints.Count;
        if (images.Length == n) return;
        images = new Image?[n];
        planes = new Vector2[n];
        for (int i = 0; i < n; i++) images[i] = radarPoints[i]?.GetComponent<Image>();
    }

    /// <summary>Dot i at world position w: the top-down offset times the zoom, east to the right and north up.</summary>
    void Place(int i, Vector3 w, Vector3 center, Color color)
    {
        var offset = w - center;
        tmpPos = offset * scale;
        planes[i] = new Vector2(tmpPos.X, tmpPos.Z);
        var img = images[i];
        if (img != null && img.color != color) img.color = color;
    }

    /// <summary>The dot's place before the picture turns: (east, north) in widget units.</summary>
    public Vector2 PlanePosition(int i) => planes[i];

    /// <summary>Turns the picture by the heading (degrees clockwise from north), so that what lies ahead is at the top.</summary>
    void Turn(float heading)
    {
        Heading = heading;
        float a = heading * MathX.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        for (int i = 0; i < currentIndex; i++)
        {
            var p = planes[i];
            // A turn of the whole widget by the heading: counter-clockwise on a y-up plane, then y down on the canvas.
            float x = p.X * cos - p.Y * sin, y = p.X * sin + p.Y * cos;
            var r = radarPoints[i];
            if (r != null) r.anchoredPosition = new Vector2(x, -y);
            // Shown unless it falls outside the disc; switched only when that changes, as switching costs more than placing.
            var img = images[i];
            bool shown = clipRadius <= 0f || x * x + y * y <= clipRadius * clipRadius;
            if (img != null && img.Enabled != shown) img.Enabled = shown;
        }
    }

    /// <summary>Hides every dot of the pool.</summary>
    public void TurnOffAllPoints()
    {
        Prepare();
        for (int i = 0; i < images.Length; i++)
        {
            var img = images[i];
            if (img != null && img.Enabled) img.Enabled = false;
        }
    }

    public void OnClickPlus() => scale += ZoomStep;
    public void OnClickMinus() => scale -= ZoomStep;
}

/// <summary>Applies per-layer view distances to the camera on the same object, every frame (0 = the far plane).</summary>
public class CullDistances : Component
{
    public float[] distances = new float[32];
    Herdlands.Engine.Rendering.Camera? cam;

    protected override void OnLateUpdate()
    {
        cam ??= GetComponent<Herdlands.Engine.Rendering.Camera>();
        cam?.SetLayerCullDistances(distances);
    }
}
