/*
 * Searches the text of the repository's C# and JSON files line by line with regular expressions,
 * and fails with a list giving file, line and match for what it finds. Both scans take their paths
 * from Files and shorten them for the message with Relative, so they depend on the repository root
 * that NamespaceRulesTests finds. A scan whose pattern is broken would find nothing and pass, so a
 * third test tries the patterns on sample lines that must match and on others that must not.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Architecture.Tests;

/// <summary>
/// Rules read off the sources. The engine speaks its own words, not those of the engine whose game this once was, so
/// a reader never has to know another engine; and the game's code takes time from its host, never from the wall
/// clock, so tests stay deterministic and a paused or slowed game stays paused or slowed everywhere.
/// </summary>
public class SourceScanTests
{
    /// <summary>Each retired name and the engine's word for it.</summary>
    static readonly (string pattern, string nowCalled)[] retiredNames =
    [
        (@"\banchorMin\b", "UiBox.spanMin"),
        (@"\banchorMax\b", "UiBox.spanMax"),
        (@"\bsizeDelta\b", "UiBox.sizeBeyondSpan"),
        (@"\banchoredPosition\b", "UiBox.placeOffset"),
        (@"\.pivot\b", "UiBox.placePoint"),
        (@"\breferenceResolution\b", "Canvas.designResolution"),
        (@"\bmatchWidthOrHeight\b", "Canvas.heightWeight"),
        (@"\blossyScale\b", "Transform.worldScale"),
        (@"\bSpace\.(Self|World)\b", "Axes.Local / Axes.World"),
        (@"\bTextAnchor\b|\bMiddleCenter\b", "TextPlacement"),
        (@"\bScreenCapture\b|\bCaptureScreenshot\b", "ScreenshotFiles.Save"),
        (@"\bunscaledDeltaTime\b", "GameTime.realDeltaTime"),
        (@"\bPlayOneShot\b", "AudioSource.PlayOnce"),
        (@"\bsharedMesh\b", "MeshRenderer.mesh"),
        (@"\bWorldToScreenPoint\b", "Camera.WorldToScreen"),
        (@"\bScreenPointToRay\b", "Camera.ScreenToRay"),
        (@"\bGetWorldCorners\b", "UiBox.GetScreenCorners"),
        (@"\bvSyncCount\b", "verticalSyncInterval"),
    ];

    /// <summary>
    /// Stopwatch counts wherever the word stands, even as a field's type, while DateTime counts
    /// only when Now, UtcNow or Today follows: a DateTime parameter passes.
    /// </summary>
    static readonly Regex wallClock = new(
        @"\bDateTime(Offset)?\.(Now|UtcNow|Today)\b|\bStopwatch\b|\bEnvironment\.TickCount(64)?\b|\bTimeProvider\.System\b");

    [Fact]
    public void NoSourceOrSceneFile_UsesARetiredEngineName()
    {
        var hits = new List<string>();
        foreach (string file in Files(["src", "tests", "bench"], "*.cs", "*.json"))
        {
            // The table and the samples here hold the retired names themselves, so this source
            // would report itself.
            if (file.EndsWith(nameof(SourceScanTests) + ".cs")) continue;
            string[] lines = File.ReadAllLines(file);
            // Each pattern adds at most one hit a line, named by its first match.
            for (int i = 0; i < lines.Length; i++)
                foreach (var (pattern, nowCalled) in retiredNames)
                    if (Regex.IsMatch(lines[i], pattern))
                        hits.Add($"{Relative(file)}:{i + 1}: '{Regex.Match(lines[i], pattern).Value}' is now {nowCalled}");
        }
        // Every hit counts towards the failure, but the message stops at 40.
        Assert.True(hits.Count == 0, string.Join("\n", hits.Take(40)));
    }

    [Fact]
    public void TheGameThePackagesAndTheContent_NeverReadTheWallClock()
    {
        var hits = new List<string>();
        foreach (string file in Files(["src/Game", "src/Packages", "src/Content"], "*.cs"))
        {
            string[] lines = File.ReadAllLines(file);
            // Skips lines that open with a comment, doc comments included; a comment behind code
            // on the same line is still searched.
            for (int i = 0; i < lines.Length; i++)
                if (!lines[i].TrimStart().StartsWith("//") && wallClock.Match(lines[i]) is { Success: true } m)
                    hits.Add($"{Relative(file)}:{i + 1}: {m.Value} (take time from host.time, or an injected clock)");
        }
        Assert.True(hits.Count == 0, string.Join("\n", hits));
    }

    [Fact]
    public void TheScans_SeeWhatTheyLookFor()
    {
        Assert.Matches(wallClock, "long now = Stopwatch.GetTimestamp();");
        Assert.Matches(wallClock, "var t = DateTime.UtcNow;");
        Assert.DoesNotMatch(wallClock, "float t = host.time.time;");
        Assert.Contains(retiredNames, r => Regex.IsMatch("box.anchoredPosition = p;", r.pattern));
        // "pivotAngle" passes because the pattern wants a dot before "pivot" and the end of the
        // word after it.
        Assert.DoesNotContain(retiredNames, r => Regex.IsMatch("box.placeOffset = p; float pivotAngle;", r.pattern));
    }

    static IEnumerable<string> Files(string[] folders, params string[] patterns)
    {
        string root = NamespaceRulesTests.RepositoryRoot();
        char sep = Path.DirectorySeparatorChar;
        // A folder that does not exist throws, so a renamed one fails the scan instead of passing
        // unread. The separators on both sides make "bin" and "obj" match as whole folder names.
        return folders.SelectMany(folder => patterns.SelectMany(p =>
                Directory.EnumerateFiles(Path.Combine(root, folder), p, SearchOption.AllDirectories)))
            .Where(f => !f.Contains($"{sep}obj{sep}") && !f.Contains($"{sep}bin{sep}"));
    }

    static string Relative(string file) => Path.GetRelativePath(NamespaceRulesTests.RepositoryRoot(), file);
}
