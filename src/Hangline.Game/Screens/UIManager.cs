using System.Collections;
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Progress;
using Hangline.Game.Services;

namespace Hangline.Game.Screens;

/// <summary>
/// The screen manager of a level scene: holds every panel and reward button, switches panels behind the
/// black screen, wires the reward buttons to the videos and closes a won or skipped level.
/// </summary>
public sealed class UIManager : Behaviour
{
    /// <summary>Gold credited for a level.</summary>
    public const int LevelGold = 100;

    /// <summary>The screen manager of the open level scene of this game.</summary>
    public static UIManager? instance => ScreenInstances.Current.Ui is { } ui && IsAlive(ui) ? ui : null;

    /// <summary>Reward button icons: [0] the waiting icon, [1] the video icon.</summary>
    public List<Sprite> loading = new();

    /// <summary>The icon image of each reward button; each image's object carries an animator that spins it.</summary>
    public List<Image> ad = new();

    public GameObject? Complented;
    public GameObject? Complented_B;

    /// <summary>Every text that shows the player's gold.</summary>
    public List<Text> gold = new();

    public Button? SkipBtn;
    public Button? DoubleGoldBtn;
    public Button? DoubleGoldBtn2;
    public Button? GetNewSkinBtn;
    public Button? GetNewHualunBtn;
    public Button? GetNewJueseBtn;
    public Button? GetShowSkin;

    public GameObject? mainPanel;
    public GameObject? victoryPanel;
    public GameObject? victoryPanelB;
    public GameObject? skipPanel;
    public GameObject? polePanel;
    public GameObject? characterPanel;
    public GameObject? getNewPanel;
    public GameObject? HomePanel;
    public GameObject? blackPanel;
    public GameObject? sth_panel;
    public GameObject? NoNetworkPanel;

    public override void Awake()
    {
        ScreenInstances.Current.Ui = this;
        blackGo = new RoutineSteps().Wait(0.5f).Then(BlackGone);
        nextLevel = NextLevel();
    }

    public override void Start()
    {
        var gm = GameManager.GetInstance;
        if (gm is not null)
        {
            var digits = gm.GoldNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var t in gold)
                if (t is not null) t.text = digits;
        }

