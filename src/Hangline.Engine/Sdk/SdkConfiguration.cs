using System.Text.Json;
using System.Text.RegularExpressions;

namespace Hangline.Engine.Sdk;

/// <summary>
/// Build configuration of the SDKs: keys, ad unit and app tokens. Read from <c>config.json</c> in the data
/// folder and from environment variables (which win); the repository carries placeholders only.
/// Values are secrets: nothing here logs or writes them.
/// </summary>
public sealed partial class SdkConfiguration
{
    /// <summary>Name of the configuration file in the data folder.</summary>
    public const string FileName = "config.json";

    /// <summary>Largest configuration file read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Placeholder text of an unset value.</summary>
    public const string Placeholder = "PLACEHOLDER";

    // Each setting's name in config.json, its environment variable and the form its service gives it (the
    // ad-revenue token has none of its own to check).
    private static readonly (string Json, string Env, string Expected)[] Names =
    [
        (nameof(MediationSdkKey), "HANGLINE_MEDIATION_SDK_KEY", "86 letters, digits, '-' or '_'"),
        (nameof(RewardedAdUnitId), "HANGLINE_REWARDED_AD_UNIT_ID", "16 lower-case hexadecimal digits"),
        (nameof(AttributionKey), "HANGLINE_ATTRIBUTION_KEY", "32 upper-case letters and digits"),
        (nameof(EventAnalyticsAppId), "HANGLINE_EVENT_ANALYTICS_APP_ID", "32 upper-case hexadecimal digits"),
        (nameof(AdRevenueAppToken), "HANGLINE_AD_REVENUE_APP_TOKEN", "any text"),
    ];

    /// <summary>The ad mediation SDK key.</summary>
    public string MediationSdkKey { get; init; } = Placeholder;

    /// <summary>The rewarded ad unit identifier.</summary>
    public string RewardedAdUnitId { get; init; } = Placeholder;

    /// <summary>The attribution SDK key.</summary>
    public string AttributionKey { get; init; } = Placeholder;

    /// <summary>The second analytics service's app id.</summary>
    public string EventAnalyticsAppId { get; init; } = Placeholder;

    /// <summary>The ad-revenue attribution SDK's app token.</summary>
    public string AdRevenueAppToken { get; init; } = Placeholder;

    /// <summary>Whether a value is a real setting rather than the placeholder.</summary>
    public static bool IsSet(string value) => !string.IsNullOrWhiteSpace(value) && value != Placeholder;

    // The patterns are generated at build time and made only when a value is set: a run on placeholders builds none.
    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")] private static partial Regex MediationKeyShape();
    [GeneratedRegex("^[0-9a-f]{16}$")] private static partial Regex AdUnitShape();
    [GeneratedRegex("^[A-Z0-9]{32}$")] private static partial Regex AttributionKeyShape();
    [GeneratedRegex("^[0-9A-F]{32}$")] private static partial Regex AppIdShape();

    private static bool HasShape(string name, string value) => name switch
    {
        nameof(MediationSdkKey) => MediationKeyShape().IsMatch(value),
        nameof(RewardedAdUnitId) => AdUnitShape().IsMatch(value),
        nameof(AttributionKey) => AttributionKeyShape().IsMatch(value),
        nameof(EventAnalyticsAppId) => AppIdShape().IsMatch(value),
        _ => true,
    };

    private string ValueOf(string name) => name switch
    {
        nameof(MediationSdkKey) => MediationSdkKey,
        nameof(RewardedAdUnitId) => RewardedAdUnitId,
        nameof(AttributionKey) => AttributionKey,
        nameof(EventAnalyticsAppId) => EventAnalyticsAppId,
        _ => AdRevenueAppToken,
    };

    /// <summary>Whether each setting is set, and in the form its service expects (never its value), in a fixed order.</summary>
    public IReadOnlyList<(string Name, KeyState State)> States() => StateArray();

    private (string Name, KeyState State)[] StateArray()
    {
        var states = new (string Name, KeyState State)[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            var name = Names[i].Json;
            var v = ValueOf(name);
            states[i] = (name, !IsSet(v) ? KeyState.NotSet : HasShape(name, v) ? KeyState.Set : KeyState.WrongShape);
        }
        return states;
    }

    /// <summary>Logs, by name only, the settings that are not set and those of the wrong shape. Call once per run.</summary>
    public void ReportProblems(EngineLog? log)
    {
        if (log is null) return;
        var states = StateArray();
        int unset = 0;
        for (int i = 0; i < states.Length; i++)
            if (states[i].State == KeyState.NotSet) unset++;
        if (unset > 0)
        {
            // joined once: every headless game (verify plays thousands) reports its placeholders
            var names = new string[unset];
            for (int i = 0, k = 0; i < states.Length; i++)
                if (states[i].State == KeyState.NotSet) names[k++] = states[i].Name;
            log.Log($"SDK configuration: not set: {string.Join(", ", names)}; the local stand-ins run without them");
        }
        for (int i = 0; i < states.Length; i++)
        {
            if (states[i].State != KeyState.WrongShape) continue;
            log.Log($"SDK configuration: {states[i].Name} has the wrong shape (expected {Names[i].Expected}); the local stand-ins run anyway");
        }
    }

