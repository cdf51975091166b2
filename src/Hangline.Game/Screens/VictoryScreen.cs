using System.Collections;
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;

namespace Hangline.Game.Screens;

/// <summary>
/// What both victory screens share: the two collect buttons, the fade-in of the second one, the multiplier pointer,
/// the coin bursts that fly into the gold counter, and the paid multiplied collect.
/// </summary>
public abstract class VictoryScreen : Behaviour
{
    /// <summary>The collect buttons: [0] shown first, [1] a second later with a fade-in.</summary>
    public List<Button> GetGold = new();

    /// <summary>The gold counter the coins fly to.</summary>
    public Transform? target;

    /// <summary>Where the second coin set bursts from.</summary>
    public Transform? StartGolds1;

    /// <summary>Where the first coin set bursts from.</summary>
    public Transform? StartGolds2;

    /// <summary>The swinging pointer, with an animator and a <see cref="PointerMove"/>.</summary>
    public GameObject? pointer;

    /// <summary>The images of <c>GetGold[1]</c> and its children, collected when they fade in.</summary>
    public List<Image> img = new();

    /// <summary>The coins of the plain collect.</summary>
    public List<GameObject> gold1 = new();

    /// <summary>The coins of the multiplied collect (as many as <see cref="gold1"/>).</summary>
    public List<GameObject> gold2 = new();

    public List<Vector3> goldPosition1 = new();
    public List<Vector3> goldPosition2 = new();

    /// <summary>A collect has started (plain, or the multiplied one paid): the buttons stay locked until the scene changes.</summary>
    public bool Collected { get; private set; }

    private Coroutine? unlock;

    public override void Start()
    {
        foreach (var c in gold1) goldPosition1.Add(c.transform.position);
        foreach (var c in gold2) goldPosition2.Add(c.transform.position);
        int n = Math.Min(gold1.Count, gold2.Count);
        for (int i = 0; i < n; i++)
        {
            if (StartGolds2 is not null) gold1[i].transform.position = StartGolds2.position;
            if (StartGolds1 is not null) gold2[i].transform.position = StartGolds1.position;
        }

        foreach (var c in gold1) c.SetActive(false);
        foreach (var c in gold2) c.SetActive(false);
    }

    public override void OnDestroy()
    {
        Tween.Kill(transform);
        for (int i = 0; i < Math.Min(2, gold1.Count); i++) Tween.Kill(gold1[i].transform);
        if (FirstText() is { } t) Tween.Kill(t);
        KillImageTweens();
        foreach (var c in gold1) Tween.Kill(c.transform);
        foreach (var c in gold2) Tween.Kill(c.transform);
    }

    /// <summary>Stops the fades of the collected images (victory screen A only).</summary>
    protected virtual void KillImageTweens()
    {
        foreach (var i in img)
            if (IsAlive(i)) Tween.Kill(i);
    }

    private Text? FirstText() => GetGold.Count > 1 && GetGold[1] is { } b ? b.GetComponentInChildren<Text>(true) : null;

    /// <summary>The multiplier under this screen's pointer (2 when there is none).</summary>
    public int PointerMultiple => pointer?.GetComponent<PointerMove>()?.multiple ?? 2;

    /// <summary>Shows the second collect button and fades its images and its first text in over 0.5 s.</summary>
    protected void RevealSecondButton()
    {
        if (GetGold.Count < 2 || GetGold[1] is not { } second) return;
        second.gameObject.SetActive(true);
        if (second.GetComponent<Image>() is { } own) Tween.Fade(own, 1f, 0.5f);
        foreach (var i in second.GetComponentsInChildren<Image>(true))
        {
            img.Add(i);
            Tween.Fade(i, 1f, 0.5f);
        }

        if (FirstText() is { } t) Tween.Fade(t, 1f, 0.5f);
    }

    private void SetButtons(bool interactable)
    {
        foreach (var b in GetGold)
            if (b is not null) b.interactable = interactable;
    }

    private static void PlayGoldSound()
    {
        var gm = GameManager.GetInstance;
        var player = gm?.SoundPlayer;
        if (gm is null || player is null || gm.audioSources.Length < 3) return;
        player.clip = gm.audioSources[2];
        player.Play();
    }

    /// <summary>The plain collect: 100 gold through the screen manager.</summary>
    public void goldEnable()
    {
        if (Collected) return;
        Collected = true;
        Debug.Log("不翻倍金币");
        SetButtons(false);
        PlayGoldSound();
        flyGold(gold1);
        CloseWithPlainGold();
    }

    /// <summary>How this screen hands the plain collect to the screen manager.</summary>
    protected abstract void CloseWithPlainGold();

    /// <summary>The multiplied collect's tap: freezes the pointer and locks the buttons while the video is asked for.</summary>
    public void PointerStop()
    {
        if (Collected) return;
        Debug.Log("翻倍金币");
        SetButtons(false);
        if (pointer?.GetComponent<Animator>() is { } swing) swing.enabled = false;
        if (unlock is { } pending) StopCoroutine(pending);
        unlock = StartCoroutine(ChangerOnceClick());
    }

    private IEnumerator ChangerOnceClick()
    {
        yield return Wait.Seconds(1.5f);
        unlock = null;
        // a video that paid meanwhile has started the collect: the buttons stay locked
        if (!Collected) SetButtons(true);
    }

