using System.Collections;
using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Level;

/// <summary>
/// Records the character's rest pose, puts the hazard watcher on every body part, and at each level reset puts the
/// camera and the character back and hangs it on the pulley again half a second later.
/// </summary>
public sealed class NPC : Behaviour
{
    /// <summary>Seconds the parts glide back before the character is hung again.</summary>
    public const float RegripDelay = 0.5f;

    public static readonly Vector3 CameraHome = new(0f, 4.25f, -20f);
    public static readonly Vector3 CameraHomeEuler = new(5f, 0f, 0f);

    public Vector3 NPC_Position;
    public Transform[] obj = [];
    public List<Vector3> NPC_Positions = new();
    public List<Vector3> NPC_Rotation = new();
    public Rigidbody[] m_rigidbody = [];

    public override void Start()
    {
        NPC_Position = transform.position;
        obj = ComponentsInChildren<Transform>();
        NPC_Positions.EnsureCapacity(obj.Length);
        NPC_Rotation.EnsureCapacity(obj.Length);
        foreach (var t in obj)
        {
            NPC_Positions.Add(t.position);
            NPC_Rotation.Add(t.eulerAngles);
        }
        m_rigidbody = ComponentsInChildren<Rigidbody>();
        if (m_rigidbody.Length >= 2)
            foreach (var body in m_rigidbody) body.gameObject.AddComponent(new NPCContral());
    }

    public override void OnDestroy() => Tween.Kill(transform);

    /// <summary>Puts the camera, the character and its parts back, stops the finished attempt's timers and schedules the re-grip.</summary>
    public void Reset_NPC_Position()
    {
        if (Camera.main is { } cam)
        {
            cam.transform.position = CameraHome;
            cam.transform.eulerAngles = CameraHomeEuler;
        }
        transform.position = NPC_Position;
        for (int i = 0; i < obj.Length && i < NPC_Rotation.Count; i++) obj[i].eulerAngles = NPC_Rotation[i];
        for (int i = 0; i < obj.Length && i < NPC_Positions.Count; i++)
        {
            Tween.PlayMove(obj[i], NPC_Positions[i], RegripDelay);
            Tween.PlayRotate(obj[i], MathUtil.Euler(NPC_Rotation[i]), RegripDelay);
        }
        foreach (var body in m_rigidbody) body.GetComponent<NPCContral>()?.StopCor();

        var move = GameManager.GetInstance?.SlidingRod?.GetComponent<Move>();
        if (move is not null && move.bb is not null)
        {
            move.StopAllCoroutines();
            move.bb = null;
        }
        StartCoroutine(Zhua());
    }

    private IEnumerator Zhua()
    {
        yield return Wait.Seconds(RegripDelay);
        var gm = GameManager.GetInstance;
        gm?.SlidingRod?.GetComponent<Move>()?.ZhuaZhuStart();
        if (gm is not null) gm.isNPCReset = true;
    }
}
