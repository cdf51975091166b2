using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Progress;

namespace Hangline.Game.World;

/// <summary>
/// A cannon that fires a shell along the x axis each time the live character's pelvis enters its trigger zone.
/// Its object carries the zone, the shot sound, the "Artillery" animation and the body tagged "DaPao".
/// </summary>
public sealed class Connon : Behaviour
{
    /// <summary>The shell template: a rigid body tagged "PaoDan".</summary>
    public GameObject Paodan = null!;

    /// <summary>The muzzle point, where the flash and the shell appear.</summary>
    public Transform target = null!;

    /// <summary>大炮方向1或-1: sign and scale of the push along world x.</summary>
    public float direction = 1f;

    private const float Push = 1000f;
    private const float Lifetime = 2f;

    // Shells fly for two seconds and are hidden for the next shot instead of destroyed; one is made when the cannon
    // wakes (while the scene is built), so a shot builds nothing unless two are in the air.
    private CopyPool? shells;

    public override void Awake()
    {
        transform.ReserveChildren(transform.childCount + 1); // the muzzle flash is shown as a child
        if (Paodan is null) return;
        shells = new CopyPool(Paodan);
        shells.Prewarm(1);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.GetInstance;
        if (gm is null || gm.isDead || other.gameObject.name != "Bip001 Pelvis") return;

        if (Store.GetString(SaveKeys.Sound) == "Open") GetComponent<AudioSource>()?.Play();
        GetComponent<Animator>()?.Play("Artillery", 0);

        if (gm.effList is { Length: > 1 } list && list[1] is { } flashTemplate)
        {
            gm.effects.Show(flashTemplate, target.position, Quaternion.Identity, transform, Lifetime);
        }

        shells ??= new CopyPool(Paodan);
        var shell = shells.Take(target.position, Quaternion.Identity);
        shell.SetActive(true); // the template may wait hidden in the scene
        shell.GetComponent<Rigidbody>()?.AddForce(new Vector3(direction * Push, 0, 0));
        shells.Return(shell, Lifetime);
    }
}
