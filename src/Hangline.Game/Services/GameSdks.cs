using Hangline.Engine;
using Hangline.Engine.Sdk;

namespace Hangline.Game.Services;

/// <summary>
/// The SDKs of the game running on this thread. A game that registered none gets the local stand-ins
/// (event files in the data folder's <c>events/</c>) on first use; tests register recorders first.
/// </summary>
public static class GameSdks
{
    private static T Get<T>() where T : class
    {
        var ctx = GameContext.Current;
        var s = ctx.Services.Get<T>();
        if (s is not null) return s;
        LocalSdks.Register(ctx);
        return ctx.Services.Get<T>()!;
    }

    /// <summary>The first analytics service.</summary>
    public static IProgressAnalytics ProgressAnalytics => Get<IProgressAnalytics>();

    /// <summary>The second analytics service.</summary>
    public static IEventAnalytics EventAnalytics => Get<IEventAnalytics>();

    /// <summary>The attribution SDK.</summary>
    public static IAttribution Attribution => Get<IAttribution>();

    /// <summary>The ad-revenue attribution SDK.</summary>
    public static IAdRevenue AdRevenue => Get<IAdRevenue>();

    /// <summary>The ad mediation SDK.</summary>
    public static IAdMediation Mediation => Get<IAdMediation>();

    /// <summary>The SDK keys and ids.</summary>
    public static SdkConfiguration Configuration => Get<SdkConfiguration>();
}
