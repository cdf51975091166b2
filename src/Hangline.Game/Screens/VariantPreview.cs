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

    /// <summary>Show the character (or, with <see cref="pulley"/> 0 or more, the pulley) in use, following each change.</summary>
    public bool inUse;

    private int shownInUse = -1;

    public override void OnEnable() => Resolve();

    // the level picks its character and pulley after the title panel is first shown, and a wardrobe changes them
    public override void LateUpdate()
    {
        if (inUse && InUse() != shownInUse) Resolve();
    }

    private int InUse()
    {
        var gm = GameManager.GetInstance;
        if (gm is null) return -1;
        return pulley >= 0 ? (int)gm.LunHua : (int)gm.Charcater;
    }

    private void Resolve()
    {
        var view = GetComponent<ModelView>();
        var gm = GameManager.GetInstance;
        if (view is null || gm is null) return;
        int c = offeredSkin ? Store.GetInt(SaveKeys.skins_Show) - 1 : character;
        if (offeredSkin && c is < 2 or > 5) c = 3;
        int p = pulley;
        if (inUse)
        {
            shownInUse = InUse();
            if (pulley >= 0) p = shownInUse;
            else c = shownInUse;
        }

        view.subject = c >= 0 && c < gm.PlayerChoose.Length ? gm.PlayerChoose[c]
            : p >= 0 && p < gm.SlidingRodChoose.Length ? gm.SlidingRodChoose[p]
            : null;
    }
}
