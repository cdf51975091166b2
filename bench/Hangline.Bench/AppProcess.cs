using System.Diagnostics;

namespace Hangline.Bench;

/// <summary>Runs the built app or this bench in a fresh process, so cold figures start cold.</summary>
public static class AppProcess
{
    /// <summary>The app's hangline.dll: HANGLINE_APP, else the Release build beside this source tree.</summary>
    public static string? AppDll()
    {
        var given = Environment.GetEnvironmentVariable("HANGLINE_APP");
        if (!string.IsNullOrEmpty(given)) return File.Exists(given) ? Path.GetFullPath(given) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Hangline", "bin", "Release", "net10.0", "hangline.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The natively compiled headless tools (<c>.ci/publish-tools</c>): HANGLINE_NATIVE, else out/tools beside this source tree.</summary>
    public static string? NativeTools()
    {
        var name = OperatingSystem.IsWindows() ? "hangline.exe" : "hangline";
        var given = Environment.GetEnvironmentVariable("HANGLINE_NATIVE");
        if (!string.IsNullOrEmpty(given)) return File.Exists(given) ? Path.GetFullPath(given) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "out", "tools", name);
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Hangline.sln"))) return candidate;
        }
        return null;
    }

    /// <summary>A built app (a .dll, run by dotnet) or a published one (its own executable).</summary>
    public static ProcessStartInfo Dotnet(string dll, params string[] args)
    {
        bool managed = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(managed ? "dotnet" : dll) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (managed) psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>This bench again, in child mode <paramref name="mode"/>.</summary>
    public static ProcessStartInfo Self(string mode, params string[] args)
        => Dotnet(typeof(AppProcess).Assembly.Location, ["--child", mode, .. args]);

    /// <summary>Runs to the end; wall seconds, exit code and standard output.</summary>
    public static (double Seconds, int ExitCode, string Output, string Errors) Run(ProcessStartInfo psi, int timeoutSeconds = 600)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {psi.FileName}");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} ran over {timeoutSeconds} s");
        }
        p.WaitForExit();
        double seconds = sw.Elapsed.TotalSeconds;
        return (seconds, p.ExitCode, output.Result, errors.Result);
    }

    public static double Median(IEnumerable<double> values) => AllocationMeter.Percentile(values.ToList(), 50);
}
