namespace Hangline.Game.Content.Hazards;

/// <summary>A hazard kind whose fields read into one record type and whose builder takes it.</summary>
public abstract class HazardKind<T> : IHazardKind where T : class
{
    public abstract string Kind { get; }

    public object Parse(HazardReader reader) => Read(reader);

    public void Build(object hazard, LevelBuildContext context) => Build((T)hazard, context);

    protected abstract T Read(HazardReader r);

    protected abstract void Build(T h, LevelBuildContext context);

    /// <summary>An angle about the view axis in degrees, 0 when absent.</summary>
    protected static float Angle(HazardReader r) => r.Number("angle", -360f, 360f, 0f);

    /// <summary>A seconds value, at least a frame and at most a minute.</summary>
    protected static float Seconds(HazardReader r, string field, float fallback) => r.Number(field, 0.05f, 60f, fallback);
}
