using System.Globalization;
using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// Health of anything that can be hurt: the player's animal, every creature, destructible decorations.
/// Applies hits (less the player's defence), updates the bars, makes a creature react by its attitude and
/// runs everything that follows a death. Its levels, bought with gold, raise the maximum health.
/// </summary>
public class DmgTaker : Upgradeble
{
    /// <summary>The creature's attitude when hit.</summary>
    public enum Type { ally = 0, neutral = 1, enemy = 2, agressor = 3 }

    public const int CarcassHunger = 50;
    public const int CarcassHP = 20;
    public const float CarcassDisappearTime = 5f;

    [Serialized] int defMaxHP;
    public int maxHP;
    [Serialized] int _currentHP;
    [NotSerialized] public bool isDead;
    public bool canTakeDmg = true;
    public Type type;
    [NotSerialized] public DmgDealer? dmgDealer;
    public HealthIndicator? hpBar;
    public GUIIndicator? hpIndicator;
    public Defense? defenceCoeff;
    [NotSerialized] public bool isPredator;

    /// <summary>Health, kept within 0 .. <see cref="maxHP"/>; the heads-up bar follows it.</summary>
    public int currentHP
    {
        get => _currentHP;
        set
        {
            _currentHP = Math.Clamp(value, 0, Math.Max(maxHP, 0));
            if (hpIndicator != null) hpIndicator.barValue = Fraction;
        }
    }

    float Fraction => maxHP > 0 ? (float)_currentHP / maxHP : 0f;

    bool IsPlayersAnimal => GetComponent<Player>() != null;

    // ---------------- start-up ----------------

    protected override void OnEnabled() => InitBar();

    protected override void OnFirstActive()
    {
        var roster = MainController.Get<AnimalController>();
        if (IsPlayersAnimal)
            defenceCoeff = roster?.currentPlayer?.GetComponent<Defense>() ?? GetComponent<Defense>();
        base.OnFirstActive();
        defMaxHP = maxHP;
        maxHP = defMaxHP + statValue;
        currentHP = maxHP;
        var cc = MainController.Get<CombatController>();
        if (cc != null) cc.dmgTakers.Add(this);
        else Log.Warning($"{Owner.Name}: no combat registry in the scene; damage taker not registered");
        InitBar();
        var player = roster?.currentPlayer;
        if (player != null && player.Owner != Owner) isPredator = player.isPredator;
        UpdateDataOfUpgradeCost();
    }

    void InitBar()
    {
        if (hpBar == null) return;
        hpBar.Init();
        SetBarVisible(false);
    }

    void SetBarVisible(bool visible)
    {
        if (hpBar == null || !hpBar.IsLive) return;
        // A bar authored on the creature's own object would switch the creature off with it.
        if (hpBar.Owner == Owner) return;
        hpBar.Owner.SetActive(visible);
    }

    public override void ChangeCurrentMaxValue(bool setCurrentToMax)
    {
        if (valuePerLevel != null && valuePerLevel.Count > 0) maxHP = defMaxHP + statValue;
        if (setCurrentToMax) currentHP = maxHP;
        UpdateDataOfUpgradeCost();
    }

    public void UpdateDataOfUpgradeCost()
        => RefreshRow(true, s => s.HPRow, maxHP.ToString(CultureInfo.InvariantCulture));

    /// <summary>Leaves the scene's combat registry.</summary>
    public void OnActionDestroy()
    {
        if (MainController.instance == null) return;
        var cc = MainController.Get<CombatController>();
        cc?.dmgTakers.Remove(this);
    }

    protected override void OnDestroyed()
    {
        OnActionDestroy();
        // A creature that is gone can never be bitten again, and the pool may hand this very copy out later as
        // a new creature: the attack task must not take that one for already bitten.
        if (MainController.instance == null) return;
        switch (CombatTasks.Active())
        {
            case TaskAttack ta: ta.alreadyAttacked.Remove(this); break;
            case TaskAttackSimple tas: tas.alreadyAttacked.Remove(this); break;
        }
    }

    // ---------------- the hit ----------------

