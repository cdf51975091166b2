using Hangline.Engine;
using Hangline.Game.Progress;

namespace Hangline.Game.Services;

/// <summary>Starts the first analytics service once per run.</summary>
public sealed class AnalyticsStart : Behaviour
{
    public override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        GameSdks.ProgressAnalytics.Initialize();
        GameSdks.ProgressAnalytics.SubscribeAdImpressions(GameSdks.Mediation);
    }
}

/// <summary>Starts the second analytics service and records the first run: the test variant, the app version and the time.</summary>
public sealed class EventAnalyticsStart : Behaviour
{
    /// <summary>The variant every new install gets.</summary>
    public string VersionA = HomeScreen.VersionA;

    public override void Awake()
    {
        if (!Store.HasKey(SaveKeys.Version_new))
        {
            Store.SetString(SaveKeys.Version_new, VersionA);
            SavedProgress.Flush(FlushPoint.TestVariant);
        }

        if (!Store.HasKey(SaveKeys.Version_this)) Store.SetString(SaveKeys.Version_this, Device.version);
        Debug.Log(Store.GetString(SaveKeys.Version_new));
        if (Store.HasKey(SaveKeys.Version_new))
        {
            var channel = Store.GetString(SaveKeys.Version_this) + "_" + Store.GetString(SaveKeys.Version_new);
            GameSdks.EventAnalytics.Init(GameSdks.Configuration.EventAnalyticsAppId, channel, "ow");
        }

        if (!Store.HasKey(SaveKeys.FirstTimeHour))
        {
            var now = Device.Now;
            Store.SetInt(SaveKeys.FirstTimeHour, now.Hour);
            Store.SetInt(SaveKeys.FirstTimeDay, now.Day);
            SavedProgress.Flush(FlushPoint.FirstRunTime);
        }

        DontDestroyOnLoad(gameObject);
    }
}

/// <summary>Connects the attribution SDK when the ad SDK is ready, at start and on every return from pause.</summary>
public sealed class AttributionStart : Behaviour
{
    private Action? connect;
    private bool registered;

    public override void Awake() => DontDestroyOnLoad(gameObject);

    public override void Start() => AttributionConnect();

    public override void OnApplicationPause(bool pause)
    {
        if (!pause) AttributionConnect();
    }

    /// <summary>
    /// Connects once the ad SDK is ready. The handler is made once and registered once: a registration per pause
    /// would report every later impression once per pause. A return from pause after the SDK is ready connects at once.
    /// </summary>
    public void AttributionConnect()
    {
        Debug.Log("1");
        var sdk = GameSdks.Mediation;
        connect ??= Connect;
        if (!registered)
        {
            sdk.SdkInitialized += connect;
            registered = true;
        }
        else if (sdk.IsInitialized)
        {
            connect();
        }
    }

    private static void Connect()
    {
        GameSdks.Attribution.Connect(GameSdks.Configuration.AttributionKey);
        GameSdks.Attribution.SubscribeAdImpressions(GameSdks.Mediation);
    }
}
