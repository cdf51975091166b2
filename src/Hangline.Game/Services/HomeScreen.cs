using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Progress;

namespace Hangline.Game.Services;

/// <summary>
/// The services object of a run: created in the loading scene and kept across every scene load.
/// Holds the level loop offset, the skin-progress fill and, with the advertising, the rewarded videos.
/// Its class-wide values belong to the current game (see <see cref="HomeScreenState"/>), so two games
/// on two threads never see each other's.
/// </summary>
public partial class HomeScreen : Behaviour
{
    /// <summary>Display levels added by one pass of the level loop (build indices 11..100).</summary>
    public const int levelCirculationTotalNumber = 90;

    /// <summary>Test variant A.</summary>
    public const string VersionA = "A";

    /// <summary>Test variant B.</summary>
    public const string VersionB = "B";

    private static HomeScreenState State => HomeScreenState.Current;

    /// <summary>The services object of this game, or null before the loading scene created it.</summary>
    public static HomeScreen? GetInstance => State.Instance is { } h && IsAlive(h) ? h : null;

    /// <summary>The level loop offset, added to a build index to give the display level.</summary>
    public static int Circulation
    {
        get => State.Circulation;
        set => State.Circulation = value;
    }

    /// <summary>Fill of the skin-progress bar of victory screen B, carried across level scenes.</summary>
    public static float sliderValue
    {
        get => State.SliderValue;
        set => State.SliderValue = value;
    }

    public override void Awake()
    {
        var state = State;
        if (state.Instance is null || !IsAlive(state.Instance)) state.Instance = this;
        DontDestroyOnLoad(gameObject);
        Device.targetFrameRate = 60;
        Device.sleepTimeout = SleepTimeout.NeverSleep;

        if (!Store.HasKey(SaveKeys.circulation))
        {
            Store.SetInt(SaveKeys.circulation, 0);
        }
        else
        {
            int loops = Store.GetInt(SaveKeys.circulation);
            if (loops > 0) Circulation = loops * levelCirculationTotalNumber;
        }

        if (!Store.HasKey(SaveKeys.sliderValue)) Store.SetFloat(SaveKeys.sliderValue, 0f);
        else sliderValue = Store.GetFloat(SaveKeys.sliderValue);
    }

    public override void Start()
    {
        Input.multiTouchEnabled = false;
        GameContext.Current.Device.multiTouchEnabled = false;
        StartMediation();
    }

    // The reward setters: each reward button runs its setter, then the show.

    /// <summary>The next paid video skips the level.</summary>
    public void Skip()
    {
        SetPending("Skip");
        GameEvents.Skip_Level(DisplayLevel.Current);
    }

    /// <summary>The next paid video multiplies the victory gold.</summary>
    public void DoubleGold() => SetPending("DoubleGold");

    /// <summary>The next paid video unlocks character 3.</summary>
    public void GetNewSkin()
    {
        SetPending("GetNewSkin");
        // An earlier wardrobe video that did not pay must not turn this one into the wardrobe's reward.
        var gm = GameManager.GetInstance;
        if (gm is not null) gm.placement = "null";
    }

    /// <summary>The next paid video unlocks the video character chosen in the character wardrobe.</summary>
    public void GetNewSkin1()
    {
        SetPending("GetNewSkin");
        var gm = GameManager.GetInstance;
        if (gm is not null) gm.placement = "GetNewSkin";
    }

    /// <summary>The next paid video unlocks the video pulley chosen in the pulley wardrobe.</summary>
    public void GetNewHuaLun() => SetPending("GetNewHuaLun");

    /// <summary>The next paid video takes the skin of the new-skin offer.</summary>
    public void GetShowSkin() => SetPending("GetShowSkin");

    private static void SetPending(string reward)
    {
        var gm = GameManager.GetInstance;
        if (gm is not null) gm.placement2 = reward;
    }
}

/// <summary>The class-wide values of <see cref="HomeScreen"/> for one game, kept in its services.</summary>
public sealed class HomeScreenState
{
    /// <summary>The services object, once created.</summary>
    public HomeScreen? Instance { get; set; }

    /// <summary>The level loop offset.</summary>
    public int Circulation { get; set; }

    /// <summary>The skin-progress fill.</summary>
    public float SliderValue { get; set; }

    /// <summary>The state of the game running on this thread, created with its defaults on first use.</summary>
    public static HomeScreenState Current
    {
        get
        {
            var services = GameContext.Current.Services;
            var s = services.Get<HomeScreenState>();
            if (s is null)
            {
                s = new HomeScreenState();
                services.Set(s);
            }

            return s;
        }
    }
}