    /// <summary>One hit of <paramref name="dmg"/> points from <paramref name="dmgDealer"/>.</summary>
    public void TakeDMG(int dmg, DmgDealer? dmgDealer)
    {
        if (dmgDealer == null || !dmgDealer.IsLive) return;
        var attacker = dmgDealer.Owner;
        bool byPlayer = attacker.GetComponent<Player>() != null;
        bool accepted = (canTakeDmg && !isDead && byPlayer)
            || attacker.GetComponent<NPC>() != null
            || attacker.GetComponent<Decoration>() != null;
        if (!accepted) return;

        this.dmgDealer = dmgDealer;
        if (IsPlayersAnimal) dmg = SurvivalTuning.DamageToPlayer(dmg);
        float step = defenceCoeff != null ? defenceCoeff.stepOfDefenceUpgrade : 0f;
        if (IsPlayersAnimal && step != 0f) currentHP = currentHP - (int)((1f - step) * dmg);
        else currentHP = currentHP - dmg;

        if (hpBar != null && hpBar.IsLive)
        {
            hpBar.value = Fraction;
            SetBarVisible(true);
        }
        if (hpIndicator != null) hpIndicator.barValue = Fraction;

        var npc = GetComponent<NPC>();
        if (npc != null) ReactAsCreature(npc, dmgDealer, byPlayer);

        if (currentHP <= 0) Die(dmgDealer, byPlayer);
        else Survive(npc);
    }

    void ReactAsCreature(NPC npc, DmgDealer attacker, bool byPlayer)
    {
        // The whole squad joins the fight of a member that can fight.
        var member = GetComponent<SquadMember>();
        var ownDealer = GetComponent<DmgDealer>();
        if (member != null && ownDealer != null && member.squadLeader != null)
        {
            foreach (var mate in member.squadLeader.squadMembers)
            {
                if (!Live.Is(mate)) continue;
                var mateNpc = mate.GetComponent<NPC>();
                if (mateNpc != null && mate.GetComponent<DmgDealer>() != null)
                    mateNpc.currentBehaivorType = NPC.behaviorType.attack;
            }
        }

        if (byPlayer && CombatTasks.Active() is TaskAttack ta && !ta.isAlreadyBited(this) && ta.isTypeAllowed(npc.type))
        {
            ta.Progress();
            ta.alreadyAttacked.Add(this);
        }
        // The unguided attack task counts the same hits, so a mission using it can be won.
        else if (byPlayer && CombatTasks.Active() is TaskAttackSimple tas && !tas.isAlreadyBited(this) && tas.isTypeAllowed(npc.type))
        {
            tas.Progress();
            tas.alreadyAttacked.Add(this);
        }

        switch (type)
        {
            case Type.neutral:
                npc.currentBehaivorType = NPC.behaviorType.runAway;
                npc.getDmgFrom = attacker;
                break;
            case Type.enemy:
            case Type.agressor:
                var attackerTaker = attacker.GetComponent<DmgTaker>();
                if (attackerTaker != null && ownDealer != null) ownDealer.currentTarget = attackerTaker;
                npc.currentBehaivorType = NPC.behaviorType.attack;
                break;
        }
    }

    void Survive(NPC? npc)
    {
        var sounds = MainController.Get<SoundController>();
        if (npc != null) sounds?.PlayMonoSoundForNPC(npc.type, SoundController.npsSoundType.gotHit, false, npc.Transform.Position);
        var player = GetComponent<Player>();
        if (player != null)
        {
            MainController.Get<GUIController>()?.ShowBloodScreen();
            sounds?.PlayMonoSoundForNPC(player.animalType, SoundController.npsSoundType.gotHit, false);
        }
    }

    // ---------------- death ----------------

