namespace Hangline.Engine.Sdk;

/// <summary>Why an ad did not load or did not show.</summary>
public enum AdErrorCode
{
    /// <summary>No reason given.</summary>
    Unspecified,

    /// <summary>No network had an ad to give.</summary>
    NoFill,

    /// <summary>The request could not reach the ad servers.</summary>
    NetworkError,

    /// <summary>The ad servers did not answer in time.</summary>
    NetworkTimeout,

    /// <summary>The SDK was asked before its initialisation finished.</summary>
    NotInitialized,

    /// <summary>A show was asked for a unit with no ad ready.</summary>
    AdNotReady,

    /// <summary>Another full-screen ad is already showing.</summary>
    AlreadyShowing,

    /// <summary>The loaded ad could not be played.</summary>
    DisplayFailed,
}

/// <summary>An ad error as the mediation SDK reports it.</summary>
public sealed record AdError(AdErrorCode Code, string Message);

/// <summary>What the mediation SDK tells about one ad: its unit, the network that filled it, the placement and its revenue in US dollars.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string Placement, double Revenue)
{
    /// <summary>The same facts as an impression report.</summary>
    public AdImpression ToImpression() => new(NetworkName, AdUnitIdentifier, Placement, Revenue);
}

/// <summary>The reward a rewarded ad grants, as the ad unit is set up on the mediation side.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>Something that reports every paid ad impression (the mediation SDK).</summary>
public interface IAdImpressionSource
{
    /// <summary>One paid impression.</summary>
    event Action<AdImpression>? AdImpressionReported;
}

/// <summary>
/// The ad mediation SDK: started with its key, rewarded video for ad units, and the notifications of a rewarded
/// ad's life. Notifications arrive on the game's main thread, in a frame's input step.
/// </summary>
public interface IAdMediation : IAdImpressionSource
{
    /// <summary>True once initialisation has finished.</summary>
    bool IsInitialized { get; }

    /// <summary>Sets the SDK key; call before <see cref="InitializeSdk"/>. The key is a secret, never logged or shown.</summary>
    void SetSdkKey(string key);

    /// <summary>Starts initialisation; <see cref="SdkInitialized"/> follows when it is done.</summary>
    void InitializeSdk();

    /// <summary>Initialisation is done. Handlers added after that are not called for it.</summary>
    event Action? SdkInitialized;

    /// <summary>Requests a rewarded ad for a unit; a loaded or failed notification follows.</summary>
    void LoadRewardedAd(string adUnitId);

    /// <summary>Whether a rewarded ad for the unit is loaded and ready to show.</summary>
    bool IsRewardedAdReady(string adUnitId);

    /// <summary>Shows the unit's ready rewarded ad full-screen; a displayed or display-failed notification follows.</summary>
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    /// <summary>A rewarded ad loaded (unit, ad).</summary>
    event Action<string, AdInfo>? RewardedAdLoaded;

    /// <summary>A rewarded ad failed to load (unit, error).</summary>
    event Action<string, AdError>? RewardedAdLoadFailed;

    /// <summary>A rewarded ad failed to display (unit, error, ad).</summary>
    event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;

    /// <summary>A rewarded ad is on screen (unit, ad).</summary>
    event Action<string, AdInfo>? RewardedAdDisplayed;

    /// <summary>The player clicked the ad (unit, ad).</summary>
    event Action<string, AdInfo>? RewardedAdClicked;

    /// <summary>The ad was closed, played out or not (unit, ad).</summary>
    event Action<string, AdInfo>? RewardedAdHidden;

    /// <summary>The ad played to its end: the reward is earned (unit, reward, ad).</summary>
    event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    /// <summary>The ad's impression was paid (unit, ad with its revenue).</summary>
    event Action<string, AdInfo>? RewardedAdRevenuePaid;
}
