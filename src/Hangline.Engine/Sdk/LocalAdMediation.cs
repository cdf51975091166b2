namespace Hangline.Engine.Sdk;

/// <summary>
/// Local stand-in for the ad mediation SDK. It behaves like a real one, on the clock the host advances: initialisation
/// takes a moment, loads take their latency and may not fill, a show may fail to display, a video plays for its
/// length with a close button after a few seconds, pays its reward only when it played out (as its end card
/// closes), and reports its
/// revenue and impression when it starts. Every notification goes through the game's <see cref="SdkPump"/>.
/// </summary>
public sealed class LocalAdMediation : IAdMediation, IMediationDebugger, ISdkDriven, IAdOverlay
{
    /// <summary>The network that fills the stand-in's ads.</summary>
    public const string FillingNetwork = "Local Video Network";

    private static readonly AdErrorCode[] LoadErrors = [AdErrorCode.NoFill, AdErrorCode.NetworkError, AdErrorCode.NetworkTimeout];

    private enum InitPhase { NotStarted, Initializing, Ready }

    private enum UnitPhase { Idle, Loading, Ready, Failed }

    private sealed class Unit
    {
        public UnitPhase Phase;
        public double Left;
        public AdInfo? Ad;
        public AdErrorCode LastError;
        public int Loads, Fills, Shows;
    }

    private sealed class Showing(string unit, AdInfo ad)
    {
        public readonly string Unit = unit;
        public readonly AdInfo Ad = ad;
        public double Elapsed;
        public double EndCardLeft;
        public bool Rewarded; // played to its end
    }

    private readonly SdkPump pump;
    private readonly Random random;
    private readonly IReadOnlyList<(string Name, KeyState State)> keys;
    private readonly Func<bool> online;
    private readonly Dictionary<string, Unit> units = new(StringComparer.Ordinal);
    private InitPhase init;
    private double initLeft;
    private bool keyGiven;
    private Showing? video;
    private bool debuggerOpen;
    private List<string>? debuggerLines;

    /// <summary>Creates the stand-in.</summary>
    /// <param name="profile">Delays and failure rates.</param>
    /// <param name="pump">Where notifications go.</param>
    /// <param name="keyStates">Whether each configured key is set, for the debugger (never values).</param>
    /// <param name="online">Whether the device has a network; without one every load fails (null: always online).</param>
    public LocalAdMediation(AdProfile profile, SdkPump pump, IReadOnlyList<(string Name, KeyState State)>? keyStates = null, Func<bool>? online = null)
    {
        Profile = profile;
        this.pump = pump;
        random = new Random(profile.Seed);
        keys = keyStates ?? [];
        this.online = online ?? (static () => true);
    }

    /// <summary>The behaviour in use.</summary>
    public AdProfile Profile { get; }

    /// <inheritdoc/>
    public bool IsInitialized => init == InitPhase.Ready;

    /// <inheritdoc/>
    public event Action? SdkInitialized
    {
        add => sdkInitialized.Add(value);
        remove => sdkInitialized.Remove(value);
    }

    /// <inheritdoc/>
    public event Action<AdImpression>? AdImpressionReported
    {
        add => adImpressionReported.Add(value);
        remove => adImpressionReported.Remove(value);
    }

    // the two events every game start subscribes to more than once
    private readonly EventHandlers<Action> sdkInitialized = new();
    private readonly EventHandlers<Action<AdImpression>> adImpressionReported = new();

    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdLoaded;

    /// <inheritdoc/>
    public event Action<string, AdError>? RewardedAdLoadFailed;

    /// <inheritdoc/>
    public event Action<string, AdError, AdInfo>? RewardedAdDisplayFailed;

    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdDisplayed;

    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdClicked;

    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdHidden;

    /// <inheritdoc/>
    public event Action<string, AdReward, AdInfo>? RewardedAdReceivedReward;

    /// <inheritdoc/>
    public event Action<string, AdInfo>? RewardedAdRevenuePaid;

    /// <inheritdoc/>
    public void SetSdkKey(string key)
    {
        keyGiven = SdkConfiguration.IsSet(key);
        Changed();
    }

    /// <inheritdoc/>
    public void InitializeSdk()
    {
        if (init != InitPhase.NotStarted) return;
        init = InitPhase.Initializing;
        initLeft = Profile.InitSeconds;
        Changed();
    }

