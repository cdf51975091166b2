using System.Collections;
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Services;

namespace Hangline.Game.Screens;

/// <summary>
/// Victory screen B: the collects of victory screen A, after a skin-progress bar that grows by a fifth at each
/// victory and, full on every fifth level scene, opens the new-skin offer.
/// </summary>
public sealed class VictoryPanelB : VictoryScreen
{
    /// <summary>The skin-progress bar (0..1).</summary>
    public Slider? slider;

    /// <summary>The multiplier scale with the pointer, shown by the reveal.</summary>
    public GameObject? Multiple;

    /// <summary>Pairs of bar background and fill per skin: [0, 1] character 4, [2, 3] 5, [4, 5] 6, [6, 7] 3.</summary>
    public List<Sprite> characterPercent = new();

    public GameObject? characterPercentBackGround;
    public GameObject? characterPercentFill;

    /// <summary>The bar's resting scale after its pop-in.</summary>
    public const float BarScale = 2.5f;

    public override void OnEnable()
    {
        if (HomeScreen.GetInstance is not null && slider is not null) slider.value = HomeScreen.sliderValue;
        if (Store.GetInt(SaveKeys.HasSkinNumber) > 3)
        {
            StartCoroutine(OrderForBtn());
            return;
        }

        SkinChoice.ForProgressBar();
        DressBar(Store.GetInt(SaveKeys.skins_Show));
        StartCoroutine(Percent());
    }

    private void DressBar(int skin)
    {
        int pair = skin switch { 3 => 6, 4 => 0, 5 => 2, 6 => 4, _ => -1 };
        if (pair < 0 || characterPercent.Count < pair + 2) return;
        if (characterPercentBackGround?.GetComponent<Image>() is { } back)
        {
            back.sprite = characterPercent[pair];
            back.SetNativeSize();
        }

        if (characterPercentFill?.GetComponent<Image>() is { } fill) fill.sprite = characterPercent[pair + 1];
    }

    private IEnumerator Percent()
    {
        yield return Wait.Seconds(0.5f);
        slider?.gameObject.SetActive(true);
        yield return Wait.Seconds(0.4f);
        if (slider is not null) Tween.Value(slider, slider.value + 0.2f, 1f);
        yield return Wait.Seconds(1.1f);
        float value = slider?.value ?? 0f;
        if (value != 1f)
        {
            // without the services the bar started from its scene value, which must not overwrite the stored fill
            if (HomeScreen.GetInstance is not null)
            {
                HomeScreen.sliderValue = value;
                Keep(value);
            }

            StartCoroutine(OrderForBtn());
            yield break;
        }

        if (HomeScreen.GetInstance is not null) HomeScreen.sliderValue = 0f;
        Keep(0f);
        if (slider is not null)
        {
            Tween.PlayScale(slider.transform, new Vector3(2.8f, 2.8f, 1), 0.2f);
            yield return Wait.Seconds(0.2f);
            Tween.PlayScale(slider.transform, new Vector3(BarScale, BarScale, 1), 0.2f);
            yield return Wait.Seconds(0.2f);
        }

        int index = SceneManager.GetActiveScene().buildIndex;
        if (index % 5 == 0 && index != 0 && Store.GetInt(SaveKeys.HasSkinNumber) <= 3)
        {
            var ui = UIManager.instance;
            ui?.BlackScreen();
            GameEvents.Level_skin_show(DisplayLevel.Current, Store.GetInt(SaveKeys.skins_Show));
            yield return Wait.Seconds(0.4f);
            ui?.getNewPanel?.SetActive(true);
            ui?.Complented?.SetActive(false);
            yield break;
        }

        StartCoroutine(OrderForBtn());
    }

    private static void Keep(float value)
    {
        Store.SetFloat(SaveKeys.sliderValue, value);
        SavedProgress.Flush(FlushPoint.SkinProgress);
    }

    /// <summary>The button reveal: the scale at 0.1 s, the first button at 0.4 s, the second a second later, fading in.</summary>
    public IEnumerator OrderForBtn()
    {
        yield return Wait.Seconds(0.1f);
        Multiple?.SetActive(true);
        yield return Wait.Seconds(0.3f);
        if (GetGold.Count > 0) GetGold[0].gameObject.SetActive(true);
        yield return Wait.Seconds(1f);
        if (GetGold.Count > 0 && GetGold[0].GetComponent<Animator>() is { } a) a.enabled = true;
        RevealSecondButton();
    }

    protected override void CloseWithPlainGold() =>
        MyToolClass.Instance.DoSomething(static () => UIManager.instance?.GoldBG_Btn(), 0.6f);

    // Screen B leaves its collected images alone when it goes.
    protected override void KillImageTweens() { }
}

/// <summary>The bar's percentage label: counts up with the bar.</summary>
public sealed class SkinPercentage : Behaviour
{
    public Slider? _slider;
    public int percentage;
    public Text? text;

    public override void Start()
    {
        text = GetComponent<Text>();
        _slider = UIManager.instance?.victoryPanelB?.GetComponent<VictoryPanelB>()?.slider;
    }

    public override void Update()
    {
        if (_slider is null || text is null) return;
        int p = (int)(_slider.value * 100);
        if (p == percentage && text.text.Length > 0) return;
        percentage = p;
        text.text = Percentages[Math.Clamp(p, 0, 100)];
    }

    // the label changes every frame while the bar fills: no string per frame
    private static readonly string[] Percentages = Enumerable.Range(0, 101).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();
}
