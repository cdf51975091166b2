namespace Hangline.Engine.Replay;

/// <summary>
/// Writes a run down as it goes: the header when created, a line per frame, the ending when finished. Lines are
/// flushed about once a second of frames, so a killed game leaves a usable recording.
/// </summary>
public sealed class ReplayRecorder : IFrameTap, IDisposable
{
    private readonly TextWriter writer;
    private readonly List<string> delivered = new();
    private bool? pauseBefore;
    private ReplayFrame current = new();
    private int frames;
    private bool finished;

    public ReplayRecorder(TextWriter writer, ReplayHeader header)
    {
        this.writer = writer;
        writer.WriteLine(ReplayFile.HeaderLine(header));
        writer.Flush();
    }

    /// <summary>Opens <paramref name="path"/> for writing (replacing it).</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to write it.</exception>
    public static ReplayRecorder Create(string path, ReplayHeader header) =>
        new(new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)), header);

    /// <summary>Frames recorded so far.</summary>
    public int Frames => frames;

    public void BeforeFrame(GameContext context, ref FrameInput input)
    {
        var touches = context.Input.touchCount == 0 ? null : new Touch[context.Input.touchCount];
        for (int i = 0; touches is not null && i < touches.Length; i++) touches[i] = context.Input.GetTouch(i);
        current = new ReplayFrame { Input = input, Touches = touches, PauseBefore = pauseBefore };
        pauseBefore = null;
        delivered.Clear();
    }

    public void Delivered(string label) => delivered.Add(label);

    public void Paused(bool paused) => pauseBefore = paused;

    public void AfterFrame(GameContext context)
    {
        if (finished) return;
        if (delivered.Count > 0) current.Delivered = [.. delivered];
        frames++;
        if (frames % StateCheck.Every == 0) current.Check = StateCheck.Of(context);
        writer.WriteLine(ReplayFile.FrameLine(current));
        if (frames % 60 == 0) writer.Flush();
    }

    /// <summary>Writes the last state check and the ending; later frames are not recorded.</summary>
    public void Finish(GameContext context, IReadOnlyDictionary<string, string> ending)
    {
        if (finished) return;
        finished = true;
        writer.WriteLine(ReplayFile.EndingLine(frames, WithCheck(context, ending)));
        writer.Flush();
    }

    internal static Dictionary<string, string> WithCheck(GameContext context, IReadOnlyDictionary<string, string> ending) =>
        new(ending) { ["check"] = StateCheck.Of(context).ToString("x16", System.Globalization.CultureInfo.InvariantCulture) };

    public void Dispose() => writer.Dispose();
}
