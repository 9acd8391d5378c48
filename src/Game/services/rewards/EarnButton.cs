using System.Collections;
using Herdlands.Engine;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>
/// Turns a button into watch-a-video-for-gold: clickable only while a rewarded video is ready, and the gold is
/// added when the video grants its reward (one frame later, as the gold displays refresh then).
/// </summary>
public class EarnButton : Component
{
    /// <summary>Gold per completed video.</summary>
    public int reward = 50;

    [NotSerialized] public Button? earnButton;

    protected override void OnEnabled()
    {
        earnButton = GetComponent<Button>();
        if (earnButton == null) { Log.Warning($"EarnButton on '{Owner.Path}' has no button"); return; }
        // Handlers set in the scene are dropped: this button does one thing.
        earnButton.onClick.RemoveAllListeners();
        earnButton.onClick.entries.Clear();
        earnButton.onClick.AddListener(EarnButtonHandler);
        earnButton.interactable = ZellAdsManager.IsAvailableRewarded;
    }

    protected override void OnUpdate()
    {
        if (earnButton != null) earnButton.interactable = ZellAdsManager.IsAvailableRewarded;
    }

    public void EarnButtonHandler()
    {
        var ads = ZellAdsManager.Instance;
        if (ads == null) { Log.Warning("no advertising manager: no rewarded video to show"); return; }
        ads.ShowRewarded(GiveReward, null);
    }

    public void GiveReward()
    {
        // On the manager, which outlives this screen: a screen that closes during the frame does not lose the gold.
        Component host = ZellAdsManager.Instance != null ? ZellAdsManager.Instance : this;
        if (!host.IsActiveAndEnabled) host = this;
        if (!host.IsActiveAndEnabled) { AddGold(); return; }
        host.StartRoutine(GiveRewardCr());
    }

    IEnumerator GiveRewardCr()
    {
        yield return null;
        AddGold();
    }

    void AddGold()
    {
        var gold = MainController.Get<GoldController>();
        if (gold == null) { Log.Warning("no gold controller here: the earned gold is lost"); return; }
        gold.gold = gold.gold + reward;
    }
}