        DetectTheNetwork();
        RewardGO();
    }

    public override void OnDestroy()
    {
        Tween.Kill(transform);
        if (ScreenInstances.Current.Ui == this) ScreenInstances.Current.Ui = null;
    }

    /// <summary>No network: show the notice and block drawing until a later check finds it back.</summary>
    public void DetectTheNetwork()
    {
        var gm = GameManager.GetInstance;
        if (Device.internetReachability != NetworkReachability.NotReachable)
        {
            NoNetworkPanel?.SetActive(false);
            if (gm is not null) gm.isReadyToDraw = true;
        }
        else if (NoNetworkPanel is not null && !NoNetworkPanel.activeSelf)
        {
            NoNetworkPanel.SetActive(true);
            if (gm is not null) gm.isReadyToDraw = false;
        }
    }

    /// <summary>A video is ready: wire each reward button to its reward and the show, and stand the video icon up.</summary>
    public void RewardGO()
    {
        var home = HomeScreen.GetInstance;
        if (home is null) return;
        if (!home.IsCanRewarded())
        {
            Debug.Log("激励广告没有加载完毕");
            ShowWaitingIcons();
            return;
        }

        foreach (var (button, setter) in RewardWiring(home))
        {
            if (button is null) continue;
            // Wiring twice (a loaded ad while already wired) must not show two videos per tap.
            button.onClick.RemoveListener(setter);
            button.onClick.RemoveListener(showRewarded);
            button.onClick.AddListener(setter);
            button.onClick.AddListener(showRewarded);
        }

        foreach (var image in ad)
        {
            if (image is null) continue;
            if (loading.Count > 1) image.sprite = loading[1];
            image.SetNativeSize();
            var spin = image.gameObject.GetComponent<Animator>();
            if (spin is not null) spin.enabled = false;
            image.transform.localRotation = Quaternion.Identity;
        }
    }

    /// <summary>A video is about to show: unwire the reward buttons and spin the waiting icon.</summary>
    public void RewardCantGO()
    {
        var home = HomeScreen.GetInstance;
        if (home is not null)
        {
            foreach (var (button, setter) in RewardWiring(home))
            {
                if (button is null) continue;
                button.onClick.RemoveListener(setter);
                button.onClick.RemoveListener(showRewarded);
            }
        }

        Debug.Log("切换为转圈图标");
        ShowWaitingIcons();
    }

    // Each reward button, the setter of its reward, and the show: made once for the services' object, since an ad
    // loading or showing (an SDK notification) unwires and wires them again.
    private (Button? button, Action setter)[] RewardWiring(HomeScreen home)
    {
        if (wiring is not null && wiredFor == home) return wiring;
        wiredFor = home;
        showRewarded = home.ShowRewardedAd;
        return wiring =
        [
            (SkipBtn, home.Skip),
            (DoubleGoldBtn, home.DoubleGold),
            (DoubleGoldBtn2, home.DoubleGold),
            (GetNewSkinBtn, home.GetNewSkin),
            (GetNewHualunBtn, home.GetNewHuaLun),
            (GetNewJueseBtn, home.GetNewSkin1),
            (GetShowSkin, home.GetShowSkin),
        ];
    }

    private (Button? button, Action setter)[]? wiring;
    private HomeScreen? wiredFor;
    private Action showRewarded = static () => { };

    private void ShowWaitingIcons()
    {
        foreach (var image in ad)
        {
            if (image is null) continue;
            if (loading.Count > 0) image.sprite = loading[0];
            image.SetNativeSize();
            var spin = image.gameObject.GetComponent<Animator>();
            if (spin is not null) spin.enabled = true;
        }
    }

    /// <summary>Darkens the view over 0.4 s and clears it at once 0.5 s after the call.</summary>
    public void BlackScreen()
    {
        if (blackPanel is null) return;
        blackPanel.SetActive(true);
        var image = blackPanel.GetComponent<Image>();
        if (image is not null) Tween.PlayFade(image, 1f, 0.4f);
        StartCoroutine(blackGo.Begin());
    }

    // the sequences after a win run in frames that should allocate nothing: their steps are made with the scene
    private RoutineSteps blackGo = null!, nextLevel = null!;

    private void BlackGone()
    {
        var image = blackPanel?.GetComponent<Image>();
        if (image is not null) image.color = new Color(0, 0, 0, 0);
        blackPanel?.SetActive(false);
    }

    /// <summary>Runs <paramref name="action"/> 0.4 s later, when the black screen is full.</summary>
    public IEnumerator WaitSecond(Action action)
    {
        yield return Wait.Seconds(0.4f);
        action();
    }

    /// <summary>Opens the pulley wardrobe behind the black screen.</summary>
    public void Pole_Btn()
    {
        BlackScreen();
        StartCoroutine(WaitSecond(pole_Btn_aaa));
    }

    /// <summary>Opens the character wardrobe behind the black screen.</summary>
    public void Character_Btn()
    {
        BlackScreen();
        StartCoroutine(WaitSecond(Character_Btn_aaa));
    }

    /// <summary>Back to the title panel behind the black screen.</summary>
    public void Back_Btn()
    {
        BlackScreen();
        StartCoroutine(WaitSecond(Back_Btn_aaa));
    }

    public void pole_Btn_aaa()
    {
        skipPanel?.SetActive(false);
        HomePanel?.SetActive(false);
        polePanel?.SetActive(true);
        mainPanel?.SetActive(false);
    }

    public void Character_Btn_aaa()
    {
        skipPanel?.SetActive(false);
        HomePanel?.SetActive(false);
        characterPanel?.SetActive(true);
        mainPanel?.SetActive(false);
    }

    public void Back_Btn_aaa()
    {
        mainPanel?.SetActive(true);
        polePanel?.SetActive(false);
        characterPanel?.SetActive(false);
        skipPanel?.SetActive(false);
        HomePanel?.SetActive(false);
    }

    /// <summary>Back to the title panel of the same level.</summary>
    public void Home_Btn()
    {
        BlackScreen();
        int level = DisplayLevel.Current;
        GameEvents.Level_home(level);
        mainPanel?.SetActive(true);
        skipPanel?.SetActive(false);
        HomePanel?.SetActive(false);
    }

    /// <summary>Collects the level's gold and opens the next level.</summary>
    public void GoldBG_Btn() => StartCoroutine(nextLevel.Begin());

    private RoutineSteps NextLevel() => new RoutineSteps()
        .Wait(0.5f, () => Store.HasKey(SaveKeys.VersionB))
        .Wait(0.4f)
        .Wait(0.4f, () => Store.GetString(SaveKeys.Version_new) == HomeScreen.VersionA)
        .Then(() => AddGold(LevelGold))
        .Wait(0.4f)
        .Then(BlackScreen)
        .Wait(0.46f)
        .Then(() => GameManager.GetInstance?.Accomplish());

    private IEnumerator Nothank()
    {
        BlackScreen();
        yield return Wait.Seconds(0.42f);
        GameManager.GetInstance?.Accomplish();
    }

    /// <summary>The offered skin was unlocked in variant A: credit the gold and close the level.</summary>
    public void GetNewSkin()
    {
        AddGold(LevelGold);
        StartCoroutine(Nothank());
    }

    /// <summary>Answers the new-skin offer: variant A closes the level, variant B returns to victory screen B.</summary>
    public void NoThanks()
    {
        var variant = Store.GetString(SaveKeys.Version_new);
        if (variant == HomeScreen.VersionA)
        {
            AddGold(LevelGold);
            StartCoroutine(Nothank());
        }
        else if (variant == HomeScreen.VersionB)
        {
            getNewPanel?.SetActive(false);
            Complented_B?.SetActive(true);
            var panelB = victoryPanelB?.GetComponent<VictoryPanelB>();
            if (panelB is not null) StartCoroutine(panelB.OrderForBtn());
        }
    }

    /// <summary>Skips the level without a video: no gold, no black screen.</summary>
    public void JUMPLEVEL()
    {
        if (GameManager.GetInstance is { } gm) LevelSkip.Pass(gm);
    }

    /// <summary>Picks the second pulley for the level controller (neither applied nor stored).</summary>
    public void ChooseNPC()
    {
        var gm = GameManager.GetInstance;
        if (gm is not null) gm.LunHua = LunHuaChoose.滑轮2;
    }

    private static void AddGold(int amount)
    {
        var gm = GameManager.GetInstance;
        if (gm is not null) gm.GoldNumber += amount;
    }
}
