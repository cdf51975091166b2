using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Level;
using Hangline.Game.Progress;
using Hangline.Game.Screens;

namespace Hangline.Game.Services;

/// <summary>
/// The rewarded videos: the mediation SDK's start, the one rewarded unit's life (load, back-off, show, reward,
/// close, reload), what happens once the SDK is ready, and the ad-revenue reports.
/// </summary>
public partial class HomeScreen
{
    /// <summary>The mediation SDK's name in the first analytics service's ad events.</summary>
    public const string MediationNetworkName = "local_mediation";

    /// <summary>The mediation SDK's name as the source of ad-revenue records.</summary>
    public const string AdRevenueSource = "local_mediation_sdk";

    /// <summary>Longest back-off exponent: from the sixth failure in a row on, every retry waits 2^6 = 64 s.</summary>
    public const int MaxRetryExponent = 6;

    /// <summary>Consecutive failed loads since the last successful one.</summary>
    public int rewardedRetryAttempt;

    /// <summary>The one rewarded ad unit every load, readiness test and show uses.</summary>
    public static string RewardedAdUnitId => GameSdks.Configuration.RewardedAdUnitId;

    /// <summary>Seconds before the next request after <paramref name="failures"/> failed loads in a row.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2, Math.Min(MaxRetryExponent, failures));

    private void StartMediation()
    {
        var sdk = GameSdks.Mediation;
        sdk.SdkInitialized -= OnSdkInitialized;
        sdk.SdkInitialized += OnSdkInitialized;
        sdk.SetSdkKey(GameSdks.Configuration.MediationSdkKey);
        sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        Debug.Log("Ad mediation SDK initialised");
        InitializeRewardedAds();

        var sdk = GameSdks.Mediation;
        var cfg = GameSdks.Configuration;
        GameSdks.Attribution.Connect(cfg.AttributionKey);
        GameSdks.Attribution.SubscribeAdImpressions(sdk);

        if (!Store.HasKey(SaveKeys.OrvaneEnter))
        {
            Store.SetString(SaveKeys.OrvaneEnter, SaveValues.OrvaneEnter);
            SavedProgress.Flush(FlushPoint.FirstOpen);
            GameEvents.First_enter_play();
        }

        GameSdks.AdRevenue.Start(cfg.AdRevenueAppToken, AdRevenueEnvironment.Production);
    }

    /// <summary>Subscribes the eight rewarded-ad notifications (each once) and requests the first ad.</summary>
    public void InitializeRewardedAds()
    {
        var sdk = GameSdks.Mediation;
        sdk.RewardedAdLoaded -= OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed -= OnRewardedAdFailedEvent;
        sdk.RewardedAdLoadFailed += OnRewardedAdFailedEvent;
        sdk.RewardedAdDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedAdDisplayed -= OnRewardedAdDisplayedEvent;
        sdk.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        sdk.RewardedAdClicked -= OnRewardedAdClickedEvent;
        sdk.RewardedAdClicked += OnRewardedAdClickedEvent;
        sdk.RewardedAdHidden -= OnRewardedAdDismissedEvent;
        sdk.RewardedAdHidden += OnRewardedAdDismissedEvent;
        sdk.RewardedAdReceivedReward -= OnRewardedAdReceivedRewardEvent;
        sdk.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        sdk.RewardedAdRevenuePaid -= OnRewardedAdRevenuePaidEvent;
        sdk.RewardedAdRevenuePaid += OnRewardedAdRevenuePaidEvent;
        LoadRewardedAd();
    }

    /// <summary>Requests a rewarded ad for the unit.</summary>
    public void LoadRewardedAd() => GameSdks.Mediation.LoadRewardedAd(RewardedAdUnitId);

    /// <summary>Whether a rewarded ad is loaded and ready to show.</summary>
    public virtual bool IsCanRewarded() => GameSdks.Mediation.IsRewardedAdReady(RewardedAdUnitId);

    /// <summary>Tries to show the rewarded video for the pending reward; without a ready ad, reports it and changes nothing.</summary>
    public virtual void ShowRewardedAd()
    {
        string placement = PendingReward;
        int level = DisplayLevel.Current;
        GameEvents.RV_Trybegin(placement, level);
        if (IsCanRewarded())
        {
            GameEvents.RewardedAdShow(MediationNetworkName, placement);
            GameEvents.RV_begin(placement, level);
            UIManager.instance?.RewardCantGO();
            GameSdks.Mediation.ShowRewardedAd(RewardedAdUnitId);
        }
        else
        {
            Debug.Log("激励广告没有加载成功");
            GameEvents.RV_error(placement, level);
        }
    }

    private static string PendingReward => GameManager.GetInstance?.placement2 ?? "null";

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad loaded");
        UIManager.instance?.RewardGO();
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        rewardedRetryAttempt++;
        float delay = RetryDelay(rewardedRetryAttempt);
        Debug.Log("Rewarded ad failed to load with error code: " + error.Code);
        Invoke(LoadRewardedAd, delay);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad failed to display with error code: " + error.Code);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Rewarded ad displayed");

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Rewarded ad clicked");

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad dismissed");
        LoadRewardedAd();
        GameEvents.RV_end(PendingReward, DisplayLevel.Current);
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad received reward");
        RewardDispatch.Grant();
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad revenue paid");
        TrackAdRevenue(adInfo);
    }

    /// <summary>Reports one ad's revenue, in US dollars, to the ad-revenue attribution SDK.</summary>
    public static void TrackAdRevenue(AdInfo adInfo) =>
        GameSdks.AdRevenue.TrackAdRevenue(new AdRevenueRecord(AdRevenueSource, adInfo.Revenue, "USD", adInfo.NetworkName, adInfo.AdUnitIdentifier, adInfo.Placement));
}
