using System.Globalization;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// What lets a creature bite, kick or hit: keeps the damage takers that came into reach, attacks the nearest
/// one within <see cref="autoTargetRange"/> that touches <see cref="attackZone"/>, then cools down. The
/// player's hits are scaled by a random critical multiplier. Its levels, bought with gold, raise the damage.
/// </summary>
public class DmgDealer : Upgradeble
{
    [Serialized] int defMaxDmg;
    public int maxDmg;
    public Crit? critCoef;
    public SphereCollider? attackZone;
    // Added to the creature at its start; a copy handed out again by the pool finds it there.
    [NotSerialized, KeptOnReuse] public SphereCollider? autoTargetZone;
    public float autoTargetRange;
    [NotSerialized] public DmgTaker? currentTarget;
    [NotSerialized] public CombatController? cc;
    [NotSerialized] public DmgTaker? currentDmgTaker;
    public float attackCD;
    [Serialized] bool _isCanAttack = true;
    [NotSerialized] public List<DmgTaker> dmgTakers = new();
    [NotSerialized] public float rand_ = 1f;

    // Bound to this component (the wait is checked before use): a creature the pool hands out again reuses them.
    [KeptOnReuse] WaitSeconds? cooldownWait;
    [KeptOnReuse] RepeatableRoutine? cooldown;

    /// <summary>False while the attack cooldown runs.</summary>
    public bool isCanAttack
    {
        get => _isCanAttack;
        set => _isCanAttack = value;
    }

    bool IsPlayersAnimal => GetComponent<Player>() != null;

    protected override void OnFirstActive()
    {
        base.OnFirstActive();
        defMaxDmg = maxDmg;
        maxDmg = defMaxDmg + statValue;
        UpdateDataOfUpgradeCost();

        currentDmgTaker = GetComponent<DmgTaker>();
        if (!Live.Is(autoTargetZone) || autoTargetZone!.Owner != Owner) autoTargetZone = Owner.AddComponent<SphereCollider>();
        autoTargetZone.radius = autoTargetRange;
        autoTargetZone.isTrigger = true;
        cc = MainController.Get<CombatController>();
        if (IsPlayersAnimal)
            critCoef = MainController.Get<AnimalController>()?.currentPlayer?.GetComponent<Crit>() ?? GetComponent<Crit>();
        isCanAttack = true;
        if (attackZone == null) Log.Warning($"{Owner.Name}: damage dealer without an attack zone never lands a hit");
        if (cc != null) cc.dmgDealers.Add(this);
        else Log.Warning($"{Owner.Name}: no combat registry in the scene; damage dealer not registered");
    }

    protected override void OnDestroyed()
    {
        if (MainController.instance == null) return;
        var registry = MainController.Get<CombatController>();
        registry?.dmgDealers.Remove(this);
    }

    public override void ChangeCurrentMaxValue(bool setCurrentToMax)
    {
        if (valuePerLevel != null && valuePerLevel.Count > 0) maxDmg = defMaxDmg + statValue;
        UpdateDataOfUpgradeCost();
    }

    public void UpdateDataOfUpgradeCost()
        => RefreshRow(true, s => s.DmgRow, maxDmg.ToString(CultureInfo.InvariantCulture));

    // ---------------- targets in reach ----------------

