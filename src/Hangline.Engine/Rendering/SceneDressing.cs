namespace Hangline.Engine;

/// <summary>
/// The painted backgrounds a level can sit in front of, in the designers' order. The nine after CrackedEarth are
/// each kept for one showpiece level, so the climax of a block looks like nowhere else.
/// </summary>
public enum SkyLook
{
    BlueSky, PurpleSky, StarrySky, Green, Volcano, Mountains, City, Desert, CrackedEarth,
    AlpineDawn, NightHarbour, Fairground, Canyon, Blossom, Swamp, Storm, Jungle, Aurora,
}

/// <summary>The grounds a level can have: three liquids and none.</summary>
public enum GroundKind { Water, GreenPoison, Lava, None }

/// <summary>Marks its object as a background: while enabled and active the host paints this sky behind the scene.</summary>
public sealed class SkyDescriptor : Behaviour
{
    public SkyLook look = SkyLook.BlueSky;

    public override void OnEnable() => RenderScene.Add(RenderScene.Current.skies, this);
    public override void OnDisable() => RenderScene.Current.skies.Remove(this);
}

/// <summary>
/// Marks its object as a ground: while enabled and active the host draws an animated surface of this kind,
/// centred on the object's x and z, its top at <see cref="level"/> above the object.
/// </summary>
public sealed class GroundDescriptor : Behaviour
{
    public GroundKind kind = GroundKind.Water;

    /// <summary>Height of the surface above the object's position.</summary>
    public float level;

    /// <summary>Extent along x.</summary>
    public float width = 80f;

    /// <summary>Extent along z.</summary>
    public float depth = 60f;

    /// <summary>Height of the waves.</summary>
    public float waveHeight = 0.15f;

    /// <summary>World height of the surface.</summary>
    public float surfaceY => transform.position.Y + level;

    public override void OnEnable() => RenderScene.Add(RenderScene.Current.grounds, this);
    public override void OnDisable() => RenderScene.Current.grounds.Remove(this);
}
