using System.Collections;
using Hangline.Engine;
using Hangline.Game.Progress;

namespace Hangline.Game.Screens;

/// <summary>
/// The new-skin offer: one of characters 3 to 6 for a rewarded video, with a decline button that shows after 3 s.
/// </summary>
public sealed class GetNewPanel : Behaviour
{
    /// <summary>[0] shown for every skin; [1]..[4] the pictures of characters 3..6.</summary>
    public List<GameObject> skinShowOBJ = new();

    /// <summary>[0] take it (a reward button); [1] decline.</summary>
    public List<Button> btn = new();

    /// <summary>The animated character picture.</summary>
    public GameObject? ChaImg;

    /// <summary>The offer has been answered (declined, or the video paid): both buttons stay locked.</summary>
    public bool Answered { get; private set; }

    public override void Awake()
    {
        if (!Store.HasKey(SaveKeys.HasSkinNumber)) Store.SetInt(SaveKeys.HasSkinNumber, 0);
        if (!Store.HasKey(SaveKeys.skins_Show)) Store.SetInt(SaveKeys.skins_Show, 3);
    }

    public override void OnEnable()
    {
        Answered = false;
        StartCoroutine(NoBtn());
        if (Store.GetInt(SaveKeys.HasSkinNumber) > 3)
        {
            Decline();
            Debug.Log("又一次nothanks");
            return;
        }

        if (!SkinChoice.ForOffer())
        {
            Decline();
            return;
        }

        // a damaged value shows character 4, the one a paid video then unlocks
        if (Store.HasKey(SaveKeys.skins_Show)) SkinShow(Store.GetInt(SaveKeys.skins_Show) is var v and >= 3 and <= 6 ? v : 4);
        if (ChaImg?.GetComponent<Animator>() is { } a) a.enabled = true;
    }

    public override void OnDisable()
    {
        foreach (var o in skinShowOBJ)
            if (IsAlive(o)) o.SetActive(false);
    }

    private IEnumerator NoBtn()
    {
        yield return Wait.Seconds(3f);
        if (btn.Count > 1 && btn[1] is { } no) no.gameObject.SetActive(true);
    }

    /// <summary>Shows the common part and the picture of skin <paramref name="index"/> (3..6; other values show no picture).</summary>
    public void SkinShow(int index)
    {
        foreach (var o in skinShowOBJ) o.SetActive(false);
        if (skinShowOBJ.Count > 0) skinShowOBJ[0].SetActive(true);
        int k = index is >= 3 and <= 6 ? index - 2 : -1;
        if (k > 0 && k < skinShowOBJ.Count) skinShowOBJ[k].SetActive(true);
    }

    /// <summary>The take-it button: locked for a second while the video is asked for.</summary>
    public void btn_interactable()
    {
        Debug.Log("获得皮肤");
        SetButtons(false);
        StartCoroutine(Go());
    }

    private IEnumerator Go()
    {
        yield return Wait.Seconds(1f);
        if (!Answered) SetButtons(true);
    }

    /// <summary>The decline button: answers the offer once.</summary>
    public void Decline()
    {
        if (Answered) return;
        Lock();
        UIManager.instance?.NoThanks();
    }

    /// <summary>Locks both buttons for good: the offer has its answer (a paid video closes the level or returns to the victory).</summary>
    public void Lock()
    {
        Answered = true;
        SetButtons(false);
    }

    private void SetButtons(bool interactable)
    {
        foreach (var b in btn)
            if (b is not null) b.interactable = interactable;
    }
}
