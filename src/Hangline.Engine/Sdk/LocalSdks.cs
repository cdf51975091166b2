namespace Hangline.Engine.Sdk;

/// <summary>Names of the local stand-ins' services, also the names of their event files.</summary>
public static class SdkServiceNames
{
    /// <summary>The first analytics service.</summary>
    public const string ProgressAnalytics = "progress-analytics";

    /// <summary>The second analytics service.</summary>
    public const string EventAnalytics = "event-analytics";

    /// <summary>The attribution SDK.</summary>
    public const string Attribution = "attribution";

    /// <summary>The ad-revenue attribution SDK.</summary>
    public const string AdRevenue = "ad-revenue";
}

/// <summary>Local first analytics service: records every call.</summary>
public sealed class LocalProgressAnalytics(SdkCallLog log) : IProgressAnalytics
{
    private const string S = SdkServiceNames.ProgressAnalytics;

    /// <summary>Where the calls go.</summary>
    public SdkCallLog Log => log;

    /// <summary>True once started.</summary>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc/>
    public void Initialize()
    {
        IsInitialized = true;
        log.Record(S, "init", "initialize");
    }

    /// <inheritdoc/>
    public void ProgressionEvent(ProgressionStatus status, string progression1, string? progression2, int score)
    {
        // fixed once made, so the same event of the same level shares one set: an event frame stays lean
        var key = (status, progression1, progression2, score);
        if (!Progressions.TryGetValue(key, out var parameters))
        {
            KeyValuePair<string, object>[] p = progression2 is null
                ? [new("status", StatusName(status)), new("progression1", progression1), new("score", score)]
                : [new("status", StatusName(status)), new("progression1", progression1), new("score", score), new("progression2", progression2)];
            parameters = new CallParameters(p);
            // a counter of our own: the dictionary's Count takes every lock and, the first time, starts an event source
            if (Volatile.Read(ref keptProgressions) < MaxKeptProgressions && Progressions.TryAdd(key, parameters))
                Interlocked.Increment(ref keptProgressions);
        }
        log.Record(S, "progression", progression1, parameters);
    }

    // a few events times the levels; a game that makes up names keeps making fresh sets past this
    private const int MaxKeptProgressions = 4096;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(ProgressionStatus, string, string?, int), CallParameters> Progressions = new();
    private static int keptProgressions;

    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => nameof(ProgressionStatus.Start),
        ProgressionStatus.Complete => nameof(ProgressionStatus.Complete),
        ProgressionStatus.Fail => nameof(ProgressionStatus.Fail),
        _ => status.ToString(),
    };

    /// <inheritdoc/>
    public void DesignEvent(string eventName, IReadOnlyDictionary<string, object> customFields) =>
        log.Record(S, "design", eventName, customFields);

    /// <inheritdoc/>
    public void AdEvent(AdAction action, AdType adType, string adNetwork, string placement) =>
        log.Record(S, "ad", action.ToString(), new CallParameters(
        [
            new("adType", adType.ToString()),
            new("adNetwork", adNetwork),
            new("placement", placement),
        ]));

    /// <inheritdoc/>
    public void ImpressionRevenue(AdImpression impression) =>
        log.Record(S, "impression", impression.NetworkName, Describe(impression));

    private readonly ImpressionSubscriptions subscriptions = new();

    /// <inheritdoc/>
    public void SubscribeAdImpressions(IAdImpressionSource source)
    {
        if (subscriptions.Add(source, ImpressionRevenue)) log.Record(S, "subscribe", "ad-impressions");
    }

    // The ad unit id is configuration: the files say only whether one was given. Handed over as a fixed set (no
    // dictionary to copy): impressions and revenue arrive in the frames of an ad's notifications.
    internal static CallParameters Describe(AdImpression i) => new(
    [
        new("network", i.NetworkName),
        new("adUnitGiven", SdkConfiguration.IsSet(i.AdUnitId)),
        new("placement", i.Placement),
        new("revenueUsd", i.RevenueUsd),
    ]);
}

