using System.Globalization;
using System.Security.Cryptography;
using Hangline.Engine;
using Hangline.Engine.Replay;
using Hangline.Engine.Sdk;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Progress;
using Hangline.Game.Services;

namespace Hangline.Game.Automation.Replays;

/// <summary>What goes into a recording's header and ending for this game.</summary>
public static class RunRecording
{
    /// <summary>The tween manager's shake seed, the one random source of a run; kept in the header so a change shows.</summary>
    public const long TweenSeed = 12345;

    /// <summary>
    /// The build a recording came from: the version, the code (the engine's and the game's module ids, which change
    /// with every change of their code) and the level files' contents.
    /// </summary>
    public static string BuildId(string? levelFolder = null)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var module in new[] { typeof(GameHost).Assembly.ManifestModule, typeof(GameManager).Assembly.ManifestModule })
            hash.AppendData(module.ModuleVersionId.ToByteArray());
        var folder = levelFolder ?? LevelLoader.DefaultFolder;
        if (Directory.Exists(folder))
            foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file)));
                try { hash.AppendData(File.ReadAllBytes(file)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        var version = new DeviceInfo().version;
        return version + "+" + Convert.ToHexStringLower(hash.GetHashAndReset())[..12];
    }

    /// <summary>The header of a run that starts now from the context's settings.</summary>
    public static ReplayHeader Header(GameContext ctx, IReadOnlyDictionary<string, string> options, string? levelFolder = null) => new()
    {
        Build = BuildId(levelFolder),
        Options = options,
        Seeds = new Dictionary<string, long> { ["tweens"] = TweenSeed },
        Settings = StoredSettings.Of(ctx.Store),
    };

    /// <summary>The launch options of a run as a header keeps them (the ad profile is the context's).</summary>
    public static Dictionary<string, string> Options(GameContext ctx, int? level, bool offline)
    {
        var o = new Dictionary<string, string>();
        if (level is { } l) o["level"] = l.ToString(CultureInfo.InvariantCulture);
        if (offline) o["offline"] = "true";
        var ads = ctx.Services.Get<AdProfile>() ?? AdProfile.Always;
        o["ads"] = ads.Name;
        o["adsSeed"] = ads.Seed.ToString(CultureInfo.InvariantCulture);
        return o;
    }

    /// <summary>Sets a context up as a recording's header says: offline, the level, the ad profile and its seed.</summary>
    public static void Apply(GameContext ctx, ReplayHeader header)
    {
        var o = header.Options;
        if (o.GetValueOrDefault("offline") == "true") ctx.Device.forceOffline = true;
        int seed = int.TryParse(o.GetValueOrDefault("adsSeed"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 1;
        ctx.Services.Set(AdProfile.FromName(o.GetValueOrDefault("ads"), seed) ?? AdProfile.Always);
        LaunchOptions.Register(ctx, new LaunchOptions { LevelOverride = LevelOf(header) });
    }

    /// <summary>The level a recording opened instead of the stored one, if any.</summary>
    public static int? LevelOf(ReplayHeader header) =>
        int.TryParse(header.Options.GetValueOrDefault("level"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null;

    /// <summary>How a run stands now: the open scene, the stored level and gold, wins and deaths reported so far.</summary>
    public static Dictionary<string, string> Ending(GameContext ctx)
    {
        var calls = ctx.Services.Get<SdkCallLog>()?.CallsOf(SdkServiceNames.EventAnalytics) ?? [];
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        return new Dictionary<string, string>
        {
            ["scene"] = I(ActiveScene(ctx)),
            ["level"] = I(ctx.Store.GetInt(SaveKeys.Level)),
            ["gold"] = I(ctx.Store.GetInt(SaveKeys.GoldNumber)),
            ["wins"] = I(calls.Count(c => c.Name == "Level_complete")),
            ["deaths"] = I(calls.Count(c => c.Name == "Level_Fail")),
            ["frames"] = I(ctx.Time.frameCount),
            ["seconds"] = ctx.Time.timeAsDouble.ToString("0.###", CultureInfo.InvariantCulture),
        };
    }

    private static int ActiveScene(GameContext ctx)
    {
        using var _ = ctx.Enter();
        return SceneManager.GetActiveScene().buildIndex;
    }
}
