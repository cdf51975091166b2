using System.Diagnostics;
using System.Globalization;

namespace Hangline.App;

/// <summary>
/// <c>--bench-idle N</c>: the CPU the game uses while nobody plays. The window opens on the title screen and is left
/// alone: after a warm-up, N seconds are measured with it shown, then N seconds with it hidden (unmapped).
/// </summary>
internal sealed class IdleBench(int seconds)
{
    private const double WarmUp = 5, HiddenSettle = 1;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private int phase;
    private double phaseStart;
    private TimeSpan cpuStart;
    private double shownCores = double.NaN, hiddenCores = double.NaN;

    /// <summary>Called each loop turn; false when the measurement is over.</summary>
    public bool Step(WindowVisibility? window)
    {
        double now = clock.Elapsed.TotalSeconds;
        switch (phase)
        {
            case 0 when now >= WarmUp:
                Begin(now);
                break;
            case 1 when now - phaseStart >= seconds:
                shownCores = Cores(now);
                window?.SetMapped(false);
                phase = 2;
                phaseStart = now;
                break;
            case 2 when now - phaseStart >= HiddenSettle:
                Begin(now);
                break;
            case 3 when now - phaseStart >= seconds:
                hiddenCores = Cores(now);
                window?.SetMapped(true);
                return false;
        }
        return true;
    }

    private void Begin(double now)
    {
        phase++;
        phaseStart = now;
        cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
    }

    private double Cores(double now) =>
        (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds / Math.Max(1e-6, now - phaseStart);

    public int Report(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-idle: title screen {shownCores:0.00} cores on average over {seconds} s (target at most 0.75; idle frames at {FramePacer.IdleHz} Hz); hidden {hiddenCores:0.00} cores"));
        return 0;
    }
}
