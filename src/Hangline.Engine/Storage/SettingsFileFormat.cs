using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hangline.Engine;

/// <summary>
/// The settings file: <c>{"version":1,"values":{"Gold":{"i":100},"Sound":{"s":"Open"},"sliderValue":{"f":0.2}}}</c>.
/// Each value carries exactly one of <c>i</c> (int), <c>f</c> (float, shortest round-trip form;
/// "NaN", "Infinity", "-Infinity" as strings) or <c>s</c> (text).
/// </summary>
internal static class SettingsFileFormat
{
    public const int CurrentVersion = 1;

    // Relaxed escaping keeps Chinese keys readable in the file; it is never embedded in HTML.
    private static readonly SettingsJsonContext Context = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = true,
    });

    /// <summary>
    /// Parses a settings file. A float that is not finite (NaN, an infinity, or a number too large for a float) is a
    /// damaged value: it is left out and its key added to <paramref name="damaged"/>, so readers get the default.
    /// </summary>
    /// <exception cref="InvalidDataException">The content is not a valid settings file.</exception>
    public static Dictionary<string, SettingValue> Read(ReadOnlySpan<byte> utf8, List<string>? damaged = null)
    {
        SettingsDocument? document;
        try
        {
            document = JsonSerializer.Deserialize(utf8, Context.SettingsDocument);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON ({e.Message})", e);
        }

        if (document?.Values == null)
        {
            throw new InvalidDataException("no values");
        }

        if (document.Version != CurrentVersion)
        {
            throw new InvalidDataException($"unknown version {document.Version}");
        }

        var result = new Dictionary<string, SettingValue>(document.Values.Count, StringComparer.Ordinal);
        foreach (var (key, entry) in document.Values)
        {
            var kinds = (entry?.I.HasValue == true ? 1 : 0) + (entry?.F.HasValue == true ? 1 : 0) + (entry?.S != null ? 1 : 0);
            if (kinds != 1)
            {
                throw new InvalidDataException($"value \"{key}\" must hold exactly one of i, f, s");
            }

            if (entry!.F is { } bad && !float.IsFinite(bad))
            {
                damaged?.Add(key);
                continue;
            }

            result[key] = entry.I is { } i ? SettingValue.FromInt(i)
                : entry.F is { } f ? SettingValue.FromFloat(f)
                : SettingValue.FromText(entry.S!);
        }

        return result;
    }
}

/// <summary>
/// Writes the settings file into a buffer it keeps, keys sorted so that the file diffs cleanly from one save to the
/// next. The same text the serializer writes for <see cref="SettingsDocument"/>, but a save in the middle of play
/// (the gold at the end of a level) allocates nothing once the buffer has grown to the file's size.
/// </summary>
internal sealed class SettingsFileWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly List<string> _keys = new();
    private Utf8JsonWriter? _writer;

    /// <summary>The file's bytes, valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(Dictionary<string, SettingValue> values)
    {
        _keys.Clear();
        foreach (var key in values.Keys)
        {
            _keys.Add(key);
        }

        _keys.Sort(StringComparer.Ordinal);
        _buffer.ResetWrittenCount();
        if (_writer == null)
        {
            _writer = new Utf8JsonWriter(_buffer, Options);
        }
        else
        {
            _writer.Reset(_buffer);
        }

        var w = _writer;
        w.WriteStartObject();
        w.WriteNumber("version", SettingsFileFormat.CurrentVersion);
        w.WriteStartObject("values");
        foreach (var key in _keys)
        {
            var value = values[key];
            w.WriteStartObject(key);
            switch (value.Kind)
            {
                case SettingKind.Int:
                    w.WriteNumber("i", value.Int);
                    break;
                case SettingKind.Float when float.IsFinite(value.Float):
                    w.WriteNumber("f", value.Float);
                    break;
                case SettingKind.Float:
                    // named literals, as the reader accepts them (and then treats them as damaged)
                    w.WriteString("f", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    w.WriteString("s", value.Text ?? string.Empty);
                    break;
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        _keys.Clear();
        return _buffer.WrittenSpan;
    }
}

/// <summary>The three kinds a setting can hold.</summary>
internal enum SettingKind
{
    Int,
    Float,
    Text,
}

/// <summary>One stored value and its kind.</summary>
internal readonly struct SettingValue
{
    private SettingValue(SettingKind kind, int i, float f, string? text)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
    }

    public SettingKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? Text { get; }

    public static SettingValue FromInt(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue FromFloat(float value) => new(SettingKind.Float, 0, value, null);

    public static SettingValue FromText(string value) => new(SettingKind.Text, 0, 0f, value);

    /// <summary>Same kind and same bits: -0 differs from 0, NaN equals NaN.</summary>
    public bool SameAs(SettingValue other) =>
        Kind == other.Kind
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);
}

internal sealed class SettingsDocument
{
    [JsonPropertyName("version")]
    [JsonRequired]
    public int Version { get; set; }

    [JsonPropertyName("values")]
    [JsonRequired]
    public Dictionary<string, SettingsEntry>? Values { get; set; }
}

internal sealed class SettingsEntry
{
    [JsonPropertyName("i")]
    public int? I { get; set; }

    [JsonPropertyName("f")]
    public float? F { get; set; }

    [JsonPropertyName("s")]
    public string? S { get; set; }
}

[JsonSerializable(typeof(SettingsDocument))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
