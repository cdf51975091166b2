using Hangline.Engine;
using Hangline.Game.Level;
using Hangline.Game.Progress;

namespace Hangline.Game.Screens;

/// <summary>
/// Points a 3D preview at a character or pulley variant of the level, so the interface shows the very model that
/// play uses. Resolved each time the preview is shown (the variants exist only once the level is built).
/// </summary>
public sealed class VariantPreview : Behaviour
{
    /// <summary>Character number shown (0..9), or -1.</summary>
    public int character = -1;

    /// <summary>Pulley number shown (0..5), or -1.</summary>
    public int pulley = -1;

    /// <summary>Show the character whose skin is on offer ("skins_Show") instead of a fixed one.</summary>
    public bool offeredSkin;

    /// <summary>Show the character (or, with <see cref="pulley"/> 0 or more, the pulley) in use.</summary>
    public bool inUse;

    public override void OnEnable()
    {
        var view = GetComponent<ModelView>();
        var gm = GameManager.GetInstance;
        if (view is null || gm is null) return;
        int c = offeredSkin ? Store.GetInt(SaveKeys.skins_Show) - 1 : character;
        if (offeredSkin && c is < 2 or > 5) c = 3;
        int p = pulley;
        if (inUse)
        {
            if (pulley >= 0) p = (int)gm.LunHua;
            else c = (int)gm.Charcater;
        }
        view.subject = c >= 0 && c < gm.PlayerChoose.Length ? gm.PlayerChoose[c]
            : p >= 0 && p < gm.SlidingRodChoose.Length ? gm.SlidingRodChoose[p]
            : null;
    }
}
