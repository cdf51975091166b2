namespace Hangline.Game.Editing;

/// <summary>What kind of thing in a level is selected.</summary>
public enum EditKind { Level, Start, Flag, Zone, Platform, Hazard }

/// <summary>One selectable thing of a level: the level itself, the start, the flag, or an item of a list by index.</summary>
public readonly record struct EditTarget(EditKind Kind, int Index = 0)
{
    public static readonly EditTarget Level = new(EditKind.Level);
    public static readonly EditTarget Start = new(EditKind.Start);
    public static readonly EditTarget Flag = new(EditKind.Flag);

    /// <summary>The level file's list that holds this kind, or null for the start, the flag and the level.</summary>
    public string? List => Kind switch
    {
        EditKind.Zone => "zones",
        EditKind.Platform => "platforms",
        EditKind.Hazard => "hazards",
        _ => null,
    };

    /// <summary>The JSON path the loader names in its errors, e.g. "$.hazards[2]".</summary>
    public string Path => Kind switch
    {
        EditKind.Level => "$",
        EditKind.Start => "$.start",
        EditKind.Flag => "$.flag",
        _ => $"$.{List}[{Index}]",
    };
}
