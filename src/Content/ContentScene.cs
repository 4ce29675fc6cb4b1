using CityDrive.Engine;

namespace CityDrive.Content;

/// <summary>
/// How one committed scene file is made: its builder, then the editor commands run on the built scene in order. The
/// file holds exactly that result, so rebuilding never loses an edit.
/// </summary>
/// <param name="buildIndex">0 garage, 1 loading, 2 city; -1 for extra scenes opened by name.</param>
public sealed record ContentScene(string name, string file, Action<GameHost> build, int buildIndex = -1)
{
    public IReadOnlyList<EditorStep> edits { get; init; } = [];

    /// <summary>Installs assets the file names that the content library does not hold (the city's generated meshes).</summary>
    public Action<GameHost>? installAssets { get; init; }
}

/// <summary>One editor command of a scene's recipe: on the named object, or on every object it applies to.</summary>
public sealed record EditorStep(string command, string? objectName = null);
