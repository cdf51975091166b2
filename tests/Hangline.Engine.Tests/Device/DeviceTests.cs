/*
 * Tests the parts that touch the machine: where the data folder lies, the log files and the device
 * settings. Folder lookup and clocks are passed in as delegates, so results depend neither on the
 * real environment nor on the current time. Tests that write to disk do so below a temporary
 * directory owned by the test instance.
 */
using System.Text;

namespace Hangline.Engine.Tests.Device;

public sealed class DeviceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets an empty directory of its own
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hangline-device-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The rows show the precedence: the override, then XDG_DATA_HOME, then .local/share under
    /// HOME. A blank override counts as none, and an XDG value that is empty or relative is passed
    /// over.
    /// </summary>
    [Theory]
    [InlineData("/games/data", "/xdg", "/home/ann", "/games/data")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/hangline")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/hangline")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/hangline")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/hangline")]
    [InlineData("  ", "/xdg", "/home/ann", "/xdg/hangline")]
    public void Data_folder_resolution_on_unix(string? overrideDir, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, DataFolder.Resolve(overrideDir, name => env.GetValueOrDefault(name), windows: false));
    }

    [Fact]
    public void Data_folder_override_is_made_absolute_and_windows_uses_local_app_data()
    {
        Assert.Equal(Path.GetFullPath("some/dir"), DataFolder.Resolve("some/dir", _ => null, windows: false));

        var windows = DataFolder.Resolve(null, name => name == "LOCALAPPDATA" ? @"C:\Users\ann\AppData\Local" : null, windows: true);
        Assert.StartsWith(@"C:\Users\ann\AppData\Local", windows, StringComparison.Ordinal);
        Assert.EndsWith("Hangline", windows, StringComparison.Ordinal);
    }

    [Fact]
    public void Ensure_creates_the_folder_with_events_and_logs()
    {
        var root = Path.Combine(_dir, "a", "hangline");

        Assert.Equal(root, DataFolder.Ensure(root));
        // The second call shows that a folder which already exists is accepted.
        DataFolder.Ensure(root);

        Assert.True(Directory.Exists(Path.Combine(root, "events")));
        Assert.True(Directory.Exists(Path.Combine(root, "logs")));
    }

    [Fact]
    public void Log_writes_one_line_per_message_to_a_daily_file_and_keeps_the_latest_in_memory()
    {
        var now = new DateTime(2025, 1, 2, 23, 59, 59);
        var seen = new List<string>();
        // The clock lambda captures the variable now, so assigning to it later moves the log's
        // time. With capacity 2 the third message pushes the first out of memory, while the
        // listener still sees all three.
        using var log = new EngineLog(Path.Combine(_dir, "logs"), writeToConsole: false, capacity: 2, clock: () => now);
        log.LineWritten += seen.Add;

        log.Log("开始 level 1");
        log.Log("two\nlines");
        // One second after 23:59:59 is midnight, so the next message belongs in the file of the
        // following day.
        now = now.AddSeconds(1);
        log.Log("next day");

        Assert.Equal(["two lines", "next day"], log.Lines);
        Assert.Equal(["开始 level 1", "two lines", "next day"], seen);
        // The log is still open here, so its lines must reach the file, and the file must be
        // readable, before Dispose.
        var day1 = File.ReadAllLines(Path.Combine(_dir, "logs", "hangline-20250102.log"), Encoding.UTF8);
        Assert.Equal(["23:59:59.000 开始 level 1", "23:59:59.000 two lines"], day1);
        Assert.Equal(["00:00:00.000 next day"], File.ReadAllLines(Path.Combine(_dir, "logs", "hangline-20250103.log")));
    }

    [Fact]
    public void Games_sharing_a_log_folder_never_cut_into_each_others_lines()
    {
        var folder = Path.Combine(_dir, "logs");
        var now = new DateTime(2025, 1, 2, 12, 0, 0);
        // Three separate logs on one folder stand for three games that append to the same daily
        // file.
        var logs = Enumerable.Range(0, 3).Select(_ => new EngineLog(folder, writeToConsole: false, clock: () => now)).ToArray();
        const int perThread = 400;

        Parallel.For(0, 6, new ParallelOptions { MaxDegreeOfParallelism = 6 }, t =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // Six workers share three logs, so writers compete both within a log and between
                // logs. The text mixes characters of several UTF-8 bytes, so a line cut in the
                // middle would fail the pattern below.
                logs[t % logs.Length].Log($"游戏 {t} 第 {i} 行 " + new string('é', 40));
            }
        });
        foreach (var log in logs)
        {
            log.Dispose();
        }

        var lines = File.ReadAllLines(Path.Combine(folder, "hangline-20250102.log"), Encoding.UTF8);
        var pattern = new System.Text.RegularExpressions.Regex("^12:00:00\\.000 游戏 [0-5] 第 [0-9]+ 行 é{40}$");
        Assert.All(lines, l => Assert.Matches(pattern, l));
        // The pair of t and i makes each message unique, so 2400 distinct lines mean that none was
        // lost or overwritten.
        Assert.Equal(6 * perThread, lines.Distinct().Count());
    }

    [Fact]
    public void Log_never_throws_when_the_file_cannot_be_written_or_a_listener_fails()
    {
        var blocker = Path.Combine(_dir, "blocker");
        // A plain file stands where a parent directory is needed, so the logs folder cannot be
        // created under it.
        File.WriteAllText(blocker, "a file where the logs folder should be");
        using var log = new EngineLog(Path.Combine(blocker, "logs"), writeToConsole: false);
        log.LineWritten += _ => throw new InvalidOperationException("listener fault");

        log.Log("one");
        log.Log("two");

        Assert.Equal(["one", "two"], log.Lines);
    }

    [Fact]
    public void Device_reachability_switches_vibration_and_clock()
    {
        var device = new DeviceInfo(typeof(DeviceInfo).Assembly);
        var buzzes = 0;
        device.Vibrated += () => buzzes++;

        Assert.Equal("Hangline", device.productName);
        Assert.False(string.IsNullOrWhiteSpace(device.version));
        // No build suffix, the part that follows a plus sign in a semantic version, may be left in
        // the version.
        Assert.DoesNotContain('+', device.version);
        Assert.Equal(60, device.targetFrameRate);

        device.overrideReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, device.internetReachability);
        // The offline switch wins over the override, which is still set to the carrier network.
        device.forceOffline = true;
        Assert.Equal(NetworkReachability.NotReachable, device.internetReachability);

        device.Vibrate();
        device.Vibrate();
        Assert.Equal((2, 2), (device.VibrateCount, buzzes));

        var fixedNow = new DateTime(2024, 12, 31, 8, 0, 0);
        device.Clock = () => fixedNow;
        Assert.Equal(fixedNow, device.Now);
    }
}
