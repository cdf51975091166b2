using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Hangline.Game.Automation.Reliability;

namespace Hangline.App;

/// <summary>
/// Crash consistency, from outside: starts the game headless on a run that wins level after level (each win
/// flushes the settings), kills it with SIGKILL at random moments, and checks each time that <c>settings.json</c>
/// parses and is byte for byte one of the states the store announced it was writing, and that the next start
/// loads it. Then the same game with its folder made read-only, and on a full disk: it must keep playing, log the
/// failed save once, and save again at the next flush once it can.
/// </summary>
internal sealed class CrashDrill(TextWriter output, int seed)
{
    private readonly Random random = new(seed);
    private readonly List<string> failures = new();

    public IReadOnlyList<string> Failures => failures;

    public int Kills { get; private set; }

    /// <summary>Kills the game <paramref name="kills"/> times on one data folder.</summary>
    public void KillRepeatedly(string folder, int kills)
    {
        Directory.CreateDirectory(folder);
        for (int k = 1; k <= kills; k++)
        {
            var before = FileState(folder);
            using var game = GameProcess.Start(folder);
            if (!game.WaitFor(l => l.StartsWith("started ", StringComparison.Ordinal), 60, out var started))
            {
                Fail($"kill {k}: the game did not start again ({game.LastLines()})");
                return;
            }
            if (before is { } b && started != $"started {b.Level} {b.Gold}")
                Fail($"kill {k}: the restart read \"{started}\" but the file holds level {b.Level}, gold {b.Gold}");

            Thread.Sleep(random.Next(50, 2500));
            game.Kill();
            Kills++;
            CheckFile(folder, game, $"kill {k}");
            if (Directory.EnumerateFileSystemEntries(folder, "settings.json.corrupt-*").Any())
            {
                Fail($"kill {k}: the store found a damaged file and moved it aside");
                return;
            }
            if (k % 20 == 0) output.WriteLine($"crashtest: {k} of {kills} kills, {failures.Count} failures");
        }
    }

    /// <summary>
    /// Runs the game, takes the folder's writes away with <paramref name="block"/> once it has saved, and gives them
    /// back with <paramref name="unblock"/> after two more wins.
    /// </summary>
    public void StarveWrites(string what, string folder, Action block, Action unblock, bool asNobody = false)
    {
        using var game = GameProcess.Start(folder, asNobody);
        if (!game.WaitFor(l => l.StartsWith("saved ", StringComparison.Ordinal), 90, out _))
        {
            Fail($"{what}: the game never saved ({game.LastLines()})");
            return;
        }
        block();
        int wins = game.Count(l => l.StartsWith("won ", StringComparison.Ordinal));
        bool played = game.WaitFor(_ => game.Count(l => l.StartsWith("won ", StringComparison.Ordinal)) >= wins + 2, 120, out _);
        int failed = game.Count(l => l.Contains("SettingsStore: cannot save", StringComparison.Ordinal));
        int savedBefore = game.Count(l => l.StartsWith("saved ", StringComparison.Ordinal));
        unblock();
        if (!played) Fail($"{what}: the game stopped playing ({game.LastLines()})");
        if (failed != 1) Fail($"{what}: the failed save was logged {failed} times, not once");
        if (!game.WaitFor(_ => game.Count(l => l.StartsWith("saved ", StringComparison.Ordinal)) > savedBefore, 120, out _))
            Fail($"{what}: the game did not save again once it could ({game.LastLines()})");
        int wonWhileBlocked = game.Count(l => l.StartsWith("won ", StringComparison.Ordinal)) - wins;
        game.Kill();
        CheckFile(folder, game, what);
        output.WriteLine($"crashtest: {what}: {wonWhileBlocked} wins while saves failed, the failure logged {failed} time(s), saved again afterwards");
    }

    private void CheckFile(string folder, GameProcess game, string what)
    {
        var path = Path.Combine(folder, "settings.json");
        if (!File.Exists(path))
        {
            if (game.Count(l => l.StartsWith("saved ", StringComparison.Ordinal)) > 0) Fail($"{what}: settings.json is gone after a save");
            return;
        }
        var bytes = File.ReadAllBytes(path);
        var hash = FlushingRun.Hash(bytes);
        if (!game.Announced(hash) && hash != game.HashAtStart)
            Fail($"{what}: settings.json ({bytes.Length} bytes) is none of the states the game flushed");
        if (Parse(bytes) is null) Fail($"{what}: settings.json does not parse");
    }

