using Hangline.Engine;

namespace Hangline.Game.Level;

/// <summary>
/// Sits on every rigid-body part of the character and decides how an attempt ends from what that part touches:
/// deadly things kill, some obstacles knock the character off the pulley, the flag wins.
/// </summary>
public sealed class NPCContral : Behaviour
{
    /// <summary>The pending let-go timer started by this part, or none.</summary>
    public Coroutine aa;

    /// <summary>Stops the pending let-go timer (and every other routine of this part) when there is one.</summary>
    public void StopCor()
    {
        if (aa == default) return;
        StopAllCoroutines();
        aa = default;
    }
}
