using System.Globalization;
using System.Security.Cryptography;
using Hangline.Engine;
using Hangline.Game.Progress;

namespace Hangline.Game.Automation.Reliability;

/// <summary>
/// The game under the crash check: plays the shipped levels one after another with their stored routes until it is
/// killed, and says on its output every state the settings store is about to write ("saving HASH"), each write
/// that went through ("saved HASH"), each start ("started LEVEL GOLD"), each win ("won LEVEL") and the log.
/// </summary>
public static class FlushingRun
{
    public static int Run(string dataDir, TextWriter output, int maxLevels = int.MaxValue)
    {
        var folder = DataFolder.Ensure(dataDir);
        var gate = new Lock();
        void Say(string line)
        {
            lock (gate)
            {
                output.WriteLine(line);
                output.Flush();
            }
        }

        using var log = new EngineLog(DataFolder.LogsPath(folder), writeToConsole: false);
        log.LineWritten += line => Say("log " + line);
        var store = new SettingsStore(DataFolder.SettingsPath(folder), log);
        string? pending = null;
        // Said before the file is touched, so whatever a kill leaves on disk was announced.
        store.Writing += bytes => Say("saving " + (pending = Hash(bytes)));
        Say(string.Create(CultureInfo.InvariantCulture, $"started {store.GetInt(SaveKeys.Level, 0)} {store.GetInt(SaveKeys.GoldNumber, 0)}"));

        using var rig = new GameRig(folder, store: store);
        rig.Host.Log.LineWritten += line => Say("log " + line);
        int writes = store.WriteCount;
        bool Watch()
        {
            if (store.WriteCount != writes)
            {
                writes = store.WriteCount;
                Say("saved " + pending);
            }
            return false;
        }

        rig.Host.Boot(0);
        for (int played = 0; played < maxLevels; played++)
        {
            if (!rig.Host.RunUntil(() => Watch() || rig.CanDraw, 60))
            {
                Say("stuck: the level never became ready to draw");
                return ExitCode.NotWon;
            }
            int level = SceneManager.GetActiveScene().buildIndex;
            var route = rig.StoredRoute(level);
            if (route is null)
            {
                Say($"stuck: level {level} has no stored route");
                return ExitCode.NotWon;
            }
            rig.Draw(route);
            var gm = rig.Gm!;
            rig.Host.RunUntil(() => Watch() || !EngineObject.IsAlive(gm) || gm.isCom || gm.DieIndex > 0, 60);
            if (EngineObject.IsAlive(gm) && gm.isCom)
            {
                Say(string.Create(CultureInfo.InvariantCulture, $"won {level}"));
                rig.Host.RunUntil(() => Watch() || SceneManager.GetActiveScene().buildIndex != level, 30);
            }
        }
        return ExitCode.Done;
    }

    /// <summary>The hash the crash check compares files by.</summary>
    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexString(SHA256.HashData(bytes))[..16];
}