    void Die(DmgDealer attacker, bool byPlayer)
    {
        bool wasDead = isDead;
        isDead = true;
        attacker.currentTarget = null;
        var data = MainController.Get<DataController>();
        var mode = data?.currentPlayMode ?? DataController.mode.MISSION;

        var npc = GetComponent<NPC>();
        if (npc != null) DieAsCreature(npc, attacker, byPlayer, mode);

        var player = GetComponent<Player>();
        // Blows on an animal that has already died must not report the loss again.
        if (player != null && !wasDead && !GUIController.LossShown)
        {
            SendLoss(mode == DataController.mode.MISSION ? "LoseMissionHP" : "LoseSurvivleHP");
            Log.Info("lose kill player");
            ScreenLose.Tell(ScreenLose.KilledBy(attacker));
            // The screen first: it stops the world, and the advertisement then gives back that stopped time.
            MainController.Get<GUIController>()?.ShowLoss();
            ZellAdsManager.Instance?.ShowInterstitial(null);
        }

        var decoration = GetComponent<Decoration>();
        if (decoration != null)
        {
            if (mode == DataController.mode.MISSION && byPlayer && CombatTasks.Active() is TaskDestroy td
                && td.isTypeAllowed(decoration.decorationsArray))
                td.Progress();
            OnActionDestroy();
            Owner.Destroy();
        }

        var sounds = MainController.Get<SoundController>();
        if (sounds != null)
        {
            if (npc != null) sounds.PlayMonoSoundForNPC(npc.type, SoundController.npsSoundType.dying, false, npc.Transform.Position);
            if (player != null) sounds.PlayMonoSoundForNPC(player.animalType, SoundController.npsSoundType.dying, false);
        }
    }

    void DieAsCreature(NPC npc, DmgDealer attacker, bool byPlayer, DataController.mode mode)
    {
        attacker.dmgTakers.Remove(this);

        var exp = attacker.GetComponent<Experience>();
        var source = GetComponent<ExpSource>();
        if (exp != null && source != null) exp.currentExp = exp.currentExp + source.expForKilling;

        PassLeadership();
        bool familyBaby = GetComponent<FamilyMember>() != null && GetComponent<BabyMember>() != null;
        LeaveSquad(mode, familyBaby);
        LeaveFamilyAndYoung();

        var playerLeader = MainController.Get<AnimalController>()?.currentPlayer?.GetComponent<SquadLeader>();
        bool playersKill = byPlayer;
        if (!playersKill && playerLeader != null)
        {
            var attackerMember = attacker.GetComponent<SquadMember>();
            playersKill = attackerMember != null && attackerMember.squadLeader == playerLeader;
        }
        ApplyTaskConsequences(npc, playersKill, playerLeader, mode);

        if (!isPredator || familyBaby)
        {
            OnActionDestroy();
            Owner.Destroy();
            return;
        }
        // A predator's prey stays as a carcass to be eaten.
        npc.type = AnimalController.EntityTypes.Food;
        npc.currentBehaivorType = NPC.behaviorType.standStill;
        var animator = GetComponentInChildren<Animator>();
        if (animator == null) return;
        animator.SetTrigger(Entity.Dead);
        if (npc.canFly)
        {
            var t = animator.Transform;
            t.Position -= Vector3.UnitY;
            t.Rotate(0f, 0f, 180f);
        }
        SetBarVisible(false);
        AddFoodType(Owner);
    }

    /// <summary>A dead leader hands its squad to its first live member.</summary>
    void PassLeadership()
    {
        var leader = GetComponent<SquadLeader>();
        if (leader == null) return;
        SquadMember? heir = null;
        foreach (var m in leader.squadMembers)
            if (Live.Is(m)) { heir = m; break; }
        if (heir == null)
        {
            SceneObject.Destroy(leader);
            return;
        }
        var newLeader = heir.Owner.AddComponent<SquadLeader>();
        foreach (var m in leader.squadMembers)
        {
            if (m == heir || !Live.Is(m)) continue;
            newLeader.squadMembers.Add(m);
            m.squadLeader = newLeader;
        }
        var heirNpc = heir.GetComponent<NPC>();
        if (heirNpc != null) heirNpc.squadMember = null;
        heir.squadLeader = null;
        SceneObject.Destroy(heir);
    }

    void LeaveSquad(DataController.mode mode, bool familyBaby)
    {
        var member = GetComponent<SquadMember>();
        var leader = member?.squadLeader;
        if (member == null || leader == null) return;
        leader.squadMembers.Remove(member);
        Log.Info("Lead = " + leader.Owner.Name);
        // A quest is lost when the allies it gave the player are all gone; a wild pack, or the allies met by
        // chance while no quest runs, losing their last member is no quest of the player's.
        // Only an escort gives allies: a pack that falls during a hunt loses no quest.
        if (mode == DataController.mode.SURVIVLE && !familyBaby && leader.squadMembers.Count == 0
            && leader.GetComponent<Player>() != null && CombatTasks.Active() is TaskReachWithNPC)
            MainController.Get<GUIController>()?.showScreen<ScreenLoseQuest>();
    }

