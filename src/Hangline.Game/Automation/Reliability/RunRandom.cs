using Hangline.Game.Automation.Solver;

namespace Hangline.Game.Automation.Reliability;

/// <summary>
/// The random source of one worker or case of a long run. Built from stable seeds, so the same --seed replays the
/// same run in another process (HashCode is salted per process and would not).
/// </summary>
public static class RunRandom
{
    public static Random For(int seed, int worker, int salt = 0) => new(Seeds.Mix(seed, worker, salt));
}
