/*
 * Checks where the JIT profile cache goes on each platform, and that Start answers true or false
 * instead of throwing when the cache is unusable. The folder rule gets its environment through a
 * function and its platform through two flags, so every case runs on any machine.
 */
using Hangline.Game.Automation;

namespace Hangline.Game.Tests.Automation;

public sealed class JitProfileTests
{
    [Theory]
    [InlineData("/home/ann", "/x/cache", false, false, "/x/cache/hangline")]
    [InlineData("/home/ann", "relative/cache", false, false, "/home/ann/.cache/hangline")]
    [InlineData("/home/ann", null, false, false, "/home/ann/.cache/hangline")]
    [InlineData("/Users/ann", "/x/cache", false, true, "/Users/ann/Library/Caches/Hangline")]
    [InlineData(null, null, false, false, null)]
    [InlineData("relative-home", null, false, false, null)]
    public void The_cache_folder_follows_the_platform_and_ignores_relative_settings(string? home, string? xdg, bool windows, bool mac, string? expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CACHE_HOME"] = xdg };
        Assert.Equal(expected, JitProfile.CacheFolder(k => env.GetValueOrDefault(k), windows, mac));
    }

    [Fact]
    public void A_damaged_record_or_a_file_in_the_way_is_only_a_missed_speed_up()
    {
        var dir = Directory.CreateTempSubdirectory("hangline-jit-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "test.jitprofile"), [1, 2, 3, 0, 255, 7]);
            // Six meaningless bytes stand where the record is expected, and Start still reports
            // success.
            Assert.True(JitProfile.Start("test", dir));
            var blocked = Path.Combine(dir, "file");
            File.WriteAllText(blocked, "");
            // The parent of this path is a regular file, so the folder cannot be created; that
            // gives false, as a null folder does.
            Assert.False(JitProfile.Start("test", Path.Combine(blocked, "cache")));
            Assert.False(JitProfile.Start("test", null));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