    /// <summary>Loads the configuration of a data folder (null: environment only). Never throws; problems are logged without values.</summary>
    public static SdkConfiguration Load(string? dataFolder, EngineLog? log = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (dataFolder is not null)
        {
            var path = Path.Combine(dataFolder, FileName);
            try
            {
                var info = new FileInfo(path);
                // A pipe or a device reports no length (opening a pipe waits for a writer forever); a file far larger
                // than five keys is not ours. Neither is read.
                if (info.Exists && (info.Length == 0 || info.Length > MaxFileBytes))
                {
                    log?.Log($"SDK configuration: {path} is empty, too large or not a regular file; using placeholders");
                }
                else if (info.Exists)
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                    if (doc.RootElement.ValueKind == JsonValueKind.Object)
                    {
                        foreach (var (json, _, _) in Names)
                        {
                            if (doc.RootElement.TryGetProperty(json, out var v) && v.ValueKind == JsonValueKind.String)
                            {
                                values[json] = v.GetString() ?? string.Empty;
                            }
                        }
                    }
                    else
                    {
                        log?.Log($"SDK configuration: {path} is not a JSON object; using placeholders");
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                log?.Log($"SDK configuration: cannot read {path} ({e.GetType().Name}); using placeholders");
            }
        }

        foreach (var (json, envName, _) in Names)
        {
            var v = env(envName);
            if (!string.IsNullOrWhiteSpace(v))
            {
                values[json] = v.Trim();
            }
        }

        string Get(string name) => values.TryGetValue(name, out var v) && !string.IsNullOrWhiteSpace(v) ? v : Placeholder;
        return new SdkConfiguration
        {
            MediationSdkKey = Get(nameof(MediationSdkKey)),
            RewardedAdUnitId = Get(nameof(RewardedAdUnitId)),
            AttributionKey = Get(nameof(AttributionKey)),
            EventAnalyticsAppId = Get(nameof(EventAnalyticsAppId)),
            AdRevenueAppToken = Get(nameof(AdRevenueAppToken)),
        };
    }

    /// <summary>Never shows a value.</summary>
    public override string ToString() => "SdkConfiguration (values hidden)";
}

/// <summary>Whether a setting is usable.</summary>
public enum KeyState
{
    /// <summary>Missing or the placeholder.</summary>
    NotSet,

    /// <summary>Set, but not in the form its service expects.</summary>
    WrongShape,

    /// <summary>Set and well formed.</summary>
    Set,
}

/// <summary>Registers the SDK stand-ins of one game.</summary>
public static class LocalSdks
{
    /// <summary>
    /// Registers local stand-ins for every SDK contract not registered yet, writing to <c>events/</c> in the
    /// game's data folder (memory only without one), and the configuration if none is registered.
    /// Returns the call log they share.
    /// </summary>
    public static SdkCallLog Register(GameContext ctx)
    {
        var log = ctx.Services.Get<SdkCallLog>();
        if (log is null)
        {
            var folder = ctx.DataFolder is null ? null : DataFolder.EventsPath(ctx.DataFolder);
            log = new SdkCallLog(folder, ctx.Log);
            ctx.Services.Set(log);
        }

        if (ctx.Services.Get<SdkConfiguration>() is null)
        {
            var cfg = SdkConfiguration.Load(ctx.DataFolder, ctx.Log);
            cfg.ReportProblems(ctx.Log);
            ctx.Services.Set(cfg);
        }

        if (ctx.Services.Get<IProgressAnalytics>() is null)
        {
            ctx.Services.Set<IProgressAnalytics>(new LocalProgressAnalytics(log));
        }

        if (ctx.Services.Get<IEventAnalytics>() is null)
        {
            ctx.Services.Set<IEventAnalytics>(new LocalEventAnalytics(log));
        }

        if (ctx.Services.Get<IAttribution>() is null)
        {
            ctx.Services.Set<IAttribution>(new LocalAttribution(log));
        }

        if (ctx.Services.Get<IAdRevenue>() is null)
        {
            ctx.Services.Set<IAdRevenue>(new LocalAdRevenue(log));
        }

        if (ctx.Services.Get<IAdMediation>() is null)
        {
            var profile = ctx.Services.Get<AdProfile>() ?? AdProfile.Always;
            var device = ctx.Device;
            var mediation = new LocalAdMediation(profile, ctx.Sdk, ctx.Services.Get<SdkConfiguration>()!.States(),
                () => device.internetReachability != NetworkReachability.NotReachable);
            UseMediation(ctx, mediation);
        }

        return log;
    }

    /// <summary>Makes <paramref name="mediation"/> the game's mediation SDK: its debugger, its full-screen views and its clock.</summary>
    public static void UseMediation(GameContext ctx, LocalAdMediation mediation)
    {
        ctx.Services.Set<IAdMediation>(mediation);
        if (ctx.Services.Get<IMediationDebugger>() is null) ctx.Services.Set<IMediationDebugger>(mediation);
        ctx.Services.Set<IAdOverlay>(mediation);
        ctx.Sdk.Drive(mediation);
    }
}
