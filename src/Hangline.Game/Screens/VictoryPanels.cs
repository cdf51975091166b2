using System.Collections;
using Hangline.Engine;

namespace Hangline.Game.Screens;

/// <summary>Victory screen A (the multiplier screen). Its content arrives with its own work; the panel opens and closes through the screen manager.</summary>
public sealed class VictoryPanel : Behaviour
{
}

/// <summary>Victory screen B (skin progress). Until its content arrives, the button reveal shows its buttons one after the other.</summary>
public sealed class VictoryPanelB : Behaviour
{
    /// <summary>The collect buttons, shown by <see cref="OrderForBtn"/>.</summary>
    public List<GameObject> Btns = new();

    /// <summary>Reveals the collect buttons.</summary>
    public IEnumerator OrderForBtn()
    {
        foreach (var b in Btns)
        {
            if (!IsAlive(b)) continue;
            yield return Wait.Seconds(0.3f);
            b.SetActive(true);
        }
    }
}

/// <summary>The new-skin offer. Its content arrives with its own work; the panel opens and closes through the screen manager.</summary>
public sealed class GetNewPanel : Behaviour
{
}
