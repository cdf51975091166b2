/*
 * Drives CommandLine.Run as a shell would, with captured output and a start callback in place of
 * the window. The tests check the exit code, the text on each stream and the AppOptions that reach
 * the callback, or that none do. Commands such as play and sounds do their work inside Run, so
 * their tests look at files and exit codes instead. Each test has its own temporary folder,
 * removed afterwards.
 */
using Hangline.Game.Automation;

namespace Hangline.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances apart, as xunit creates a new instance for each case.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hangline-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Started stays null unless the command line was accepted and led to the window, which lets
    /// tests tell a refusal from a start.
    /// </summary>
    private static (int Code, string Out, string Err, AppOptions? Started) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        AppOptions? started = null;
        // The callback returns 0 as the window's exit code, so a 0 from Run together with a
        // non-null Started means a normal start.
        int code = CommandLine.Run(args, o => { started = o; return 0; }, output, errors);
        return (code, output.ToString(), errors.ToString(), started);
    }

    /// <summary>
    /// Each line is split at spaces, and the second value is the text the error must contain.
    /// Ranges are tried just outside their ends: level 0 and 101 are refused, while 100 is accepted
    /// in another test. A switch without a value, as in "--offline yes", leaves "yes" as the stray
    /// word to be named.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("stray", "stray")]
    [InlineData("--level abc", "--level")]
    [InlineData("--level 0", "--level")]
    [InlineData("--level 101", "--level")]
    [InlineData("--level", "--level")]
    [InlineData("--level 3 --level 4", "--level")]
    [InlineData("--width -5", "--width")]
    [InlineData("--height 0", "--height")]
    [InlineData("--supersample 0", "--supersample")]
    [InlineData("--supersample NaN", "--supersample")]
    [InlineData("--supersample 1,5", "--supersample")]
    [InlineData("--bench-frames 0", "--bench-frames")]
    [InlineData("--smoke /proc/x/y.png", "--smoke")]
    [InlineData("--smoke out.txt", "--smoke")]
    [InlineData("--offline yes", "yes")]
    [InlineData("--levels", "--levels")]
    [InlineData("play --route", "--route")]
    [InlineData("play --bogus", "--bogus")]
    [InlineData("play --headless --level 200 --route 1,1", "--level")]
    [InlineData("play --headless --level 1 --route-file /no/such/file", "--route-file")]
    [InlineData("play --headless --level 1 --route 1,2;;", "--route")]
    [InlineData("sounds", "DIR")]
    [InlineData("sounds /etc/passwd", "DIR")]
    [InlineData("play --replay /no/such/file", "--replay")]
    [InlineData("play --replay /etc/hostname --level 3", "--replay")]
    [InlineData("--replay /no/such/file", "--replay")]
    [InlineData("--record /no/such/folder/x.replay", "--record")]
    [InlineData("events funnel --data-dir /no/such/folder", "--data-dir")]
    [InlineData("--variant C", "--variant")]
    [InlineData("--variant b", "--variant")]
    [InlineData("--victory-screen-a yes", "--victory-screen-a")]
    [InlineData("--gold -1", "--gold")]
    [InlineData("--gold 2000000000", "--gold")]
    [InlineData("--gold lots", "--gold")]
    [InlineData("edit", "edit")]
    [InlineData("edit 0", "edit")]
    [InlineData("edit x", "edit")]
    [InlineData("edit 5 --new", "--new")]
    [InlineData("edit 999", "edit --new")]
    [InlineData("edit 5 --levels /no/such/folder", "edit --new")]
    [InlineData("edit 5 --width 10", "--width")]
    public void A_bad_argument_exits_2_with_one_plain_sentence_naming_it(string line, string named)
    {
        var (code, output, errors, started) = Run(line.Split(' '));
        Assert.Equal(ExitCode.BadArguments, code);
        Assert.Null(started);
        Assert.Empty(output);
        // Trimming removes the final line break, so a single element proves that exactly one line
        // was written.
        var lines = errors.TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains(named, lines[0], StringComparison.Ordinal);
        Assert.EndsWith(".", lines[0].TrimEnd(), StringComparison.Ordinal);
        // A "System." prefix or an " at " would betray an exception's type name or stack trace
        // leaking into the message.
        Assert.DoesNotContain("System.", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Paths_that_name_the_wrong_kind_of_thing_are_refused()
    {
        // The same path is an existing file where a folder is wanted, which must be refused rather
        // than replaced.
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        Assert.Equal(ExitCode.BadArguments, Run("--shots", file).Code);
        Assert.Equal(ExitCode.BadArguments, Run("--data-dir", file).Code);
        // The trailing slash makes this a folder name, although the text before it ends in .png.
        Assert.Equal(ExitCode.BadArguments, Run("--smoke", dir + ".png/").Code);
    }

    [Fact]
    public void Good_options_reach_the_window_as_given()
    {
        // Level 100 is the highest accepted, and the 1.5 must parse with a point whatever the
        // machine's culture.
        var (code, _, errors, started) = Run("--width", "800", "--height", "1000", "--level", "100", "--supersample", "1.5", "--data-dir", dir, "--offline");
        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.NotNull(started);
        // SupersampleFixed records that the user gave a value; the defaults below have 2 with the
        // flag false.
        Assert.Equal((800, 1000, 100, 1.5f, true, true), (started.Width, started.Height, started.Level, started.Supersample, started.SupersampleFixed, started.Offline));
        Assert.Equal(Path.GetFullPath(dir), started.DataDir);

        // The --levels switch is refused alone, as the bad-argument cases show, but is valid
        // beside --shots.
        Assert.True(Run("--shots", dir, "--levels").Started!.ShotLevels);

        var defaults = Run().Started!;
        Assert.Equal((540, 960, (int?)null, 2f, false), (defaults.Width, defaults.Height, defaults.Level, defaults.Supersample, defaults.SupersampleFixed));
    }

    [Fact]
    public void Designers_switches_write_a_testers_store_and_undo_it()
    {
        var started = Run("--variant", "B", "--victory-screen-a", "on", "--gold", "6000", "--data-dir", dir).Started!;
        // Parsing only collects the testers' switches; ApplyTo is what writes them into the
        // folder's settings.json.
        Assert.True(started.Testers.ApplyTo(dir, new Hangline.Engine.EngineLog(writeToConsole: false)));
        // A new store is opened so that the values come from the file and not from memory.
        var store = new Hangline.Engine.SettingsStore(Path.Combine(dir, "settings.json"), new Hangline.Engine.EngineLog(writeToConsole: false));
        Assert.Equal(("B", true, 6000), (store.GetString("Version_new"), store.HasKey("VersionB"), store.GetInt("GoldNumber")));

        // Turning the victory screen off must remove the VersionB key, not set it to false, as the
        // check is HasKey. Gold is not given this time and must stay at 6000.
        Assert.True(Run("--variant", "A", "--victory-screen-a", "off").Started!.Testers.ApplyTo(dir, new Hangline.Engine.EngineLog(writeToConsole: false)));
        store = new Hangline.Engine.SettingsStore(Path.Combine(dir, "settings.json"), new Hangline.Engine.EngineLog(writeToConsole: false));
        Assert.Equal(("A", false, 6000), (store.GetString("Version_new"), store.HasKey("VersionB"), store.GetInt("GoldNumber")));
        // With no tester switches Any is false, so a plain start can be told from one that asks
        // for changes.
        Assert.False(Run().Started!.Testers.Any);
    }

    [Fact]
    public void Help_lists_the_exit_codes_and_wins_over_a_bad_argument()
    {
        var (code, output, _, started) = Run("--help", "--bogus");
        Assert.Equal(0, code);
        // Help must end the run before the window starts, even though --bogus alone would exit 2.
        Assert.Null(started);
        Assert.Contains("2 bad arguments", output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unexpected_error_prints_one_line_and_the_log_that_holds_the_details()
    {
        var errors = new StringWriter();
        // Calls CommandLine.Run directly because the Run helper's callback cannot throw.
        int code = CommandLine.Run(["--data-dir", dir], _ => throw new InvalidOperationException("the sky fell"), new StringWriter(), errors);
        Assert.Equal(ExitCode.NotWon, code);
        var line = Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        Assert.Contains("the sky fell", line, StringComparison.Ordinal);
        var log = Path.Combine(dir, "logs", "hangline-errors.log");
        Assert.Contains(log, line, StringComparison.Ordinal);
        // The exception's type belongs in the log, while the console line carries only its message
        // and the log's path.
        Assert.Contains("InvalidOperationException", File.ReadAllText(log), StringComparison.Ordinal);
    }

    [Fact]
    public void Play_takes_its_route_from_a_file_and_refuses_two_routes()
    {
        var route = Path.Combine(dir, "route.txt");
        // The blank first line and the final line break must be skipped, leaving the one point
        // 1.5,8.
        File.WriteAllText(route, "\n1.5,8\n");
        Assert.Equal(ExitCode.Done, Run("play", "--headless", "--level", "1", "--route-file", route).Code);
        // The file is valid on its own, so only the second route source can cause the refusal.
        var both = Run("play", "--headless", "--level", "1", "--route-file", route, "--route", "1,2");
        Assert.Equal(ExitCode.BadArguments, both.Code);
        Assert.Single(both.Err.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Play_that_cannot_save_says_so_and_exits_4()
    {
        // The store clears whatever sits in its way, so only a folder that refuses writes makes a save fail.
        using var readOnly = ReadOnlyFolder.TryCreate(Path.Combine(dir, "ro"));
        // Returning here counts as a pass, so a green result on such a machine says nothing about
        // failed saves.
        if (readOnly is null) return; // neither permissions nor a read-only mount are available here
        // The same kind of route ends with Done in the route file test, so the different exit code
        // comes from the folder.
        var (code, _, errors, _) = Run("play", "--headless", "--level", "1", "--route", "1.5,8", "--data-dir", readOnly.Path);
        Assert.Equal(ExitCode.CouldNotSave, code);
        Assert.Contains("could not be saved", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Sounds_writes_every_clip_as_a_wav_and_prints_its_figures()
    {
        var (code, output, errors, _) = Run("sounds", dir);
        Assert.Equal(ExitCode.Done, code);
        Assert.Empty(errors);
        var wavs = Directory.GetFiles(dir, "*.wav");
        Assert.Equal(Game.Scenes.Sounds.All.Count, wavs.Length);
        // One output line per file, so any extra heading or summary line would break the count.
        Assert.Equal(wavs.Length, output.TrimEnd().Split('\n').Length);
        var bytes = File.ReadAllBytes(Path.Combine(dir, "victory.wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // In a plain 44-byte WAV header the sample rate sits at byte 24 and the data length at
        // byte 40, so the length must equal the file size minus 44.
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
    }
}
