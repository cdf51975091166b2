using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Hangline.Game.Automation;
using Raylib_cs;

namespace Hangline.App;

/// <summary>
/// Opens raylib's window without the crash raylib has when GLFW cannot make one (a display without GLX, an OpenGL
/// older than 3.3, no fitting pixel format): raylib goes on to ask which monitor the missing window is on and
/// dereferences it. GLFW names its failure through raylib's trace log before it returns, so the log is listened to
/// while the window opens, and on such a failure the player reads why on stderr and the process ends with the
/// no-display code before raylib can crash. Nothing is probed ahead: a start on a working display costs nothing more.
/// Past the opening the log prints as raylib's own does (stdout, warnings and worse; a fatal one ends the process).
/// </summary>
internal static unsafe partial class WindowOpening
{
    private static volatile bool opening, made;
    private static Action? cleanUp;

    /// <summary>
    /// Opens the window. False when raylib came back without one (its own failures that it survives); a failure it
    /// would not survive ends the process here, after <paramref name="beforeExit"/> (closing what was opened beside).
    /// </summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags, Action? beforeExit = null)
    {
        cleanUp = beforeExit;
        Raylib.SetTraceLogCallback(&Log);
        // raylib's note that the window and its context were made arrives as information
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetConfigFlags(flags);
        made = false;
        opening = true;
        try { Raylib.InitWindow(width, height, title); }
        finally
        {
            opening = false;
            cleanUp = null;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return Raylib.IsWindowReady();
    }

    // GLFW's codes for a call made wrongly or an optional feature missing: the window is made all the same
    private static readonly HashSet<int> Harmless = [0x10003, 0x10004, 0x1000B, 0x1000C, 0x1000D];

    /// <summary>
    /// Why the window cannot be made, when a message raylib logs while it opens (before it says the window was made)
    /// means so; null for any other message.
    /// </summary>
    internal static string? FatalWindowError(string message, bool windowMade)
    {
        if (windowMade) return null;
        var m = GlfwError().Match(message);
        if (!m.Success || !int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int code) || Harmless.Contains(code)) return null;
        string what = code switch
        {
            0x10006 => "its display offers no OpenGL (the X server has no GLX extension)",
            0x10007 => "the display's OpenGL is older than 3.3, which the game needs",
            0x10009 => "the display offers no pixel format the game can draw with",
            _ => "the window could not be made",
        };
        return $"{what}; GLFW said \"{m.Groups[2].Value.Trim()}\". Update the graphics driver, or run the game under xvfb-run -s \"-screen 0 1280x1024x24\" with Mesa's software renderer.";
    }

    [GeneratedRegex(@"^GLFW: Error: (\d+) Description: (.*)$", RegexOptions.Singleline)]
    private static partial Regex GlfwError();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Log(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (opening && !made && MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)text).StartsWith("DISPLAY: Device initialized"u8)) made = true;
            if (level < (int)TraceLogLevel.Warning) return;
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            bool during = opening && !made;
            var why = FatalWindowError(message, !during) ?? (during && level >= (int)TraceLogLevel.Fatal ? $"the window could not be made; raylib said \"{message}\"." : null);
            if (why is not null) Fail(why);
            Console.WriteLine($"{(level >= (int)TraceLogLevel.Fatal ? "FATAL" : level >= (int)TraceLogLevel.Error ? "ERROR" : "WARNING")}: {message}");
            if (level >= (int)TraceLogLevel.Fatal) Environment.Exit(ExitCode.NotWon); // as raylib's own log ends the program
        }
        catch (Exception) { } // nothing may unwind into raylib
    }

    private static void Fail(string why)
    {
        Console.Error.WriteLine($"Hangline cannot open its window: {why}");
        try { cleanUp?.Invoke(); }
        catch (Exception) { } // already failing: the window's problem is the one to report
        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit(ExitCode.NoDisplay);
    }
}