/// <summary>Local second analytics service: records every call; the app id is never recorded.</summary>
public sealed class LocalEventAnalytics(SdkCallLog log) : IEventAnalytics
{
    private const string S = SdkServiceNames.EventAnalytics;

    /// <summary>Where the calls go.</summary>
    public SdkCallLog Log => log;

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>The channel given at start.</summary>
    public string? Channel { get; private set; }

    /// <inheritdoc/>
    public void Init(string appId, string channel, string custom)
    {
        IsInitialized = true;
        Channel = channel;
        // The app id is a secret: record only whether one was given.
        log.Record(S, "init", "init", new Dictionary<string, object>
        {
            ["channel"] = channel,
            ["custom"] = custom,
            ["appIdGiven"] = SdkConfiguration.IsSet(appId),
        });
    }

    /// <inheritdoc/>
    public void OnEvent(string eventName, IReadOnlyDictionary<string, object>? parameters) =>
        log.Record(S, "event", eventName, parameters);
}

/// <summary>Local attribution SDK: records every call; the key is never recorded.</summary>
public sealed class LocalAttribution(SdkCallLog log) : IAttribution
{
    private const string S = SdkServiceNames.Attribution;

    /// <summary>Where the calls go.</summary>
    public SdkCallLog Log => log;

    /// <inheritdoc/>
    public bool IsConnected { get; private set; }

    /// <summary>How many times the SDK was connected.</summary>
    public int ConnectCount { get; private set; }

    /// <inheritdoc/>
    public void Connect(string key)
    {
        IsConnected = true;
        ConnectCount++;
        log.Record(S, "connect", "connect", new Dictionary<string, object> { ["keyGiven"] = SdkConfiguration.IsSet(key) });
    }

    private readonly ImpressionSubscriptions subscriptions = new();

    /// <inheritdoc/>
    public void SubscribeAdImpressions(IAdImpressionSource source)
    {
        if (subscriptions.Add(source, AdImpression)) log.Record(S, "subscribe", "ad-impressions");
    }

    /// <inheritdoc/>
    public void AdImpression(AdImpression impression) =>
        log.Record(S, "impression", impression.NetworkName, LocalProgressAnalytics.Describe(impression));

    /// <inheritdoc/>
    public void TrackEvent(string eventName) => log.Record(S, "event", eventName);
}

/// <summary>Local ad-revenue attribution SDK: records every call; the app token is never recorded.</summary>
public sealed class LocalAdRevenue(SdkCallLog log) : IAdRevenue
{
    private const string S = SdkServiceNames.AdRevenue;

    /// <summary>Where the calls go.</summary>
    public SdkCallLog Log => log;

    /// <inheritdoc/>
    public bool IsStarted { get; private set; }

    /// <inheritdoc/>
    public void Start(string appToken, AdRevenueEnvironment environment)
    {
        IsStarted = true;
        log.Record(S, "start", "start", new Dictionary<string, object>
        {
            ["environment"] = environment.ToString(),
            ["appTokenGiven"] = SdkConfiguration.IsSet(appToken),
        });
    }

    /// <inheritdoc/>
    public void TrackAdRevenue(AdRevenueRecord record) =>
        log.Record(S, "revenue", record.Source, new CallParameters(
        [
            new("revenue", record.Revenue),
            new("currency", record.Currency),
            new("adNetwork", record.AdNetwork),
            new("adUnitGiven", SdkConfiguration.IsSet(record.AdUnit)),
            new("placement", record.Placement),
        ]));
}

/// <summary>The impression sources a service listens to: each at most once, however often it subscribes.</summary>
internal sealed class ImpressionSubscriptions
{
    private readonly List<IAdImpressionSource> sources = new();

    /// <summary>Subscribes <paramref name="handler"/> to <paramref name="source"/> unless already done; true when it subscribed now.</summary>
    public bool Add(IAdImpressionSource source, Action<AdImpression> handler)
    {
        if (sources.Contains(source)) return false;
        sources.Add(source);
        source.AdImpressionReported += handler;
        return true;
    }
}
