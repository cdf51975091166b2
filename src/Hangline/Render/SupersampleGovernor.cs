namespace Hangline.App.Render;

/// <summary>
/// Picks the canvas supersampling from how long frames take: the most pixels (up to the chosen ceiling) that
/// still fit the frame budget. A slow software renderer settles at 1x; a real GPU keeps 2x. Steps are half a
/// pixel per pixel; going down is quick (half a second over budget), going up needs a window whose frames
/// would still fit after the step, so it does not flip back and forth. Each step down also holds the next step up
/// back, twice as long as the last time (from 8 windows, up to 128): a machine whose frame times swing (other work
/// beside the game) settles instead of changing the canvas every few seconds, and a change is a new canvas, which
/// costs a frame a few milliseconds and the picture a visible jump in sharpness. A step up waits for the next scene
/// (a level opening): then the new canvas is part of the load, and the picture does not sharpen in the middle of a
/// ride. A player retrying one level stays in its scene (a death resets it in place), so a step up that has fitted
/// for half a minute of frames is taken then too. A step down is taken at once, since frames over budget are what
/// the player feels.
/// </summary>
internal sealed class SupersampleGovernor
{
    private const int Window = 30;
    private const float Step = 0.5f;
    private readonly float ceiling;
    private readonly double[] samples = new double[Window];
    private readonly double[] sorted = new double[Window];
    private int count;
    private const int FirstHoldOff = 8, LongestHoldOff = 128;
    private int holdOff, nextHoldOff = FirstHoldOff; // windows before the next step up may be taken
    private bool upFits; // the last window's frames would still fit one step up
    private const int LongFit = 60; // windows (about half a minute) after which a fitting step up waits no longer
    private int fittingWindows;

    public SupersampleGovernor(float ceiling, bool adaptive)
    {
        this.ceiling = ceiling;
        Current = ceiling;
        Adaptive = adaptive;
    }

    public float Current { get; private set; }
    public bool Adaptive { get; }

    /// <summary>One frame's work (update, drawing, swap; not the wait for the next frame) against the budget.</summary>
    public void Record(double workMs, double budgetMs)
    {
        if (!Adaptive) return;
        samples[count++] = workMs;
        if (count < Window) return;
        count = 0;
        Array.Copy(samples, sorted, Window);
        Array.Sort(sorted);
        double p90 = sorted[Window * 9 / 10];
        if (p90 > budgetMs * 0.9 && Current > 1f)
        {
            Current = MathF.Max(1f, Current - Step);
            holdOff = nextHoldOff;
            nextHoldOff = Math.Min(LongestHoldOff, nextHoldOff * 2);
            upFits = false;
            fittingWindows = 0;
            return;
        }
        if (holdOff > 0)
        {
            holdOff--;
            upFits = false;
            fittingWindows = 0;
            return;
        }
        float up = MathF.Min(ceiling, Current + Step);
        // the pixel work grows with the square of the supersampling; assume all of the frame does, to be safe
        double ratio = (double)(up * up) / (Current * Current);
        upFits = up > Current && p90 * ratio < budgetMs * 0.75;
        fittingWindows = upFits ? fittingWindows + 1 : 0;
        if (fittingWindows >= LongFit) SceneChanged();
    }

    /// <summary>A new scene opens: the step up the last frames allowed is taken now.</summary>
    public void SceneChanged()
    {
        if (!upFits) return;
        Current = MathF.Min(ceiling, Current + Step);
        upFits = false;
        fittingWindows = 0;
    }
}
