using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Hangline.App.Demo;
using Hangline.App.Render;
using Hangline.Engine;
using Hangline.Engine.Sdk;
using Hangline.Game.Automation;
using Hangline.Game.Content;
using Hangline.Game.Scenes;
using Hangline.Game.Services;
using Raylib_cs;

namespace Hangline.App;

/// <summary>The window's life: display check, raylib set-up, the frame loop (or a smoke, benchmark or screenshot run), clean shutdown.</summary>
internal static class DesktopApp
{
    public static int Run(AppOptions options)
    {
        StartupClock.Mark("run");
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"Hangline cannot open its window: {problem}");
            return ExitCode.NoDisplay;
        }
        string data;
        try
        {
            data = DataFolder.Ensure(DataFolder.Resolve(options.DataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine(options.DataDir is null
                ? $"Hangline cannot use its data folder: {e.Message} (give another with --data-dir)."
                : $"--data-dir takes a folder Hangline can write to, and \"{options.DataDir}\" is not one: {e.Message}");
            return options.DataDir is null ? ExitCode.CouldNotSave : ExitCode.BadArguments;
        }
        // a benchmark measures the demo scene, or with --level the level scene players see
        bool demo = options.Demo || (options.BenchFrames > 0 && options.Level is null) || (options.ShotsDir is not null && !options.ShotLevels);
        if (!demo && LevelFolder.Find(AppContext.BaseDirectory) is null)
        {
            Console.Error.WriteLine($"Hangline cannot find its levels: there is no \"{LevelFolder.Name}\" folder with level files beside the program in {AppContext.BaseDirectory}. Unpack the whole archive and start the game from there.");
            return ExitCode.LevelInvalid;
        }
        // stored state changes only once nothing else can stop the start
        if (options.ResetProgress && !CommandLine.Reset(data, Console.Out, Console.Error)) return ExitCode.CouldNotSave;
        if (options.Testers.Any && !options.Testers.ApplyTo(data, new EngineLog(DataFolder.LogsPath(data), writeToConsole: false)))
        {
            Console.Error.WriteLine($"Hangline could not store --variant, --victory-screen-a or --gold in {data} (see its log folder).");
            return ExitCode.CouldNotSave;
        }
        // paths from the command line are taken before the working folder moves to the data folder
        var smoke = options.SmokePng is null ? null : Path.GetFullPath(options.SmokePng);
        var shots = options.ShotsDir is null ? null : Path.GetFullPath(options.ShotsDir);
        if (shots is not null)
        {
            try { Directory.CreateDirectory(shots); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--shots takes a folder Hangline can write to, and \"{options.ShotsDir}\" is not one: {e.Message}");
                return ExitCode.BadArguments;
            }
        }
        Environment.CurrentDirectory = data; // raylib writes its F12 screenshots here

        var stop = new StopSignal();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Request(); });
        using var intr = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Request(); });

        var demoSettings = new DemoSettings();
        var parts = Environment.GetEnvironmentVariable("HANGLINE_BENCH_PARTS"); // diagnosis: "ui", "3d", "ground" to leave one out
        if (parts is not null)
        {
            demoSettings.showInterface = !parts.Contains("ui", StringComparison.Ordinal);
            demoSettings.show3D = !parts.Contains("3d", StringComparison.Ordinal);
            if (parts.Contains("ground", StringComparison.Ordinal)) demoSettings.ground = GroundKind.None;
        }
        BuildList build;
        try
        {
            build = demo ? DemoScene.Create(demoSettings) : GameBuild.Create();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Hangline could not build its scene list: {e.Message}");
            return ExitCode.LevelInvalid;
        }

        StartupClock.Mark("build");
        if (!WindowRecording.TryOpen(options, Console.Error, out var recording)) return ExitCode.BadArguments;
        using var recordingScope = recording;
        int? levelOverride = recording?.Level(options.Level) ?? options.Level;

        NativeHeap.LimitArenas();
        // what needs no window starts now and overlaps opening it: the GL driver's library, the fonts, the loading
        // screen's pictures, the icon, the game's context (settings read, services made); even starting them is left
        // to workers, because the first use of each type costs the window's thread its compiling
        var driver = GlDriverWarmup.Start();
        bool offline = recording?.Offline(options.Offline) ?? options.Offline, inMemory = (recording?.IsReplay ?? false) || options.ShotLevels;
        var hostReady = Task.Run(() => new DesktopHost(data, offline, build, inMemory, writeBehind: true));
        var atlases = Task.Run(TextRenderer.PrepareAtlases);
        var icon = Task.Run(() =>
        {
            SpriteTextures.PaintAhead(FirstFrame.Sprites);
            return WindowIcon.PaintAsync();
        });
        StartupClock.Mark("started");
        // the game's context was made beside the window; nothing ran in it, so a failed window only closes its log
        void CloseHost()
        {
            try { hostReady.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { } // already failing: the window's problem is the one to report
        }
        if (!WindowOpening.Open(options.Width, options.Height, "Hangline", ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint, CloseHost))
        {
            Console.Error.WriteLine("Hangline could not open its window (no OpenGL 3.3?).");
            CloseHost();
            return ExitCode.NoDisplay;
        }
        StartupClock.Mark("window");
        GlDriverWarmup.Release(driver);
        WindowIcon.Set(icon);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);

        int rc = 0;
        using (var host = hostReady.GetAwaiter().GetResult())
        using (var audio = new AudioDevice())
        // pictures (smoke, shots) use the full supersampling; play and the benchmark adapt it unless it was given
        using (var renderer = new FrameRenderer(options.Supersample, adaptive: !options.SupersampleFixed && smoke is null && shots is null, atlases))
        {
            StartupClock.Mark("renderer");
            host.OpenRawClicks();
            lateAudio = (audio, host);
            stop.Flush = host.SaveNow;
            if (levelOverride is { } level) LaunchOptions.Register(host.Context, new LaunchOptions { LevelOverride = level });
            host.Context.Services.Set(AdProfile.FromName(options.Ads, options.AdsSeed) ?? AdProfile.Always);
            if (recording is not null && !recording.Attach(host, options, Console.Error)) { Raylib.CloseWindow(); return ExitCode.CouldNotSave; }
            Raylib.SetTargetFPS(0); // the loop paces itself (FramePacer), so it knows how long the work took
            try
            {
                host.Boot(0);
                if (smoke is not null) rc = Smoke(host, renderer, smoke, options.Level, stop);
                else if (shots is not null && options.ShotLevels) rc = LevelShots.Run(host, renderer, shots, () => OneFrame(host, renderer, 1.0 / 60, stop));
                else if (shots is not null) rc = Shots(host, renderer, demoSettings, shots, stop);
                else if (options.BenchFirstFrame) rc = BenchRun.FirstFrame(() => OneFrame(host, renderer, 1.0 / 60, stop));
                else if (options.BenchLoads > 0) rc = BenchRun.Loads(host, renderer, options.BenchLoads, () => OneFrame(host, renderer, 1.0 / 60, stop));
                else if (options.BenchFrames > 0)
                    rc = BenchRun.Run(host, renderer, options.BenchFrames, options.Level, (p, held, pressed, released) => OneFrame(host, renderer, 1.0 / 60, stop, p, held, pressed, released));
                else if (options.BenchIdleSeconds > 0)
                {
                    var bench = new IdleBench(options.BenchIdleSeconds);
                    Loop(host, renderer, audio, stop, recording, bench);
                    rc = bench.Report(Console.Out);
                }
                else Loop(host, renderer, audio, stop, recording);
            }
            catch (OperationCanceledException)
            {
                rc = 143; // stopped by a signal
            }
            catch (Exception e)
            {
                rc = CliRunner.Unexpected(e, data, Console.Error);
            }
            recording?.Finish(host);
            if (!host.Host.Quit())
            {
                Console.Error.WriteLine($"Hangline could not save its settings in {data} (the log in {DataFolder.LogsPath(data)} says why).");
                if (rc == 0) rc = ExitCode.CouldNotSave;
            }
        }
        Raylib.CloseWindow();
        return rc;
    }

    // the sound device opens once the first frame is on screen (the loading screen is silent)
    private static (AudioDevice audio, DesktopHost host)? lateAudio;

    private static void OpenAudioAfterFirstFrame()
    {
        if (lateAudio is not { } late) return;
        lateAudio = null;
        late.audio.Open();
        late.host.Context.Audio.Device = late.audio.Player;
        Sounds.RenderInBackground();
    }

    private static Letterbox Box() => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static float PixelHeight(in Letterbox box) => box.Size.Y * MathF.Max(1f, Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));

    private static void Loop(DesktopHost host, FrameRenderer renderer, AudioDevice audio, StopSignal stop, WindowRecording? recording, IdleBench? bench = null)
    {
        bool paused = false, shown = true;
        int frame = 0;
        int refresh = FramePacer.RefreshHz();
        var pacer = new FramePacer();
        using var visibility = WindowVisibility.TryOpen();
        while (!stop.Requested && !Raylib.WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            if (bench is not null && !bench.Step(visibility)) break;
            // a window nobody can see draws nothing: the game pauses, the loop only keeps the window answering
            if (frame++ % 10 == 0 || !shown) shown = !Raylib.IsWindowMinimized() && (visibility?.Visible() ?? true);
            // losing the focus (or the window) is the desktop's pause; getting it back is the return from pause
            bool pause = !shown || !Raylib.IsWindowFocused();
            if (pause != paused) { paused = pause; host.Host.Pause(pause); }
            audio.Pump();
            if (!shown)
            {
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.1);
                continue;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (renderer.FramesRendered > 0) OpenAudioAfterFirstFrame();

            var box = Box();
            double dt = Raylib.GetFrameTime();
            pacer.Observe(dt);
            host.Frame(dt, box);
            recording?.AfterFrame(host);
            PruneAfterSceneChange(host, renderer);
            renderer.Render(host.Context, PixelHeight(box));
            Raylib.BeginDrawing();
            renderer.Present(box);
            Raylib.EndDrawing();
            audio.Pump();

            double work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            renderer.Record(work, 1000.0 / 60); // picture quality follows the full rate, not the idle one
            double budget = pacer.BudgetMs(host.Context, refresh);
            if (work < budget) Raylib.WaitTime((budget - work) / 1000.0);
        }
    }

    private static Scene? shownScene;

    // a scene that opened (another level, or the same one again) leaves the old one's cached texts and previews behind
    private static void PruneAfterSceneChange(DesktopHost host, FrameRenderer renderer)
    {
        Scene active;
        using (host.Context.Enter()) active = SceneManager.GetActiveScene();
        if (ReferenceEquals(active, shownScene)) return;
        shownScene = active;
        renderer.Prune();
    }

    private static void OneFrame(DesktopHost host, FrameRenderer renderer, double dt, StopSignal stop)
        => OneFrame(host, renderer, dt, stop, new Vector2(-1, -1), false, false, false);

    // a frame with scripted input: smoke, screenshot and benchmark runs
    private static void OneFrame(DesktopHost host, FrameRenderer renderer, double dt, StopSignal stop, Vector2 pointer, bool held, bool pressed, bool released)
    {
        if (stop.Requested || Raylib.WindowShouldClose()) throw new OperationCanceledException();
        if (renderer.FramesRendered > 0) OpenAudioAfterFirstFrame();
        long start = Stopwatch.GetTimestamp(), startCpu = FramePhases.ThreadCpuNow();
        var box = Box();
        FrameProfile.Start();
        long gameBytes = GC.GetAllocatedBytesForCurrentThread();
        host.Frame(dt, pointer, held, pressed, released);
        BenchRun.LastGameBytes = GC.GetAllocatedBytesForCurrentThread() - gameBytes;
        PruneAfterSceneChange(host, renderer);
        long updated = Stopwatch.GetTimestamp();
        FrameProfile.End(FrameProfile.Update);
        renderer.Render(host.Context, PixelHeight(box));
        long submitted = Stopwatch.GetTimestamp();
        BenchRun.Phases.RecordThreadCpu(startCpu, FramePhases.ThreadCpuNow());
        Raylib.BeginDrawing();
        renderer.Present(box);
        long presented = Stopwatch.GetTimestamp();
        FrameProfile.End(FrameProfile.Present);
        Raylib.EndDrawing();
        FrameProfile.End(FrameProfile.Swap);
        BenchRun.Phases.Record(start, updated, submitted, presented, Stopwatch.GetTimestamp());
        FrameProfile.NextFrame();
        renderer.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds, 1000.0 / 60);
    }

    private static int Smoke(DesktopHost host, FrameRenderer renderer, string png, int? level, StopSignal stop)
    {
        if (level is { } wanted && !BenchRun.Reach(host, wanted, () => OneFrame(host, renderer, 1.0 / 60, stop)))
        {
            Console.Error.WriteLine($"smoke: level scene {wanted} did not open within 30 s of game time");
            return 1;
        }
        for (int i = 0; i < 60; i++) OneFrame(host, renderer, 1.0 / 60, stop);
        if (!TryExport(renderer, png, out var why, out bool written))
        {
            Console.Error.WriteLine($"smoke: {why}");
            return written ? ExitCode.NotWon : ExitCode.CouldNotSave;
        }
        Console.WriteLine($"smoke: {png} ({renderer.Width}x{renderer.Height}, font {renderer.FontName})");
        return 0;
    }

    private static int Shots(DesktopHost host, FrameRenderer renderer, DemoSettings s, string dir, StopSignal stop)
    {
        int unsaved = 0;
        void Shot(string name)
        {
            for (int i = 0; i < 3; i++) OneFrame(host, renderer, 1.0 / 60, stop);
            if (TryExport(renderer, Path.Combine(dir, name + ".png"), out var why, out bool written)) return;
            Console.Error.WriteLine($"{name}: {why}");
            if (!written) unsaved++;
        }
        s.showInterface = false;
        s.ground = GroundKind.None;
        foreach (var look in Enum.GetValues<SkyLook>()) { s.sky = look; Shot("sky-" + look); }
        s.sky = SkyLook.BlueSky;
        foreach (var g in Enum.GetValues<GroundKind>()) { s.ground = g; Shot("ground-" + g); }
        s.ground = GroundKind.Water;
        s.showInterface = true;
        Shot("interface");
        Console.WriteLine($"shots in {dir}");
        return unsaved > 0 ? ExitCode.CouldNotSave : ExitCode.Done;
    }

    private static bool TryExport(FrameRenderer renderer, string path, out string problem, out bool written)
        => TryWrite((out string p) => renderer.Export(path, out p), path, out problem, out written);

    internal delegate bool PictureWrite(out string problem);

    // a picture that cannot be written is reported, never thrown; written says whether a file was left behind
    internal static bool TryWrite(PictureWrite write, string path, out string problem, out bool written)
    {
        try
        {
            bool ok = write(out problem);
            written = ok || !problem.StartsWith("could not write", StringComparison.Ordinal);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not write {path}: {e.Message}";
            written = false;
            return false;
        }
    }
}

/// <summary>Set by SIGTERM or SIGINT; the loop ends at the next frame.</summary>
internal sealed class StopSignal
{
    public volatile bool Requested;

    /// <summary>Saves the settings at once: a display server that goes away right after the signal ends the process before the loop's quit.</summary>
    public volatile Action? Flush;

    public void Request()
    {
        Requested = true;
        Flush?.Invoke();
    }
}
