using System.Numerics;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Hangline.Game.Screens;
using Hangline.Game.Services;

namespace Hangline.Game.Tests.Screens;

/// <summary>
/// A headless game of the real loading scene and bare level scenes (a level controller and the full interface,
/// no world), with a temporary data folder and recorded analytics: enough to walk the screens from launch.
/// </summary>
public sealed class ScreensHost : IDisposable
{
    private readonly bool ownsFolder;

    public string DataFolder { get; }

    /// <summary>Keep the data folder when this game ends (a relaunch follows).</summary>
    public bool KeepFolder { get; set; }
    public HeadlessHost Host { get; }
    public SdkCallLog Events { get; } = new();

    /// <param name="sceneCount">Scenes in the build: the loading scene and sceneCount - 1 level scenes.</param>
    /// <param name="settings">Prepares the store before the first scene opens.</param>
    /// <param name="boot">Build index to open first (0 = launch).</param>
    /// <param name="dataFolder">An existing data folder to reuse (a relaunch); a new temporary one by default.</param>
    public ScreensHost(int sceneCount = 13, Action<SettingsStore>? settings = null, int boot = 0, string? dataFolder = null,
        NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork, LaunchOptions? options = null,
        Action<GameContext>? services = null)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "hangline-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        var build = new BuildList();
        build.Add("Loading", LoadingSceneBuilder.Build);
        for (int i = 1; i < sceneCount; i++) build.Add($"{i:000}", static _ => BareLevel());
        Host = new HeadlessHost(build, DataFolder);
        Host.Context.Device.overrideReachability = reachability;
        Host.Context.Services.Set<IProgressAnalytics>(new LocalProgressAnalytics(Events));
        Host.Context.Services.Set<IEventAnalytics>(new LocalEventAnalytics(Events));
        Host.Context.Services.Set<IAttribution>(new LocalAttribution(Events));
        Host.Context.Services.Set<IAdRevenue>(new LocalAdRevenue(Events));
        if (options is not null) LaunchOptions.Register(Host.Context, options);
        services?.Invoke(Host.Context);
        settings?.Invoke(Host.Store);
        Host.Boot(boot);
    }

    private static void BareLevel()
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        LevelUiBuilder.Build();
    }

    public GameManager Gm => GameManager.GetInstance ?? throw new InvalidOperationException("No level controller.");
    public UIManager Ui => UIManager.instance ?? throw new InvalidOperationException("No screen manager.");
    public int ActiveIndex => SceneManager.GetActiveScene().buildIndex;
    public double Time => Host.Time;

    /// <summary>The store as it is on disk now: what a relaunch would find.</summary>
    public SettingsStore Durable() => new(Path.Combine(DataFolder, "settings.json"), new EngineLog(writeToConsole: false));

    /// <summary>Runs the loading screen until the first level scene is open.</summary>
    public void ThroughLoading() => Assert.True(Host.RunUntil(() => ActiveIndex > 0, 5));

    /// <summary>Runs until the active scene is <paramref name="index"/>.</summary>
    public void UntilScene(int index, double timeout = 5) => Assert.True(Host.RunUntil(() => ActiveIndex == index, timeout), $"scene {index} did not open (at {ActiveIndex})");

    /// <summary>Taps an interface element at its centre.</summary>
    public void Tap(GameObject element) => Host.Tap(element.GetComponent<RectTransform>()!.canvasPosition);

    /// <summary>The player's first press in the level, away from every control.</summary>
    public void PressToStart()
    {
        Host.Press(new Vector2(540, 1000));
        Host.Frames(1);
        Host.Release();
        Host.Frames(1);
    }

    public IReadOnlyList<SdkCall> EventsNamed(string name, string service = SdkServiceNames.EventAnalytics) =>
        Events.Calls.Where(c => c.Name == name && c.Service == service).ToList();

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsFolder || KeepFolder) return;
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
