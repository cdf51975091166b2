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

    public static byte[] Write(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        var document = new SettingsDocument { Version = CurrentVersion, Values = new Dictionary<string, SettingsEntry>(StringComparer.Ordinal) };
        // Sorted so that the file diffs cleanly from one save to the next.
        foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            document.Values[key] = value.Kind switch
            {
                SettingKind.Int => new SettingsEntry { I = value.Int },
                SettingKind.Float => new SettingsEntry { F = value.Float },
                _ => new SettingsEntry { S = value.Text ?? string.Empty },
            };
        }

        return JsonSerializer.SerializeToUtf8Bytes(document, Context.SettingsDocument);
    }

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
