using System.Text.Json;
using System.Text.Json.Nodes;
using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Settings;

/// <summary>
/// The player's choices in a JSON file in the user's configuration folder, read once at start and written anew,
/// whole, at every change (<see cref="WholeFile"/>), so a crash mid-write keeps the old file. A missing, unreadable or damaged file gives the defaults and one line in the log; a file that cannot be
/// written keeps the choices for this run, with one line.
/// </summary>
public sealed class PlayerChoicesFile : IPlayerChoices
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly Log log;
    bool toldUnwritable;

    public PlayerChoicesFile(string path, Log log)
    {
        this.path = path;
        this.log = log;
        Read();
    }

    public string path { get; }

    /// <summary>
    /// settings.json in "CityDrive" in the configuration folder: $XDG_CONFIG_HOME or ~/.config on Linux, Application
    /// Support on macOS, the roaming application data on Windows.
    /// </summary>
    public static string defaultPath
    {
        get
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string folder = OperatingSystem.IsMacOS() ? Path.Combine(home, "Library", "Application Support")
                : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
                : Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? xdg
                : Path.Combine(home, ".config");
            return Path.Combine(folder, "CityDrive", "settings.json");
        }
    }

    public string? Get(string name) => values.GetValueOrDefault(name);

    public void Set(string name, string value)
    {
        if (values.TryGetValue(name, out string? old) && old == value) return;
        values[name] = value;
        Write();
    }

    void Read()
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            log.Info($"No settings file yet at {path}: the game starts with its defaults.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings file {path} cannot be read ({e.Message}): the game starts with its defaults, and writes the file anew at the next change.");
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject json) throw new JsonException("it holds no object of settings");
            foreach (var (name, node) in json)
                values[name] = node is JsonValue v && v.TryGetValue(out string? s) ? s : throw new JsonException($"'{name}' is not text");
        }
        catch (JsonException e)
        {
            values.Clear();
            log.Warning($"The settings file {path} is damaged ({e.Message}): the game starts with its defaults, and writes the file anew at the next change.");
        }
    }

    void Write()
    {
        var json = new JsonObject();
        foreach (var (name, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) json[name] = value;
        try
        {
            WholeFile.Write(path, replace: true, file => JsonSerializer.Serialize(file, json, Indented));
            toldUnwritable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (toldUnwritable) return;
            toldUnwritable = true;
            log.Warning($"The settings cannot be saved to {path} ({e.Message}): the choices last while the game runs.");
        }
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
}
