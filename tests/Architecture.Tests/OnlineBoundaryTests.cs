using System.Text.RegularExpressions;
using Xunit;

namespace Architecture.Tests;

/// <summary>
/// The game-server client meets the game only through the interface it reports to: none of its sources names a type
/// of the online game (the manager, the cars, the console, the mode switch), so the two folders do not depend on
/// each other and the client's socket threads cannot reach the game's statics.
/// </summary>
public class OnlineBoundaryTests
{
    static readonly Regex gameTypes = new(@"\b(NetworkManager|NetPlayer|NetworkConsole|OnlineMode)\b");

    [Fact]
    public void TheOnlineClient_NamesNoTypeOfTheOnlineGame()
    {
        string folder = Path.Combine(NamespaceRulesTests.RepositoryRoot(), "src", "Game", "Online", "Client");
        string[] files = Directory.GetFiles(folder, "*.cs");
        Assert.NotEmpty(files);
        var hits = new List<string>();
        foreach (string file in files)
        {
            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (gameTypes.Match(lines[i]) is { Success: true } m)
                    hits.Add($"{Path.GetFileName(file)}:{i + 1}: {m.Value}");
        }
        Assert.True(hits.Count == 0, "the client reaches the online game past its interface:\n" + string.Join("\n", hits));
        Assert.Matches(gameTypes, "NetworkManager.userId = 5;");
    }
}
