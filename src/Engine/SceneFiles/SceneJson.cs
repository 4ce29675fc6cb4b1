using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CityDrive.Engine.SceneFiles;

/// <summary>
/// The text form of scene files: two-space indentation, "\n" line ends, short lists of numbers and references on
/// one line, keys in the order they were added, so the same scene always gives the same text.
/// </summary>
internal static class SceneJson
{
    // The files are data, never embedded in HTML, so letters such as "č" and "+" stay readable.
    static readonly JsonSerializerOptions TextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };

    public static string Write(JsonNode node)
    {
        var text = new StringBuilder();
        Write(text, node, 0);
        return text.Append('\n').ToString();
    }

    /// <summary>Parses the text, or throws a <see cref="SceneFileException"/> that says where it stops being JSON.</summary>
    public static JsonElement Parse(string text, string file)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, ParseOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var (objectName, field) = Locate(text);
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            string where = e.LineNumber is { } line ? $" at line {line + 1}, position {e.BytePositionInLine + 1}" : "";
            throw new SceneFileException(file, objectName, field, $"not valid JSON{where}: {reason}", e);
        }
    }

    /// <summary>Reads up to the fault to name the object it lies in (by its name, else its place) and the last key.</summary>
    static (string? objectName, string? field) Locate(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        string? list = null, objectName = null, property = null;
        int index = -1;
        bool nameFollows = false;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        property = reader.GetString();
                        if (reader.CurrentDepth == 1) { list = property; index = -1; }
                        nameFollows = reader.CurrentDepth == 3 && property == "name";
                        continue;
                    case JsonTokenType.StartObject when reader.CurrentDepth == 2:
                        index++;
                        objectName = null;
                        break;
                    case JsonTokenType.String when nameFollows:
                        objectName = reader.GetString();
                        break;
                }
                nameFollows = false;
            }
        }
        catch (JsonException) { }
        return (objectName ?? (list != null && index >= 0 ? $"{list}[{index}]" : null), property);
    }

    static void Write(StringBuilder text, JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject o when o.Count == 0 || o.All(p => p.Key.StartsWith('$')):
                text.Append('{').AppendJoin(", ", o.Select(p => $"{Key(p.Key)}: {Value(p.Value)}")).Append('}');
                break;
            case JsonObject o:
                Block(text, '{', '}', o.Select(p => (Key(p.Key) + ": ", p.Value)), depth);
                break;
            case JsonArray a when a.All(e => e is not (JsonObject or JsonArray) || e is JsonObject r && r.All(p => p.Key.StartsWith('$'))):
                text.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) text.Append(", ");
                    Write(text, a[i], depth);
                }
                text.Append(']');
                break;
            case JsonArray a:
                Block(text, '[', ']', a.Select(e => ("", e)), depth);
                break;
            default:
                text.Append(Value(node));
                break;
        }
    }

    static void Block(StringBuilder text, char open, char close, IEnumerable<(string prefix, JsonNode? value)> items, int depth)
    {
        text.Append(open).Append('\n');
        bool first = true;
        foreach (var (prefix, value) in items)
        {
            if (!first) text.Append(",\n");
            first = false;
            text.Append(' ', 2 * (depth + 1)).Append(prefix);
            Write(text, value, depth + 1);
        }
        text.Append('\n').Append(' ', 2 * depth).Append(close);
    }

    static string Key(string key) => JsonSerializer.Serialize(key, TextOptions);

    static string Value(JsonNode? value) => value == null ? "null" : value.ToJsonString(TextOptions);
}
