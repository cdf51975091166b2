namespace Hangline.Engine;

/// <summary>
/// The root of an interface: its children are laid out on the 1080 x 1920 reference canvas, which the host
/// scales to fit the window. Canvases with a higher <see cref="sortingOrder"/> draw on top and catch the pointer first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int sortingOrder;

    internal int registration;

    public override void OnEnable() => EventSystem.For(GameContext.Current).AddCanvas(this);
    public override void OnDisable() => EventSystem.For(GameContext.Current).RemoveCanvas(this);
}
