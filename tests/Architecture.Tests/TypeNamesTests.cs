using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit;

namespace Architecture.Tests;

/// <summary>
/// No two product types share a simple name, so a name read in code, a scene file or a stack trace points at one
/// type. Nested types are named through the type that holds them and are not counted; a generic type's arity is
/// part of its name (<c>GameEvent</c> beside <c>GameEvent&lt;T&gt;</c>).
/// </summary>
public class TypeNamesTests
{
    /// <summary>The names more than one type may carry, each with why.</summary>
    static readonly Dictionary<string, string> shared = new()
    {
        // Each executable has its own entry point and its own options.
        ["Program"] = "the entry points of the game and the scene tool",
        ["CommandLine"] = "the options of the game and the server",
        // The server references nothing of the engine, so its log and the engine's never meet.
        ["Log"] = "the engine's log and the server's",
        ["LogLevel"] = "the engine's log and the server's",
    };

    [Fact]
    public void NoTwoProductTypes_ShareASimpleName_ButTheStatedOnes()
    {
        var clashes = ClashingNames(ProductTypes()).Where(c => !shared.ContainsKey(c.Key)).Select(Described).ToList();
        Assert.True(clashes.Count == 0, $"Types that share a name (rename one, or state why in {nameof(shared)}):\n{string.Join("\n", clashes)}");
    }

    [Fact]
    public void EachStatedExceptionIsStillShared()
    {
        var names = ClashingNames(ProductTypes()).Select(c => c.Key).ToHashSet();
        string[] stale = shared.Keys.Where(k => !names.Contains(k)).ToArray();
        Assert.True(stale.Length == 0, $"No longer shared, so no longer an exception: {string.Join(", ", stale)}");
    }

    [Fact]
    public void TheRule_FindsTwoTypesOfOneName_AndLeavesNestedAndGenericOnesAlone()
    {
        Type[] types = [typeof(SameNames.A.Thing), typeof(SameNames.B.Thing), typeof(SameNames.A.Holder), typeof(SameNames.A.Holder.Entry),
            typeof(SameNames.B.Holder.Entry), typeof(SameNames.A.Thing<>)];
        var clash = Assert.Single(ClashingNames(types));
        Assert.Equal("Thing", clash.Key);
    }

    static IEnumerable<Type> ProductTypes() =>
        ReferenceRulesTests.allowed.Keys
            .Select(a => Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, a + ".dll")))
            .SelectMany(a => a.GetTypes());

    static IEnumerable<IGrouping<string, Type>> ClashingNames(IEnumerable<Type> types) =>
        types.Where(t => !t.IsNested && !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.StartsWith('<'))
            .GroupBy(t => t.Name)
            .Where(g => g.Count() > 1)
            .OrderBy(g => g.Key, StringComparer.Ordinal);

    static string Described(IGrouping<string, Type> clash) =>
        $"{clash.Key}: {string.Join(", ", clash.Select(t => $"{t.FullName} ({t.Assembly.GetName().Name})"))}";
}
