using System.Diagnostics;
using System.Globalization;
using Hangline.Game.Content;
using Hangline.Game.Scenes;

namespace Hangline.Game.Automation;

/// <summary>
/// Every level's stored route played headless in turn in this one process, each attempt timed: how fast a process
/// plays from its very first attempt on, which is what a designer's short headless runs feel.
/// </summary>
public static class StoredRouteTimings
{
    /// <summary>
    /// One line per level with a stored route: "level game-seconds wall-seconds methods-compiled jit-ms", then the
    /// seconds at which the attempt was booted, ready, drawn and decided.
    /// </summary>
    public static int Run(TextWriter output)
    {
        var files = GameBuild.LevelFiles(LevelLoader.DefaultFolder);
        var ends = new List<double>(4);
        for (int i = 0; i < files.Count; i++)
        {
            var data = LevelLoader.LoadFile(files[i], HazardKinds.Discovered);
            if (data.Route.Count == 0) continue;
            ends.Clear();
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount();
            var jitTime = System.Runtime.JitInfo.GetCompilationTime();
            var sw = Stopwatch.StartNew();
            var r = HeadlessRunner.Play(new PlayRequest(i + 1, data.Route) { Phase = _ => ends.Add(sw.Elapsed.TotalSeconds) });
            double wall = sw.Elapsed.TotalSeconds;
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - jit;
            double jitMs = (System.Runtime.JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1} {r.GameSeconds:R} {wall:R} {compiled} {jitMs:R} {string.Join(' ', ends.Select(e => e.ToString("R", CultureInfo.InvariantCulture)))}"));
        }
        return 0;
    }
}
