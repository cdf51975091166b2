namespace Hangline.Game.Automation.Solver;

/// <summary>Seeds for the search's random sources, the same in every run (unlike <see cref="HashCode"/>, which is salted per process).</summary>
public static class Seeds
{
    public static int Mix(params ReadOnlySpan<int> parts)
    {
        ulong h = 0x9E3779B97F4A7C15;
        foreach (int p in parts)
        {
            h ^= (uint)p;
            h *= 0xBF58476D1CE4E5B9;
            h ^= h >> 31;
        }
        return (int)(h ^ (h >> 32));
    }

    /// <summary>A stable seed for a text (the same in every run and on every machine).</summary>
    public static int Of(string text)
    {
        int h = 17;
        foreach (char c in text) h = Mix(h, c);
        return h;
    }
}