    /// <inheritdoc/>
    public void LoadRewardedAd(string adUnitId)
    {
        if (init != InitPhase.Ready)
        {
            var error = new AdError(AdErrorCode.NotInitialized, "the SDK has not finished initialising");
            pump.Post(() => RewardedAdLoadFailed?.Invoke(adUnitId, error), "ad:load-failed");
            return;
        }

        var unit = UnitOf(adUnitId);
        if (unit.Phase is UnitPhase.Loading or UnitPhase.Ready) return; // one request at a time, as the real thing
        unit.Phase = UnitPhase.Loading;
        unit.Loads++;
        var (min, max) = Profile.LoadSeconds;
        unit.Left = min + (max - min) * random.NextDouble();
        Changed();
    }

    /// <inheritdoc/>
    public bool IsRewardedAdReady(string adUnitId) => units.TryGetValue(adUnitId, out var u) && u.Phase == UnitPhase.Ready;

    /// <inheritdoc/>
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
    {
        _ = customData;
        var unit = UnitOf(adUnitId);
        var blank = new AdInfo(adUnitId, "", placement ?? "", 0);
        if (video is not null)
        {
            pump.Post(() => RewardedAdDisplayFailed?.Invoke(adUnitId, new AdError(AdErrorCode.AlreadyShowing, "another ad is showing"), blank), "ad:display-failed");
            return;
        }

        if (unit.Phase != UnitPhase.Ready || unit.Ad is null)
        {
            pump.Post(() => RewardedAdDisplayFailed?.Invoke(adUnitId, new AdError(AdErrorCode.AdNotReady, "no ad is ready for this unit"), blank), "ad:display-failed");
            return;
        }

        var ad = unit.Ad with { Placement = placement ?? "" };
        unit.Phase = UnitPhase.Idle;
        unit.Ad = null;
        Changed();
        if (random.NextDouble() < Profile.DisplayFailRate)
        {
            pump.Post(() => RewardedAdDisplayFailed?.Invoke(adUnitId, new AdError(AdErrorCode.DisplayFailed, "the video could not be played"), ad), "ad:display-failed");
            return;
        }

        unit.Shows++;
        video = new Showing(adUnitId, ad);
        pump.Post(() =>
        {
            RewardedAdDisplayed?.Invoke(adUnitId, ad);
            RewardedAdRevenuePaid?.Invoke(adUnitId, ad);
            var reported = adImpressionReported.Current;
            if (reported.Length == 0) return;
            var impression = ad.ToImpression();
            foreach (var handler in reported) handler(impression);
        }, "ad:displayed");
    }

    /// <inheritdoc/>
    public void Advance(double seconds)
    {
        if (init == InitPhase.Initializing)
        {
            initLeft -= seconds;
            if (initLeft <= 1e-9)
            {
                init = InitPhase.Ready;
                Changed();
                pump.Post(() =>
                {
                    foreach (var handler in sdkInitialized.Current) handler();
                }, "ad:ready");
            }
        }

        foreach (var (id, unit) in units)
        {
            if (unit.Phase != UnitPhase.Loading) continue;
            unit.Left -= seconds;
            if (unit.Left > 1e-9) continue;
            FinishLoad(id, unit);
        }

        if (video is { } v)
        {
            v.Elapsed += seconds;
            if (!v.Rewarded && v.Elapsed + 1e-9 >= Profile.VideoSeconds)
            {
                v.Rewarded = true;
                v.EndCardLeft = Profile.EndCardSeconds;
            }
            else if (v.Rewarded)
            {
                v.EndCardLeft -= seconds;
                if (v.EndCardLeft <= 1e-9) Hide();
            }
        }
    }

    private void FinishLoad(string id, Unit unit)
    {
        Changed();
        if (!online())
        {
            // No network, no auction; the profile's dice are not thrown, so an online run stays as it was.
            Fail(id, unit, AdErrorCode.NetworkError, "no internet connection");
            return;
        }

        if (random.NextDouble() < Profile.FillRate)
        {
            unit.Phase = UnitPhase.Ready;
            unit.Fills++;
            // A little spread in what an impression pays, as real auctions do.
            double revenue = Profile.DisplayFailRate > 0 || Profile.FillRate < 1
                ? Math.Round(Profile.RevenueUsd * (0.6 + 0.8 * random.NextDouble()), 6)
                : Profile.RevenueUsd;
            var ad = new AdInfo(id, FillingNetwork, "", revenue);
            unit.Ad = ad;
            pump.Post(() => RewardedAdLoaded?.Invoke(id, ad), "ad:loaded");
            return;
        }

        var code = Profile.FillRate <= 0 ? AdErrorCode.NoFill : LoadErrors[random.Next(LoadErrors.Length)];
        Fail(id, unit, code, code == AdErrorCode.NoFill ? "no ad to show" : "the ad request failed");
    }

