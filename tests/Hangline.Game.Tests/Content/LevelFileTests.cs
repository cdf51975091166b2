/*
 * Checks how level files are read: which values load, which are refused, and how each error names
 * its file and JSON path. With takes the fixture's valid level and swaps one field, so that a row
 * breaks just one thing, and LevelLoader.Parse reads the result. A small test-only hazard kind
 * stands in for the game's own, which keeps these tests apart from the shipped hazards. The
 * shipped levels are loaded with the discovered kinds, and the last test opens a broken level in a
 * real scene.
 */
using System.Text.Json.Nodes;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;
using Hangline.Game.Tests.Fixtures;

namespace Hangline.Game.Tests.Content;

public sealed class LevelFileTests
{
    /// <summary>A kind that only tests use: a spinning blade with a centre and a speed.</summary>
    private sealed class BladeKind : IHazardKind
    {
        public string Kind => "blade";
        /// <summary>
        /// The names read here are the fields this kind accepts. A hazard that also has "size" is
        /// refused, and a speed of 40 breaks the range of 0 to 10.
        /// </summary>
        public object Parse(HazardReader r) => (r.Point("at"), r.Number("speed", 0, 10));
        /// <summary>
        /// Only a bare object under the hazard root is made; the parsed values are not used, as
        /// these tests are about reading.
        /// </summary>
        public void Build(object hazard, LevelBuildContext context) => new GameObject("Blade").transform.SetParent(context.HazardRoot);
    }

    /// <summary>
    /// Only "blade" is registered, which is why the error for "laser" lists it as the one known
    /// kind.
    /// </summary>
    private static readonly HazardKinds Kinds = new(new BladeKind());

    /// <summary>The test level with one field replaced by raw JSON (null removes it).</summary>
    private static string With(string field, string? value)
    {
        // The new value is joined on as text, not through JsonNode, so the loader gets it exactly
        // as the row has it, even when it is nested too deep. The field moves to the end:
        // {"speed":3,"name":"a"} with speed 0 becomes {"name":"a", "speed": 0}. Removing a field
        // that is not there does nothing, so an unknown one such as "colour" is simply added.
        var node = JsonNode.Parse(LevelHost.Json())!.AsObject();
        node.Remove(field);
        var text = node.ToJsonString();
        return value is null ? text : text[..^1] + $", \"{field}\": {value}}}";
    }

    [Fact]
    public void The_shipped_levels_load_without_errors()
    {
        var files = GameBuild.LevelFiles(LevelLoader.DefaultFolder);
        // An empty or wrong folder would otherwise pass, as the loop would have nothing to check.
        Assert.True(files.Count >= 3);
        foreach (var f in files)
        {
            var level = LevelLoader.LoadFile(f, HazardKinds.Discovered);
            Assert.True(level.IsValid, string.Join("\n", level.Errors));
            Assert.NotNull(level.Flag);
            Assert.NotEmpty(level.Route);
        }
    }

    [Fact]
    public void A_valid_level_with_a_registered_hazard_reads_every_value()
    {
        var level = LevelLoader.Parse(With("hazards", "[{ \"kind\": \"blade\", \"at\": { \"x\": 1, \"y\": 2 }, \"speed\": 4 }]"), "007.json", Kinds);
        Assert.True(level.IsValid, string.Join("\n", level.Errors));
        // The speed and the ground come from the fixture level, since With changed only the
        // hazards.
        Assert.Equal(3f, level.Speed);
        Assert.Equal("none", level.GroundName);
        var h = Assert.Single(level.Hazards);
        Assert.Equal("blade", h.Kind.Kind);
        Assert.Equal("$.hazards[0]", h.Path);
    }