    /// <summary>
    /// A dead mate or young leaves every group it belongs to and the saved family or young count falls at once: a
    /// carcass may lie for long (or for good), and must neither come back at the next start nor hold a place the
    /// level allows. Its leader is cleared so its later removal does not lower the count again.
    /// </summary>
    void LeaveFamilyAndYoung()
    {
        var list = memberScratch;
        GetComponents(list);
        foreach (var m in list)
        {
            var leader = m.squadLeader;
            if (!Live.Is(leader)) continue;
            bool counted = m is FamilyMember && leader is FamilyLeader || m is BabyMember && leader is BabyLeader;
            if (!counted) continue;
            leader!.squadMembers.Remove(m);
            if (leader is FamilyLeader family) family.currentMembersCount -= 1;
            else if (leader is BabyLeader babies) babies.currentMembersCount -= 1;
            m.squadLeader = null;
        }
        list.Clear();
    }

    // One for all creatures (main thread, no call back in between): a creature dies once a life, and each life of a
    // pooled one would make its own.
    static readonly List<SquadMember> memberScratch = new(2);

    void ApplyTaskConsequences(NPC npc, bool playersKill, SquadLeader? playerLeader, DataController.mode mode)
    {
        var task = CombatTasks.Active();
        if (task == null) return;
        if (task is TaskKill tk && playersKill && tk.isTypeAllowed(npc.type)) tk.Progress();
        if (task is TaskKillSpecific tks && tks.isQuestTarget(this))
        {
            tks.dmgTakers.Remove(this);
            tks.Progress();
        }
        if (task is TaskProtect tp)
        {
            if (tp.targetsToKill.Remove(this)) tp.Progress();
            if (tp.targetToProtect == this && !GUIController.LossShown)
            {
                SendLoss("LoseMissionTaskDefend");
                Log.Info(mode == DataController.mode.MISSION ? "lose kill TaskProtect missions" : "lose kill TaskProtect survival");
                ScreenLose.Tell(LocalizationController.Tr(ScreenLose.ProtectKey));
                MainController.Get<GUIController>()?.ShowLoss();
            }
        }
        // In survival the escort is a quest: losing it shows the quest-lost screen (when the squad empties), not the
        // end of the whole game.
        if (task is TaskReachWithNPC && mode == DataController.mode.MISSION && playerLeader != null && playerLeader.squadMembers.Count == 0 && !GUIController.LossShown)
        {
            Log.Info("lose kill TaskReachWithNPC missions");
            ScreenLose.Tell(LocalizationController.Tr(ScreenLose.EscortKey));
            MainController.Get<GUIController>()?.ShowLoss();
            SendLoss("LoseMissionTaskReachWithNPC");
        }
    }

    static void SendLoss(string name)
    {
        var data = MainController.Get<DataController>();
        if (data == null)
        {
            Analytics.CustomEvent(name);
            return;
        }
        Analytics.CustomEvent(name,
            ("animal", data.currentAnimal.ToString()),
            ("location", data.currentLocation.ToString()),
            ("mode", data.currentPlayMode.ToString()),
            ("mission", data.currentMission.ToString(CultureInfo.InvariantCulture)));
    }

    // The food its own body became: it goes with the body, so the copy pool can hand the creature out again as made.
    [DroppedOnReuse] Food? carcassFood;

    /// <summary>Turns a killed creature's body into food: hunger +50, then health +20, gone after 5 seconds.</summary>
    public void AddFoodType(SceneObject npc)
    {
        if (npc == null || npc.IsDestroyed) return;
        var food = npc.GetComponent<Food>();
        if (food == null)
        {
            food = npc.AddComponent<Food>();
            if (npc == Owner) carcassFood = food;
        }
        food.paramsToRestore = new List<RestoreData>
        {
            new(Food.Parameter.Hunger, CarcassHunger),
            new(Food.Parameter.HP, CarcassHP),
        };
        food.currentFoodType = Food.FoodType.Flour_sack;
        food.desapearTime = CarcassDisappearTime;
    }
}
