using Hangline.Engine;

namespace Hangline.Game.World;

/// <summary>An obstacle that shakes the camera when the character's pelvis or head strikes it, whatever the settings say.</summary>
public sealed class Shake : Behaviour
{
    public override void OnCollisionEnter(Collision collision)
    {
        var n = collision.gameObject.name;
        if (n != "Bip001 Pelvis" && n != "Bip001 Head") return;
        var cam = Camera.main;
        if (cam is null) return;
        Tween.PlayShake(cam.transform, 0.5f, 0.1f, 1, 90f, false);
    }

    public override void OnDestroy() => Tween.Kill(transform);
}
