using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Screens;

/// <summary>Pops its object in each time it is shown; the object's name picks the sizes.</summary>
public sealed class ScaleCOMP : Behaviour
{
    /// <summary>Overshoot, rise time and resting size of a pop-in.</summary>
    public readonly record struct PopIn(float Overshoot, float Rise, float Settle);

    /// <summary>Settle time after the overshoot.</summary>
    public const float SettleTime = 0.2f;

    private static readonly Dictionary<string, PopIn> ByName = new(StringComparer.Ordinal)
    {
        ["Completend_Img"] = new(1.5f, 0.5f, 1.3f),
        ["Multiple_Img"] = new(1.6f, 0.3f, 1.4f),
        ["Multiple_Img_B"] = new(1.2f, 0.3f, 1.0f),
        ["Btn"] = new(1.4f, 0.3f, 1.2f),
        ["Btn_B"] = new(1.2f, 0.3f, 1.0f),
        ["NewRoleProgress_Slr"] = new(2.7f, 0.2f, 2.5f),
    };

    /// <summary>The pop-in of any name not in the table.</summary>
    public static readonly PopIn Default = new(1.2f, 0.5f, 1.0f);

    /// <summary>The pop-in an object of this name gets (names compared exactly).</summary>
    public static PopIn For(string objectName) => ByName.TryGetValue(objectName, out var p) ? p : Default;

    public override void Awake() => transform.localScale = new Vector3(0.1f, 0.1f, 1f);

    // Two pooled tweens, the settle waiting for the rise: showing a screen starts no routine and makes no tween.
    // A pop-in still running from an earlier showing is stopped first.
    public override void OnEnable()
    {
        var p = For(gameObject.name);
        Tween.Kill(transform);
        Tween.PlayScale(transform, new Vector3(p.Overshoot, p.Overshoot, 1f), p.Rise);
        Tween.PlayScale(transform, new Vector3(p.Settle, p.Settle, 1f), SettleTime, delay: p.Rise);
    }

    public override void OnDestroy() => Tween.Kill(transform);
}
