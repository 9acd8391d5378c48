using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Chooses which way an attack should face: the nearest creature in front that the dealer could fight, within a
/// given distance. It only turns the attacker; whether a bite lands is still the dealer's own reach and contact test.
/// </summary>
public static class AimAssist
{
    /// <summary>Half-angle of the cone in front, in degrees, in which a creature counts as "in front".</summary>
    public const float DefaultCone = 75f;

    /// <summary>
    /// The nearest taker within <paramref name="range"/> (horizontally) and inside the cone in front of the dealer
    /// that the dealer may fight: alive, hurtable, not itself and not one of its squad. Nothing when there is none.
    /// </summary>
    public static DmgTaker? Pick(DmgDealer dealer, float range, float coneDegrees = DefaultCone)
    {
        if (!Live.Is(dealer) || range <= 0f) return null;
        var cc = MainController.Get<CombatController>();
        if (cc == null) return null;
        var t = dealer.Transform;
        var here = t.Position;
        var fwd = t.Rotation.Rotate(Vector3.UnitZ);
        var flatFwd = Vector2.Normalize(new Vector2(fwd.X, fwd.Z));
        if (float.IsNaN(flatFwd.X)) return null;
        float minCos = MathF.Cos(Math.Clamp(coneDegrees, 0f, 180f) * MathX.Deg2Rad);
        DmgTaker? best = null;
        float bestDistance = float.PositiveInfinity;
        var list = cc.dmgTakers;
        for (int i = 0; i < list.Count; i++)
        {
            var taker = list[i];
            if (!Live.Is(taker)) continue;
            // Distance and cone first: most takers are far away, and whether they may be fought (components,
            // squads) costs far more to ask.
            var d = taker.Transform.Position - here;
            var flat = new Vector2(d.X, d.Z);
            float dist = flat.Length();
            if (dist >= range || dist >= bestDistance) continue;
            // Right on top of the attacker counts as in front.
            if (dist > 1e-3f && Vector2.Dot(flat / dist, flatFwd) < minCos) continue;
            if (!Admissible(dealer, taker)) continue;
            best = taker;
            bestDistance = dist;
        }
        return best;
    }

    /// <summary>Whether the dealer may fight this taker at all.</summary>
    public static bool Admissible(DmgDealer dealer, DmgTaker? taker)
    {
        if (!Live.Is(taker) || taker!.isDead || !taker.canTakeDmg) return false;
        if (taker.Owner == dealer.Owner || !taker.Owner.ActiveInHierarchy) return false;
        // Only creatures are hunted; props that can be broken stay a deliberate choice.
        if (taker.GetComponent<NPC>() == null) return false;
        return !dealer.IsFriendly(taker.Owner);
    }

    /// <summary>Yaw (degrees) the attacker must turn to face the point, in −180 … 180.</summary>
    public static float YawTo(Transform from, Vector3 point)
    {
        var d = point - from.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-8f) return 0f;
        float want = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float have = MathX.ToEuler(from.Rotation).Y;
        return MathX.DeltaAngle(have, want);
    }
}
