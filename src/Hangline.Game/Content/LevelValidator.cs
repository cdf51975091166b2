using System.Numerics;
using System.Text.Json;

namespace Hangline.Game.Content;

/// <summary>Checks a parsed level file field by field and turns it into <see cref="LevelData"/>.</summary>
public static class LevelValidator
{
    public static LevelData Validate(LevelFile file, string fileName, HazardKinds kinds)
    {
        var errors = new LevelErrors(fileName);

        if (file.name is null) errors.Add("$.name", "is missing");

        // The default only fills the variable when speed is missing or out of range; both cases
        // add an error, so it never ends up in a returned level.
        float speed = LevelData.DefaultSpeed;
        if (file.speed is not { } s) errors.Add("$.speed", "is missing");
        else if (!float.IsFinite(s) || s < LevelChoices.MinSpeed || s > LevelChoices.MaxSpeed)
            errors.Add("$.speed", FormattableString.Invariant($"must be between {LevelChoices.MinSpeed} and {LevelChoices.MaxSpeed} (was {s})"));
        else speed = s;

        int background = Choice(file.background, LevelChoices.Backgrounds, "$.background", errors);
        int ground = Choice(file.ground, LevelChoices.Grounds, "$.ground", errors);
        var start = Point(file.start, "$.start", errors);
        var flag = Point(file.flag, "$.flag", errors);
        var zones = Boxes(file.zones, "$.zones", errors);
        // Zones and platforms share one box type, so the field parses on a zone too. Even an
        // explicit false is refused here, since only absence or null passes.
        for (int i = 0; i < (file.zones?.Count ?? 0); i++)
            if (file.zones![i]?.blocksRoute is not null) errors.Add($"$.zones[{i}].blocksRoute", "is a field of platforms only");
        var platforms = Boxes(file.platforms, "$.platforms", errors);

        // The limit covers the three lists together, and a missing list counts as 0. Going over it
        // returns at once, so no hazard reader runs on an oversized file.
        int objects = (file.zones?.Count ?? 0) + (file.platforms?.Count ?? 0) + (file.hazards?.Count ?? 0);
        if (objects > LevelChoices.MaxObjects)
        {
            errors.Add("$", FormattableString.Invariant($"holds {objects} zones, platforms and hazards; at most {LevelChoices.MaxObjects} are allowed"));
            return LevelData.Empty(fileName, errors.Lines);
        }
        // Runs before the route and the hazards are read, so that their errors cannot switch the
        // placement checks off.
        CheckPlacement(start, flag, zones, platforms, errors);

        // An empty route passes and stays empty; only a missing one is an error. A route over the
        // limit has none of its points read.
        var route = new List<Vector2>();
        if (file.route is null) errors.Add("$.route", "is missing");
        else if (file.route.Count > LevelChoices.MaxRoutePoints)
            errors.Add("$.route", FormattableString.Invariant($"has {file.route.Count} points; at most {LevelChoices.MaxRoutePoints} are allowed"));
        else
            for (int i = 0; i < file.route.Count; i++)
                route.Add(Point(file.route[i], $"$.route[{i}]", errors));

        var hazards = new List<LevelHazard>();
        if (file.hazards is null) errors.Add("$.hazards", "is missing");
        else
            for (int i = 0; i < file.hazards.Count; i++)
                if (ReadHazard(file.hazards[i], $"$.hazards[{i}]", kinds, errors) is { } h) hazards.Add(h);

        if (errors.Count > 0) return LevelData.Empty(fileName, errors.Lines);
        return new LevelData
        {
            FileName = fileName,
            Name = file.name!,
            Speed = speed,
            Background = background,
            Ground = ground,
            Start = start,
            Flag = flag,
            Zones = zones,
            Platforms = platforms,
            Hazards = hazards,
            Route = route,
        };
    }

    /// <summary>A start or flag inside a zone or a platform, or a flag at the start, makes a level that cannot be played.</summary>
    private static void CheckPlacement(Vector2 start, Vector2 flag, List<LevelRect> zones, List<LevelRect> platforms, LevelErrors errors)
    {
        // This also keeps the indexes below true to the file: Boxes skips a null entry, which
        // would shift later ones, but it adds an error when it does.
        if (errors.Count > 0) return; // a missing point reads as (0, 0); do not pile guesses on it
        // The distance is squared, so 1e-4 means the two points are less than 0.01 units apart.
        if (Vector2.DistanceSquared(start, flag) < 1e-4f) errors.Add("$.flag", "is at the start point; the level would be won before it starts");
        foreach (var (point, path) in new[] { (start, "$.start"), (flag, "$.flag") })
        {
            if (IndexInside(point, zones) is { } z) errors.Add(path, $"is inside the no-draw zone $.zones[{z}]");
            if (IndexInside(point, platforms) is { } p) errors.Add(path, $"is inside the platform $.platforms[{p}]");
        }
    }

