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
            JsonElement root = doc.RootElement.Clone();
            CheckText(root, file, null, "", 0);
            return root;
        }
        catch (InvalidOperationException e)
        {
            // The check for duplicate keys reads every key and stops at one that is no text: find it and name it.
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = true });
            CheckText(doc.RootElement, file, null, "", 0);
            throw new SceneFileException(file, null, null, $"not valid text: {e.Message}", e);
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

    /// <summary>
    /// JSON lets a string escape half of a UTF-16 pair (a lone surrogate, "\uD800"), which is no text: such a key or
    /// string is refused here, naming the object (its name, else its place in its list) and the field.
    /// </summary>
    static void CheckText(JsonElement json, string file, string? objectName, string field, int depth)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty p in json.EnumerateObject())
                {
                    if (!IsText(() => p.Name)) throw LoneSurrogate(file, objectName, field, "a key");
                    CheckText(p.Value, file, objectName, field.Length == 0 ? p.Name : $"{field}.{p.Name}", depth + 1);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in json.EnumerateArray())
                {
                    string place = $"{field}[{i++}]";
                    // The items of the top-level lists are the scene objects.
                    if (depth == 1) CheckText(item, file, ObjectName(item) ?? place, "", depth + 1);
                    else CheckText(item, file, objectName, place, depth + 1);
                }
                break;
            case JsonValueKind.String:
                if (!IsText(() => json.GetString())) throw LoneSurrogate(file, objectName, field, "a string");
                break;
        }
    }

    /// <summary>The object's "name", read without a look-up by key (which would stumble on a key that is no text).</summary>
    static string? ObjectName(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        foreach (JsonProperty p in item.EnumerateObject())
            if (IsText(() => p.Name) && p.Name == "name" && p.Value.ValueKind == JsonValueKind.String && IsText(() => p.Value.GetString()))
                return p.Value.GetString();
        return null;
    }

    static bool IsText(Func<string?> read)
    {
        try
        {
            read();
            return true;
        }
        catch (InvalidOperationException) { return false; }
    }

    static SceneFileException LoneSurrogate(string file, string? objectName, string field, string what) =>
        new(file, objectName, field.Length == 0 ? null : field, $"{what} holds an escaped lone surrogate (\\uD800 to \\uDFFF), which is no text");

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
        catch (Exception e) when (e is JsonException or InvalidOperationException) { }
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
