using System.Numerics;
using Hangline.Engine;

namespace Hangline.Game.Screens;

/// <summary>Puts the skip button back where it started whenever it is hidden, so its animation never carries over.</summary>
public sealed class SkipBtnStart : Behaviour
{
    public Vector3 _position;
    private bool hasPosition;

    public override void Start()
    {
        _position = transform.localPosition;
        hasPosition = true;
    }

    public override void OnDisable()
    {
        // Hidden before it ever started: there is no position to return to yet.
        if (hasPosition) transform.localPosition = _position;
    }
}
