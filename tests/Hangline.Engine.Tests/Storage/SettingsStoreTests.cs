/*
 * Tests the settings store against real files in a temporary folder: the exact saved text, typed
 * reads, recovery from damaged or blocked files, failed saves and the write-behind mode. A test
 * usually fills one store, saves, and opens a second store on the same path, which stands for the
 * next start of the program. Saves go through a .tmp file and keep the previous file as .bak,
 * while unreadable files are renamed with a .corrupt suffix and a time stamp. The stores of a test
 * share one log, and those opened on a file share a fixed clock, so file names and log counts can
 * be checked exactly. With write-behind, a test has to wait for the writer before it reads the
 * file.
 */
using System.Text;

namespace Hangline.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The clock handed to the stores. It makes the suffix of a file moved aside predictable:
    /// corrupt-20250304-050607.
    /// </summary>
    private static readonly DateTime Stamp = new(2025, 3, 4, 5, 6, 7);

    private readonly string _dir = Directory.CreateTempSubdirectory("hangline-store-").FullName;
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the folder and the log
    /// start empty, and a count of log lines covers all stores the test opened through the helpers.
    /// </summary>
    private readonly EngineLog _log = new(logsFolder: null, writeToConsole: false);

    private string SettingsPath => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// UnwritableLocation can leave a folder without write permission, and its entries could then
    /// not be deleted. Permissions are therefore restored first and the tree is removed afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var path in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories))
        {
            if (Directory.Exists(path) && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Loads whatever is on disk at this moment, so calling it again shows what a restart would
    /// see, without the values another store holds only in memory.
    /// </summary>
    private SettingsStore Open(string? path = null) => new(path ?? SettingsPath, _log, () => Stamp);

    [Fact]
    public void A_save_writes_the_file_byte_for_byte_as_earlier_versions_did()
    {
        // the text the serializer wrote before saves got their own writer: odd floats, escapes, Chinese, sorted keys
        const string expected = """
{
  "version": 1,
  "values": {
    "GoldNumber": {
      "i": -2147483648
    },
    "Level": {
      "i": 7
    },
    "Sound": {
      "s": "Open"
    },
    "big": {
      "f": 3.4028235E+38
    },
    "empty": {
      "s": ""
    },
    "inf": {
      "f": "Infinity"
    },
    "nan": {
      "f": "NaN"
    },
    "ninf": {
      "f": "-Infinity"
    },
    "odd \"key\"\\": {
      "s": "line\nbreak\t<tag>&'\u0001"
    },
    "sliderValue": {
      "f": 0.2
    },
    "tiny": {
      "f": 1E-45
    },
    "zero": {
      "f": -0
    },
    "角色2": {
      "s": "滑轮3"
    }
  }
}
""";
        // Keys are set out of order to show that the file sorts them by ordinal value: capitals,
        // then small letters, then Chinese. JSON has no number for NaN or the infinities, so those
        // appear as strings.
        var store = Open();
        store.SetInt("GoldNumber", int.MinValue);
        store.SetInt("Level", 7);
        store.SetFloat("sliderValue", 0.2f);
        store.SetFloat("zero", -0f);
        store.SetFloat("big", float.MaxValue);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        store.SetFloat("ninf", float.NegativeInfinity);
        store.SetString("Sound", "Open");
        store.SetString("角色2", "滑轮3");
        store.SetString("odd \"key\"\\", "line\nbreak\t<tag>&'\u0001");
        store.SetString("empty", "");
        store.Save();
        // The line endings of the literal depend on how the source was checked out, so they are
        // brought to the platform's own before comparing.
        Assert.Equal(expected.ReplaceLineEndings(Environment.NewLine), File.ReadAllText(SettingsPath));

        // a second save after a change writes the whole file again from the reused buffer, nothing left over
        store.DeleteKey("odd \"key\"\\");
        // Deleting a long entry makes the second file shorter than the first. A stale tail in the
        // buffer would then break the parsing or the final brace checked below.
        store.SetInt("Level", 12);
        store.Save();
        var again = Open();
        Assert.Equal(12, again.GetInt("Level"));
        Assert.False(again.HasKey("odd \"key\"\\"));
        Assert.Equal("滑轮3", again.GetString("角色2"));
        Assert.Equal(-0f, again.GetFloat("zero"));
        // -0 equals 0 in the comparison above, so only the sign bit tells them apart; as an int, a
        // value with that bit set is negative.
        Assert.True(BitConverter.SingleToInt32Bits(again.GetFloat("zero")) < 0);
        Assert.True(File.ReadAllText(SettingsPath).EndsWith('}'));
    }

    [Fact]
    public void Kinds_defaults_and_kind_mismatch()
    {
        // Without a path the store lives in memory only, yet it keeps the same rules for kinds,
        // defaults and counting.
        var store = new SettingsStore(null, _log);

        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal(0f, store.GetFloat("sliderValue"));
        Assert.Equal("", store.GetString("Sound"));
        Assert.Equal(7, store.GetInt("Level", 7));
        Assert.False(store.HasKey("Level"));

        store.SetInt("GoldNumber", 100);
        store.SetFloat("sliderValue", 0.25f);
        store.SetString("角色2", "已解锁");

        // Visible at once, before any flush; keys are case-sensitive.
        Assert.Equal(100, store.GetInt("GoldNumber"));
        Assert.Equal(0.25f, store.GetFloat("sliderValue"));
        Assert.Equal("已解锁", store.GetString("角色2"));
        Assert.False(store.HasKey("goldnumber"));
        Assert.Equal(0, store.GetInt("goldnumber"));

        // Another kind reads as the default, but the key is present.
        Assert.Equal(0f, store.GetFloat("GoldNumber"));
        Assert.Equal("fallback", store.GetString("GoldNumber", "fallback"));
        Assert.Equal(-1, store.GetInt("角色2", -1));
        Assert.True(store.HasKey("GoldNumber"));

        // Writing another kind replaces the value and its kind.
        store.SetString("GoldNumber", "lots");
        Assert.Equal(0, store.GetInt("GoldNumber"));
        Assert.Equal("lots", store.GetString("GoldNumber"));

        // Sorted here so that the test does not depend on the order in which Keys lists them.
        Assert.Equal(["GoldNumber", "sliderValue", "角色2"], store.Keys.Order(StringComparer.Ordinal));
        store.DeleteKey("GoldNumber");
        Assert.False(store.HasKey("GoldNumber"));
        store.DeleteAll();
        Assert.Empty(store.Keys);

        // Never throws, even on a null key.
        store.SetInt(null!, 1);
        // The default 3 comes back and not the 1 just set, so a write under a null key is dropped
        // and not stored somewhere.
        Assert.Equal(3, store.GetInt(null!, 3));
        Assert.False(store.HasKey(null!));
        store.Save();
        Assert.Equal(1, store.SaveCount);
    }

    [Fact]
    public void Only_saved_values_survive_a_new_store_on_the_same_file()
    {
        var first = Open();
        first.SetInt("Level", 5);
        first.SetString("滑轮3", "已解锁");
        first.SetFloat("sliderValue", 0.2f);
        // A second store sees nothing yet: setting a value does not touch the file until Save.
        Assert.Empty(Open().Keys);

        first.Save();
        first.SetInt("Level", 6);
        first.SetInt("GoldNumber", 300);

        var second = Open();
        Assert.Equal(5, second.GetInt("Level"));
        Assert.Equal("已解锁", second.GetString("滑轮3"));
        Assert.Equal(0.2f, second.GetFloat("sliderValue"));
        Assert.False(second.HasKey("GoldNumber"));
        // The kind is saved along with the value, so an int still reads as the default for a
        // string after a reload.
        Assert.Equal("x", second.GetString("Level", "x"));
        Assert.Contains("滑轮3", File.ReadAllText(SettingsPath, Encoding.UTF8), StringComparison.Ordinal);

        // Saving only writes when something changed; every call still counts as a flush point.
        first.Save();
        var written = File.GetLastWriteTimeUtc(SettingsPath);
        first.Save();
        first.SetInt("Level", 6);
        first.Save();
        // Trace of the four saves: the first writes Level 5, the second writes 6 and the new
        // GoldNumber, the third finds nothing changed, and the fourth follows a SetInt to the
        // value already held, which is no change either. That makes 4 saves and 2 writes.
        Assert.Equal((4, 2), (first.SaveCount, first.WriteCount));
        Assert.Equal(written, File.GetLastWriteTimeUtc(SettingsPath));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        Assert.Equal(6, Open().GetInt("Level"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The cases sit at the edges of the type: smallest and largest magnitudes, fractions with no
    /// exact binary form, and the sign of zero. The literal 16777217 is 2^24 + 1, which a float
    /// cannot hold, so the value tested is already 16777216.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(-0f)]
    [InlineData(16777217f)]
    public void Floats_round_trip_exactly(float value)
    {
        var store = Open();
        store.SetFloat("f", value);
        store.Save();

        // The default 123 is none of the cases, so a lost key cannot pass for a correct read.
        var read = Open().GetFloat("f", 123f);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    /// <summary>
    /// The last two are well-formed JSON numbers beyond the float range, whose limit is about
    /// 3.4028e38, so they must be caught after parsing, not by the parser.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("1e39")]
    [InlineData("-3.5e38")]
    public void A_float_that_is_not_finite_is_a_damaged_value_read_as_the_default(string number)
    {
        File.WriteAllText(SettingsPath, $"{{\"version\":1,\"values\":{{\"Level\":{{\"i\":5}},\"sliderValue\":{{\"f\":{number}}}}}}}");

        var store = Open();

        // Only the bad entry is dropped. Level keeps its 5 and the file is not treated as damaged
        // as a whole, unlike the cases in Damage.
        Assert.Equal((5, 0.5f, false), (store.GetInt("Level"), store.GetFloat("sliderValue", 0.5f), store.HasKey("sliderValue")));
        Assert.Single(_log.Lines, l => l.Contains("\"sliderValue\"", StringComparison.Ordinal));
        // Nothing was set since the load, yet the file must be rewritten, so dropping an entry has
        // to count as a change.
        store.Save();
        Assert.DoesNotContain("sliderValue", File.ReadAllText(SettingsPath), StringComparison.Ordinal);

        // The game's own write of such a value is kept in memory but never comes back from the file.
        store.SetFloat("sliderValue", float.PositiveInfinity);
        store.Save();
        Assert.Equal(0.5f, Open().GetFloat("sliderValue", 0.5f));
    }

    /// <summary>
    /// The second value is the file's content, with two exceptions: for "missing" the file is
    /// deleted, and for "truncated" the text is ignored and half of a good file is used.
    /// </summary>
    public static TheoryData<string, string?> Damage => new()
    {
        { "missing", null },
        { "truncated", "" },
        { "empty", "" },
        { "not json", "\u0000\u0001garbage" },
        { "wrong shape", "[1,2,3]" },
        { "no values", "{\"version\":1}" },
        { "two kinds in one value", "{\"version\":1,\"values\":{\"Level\":{\"i\":1,\"s\":\"x\"}}}" },
        { "int that is not an int", "{\"version\":1,\"values\":{\"Level\":{\"i\":1.5}}}" },
        { "unknown version", "{\"version\":2,\"values\":{}}" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_and_the_last_good_copy_is_used(string damage, string? content)
    {
        // Two saves are needed: the second turns the Level 3 file into the backup and puts Level 4
        // in the main file. Reading 3 later therefore proves that the backup was used.
        var store = Open();
        store.SetInt("Level", 3);
        store.Save();
        store.SetInt("Level", 4);
        store.Save();

        var good = File.ReadAllBytes(SettingsPath);
        var damaged = damage == "truncated" ? good[..(good.Length / 2)] : Encoding.UTF8.GetBytes(content ?? "");
        if (content == null && damage == "missing")
        {
            File.Delete(SettingsPath);
        }
        else
        {
            File.WriteAllBytes(SettingsPath, damaged);
        }

        var reopened = Open();

        // The backup is the file before the last save.
        Assert.Equal(3, reopened.GetInt("Level"));
        // A missing file leaves nothing to move aside, so only the fallback to the backup applies
        // to it.
        if (damage != "missing")
        {
            var aside = Path.Combine(_dir, "settings.json.corrupt-20250304-050607");
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Single(_log.Lines, l => l.Contains("corrupt-20250304-050607", StringComparison.Ordinal));
        }

        // The restored state is written back to the main file at the next flush, not left to the backup.
        reopened.Save();
        File.Delete(SettingsPath + ".bak");
        Assert.Equal(3, Open().GetInt("Level"));
    }

    public static TheoryData<string, string> Blockers => new()
    {
        { "settings.json", "folder" },
        { "settings.json", "pipe" },
        { "settings.json.tmp", "folder" },
        { "settings.json.tmp", "pipe" },
        { "settings.json.bak", "folder" },
    };

    /// <summary>Something that is not a file at the settings path or beside it never hangs the start or blocks a save.</summary>
    [Theory]
    [MemberData(nameof(Blockers))]
    public async Task An_entry_that_is_not_a_file_is_moved_aside_and_saving_goes_on(string name, string kind)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Leaves Level 4 in the main file and 3 in the backup, so the level read later tells which
        // of the two was used.
        var first = Open();
        first.SetInt("Level", 3);
        first.Save();
        first.SetInt("Level", 4);
        first.Save();
        var entry = Path.Combine(_dir, name);
        var expected = name == "settings.json" ? 3 : 4; // a blocked main file falls back to the backup

        // Runs on another thread because opening a pipe with no writer can block forever; the wait
        // below then fails the test instead of hanging the whole run.
        var run = Task.Run(() =>
        {
            // A blocker at the main path is there at the start; one beside it appears later, in the way of a save.
            var atMain = entry == SettingsPath;
            // Clears the place for the blocker. File.Delete does not complain when the file is
            // absent, as the .tmp file is after a finished save.
            File.Delete(entry);
            if (atMain)
            {
                MakeBlocker(entry, kind);
            }

            var store = Open();
            if (!atMain)
            {
                MakeBlocker(entry, kind);
            }

            Assert.Equal(expected, store.GetInt("Level"));
            store.SetInt("GoldNumber", 70);
            store.Save();
            Assert.Equal((false, 1), (store.IsDirty, store.WriteCount));
        });
        // A guard against hanging for good, not a timing check.
        await run.WaitAsync(TimeSpan.FromSeconds(20));

        // Removes the backup so that both values must come from the main file. File.Delete throws
        // on a folder, so this also shows that no folder is left at the backup path.
        File.Delete(SettingsPath + ".bak");
        Assert.Equal((expected, 70), (Open().GetInt("Level"), Open().GetInt("GoldNumber")));
        if (kind == "folder")
        {
            Assert.True(Directory.Exists(entry + ".corrupt-20250304-050607"));
        }

    }

    /// <summary>
    /// The folder gets a child, so a plain non-recursive delete cannot clear it out of the way. The
    /// pipe is checked for success, since without it the test would prove nothing.
    /// </summary>
    private static void MakeBlocker(string path, string kind)
    {
        if (kind == "folder")
        {
            Directory.CreateDirectory(Path.Combine(path, "inside"));
        }
        else
        {
            Assert.Equal(0, MkFifo(path, 0x1B6));
        }
    }

    /// <summary>
    /// Creates a named pipe through the C library, so it works only on Unix-like systems. It
    /// returns 0 on success and does not throw on failure, so callers must check the result. The ad
    /// tests call it too, for their configuration file.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    [System.Runtime.InteropServices.DefaultDllImportSearchPaths(System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories)]
    internal static extern int MkFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// The clock is fixed, so both damaged files ask for the same name and the second gets "-1"
    /// added. The store must be opened between the two writes, because opening is what moves the
    /// first file away.
    /// </summary>
    [Fact]
    public void A_damaged_file_without_a_backup_starts_empty_and_a_second_one_does_not_overwrite_the_first()
    {
        File.WriteAllText(SettingsPath, "{\"version\":1,\"val");
        Assert.Empty(Open().Keys);
        File.WriteAllText(SettingsPath, "nope");
        Assert.Empty(Open().Keys);

        Assert.Equal("{\"version\":1,\"val", File.ReadAllText(Path.Combine(_dir, "settings.json.corrupt-20250304-050607")));
        Assert.Equal("nope", File.ReadAllText(Path.Combine(_dir, "settings.json.corrupt-20250304-050607-1")));
    }

    [Fact]
    public void A_failed_save_keeps_values_logs_once_and_succeeds_when_writable_again()
    {
        var (path, makeWritable) = UnwritableLocation();
        var store = Open(path);
        store.SetString("Sound", "Open");
        store.SetInt("GoldNumber", 50);

        store.Save();
        store.SetInt("GoldNumber", 60);
        store.Save();
        store.Save();

        Assert.Equal(60, store.GetInt("GoldNumber"));
        Assert.True(store.IsDirty);
        // Three calls and no successful write. The value set between the failures is kept, and the
        // log still holds a single message, so repeated failures do not flood it.
        Assert.Equal((3, 0), (store.SaveCount, store.WriteCount));
        Assert.Single(_log.Lines, l => l.Contains("cannot save", StringComparison.Ordinal));

        makeWritable();
        // Nothing is set again before this save: the failed ones left the store dirty, and that
        // alone makes it write.
        store.Save();

        Assert.False(store.IsDirty);
        var reopened = Open(path);
        Assert.Equal(("Open", 60), (reopened.GetString("Sound"), reopened.GetInt("GoldNumber")));
    }

    /// <summary>
    /// Like Open, but Save hands a snapshot to a background writer and returns, so the file and
    /// WriteCount are dependable only after WaitForWrites or CloseWriteBehind.
    /// </summary>
    private SettingsStore OpenBehind(string? path = null) => new(path ?? SettingsPath, _log, () => Stamp, writeBehind: true);

    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(20); // against hanging for good, not a timing check

    /// <summary>
    /// Reads Level back from the bytes of a snapshot, which shows what the writer was given and not
    /// what the store holds by now.
    /// </summary>
    private static int LevelIn(byte[] bytes) => SettingsFileFormat.Read(bytes, new List<string>())["Level"].Int;

    /// <summary>Holds the writer inside its first write until released, so later saves queue up behind it.</summary>
    private static (List<int> Written, ManualResetEventSlim Entered, ManualResetEventSlim Release) HoldFirstWrite(SettingsStore store)
    {
        var written = new List<int>();
        var entered = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        // Runs on the thread that writes, hence the lock around the list. Both events stay set
        // once set, so only writes begun before the release are held, and later ones pass straight
        // through. The bounded wait keeps a forgotten release from blocking forever.
        store.Writing += bytes =>
        {
            lock (written)
            {
                written.Add(LevelIn(bytes));
            }

            entered.Set();
            Assert.True(release.Wait(Guard));
        };
        return (written, entered, release);
    }

    [Fact]
    public async Task The_write_behind_writes_the_newest_snapshot_in_order_without_holding_the_saver()
    {
        var store = OpenBehind();
        var (written, entered, release) = HoldFirstWrite(store);
        store.SetInt("Level", 1);
        store.Save();
        // The writer must already be inside the first write; otherwise the next save could replace
        // snapshot 1 before it was picked up, and the list would not start with 1.
        Assert.True(entered.Wait(Guard));

        // the writer is stuck in the first write: these saves return at once, and only the newest is kept
        await Task.Run(() =>
        {
            for (var level = 2; level <= 4; level++)
            {
                store.SetInt("Level", level);
                store.Save();
            }
        }).WaitAsync(Guard);
        Assert.True(store.IsDirty);
        // A zero timeout only asks whether the writer is done, without waiting for it.
        Assert.False(store.WaitForWrites(TimeSpan.Zero));

        release.Set();
        Assert.True(store.WaitForWrites(Guard));
        // Levels 2 and 3 were replaced by 4 while they waited, so four saves give two writes. The
        // backup then holds 1, the file from before the last write.
        Assert.Equal([1, 4], written);
        Assert.Equal((4, 2, false), (store.SaveCount, store.WriteCount, store.IsDirty));
        Assert.Equal(4, Open().GetInt("Level"));
        Assert.Equal(1, LevelIn(File.ReadAllBytes(SettingsPath + ".bak")));
    }

    [Fact]
    public void The_write_behind_logs_a_failure_once_retries_at_the_next_save_and_recovers()
    {
        var (path, makeWritable) = UnwritableLocation();
        var store = OpenBehind(path);
        store.SetInt("GoldNumber", 50);
        store.Save();
        Assert.True(store.WaitForWrites(Guard));
        Assert.True(store.IsDirty);

        store.Save(); // nothing changed, yet the failed snapshot is tried again
        Assert.True(store.WaitForWrites(Guard));
        // WaitForWrites returned true although nothing reached the disk: it tells that the writer
        // has finished, not that it succeeded. IsDirty and WriteCount tell that.
        Assert.Equal((true, 0), (store.IsDirty, store.WriteCount));
        Assert.Single(_log.Lines, l => l.Contains("cannot save", StringComparison.Ordinal));

        makeWritable();
        store.Save();
        Assert.True(store.WaitForWrites(Guard));
        Assert.Equal((false, 1), (store.IsDirty, store.WriteCount));
        // Recovery is reported once as well, with the path, so the log shows when the earlier
        // failure ended.
        Assert.Single(_log.Lines, l => l.Contains("saved " + path + " again", StringComparison.Ordinal));
        Assert.Equal(50, Open(path).GetInt("GoldNumber"));
    }

    [Fact]
    public async Task Closing_the_write_behind_waits_for_the_last_snapshot_and_later_saves_write_at_once()
    {
        var store = OpenBehind();
        var (written, entered, release) = HoldFirstWrite(store);
        store.SetInt("Level", 1);
        store.Save();
        Assert.True(entered.Wait(Guard));
        store.SetInt("Level", 2);
        store.Save();

        var closing = Task.Run(() => store.CloseWriteBehind(Guard));
        // The await runs only when the task has already completed, so this check cannot block. It
        // fails only if closing claims success while a write is still held.
        Assert.False(closing.IsCompletedSuccessfully && await closing); // cannot be done while the first write is held
        release.Set();
        Assert.True(await closing.WaitAsync(Guard));
        Assert.Equal(2, Open().GetInt("Level"));

        store.SetInt("Level", 3);
        store.Save();
        // Read straight after Save with no wait, which holds only because a closed write-behind
        // writes on the caller's thread. Snapshot 2 was still written first, so no level is
        // missing from the list.
        Assert.Equal((false, 3), (store.IsDirty, store.WriteCount));
        Assert.Equal([1, 2, 3], written);
    }

    [Fact]
    public void Quitting_a_host_waits_for_the_write_behind_and_reports_a_failed_write()
    {
        var good = OpenBehind();
        using (var host = new HeadlessHost(store: good))
        {
            good.SetInt("Level", 9);
            // No Save is called here: quitting has to flush the change itself, wait for the writer
            // and pass on the result.
            Assert.True(host.Quit());
        }

        Assert.Equal(9, Open().GetInt("Level"));

        // The way to make the path writable is not needed, as the write is meant to fail; Dispose
        // resets the folder's permissions.
        var (path, _) = UnwritableLocation();
        var bad = OpenBehind(path);
        using (var host = new HeadlessHost(store: bad))
        {
            bad.SetInt("Level", 9);
            Assert.False(host.Quit());
            Assert.Contains(host.Log.Lines, l => l.StartsWith("Quit: the settings could not be saved", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// A settings path that cannot be written, and a way to make it writable. A read-only folder
    /// where that blocks writes; as root (where it does not), a folder path that is a regular file.
    /// </summary>
    private (string Path, Action MakeWritable) UnwritableLocation()
    {
        if (!OperatingSystem.IsWindows())
        {
            var readOnly = Directory.CreateDirectory(Path.Combine(_dir, "ro")).FullName;
            File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // Tries a real write, because permission bits alone do not tell: root can write into a
            // read-only folder. Only a refused write selects this location; if the probe succeeds,
            // it is deleted and the code goes on to the regular file below.
            try
            {
                File.WriteAllText(Path.Combine(readOnly, "probe"), "x");
                File.Delete(Path.Combine(readOnly, "probe"));
            }
            catch (UnauthorizedAccessException)
            {
                return (Path.Combine(readOnly, "settings.json"), () =>
                {
                    if (!OperatingSystem.IsWindows())
                    {
                        File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                    }
                });
            }
        }

        // Reached on Windows, or when the probe could write. No file can be created beneath a
        // regular file, whatever the user's rights. Deleting it leaves no folder at that path, so
        // the next save has to create one.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "in the way");
        return (Path.Combine(blocker, "settings.json"), () => File.Delete(blocker));
    }
}