    private void Fail(string id, Unit unit, AdErrorCode code, string message)
    {
        unit.Phase = UnitPhase.Failed;
        unit.LastError = code;
        var error = new AdError(code, message);
        pump.Post(() => RewardedAdLoadFailed?.Invoke(id, error), "ad:load-failed");
    }

    /// <inheritdoc/>
    public bool CapturesInput => video is not null || debuggerOpen;

    /// <inheritdoc/>
    public AdVideoView? Video => video is { } v
        ? new AdVideoView(Math.Min(v.Elapsed, Profile.VideoSeconds), Profile.VideoSeconds, Profile.CloseAfterSeconds, Math.Max(0, v.EndCardLeft))
        : null;

    /// <inheritdoc/>
    public void CloseVideo()
    {
        if (video is { } v && (v.Rewarded || v.Elapsed + 1e-9 >= Profile.CloseAfterSeconds)) Hide();
    }

    /// <inheritdoc/>
    public void ClickVideo()
    {
        if (video is { } v) pump.Post(() => RewardedAdClicked?.Invoke(v.Unit, v.Ad), "ad:clicked");
    }

    /// <inheritdoc/>
    public void Press(System.Numerics.Vector2 canvasPoint)
    {
        var p = AdOverlayLayout.FromCanvas(canvasPoint);
        if (video is { } v)
        {
            bool canClose = v.Rewarded || v.Elapsed + 1e-9 >= Profile.CloseAfterSeconds;
            if (canClose && AdOverlayLayout.OnClose(p)) Hide();
            else if (AdOverlayLayout.Inside(p, AdOverlayLayout.Install) || AdOverlayLayout.Inside(p, AdOverlayLayout.AppCard)) ClickVideo();
            return;
        }

        if (debuggerOpen && AdOverlayLayout.Inside(p, AdOverlayLayout.DebuggerClose)) CloseDebugger();
    }

    private void Hide()
    {
        if (video is not { } v) return;
        video = null;
        Changed();
        // The reward is earned at the video's end and handed over as the end card closes, just before the
        // hidden notification, so the player sees the payout and the handlers still see the scene it was for.
        var reward = v.Rewarded ? new AdReward("reward", 1) : null;
        pump.Post(() =>
        {
            if (reward is not null) RewardedAdReceivedReward?.Invoke(v.Unit, reward, v.Ad);
            RewardedAdHidden?.Invoke(v.Unit, v.Ad);
        }, reward is null ? "ad:hidden" : "ad:rewarded");
    }

    /// <inheritdoc/>
    public void ShowMediationDebugger()
    {
        debuggerOpen = true;
        Changed();
    }

    /// <inheritdoc/>
    public void CloseDebugger()
    {
        debuggerOpen = false;
        Changed();
    }

    /// <inheritdoc/>
    public IReadOnlyList<string>? DebuggerLines
    {
        get
        {
            if (!debuggerOpen) return null;
            return debuggerLines ??= BuildDebuggerLines();
        }
    }

    private List<string> BuildDebuggerLines()
    {
        var lines = new List<string>
        {
            "SDK: " + init switch { InitPhase.Ready => "ready", InitPhase.Initializing => "initialising", _ => "not started" },
            $"Profile: {Profile.Name} (seed {Profile.Seed})",
            "SDK key given: " + (keyGiven ? "yes" : "no"),
        };
        foreach (var (name, state) in keys)
            lines.Add($"{name}: " + state switch { KeyState.Set => "set", KeyState.WrongShape => "set, wrong shape", _ => "not set" });
        foreach (var unit in units.Values)
        {
            string phase = unit.Phase switch
            {
                UnitPhase.Loading => "loading",
                UnitPhase.Ready => "ready",
                UnitPhase.Failed => "failed: " + unit.LastError,
                _ => video is not null ? "showing" : "idle",
            };
            lines.Add($"Rewarded unit: {phase}");
            lines.Add($"Requests {unit.Loads}, filled {unit.Fills}, shown {unit.Shows}");
        }

        if (units.Count == 0) lines.Add("Rewarded unit: not requested yet");
        return lines;
    }

    private Unit UnitOf(string id)
    {
        if (!units.TryGetValue(id, out var u))
        {
            u = new Unit();
            units[id] = u;
        }

        return u;
    }

    private void Changed() => debuggerLines = null;
}