    [Theory]
    [InlineData("speed", "0", "007.json: $.speed: must be between 0.5 and 30 (was 0)")]
    [InlineData("speed", "1e-30", "007.json: $.speed: must be between 0.5 and 30")]
    [InlineData("speed", "\"fast\"", "007.json: $.speed: must be a number")]
    [InlineData("name", "5", "007.json: $.name: must be a text")]
    [InlineData("zones", "{}", "007.json: $.zones: must be a list of boxes")]
    [InlineData("start", "[0, 8]", "007.json: $.start: must be a point")]
    [InlineData("route", "[1]", "007.json: $.route[0]: must be a point")]
    [InlineData("hazards", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", "007.json: $.hazards", "nested more than 64 levels deep")]
    [InlineData("start", "{ \"x\": 0.2, \"y\": 1.1 }", "007.json: $.start: is inside the no-draw zone $.zones[0]", "zones")]
    [InlineData("start", "{ \"x\": -5, \"y\": 0 }", "007.json: $.start: is inside the platform $.platforms[0]", "platforms")]
    [InlineData("flag", "{ \"x\": 0, \"y\": 1 }", "007.json: $.flag: is inside the no-draw zone $.zones[0]", "zones")]
    [InlineData("flag", "{ \"x\": -5.5, \"y\": 0.2 }", "007.json: $.flag: is inside the platform $.platforms[0]", "platforms")]
    [InlineData("flag", "{ \"x\": 0, \"y\": 8 }", "007.json: $.flag: is at the start point")]
    [InlineData("ground", "\"mud\"", "007.json: $.ground: \"mud\" is not one of")]
    [InlineData("start", "{ \"x\": 0 }", "007.json: $.start.y: is missing")]
    [InlineData("flag", "{ \"x\": 50, \"y\": 1 }", "007.json: $.flag.x: must be between")]
    [InlineData("zones", "[{ \"x\": 0, \"y\": 1, \"width\": -2, \"height\": 1 }]", "007.json: $.zones[0].width: must be above 0")]
    [InlineData("zones", "[{ \"x\": 0, \"y\": 1, \"width\": 2, \"height\": 1, \"blocksRoute\": true }]", "007.json: $.zones[0].blocksRoute: is a field of platforms only")]
    [InlineData("colour", "3", "007.json: $.colour: \"colour\" is not a known field")]
    [InlineData("hazards", "[{ \"kind\": \"laser\" }]", "007.json: $.hazards[0].kind: \"laser\" is not a hazard kind (known: \"blade\")")]
    [InlineData("hazards", "[{ \"kind\": \"blade\", \"at\": { \"x\": 1, \"y\": 2 }, \"speed\": 40 }]", "007.json: $.hazards[0].speed: must be between 0 and 10")]
    [InlineData("hazards", "[{ \"kind\": \"blade\", \"at\": { \"x\": 1, \"y\": 2 }, \"speed\": 1, \"size\": 2 }]", "007.json: $.hazards[0].size: is not a field of this hazard kind")]
    [InlineData("hazards", "[{ \"at\": 1 }]", "007.json: $.hazards[0].kind: is missing")]
    public void A_broken_level_names_the_file_and_the_path_and_opens_empty(string field, string value, string expected, string? also = null)
    {
        // "also" adds a zone at (0, 1) or a platform at (-5, 0), each 2 x 1, for the placement rows.
        var json = also switch
        {
            "zones" => With(field, value).Replace("\"zones\":[]", "\"zones\":[{\"x\":0,\"y\":1,\"width\":2,\"height\":1}]", StringComparison.Ordinal),
            "platforms" => With(field, value).Replace("\"platforms\":[]", "\"platforms\":[{\"x\":-5,\"y\":0,\"width\":2,\"height\":1}]", StringComparison.Ordinal),
            _ => With(field, value),
        };
        // The replacements above look for an empty list written without spaces, as ToJsonString
        // writes it. They work because the placement rows change only start or flag, which leaves
        // the empty list in place.
        var level = LevelLoader.Parse(json, "007.json", Kinds);
        Assert.False(level.IsValid);
        // The expected text is only the start of an error, so a row can leave out the end of a
        // long message. An "also" other than "zones" or "platforms" is no object to add but a
        // second text that the same error must contain.
        Assert.Contains(level.Errors, e => e.StartsWith(expected, StringComparison.Ordinal) && (also is null or "zones" or "platforms" || e.Contains(also, StringComparison.Ordinal)));
        // Some rows add a zone that is valid in itself. It must be gone too, because a level with
        // any error opens without its content and not with the parts that could be read.
        Assert.Empty(level.Zones);
        Assert.Null(level.Flag);
    }

    [Theory]
    [InlineData("route")]
    [InlineData("platforms")]
    [InlineData("zones")]
    [InlineData("name")]
    [InlineData("speed")]
    [InlineData("flag")]
    [InlineData("start")]
    [InlineData("hazards")]
    [InlineData("background")]
    [InlineData("ground")]
    public void A_missing_field_is_an_error(string field)
    {
        var level = LevelLoader.Parse(With(field, null), "009.json", Kinds);
        // The whole message must match here, not just its start. Other errors may stand beside it.
        Assert.Contains($"009.json: $.{field}: is missing", level.Errors);
    }

    /// <summary>Every limit is inclusive: the value at the limit loads, one step past it is refused.</summary>
    [Theory]
    [InlineData("speed", "0.5", true)]
    [InlineData("speed", "0.49", false)]
    [InlineData("speed", "30", true)]
    [InlineData("speed", "30.01", false)]
    [InlineData("start", "{ \"x\": 12, \"y\": 8 }", true)]
    [InlineData("start", "{ \"x\": -12.01, \"y\": 8 }", false)]
    [InlineData("start", "{ \"x\": 0, \"y\": 22 }", true)]
    [InlineData("start", "{ \"x\": 0, \"y\": 22.01 }", false)]
    [InlineData("start", "{ \"x\": 0, \"y\": -10 }", true)]
    [InlineData("start", "{ \"x\": 0, \"y\": -10.01 }", false)]
    [InlineData("zones", "[{ \"x\": 0, \"y\": 1, \"width\": 40, \"height\": 0.01 }]", true)]
    [InlineData("zones", "[{ \"x\": 0, \"y\": 1, \"width\": 40.01, \"height\": 1 }]", false)]
    [InlineData("zones", "[{ \"x\": 0, \"y\": 1, \"width\": 0, \"height\": 1 }]", false)]
    [InlineData("platforms", "[{ \"x\": -11, \"y\": -9.5, \"width\": 2, \"height\": 1 }]", true)] // the flag stands on its top
    public void Limits_are_inclusive(string field, string value, bool loads)
    {
        var level = LevelLoader.Parse(With(field, value), "007.json", Kinds);
        Assert.True(loads == level.IsValid, string.Join("\n", level.Errors));
        // Just the start of the path is checked, because the error can lie deeper than the field:
        // a zone 40.01 wide is reported at its width, not at $.zones.
        if (!loads) Assert.StartsWith($"007.json: $.{field}", level.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_with_too_many_objects_or_too_large_a_file_is_refused_with_the_limit()
    {
        var blade = "{ \"kind\": \"blade\", \"at\": { \"x\": 1, \"y\": 2 }, \"speed\": 4 }";
        // The limit is on zones, platforms and hazards together. The fixture has no zones or
        // platforms, so the blades alone make up the count.
        var hundred = LevelLoader.Parse(With("hazards", "[" + string.Join(",", Enumerable.Repeat(blade, 100)) + "]"), "007.json", Kinds);
        Assert.True(hundred.IsValid, string.Join("\n", hundred.Errors));
        var more = LevelLoader.Parse(With("hazards", "[" + string.Join(",", Enumerable.Repeat(blade, 101)) + "]"), "007.json", Kinds);
        // The list must hold this error and no other, so the loader may not add one for each
        // hazard.
        Assert.Equal(["007.json: $: holds 101 zones, platforms and hazards; at most 100 are allowed"], more.Errors);

        // The name alone has 1 << 20 = 1,048,576 characters and the other fields come on top. That
        // is why only the first digits of the reported size are compared.
        var huge = LevelLoader.Parse(With("name", "\"" + new string('a', 1 << 20) + "\""), "007.json", Kinds);
        Assert.StartsWith("007.json: $: is 1048", Assert.Single(huge.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Unreadable_json_and_a_missing_file_are_errors_not_crashes()
    {
        // The text stops after a comma, so there is no complete value to point at and only the
        // root "$" is expected.
        Assert.StartsWith("008.json: $", LevelLoader.Parse("{ \"speed\": 3,", "008.json", Kinds).Errors[0], StringComparison.Ordinal);
        // The folder does not exist either. The error gives the bare file name, not the full path.
        var missing = LevelLoader.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-folder-hl", "004.json"), Kinds);
        Assert.StartsWith("004.json: $: cannot be read", missing.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_level_still_opens_a_playable_scene_and_logs_the_error()
    {
        // Besides the bad speed this level has no other field, so the scene has to open without a
        // start, flag or route from the file.
        using var level = new LevelHost("{ \"speed\": -1 }");
        Assert.NotNull(GameManager.GetInstance);
        Assert.Contains(level.Host.Log.Lines, l => l.Contains("001.json: $.speed", StringComparison.Ordinal));
        // The error has to show in the scene as well as in the log.
        Assert.NotNull(GameObject.Find("LevelErrorNotice"));
        level.DrawRoute(new System.Numerics.Vector2(2, 8));
        // Drawing is closed once the drawn route has been accepted, which shows that the empty
        // level can still be played.
        Assert.False(level.Gm.isCanDraw); // it rides
    }
}