    /// <summary>
    /// Gives the index of the first box that holds the point, with each half size reduced by the
    /// margin. A point 1.5 from the centre of a box 4 wide is inside in x only while the margin is
    /// under 0.5. Points on the edge are outside, and a box no wider than twice the margin holds
    /// nothing.
    /// </summary>
    private static int? IndexInside(Vector2 point, List<LevelRect> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var half = boxes[i].Size / 2 - new Vector2(LevelChoices.InsideMargin);
            var d = Vector2.Abs(point - boxes[i].Center);
            if (d.X < half.X && d.Y < half.Y) return i;
        }
        return null;
    }

    /// <summary>Reports a point outside the playable plane.</summary>
    internal static void CheckPlane(float x, float y, string path, LevelErrors errors)
    {
        if (MathF.Abs(x) > LevelChoices.MaxAbsX)
            errors.Add($"{path}.x", FormattableString.Invariant($"must be between {-LevelChoices.MaxAbsX} and {LevelChoices.MaxAbsX} (was {x})"));
        if (y < LevelChoices.MinY || y > LevelChoices.MaxY)
            errors.Add($"{path}.y", FormattableString.Invariant($"must be between {LevelChoices.MinY} and {LevelChoices.MaxY} (was {y})"));
    }

    /// <summary>
    /// Turns a text into its index in the allowed list, by exact, case-sensitive match. The 0
    /// returned on failure is also a valid index, so only the added error tells the two apart.
    /// </summary>
    private static int Choice(string? value, IReadOnlyList<string> allowed, string path, LevelErrors errors)
    {
        if (value is null)
        {
            errors.Add(path, "is missing");
            return 0;
        }
        for (int i = 0; i < allowed.Count; i++)
            if (allowed[i] == value) return i;
        errors.Add(path, $"\"{value}\" is not one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}");
        return 0;
    }

    private static Vector2 Point(LevelPoint? p, string path, LevelErrors errors)
    {
        if (p is null)
        {
            errors.Add(path, "is missing");
            return Vector2.Zero;
        }
        // Each coordinate is reported by itself, so a point lacking both gives two errors; a
        // missing one then counts as 0 in the plane check.
        if (p.x is null) errors.Add($"{path}.x", "is missing");
        if (p.y is null) errors.Add($"{path}.y", "is missing");
        float x = p.x ?? 0, y = p.y ?? 0;
        CheckPlane(x, y, path, errors);
        return new Vector2(x, y);
    }

    private static List<LevelRect> Boxes(List<LevelBox>? boxes, string path, LevelErrors errors)
    {
        var list = new List<LevelRect>();
        if (boxes is null)
        {
            errors.Add(path, "is missing");
            return list;
        }
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var at = $"{path}[{i}]";
            if (b is null)
            {
                errors.Add(at, "must be a box { \"x\", \"y\", \"width\", \"height\" }");
                continue;
            }
            // The box's x and y are its centre, and only that centre is checked against the plane;
            // the edges may reach past it.
            var c = Point(new LevelPoint { x = b.x, y = b.y }, at, errors);
            float w = Size(b.width, $"{at}.width", errors), h = Size(b.height, $"{at}.height", errors);
            list.Add(new LevelRect(c, new Vector2(w, h), b.blocksRoute == true));
        }
        return list;
    }

    /// <summary>
    /// Zero is refused and exactly the maximum is accepted. The 1 returned on failure keeps the box
    /// well formed while the remaining fields are read.
    /// </summary>
    private static float Size(float? v, string path, LevelErrors errors)
    {
        if (v is not { } f)
        {
            errors.Add(path, "is missing");
            return 1;
        }
        if (!float.IsFinite(f) || f <= 0 || f > LevelChoices.MaxBoxSize)
        {
            errors.Add(path, FormattableString.Invariant($"must be above 0 and at most {LevelChoices.MaxBoxSize} (was {f})"));
            return 1;
        }
        return f;
    }

    private static LevelHazard? ReadHazard(JsonElement e, string path, HazardKinds kinds, LevelErrors errors)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            errors.Add(path, "must be an object { \"kind\": …, … }");
            return null;
        }
        if (!e.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
        {
            errors.Add($"{path}.kind", "is missing (a hazard names its kind)");
            return null;
        }
        var name = k.GetString()!;
        if (!kinds.TryGet(name, out var kind))
        {
            var known = kinds.Names.Count == 0 ? "none yet" : string.Join(", ", kinds.Names.Order(StringComparer.Ordinal).Select(n => $"\"{n}\""));
            errors.Add($"{path}.kind", $"\"{name}\" is not a hazard kind (known: {known})");
            return null;
        }
        var reader = new HazardReader(e, path, errors);
        // The error list is shared by the whole level, so the count before parsing is what shows
        // whether this hazard added any.
        int before = errors.Count;
        object data;
        // An exception from a kind's parser becomes an error line on this hazard, and the hazards
        // after it are still read. Running out of memory is let through.
        try { data = kind.Parse(reader); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            errors.Add(path, $"the \"{name}\" reader failed: {ex.Message}");
            return null;
        }
        // Must come before the count is compared, so that an error added here drops the hazard
        // too.
        reader.Finish();
        return errors.Count == before ? new LevelHazard(kind, data, path) : null;
    }
}
