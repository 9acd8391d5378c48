using Herdlands.Engine;
using Herdlands.Engine.UI;
using Button = Herdlands.Engine.UI.Button;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// The reward wheel's panel: the menu button that opens it, the coin balance, the spin button (a rewarded video
/// first), the close button, and the win and lose popups.
/// </summary>
public class RewardSpinUIHandler : Component
{
    public Button? spinWheelBtn;
    public Text? moneyText;
    public Button? spinBtn;
    public SceneObject? panel;
    public SceneObject? popupWin;
    public Button? closeWinButton;
    public Text? textTitle;
    public Text? textCount;
    public const string FirstSectorTitleKey = "WHEEL_WIN_FIRST";
    public const string WinTitleKey = "WHEEL_WIN";
    /// <summary>Table keys of the win titles, each with one placeholder for the amount: [0] for the first sector, [1] for the others.</summary>
    public string[] formatTitle = { FirstSectorTitleKey, WinTitleKey };
    public SceneObject? popupLose;
    public Button? closeLoseButton;
    public AudioSource? soundCoins;
    /// <summary>Clip of the coin sound when the scene gives it none.</summary>
    public string coinsClip = "win";
    public Button? closeButton;

    static RewardSpinUIHandler? _instance;
    public static RewardSpinUIHandler? instance
    {
        get => SceneStatics.IsCurrent(_instance) ? _instance : null;
        set => _instance = value;
    }

    RewardSpinScript? Script => RewardSpinScript.instance;

    protected override void OnEnabled() => ShowMoney();

    void ShowMoney()
    {
        var s = Script;
        if (moneyText != null && s != null) moneyText.text = s.Money.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Init()
    {
        if (soundCoins != null && soundCoins.clip == null && coinsClip.Length > 0) soundCoins.clip = Assets.Get<SoundClip>(coinsClip);
        ShowMoney();
        bool ready = ZellAdsManager.IsAvailableRewarded;
        if (spinBtn != null)
        {
            if (spinWheelBtn != null)
            {
                spinWheelBtn.onClick.AddListener(InitSpin);
                spinWheelBtn.interactable = ready;
            }
            spinBtn.onClick.AddListener(OnClickSpin);
            spinBtn.interactable = ready;
        }
        closeWinButton?.onClick.AddListener(() => popupWin?.SetActive(false));
        closeLoseButton?.onClick.AddListener(() => popupLose?.SetActive(false));
        closeButton?.onClick.AddListener(OnCloseClick);
    }

    /// <summary>Lets the player open the wheel and spin (a video is ready).</summary>
    public void SetSpinInteractable(bool value)
    {
        if (spinWheelBtn != null) spinWheelBtn.interactable = value;
        if (spinBtn != null) spinBtn.interactable = value;
    }

    /// <summary>Opens the panel (the menu button, and after every video).</summary>
    public void InitSpin()
    {
        SetActive(true);
        Script?.StartCheckAds();
        if (Script != null) Script.itemNumber = 0;
    }

    public void SetActive(bool active)
    {
        if (panel == null) return;
        if (active) { panel.SetActive(true); ShowMoney(); return; }
        bool popup = (popupWin != null && popupWin.ActiveSelf) || (popupLose != null && popupLose.ActiveSelf);
        if (popup)
        {
            popupWin?.SetActive(false);
            popupLose?.SetActive(false);
            return;
        }
        panel.SetActive(false);
    }

    public void OnCloseClick()
    {
        // Not while the wheel turns: the prize is shown when it stops.
        if (SpinWheel.instance is { spinning: true }) return;
        SetActive(false);
    }

    public void OnClickSpin()
    {
        if (SpinWheel.instance is { spinning: true }) return;
        if (spinBtn != null) spinBtn.interactable = false;
        var ads = ZellAdsManager.Instance;
        if (ads == null) { Log.Warning("no advertising manager: the wheel cannot be spun"); return; }
        ads.ShowRewarded(ActivateSpin, InitSpin);
    }

    public void ActivateSpin()
    {
        if (closeButton != null) closeButton.interactable = false;
        var wheel = SpinWheel.instance;
        if (wheel == null) { Log.Error("reward wheel: no SpinWheel in the scene"); return; }
        wheel.StartSpin();
    }

    public void SpinCompleted()
    {
        if (closeButton != null) closeButton.interactable = true;
        Script?.StartCheckAds();
        if (Script != null) SetReward(Script.itemNumber, Script.rewardCount);
    }

    public void SetReward(int idItem, int count)
    {
        if (count == 0)
        {
            popupLose?.SetActive(true);
            popupWin?.SetActive(false);
            return;
        }
        int sectors = Script?.Setup.Count ?? 0;
        string format = formatTitle.Length > 1 && idItem > 0 && idItem < sectors ? formatTitle[1]
            : formatTitle.Length > 0 ? formatTitle[0] : "{0}";
        if (textTitle != null) textTitle.text = SafeFormat(LocalizationController.Tr(format), count);
        if (textCount != null) textCount.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        popupWin?.SetActive(true);
        popupLose?.SetActive(false);
        soundCoins?.Play();
    }

    // A scene's format string with a stray brace shows as written rather than failing the prize popup.
    static string SafeFormat(string format, int count)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, count); }
        catch (FormatException) { return format; }
    }

    public void AddMoney(int count)
    {
        Script?.AddMoney(count);
        ShowMoney();
    }
}