    /// <summary>Pays the multiplied collect: the pointer's multiplier × 100 gold, then the next level.</summary>
    public void DoubleGold2()
    {
        // one payment per screen: a late tap or a second reward must not pay again or close the level twice
        if (Collected) return;
        Collected = true;
        SetButtons(false);
        StartCoroutine(DoubleFlyGolds());
    }

    private IEnumerator DoubleFlyGolds()
    {
        yield return Wait.Seconds(0.25f);
        PlayGoldSound();
        flyGold(gold2);
        yield return Wait.Seconds(1.4f);
        var gm = GameManager.GetInstance;
        if (gm is not null) gm.GoldNumber += PointerMultiple * 100;
        UIManager.instance?.BlackScreen();
        yield return Wait.Seconds(0.6f);
        GameManager.GetInstance?.Accomplish();
    }

    /// <summary>Bursts a coin set out to its burst positions, then sends the coins one after the other to the gold counter.</summary>
    public void flyGold(List<GameObject> gold)
    {
        var positions = gold == gold2 ? goldPosition2 : goldPosition1;
        int n = Math.Min(gold.Count, positions.Count);
        for (int i = 0; i < n; i++)
        {
            gold[i].SetActive(true);
            Tween.Move(gold[i].transform, positions[i], 0.5f);
        }

        StartCoroutine(Flygolds(gold));
    }

    private IEnumerator Flygolds(List<GameObject> gold)
    {
        yield return Wait.Seconds(0.5f);
        foreach (var coin in gold)
        {
            if (target is not null && IsAlive(coin)) Tween.Move(coin.transform, target.position, 0.4f);
            yield return Wait.Seconds(0.05f);
        }

        yield return Wait.Seconds(0.8f);
        foreach (var coin in gold)
            if (IsAlive(coin)) coin.SetActive(false);
    }
}

/// <summary>Victory screen A: the multiplier pointer and the two collects.</summary>
public sealed class VictoryPanel : VictoryScreen
{
    public override void OnEnable() => StartCoroutine(OrderForBtn());

    /// <summary>The button reveal: the first button at 0.2 s, the second a second later, fading in.</summary>
    public IEnumerator OrderForBtn()
    {
        yield return Wait.Seconds(0.2f);
        if (GetGold.Count > 0) GetGold[0].gameObject.SetActive(true);
        yield return Wait.Seconds(1f);
        RevealSecondButton();
    }

    protected override void CloseWithPlainGold() => UIManager.instance?.GoldBG_Btn();
}

/// <summary>Shows the amount the multiplied collect pays, by the band the pointer's angle is in.</summary>
public sealed class PointerMove : Behaviour
{
    /// <summary>The multiplier under the pointer: 10, 3 or 2.</summary>
    public int multiple = 2;

    /// <summary>Shows <see cref="multiple"/> × 100.</summary>
    public Text? GetGoldNumber;

    public RectTransform? rectTransform;

    private int shown = -1;

    public override void Start() => rectTransform = GetComponent<RectTransform>();

    public override void Update()
    {
        float z = transform.localEulerAngles.Z;
        multiple = Band(z, multiple);
        if (GetGoldNumber is not null && shown != multiple)
        {
            shown = multiple;
            GetGoldNumber.text = Amount(multiple);
        }
    }

    // the pointer swings across the bands all the time the screen is open: their texts are made once
    private static string Amount(int multiple) => multiple switch
    {
        2 => "200",
        3 => "300",
        10 => "1000",
        _ => (multiple * 100).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The multiplier for an angle z in [0, 360): 10 near upright, 3 further out, 2 furthest; elsewhere <paramref name="current"/>.</summary>
    public static int Band(float z, int current)
    {
        if ((z > 0 && z < 21) || (z > 339 && z < 360)) return 10;
        if ((z >= 21 && z < 55) || (z > 305 && z <= 339)) return 3;
        if ((z >= 55 && z <= 86) || (z >= 274 && z <= 305)) return 2;
        return current;
    }
}

/// <summary>A gold text that shows the current gold each time it is shown.</summary>
public sealed class VicGold : Behaviour
{
    public override void OnEnable()
    {
        var gm = GameManager.GetInstance;
        if (gm is not null && GetComponent<Text>() is { } t) t.text = gm.GoldNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Counts a gold text up to the player's gold over half a second, so the counter rises as the coins land.</summary>
public sealed class GoldCountUp : Behaviour
{
    private const float Seconds = 0.5f;
    private Text? text;
    private int shown = -1, from, to;
    private float t;

    public override void OnEnable()
    {
        text = GetComponent<Text>();
        shown = GameManager.GetInstance?.GoldNumber ?? -1;
        from = to = shown;
    }

    public override void LateUpdate()
    {
        var gm = GameManager.GetInstance;
        if (gm is null || text is null || shown < 0) return;
        if (gm.GoldNumber != to)
        {
            from = shown;
            to = gm.GoldNumber;
            t = 0;
        }

        if (shown == to && text.text.Length > 0) return;
        t = Math.Min(1f, t + Time.deltaTime / Seconds);
        int next = from + (int)MathF.Round((to - from) * t);
        if (next == shown && t < 1f) return;
        shown = t >= 1f ? to : next;
        text.text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
