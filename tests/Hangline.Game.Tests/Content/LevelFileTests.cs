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
        public object Parse(HazardReader r) => (r.Point("at"), r.Number("speed", 0, 10));
        public void Build(object hazard, LevelBuildContext context) => new GameObject("Blade").transform.SetParent(context.HazardRoot);
    }

    private static readonly HazardKinds Kinds = new(new BladeKind());

    /// <summary>The test level with one field replaced by raw JSON (null removes it).</summary>
    private static string With(string field, string? value)
    {
        var node = JsonNode.Parse(LevelHost.Json())!.AsObject();
        node.Remove(field);
        var text = node.ToJsonString();
        return value is null ? text : text[..^1] + $", \"{field}\": {value}}}";
    }

    [Fact]
    public void The_shipped_levels_load_without_errors()
    {
        var files = GameBuild.LevelFiles(LevelLoader.DefaultFolder);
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
        Assert.Equal(3f, level.Speed);
        Assert.Equal("none", level.GroundName);
        var h = Assert.Single(level.Hazards);
        Assert.Equal("blade", h.Kind.Kind);
        Assert.Equal("$.hazards[0]", h.Path);
    }

    [Theory]
    [InlineData("speed", "0", "007.json: $.speed: must be above 0")]
    [InlineData("speed", "\"fast\"", "007.json: $.speed: has the wrong type of value")]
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
    public void A_broken_level_names_the_file_and_the_path_and_opens_empty(string field, string value, string expected)
    {
        var level = LevelLoader.Parse(With(field, value), "007.json", Kinds);
        Assert.False(level.IsValid);
        Assert.Contains(level.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.Empty(level.Zones);
        Assert.Null(level.Flag);
    }

    [Theory]
    [InlineData("route")]
    [InlineData("platforms")]
    [InlineData("name")]
    public void A_missing_field_is_an_error(string field)
    {
        var level = LevelLoader.Parse(With(field, null), "009.json", Kinds);
        Assert.Contains($"009.json: $.{field}: is missing", level.Errors);
    }

    [Fact]
    public void Unreadable_json_and_a_missing_file_are_errors_not_crashes()
    {
        Assert.StartsWith("008.json: $", LevelLoader.Parse("{ \"speed\": 3,", "008.json", Kinds).Errors[0], StringComparison.Ordinal);
        var missing = LevelLoader.LoadFile(Path.Combine(Path.GetTempPath(), "no-such-folder-hl", "004.json"), Kinds);
        Assert.StartsWith("004.json: $: cannot be read", missing.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_level_still_opens_a_playable_scene_and_logs_the_error()
    {
        using var level = new LevelHost("{ \"speed\": -1 }");
        Assert.NotNull(GameManager.GetInstance);
        Assert.Contains(level.Host.Log.Lines, l => l.Contains("001.json: $.speed", StringComparison.Ordinal));
        Assert.NotNull(GameObject.Find("LevelErrorNotice"));
        level.DrawRoute(new System.Numerics.Vector2(2, 8));
        Assert.False(level.Gm.isCanDraw); // it rides
    }
}
