using System.Globalization;
using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// The choices the game keeps between runs, by name, typed, through the launch settings' store. A value that is
/// missing or does not read as its type gives null, and the caller keeps its default. Without a store (tests, the
/// scene tool) nothing is read or kept.
/// </summary>
public static class PlayerChoices
{
    public const string carColor = "carColor", controls = "controls", drift = "drift", music = "music";
    public const string renderScale = "renderScale", frameRate = "frameRate", drawDistance = "drawDistance";
    public const string reflections = "reflections", trafficCars = "trafficCars", postProcessing = "postProcessing", shadows = "shadows", sun = "sun";

    static IPlayerChoices? Store(GameHost host) => host.services.Find<ILaunchSettings>()?.choices;

    public static bool? GetBool(GameHost host, string name) => bool.TryParse(Store(host)?.Get(name), out bool b) ? b : null;

    /// <summary>A finite number within min..max, or null.</summary>
    public static float? GetNumber(GameHost host, string name, float min, float max) =>
        float.TryParse(Store(host)?.Get(name), NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && x >= min && x <= max ? x : null;

    public static T? GetEnum<T>(GameHost host, string name) where T : struct, Enum =>
        Enum.TryParse(Store(host)?.Get(name), ignoreCase: false, out T value) && Enum.IsDefined(value) ? value : null;

    /// <summary>A colour as four numbers 0..1, "r g b a", or null.</summary>
    public static Color? GetColor(GameHost host, string name)
    {
        string[]? parts = Store(host)?.Get(name)?.Split(' ');
        if (parts is not { Length: 4 }) return null;
        var c = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out c[i]) || !(c[i] >= 0f && c[i] <= 1f)) return null;
        return new Color(c[0], c[1], c[2], c[3]);
    }

    public static void Set(GameHost host, string name, bool value) => Store(host)?.Set(name, value ? "true" : "false");

    public static void Set(GameHost host, string name, float value) => Store(host)?.Set(name, value.ToString("R", CultureInfo.InvariantCulture));

    public static void Set<T>(GameHost host, string name, T value) where T : struct, Enum => Store(host)?.Set(name, value.ToString());

    public static void Set(GameHost host, string name, Color c) =>
        Store(host)?.Set(name, string.Create(CultureInfo.InvariantCulture, $"{c.r:R} {c.g:R} {c.b:R} {c.a:R}"));
}
