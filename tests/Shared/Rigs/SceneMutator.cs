using System.Text.Json.Nodes;

namespace CityDrive.Testing.Rigs;

/// <summary>
/// Seeded damage to a scene file's JSON: values of other types and out-of-range numbers, numbers that are NaN,
/// infinite, huge, zero or negative, ids and parents that are not numbers or point nowhere, escaped lone surrogates
/// in strings and keys, removed and doubled entries.
/// </summary>
public sealed class SceneMutator(int seed)
{
    const string LoneSurrogate = "LONE-SURROGATE-MARKER";

    static readonly Func<JsonNode?>[] values =
    [
        () => "1", () => null, () => true, () => -1, () => 0, () => 1e30, () => -1e30, () => 2147483648L, () => 3.5,
        () => "NaN", () => "Infinity", () => "-Infinity", () => new JsonArray(), () => new JsonObject(),
        () => LoneSurrogate, () => "", () => new JsonArray(1, 2), () => new JsonArray("NaN", "NaN", "NaN"),
    ];

    static readonly Func<JsonNode>[] badNumbers = [() => "NaN", () => "Infinity", () => "-Infinity", () => 1e30, () => -1e30, () => 0, () => -1];

    readonly Random random = new(seed);

    /// <summary>The text with one to three mutations, and what they were.</summary>
    public (string text, string what) Mutate(string original)
    {
        JsonNode root = JsonNode.Parse(original)!;
        var done = new List<string>();
        for (int i = 0, n = random.Next(1, 4); i < n; i++) done.Add(MutateOnce(root));
        // A JSON writer refuses lone surrogates, so they are put into the text after writing.
        string text = root.ToJsonString().Replace($"\"{LoneSurrogate}\"", "\"\\uD800\"");
        return (text, string.Join("; ", done));
    }

    string MutateOnce(JsonNode root)
    {
        var places = new List<(JsonNode parent, string? key, int index)>();
        Collect(root, places);
        // Earlier mutations may have removed everything there was to change.
        if (places.Count == 0) return "nothing left";
        var (parent, key, index) = places[random.Next(places.Count)];
        string where = key ?? $"[{index}]";
        switch (random.Next(8))
        {
            case 6 or 7:
                // A number the physics, the mixer or the drawing cannot take, where a number belongs.
                var numbers = places.Where(p => Get(p) is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
                if (numbers.Count == 0) return "nothing";
                var (holder, name, at) = numbers[random.Next(numbers.Count)];
                JsonNode bad = badNumbers[random.Next(badNumbers.Length)]();
                Set(holder, name, at, bad);
                return $"{name ?? $"[{at}]"} = {bad.ToJsonString()}";
            case 0 or 1:
                JsonNode? value = values[random.Next(values.Length)]();
                Set(parent, key, index, value);
                return $"{where} = {value?.ToJsonString() ?? "null"}";
            case 2:
                if (parent is JsonObject owner) owner.Remove(key!);
                else ((JsonArray)parent).RemoveAt(index);
                return $"{where} removed";
            case 3 when parent is JsonArray a:
                a.Insert(index, a[index]!.DeepClone());
                return $"{where} doubled";
            case 4 when parent is JsonObject keyed:
                JsonNode? moved = keyed[key!];
                keyed.Remove(key!);
                keyed[random.Next(2) == 0 ? LoneSurrogate : key + "x"] = moved;
                return $"key {where} renamed";
            default:
                // Ids and parents are what the loader links objects by.
                JsonObject? obj = parent as JsonObject ?? (parent.Parent as JsonObject);
                if (obj == null) return "nothing";
                string field = random.Next(2) == 0 ? "id" : "parent";
                obj[field] = values[random.Next(values.Length)]() ?? random.Next(-2, 5000);
                return $"{field} = {obj[field]?.ToJsonString() ?? "null"}";
        }
    }

    static JsonNode? Get((JsonNode parent, string? key, int index) place) =>
        place.parent is JsonObject o ? o[place.key!] : ((JsonArray)place.parent)[place.index];

    static void Set(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (parent is JsonObject o) o[key!] = value;
        else ((JsonArray)parent)[index] = value;
    }

    static void Collect(JsonNode node, List<(JsonNode, string?, int)> places)
    {
        if (node is JsonObject o)
            foreach (var (key, child) in o.ToList())
            {
                places.Add((o, key, -1));
                if (child != null) Collect(child, places);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                places.Add((a, null, i));
                if (a[i] != null) Collect(a[i]!, places);
            }
    }
}
