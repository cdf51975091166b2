using Hangline.Engine;
using Hangline.Engine.Sdk;

namespace Hangline.Game.Tests.Fixtures;

/// <summary>
/// A mediation SDK whose every outcome the test decides: it writes down when loads were requested, and its
/// notifications travel through the game's pump like a real SDK's.
/// </summary>
public sealed class ScriptedMediation(GameContext ctx) : IAdMediation
{
    private const string NoUnit = "";
    private static readonly AdInfo Ad = new(NoUnit, "Scripted Network", "", 0.02);

    /// <summary>Game time of every load request.</summary>
    public List<double> LoadTimes { get; } = new();

    /// <summary>Whether an ad is ready; the test may take it away (an expired ad).</summary>
    public bool Ready { get; set; }

    /// <summary>Shows asked for.</summary>
    public int Shows { get; private set; }

    public bool IsInitialized { get; private set; }

    public event Action? SdkInitialized;
    public event Action<AdImpression>? AdImpressionReported;
    public event Action<string, AdInfo>? RewardedAdLoaded;
    public event Action<string, AdError>? RewardedAdLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;
    public event Action<string, AdInfo>? RewardedAdDisplayed;
    public event Action<string, AdInfo>? RewardedAdClicked;
    public event Action<string, AdInfo>? RewardedAdHidden;
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;

    public void SetSdkKey(string key) { }

    public void InitializeSdk()
    {
        IsInitialized = true;
        ctx.Sdk.Post(() => SdkInitialized?.Invoke());
    }

    public void LoadRewardedAd(string adUnitId) => LoadTimes.Add(ctx.Time.timeAsDouble);

    public bool IsRewardedAdReady(string adUnitId) => Ready;

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
    {
        Shows++;
        Ready = false;
    }

    public void Fill()
    {
        Ready = true;
        ctx.Sdk.Post(() => RewardedAdLoaded?.Invoke(NoUnit, Ad));
    }

    public void FailLoad(AdErrorCode code = AdErrorCode.NoFill) => ctx.Sdk.Post(() => RewardedAdLoadFailed?.Invoke(NoUnit, new AdError(code, "scripted")));

    public void FailDisplay() => ctx.Sdk.Post(() => RewardedAdDisplayFailed?.Invoke(NoUnit, new AdError(AdErrorCode.DisplayFailed, "scripted"), Ad));

    public void PlayOut() => ctx.Sdk.Post(() =>
    {
        RewardedAdDisplayed?.Invoke(NoUnit, Ad);
        RewardedAdClicked?.Invoke(NoUnit, Ad);
        RewardedAdRevenuePaid?.Invoke(NoUnit, Ad);
        AdImpressionReported?.Invoke(Ad.ToImpression());
        RewardedAdReceivedReward?.Invoke(NoUnit, new AdReward("reward", 1), Ad);
        RewardedAdHidden?.Invoke(NoUnit, Ad);
    });
}
