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
    static readonly string[] orleans = ["Orleans.Core", "Orleans.Core.Abstractions", "Orleans.Runtime", "Orleans.Serialization", "Orleans.Serialization.Abstractions"];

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
        // A node of a cluster hosts an Orleans silo on the .NET generic host, its membership and grain state in Redis.
        ["Server"] = ["BrivetPacket", "CityDrive.Launch", "System.CommandLine", "CityDrive.Server.Grains", .. orleans,
            "Orleans.Clustering.Redis", "Orleans.Persistence.Redis", "Orleans.Persistence.Memory", "StackExchange.Redis",
            "Microsoft.Extensions.Hosting", "Microsoft.Extensions.Hosting.Abstractions", "Microsoft.Extensions.DependencyInjection.Abstractions",
            "Microsoft.Extensions.Logging", "Microsoft.Extensions.Logging.Abstractions", "Microsoft.Extensions.Options"],
        ["CityDrive.Server.Grains"] = orleans,
        ["frontdoor"] = ["Server", "CityDrive.Launch", "System.CommandLine"],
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

    /// <summary>
    /// The game's types each package (a folder of src/Packages) may use beside the platform interfaces, which are the
    /// seam every package is written against: anything more of the game that a package needs is named here, so that
    /// a new dependency of a package on the game is a decision.
    /// </summary>
    public static readonly Dictionary<string, string[]> gameTypesOfPackages = new()
    {
        ["Traffic"] =
        [
            // The road pieces and the graph they make, which traffic cars drive.
            "VeltWaypointsContainer", "RoadGraph",
            // The road-driving core the bot shares: path, pure pursuit, probe, recovery.
            "RoadDriver", "RoadPath", "RoadDriving", "ProbeShape", "RecoveryRules", "Recovery",
            // Police cars in alarm, for which traffic makes way; the traffic manager the spawner hands its copies to.
            "PoliceVazScript", "CarCityManager",
        ],
        // On-screen controls feed the virtual axes as the game's own controls do.
        ["VirtualAxes"] = ["AxisFeed"],
    };

    public static TheoryData<string> packages => new(Directory.GetDirectories(Path.Combine(NamespaceRulesTests.RepositoryRoot(), "src/Packages"))
        .Select(Path.GetFileName).OfType<string>().Where(d => d is not ("bin" or "obj")));

    [Theory]
    [MemberData(nameof(packages))]
    public void EachPackage_UsesOnlyTheGameTypesItMay(string package)
    {
        Assembly packagesAssembly = Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "CityDrive.Packages.dll"));
        Assembly game = Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "CityDrive.Game.dll"));
        string[] allowedHere = gameTypesOfPackages.GetValueOrDefault(package, []);
        string[] forbidden = GameTypesInPackages.Find(packagesAssembly, "CityDrive.Packages", game).GetValueOrDefault(package, [])
            .Where(t => !t.StartsWith("CityDrive.Game.Platform.") && !allowedHere.Contains(t["CityDrive.Game.".Length..])).ToArray();
        Assert.True(forbidden.Length == 0,
            $"the package {package} uses {string.Join(", ", forbidden)} of the game; beside the platform interfaces it may use only: {string.Join(", ", allowedHere.DefaultIfEmpty("nothing"))}.");
    }

    [Fact]
    public void TheScan_FindsGameTypesInFieldsAndInMethodBodies()
    {
        var found = GameTypesInPackages.Find(Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "CityDrive.Packages.dll")), "CityDrive.Packages",
            Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "CityDrive.Game.dll")));
        // The spawner keeps the traffic manager in a field; the graph is a static class only method bodies call.
        Assert.Contains("CityDrive.Game.CarCityManager", found["Traffic"]);
        Assert.Contains("CityDrive.Game.RoadGraph", found["Traffic"]);
    }

    static string[] Forbidden(string assembly, IEnumerable<string> references) =>
        references.Where(r => !framework.Contains(r) && !allowed[assembly].Contains(r)).ToArray();
}
