using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>
/// The 3D pointer over the player's animal that turns towards what the current task wants the player to reach.
/// It turns about the vertical axis, and its pitch follows the view, not the height of the target: seen from the camera
/// behind the animal, an arrow pointing straight ahead is seen along its length (a yellow blob), so the further it
/// points away from the camera the more its nose rises, and it stands up on the screen as "on ahead"; pointing back
/// at the camera its nose dips, so it reads as "back this way"; pointing aside it keeps <see cref="Tilt"/>. With no
/// target it holds its last heading.
/// </summary>
public class NavigationArrow : Controller
{
    static NavigationArrow? _instance;

    /// <summary>What the arrow points at; none holds it still.</summary>
    [NotSerialized] public Transform? targetPos;
    /// <summary>Rides this high over the top of the player's animal; below 0 the arrow stays where the scene put it.</summary>
    public float heightOverPlayer = 1.3f;
    Player? measured;
    float playerTop;

    /// <summary>Degrees the nose is raised above the horizontal when the arrow points across the view (or there is no camera).</summary>
    public const float Tilt = 25f;
    /// <summary>The nose's pitch pointing straight away from the camera, and straight at it.</summary>
    public const float AwayTilt = 60f, TowardsTilt = -30f;

    /// <summary>The scene's arrow (switched on or off); none when the scene has none.</summary>
    public static NavigationArrow? Instance
    {
        get
        {
            if (!SceneStatics.IsCurrent(_instance)) _instance = Find.Component<NavigationArrow>(includeInactive: true);
            return _instance;
        }
    }

    /// <summary>Points at <paramref name="target"/> and shows the arrow.</summary>
    public void StartArrow(Transform? target)
    {
        targetPos = target;
        Owner.SetActive(true);
    }

    /// <summary>Points at a scene object and shows the arrow: for calls bound in scene data, which name objects.</summary>
    public void PointAt(SceneObject? target)
    {
        if (target == null || target.IsDestroyed) { Log.Warning("Arrow asked to point at nothing"); return; }
        StartArrow(target.Transform);
    }

    /// <summary>Clears the target and hides the arrow.</summary>
    public void OffArrow()
    {
        targetPos = null;
        Owner.SetActive(false);
    }

    /// <summary>Hides the scene's arrow, when it has one.</summary>
    public static void Off() => Instance?.OffArrow();

    /// <summary>Whether the arrow is shown.</summary>
    public bool IsShown => Owner.ActiveInHierarchy;

    protected override void OnLateUpdate()
    {
        if (heightOverPlayer >= 0f)
        {
            var player = MainController.Get<AnimalController>()?.currentPlayer;
            if (player != null && player.IsLive)
            {
                if (measured != player) { measured = player; playerTop = TopOf(player); }
                Transform.Position = player.Transform.Position + new Vector3(0f, playerTop + heightOverPlayer, 0f);
            }
        }
        Aim();
    }

    /// <summary>How far the animal's body reaches above its feet: the top of its capsule, a little over a metre without one.</summary>
    static float TopOf(Player p)
    {
        var c = p.GetComponent<CapsuleCollider>();
        if (c == null) return 1.2f;
        // An upright capsule reaches half its height above its centre; one lying along the body, its radius.
        float reach = c.direction == 1 ? c.height * 0.5f : c.radius;
        return (c.center.Y + reach) * p.Transform.LossyScale.Y;
    }

    /// <summary>Turns towards the target about the vertical axis, the nose pitched for the view (<see cref="PitchFor"/>).</summary>
    public void Aim()
    {
        var t = targetPos;
        if (t == null || t.Owner.IsDestroyed) return;
        var d = t.Position - Transform.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-8f) return; // straight above or below: no heading to take
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        var cam = Camera.Main;
        float pitch = Tilt;
        if (cam != null && cam.IsLive)
        {
            var view = Transform.Position - cam.Transform.Position;
            var flatView = new Vector2(view.X, view.Z);
            if (flatView.LengthSquared() > 1e-6f)
                pitch = PitchFor(Vector2.Dot(Vector2.Normalize(flatView), Vector2.Normalize(new Vector2(d.X, d.Z))));
        }
        Transform.Rotation = MathX.Euler(-pitch, yaw, 0f);
    }

    /// <summary>
    /// The nose's pitch for an arrow whose heading, seen from above, makes <paramref name="alongView"/> (the cosine of
    /// the angle) with the camera's line of sight: <see cref="AwayTilt"/> straight away, <see cref="Tilt"/> across,
    /// <see cref="TowardsTilt"/> straight back.
    /// </summary>
    public static float PitchFor(float alongView)
    {
        float c = Math.Clamp(alongView, -1f, 1f);
        return c >= 0f ? Tilt + (AwayTilt - Tilt) * c : Tilt + (Tilt - TowardsTilt) * c;
    }

    /// <summary>The arrow's look, built under its object: a shaft and a cone pointing along its forward axis.</summary>
    public static void BuildModel(SceneObject arrow)
    {
        var gold = Color.Hex("#FFC22E");
        var shaft = new SceneObject("Shaft", arrow.IsDetached) { Layer = arrow.Layer };
        shaft.Transform.SetParent(arrow.Transform, keepWorld: false);
        var s = shaft.AddComponent<ShapeRenderer>();
        s.shape = PrimitiveShape.Box;
        s.size = new Vector3(0.22f, 0.12f, 0.9f);
        s.offset = new Vector3(0f, 0f, -0.25f);
        s.color = gold;
        s.emissive = 0.55f;
        var head = new SceneObject("Head", arrow.IsDetached) { Layer = arrow.Layer };
        head.Transform.SetParent(arrow.Transform, keepWorld: false);
        var h = head.AddComponent<ShapeRenderer>();
        h.shape = PrimitiveShape.Cone;
        h.size = new Vector3(0.6f, 0.6f, 0.6f);
        h.offset = new Vector3(0f, 0f, 0.45f);
        h.rotation = new Vector3(90f, 0f, 0f);
        h.color = gold;
        h.emissive = 0.55f;
    }
}
