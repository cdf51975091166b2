using System.Collections;
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Services;

namespace Hangline.Game.Level;

/// <summary>
/// The pulley: hangs the character by both hands, rides the released route at constant speed and lets the
/// character go at its end, giving it 3 s to reach the goal before the attempt fails.
/// </summary>
public sealed class Move : Behaviour
{
    /// <summary>Seconds after the let-go at the route's end before the attempt counts as failed.</summary>
    public const float RideEndWait = 3f;

    /// <summary>The route line; its last position is the ride's end point.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>The hand anchors: 0 the character's left hand, 1 its right hand.</summary>
    public GameObject?[] obj2 = [];

    /// <summary>The fixed joints on the pulley; joint i holds the rigid body of obj2[i].</summary>
    public FixedJoint[] fixedJoints = [];

    /// <summary>A released route waits to be ridden.</summary>
    public bool isDrawOK;

    /// <summary>Duration of the ride in seconds.</summary>
    public float howTime = 5f;

    /// <summary>The ride's waypoints: a copy of the controller's route points.</summary>
    public List<Vector3> VectGo = new();

    /// <summary>The pending ride-end timer, if any.</summary>
    public Coroutine? bb;

    public override void Start()
    {
        var gm = GameManager.GetInstance;
        if (gm is null) return;
        lineRenderer ??= gm.lineRenderer;
        gm.initialPoint = transform.position;
    }

    public override void OnDestroy() => Tween.Kill(transform);

    /// <summary>Hangs the current character on this pulley at once.</summary>
    public void ZhuaZhuStart()
    {
        var gm = GameManager.GetInstance;
        if (gm is null) return;
        fixedJoints = GetComponents<FixedJoint>().ToArray();
        if (obj2.Length == 0) obj2 = [GameObject.FindWithTag("LHand1"), GameObject.FindWithTag("RHand1")];
        int variant = (int)gm.charcater;
        if (obj2.Length >= 2)
        {
            obj2[0] = GameObject.FindWithTag(LevelNames.LeftHandTag(variant));
            obj2[1] = GameObject.FindWithTag(LevelNames.RightHandTag(variant));
        }
        Grip(gm);
    }

    /// <summary>Hangs the character on the pulley 1 s from now, at most once between two re-grips.</summary>
    public void ZhuaZhu()
    {
        var gm = GameManager.GetInstance;
        if (gm is null || !gm.isNPCReset) return;
        StartCoroutine(EnableRagdollIE());
        gm.isNPCReset = false;
    }

    private IEnumerator EnableRagdollIE()
    {
        yield return Wait.Seconds(1f);
        if (GameManager.GetInstance is { } gm) Grip(gm);
    }

    private void Grip(GameManager gm)
    {
        for (int i = 0; i < fixedJoints.Length; i++)
            fixedJoints[i].connectedBody = i < obj2.Length ? obj2[i]?.GetComponent<Rigidbody>() : null;
        gm.Player?.GetComponent<RogdollManager>()?.EnableRagdoll();
        gm.isCanDraw = true;
    }

    public override void Update()
    {
        var gm = GameManager.GetInstance;
        if (gm is null) return;
        MoveTo(gm);
        Finish(gm);
    }

    private void MoveTo(GameManager gm)
    {
        if (gm.isCanDraw) return;
        var line = lineRenderer ?? gm.lineRenderer;
        if (line is not null && line.positionCount > 0
            && MathUtil.SamePosition(transform.position, line.GetPosition(line.positionCount - 1)))
            gm.isFinished = true;
        if (!isDrawOK) return;
        VectGo.Clear();
        VectGo.AddRange(gm.pointList);
        Tween.Path(transform, VectGo, howTime);
        isDrawOK = false;
    }

    private void Finish(GameManager gm)
    {
        if (!gm.isFinished) return;
        gm.isFinished = false;
        bool holding = false;
        for (int i = 0; i < fixedJoints.Length && i < 2; i++)
            if (fixedJoints[i].connectedBody is not null) holding = true;
        if (!holding) return;
        foreach (var joint in fixedJoints) joint.connectedBody = null;
        if (!gm.isDead) bb = StartCoroutine(Die3());
    }

    /// <summary>The ride-end timer: fails the attempt when nothing decided it within 3 s of the let-go.</summary>
    public IEnumerator Die3()
    {
        yield return Wait.Seconds(RideEndWait);
        var gm = GameManager.GetInstance;
        if (gm is null || gm.isDead) yield break;
        GameEvents.Level_Fail();
        gm.isDead = true;
        gm.NumberOfDeaths();
        gm.Dead();
    }
}
