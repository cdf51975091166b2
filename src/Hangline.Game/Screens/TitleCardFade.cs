using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Screens;

/// <summary>
/// Fades the title card while the pointer is over the playfield, so everything under it shows before the player
/// presses; back when the pointer leaves the canvas or rests on a control.
/// </summary>
public sealed class TitleCardFade : Behaviour
{
    /// <summary>A card that had to cover part of the goal or the pulley rests at this alpha.</summary>
    public const float CrowdedAlpha = 0.55f;

    /// <summary>Alpha while the pointer is over the playfield.</summary>
    public const float PlayfieldAlpha = 0.2f;

    /// <summary>Alpha change per second.</summary>
    public const float Rate = 5f;

    public float restingAlpha = 1f;

    /// <summary>The alpha the card is drawn with now.</summary>
    public float alpha { get; private set; } = -1f;

    private Graphic[] graphics = [];
    private Vector2? firstPointer;
    private bool moved;

    public override void Start()
    {
        graphics = [.. gameObject.GetComponentsInChildren<Graphic>(true)];
        Apply(restingAlpha);
    }

    public override void Update()
    {
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        // a pointer that rests where the level opened is not a player looking at the playfield yet
        firstPointer ??= pointer;
        moved |= pointer != firstPointer;
        bool inCanvas = pointer.X >= 0 && pointer.Y >= 0 && pointer.X <= Camera.ReferenceWidth && pointer.Y <= Camera.ReferenceHeight;
        bool overControl = EventSystem.current?.IsPointerOverGameObject() ?? false;
        float target = moved && inCanvas && !overControl ? PlayfieldAlpha : restingAlpha;
        if (alpha != target) Apply(alpha < target ? MathF.Min(target, alpha + Rate * Time.deltaTime) : MathF.Max(target, alpha - Rate * Time.deltaTime));
    }

    private void Apply(float a)
    {
        alpha = a;
        foreach (var g in graphics) g.tint = g.tint.WithAlpha(a);
    }
}