    bool TouchesAttackZone(Collider other)
        => attackZone != null && attackZone.IsLive && other != null && attackZone.bounds.Intersects(other.bounds);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !TouchesAttackZone(other)) return;
        var obj = other.Owner;
        // Our own body inside our own reach is never a target.
        if (obj == Owner) return;
        if (IsFriendly(obj)) return;
        var taker = obj.GetComponent<DmgTaker>();
        if (taker != null && !dmgTakers.Contains(taker)) dmgTakers.Add(taker);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Stale entries are harmless: every attack checks range and contact again.
        if (other == null || !TouchesAttackZone(other)) return;
        var taker = other.Owner.GetComponent<DmgTaker>();
        if (taker != null) dmgTakers.Remove(taker);
    }

    /// <summary>Creatures on our side (any squad, family or young either of us leads or belongs to) are never targets.</summary>
    internal bool IsFriendly(SceneObject other) => SquadTies.OnOneSide(Owner, other);

    /// <summary>The nearest live entry strictly closer than <see cref="autoTargetRange"/>; the earliest on ties.</summary>
    public DmgTaker? FindClosesedDmgTakerToAttack(List<DmgTaker> dmgTakers)
    {
        if (dmgTakers == null) return null;
        Vector3 here = Transform.Position;
        DmgTaker? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var t in dmgTakers)
        {
            // A carcass met again after its death (walking back past it) is no target: biting it would leave the
            // living enemy beside it untouched.
            if (!Live.Is(t) || t.isDead) continue;
            // Registered before the two joined one side (a wild creature that became a mate): spared from then on.
            if (IsFriendly(t.Owner)) continue;
            float d = Vector3.Distance(here, t.Transform.Position);
            if (d < autoTargetRange && d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        return best;
    }

    public void ClearTarget()
    {
        currentTarget = null;
        isCanAttack = true;
    }

    // ---------------- the attack ----------------

    /// <summary>Attacks the nearest target in reach when the cooldown allows.</summary>
    public void DealDMGToNearestDmgTaker()
    {
        if (!isCanAttack) return;
        var player = GetComponent<Player>();
        var npc = GetComponent<NPC>();
        if (player != null)
        {
            float step = critCoef != null ? critCoef.stepOfCritUpgrade : 0f;
            rand_ = Rng.Range(1f, step + 1f);
        }

        var target = FindClosesedDmgTakerToAttack(dmgTakers);
        if (target == null) return;
        currentTarget = target;

        var sounds = MainController.Get<SoundController>();
        if (sounds != null)
        {
            if (npc != null) sounds.PlayMonoSoundForNPC(npc.type, SoundController.npsSoundType.attacking, false, npc.Transform.Position);
            else if (player != null) sounds.PlayMonoSoundForNPC(player.animalType, SoundController.npsSoundType.attacking, false);
        }
        if (npc != null)
        {
            npc.currentBehaivorType = NPC.behaviorType.attack;
            npc.SetAnimation(Entity.IsAttack);
        }

        if (!InContact(target)) return;

        int damage = player != null ? (int)(maxDmg * rand_) : maxDmg;
        target.TakeDMG(damage, this);
        if (player != null) CombatFeedback.PlayerHit(player, target, damage, damage > maxDmg * 1.2f);

        if (player != null) player.Attack();
        else npc?.Attack();

        if (IsLive && Owner.ActiveInHierarchy)
        {
            // Reused runs: a bite allocates nothing. Cooldowns overlap only after ClearTarget, and each still ends on its own.
            cooldown ??= new RepeatableRoutine(this, BeginCooldown, EndCooldown);
            cooldown.Start();
        }
    }

    /// <summary>Whether any collider of the target or its active children touches the attack zone.</summary>
    bool InContact(DmgTaker target)
    {
        if (attackZone == null || !attackZone.IsLive) return false;
        return AnyColliderTouches(target.Owner, attackZone.bounds);
    }

    // Walks the object and its active children in place: collecting them into a list cost an allocation per bite.
    static bool AnyColliderTouches(SceneObject o, Bounds zone)
    {
        if (!o.ActiveSelf) return false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.IsLive && c.Enabled && c.bounds.Intersects(zone)) return true;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (AnyColliderTouches(t.GetChild(i).Owner, zone)) return true;
        return false;
    }

    object? BeginCooldown()
    {
        isCanAttack = false;
        if (IsPlayersAnimal) MainController.Get<GUIController>()?.attackCD?.StartCD(attackCD);
        if (cooldownWait == null || cooldownWait.Seconds != attackCD) cooldownWait = new WaitSeconds(attackCD);
        return cooldownWait;
    }

    void EndCooldown() => isCanAttack = true;
}
