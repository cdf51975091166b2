using System.Collections;
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Screens;
using Hangline.Game.Services;

namespace Hangline.Game.Level;

/// <summary>
/// Sits on every rigid-body part of the character and decides how an attempt ends from what that part touches:
/// deadly things kill, some obstacles knock the character off the pulley, the flag wins.
/// The first decisive contact of any part wins; everything after it is ignored until the next attempt.
/// </summary>
public sealed class NPCContral : Behaviour
{
    /// <summary>The fixed joints of the current pulley, taken at each let-go; joints 0 and 1 hold the hands.</summary>
    public FixedJoint[]? fix;

    /// <summary>The pending let-go timer started by this part, or none.</summary>
    public Coroutine aa;

    internal const float EffectLifetime = 2f;
    private const int Blood = 0, Splash = 2, Smoke = 3, Explosion = 4;
    private const int DeathSound = 1, VictorySound = 3;

    private static GameManager? Gm => GameManager.GetInstance;

    private static bool IsOn(string key) => Store.GetString(key) == "Open";

    // ---- contacts ---------------------------------------------------------------------------

    public override void OnTriggerEnter(Collider other)
    {
        var gm = Gm;
        if (gm is null || gm.isDead) return;
        var hit = other.gameObject;
        switch (hit.tag)
        {
            case "Ground":
                DeadLook(); SongShou(); ShakeHit(); MarkDead(); SplashAt();
                StartCoroutine(Die2());
                break;
            case "Obstacle_5":
                DeadLook(); ShakeHit(); MarkDead(); SongShou();
                StartCoroutine(Die());
                break;
            case "Fire":
                ShakeHit(); SongShou(); DeadLook(); MarkDead();
                StartCoroutine(Die());
                break;
            case "YuLei":
                ShakeHit(); SongShou(); DeadLook(); MarkDead();
                if (Template(Explosion) is { } boom) gm.effects.Show(boom, hit.transform.position, Quaternion.Identity, null, EffectLifetime);
                hit.SetActive(false);
                gm.obj = hit; // the level reset shows it again
                StartCoroutine(Die());
                break;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var gm = Gm;
        if (gm is null || gm.isDead) return;
        switch (collision.gameObject.tag)
        {
            case "Flag":
                VictorySteps(gm);
                VictoryLanding.Stage(GetComponentInParent<RogdollManager>(), collision.gameObject);
                StartCoroutine(Victory());
                break;
            case "Obstacle_1":
                DeadLook(); ShakeHit(); MarkDead(); BloodAt(); SongShou();
                StartCoroutine(Die());
                break;
            case "Obstacle_2":
                DeadLook(); MarkDead(); BloodAt(); SongShou(); ShakeHit();
                StartCoroutine(Die());
                break;
            case "Obstacle_3":
            case "Obstacle_4":
            case "DaPao":
                SmokeAt(); SongShou();
                break;
            case "Bat":
                DeadLook(); SmokeAt(); ShakeHit(); MarkDead();
                StartCoroutine(Die());
                SongShou();
                break;
            case "PaoDan":
                ShakeHit(); DeadLook(); MarkDead(); SongShou();
                StartCoroutine(Die());
                break;
            case "Ground":
                DeadLook(); SongShou(); ShakeHit(); MarkDead(); SmokeAt();
                StartCoroutine(Die2());
                break;
        }
    }

    public override void OnParticleCollision(GameObject other)
    {
        var gm = Gm;
        if (gm is null || gm.isDead || !other.CompareTag("Fire")) return;
        ShakeHit(); SongShou(); DeadLook(); MarkDead();
        StartCoroutine(Die());
    }

    public override void OnDestroy() => Tween.Kill(transform);

    // ---- building blocks --------------------------------------------------------------------

    /// <summary>Puts the dead material set of the current character on its model.</summary>
    private static void DeadLook()
    {
        var gm = Gm;
        var set = gm?.DeadMaterials((int)gm.charcater);
        if (set is null || gm!.NPC_mater is null) return;
        var renderer = gm.NPC_mater.GetComponent<ModelRenderer>();
        if (renderer is not null) renderer.materials = set;
    }

    /// <summary>Camera shake and a vibration, when the "Shake" switch is on.</summary>
    private static void ShakeHit()
    {
        if (!IsOn(SaveKeys.Shake)) return;
        if (Camera.main is { } cam) Tween.PlayShake(cam.transform, 0.3f, 0.5f, 0, 90f, true);
        Device.Vibrate();
    }

    private static GameObject? Template(int index)
    {
        var list = Gm?.effList;
        return list is not null && index < list.Length && IsAlive(list[index]) ? list[index] : null;
    }

    private void Place(int index, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (Template(index) is not { } template || Gm is not { } gm) return;
        gm.effects.Show(template, position, rotation, parent, EffectLifetime);
    }

    private void BloodAt() => Place(Blood, transform.position, Quaternion.Identity, transform);

    private void SmokeAt() => Place(Smoke, transform.position, Quaternion.Identity, null);

    private void SplashAt() => Place(Splash, transform.position + new Vector3(0, 0.2f, 0), MathUtil.Euler(-90f, 0, 0), null);

    /// <summary>Lets go of the pulley; a fall that nothing has decided yet starts the let-go timer.</summary>
    public void SongShou()
    {
        var gm = Gm;
        var rod = gm?.SlidingRod;
        if (rod is null) jointsFound.Clear();
        else rod.GetComponents(jointsFound);
        // every part keeps the pulley's own array while the joints are the ones it gripped with
        fix = jointsFound.Count == 0 ? null
            : SameJoints(fix, jointsFound) ? fix
            : rod!.GetComponent<Move>() is { } move && SameJoints(move.fixedJoints, jointsFound) ? move.fixedJoints
            : jointsFound.ToArray();
        jointsFound.Clear(); // the shared list must not keep this scene's joints (and through them the scene) alive
        if (fix is null) return;
        bool holding = Holds(0) || Holds(1);
        if (!holding) return;
        foreach (var j in fix) j.connectedBody = null;
        if (!gm!.isDead) aa = StartCoroutine(Die3());
    }

    // the pulley's joints, found again at each let-go; the array is only made anew when they changed. One list for all
    // parts on the thread: it is filled and read within one let-go, and verify's workers play games side by side.
    [ThreadStatic] private static List<FixedJoint>? jointsScratch;
    private static List<FixedJoint> jointsFound => jointsScratch ??= new List<FixedJoint>(4);

    private static bool SameJoints(FixedJoint[]? kept, List<FixedJoint> now)
    {
        if (kept is null || kept.Length != now.Count) return false;
        for (int i = 0; i < kept.Length; i++)
            if (kept[i] != now[i]) return false;
        return true;
    }

    private bool Holds(int i) => fix is not null && i < fix.Length && fix[i].connectedBody is not null;

    private static void MarkDead()
    {
        if (Gm is { } gm) gm.isDead = true;
    }

    private static void SetClipAndPlay(int index)
    {
        var gm = Gm;
        if (gm?.SoundPlayer is not { } player || index >= gm.audioSources.Length) return;
        player.clip = gm.audioSources[index];
        player.Play();
    }

    // ---- victory ----------------------------------------------------------------------------

    private void VictorySteps(GameManager gm)
    {
        if (IsOn(SaveKeys.Shake)) Device.Vibrate();
        SongShou();
        if (IsOn(SaveKeys.Sound)) SetClipAndPlay(VictorySound);
        GameEvents.Level_complete();

        gm.isCom = true;
        foreach (var a in gm.anim)
            if (a is not null) a.enabled = true;
        gm.eff?.SetActive(true);
        MarkDead();

        var ui = UIManager.instance;
        ui?.skipPanel?.SetActive(false);
        ui?.HomePanel?.SetActive(false);

        SavedProgress.AdvanceLevel();
    }

    /// <summary>What follows a win, by test variant: the banner, then the new-skin offer, a victory screen or the gold.</summary>
    private IEnumerator Victory()
    {
        var variant = Store.GetString(SaveKeys.Version_new);
        if (variant == HomeScreen.VersionA)
        {
            UIManager.instance?.Complented?.SetActive(true);
            yield return Wait.Seconds(1f);
            int index = SceneManager.GetActiveScene().buildIndex;
            if (index % 5 == 0 && index != 0 && Store.GetInt(SaveKeys.HasSkinNumber) <= 3)
            {
                UIManager.instance?.BlackScreen();
                GameEvents.Level_skin_show(DisplayLevel.Current, Store.GetInt(SaveKeys.skins_Show));
                yield return Wait.Seconds(0.4f);
                UIManager.instance?.getNewPanel?.SetActive(true);
                UIManager.instance?.Complented?.SetActive(false);
            }
            else if (Store.HasKey(SaveKeys.VersionB))
            {
                UIManager.instance?.victoryPanel?.SetActive(true);
            }
            else
            {
                UIManager.instance?.GoldBG_Btn();
            }
        }
        else if (variant == HomeScreen.VersionB)
        {
            yield return Wait.Seconds(1f);
            UIManager.instance?.victoryPanelB?.SetActive(true);
            UIManager.instance?.Complented_B?.SetActive(true);
        }
    }

    // ---- death ------------------------------------------------------------------------------

    /// <summary>The death routine: sound, "Level_Fail", the death counted, and the level reset 2 s later.</summary>
    public IEnumerator Die() => Dying(2f);

    /// <summary>The short death routine of the grounds: the level reset 1 s later.</summary>
    public IEnumerator Die2() => Dying(1f);

    private static IEnumerator Dying(float wait)
    {
        var gm = Gm;
        if (gm is null) yield break;
        if (gm.lineRenderer is not null && gm.lineMaterial is not null) gm.lineRenderer.material = gm.lineMaterial;
        if (IsOn(SaveKeys.Sound)) SetClipAndPlay(DeathSound);
        GameEvents.Level_Fail();
        gm.NumberOfDeaths();
        yield return Wait.Seconds(wait);
        if (IsAlive(gm)) gm.Dead();
    }

    /// <summary>The let-go timer: a character that fell and reached nothing within 3 s fails the attempt.</summary>
    public IEnumerator Die3()
    {
        var gm = Gm;
        if (gm is null) yield break;
        if (gm.lineRenderer is not null && gm.lineMaterial is not null) gm.lineRenderer.material = gm.lineMaterial;
        yield return Wait.Seconds(3f);
        aa = default;
        if (!IsAlive(gm) || gm.isDead) yield break;
        gm.isDead = true;
        GameEvents.Level_Fail();
        gm.NumberOfDeaths();
        gm.Dead();
    }

    /// <summary>Stops the pending let-go timer (and every other routine of this part) when there is one.</summary>
    public void StopCor()
    {
        if (aa == default) return;
        StopAllCoroutines();
        aa = default;
    }
}
