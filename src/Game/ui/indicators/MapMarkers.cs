/*
 * Redraws the map's dots on each late update by projecting world positions through the map camera
 * and pinning a UI image at the matching fraction of the layer. OnLateUpdate resets the used
 * count, then calls Dot for each thing to show; Dot drops what is out of view or over the cap and
 * gets its image from Take. Images are pooled and handed out in creation order, so the order of
 * the Dot calls decides both which dots lie on top and which come first under the cap. Whatever
 * the pool holds beyond the used count is hidden at the end.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>
/// The dots over the map view: the player's animal with its heading, the squad and family, the creatures around
/// by colour (<see cref="MapColors"/>) and the village. Placed where the map's camera sees each of them.
/// </summary>
public class MapMarkers : Component
{
    public Camera? mapCamera;
    /// <summary>The full-screen node the dots are laid on.</summary>
    public UiRect? layer;
    public float dotSize = 18f;
    public int maxDots = 96;

    [NotSerialized] readonly List<Image> pool = new();
    /// <summary>
    /// Dots taken so far this frame, and so also the index of the next free pool image.
    /// </summary>
    [NotSerialized] int used;
    [NotSerialized] Vector3? village;
    /// <summary>
    /// Kept apart from the village value because null is also a valid result: a scene without a
    /// village is searched only once.
    /// </summary>
    [NotSerialized] bool villageLooked;
    [NotSerialized] Sprite? round;

    protected override void OnLateUpdate()
    {
        if (mapCamera == null || layer == null || !mapCamera.IsLive) return;
        used = 0;
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        var ui = UiSystem.Of(Runtime.CurrentOrThrow);
        float aspect = ui.CanvasHeight > 0 ? ui.CanvasWidth / ui.CanvasHeight : 16f / 9f;

        if (!villageLooked) { village = VillageCentre(); villageLooked = true; }
        if (village != null) Dot(village.Value, MapMarkerKind.Village, aspect, dotSize * 1.6f, square: true);
        var givers = MainController.Get<QuestController>()?.objects;
        if (givers != null)
            foreach (var g in givers)
                if (g != null && !g.IsDestroyed && g.ActiveInHierarchy) Dot(g.Transform.Position, MapMarkerKind.QuestGiver, aspect, dotSize * 1.3f, square: true);
        foreach (var npc in Find.Components<NPC>())
        {
            if (!npc.IsLive || !npc.Owner.ActiveInHierarchy) continue;
            var taker = npc.GetComponent<DmgTaker>();
            if (taker != null && taker.isDead) continue;
            var kind = MapColors.KindOf(npc);
            Dot(npc.Transform.Position, kind, aspect, kind == MapMarkerKind.Squad ? dotSize * 1.1f : dotSize * 0.8f);
        }
        if (player != null && player.IsLive)
        {
            var p = player.Transform.Position;
            var fwd = player.Transform.Rotation.Rotate(Vector3.UnitZ);
            fwd.Y = 0;
            // With height removed, an animal facing straight up or down leaves almost no vector;
            // normalising that could give NaN, so it stays near zero and the heading dots fall on
            // the animal.
            if (fwd.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(fwd);
            // The heading: two small dots ahead of the animal's own.
            float metres = MetresPerDot(aspect);
            Dot(p + fwd * metres * 1.7f, MapMarkerKind.Player, aspect, dotSize * 0.75f);
            Dot(p + fwd * metres * 2.7f, MapMarkerKind.Player, aspect, dotSize * 0.55f);
            Dot(p, MapMarkerKind.Player, aspect, dotSize * 1.5f);
        }
        for (int i = used; i < pool.Count; i++)
            if (pool[i].Owner.ActiveSelf) pool[i].Owner.SetActive(false);
    }

    /// <summary>World distance a dot spans on this map.</summary>
    float MetresPerDot(float aspect)
    {
        // Projects two points 10 units apart in X, 100 below the camera, and scales their gap to
        // canvas units. A gap of 0.05 on a 1280 wide layer is 64 units, so an 18 unit dot spans 10
        // * 18 / 64, about 2.8 world units.
        var cam = mapCamera!;
        var c = cam.Transform.Position;
        var a = cam.WorldToViewport(new Vector3(c.X, c.Y - 100f, c.Z), aspect);
        var b = cam.WorldToViewport(new Vector3(c.X + 10f, c.Y - 100f, c.Z), aspect);
        float perTen = MathF.Abs(b.X - a.X) * (layer!.Rect.Width > 0 ? layer.Rect.Width : 1280f);
        return perTen > 1e-3f ? 10f * dotSize / perTen : 1f;
    }

    void Dot(Vector3 world, MapMarkerKind kind, float aspect, float size, bool square = false)
    {
        var v = mapCamera!.WorldToViewport(world, aspect);
        // Places behind the camera or within 2% of an edge get no dot; they are not clamped to the
        // border.
        if (v.Z <= 0f || v.X < 0.02f || v.X > 0.98f || v.Y < 0.02f || v.Y > 0.98f) return;
        if (used >= maxDots) return;
        var img = Take();
        // A pooled image may have been another kind of dot last frame, so sprite, corners, colour
        // and size are all set again.
        img.sprite = square ? null : round ??= UiBuild.SpriteFor("round");
        img.cornerRadius = square ? 4f : 0f;
        img.color = MapColors.Of(kind);
        var r = img.Box();
        r.anchorMin = r.anchorMax = new Vector2(v.X, v.Y);
        r.pivot = new Vector2(0.5f, 0.5f);
        r.anchoredPosition = Vector2.Zero;
        r.sizeDelta = new Vector2(size, size);
    }

    Image Take()
    {
        Image img;
        if (used < pool.Count) img = pool[used];
        else
        {
            img = UiBuild.Image(layer!.Transform, "Dot", Color.White, "round", raycastTarget: false);
            img.outline = 2.5f;
            img.outlineColor = new Color(0.04f, 0.05f, 0.06f, 0.9f);
            pool.Add(img);
        }
        used++;
        if (!img.Owner.ActiveSelf) img.Owner.SetActive(true);
        return img;
    }

    /// <summary>The middle of the village's houses, if the scene has a village.</summary>
    static Vector3? VillageCentre()
    {
        var v = Find.Object("Village");
        if (v == null) return null;
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var child in v.Transform.Children)
        {
            // Only direct children whose names start with exactly "House" count towards the
            // average; with none, the result is null and nothing is divided by zero.
            if (!child.Owner.Name.StartsWith("House", StringComparison.Ordinal)) continue;
            sum += child.Position;
            n++;
        }
        return n > 0 ? sum / n : null;
    }
}
