namespace Hangline.Engine.Sdk;

/// <summary>Status of a progression event of the first analytics service.</summary>
public enum ProgressionStatus
{
    /// <summary>An attempt began.</summary>
    Start,

    /// <summary>An attempt was won.</summary>
    Complete,

    /// <summary>An attempt was lost.</summary>
    Fail,
}

/// <summary>What happened to an ad, for the first analytics service's ad events.</summary>
public enum AdAction
{
    /// <summary>The ad is about to show.</summary>
    Show,

    /// <summary>The player clicked the ad.</summary>
    Clicked,

    /// <summary>The ad failed to show.</summary>
    FailedShow,

    /// <summary>The ad paid its reward.</summary>
    RewardReceived,
}

/// <summary>Kind of ad, for the first analytics service's ad events.</summary>
public enum AdType
{
    /// <summary>A rewarded video.</summary>
    RewardedVideo,

    /// <summary>A full-screen interstitial.</summary>
    Interstitial,
}

/// <summary>One paid ad impression as the mediation SDK reports it (revenue in US dollars).</summary>
public sealed record AdImpression(string NetworkName, string AdUnitId, string Placement, double RevenueUsd);

/// <summary>An ad-revenue record for the ad-revenue attribution SDK.</summary>
public sealed record AdRevenueRecord(string Source, double Revenue, string Currency, string AdNetwork, string AdUnit, string Placement);

/// <summary>
/// The first analytics service: progression, design and ad events, and impression-level ad revenue.
/// Its keys come from its own configuration, never from the game.
/// </summary>
public interface IProgressAnalytics
{
    /// <summary>Starts the service.</summary>
    void Initialize();

    /// <summary>A progression event: a status, up to two progression names and an integer score.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression1, string? progression2, int score);

    /// <summary>A design event with custom fields (text or integer values); global fields are not merged in.</summary>
    void DesignEvent(string eventName, IReadOnlyDictionary<string, object> customFields);

    /// <summary>An ad event.</summary>
    void AdEvent(AdAction action, AdType adType, string adNetwork, string placement);

    /// <summary>An impression-level revenue report from the mediation SDK.</summary>
    void ImpressionRevenue(AdImpression impression);

    /// <summary>Takes every impression of <paramref name="source"/> as <see cref="ImpressionRevenue"/>; subscribing twice to one source counts once.</summary>
    void SubscribeAdImpressions(IAdImpressionSource source);
}

/// <summary>
/// The second analytics service: named events with parameter maps (text or integer values),
/// initialised with an app id, a channel and a custom string.
/// </summary>
public interface IEventAnalytics
{
    /// <summary>True once <see cref="Init"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service. The app id is a secret: it is never logged or written.</summary>
    void Init(string appId, string channel, string custom);

    /// <summary>A named event with its parameters (text or integer values); null means an empty map.</summary>
    void OnEvent(string eventName, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>The attribution SDK: connected once the mediation SDK is ready, named events, ad-impression reports.</summary>
public interface IAttribution
{
    /// <summary>True once <see cref="Connect"/> has run.</summary>
    bool IsConnected { get; }

    /// <summary>Obtains the SDK's instance with its key and connects it. The key is never logged or written.</summary>
    void Connect(string key);

    /// <summary>Subscribes to the mediation SDK's ad-impression reports; subscribing twice to one source counts once.</summary>
    void SubscribeAdImpressions(IAdImpressionSource source);

    /// <summary>An ad impression handed on by the mediation SDK.</summary>
    void AdImpression(AdImpression impression);

    /// <summary>A named event.</summary>
    void TrackEvent(string eventName);
}

/// <summary>Environment the ad-revenue attribution SDK reports to.</summary>
public enum AdRevenueEnvironment
{
    /// <summary>Test reports.</summary>
    Sandbox,

    /// <summary>Real reports.</summary>
    Production,
}

/// <summary>The ad-revenue attribution SDK: started with an app token, takes ad-revenue records in US dollars.</summary>
public interface IAdRevenue
{
    /// <summary>True once <see cref="Start"/> has run.</summary>
    bool IsStarted { get; }

    /// <summary>Starts the SDK. The app token is a secret: it is never logged or written.</summary>
    void Start(string appToken, AdRevenueEnvironment environment);

    /// <summary>Reports one ad's revenue.</summary>
    void TrackAdRevenue(AdRevenueRecord record);
}

/// <summary>The ad mediation SDK's debugger screen, when the SDK has one.</summary>
public interface IMediationDebugger
{
    /// <summary>Opens the debugger.</summary>
    void ShowMediationDebugger();
}
