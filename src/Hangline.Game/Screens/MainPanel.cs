using System.Collections;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Level;
using Hangline.Game.Progress;
using Hangline.Game.Services;

namespace Hangline.Game.Screens;

/// <summary>
/// The title panel of a level: the settings (vibration and sound), the credits line and the hidden debugger
/// button with their shared quick-tap counter, and the report of each level's first start.
/// </summary>
public sealed class MainPanel : Behaviour
{
    /// <summary>Counted taps after which the 16th opens the about panel or the debugger.</summary>
    public const int TapsBeforeOpen = 15;

    /// <summary>A pause this long starts the count again.</summary>
    public const float TapResetSeconds = 10f;

    public GameObject? SettingContent;
    public GameObject? ShakeBtn;
    public GameObject? SoundBtn;
    public Image? Sound_Img;

    public int touchCount;
    public Coroutine touchCountCOR;

    public override void Start()
    {
        ApplyStoredSwitch(SaveKeys.Shake, ShakeBtn);
        ApplyStoredSwitch(SaveKeys.Sound, SoundBtn);
    }

    private static void ApplyStoredSwitch(string key, GameObject? toggleObject)
    {
        if (!Store.HasKey(key))
        {
            Store.SetString(key, SaveValues.Open);
            return;
        }

        var toggle = toggleObject?.GetComponent<Toggle>();
        if (toggle is null) return;
        var stored = Store.GetString(key);
        bool? on = stored == SaveValues.Open ? true : stored == SaveValues.Off ? false : null;
        // Like a tap: a change runs the toggle's handler, which stores the same value back (and sets the sound-off mark).
        if (on is { } value) toggle.isOn = value;
    }

    /// <summary>Shows or hides the settings content.</summary>
    public void Setting_Btn()
    {
        if (SettingContent is not null) SettingContent.SetActive(!SettingContent.activeSelf);
    }

    /// <summary>The vibration toggle changed.</summary>
    public void Shake()
    {
        bool on = ShakeBtn?.GetComponent<Toggle>()?.isOn ?? false;
        Store.SetString(SaveKeys.Shake, on ? SaveValues.Open : SaveValues.Off);
    }

    /// <summary>The sound toggle changed.</summary>
    public void Sound()
    {
        bool on = SoundBtn?.GetComponent<Toggle>()?.isOn ?? false;
        Store.SetString(SaveKeys.Sound, on ? SaveValues.Open : SaveValues.Off);
        Sound_Img?.gameObject.SetActive(!on);
    }

    /// <summary>The credits line: the 16th quick tap opens the about panel.</summary>
    public void Copyright() => CountTap(static () => UIManager.instance?.sth_panel?.SetActive(true));

    /// <summary>The unmarked button: the 16th quick tap opens the ad SDK's debugger, when there is one.</summary>
    public void MediationDebug() => CountTap(static () => GameContext.Current.Services.Get<IMediationDebugger>()?.ShowMediationDebugger());

    private void CountTap(Action open)
    {
        if (touchCount < TapsBeforeOpen)
        {
            touchCount++;
            if (touchCountCOR.IsRunning) StopCoroutine(touchCountCOR);
            touchCountCOR = StartCoroutine(TouchCountToZero());
            return;
        }

        open();
        touchCount = 0;
    }

    private IEnumerator TouchCountToZero()
    {
        yield return Wait.Seconds(TapResetSeconds);
        touchCount = 0;
    }

    public override void OnDisable()
    {
        // The scene closing also disables the panel; only the player hiding it counts as a start.
        if (gameObject.activeInHierarchy) return;
        var gm = GameManager.GetInstance;
        if (gm is null || !gm.dis || !Store.HasKey(SaveKeys.Level_dis)) return;
        int d = Store.GetInt(SaveKeys.Level_dis);
        int i = SceneManager.GetActiveScene().buildIndex;
        if (d == i)
        {
            int level = DisplayLevel.Current;
            Debug.Log(level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_dis");
            GameEvents.Level_start_distinct(level);
            Store.SetInt(SaveKeys.Level_dis, i + 1);
            SavedProgress.Flush(FlushPoint.FirstStartReport);
        }
        else if (d != i + 1)
        {
            Store.SetInt(SaveKeys.Level_dis, i + 1);
            SavedProgress.Flush(FlushPoint.FirstStartReport);
        }
    }
}

/// <summary>The about panel: product name and version, closed by its OK button.</summary>
public sealed class SthPanel : Behaviour
{
    public Text? text_name;
    public Text? text_version;

    public override void Start()
    {
        if (text_name is not null) text_name.text = Device.productName;
        if (text_version is not null) text_version.text = Device.version;
    }

    /// <summary>Closes the about panel.</summary>
    public void OnClickOKBtn() => gameObject.SetActive(false);
}
