using System.Numerics;
using Hangline.Game.Automation.Solver;
using Hangline.Game.Content;

namespace Hangline.Game.Automation.Checks;

/// <summary>How much of a level's checking to run.</summary>
public enum CheckDepth
{
    /// <summary>The stored route with the default character, and the generic routes (the test suite's form).</summary>
    Short,

    /// <summary>Also every character and pulley, the jitter trials and the casual routes that measure difficulty.</summary>
    Full,
}

/// <summary>One kind of attempt the checks make.</summary>
public enum TrialKind { Stored, Setup, Generic, Jitter, Slack, Casual, Late }

/// <summary>One attempt to play: which level, which route, who plays it, and what it is for.</summary>
public sealed record CheckTrial(int Index, TrialKind Kind, string Label, IReadOnlyList<Vector2> Route, TrialSetup Setup);

/// <summary>The rules a level of the set is held to, and the attempts that test them.</summary>
public static class LevelChecks
{
    /// <summary>Characters and pulleys the wardrobes offer.</summary>
    public const int Characters = 10, Pulleys = 6;

    /// <summary>Jittered copies of the stored route played per level, and the share of them that must win.</summary>
    public const int JitterTrials = 16;
    public const float JitterShareNeeded = 0.8f;

    /// <summary>World units each point may move in a jittered copy (about ten pixels in the default window).</summary>
    public const float Jitter = 0.25f;

    /// <summary>The drawing may start this many frames earlier or later than the middle of the window.</summary>
    public const int FrameSlack = 3;

    /// <summary>
    /// Frames a player may look and draw before pressing (0 to 2.5 s): the stored route is played exactly, pressed
    /// after each, while the hazards keep moving on the scene's clock.
    /// </summary>
    public static readonly int[] LateDelays = [0, 10, 20, 30, 45, 60, 75, 90, 120, 150];

    /// <summary>Of those, how many a stored route must win: a player who takes a while still has a fair chance.</summary>
    public const int LateWinsNeeded = 6;

    /// <summary>Casual one- and two-bend routes played per level to measure how forgiving it is.</summary>
    public const int CasualRoutes = 24;

    /// <summary>
    /// 0 (anything wins) to 100 (only the exact route wins): how few casual and generic routes win, and how little
    /// slack the stored route has when drawn roughly.
    /// </summary>
    public static float DifficultyOf(float casualShare, float slackShare) => 100f * (0.6f * (1 - casualShare) + 0.4f * (1 - slackShare));

    /// <summary>The first levels teach, and the breather opening each later block of ten may fall to a generic route.</summary>
    public static bool MayFallToGenericRoute(int level) => level <= 10 || level % 10 == 1;

    /// <summary>Every attempt a level gets at the given depth (the stored route first).</summary>
    public static List<CheckTrial> Trials(int index, int level, LevelData data, CheckDepth depth)
    {
        var list = new List<CheckTrial> { new(index, TrialKind.Stored, "stored route", data.Route, TrialSetup.Default) };
        if (!MayFallToGenericRoute(level) || depth == CheckDepth.Full)
            foreach (var g in GenericRoutes.For(data))
                list.Add(new(index, TrialKind.Generic, g.Family, g.Points, TrialSetup.Default));
        if (depth == CheckDepth.Short || data.Route.Count == 0) return list;

        for (int c = 1; c < Characters; c++)
            list.Add(new(index, TrialKind.Setup, $"character {c + 1}", data.Route, new TrialSetup(c, 0)));
        for (int p = 1; p < Pulleys; p++)
            list.Add(new(index, TrialKind.Setup, $"pulley {p + 1}", data.Route, new TrialSetup(0, p)));

        // Seeded by the level's name, not its number, so moving a level in the set leaves its trials alone.
        var rng = new Random(Seeds.Mix(Seeds.Of(data.Name), 2503));
        for (int k = 0; k < JitterTrials; k++)
        {
            var moved = data.Route.Select(p => FreeSpace.Tidy(p + new Vector2(U(rng, -Jitter, Jitter), U(rng, -Jitter, Jitter)))).ToArray();
            var setup = new TrialSetup(rng.Next(Characters), rng.Next(Pulleys), FrameSlack + rng.Next(-FrameSlack, FrameSlack + 1));
            list.Add(new(index, TrialKind.Jitter, "jitter", moved, setup));
        }
        for (int k = 0; k < JitterTrials; k++)
        {
            var rough = data.Route.Select(p => FreeSpace.Tidy(p + new Vector2(U(rng, -2 * Jitter, 2 * Jitter), U(rng, -2 * Jitter, 2 * Jitter)))).ToArray();
            list.Add(new(index, TrialKind.Slack, "slack", rough, new TrialSetup(rng.Next(Characters), rng.Next(Pulleys), 2 * FrameSlack + rng.Next(-2 * FrameSlack, 2 * FrameSlack + 1))));
        }
        foreach (var d in LateDelays)
            list.Add(new(index, TrialKind.Late, $"pressed {d} frames late", data.Route, new TrialSetup(DelayFrames: d)));
        foreach (var route in Casual(data, level)) list.Add(new(index, TrialKind.Casual, "casual", route, TrialSetup.Default));
        return list;
    }

    /// <summary>
    /// A fixed set of one- and two-bend drags that end over or beside the flag, as a player tries before thinking:
    /// the same for a level in every run.
    /// </summary>
    public static List<Vector2[]> Casual(LevelData data, int level)
    {
        var routes = new List<Vector2[]>();
        if (data.Flag is not { } flag) return routes;
        var rng = new Random(Seeds.Mix(Seeds.Of(data.Name), 7411));
        for (int i = 0; i < CasualRoutes; i++)
        {
            var end = flag + new Vector2(U(rng, -1.5f, 1.5f), U(rng, 2.5f, 5.5f));
            var bends = new List<Vector2>();
            int n = 1 + i % 2;
            for (int b = 0; b < n; b++)
            {
                float t = (b + 1f) / (n + 1) + U(rng, -0.15f, 0.15f);
                var along = Vector2.Lerp(data.Start, end, t);
                bends.Add(FreeSpace.Tidy(new Vector2(along.X + U(rng, -3f, 3f), along.Y + U(rng, -4f, 5f))));
            }
            bends.Add(end);
            routes.Add(GenericRoutes.Dense(data.Start, bends.ToArray()));
        }
        return routes;
    }

    private static float U(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);
}
