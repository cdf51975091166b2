using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Content;
using Hangline.Game.Level;
using Hangline.Game.Scenes;

namespace Hangline.Game.Editing;

/// <summary>
/// The stage the editor shows its level on: a build of the game's level scene at the level's own number (so the
/// caption, the first level's title and everything else that goes by the number is as in the game), rebuilt from
/// whatever level data it is given. The same scene serves the still picture while editing and the test ride.
/// </summary>
public sealed class EditorStage
{
    private LevelData level;

    /// <param name="first">The level to show first.</param>
    /// <param name="number">The level's number (its file NNN.json); every lower number opens the same level, unused.</param>
    public EditorStage(LevelData first, int number = 1)
    {
        level = first;
        Number = Math.Max(1, number);
        Build = GameBuild.Create(Enumerable.Range(0, Number).Select(_ => (Func<LevelData>)(() => level)).ToList());
    }

    public BuildList Build { get; }

    public int Number { get; }

    /// <summary>Opens the level scene afresh with this level (the old scene and everything in it goes).</summary>
    public void Show(GameHost host, LevelData data)
    {
        level = data;
        host.Boot(Number);
    }
}

/// <summary>Watches a test ride and remembers the route of the last attempt that reached the flag.</summary>
public sealed class TestRide
{
    private bool wonNow;

    /// <summary>The points after the start of the last winning route, or null.</summary>
    public IReadOnlyList<Vector2>? LastWin { get; private set; }

    /// <summary>Wins seen since the ride began.</summary>
    public int Wins { get; private set; }

    /// <summary>Call once a frame inside the game's context.</summary>
    public void Watch()
    {
        var gm = GameManager.GetInstance;
        if (gm is null || !EngineObject.IsAlive(gm)) return;
        if (gm.isCom && !wonNow)
        {
            wonNow = true;
            Wins++;
            LastWin = gm.pointList.Select(p => new Vector2(p.X, p.Y)).ToList();
        }
        else if (!gm.isCom) wonNow = false;
    }
}
