using System.Collections;
using Herdlands.Engine;
using Herdlands.Engine.Documents;

namespace Herdlands.Game;

/// <summary>
/// The reward wheel's root: its sectors, its coin balance (kept in the store under "money", apart from the game's
/// gold) and the check that turns the spin buttons on once a rewarded video is ready.
/// </summary>
public class RewardSpinScript : Component
{
    public const string MoneyKey = "money";

    public RewardSpinUIHandler? rewardSpinUIHandler;
    /// <summary>The sectors; read from the content resource of <see cref="setupName"/> when not set in the scene.</summary>
    public SpinWheelSetup? spinWheelSetup;
    public string setupName = SpinWheelSetup.ResourceName;
    /// <summary>Seconds between availability checks.</summary>
    public float delayCheck = 1f;

    [NotSerialized] public int itemNumber;

    static RewardSpinScript? _instance;

    /// <summary>The scene's wheel, found on first use.</summary>
    public static RewardSpinScript? instance
    {
        get
        {
            if (!SceneStatics.IsCurrent(_instance)) _instance = Find.Component<RewardSpinScript>();
            return _instance;
        }
    }

    public bool AdsAvailable => ZellAdsManager.IsAvailableRewarded;

    public int Money
    {
        get => Store.GetInt(MoneyKey, 0);
        set { Store.SetInt(MoneyKey, value); Store.Flush(); }
    }

    public int rewardCount => Setup.GetReward(itemNumber);

    public SpinWheelSetup Setup
    {
        get
        {
            if (spinWheelSetup == null)
            {
                spinWheelSetup = ContentCatalogue.Current?.LoadResource<SpinWheelSetup>(setupName);
                if (spinWheelSetup == null) { Log.Error($"reward wheel: no sector table '{setupName}'"); spinWheelSetup = new SpinWheelSetup(); }
            }
            return spinWheelSetup;
        }
    }

    protected override void OnCreated() => _instance ??= this;

    protected override void OnFirstActive()
    {
        _ = Setup;
        if (rewardSpinUIHandler != null)
        {
            RewardSpinUIHandler.instance = rewardSpinUIHandler;
            rewardSpinUIHandler.Init();
        }
        StartCheckAds();
    }

    public void StartCheckAds()
    {
        StopRoutine(nameof(CheckAds));
        StartRoutine(CheckAds(), nameof(CheckAds));
    }

    public IEnumerator CheckAds()
    {
        var wait = new WaitRealSeconds(MathF.Max(0.05f, delayCheck));
        while (true)
        {
            bool ready = AdsAvailable;
            yield return wait;
            if (!ready) continue;
            if (rewardSpinUIHandler == null) Log.Error("Не указан контроллер интерфейсом для колеса фортуны!");
            else rewardSpinUIHandler.SetSpinInteractable(true);
            yield break;
        }
    }

    public void AddMoney(int count)
    {
        Money = (int)Math.Clamp((long)Money + count, 0, int.MaxValue);
        Log.Info("Добавлено " + count + " монет");
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }
}
