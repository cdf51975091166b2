using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Hangline.Game.Automation;

namespace Hangline.App;

/// <summary>
/// Runs this command line again in a child process that starts with the collector budget headless workers need
/// (<see cref="HeadlessWorkers.GcBudget"/>), passing the terminal through and returning its exit code. The window
/// game keeps the runtime's defaults; only the commands that play games on every core ask for this.
/// </summary>
internal static class BudgetedRelaunch
{
    /// <summary>The child's exit code; null when this process already has a budget or no child could be started (run in place then).</summary>
    public static int? Run()
    {
        if (HeadlessWorkers.HasGcBudget) return null;
        var path = Environment.ProcessPath;
        var args = Environment.GetCommandLineArgs();
        if (path is null || args.Length == 0) return null;
        var psi = new ProcessStartInfo(path) { UseShellExecute = false };
        foreach (var a in ChildArguments(path, args)) psi.ArgumentList.Add(a);
        psi.Environment[HeadlessWorkers.GcBudget.Name] = HeadlessWorkers.GcBudget.Value;

        Process child;
        try { child = Process.Start(psi) ?? throw new Win32Exception(); }
        catch (Exception e) when (e is Win32Exception or IOException or UnauthorizedAccessException) { return null; }
        using (child)
        {
            // The terminal's Ctrl-C reaches the child too, which stops and reports; a stop asked of this process
            // (SIGTERM, SIGQUIT) is passed on, so no orphan keeps the cores busy.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = true);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Stop(child); });
            using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, c => { c.Cancel = true; Stop(child); });
            child.WaitForExit();
            return child.ExitCode;
        }
    }

    /// <summary>
    /// The arguments that start this command line again from <paramref name="processPath"/>: `dotnet hangline.dll ...`
    /// names the assembly first; the launcher beside it and the published program are executables of their own
    /// (their first argument names the assembly too, but they must not be given it).
    /// </summary>
    internal static IEnumerable<string> ChildArguments(string processPath, string[] commandLineArgs)
    {
        bool host = string.Equals(Path.GetFileNameWithoutExtension(processPath), "dotnet", StringComparison.OrdinalIgnoreCase);
        return host ? commandLineArgs : commandLineArgs.Skip(1);
    }

    private static void Stop(Process child)
    {
        try { child.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception) { } // already gone
    }
}
