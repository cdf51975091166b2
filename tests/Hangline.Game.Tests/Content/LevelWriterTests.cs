/*
 * Guards the text layout of level files. One test sends every shipped level through
 * LevelWriter.Canonical and through the typed model with LevelLoader.Serialize, and both must
 * return the text that was read; the other fixes the layout and number rules on small JSON
 * samples.
 */
using System.Text.Json;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

namespace Hangline.Game.Tests.Content;

public sealed class LevelWriterTests
{
    [Fact]
    public void Every_shipped_level_reads_and_writes_back_byte_for_byte()
    {
        foreach (var path in GameBuild.LevelFiles(LevelLoader.DefaultFolder))
        {
            var text = File.ReadAllText(path);
            Assert.True(text == LevelWriter.Canonical(text), $"{Path.GetFileName(path)} is not in the canonical layout");
            // Canonical works from the text, but this path goes through LevelFile, so a field the
            // model drops or reorders shows up here.
            var model = JsonSerializer.Deserialize(text, LevelJson.Default.LevelFile)!;
            Assert.True(text == LevelLoader.Serialize(model), $"{Path.GetFileName(path)} changes when its model is written");
        }
    }

    /// <summary>
    /// 0.10000000149 becomes 0.1 because both read as the same float. List items of a top-level
    /// field get a line each, while anything nested deeper stays on its item's line.
    /// </summary>
    [Theory]
    [InlineData("{\"speed\": 3.0}", "{\n  \"speed\": 3\n}\n")]
    [InlineData("{\"speed\": -0.0}", "{\n  \"speed\": 0\n}\n")]
    [InlineData("{\"speed\": 0.10000000149}", "{\n  \"speed\": 0.1\n}\n")]
    [InlineData("{\"speed\": 1e40}", "{\n  \"speed\": 1e40\n}\n")] // beyond a float: kept, so the loader still names it
    [InlineData("{\"name\": \"\\u89d2\\u82721 \\\"A\\\"\"}", "{\n  \"name\": \"角色1 \\\"A\\\"\"\n}\n")]
    [InlineData("{\"zones\": [], \"route\": [{\"x\":1,\"y\":2},{\"x\":3,\"y\":4}]}",
        "{\n  \"zones\": [],\n  \"route\": [\n    { \"x\": 1, \"y\": 2 },\n    { \"x\": 3, \"y\": 4 }\n  ]\n}\n")]
    [InlineData("{\"hazards\": [{\"kind\":\"hand\",\"path\":[{\"x\":1,\"y\":2}],\"on\":true,\"note\":null,\"empty\":{}}]}",
        "{\n  \"hazards\": [\n    { \"kind\": \"hand\", \"path\": [{ \"x\": 1, \"y\": 2 }], \"on\": true, \"note\": null, \"empty\": {} }\n  ]\n}\n")]
    public void Layout_and_numbers_are_fixed(string json, string expected) => Assert.Equal(expected, LevelWriter.Canonical(json));
}
