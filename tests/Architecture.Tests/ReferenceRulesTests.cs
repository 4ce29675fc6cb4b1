using System.Reflection;
using System.Runtime.InteropServices;
using Xunit;

namespace Architecture.Tests;

/// <summary>
/// Which project may reference which (ARCHITECTURE.md), checked on the built assemblies: a reference added to a
/// project file, or a package used where it does not belong, fails here with the rule it breaks.
/// </summary>
public class ReferenceRulesTests
{
    /// <summary>Each product assembly and everything outside .NET itself that it may reference.</summary>
    public static readonly Dictionary<string, string[]> allowed = new()
    {
        ["BrivetPacket"] = [],
        ["CityDrive.Launch"] = ["System.CommandLine"],
        ["CityDrive.Engine"] = ["Jitter2"],
        ["CityDrive.Engine.Desktop"] = ["CityDrive.Engine", "Raylib-cs", "StbImageWriteSharp"],
        ["CityDrive.Game"] = ["CityDrive.Engine", "BrivetPacket"],
        ["CityDrive.Packages"] = ["CityDrive.Engine", "CityDrive.Game"],
        ["CityDrive.Content"] = ["CityDrive.Engine", "CityDrive.Game", "CityDrive.Packages"],
        // The executables describe their options with the command-line library's types, through Launch.
        ["scenetool"] = ["CityDrive.Engine", "CityDrive.Game", "CityDrive.Packages", "CityDrive.Content", "CityDrive.Launch", "System.CommandLine"],
        ["CityDrive"] = ["CityDrive.Engine", "CityDrive.Engine.Desktop", "CityDrive.Game", "CityDrive.Packages", "CityDrive.Content", "CityDrive.Launch", "System.CommandLine", "BrivetPacket"],
        ["Server"] = ["BrivetPacket", "CityDrive.Launch", "System.CommandLine"],
    };

    // The assemblies of the shared framework (System.*, Microsoft.*, netstandard) are .NET itself.
    static readonly HashSet<string> framework = Directory.GetFiles(RuntimeEnvironment.GetRuntimeDirectory(), "*.dll")
        .Select(Path.GetFileNameWithoutExtension).OfType<string>().ToHashSet(StringComparer.OrdinalIgnoreCase);

    public static TheoryData<string> assemblies => new(allowed.Keys);

    [Theory]
    [MemberData(nameof(assemblies))]
    public void EachProject_ReferencesOnlyWhatItMay(string assembly)
    {
        Assembly loaded = Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, assembly + ".dll"));
        string[] forbidden = Forbidden(assembly, loaded.GetReferencedAssemblies().Select(r => r.Name!));
        Assert.True(forbidden.Length == 0,
            $"{assembly} references {string.Join(", ", forbidden)}; it may reference only: {string.Join(", ", allowed[assembly].DefaultIfEmpty("nothing"))}.");
    }

    [Fact]
    public void TheRule_RefusesAReferenceThatIsNotAllowed()
    {
        Assert.Equal(["CityDrive.Engine.Desktop"], Forbidden("CityDrive.Game", ["CityDrive.Engine", "System.Runtime", "CityDrive.Engine.Desktop"]));
        Assert.Equal(["CityDrive.Game"], Forbidden("CityDrive.Engine", ["Jitter2", "CityDrive.Game"]));
    }

    static string[] Forbidden(string assembly, IEnumerable<string> references) =>
        references.Where(r => !framework.Contains(r) && !allowed[assembly].Contains(r)).ToArray();
}
