using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Hangline.Game.Content;

/// <summary>
/// The one way level files are written. The layout is fixed: one top-level field a line, one list item a line,
/// everything inside an item on that line; numbers in their shortest single-precision form (what the loader reads).
/// Fields keep their order, so a file written here reads and writes back byte for byte.
/// </summary>
public static class LevelWriter
{
    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping; // names stay readable (Chinese included)

    /// <summary>The canonical text of a level file model.</summary>
    public static string Write(LevelFile file) => Write(JsonSerializer.SerializeToElement(file, LevelJson.Default.LevelFile));

    /// <summary>The canonical text of any level JSON (a designer's or a tool's text); throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static string Canonical(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return Write(doc.RootElement);
    }

    /// <summary>The canonical text of a parsed level.</summary>
    public static string Write(JsonElement root)
    {
        var sb = new StringBuilder();
        if (root.ValueKind != JsonValueKind.Object)
        {
            Inline(root, sb);
            return sb.Append('\n').ToString();
        }
        sb.Append('{');
        bool first = true;
        foreach (var p in root.EnumerateObject())
        {
            sb.Append(first ? "\n  " : ",\n  ");
            first = false;
            Name(p.Name, sb);
            if (p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() > 0)
            {
                sb.Append('[');
                bool firstItem = true;
                foreach (var item in p.Value.EnumerateArray())
                {
                    sb.Append(firstItem ? "\n    " : ",\n    ");
                    firstItem = false;
                    Inline(item, sb);
                }
                sb.Append("\n  ]");
            }
            else Inline(p.Value, sb);
        }
        sb.Append(first ? "}\n" : "\n}\n");
        return sb.ToString();
    }

    private static void Name(string name, StringBuilder sb)
    {
        Text(name, sb);
        sb.Append(": ");
    }

    private static void Inline(JsonElement e, StringBuilder sb)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                bool first = true;
                foreach (var p in e.EnumerateObject())
                {
                    sb.Append(first ? "{ " : ", ");
                    first = false;
                    Name(p.Name, sb);
                    Inline(p.Value, sb);
                }
                sb.Append(first ? "{}" : " }");
                break;
            case JsonValueKind.Array:
                sb.Append('[');
                bool firstItem = true;
                foreach (var item in e.EnumerateArray())
                {
                    if (!firstItem) sb.Append(", ");
                    firstItem = false;
                    Inline(item, sb);
                }
                sb.Append(']');
                break;
            case JsonValueKind.String:
                Text(e.GetString()!, sb);
                break;
            case JsonValueKind.Number:
                sb.Append(Number(e));
                break;
            case JsonValueKind.True: sb.Append("true"); break;
            case JsonValueKind.False: sb.Append("false"); break;
            default: sb.Append("null"); break;
        }
    }

    /// <summary>A number as the game reads it: single precision, shortest form, no negative zero. Values beyond a float keep their text.</summary>
    public static string Number(float f) => f == 0 ? "0" : f.ToString("R", CultureInfo.InvariantCulture);

    private static string Number(JsonElement e)
    {
        if (!e.TryGetDouble(out var d)) return e.GetRawText();
        float f = (float)d;
        return float.IsFinite(f) ? Number(f) : e.GetRawText();
    }

    private static void Text(string s, StringBuilder sb) => sb.Append('"').Append(JsonEncodedText.Encode(s, Encoder).Value).Append('"');
}
