using System.Collections;
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Services;

namespace Hangline.Game.Screens;

/// <summary>The loading screen: marks the first level for the distinct-start report, then opens the saved level after 2.2 s.</summary>
public sealed class LoadingPanel : Behaviour
{
    /// <summary>How long the loading screen shows.</summary>
    public const float LoadingSeconds = 2.2f;

    public override void OnEnable() => StartCoroutine(EnterGame());

    private IEnumerator EnterGame()
    {
        if (!Store.HasKey(SaveKeys.Level_dis))
        {
            Store.SetInt(SaveKeys.Level_dis, 1);
            SavedProgress.Flush(FlushPoint.LoadingScreen);
        }

        yield return Wait.Seconds(LoadingSeconds);
        int level = LevelToOpen();
        if (level < 1)
        {
            Debug.Log("The build holds no level scene to open");
            yield break;
        }

        SceneManager.LoadScene(level);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// The designer's --level choice, else the stored "Level", else build index 1. A value that is not a level
    /// scene of this build (an update removed scenes, a hand-edited file) opens the nearest one instead of failing;
    /// -1 when the build has no level scene.
    /// </summary>
    internal static int LevelToOpen()
    {
        int last = SceneManager.sceneCountInBuildSettings - 1;
        if (LaunchOptions.Current.LevelOverride is { } wanted)
        {
            if (wanted >= 1 && wanted <= last) return wanted;
            Debug.Log($"--level {wanted} is not a level scene of this build (1 to {last}); opening the saved level");
        }

        if (last < 1) return -1;
        int level = Store.HasKey(SaveKeys.Level) ? Store.GetInt(SaveKeys.Level) : 1;
        if (level < 1 || level > last)
        {
            int nearest = Math.Clamp(level, 1, last);
            Debug.Log($"Saved level {level} is not a level scene of this build (1 to {last}); opening {nearest}");
            return nearest;
        }

        return level;
    }
}

/// <summary>The loading bar: fills to the end over 2 s, 0.2 s before the level opens.</summary>
public sealed class LoadingSlider : Behaviour
{
    /// <summary>How long the bar takes to fill.</summary>
    public const float FillSeconds = 2f;

    public override void OnEnable()
    {
        var slider = GetComponent<Slider>();
        if (slider is not null) Tween.Value(slider, 1f, FillSeconds);
    }

    public override void OnDestroy()
    {
        var slider = GetComponent<Slider>();
        if (slider is not null) Tween.Kill(slider);
    }
}

/// <summary>The loading caption: fades out and in with a period of 3 s while shown.</summary>
public sealed class LoadingText : Behaviour
{
    /// <summary>Half a blink.</summary>
    public const float HalfPeriod = 1.5f;

    public override void OnEnable() => StartCoroutine(Fade());

    private IEnumerator Fade()
    {
        var text = GetComponent<Text>();
        if (text is not null && IsAlive(gameObject)) Tween.Fade(text, 0f, HalfPeriod).SetEase(Ease.Linear);
        yield return Wait.Seconds(HalfPeriod);
        StartCoroutine(FadeOFF());
    }

    private IEnumerator FadeOFF()
    {
        var text = GetComponent<Text>();
        if (text is not null && IsAlive(gameObject)) Tween.Fade(text, 1f, HalfPeriod).SetEase(Ease.Linear);
        yield return Wait.Seconds(HalfPeriod);
        StartCoroutine(Fade());
    }

    public override void OnDisable() => StopFade();

    public override void OnDestroy() => StopFade();

    private void StopFade()
    {
        var text = GetComponent<Text>();
        if (text is not null) Tween.Kill(text);
    }
}