    private static (int Level, int Gold)? FileState(string folder)
    {
        var path = Path.Combine(folder, "settings.json");
        return File.Exists(path) ? Parse(File.ReadAllBytes(path)) : null;
    }

    private static (int Level, int Gold)? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var values = doc.RootElement.GetProperty("values");
            int Int(string key) => values.TryGetProperty(key, out var v) && v.TryGetProperty("i", out var i) ? i.GetInt32() : 0;
            return (Int("Level"), Int("GoldNumber"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }

    private void Fail(string failure)
    {
        failures.Add(failure);
        output.WriteLine("crashtest: " + failure);
    }

    /// <summary>The game started as its own process on the flushing run, its output gathered as it comes.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process process;
        private readonly List<string> lines = new();
        private readonly HashSet<string> announced = new(StringComparer.Ordinal);
        private readonly Thread reader;

        private GameProcess(Process process, string? hashAtStart)
        {
            this.process = process;
            HashAtStart = hashAtStart;
            reader = new Thread(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line)
                {
                    lock (lines)
                    {
                        lines.Add(line);
                        if (line.StartsWith("saving ", StringComparison.Ordinal)) announced.Add(line[7..]);
                    }
                }
            }) { IsBackground = true };
            reader.Start();
        }

        public string? HashAtStart { get; }

        /// <summary>Starts the game on <paramref name="folder"/>; <paramref name="asNobody"/> drops root, so folder modes bind.</summary>
        public static GameProcess Start(string folder, bool asNobody = false)
        {
            var path = Path.Combine(folder, "settings.json");
            var hash = File.Exists(path) ? FlushingRun.Hash(File.ReadAllBytes(path)) : null;
            var exe = Environment.ProcessPath ?? "dotnet";
            var info = new ProcessStartInfo(asNobody ? "setpriv" : exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (asNobody)
            {
                foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", exe }) info.ArgumentList.Add(a);
                info.Environment["HOME"] = Path.GetTempPath();
                info.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
            }
            if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(CrashDrill).Assembly.GetName().Name + ".dll"));
            foreach (var a in new[] { "flushing-run", "--data-dir", folder }) info.ArgumentList.Add(a);
            var process = Process.Start(info) ?? throw new InvalidOperationException("the game could not be started");
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            return new GameProcess(process, hash);
        }

        public bool Announced(string hash)
        {
            lock (lines) return announced.Contains(hash);
        }

        public int Count(Func<string, bool> match)
        {
            lock (lines) return lines.Count(match);
        }

        /// <summary>Waits (polling its output) until a line matches; the wall clock is the point here, a hung game must not hang the check.</summary>
        public bool WaitFor(Func<string, bool> match, double seconds, out string found)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                lock (lines)
                {
                    var hit = lines.FirstOrDefault(match);
                    if (hit is not null)
                    {
                        found = hit;
                        return true;
                    }
                }
                if (process.HasExited && !reader.IsAlive) break;
                Thread.Sleep(20);
            }
            found = "";
            return false;
        }

        public string LastLines()
        {
            lock (lines) return string.Join(" | ", lines.TakeLast(3));
        }

        /// <summary>SIGKILL: no handler runs, nothing is flushed.</summary>
        public void Kill()
        {
            try { process.Kill(entireProcessTree: false); } catch (InvalidOperationException) { }
            process.WaitForExit();
            reader.Join(TimeSpan.FromSeconds(10));
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }

    /// <summary>A small tmpfs mounted on a folder, where the machine allows it (root on Linux).</summary>
    public sealed class Tmpfs : IDisposable
    {
        private Tmpfs(string path) => Path = path;

        public string Path { get; }

        public static Tmpfs? TryMount(string path, int kilobytes)
        {
            if (!OperatingSystem.IsLinux()) return null;
            Directory.CreateDirectory(path);
            return Tool("mount", "-t", "tmpfs", "-o", string.Create(CultureInfo.InvariantCulture, $"size={kilobytes}k"), "tmpfs", path) ? new Tmpfs(path) : null;
        }

        public void Dispose() => Tool("umount", "-l", Path);
    }

    /// <summary>Runs a system tool with plain arguments (no shell); false when it fails or is missing.</summary>
    public static bool Tool(string name, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null) return false;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
